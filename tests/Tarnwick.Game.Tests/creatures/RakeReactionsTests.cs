/*
 * Tests how the Rake reacts to damage, flares, its own death, leg traps and baits. Most tests
 * force a state with Switch or set a timer field directly, step once or twice, and read the state,
 * the fields, the log and the recorded sounds. Long waits are skipped by moving a start time into
 * the past. Rig keeps the player 60 m off by default, so that the Rake stays on patrol unless the
 * test itself provokes it.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class RakeReactionsTests : IDisposable
{
    private readonly TestWorld world = new(seed: 11);

    public void Dispose() => world.Dispose();

    private static readonly Vector3 RakeAt = new(20, 0, -30);

    /// <summary>
    /// With watchBF at 0 a first-play hunt is possible; the default of 1 keeps it out of tests that
    /// are not about it.
    /// </summary>
    private RakeRig Rig(float playerDistance = 60f, int watchBF = 1, Action<MonsterRake>? setup = null) =>
        new(world, RakeAt, RakeAt + new Vector3(0, 0, playerDistance), watchBF: watchBF, setup: setup);

    private static bool Warned(TestWorld w, string text) => w.LogSink.Contains(LogLevel.Warning, text);

    // ---- Damage ----

    [Theory]
    [InlineData(2, 70f, 22.5f)]
    [InlineData(3, 80f, 39f)]
    [InlineData(7, 60f, 15f)] // no such level: unscaled
    public void DifficultyScalesTheDamageTakenAndDealt(int level, float hpLeft, float blow)
    {
        // The level is stored before the rig is built. At level 2 the 40 damage shrinks to 30 and
        // the blow grows from 15 to 22.5; at level 3 they become 20 and 39.
        Prefs.SetInt(Difficult.SelectedLevelKey, level);
        var rig = Rig();
        rig.Rake.TakeDamage(40f, rig.Player.Transform);
        Assert.Equal(hpLeft, rig.Rake.Heals!.hp, 4);
        Assert.Equal(blow, rig.Rake.damagePerAnim, 4);
        Assert.Equal(level == 7, world.LogSink.Contains(LogLevel.Debug, "!currDiff"));
    }

    [Theory]
    [InlineData(15f, 15f)]  // the trap's 20 would kill: ignored
    [InlineData(20f, 20f)]  // exactly lethal counts as killing
    [InlineData(100f, 80f)]
    public void LegTrapHurtsButNeverKillsNorCountsAndStillFreezes(float hp, float hpLeft)
    {
        var rig = Rig(setup: r =>
        {
            r.GetComponent<Heals>()!.hp = hp;
            r.Object.AddComponent<CapsuleCollider>().center = new Vector3(0, 1, 0);
        });
        // The trap lies at the Rake's feet, so the capsule added in setup overlaps it within the
        // next steps.
        MonsterRigParts.AddLegTrap(world, rig.Rake.Transform.Position);
        rig.Step(0.02);
        rig.Step(0.02);

        Assert.Equal("frozen", rig.State);
        Assert.Equal(2f, rig.Rake.freezeMax);
        Assert.Equal(hpLeft, rig.Rake.Heals!.hp);
        Assert.Equal(0f, rig.Rake.takenDamage);
        Assert.True(rig.Rake.IsAlive());
    }

    [Theory]
    [InlineData("runAwayFromTarget")]
    [InlineData("changePosByTarget")]
    [InlineData("jumpEscaping")]
    [InlineData("frozen")]
    public void CalmDownStatesLowerHealthButCountNoDamageAndIgnoreFlares(string calm)
    {
        var rig = Rig(playerDistance: 80f);
        // The state is forced first because it decides whether damage is counted and whether a
        // flare is noticed.
        rig.Switch(calm);
        rig.Rake.TakeDamage(10f, rig.Player.Transform);
        rig.Rake.ScareByRocket();
        Assert.Equal(90f, rig.Rake.Heals!.hp);
        Assert.Equal(0f, rig.Rake.takenDamage);
        Assert.False(rig.Rake.watchNearFire);

        // Back on patrol nothing is left to make it charge or flee.
        rig.Switch("carefulPatrolling");
        rig.Step();
        Assert.Equal("carefulPatrolling", rig.State);
    }

    // ---- Flares ----

    [Fact]
    public void FlareOnPatrolMakesItEscapeOnceAndTheFlagIsSpent()
    {
        var rig = Rig();
        rig.Rake.ScareByRocket();
        Assert.True(rig.Rake.watchNearFire);
        rig.Step();
        Assert.Equal("jumpEscaping", rig.State);
        Assert.False(rig.Rake.watchNearFire);
        rig.Step();
        Assert.Equal("runAwayFromTarget", rig.State); // no trees to leap over

        // Back on patrol with the flare spent, a step must not start a second escape.
        rig.Switch("carefulPatrolling");
        rig.Step();
        Assert.Equal("carefulPatrolling", rig.State);
    }

    [Fact]
    public void FlareWhileEatingTakesEffectOnlyWhenEatingEnds()
    {
        var rig = Rig();
        rig.Switch("eatDecoy");
        rig.Rake.ScareByRocket();
        rig.Step();
        Assert.Equal("eatDecoy", rig.State);
        Assert.True(rig.Rake.watchNearFire);

        // Moves the start of the meal 121 s back instead of running two minutes. The flag was kept
        // throughout, so the first patrol step acts on it.
        rig.Rake.eatDecoyStart = rig.Now - 121f;
        rig.Step();
        Assert.Equal("carefulPatrolling", rig.State);
        rig.Step();
        Assert.Equal("jumpEscaping", rig.State);
    }

    // ---- Death ----

    [Fact]
    public void DeathLetsThePlayerWinStopsTheGraphAndTheFirstPlayHuntNeverComes()
    {
        // At 4 m the player is within swing reach, so the Rake dies in mid-attack and the attack
        // machine must be seen to stop as well.
        var rig = Rig(playerDistance: 4f, watchBF: 0);
        rig.Switch("attackTarget");
        rig.Step();
        Assert.Equal("attackingNow", rig.Rake.AttackStateId);

        // Written again after the attack so that the preference surely reads 0 at death; otherwise
        // the long run at the end would not prove that death is what prevents the hunt.
        Prefs.SetInt(Monster.WatchBFKey, 0);
        rig.Rake.TakeDamage(100f, rig.Player.Transform);
        var died = rig.Now;
        // Death takes hold inside TakeDamage, before any step. The attack machine follows only at
        // the next step.
        Assert.Null(rig.Rake.CurrentState);
        Assert.False(rig.Rake.IsAlive());
        Assert.False(rig.Rake.Agent!.Enabled);
        Assert.True(rig.Rake.anim!.IsTriggerSet("Death"));
        Assert.False(rig.Rake.IsAttackState);

        rig.Rake.ScareByRocket();
        Assert.False(rig.Rake.watchNearFire);
        rig.Step();
        Assert.Equal("waitForAttack", rig.Rake.AttackStateId);
        Assert.False(rig.Rake.anim.GetBool("ToAttack"));

        // 4.9 s and then 0.2 s more bracket the 5 s between the death and the victory screen.
        world.RunFor(4.9, 0.05);
        Assert.False(rig.Victory.ActiveSelf);
        world.RunFor(0.2, 0.05);
        Assert.True(rig.Victory.ActiveSelf);
        Assert.True(rig.Now - died >= 5f);

        world.RunFor(90, 0.1);
        Assert.Null(rig.Rake.CurrentState);
        Assert.DoesNotContain(world.LogSink.Lines, l => l.Text.StartsWith("First play -- force attack!"));
    }

    // ---- Traps and baits ----

    [Fact]
    public void TrapNearABaitSpoilsItAndBaitsAreShunnedLongerEveryThirdTime()
    {
        var rig = Rig(playerDistance: 19f);
        var r = rig.Rake;
        var spoilt = new List<MeatInstance>();

        // Lays a bait at the given distance, steps, then springs a trap and steps again. Returns
        // the time at which the trap closed, from which the expected end of the bait pause is
        // reckoned.
        float TrapNextToBait(float baitDistance)
        {
            var meat = rig.AddMeat(r.Transform.Position + new Vector3(baitDistance, 0, 0));
            spoilt.Add(meat);
            rig.Step();
            var at = rig.Now;
            r.Freeze(100f);
            rig.Step();
            return at;
        }

        var first = TrapNextToBait(1.5f);
        Assert.False(spoilt[0].Exists());
        Assert.Equal(1, r.wasTrapedInLastTime);
        Assert.Equal(first + 30f, r.timerForMeat, 3);
        Assert.True(Warned(world, "Pain! WTF?"));
        Assert.Equal(1, rig.Plays("trollScream"));
        Assert.Equal(r.lastTimedAttackTime, r.lastTimedScreamTime);

        // With the player moved from 19 m to 25 m, the next trap brings painScream where the first
        // brought trollScream.
        rig.PlacePlayer(r.Transform.Position + new Vector3(0, 0, 25));
        world.RunFor(1.0);
        TrapNextToBait(1.9f);   // the short pause still runs: kept
        Assert.Equal(2, r.wasTrapedInLastTime);
        Assert.Equal(first + 30f, r.timerForMeat, 3);
        Assert.Equal(1, rig.Plays("painScream"));

        // The third spoilt bait replaces the 30 s pause with 60 s from now and sets the count back
        // to 0, so the fourth counts as 1 again.
        var third = TrapNextToBait(0.5f); // the third: a long pause and a new count
        Assert.Equal(0, r.wasTrapedInLastTime);
        Assert.Equal(third + 60f, r.timerForMeat, 3);
        Assert.True(Warned(world, "Pain! NO MORE meat!"));

        TrapNextToBait(1f);     // the long pause is not shortened
        Assert.Equal(1, r.wasTrapedInLastTime);
        Assert.Equal(third + 60f, r.timerForMeat, 3);

        TrapNextToBait(2f);     // exactly 2 m away: untouched
        Assert.True(spoilt[4].Exists());
        Assert.Equal(1, r.wasTrapedInLastTime);
        // One scream per trap, five in all: the fifth counts too, although its bait was left
        // alone.
        Assert.Equal(5, rig.Plays("trollScream") + rig.Plays("painScream"));
    }

    [Theory]
    [InlineData(new[] { 5f, 3f, 3f }, 200f, 1)]     // of equally near baits the earlier wins
    [InlineData(new[] { 200f }, 200f, -1)]          // exactly at the radius is out
    [InlineData(new[] { 250f, 199.5f }, 200f, 1)]
    [InlineData(new float[0], 200f, -1)]
    [InlineData(new[] { 1.9f, 0.5f }, 2f, 1)]
    public void NearestBaitIsTakenStrictlyWithinTheRadius(float[] distances, float radius, int expected)
    {
        var rig = Rig();
        // Baits are laid out along one line, so each number is the distance itself. An expected
        // index of -1 stands for no bait found.
        var baits = distances.Select(d => rig.AddMeat(rig.Rake.Transform.Position + new Vector3(-d, 0, 0))).ToArray();
        rig.Step();
        var found = rig.Rake.GetNearestDecoyInRange(radius);
        Assert.Same(expected < 0 ? null : baits[expected].Transform, found);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, false)]
    public void PatrolGoesForABaitOnceTheBaitPauseIsOver(int trapped, bool meatYeah)
    {
        var rig = Rig();
        var meat = rig.AddMeat(rig.Rake.Transform.Position + new Vector3(-150, 0, 0));
        rig.Rake.wasTrapedInLastTime = trapped;
        // The bait is 150 m away, within range, so only the 0.5 s pause holds the Rake back. A
        // trap count of 2 does not stop it either; it only leaves out the log line.
        rig.Rake.timerForMeat = rig.Now + 0.5f;
        rig.Step();
        Assert.Equal("carefulPatrolling", rig.State);
        Assert.True(rig.RunUntilState("gotoDecoy", 0.6));
        Assert.Same(meat.Transform, rig.Rake.currDecoy);
        Assert.Equal(meat.Transform.Position, rig.Rake.Agent!.Destination);
        Assert.Equal(2.5f, rig.Rake.Agent.speed);
        Assert.Equal(meatYeah, Warned(world, "MEAT YEAH!!!"));
    }

    [Fact]
    public void BaitIsEatenWhenReachedAndDestroyedWhenEatingEnds()
    {
        var rig = Rig();
        var meat = rig.AddMeat(rig.Rake.Transform.Position + new Vector3(-0.2f, 0, 0));
        rig.Step();
        Assert.Equal("gotoDecoy", rig.State);
        rig.Step();
        Assert.Equal("gotoDecoy", rig.State);

        // At 0.2 m the Rake was still walking; at 0.1 m the bait counts as reached.
        rig.PlaceRake(meat.Transform.Position + new Vector3(0.1f, 0, 0));
        rig.Step();
        Assert.Equal("eatDecoy", rig.State);
        Assert.False(rig.Rake.Agent!.Enabled);
        Assert.True(rig.Rake.anim!.IsTriggerSet("Eat"));

        // 119 s and 121 s bracket the 120 s meal. The step that ends it also destroys the bait.
        rig.Rake.eatDecoyStart = rig.Now - 119f;
        rig.Step();
        Assert.Equal("eatDecoy", rig.State);
        rig.Rake.eatDecoyStart = rig.Now - 121f;
        rig.Step();
        Assert.Equal("carefulPatrolling", rig.State);
        Assert.False(meat.Exists());
    }

    [Fact]
    public void BaitTakenAwayFarOffLeavesTheRakeWalkingToTheSpotUntilWithin20m()
    {
        var rig = Rig();
        var meat = rig.AddMeat(rig.Rake.Transform.Position + new Vector3(-30, 0, 0));
        rig.Step();
        Assert.Equal("gotoDecoy", rig.State);
        // The position is saved before the bait is destroyed, since the later placements are
        // measured from it.
        var spot = meat.Transform.Position;
        Component.Destroy(meat.Object);
        rig.Step();
        rig.Step();
        Assert.Equal("gotoDecoy", rig.State);

        rig.PlaceRake(spot + new Vector3(20.5f, 0, 0));
        rig.Step();
        Assert.Equal("gotoDecoy", rig.State);
        rig.PlaceRake(spot + new Vector3(20f, 0, 0)); // at most 20 m: the bound counts
        rig.Step();
        Assert.Equal("idlePatrolling", rig.State);
    }
}
