using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// The three difficulty levels and the player's progress. The progress lives only in the
/// stored preferences of the runtime it belongs to and is read on every use.
/// </summary>
public class Difficult
{
    // Kept by the runtime: one set of levels and one progress per runtime.
    private sealed class Registry
    {
        public Difficult? difficult;
    }

    private readonly List<DifficultLevel> diffLvls;
    private readonly Runtime runtime;
    /// <summary>Preference key of the highest level won.</summary>
    public const string MaxLevelKey = "PlayerMaxLevel";
    /// <summary>Preference key of the selected level (1..3; a stored 0 or none reads as 1).</summary>
    public const string SelectedLevelKey = "SelectedLevel";
    private const string maxLvlPref = MaxLevelKey;
    private const string selLvlPref = SelectedLevelKey;

    private Difficult(Runtime runtime)
    {
        this.runtime = runtime;
        diffLvls = new List<DifficultLevel> { new Normal(), new Hard(), new Hell() };
    }

    /// <summary>The levels and progress of <paramref name="runtime"/> (its stored preferences).</summary>
    public static Difficult In(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var r = runtime.Registry<Registry>();
        return r.difficult ??= new Difficult(runtime);
    }

    /// <summary>The levels and progress of the current runtime; a component reads its own with <see cref="In"/>.</summary>
    /// <exception cref="InvalidOperationException">No runtime on this thread.</exception>
    public static Difficult Instance => In(Runtime.Ambient);

    private IPreferences Prefs => runtime.Preferences;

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
