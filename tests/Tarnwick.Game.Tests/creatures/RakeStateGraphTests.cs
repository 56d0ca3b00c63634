/*
 * Drives the Rake's state machine through a rig and checks where its links lead, along with the
 * agent speed, flags, sounds and stored values that go with a state. No baked mesh is asked for,
 * so the Rake stands still and a test makes its situation by placing the bodies, switching the
 * state by hand and writing fields such as takenDamage. A step of the rig then evaluates the
 * links. Stored preferences and setup callbacks must come before the rig's own first step, which
 * building it already runs; the inputs of a case come after it.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class RakeStateGraphTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every case, so no case sees the creatures, log
    /// lines or clock of another.
    /// </summary>
    private readonly TestWorld world = new(seed: 5);

    public void Dispose() => world.Dispose();

    // Away from every default travel point, so no patrol walk has arrived.
    private static readonly Vector3 RakeAt = new(20, 0, -30);

    /// <summary>
    /// The default 60 m is a quiet distance: beyond the 40 m at which a patrol becomes a charge,
    /// yet within the 100 m that holds the timed events back. A watchBF of 1 also keeps the
    /// first-play events out.
    /// </summary>
    private RakeRig Rig(float playerDistance = 60f, int watchBF = 1, Action<MonsterRake>? setup = null) =>
        new(world, RakeAt, RakeAt + new Vector3(0, 0, playerDistance), watchBF: watchBF, setup: setup);

    /// <summary>
    /// The expected blow is 15 times the level's damage multiplier: 15 * 1.5 = 22.5 on level 2 and
    /// 15 * 2.6 = 39 on level 3.
    /// </summary>
    [Theory]
    [InlineData(0, 15f)]  // nothing stored: the first level
    [InlineData(2, 22.5f)]
    [InlineData(3, 39f)]
    public void StartScalesTheBlowSetsTheSpeedsAndBeginsWithACarefulPatrol(int level, float blow)
    {
        // The level has to be stored before the rig is built, because the blow is already scaled
        // when the constructor returns.
        Prefs.SetInt(Difficult.SelectedLevelKey, level);
        var rig = Rig(setup: r =>
        {
            // The driver is added in setup so that it exists by the first step, which is when its
            // speeds are filled in. The rig has already used r.anim by the time it calls setup, so
            // it can be shared here.
            var driver = r.Object.AddComponent<AgentAnimDriver>();
            driver.anim = r.anim;
        });
        var r = rig.Rake;
        Assert.Equal(blow, r.damagePerAnim, 4);
        var driver = r.GetComponent<AgentAnimDriver>()!;
        Assert.Equal((2.5f, 16f), (driver.walk.realSpd, driver.run.realSpd));

        Assert.Equal("carefulPatrolling", rig.State);
        Assert.True(r.Agent!.Enabled);
        Assert.Equal(2.5f, r.Agent.speed);
        Assert.Contains(r.walkingPos, rig.Map.TravelPoints.Transform.Children.Select(c => c.Position));
        Assert.Equal("waitForAttack", r.AttackStateId);
        Assert.False(r.anim!.GetBool("ToAttack"));
        Assert.Same(rig.Player.Heals, r.targetHeals);
        Assert.Same(r.GetComponent<JumpAgent>(), r.jagent);

        // The timers of the first play are absolute times; the timed delays are drawn in their bounds.
        Assert.Equal(r.lastTimedScreamTime + 15f, r.firstScreamAfter);
        // Comparing with the last timed event instead of a fixed number keeps the check
        // independent of the clock value at which the Rake started.
        Assert.Equal(r.lastTimedAttackTime + 90f, r.firstAttackAfter);
        Assert.InRange(r.delayTimedScream, 180f, 240f);
        Assert.InRange(r.delayTimedAttack, 300f, 420f);
        Assert.Contains(world.LogSink.Lines, l => l.Text.StartsWith("Rake switch state 'null' -- 'carefulPatrolling'"));
    }

    [Fact]
    public void SpawnPointMovesTheRakeAndAnEmptyListOrSlotLeavesItWhereItWas()
    {
        var spawn = world.Create("spawn").Transform;
        spawn.Position = new Vector3(-25, 0, 30);
        var moved = Rig(setup: r => r.spawnPoints = [spawn]);
        Assert.Equal(spawn.Position, moved.Rake.Transform.Position);

        // Two ways of having no usable spawn point: a list without entries, and a list whose one
        // slot is null. Both must leave the Rake at the place it was added.
        foreach (var list in new List<Transform?>[] { [], [null] })
        {
            var rake = moved.Map.AddCreature<MonsterRake>("another", RakeAt, setup: r =>
            {
                r.target = moved.Player.Transform;
                r.spawnPoints = list;
            });
            world.Step();
            // The expected place is the ground point under RakeAt, so the height comes from the
            // map and not from the constant.
            Assert.Equal(moved.Map.Ground(RakeAt.X, RakeAt.Z), rake.Transform.Position);
        }
    }

    // From a forced state, one step with the player straight ahead at a distance, its health and the
    // two flags set, ends in the expected state.
    [Theory]
    [InlineData("idlePatrolling", 50f, 100f, 0f, false, "idlePatrolling")]
    [InlineData("idlePatrolling", 39.9f, 100f, 0f, false, "runToTarget")]
    [InlineData("idlePatrolling", 50f, 100f, 5f, false, "runToTarget")]
    [InlineData("idlePatrolling", 50f, 100f, 0f, true, "jumpEscaping")]
    [InlineData("carefulPatrolling", 40f, 100f, 0f, false, "carefulPatrolling")] // exactly at the range is outside
    [InlineData("carefulPatrolling", 39.9f, 100f, 0f, true, "runToTarget")]     // aggression before the scare
    [InlineData("carefulPatrolling", 50f, 100f, 0.5f, false, "runToTarget")]
    [InlineData("carefulPatrolling", 50f, 100f, 0f, true, "jumpEscaping")]
    [InlineData("runToTarget", 1.9f, 100f, 0f, false, "attackTarget")]
    [InlineData("runToTarget", 2f, 100f, 0f, false, "runToTarget")]
    [InlineData("runToTarget", 10f, 100f, 19.9f, false, "runToTarget")]
    [InlineData("runToTarget", 10f, 100f, 20f, false, "jumpEscaping")]
    [InlineData("runToTarget", 10f, 100f, 0f, true, "jumpEscaping")]
    [InlineData("runToTarget", 10f, 0f, 0f, false, "jumpEscaping")]
    [InlineData("attackTarget", 3f, 100f, 0f, false, "attackTarget")]
    [InlineData("attackTarget", 3.1f, 100f, 0f, false, "runToTarget")]
    [InlineData("attackTarget", 2.5f, 100f, 0f, true, "jumpEscaping")]
    [InlineData("attackTarget", 2.5f, 100f, 25f, false, "jumpEscaping")]
    [InlineData("runAwayFromTarget", 149f, 100f, 0f, false, "runAwayFromTarget")]
    [InlineData("runAwayFromTarget", 150f, 100f, 0f, false, "changePosByTarget")]
    [InlineData("runAwayFromTarget", 151f, 0f, 0f, false, "waitForPlayerRess")]
    [InlineData("waitForPlayerRess", 10f, 0f, 0f, true, "waitForPlayerRess")]
    [InlineData("waitForPlayerRess", 10f, 1f, 0f, false, "carefulPatrolling")]
    [InlineData("fastFindTarget", 60f, 100f, 0f, true, "fastFindTarget")]
    [InlineData("fastFindTarget", 39f, 100f, 0f, false, "runToTarget")]
    [InlineData("fastFindTarget", 60f, 100f, 3f, false, "runToTarget")]
    [InlineData("gotoDecoy", 39f, 100f, 0f, false, "attackTarget")]
    [InlineData("eatDecoy", 39f, 100f, 0f, false, "attackTarget")]
    [InlineData("eatDecoy", 60f, 100f, 0f, true, "eatDecoy")]
    [InlineData("changePosByTarget", 39f, 100f, 0f, false, "runAwayFromTarget")]
    [InlineData("jumpEscaping", 20f, 100f, 0f, false, "runAwayFromTarget")] // no trees: no way to leap
    public void LinksLeadFromStateToState(string from, float distance, float playerHp, float damage, bool flare, string expected)
    {
        // The state is entered first and the inputs are written afterwards, so entry code cannot
        // wipe them; a charge, for one, leaves takenDamage at 0. The single step then takes one
        // link at most: from runToTarget at 10 m, damage of 19.9 stays in the chase, while 20
        // leads to jumpEscaping.
        var rig = Rig();
        rig.Switch(from);
        rig.PlacePlayer(RakeAt + new Vector3(0, 0, distance));
        rig.Player.Heals!.hp = playerHp;
        rig.Rake.takenDamage = damage;
        rig.Rake.watchNearFire = flare;
        rig.Step();
        Assert.Equal(expected, rig.State);
    }

    /// <summary>
    /// Being shot at 80 m, twice the aggression range, leaves the damage as the only cause for the
    /// charge. In the second case the Rake has also reached its walking point, so the first step
    /// goes to idlePatrolling and the still pending damage starts the charge one step later.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "runToTarget" })]
    [InlineData(true, new[] { "idlePatrolling", "runToTarget" })] // the walk's end is tested first
    public void ShotFromAfarMakesThePatrollingRakeChargeWithOneScream(bool atPatrolPoint, string[] states)
    {
        var rig = Rig(playerDistance: 80f, watchBF: 0);
        // Two metres from the walking point already counts as arrived.
        if (atPatrolPoint) rig.PlaceRake(rig.Rake.walkingPos + new Vector3(2, 0, 0));
        // Measured from where the Rake stands now, since the line above may have moved it away
        // from RakeAt.
        rig.PlacePlayer(rig.Rake.Transform.Position + new Vector3(0, 0, 80));
        rig.Rake.TakeDamage(10f, rig.Player.Transform);
        // The hit is only added up here; the state does not change until the next step reads it.
        Assert.Equal(10f, rig.Rake.takenDamage);
        foreach (var s in states)
        {
            rig.Step();
            Assert.Equal(s, rig.State);
        }
        // Starting the charge uses up the damage, so the same hit cannot trigger a second
        // reaction. The lost health stays lost: 100 - 10 = 90.
        Assert.Equal(0f, rig.Rake.takenDamage);
        Assert.Equal(90f, rig.Rake.Heals!.hp);
        Assert.Equal(1, rig.Plays("aggrScream"));
        // The rig stored 0, so the 1 read here was written by the charge. It is what ends the
        // first-play events.
        Assert.Equal(1, Prefs.GetInt(Monster.WatchBFKey));
        Assert.True(rig.Rake.IsAttackState);
        Assert.Equal(16f, rig.Rake.Agent!.speed);
        // A further step within the chase must not repeat the scream, which belongs to entering
        // the state.
        rig.Step();
        Assert.Equal(1, rig.Plays("aggrScream"));
    }

    [Fact]
    public void IdlePauseEndingAsThePlayerComesNearGoesBackToPatrolFirst()
    {
        var rig = Rig();
        rig.Switch("idlePatrolling");
        Assert.False(rig.Rake.Agent!.Enabled);
        // Backdating the start ends the pause at the next step without running the clock. With the
        // player at 30 m two links are then open at once, and the end of the pause wins; the
        // charge follows from carefulPatrolling one step later.
        rig.Rake.idlePatrollBegin = rig.Now - 3f;
        rig.PlacePlayer(RakeAt + new Vector3(0, 0, 30));
        rig.Step();
        Assert.Equal("carefulPatrolling", rig.State);
        Assert.Equal(0, rig.Plays("aggrScream"));
        rig.Step();
        Assert.Equal("runToTarget", rig.State);
    }

    [Fact]
    public void FreezeEndsInAChargeWhenThePlayerIsNearAndInAPatrolOtherwise()
    {
        var rig = Rig(playerDistance: 30f);
        rig.Rake.Freeze(1f);
        Assert.Equal("frozen", rig.State);
        Assert.False(rig.Rake.Agent!.Enabled);
        Assert.True(rig.RunUntilState("runToTarget", 1.2));
        // The thaw needs strictly more than the full second to pass, and the 1.2 s limit above
        // leaves little room for it to come late.
        Assert.True(rig.Now > rig.Rake.freezeBegin + 1f);

        // At 45 m the player is outside the 40 m range, so the same freeze now ends in a patrol.
        // The checks at 0.9 s and within 0.3 s more enclose the moment of the thaw.
        rig.PlacePlayer(RakeAt + new Vector3(0, 0, 45));
        rig.Rake.Freeze(1f);
        rig.World.RunFor(0.9);
        Assert.Equal("frozen", rig.State);
        Assert.True(rig.RunUntilState("carefulPatrolling", 0.3));
    }

    [Fact]
    public void RunAwayPicksANewPointOnArrivalWhileThePlayerIsStillNear()
    {
        // One far travel point: the run-away falls back to it.
        Vector3[] points = [new(0, 0, 40), new(-200, 0, -30)];
        var rig = new RakeRig(world, RakeAt, RakeAt + new Vector3(0, 0, 60), travelPoints: points);
        rig.Switch("runAwayFromTarget");
        Assert.True(rig.Rake.IsRunAwayNow);
        Assert.Equal(rig.Map.Ground(-200, -30), rig.Rake.runAwayPoint);
        Assert.Equal(16f, rig.Rake.Agent!.speed);

        // Nine metres short of the point counts as arrival, and a player at 100 m is still inside
        // the 150 m that would end the flight. The state is therefore entered again, which picks
        // the other travel point.
        rig.PlaceRake(rig.Rake.runAwayPoint + new Vector3(9, 0, 0));
        rig.PlacePlayer(rig.Rake.Transform.Position + new Vector3(0, 0, 100));
        // Clearing the log ensures that the line found below comes from this step. The state name
        // alone could not show that the state was left and entered again.
        world.LogSink.Clear();
        rig.Step();
        Assert.Equal("runAwayFromTarget", rig.State);
        Assert.Contains(world.LogSink.Lines, l => l.Text.StartsWith("Rake switch state 'runAwayFromTarget' -- 'runAwayFromTarget'"));
        Assert.Equal(rig.Map.Ground(0, 40), rig.Rake.runAwayPoint);
        Assert.True(rig.Rake.IsRunAwayNow);

        rig.Switch("carefulPatrolling");
        Assert.False(rig.Rake.IsRunAwayNow);
    }

    [Fact]
    public void PositionChangeEndsOnArrivalOrWhenNoPlaceWasFound()
    {
        var rig = Rig(playerDistance: 60f);
        rig.Switch("changePosByTarget");
        Assert.False(rig.Rake.changePosNoPosSelected);
        rig.Step();
        Assert.Equal("changePosByTarget", rig.State);
        // Arrival is much tighter here than in a flight: 0.9 m from the chosen place is enough.
        // The player is moved along to 60 m, because within 40 m the Rake would run away instead.
        rig.PlaceRake(rig.Rake.changePosSelectedPos + new Vector3(0.9f, 0, 0));
        rig.PlacePlayer(rig.Rake.Transform.Position + new Vector3(0, 0, 60));
        rig.Step();
        Assert.Equal("carefulPatrolling", rig.State);

    }

    [Fact]
    public void PositionChangeWithNoPlaceToGoEndsAtOnce()
    {
        // The only travel point lies on the Rake's own side of the player.
        var rig = new RakeRig(world, new Vector3(0, 0, -50), Vector3.Zero, travelPoints: [new(0, 0, -40)]);
        rig.Switch("changePosByTarget");
        Assert.True(rig.Rake.changePosNoPosSelected);
        // With nowhere to walk the agent stays off, and the next step falls back to the patrol.
        Assert.False(rig.Rake.Agent!.Enabled);
        rig.Step();
        Assert.Equal("carefulPatrolling", rig.State);
    }

    [Fact]
    public void FastFindTargetRunsAtThePlayerWhereverItGoes()
    {
        var rig = Rig(playerDistance: 60f);
        // Idling switches the agent off, so passing through it first proves that fastFindTarget
        // switches it on again.
        rig.Switch("idlePatrolling");
        rig.Switch("fastFindTarget");
        Assert.True(rig.Rake.Agent!.Enabled);
        Assert.Equal(16f, rig.Rake.Agent.speed);
        // The new place is about 51 m from the Rake, still outside the 40 m range, so the state
        // holds and only the destination has to follow.
        rig.PlacePlayer(RakeAt + new Vector3(50, 0, 10));
        rig.Step();
        Assert.Equal(rig.Player.Transform.Position, rig.Rake.Agent.Destination);
    }
}
