using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// The three difficulty levels and the player's progress. The progress lives only in the
/// stored preferences and is read on every use.
/// </summary>
public class Difficult
{
    private readonly List<DifficultLevel> diffLvls;
    private const string maxLvlPref = "PlayerMaxLevel";
    private const string selLvlPref = "SelectedLevel";
    private static readonly Difficult instance = new();

    private Difficult()
    {
        diffLvls = new List<DifficultLevel> { new Normal(), new Hard(), new Hell() };
    }

    public static Difficult Instance => instance;

    /// <summary>Number of the highest level won; 0 when none.</summary>
    public int playerMaxLevelNum
    {
        get => Prefs.GetInt(maxLvlPref);
        set => Prefs.SetInt(maxLvlPref, value);
    }

    /// <summary>Number of the selected level; a stored 0 or no value means level 1.</summary>
    public int selectedLevelNum
    {
        get
        {
            var v = Prefs.GetInt(selLvlPref);
            return v == 0 ? 1 : v;
        }
        set => Prefs.SetInt(selLvlPref, value);
    }

    public DifficultLevel? GetSelectedLevel() => getLevelByNum(selectedLevelNum);

    public DifficultLevel? getLevelByNum(int num)
    {
        foreach (var l in diffLvls)
            if (l.lvl == num) return l;
        return null;
    }
}
