/*
 * Exercises HuntSession, which runs a whole hunt without a window: options go in, Frame or a Step
 * method moves it on, and readings come out. Most tests take the small forest from Small, while
 * the first also builds the default session to tie it to the program's own settings. Sessions are
 * disposable and several may live at once, so the tests also check that they do not share
 * creatures.
 */
using System.Numerics;
using Tarnwick.Content.Tests.Scenes;
using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Content.Tests.Session;

public sealed class HuntSessionTests
{
    /// <summary>
    /// Passing null for the monster leaves the choice to the level; a name fixes it whatever the
    /// level is.
    /// </summary>
    private static HuntSessionOptions Small(int seed = 5, string? monster = GamePlaySettings.Rake, int level = 1)
    {
        var o = new HuntSessionOptions { Seed = seed, Level = level, Settings = GamePlaySettings.Small(monster: monster) };
        o.Preferences[Monster.WatchBFKey] = 1;
        return o;
    }

    [Fact]
    public void TheDefaultSessionIsTheProgramsHuntAndTheLevelPicksTheMonster()
    {
        using (var hunt = new HuntSession(new HuntSessionOptions { Seed = 11, Level = 2 }))
        {
            Assert.Equal(SceneNames.GamePlay, hunt.SceneName);
            Assert.IsType<MonsterBigFoot>(hunt.Monster);
            // The full forest, not the small one tests usually ask for.
            var field = hunt.Find("Forest/Terrain").GetComponent<TerrainRenderer>()!.heightField!;
            // Compared to one decimal place, since these are floating-point sizes.
            Assert.Equal(new ForestMapSettings().size, field.Width, 1);
            // Building the session already runs one frame, so the count does not start at zero.
            Assert.Equal(1, hunt.FrameCount);
            Assert.Contains(hunt.Player!, hunt.Creatures);
            Assert.Equal(new GamePlaySettings().deerCount, hunt.CreaturesOfKind("Deer").Count);
            Assert.Equal(new GamePlaySettings().boarCount, hunt.CreaturesOf<WildBoar>().Count);
        }
        using var rake = new HuntSession(Small(level: 3, monster: null));
        Assert.IsType<MonsterRake>(rake.Monster);
    }

    [Fact]
    public void TheSameSeedAndInputPlayTheSameHunt()
    {
        // Plays one full hunt and returns its readings, which stay usable after the session is
        // disposed on return.
        IReadOnlyList<CreatureReading> Play()
        {
            using var hunt = new HuntSession(Small(seed: 9));
            // The look input cycles through -3 to 3 every seven frames (frame 0 gives -3, frame 6
            // gives 3, frame 7 gives -3 again), and the run key is let go halfway, so that varied
            // input is compared and not one steady push.
            for (var i = 0; i < 120; i++)
                hunt.Frame(new HuntInput(Move: new Vector2(0.3f, 1f), Look: new Vector2(i % 7 - 3, 0), Run: i < 60));
            hunt.StepSeconds(1);
            return hunt.ReadAll();
        }
        var first = Play();
        Assert.Equal(first, Play());
        // Two sessions side by side keep to their own creatures.
        using var a = new HuntSession(Small(seed: 9));
        using var b = new HuntSession(Small(seed: 9));
        // Only one of the two is stepped; the counts must still agree and neither list may hold a
        // creature of the other.
        a.Step(30);
        Assert.Equal(b.Creatures.Count, a.Creatures.Count);
        Assert.DoesNotContain(a.Creatures, b.Creatures.Contains);
        // The run really moved the player away from the start.
        using var fresh = new HuntSession(Small(seed: 9));
        // Guards the comparison above, which would also hold if the input did nothing. The
        // untouched session with the same seed supplies the starting position.
        Assert.True(Vector3.Distance(HuntSession.Read(fresh.Player!).Position, first.Single(r => r.Kind == "Player").Position) > 5f);
    }

    [Fact]
    public void InputReachesTheKitAndTheNamedButtonsForOneFrame()
    {
        using var hunt = new HuntSession(Small());
        hunt.Frame(new HuntInput(Shoot: true, Run: true));
        Assert.True(hunt.Kit.ShootHeld && hunt.Kit.RunHeld);
        hunt.Frame(HuntInput.Idle);
        Assert.False(hunt.Kit.ShootHeld || hunt.Kit.RunHeld);

        // Item 2 is the flare launcher; a name nobody carries presses nothing.
        Assert.False(hunt.PressButton("btnNoSuchThing"));
        hunt.Frame(new HuntInput(Press: ["btnItem2"]));
        // Button names count from one and the inventory from zero, so btnItem2 is items[1].
        // Equipping takes more than the one frame of the press, hence the wait.
        Assert.True(hunt.StepUntil(() => hunt.Inventory!.items[1]!.IsEquiped(), 3), "the flare launcher never came to hand");
    }

    [Fact]
    public void AForcedStateIsReadBackAndAnUnknownOneIsRefused()
    {
        using var hunt = new HuntSession(Small());
        var deer = hunt.CreaturesOf<Deer>()[0];
        hunt.ForceState(deer, "frozen");
        Assert.Equal("frozen", HuntSession.Read(deer).StateId);
        var before = hunt.Monster!.CurrentStateId;
        // The refusal must name the unknown state and leave the monster in the state it had.
        var e = Assert.Throws<ArgumentException>(() => hunt.ForceState(hunt.Monster, "dancing"));
        Assert.Contains("dancing", e.Message);
        Assert.Equal(before, hunt.Monster.CurrentStateId);
        Assert.Equal(hunt.Player!.Object.GetComponent<Heals>()!.hp, HuntSession.Read(hunt.Player).Health);
    }

    [Fact]
    public void AReloadBuildsTheHuntAfreshAndFindsTheNewActors()
    {
        using var hunt = new HuntSession(Small());
        var oldPlayer = hunt.Player!;
        var start = oldPlayer.Transform.Position;
        // Moves the player off the start, so that finding the start position again after the
        // reload means something.
        hunt.PlacePlayer(start + new Vector3(5, 0, 5));
        hunt.Runtime.Log.Write(LogLevel.Warning, "before the reload");

        hunt.Reload();

        Assert.False(oldPlayer.Exists());
        Assert.NotSame(oldPlayer, hunt.Player);
        // An exact match: the rebuilt hunt puts the player on the very same spot, not merely near
        // it.
        Assert.Equal(start, hunt.Player!.Transform.Position);
        Assert.DoesNotContain(oldPlayer, hunt.Creatures);
        // The log belongs to the session and not to the scene, so lines written before a reload
        // are kept.
        Assert.Contains(hunt.LogLines, l => l.Text == "before the reload");
        Assert.Throws<ArgumentException>(() => hunt.Load("NoSuchScene"));
    }
}
