using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// A level button of the main menu: the level's name, a lock overlay until the level is
/// unlocked, and a marker on the selected level. Pressing it selects the level.
/// </summary>
public class DifficultButtonScript : Component
{
    public int level;
    public int unlockAfter;
    public SceneObject? lockObj;
    public Button? button;
    public Text? nameText;
    public SceneObject? marker;
    private Difficult diffCon => Difficult.In(Runtime);

    protected override void OnEnable() => Refresh();

    private bool IsPrefUnlocked() => diffCon.playerMaxLevelNum >= unlockAfter;

    public void CheckUnlock()
    {
        if (lockObj.Exists()) lockObj.SetActive(!IsPrefUnlocked());
    }

    private void SetButtonToggled(bool toggled)
    {
        if (button.Exists()) button.interactable = !toggled;
        if (marker.Exists()) marker.SetActive(toggled);
    }

    public void CheckActiveDifficult()
    {
        if (button.Exists()) SetButtonToggled(diffCon.selectedLevelNum == level);
    }

    public void SetTextName()
    {
        var record = diffCon.getLevelByNum(level);
        if (record != null && nameText.Exists()) nameText.text = record.name;
    }

    public void Refresh()
    {
        CheckUnlock();
        CheckActiveDifficult();
        SetTextName();
    }

    public void ApplyDifficult()
    {
        diffCon.selectedLevelNum = level;
        Refresh();
    }

    /// <summary>Forgets the progress; buttons show it at their next refresh.</summary>
    public void ResetDifficultPrefs()
    {
        diffCon.playerMaxLevelNum = 0;
        diffCon.selectedLevelNum = 0;
    }
}
