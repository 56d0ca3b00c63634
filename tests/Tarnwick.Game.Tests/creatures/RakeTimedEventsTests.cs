/*
 * Checks the Rake's events that depend on the clock: the scream and hunt of a first play, and the
 * timed scream and hunt that replace them once a charge has been stored. A test builds a rig with
 * the stored key it needs, shortens or backdates the timers where waiting would take too long,
 * runs the world and counts sounds and log lines. Timers must be changed after the rig is built,
 * because its first step draws them.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class RakeTimedEventsTests : IDisposable
{
    private readonly TestWorld world = new(seed: 31);

    public void Dispose() => world.Dispose();

    private static readonly Vector3 RakeAt = new(20, 0, -30);

    /// <summary>
    /// Counts log lines by how they begin, so the changing values after the prefix do not matter.
    /// </summary>
    private int Lines(string prefix) => world.LogSink.Lines.Count(l => l.Text.StartsWith(prefix));

    /// <summary>
    /// Both states hold the Rake for as long as the test needs, which shows that the first hunt
    /// breaks into them.
    /// </summary>
    [Theory]
    [InlineData("frozen")]
    [InlineData("waitForPlayerRess")]
    public void FirstPlayScreamsAfter15sAndHuntsThePlayerDownOnceAfter90sWhateverTheState(string held)
    {
        // A stored 0 means no charge has happened yet, and 60 m keeps the Rake from starting one
        // by itself.
        var rig = new RakeRig(world, RakeAt, RakeAt + new Vector3(0, 0, 60), watchBF: 0);
        var r = rig.Rake;
        world.RunFor(14.9, 0.05);
        Assert.Equal(0, rig.Plays("farScream"));
        world.RunFor(0.2, 0.05);
        var scream = Assert.Single(rig.Voices.TimesOf("farScream"));
        Assert.InRange(scream, r.firstScreamAfter, r.firstScreamAfter + 0.05f);
        Assert.Equal(1, Lines("First play -- scream!"));

        // The freeze of 1000 s outlasts the 90 s deadline. The other state holds only while the
        // player's health is 0, so that is set before the switch.
        if (held == "frozen") r.Freeze(1000f);
        else
        {
            rig.Player.Heals!.hp = 0f;
            rig.Switch("waitForPlayerRess");
        }
        while (rig.Now < r.firstAttackAfter - 0.1f) rig.Step(0.05);
        Assert.Equal(held, rig.State);
        // The loop stopped within 0.1 s of the deadline; these four steps of 0.05 s carry the
        // clock across it.
        world.RunFor(0.2, 0.05);
        Assert.Equal("fastFindTarget", rig.State);
        Assert.Equal(1, Lines("First play -- force attack!"));
        Assert.True(r.wasFirstAttack && r.wasFirstScream);

        world.RunFor(5.0, 0.05);
        Assert.Equal("fastFindTarget", rig.State);
        Assert.Equal(1, Lines("First play -- force attack!"));
        Assert.Equal(1, rig.Plays("farScream"));

        // The first charge ends the first play for good.
        rig.PlacePlayer(RakeAt + new Vector3(0, 0, 30));
        rig.Step();
        Assert.Equal("runToTarget", rig.State);
        Assert.Equal(1, Prefs.GetInt(Monster.WatchBFKey));
    }

    // The stored key decides which events run: the first-play ones only before any charge, the
    // timed ones only after it, and neither for a value that is neither.
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(1, 0, 1)]
    [InlineData(2, 0, 0)]
    public void StoredFirstChargeKeyChoosesBetweenFirstPlayAndTimedEvents(int watchBF, int firstPlay, int timed)
    {
        // At 120 m the player is beyond the 100 m that blocks timed events, so only the key
        // decides. Sixteen seconds cover the 15 s first scream and the 2 s timed one, but neither
        // the 90 s hunt nor the 1000 s delay. A timed scream draws a new delay of at least 180 s,
        // hence exactly one.
        var rig = new RakeRig(world, RakeAt, RakeAt + new Vector3(0, 0, 120), watchBF: watchBF);
        rig.Rake.delayTimedScream = 2f;
        rig.Rake.delayTimedAttack = 1000f;
        world.RunFor(16.0, 0.05);
        Assert.Equal("carefulPatrolling", rig.State);
        Assert.Equal(firstPlay, Lines("First play -- scream!"));
        Assert.Equal(timed, Lines("TimedScream "));
        Assert.Equal(firstPlay + timed, rig.Plays("farScream"));
        Assert.Equal(watchBF, Prefs.GetInt(Monster.WatchBFKey));
    }

    [Fact]
    public void AfterTheFirstChargeAFarPatrolScreamsAndHuntsAtItsDrawnDelays()
    {
        var rig = new RakeRig(world, RakeAt, RakeAt + new Vector3(0, 0, 120), watchBF: 1);
        var r = rig.Rake;
        var start = r.lastTimedAttackTime;
        r.delayTimedScream = 2f;
        r.delayTimedAttack = 3f;

        world.RunFor(1.9);
        Assert.Equal(0, rig.Plays("farScream"));
        world.RunFor(0.2);
        Assert.Equal(1, rig.Plays("farScream"));
        Assert.Equal(1, world.LogSink.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.StartsWith("TimedScream ")));
        Assert.InRange(r.delayTimedScream, 180f, 240f);
        Assert.Equal("carefulPatrolling", rig.State);

        // The clock is now 2.9 s past the start, just short of the 3 s hunt; the next 0.2 s pass
        // it.
        world.RunFor(0.8);
        Assert.Equal("carefulPatrolling", rig.State);
        world.RunFor(0.2);
        Assert.Equal("fastFindTarget", rig.State);
        Assert.Equal(1, world.LogSink.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.StartsWith("TimedAttack ")));
        Assert.InRange(r.delayTimedAttack, 300f, 420f);
        // The hunt draws a new delay but leaves lastTimedAttackTime as it was.
        Assert.Equal(start, r.lastTimedAttackTime);
        Assert.Equal(1, rig.Plays("farScream"));
    }

    [Fact]
    public void TimedEventsWaitWhileThePlayerIsWithin100mAndFireAsSoonAsItLeaves()
    {
        var rig = new RakeRig(world, RakeAt, RakeAt + new Vector3(0, 0, 99), watchBF: 1);
        var r = rig.Rake;
        // Both events are long overdue, so the distance alone holds them back. At 101 m a single
        // step fires the scream and the hunt together.
        r.lastTimedScreamTime = r.lastTimedAttackTime = -10000f;
        world.RunFor(2.0);
        Assert.Equal("carefulPatrolling", rig.State);
        Assert.Equal(0, rig.Plays("farScream"));

        rig.PlacePlayer(RakeAt + new Vector3(0, 0, 101));
        rig.Step();
        Assert.Equal("fastFindTarget", rig.State);
        Assert.Equal(1, rig.Plays("farScream"));
    }
}
