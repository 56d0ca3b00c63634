/*
 * Checks the three difficulty buttons against a preferences store in a temporary folder. A button
 * draws its lock from the stored progress and its marker from the stored selection, but only when
 * it is refreshed: on being enabled, on being pressed, or by a direct call. The tests therefore
 * change the stored values first, refresh chosen buttons and compare their look, including those
 * left showing an older state.
 */
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class DifficultButtonScriptTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly TestWorld world = new();
    private readonly DifficultButtonScript normal, hard, hell;

    public DifficultButtonScriptTests()
    {
        // The store must be in place before the first button is made, since activating a button
        // already reads it.
        world.Runtime.Preferences = new FilePreferences(folder.Path);
        normal = MakeButton("btnNormal", 1, 0);
        hard = MakeButton("btnHard", 2, 1);
        hell = MakeButton("btnHell", 3, 2);
    }

    public void Dispose()
    {
        world.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// The object stays inactive until its fields are set, so the refresh that comes with
    /// activation finds the level, lock and marker. A button is locked while fewer wins are stored
    /// than unlockAfter.
    /// </summary>
    private DifficultButtonScript MakeButton(string name, int level, int unlockAfter, bool withText = true)
    {
        var o = world.CreateInactive(name);
        var s = o.AddComponent<DifficultButtonScript>();
        s.level = level;
        s.unlockAfter = unlockAfter;
        s.button = o.AddComponent<Button>();
        s.lockObj = world.Create("lock", o);
        s.marker = world.Create("marker", o);
        if (withText) s.nameText = world.Create("name", o).AddComponent<Text>();
        o.SetActive(true);
        return s;
    }

    /// <summary>
    /// The marked button is the one that cannot be pressed, so the last two values are opposites in
    /// these tests.
    /// </summary>
    private static (bool locked, bool marked, bool interactable) Look(DifficultButtonScript b) =>
        (b.lockObj!.ActiveSelf, b.marker!.ActiveSelf, b.button!.interactable);

    [Fact]
    public void FreshMenuShowsNamesLocksAndNormalSelected()
    {
        Assert.Equal(["NORMAL", "HARD", "HELL"], new[] { normal, hard, hell }.Select(b => b.nameText!.text));
        Assert.Equal((false, true, false), Look(normal));
        Assert.Equal((true, false, true), Look(hard));
        Assert.Equal((true, false, true), Look(hell));
    }

    [Fact]
    public void SelectingRefreshesOnlyThePressedButton()
    {
        hard.ApplyDifficult();
        Assert.Equal(2, world.Runtime.Preferences.GetInt("SelectedLevel"));
        Assert.Equal((true, true, false), Look(hard)); // the lock follows progress, not selection
        // Normal is no longer the stored selection but still looks selected, because pressing one
        // button does not redraw the others.
        Assert.Equal((false, true, false), Look(normal));

        normal.Refresh();
        Assert.Equal((false, false, true), Look(normal));
    }

    [Fact]
    public void WinsUnlockAndResetLocksAgainAtTheNextRefresh()
    {
        // Two wins meet the thresholds of both hard (1) and hell (2).
        Difficult.Instance.playerMaxLevelNum = 2;
        hell.ApplyDifficult();
        hard.Refresh();
        Assert.Equal((false, true, false), Look(hell));
        Assert.Equal((false, false, true), Look(hard));

        hell.ResetDifficultPrefs();
        Assert.Equal(0, world.Runtime.Preferences.GetInt("PlayerMaxLevel"));
        Assert.Equal(0, world.Runtime.Preferences.GetInt("SelectedLevel"));
        Assert.Equal((false, true, false), Look(hell)); // no refresh yet

        foreach (var b in new[] { normal, hard, hell }) b.Refresh();
        Assert.Equal((false, true, false), Look(normal));
        Assert.Equal((true, false, true), Look(hard));
        Assert.Equal((true, false, true), Look(hell));
    }

    [Fact]
    public void ButtonWithoutTextOrUnknownLevelStillTogglesLockAndMarker()
    {
        // Level 9 has no record, yet lock and marker work: no wins is less than 3, and the marker
        // compares only level numbers.
        var odd = MakeButton("btnOdd", 9, 3, withText: false);
        Assert.Equal((true, false, true), Look(odd));
        odd.ApplyDifficult();
        Assert.Equal((true, true, false), Look(odd));

        var named = MakeButton("btnNamed", 9, 0);
        // Without a record there is no name to show, so a refresh must keep the text already
        // there.
        named.nameText!.text = "keep";
        named.Refresh();
        Assert.Equal("keep", named.nameText.text);
    }

    [Fact]
    public void EnablingTheButtonRefreshesIt()
    {
        hard.Object.SetActive(false);
        // Both values change while the button is off, and no Refresh is called, so the new look
        // can only come from enabling it.
        Difficult.Instance.playerMaxLevelNum = 1;
        Difficult.Instance.selectedLevelNum = 2;
        hard.Object.SetActive(true);
        Assert.Equal((false, true, false), Look(hard));
    }
}
