/*
 * Checks the difficulty records and the progress kept in a runtime's preferences. Difficult holds
 * no copy of the selected level or the wins: its properties read the store at use, so a replaced
 * store or a value written past it shows at once. Most tests write through one side and read
 * through the other; further ones open a second runtime to show what is shared through the folder
 * and what stays separate.
 */
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class DifficultTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly TestWorld world = new();
    /// <summary>
    /// Must stay below world: fields are initialised in order, and Instance needs a runtime to
    /// exist. Taking it before the constructor swaps the store is fine, as values are read at use.
    /// </summary>
    private readonly Difficult diff = Difficult.Instance;

    public DifficultTests() => world.Runtime.Preferences = new FilePreferences(folder.Path);

    public void Dispose()
    {
        world.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void FreshInstallReadsNormalAndNoWin()
    {
        Assert.Equal(0, diff.playerMaxLevelNum);
        Assert.Equal(1, diff.selectedLevelNum);
        Assert.Equal("NORMAL", diff.GetSelectedLevel()!.name);
    }

    /// <summary>
    /// Only 0, the value of an empty store, is turned into 1, and only on reading. A 7 comes back
    /// as it is, without being limited to the known levels.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(7, 7)]
    public void SelectedLevelIsStoredUnchangedAndZeroReadsAsOne(int stored, int read)
    {
        diff.selectedLevelNum = stored;
        Assert.Equal(stored, world.Runtime.Preferences.GetInt("SelectedLevel"));
        Assert.Equal(read, diff.selectedLevelNum);
    }

    [Fact]
    public void ProgressIsKeptInTheStoreAcrossRuns()
    {
        diff.playerMaxLevelNum = 3;
        diff.selectedLevelNum = 2;
        // The second world opens the same folder while this one is still alive, so the values have
        // to be on disk first.
        world.Runtime.Preferences.Flush();
        using var next = new TestWorld();
        next.Runtime.Preferences = new FilePreferences(folder.Path);
        var inNext = Difficult.In(next.Runtime);
        Assert.Equal(3, inNext.playerMaxLevelNum);
        Assert.Equal("HARD", inNext.GetSelectedLevel()!.name);
    }

    [Fact]
    public void UnknownSelectedLevelFindsNoRecord()
    {
        diff.selectedLevelNum = 7;
        Assert.Null(diff.GetSelectedLevel());
        // Reading 0 as level 1 is done by selectedLevelNum alone; a direct lookup of 0 finds
        // nothing.
        Assert.Null(diff.getLevelByNum(0));
    }

    [Fact]
    public void ProgressIsReadFromTheStoreOnEveryUse()
    {
        // Writing straight to the store goes round the properties, so a cached value would show up
        // here as a stale one.
        world.Runtime.Preferences.SetInt("PlayerMaxLevel", 2);
        world.Runtime.Preferences.SetInt("SelectedLevel", 3);
        Assert.Equal(2, diff.playerMaxLevelNum);
        Assert.Equal("HELL", diff.GetSelectedLevel()!.name);
    }

    [Fact]
    public void LevelRecordsCarryTheirMultipliersAndTexts()
    {
        var n = diff.getLevelByNum(1)!;
        var h = diff.getLevelByNum(2)!;
        var x = diff.getLevelByNum(3)!;
        Assert.Equal(("NORMAL", 1f, 1f), (n.name, n.monsterMakeDamage, n.monsterTakeDamage));
        // Higher levels make the monster hit harder and suffer less: a blow of 15 becomes 22.5
        // here and 39 on HELL.
        Assert.Equal(("HARD", 1.5f, 0.75f), (h.name, h.monsterMakeDamage, h.monsterTakeDamage));
        Assert.Equal(("HELL", 2.6f, 0.5f), (x.name, x.monsterMakeDamage, x.monsterTakeDamage));
        Assert.Equal(0f, n.monsterNoticeTrap + h.monsterNoticeTrap + x.monsterNoticeTrap);
        Assert.Equal(
            "Congratulations! The monster fell. The truth will be revealed. Years of searching, finally, were crowned with success.\n\nTry a harder difficult level.",
            n.winnigText);
        Assert.Equal(
            "You're a damn good hunter! You managed to track down and catch an incredibly strong and ferocious beast. With the strength of which could only be strengthened by your perseverance and the will to win.\n\nYou win with hard settings. Try a higher level of difficulty.",
            h.winnigText);
        Assert.Equal("You are the best hunter of these places!", x.winnigText);
    }

    [Fact]
    public void EachRuntimeReadsItsOwnProgressAndTheSharedNameNeedsARuntime()
    {
        // Creating this world also moves Instance to its runtime, while diff still belongs to the
        // first one.
        using var other = new TestWorld();
        world.Runtime.Preferences.SetInt("SelectedLevel", 3);
        other.Runtime.Preferences.SetInt("SelectedLevel", 2);

        Assert.Same(diff, Difficult.In(world.Runtime));
        Assert.Equal("HELL", Difficult.In(world.Runtime).GetSelectedLevel()!.name);
        Assert.Equal("HARD", Difficult.In(other.Runtime).GetSelectedLevel()!.name);
        Assert.Same(Difficult.In(other.Runtime), Difficult.Instance); // the runtime last created

        Exception? failure = null;
        // A new thread has no runtime of its own, so Instance throws there. The exception is
        // recorded inside the thread, where it would otherwise end the process, and Join makes
        // sure it is set before the check.
        var t = new Thread(() => failure = Record.Exception(() => Difficult.Instance));
        t.Start();
        t.Join();
        Assert.IsType<InvalidOperationException>(failure);
    }
}
