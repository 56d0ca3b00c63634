/*
 * Checks the Bigfoot's state graph link by link: which state follows which, at what distance,
 * damage or time, and which link wins when two hold. Most tests force a state with Switch, then
 * place the bodies or set counters, then take one step and read the state. The order matters,
 * because entering a state can reset the values a link reads. Limits are tested from both sides,
 * so a changed range or a changed link order shows up as a failed case. The last test lets the
 * Bigfoot walk on a baked mesh, from noticing the player to the attack.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class BigfootStateGraphTests : IDisposable
{
    private readonly TestWorld world = new(seed: 7);

    public void Dispose() => world.Dispose();

    // Away from every default travel point, so no patrol walk has arrived.
    private static readonly Vector3 BigfootAt = new(20, 0, -30);

    /// <summary>
    /// A gap of 60 m is beyond the 45 m look range, so the default rig stays in its opening patrol
    /// until a test interferes. The player stands along +Z, which makes the distance exact.
    /// </summary>
    private BigfootRig Rig(float playerDistance = 60f, int watchBF = 1, Action<MonsterBigFoot>? setup = null) =>
        new(world, BigfootAt, BigfootAt + new Vector3(0, 0, playerDistance), watchBF: watchBF, setup: setup);

    [Theory]
    [InlineData(0, 15f, 60f)]  // nothing stored: the first level
    [InlineData(2, 22.5f, 70f)]
    [InlineData(3, 39f, 80f)]
    [InlineData(7, 15f, 60f)]  // no such level: blows and hits unscaled
    public void StartScalesByTheLevelSetsTheSpeedsAndBeginsWithAPatrolWalk(int level, float blow, float hpAfterHit)
    {
        // Stored before the rig is built, because the Bigfoot reads the level when it starts. From
        // a basic blow of 15, level 2 gives 15 * 1.5 = 22.5 and level 3 gives 15 * 2.6 = 39.
        Prefs.SetInt(Difficult.SelectedLevelKey, level);
        var rig = Rig();
        var b = rig.Bigfoot;
        Assert.Equal(blow, b.damagePerAnim, 4);
        var driver = b.GetComponent<AgentAnimDriver>()!;
        Assert.Equal((2.5f, 10f), (driver.walk.realSpd, driver.run.realSpd));
        Assert.Equal((100f, 45f), (b.runAwayRange, b.lookRange));

        Assert.Equal("walkPatrolling", rig.State);
        Assert.True(b.Agent!.Enabled);
        Assert.Equal(2.5f, b.Agent.speed);
        Assert.Contains(b.walkingPos, rig.Map.TravelPoints.Transform.Children.Select(c => c.Position));
        Assert.Equal("waitForAttack", rig.AttackState);
        Assert.False(b.anim!.GetBool("ToAttack"));
        Assert.Equal([rig.Paw], b.Paws);
        Assert.Contains(world.LogSink.Lines, l => l.Text.StartsWith("Bigfoot switch state 'null' -- 'walkPatrolling'"));

        // The first-play delays become absolute times.
        Assert.Equal(b.forceAttackAfter - 120f, b.firstScreamAfter - 15f, 3);
        Assert.InRange(b.firstScreamAfter, 15f, 15.1f);

        // Levels also soften the hits the Bigfoot takes: of 40 points, level 2 lets through 30 and
        // level 3 lets through 20. takenDamage counts the softened value, not the raw one.
        b.TakeDamage(40f, rig.Player.Transform);
        Assert.Equal(hpAfterHit, b.Heals!.hp, 4);
        Assert.Equal(100f - hpAfterHit, b.takenDamage, 4);
        // An unknown level is reported in the log, while level 0 passes without this line although
        // both leave the numbers unscaled.
        Assert.Equal(level == 7, world.LogSink.Contains(LogLevel.Debug, "!currDiff"));
    }

    [Fact]
    public void InactivePawsAreNotCollected()
    {
        var rig = Rig(setup: b =>
        {
            // The spare paw is created inactive and is not switched on, unlike the rig's own paw,
            // which is active before this callback runs.
            var spare = world.CreateInactive("sparePaw", b.Object);
            spare.AddComponent<SphereCollider>().IsTrigger = true;
            spare.AddComponent<MonsterPaw>();
        });
        Assert.Equal([rig.Paw], rig.Bigfoot.Paws);
    }

    // From a forced state, one step with the player straight ahead at a distance and the counters set
    // ends in the expected state.
    [Theory]
    [InlineData("idlePatrolling", 50f, 0f, false, 0f, "idlePatrolling")]
    [InlineData("idlePatrolling", 44.9f, 0f, false, 0f, "watchTarget")]
    [InlineData("idlePatrolling", 45f, 0f, false, 0f, "idlePatrolling")]  // exactly at the range is outside
    [InlineData("idlePatrolling", 50f, 19.9f, false, 0f, "idlePatrolling")] // damage alone does not rouse it
    [InlineData("idlePatrolling", 50f, 20f, false, 0f, "runAwayFromTarget")]
    [InlineData("idlePatrolling", 50f, 0f, true, 0f, "runAwayFromTarget")]
    [InlineData("idlePatrolling", 50f, 0f, false, 1f, "idlePatrolling")]  // a landed blow only counts in a fight
    [InlineData("walkPatrolling", 44.9f, 0f, true, 0f, "watchTarget")]    // noticing before the scare
    [InlineData("walkPatrolling", 50f, 0f, true, 0f, "runAwayFromTarget")]
    [InlineData("walkPatrolling", 50f, 0f, false, 0f, "walkPatrolling")]
    [InlineData("runToTarget", 1.4f, 0f, false, 0f, "attackTarget")]
    [InlineData("runToTarget", 1.5f, 0f, false, 0f, "runToTarget")]
    [InlineData("runToTarget", 1.4f, 0f, false, 1f, "attackTarget")]     // the attack link is tried first
    [InlineData("runToTarget", 10f, 19.9f, false, 0f, "runToTarget")]
    [InlineData("runToTarget", 10f, 20f, false, 0f, "runAwayFromTarget")]
    [InlineData("runToTarget", 10f, 0f, true, 0f, "runAwayFromTarget")]
    [InlineData("runToTarget", 10f, 0f, false, 1f, "runAwayFromTarget")]
    [InlineData("attackTarget", 2f, 0f, false, 0f, "attackTarget")]
    [InlineData("attackTarget", 2.1f, 0f, false, 0f, "runToTarget")]
    [InlineData("attackTarget", 1f, 0f, false, 1f, "runAwayFromTarget")]
    [InlineData("attackTarget", 1f, 25f, false, 0f, "runAwayFromTarget")]
    [InlineData("attackTarget", 2.1f, 0f, false, 1f, "runToTarget")]     // the chase link is tried first
    [InlineData("runAwayFromTarget", 100f, 0f, false, 0f, "runAwayFromTarget")] // not farther than the range
    [InlineData("runAwayFromTarget", 100.1f, 0f, false, 0f, "changePosByTarget")]
    [InlineData("huntTarget", 44.9f, 0f, false, 0f, "watchTarget")]
    [InlineData("huntTarget", 50f, 0f, true, 0f, "runAwayFromTarget")]
    [InlineData("huntTarget", 50f, 0f, false, 0f, "huntTarget")]
    [InlineData("watchTarget", 40f, 0f, false, 0f, "watchTarget")]
    [InlineData("watchTarget", 39.9f, 0f, false, 0f, "runToTarget")]
    [InlineData("watchTarget", 49.9f, 0f, false, 0f, "watchTarget")]
    [InlineData("watchTarget", 50f, 0f, false, 0f, "runToTarget")]
    [InlineData("watchTarget", 42f, 0.5f, false, 0f, "runToTarget")]
    [InlineData("watchTarget", 39.9f, 20f, false, 0f, "runAwayFromTarget")]
    [InlineData("watchTarget", 39.9f, 0f, true, 0f, "runAwayFromTarget")]
    [InlineData("gotoDecoy", 22.4f, 0f, true, 0f, "attackTarget")]
    [InlineData("gotoDecoy", 22.5f, 0f, false, 0f, "gotoDecoy")]
    [InlineData("gotoDecoy", 30f, 0f, true, 0f, "runAwayFromTarget")]
    [InlineData("eatDecoy", 22.4f, 0f, false, 0f, "attackTarget")]
    [InlineData("eatDecoy", 30f, 20f, false, 0f, "runAwayFromTarget")]
    [InlineData("eatDecoy", 30f, 0f, false, 1f, "eatDecoy")]
    [InlineData("changePosByTarget", 44.9f, 0f, false, 0f, "runAwayFromTarget")]
    public void LinksLeadFromStateToState(string from, float distance, float damage, bool flare, float strikes, string expected)
    {
        var rig = Rig();
        // The state is entered first and the counters are set after it, because entering
        // watchTarget clears the damage and entering runAwayFromTarget clears both damage and
        // flare.
        rig.Switch(from);
        // Without a mesh the Bigfoot has not moved from BigfootAt, so this gap is exactly the
        // distance the links measure.
        rig.PlacePlayer(BigfootAt + new Vector3(0, 0, distance));
        rig.Bigfoot.takenDamage = damage;
        rig.Bigfoot.watchNearFire = flare;
        rig.Bigfoot.strikesMaked = strikes;
        // One step lets one link fire. With 0.5 damage at 42 m a watch becomes a charge, while 20
        // damage at 39.9 m becomes a run-away, although the charge range also holds there.
        rig.Step();
        Assert.Equal(expected, rig.State);
    }

    /// <summary>
    /// An offset along +Z; a negative value points the other way.
    /// </summary>
    private static Vector3 North(float d) => new(0, 0, d);

    // Cases where two links of a state hold in the same step: the one listed first must win.
    private static readonly Dictionary<string, (string expected, Action<BigfootRig> setup)> Overlaps = new()
    {
        ["idle: pause over, player in sight"] = ("walkPatrolling", r =>
        {
            r.Switch("idlePatrolling");
            // The idle pause lasts 3 s, so a start 3.1 s ago has run out. The player at 44.9 m
            // would lead to watchTarget if the links were swapped.
            r.Bigfoot.idlePatrollBegin = r.Now - 3.1f;
            r.PlacePlayer(BigfootAt + North(44.9f));
        }),
        ["idle: player in sight, flare"] = ("watchTarget", r =>
        {
            r.Switch("idlePatrolling");
            r.PlacePlayer(BigfootAt + North(44.9f));
            r.Bigfoot.watchNearFire = true;
        }),
        ["walk: arrived, player in sight"] = ("idlePatrolling", r =>
        {
            r.Switch("walkPatrolling");
            // 2.9 m from the walking point counts as arrived. The player is then placed from the
            // Bigfoot's new position, since the move has changed the old distance.
            r.PlaceBigfoot(r.Bigfoot.walkingPos + new Vector3(2.9f, 0, 0));
            r.PlacePlayer(r.Bigfoot.Transform.Position + North(44.9f));
        }),
        ["walk: flare, bait in sight"] = ("runAwayFromTarget", r =>
        {
            // No switch is needed, because the rig already starts in walkPatrolling. The bait at
            // 10 m would lead to gotoDecoy if the flare came later in the order.
            r.AddMeat(BigfootAt + new Vector3(-10, 0, 0));
            r.Bigfoot.watchNearFire = true;
        }),
        ["hunt: player in sight, arrived"] = ("watchTarget", r =>
        {
            r.Switch("huntTarget");
            // The stalking point is where the player stood when the stalk began, so 9.9 m from it
            // means both arrived, at under 10 m, and in sight.
            r.PlaceBigfoot(r.Bigfoot.huntPoint + North(-9.9f));
        }),
        ["hunt: arrived, flare"] = ("huntTarget", r =>
        {
            r.Switch("huntTarget");
            r.PlaceBigfoot(r.Bigfoot.huntPoint + North(-9.9f));
            // Moves the player out of sight, leaving arrival and flare to compete. Arrival enters
            // huntTarget again, so the unchanged name is the proof: had the flare won, the state
            // would be runAwayFromTarget.
            r.PlacePlayer(r.Bigfoot.Transform.Position + North(60f));
            r.Bigfoot.watchNearFire = true;
        }),
        ["hunt: flare, bait in sight"] = ("runAwayFromTarget", r =>
        {
            r.Switch("huntTarget");
            // The player is still 60 m away, so sight plays no part and the flare competes with
            // the bait alone.
            r.AddMeat(BigfootAt + new Vector3(-10, 0, 0));
            r.Bigfoot.watchNearFire = true;
        }),
        ["bait: reached, player near"] = ("attackTarget", r =>
        {
            var meat = r.AddMeat(BigfootAt + new Vector3(-10, 0, 0));
            // The bait is set before the switch, so that the state has its goal when it is
            // entered.
            r.Bigfoot.currDecoy = meat.Transform;
            r.Switch("gotoDecoy");
            // 0.05 m counts as reached and would start the meal, but the player at 22.4 m is
            // inside the 22.5 m limit and comes first.
            r.PlaceBigfoot(meat.Transform.Position + new Vector3(0.05f, 0, 0));
            r.PlacePlayer(r.Bigfoot.Transform.Position + North(22.4f));
        }),
        ["bait: reached, flare"] = ("eatDecoy", r =>
        {
            var meat = r.AddMeat(BigfootAt + new Vector3(-10, 0, 0));
            r.Bigfoot.currDecoy = meat.Transform;
            r.Switch("gotoDecoy");
            // Here the player is far away, and reaching the bait wins over the flare. While
            // eating, the order is different: the flare wins over the end of the meal.
            r.PlaceBigfoot(meat.Transform.Position + new Vector3(0.05f, 0, 0));
            r.Bigfoot.watchNearFire = true;
        }),
        ["eating: player near, meal over"] = ("attackTarget", r =>
        {
            r.Switch("eatDecoy");
            // A meal lasts 10 s, so this one is over and would lead back to walkPatrolling on its
            // own.
            r.Bigfoot.eatDecoyStart = r.Now - 10.1f;
            r.PlacePlayer(BigfootAt + North(22.4f));
        }),
        ["eating: flare, meal over"] = ("runAwayFromTarget", r =>
        {
            r.Switch("eatDecoy");
            r.Bigfoot.eatDecoyStart = r.Now - 10.1f;
            r.Bigfoot.watchNearFire = true;
        }),
        ["position change: player in sight, nowhere to go"] = ("runAwayFromTarget", r =>
        {
            r.Switch("changePosByTarget");
            // Set after the switch, because entering the state decides this value anew. Alone it
            // would lead to huntTarget.
            r.Bigfoot.changePosNoPosSelected = true;
            r.PlacePlayer(BigfootAt + North(44.9f));
        }),
    };

    /// <summary>
    /// The theory data carries the names alone, and the test looks up the rest. The names are plain
    /// strings, so the runner can list each case by itself, which it could not do with delegates.
    /// </summary>
    public static TheoryData<string> OverlapCases => new(Overlaps.Keys);

    [Theory]
    [MemberData(nameof(OverlapCases))]
    public void WhereTwoLinksHoldTheOneListedFirstWins(string name)
    {
        var rig = Rig();
        var (expected, setup) = Overlaps[name];
        setup(rig);
        rig.Step();
        Assert.Equal(expected, rig.State);
    }

    [Fact]
    public void WatchingRunsOutIntoACharge()
    {
        // 44 m lies between the 40 m where a watch becomes a charge and the 45 m where the patrol
        // notices the player. Neither distance link of the watch holds, so time alone can end it.
        var rig = Rig(playerDistance: 44f);
        Assert.Equal("watchTarget", rig.State);
        var b = rig.Bigfoot;
        Assert.False(b.Agent!.Enabled);
        Assert.InRange(b.watchTime, 20f, 60f);
        // Leaves half a second of the randomly chosen watch time, which is more than one step uses
        // up. The second value below is already 0.01 s past the end.
        b.watchBegin = rig.Now - b.watchTime + 0.5f;
        rig.Step();
        Assert.Equal("watchTarget", rig.State);
        b.watchBegin = rig.Now - b.watchTime - 0.01f;
        rig.Step();
        Assert.Equal("runToTarget", rig.State);
        Assert.Equal(10f, b.Agent.speed);
        Assert.True(b.IsAttackState);
        Assert.Equal(1, Prefs.GetInt(Monster.WatchBFKey));
    }

    [Theory]
    [InlineData(40f, "runAwayFromTarget")] // halved by the level: 20 is enough to scare
    [InlineData(39f, "runToTarget")]
    public void HitWhileWatchingScalesByTheLevelThenScaresOrProvokes(float damage, string expected)
    {
        Prefs.SetInt(Difficult.SelectedLevelKey, 3);
        var rig = Rig(playerDistance: 44f);
        Assert.Equal("watchTarget", rig.State);
        // At level 3 a hit of 40 counts as 20, which reaches the scare limit. A hit of 39 counts
        // as 19.5, which misses it but is still above zero, and that is enough to provoke a
        // charge.
        rig.Bigfoot.TakeDamage(damage, rig.Player.Transform);
        Assert.Equal(damage * 0.5f, rig.Bigfoot.takenDamage);
        rig.Step();
        Assert.Equal(expected, rig.State);
    }

    [Fact]
    public void RunAwayClearsItsCountersOnEnteringAndLeaving()
    {
        var rig = Rig(playerDistance: 60f);
        var b = rig.Bigfoot;
        rig.Switch("runToTarget");
        // The counters are planted while charging, before the run-away is entered, so the checks
        // below show what entering clears and what it leaves.
        b.takenDamage = 5f;
        b.watchNearFire = true;
        b.strikesMaked = 1f;
        rig.Switch("runAwayFromTarget");
        Assert.False(b.IsAttackState);
        Assert.True(b.IsRunAwayNow);
        Assert.Equal(0f, b.takenDamage);
        Assert.False(b.watchNearFire);
        Assert.Equal(1f, b.strikesMaked); // the blow count lasts the whole run-away
        Assert.Equal(10f, b.Agent!.speed);

        // Counted again during the run: all cleared on leaving.
        b.takenDamage = 3f;
        b.watchNearFire = true;
        // 101 m is past the run-away range of 100 m, so the next step leaves the state and runs
        // its clean-up.
        rig.PlacePlayer(b.Transform.Position + new Vector3(0, 0, 101));
        rig.Step();
        Assert.Equal("changePosByTarget", rig.State);
        Assert.False(b.IsRunAwayNow);
        Assert.Equal((0f, 0f, false), (b.takenDamage, b.strikesMaked, b.watchNearFire));
    }

    [Fact]
    public void RunAwayPicksANewPointOnArrivalWhileThePlayerIsStillNear()
    {
        // One far travel point: the run-away falls back to it.
        Vector3[] points = [new(0, 0, 40), new(-130, 0, -30)];
        var rig = new BigfootRig(world, BigfootAt, BigfootAt + new Vector3(0, 0, 60), travelPoints: points);
        rig.Switch("runAwayFromTarget");
        // The player stands at (20, 30), about 22 m from the first point and about 162 m from the
        // second, so the second one is taken.
        Assert.Equal(rig.Map.Ground(-130, -30), rig.Bigfoot.runAwayPoint);

        // 9 m from the point counts as arrived, and the player at 99 m is still inside the range.
        // The first point is now about 124 m from the player and the old one about 99 m, so the
        // choice turns round.
        rig.PlaceBigfoot(rig.Bigfoot.runAwayPoint + new Vector3(9, 0, 0));
        rig.PlacePlayer(rig.Bigfoot.Transform.Position + new Vector3(0, 0, 99));
        // Clears the log so that the line found below must come from this step. The state's name
        // stays the same when it is entered again, so the log line and the new point are what
        // prove it.
        world.LogSink.Clear();
        rig.Step();
        Assert.Equal("runAwayFromTarget", rig.State);
        Assert.Contains(world.LogSink.Lines, l => l.Text.StartsWith("Bigfoot switch state 'runAwayFromTarget' -- 'runAwayFromTarget'"));
        Assert.Equal(rig.Map.Ground(0, 40), rig.Bigfoot.runAwayPoint);
    }

    [Fact]
    public void PositionChangeEndsInAStalkThatFollowsThePlayer()
    {
        var rig = Rig(playerDistance: 60f);
        var b = rig.Bigfoot;
        rig.Switch("changePosByTarget");
        Assert.False(b.changePosNoPosSelected);
        rig.Step();
        Assert.Equal("changePosByTarget", rig.State);

        // 0.9 m from the selected position counts as arrived.
        rig.PlaceBigfoot(b.changePosSelectedPos + new Vector3(0.9f, 0, 0));
        // The player is placed 60 m from the new spot, because nearer than 45 m the Bigfoot would
        // run away instead of starting the stalk.
        rig.PlacePlayer(b.Transform.Position + new Vector3(0, 0, 60));
        rig.Step();
        Assert.Equal("huntTarget", rig.State);
        Assert.Equal(rig.Player.Transform.Position, b.huntPoint);
        Assert.Equal(2.5f, b.Agent!.speed);

        // On arrival at the stalking point the Bigfoot takes the player's new position.
        rig.PlaceBigfoot(b.huntPoint + new Vector3(0, 0, -9.9f));
        // The player ends up about 67 m from the Bigfoot, out of sight, so arrival is the link
        // that fires and takes a new stalking point.
        rig.PlacePlayer(b.huntPoint + new Vector3(30, 0, 50));
        rig.Step();
        Assert.Equal("huntTarget", rig.State);
        Assert.Equal(rig.Player.Transform.Position, b.huntPoint);
    }

    [Fact]
    public void PositionChangeWithNoPlaceToGoTurnsIntoAStalkAtOnce()
    {
        // The only travel point lies on the Bigfoot's own side of the player.
        var rig = new BigfootRig(world, new Vector3(0, 0, -50), Vector3.Zero, travelPoints: [new(0, 0, -40)]);
        rig.Switch("changePosByTarget");
        Assert.True(rig.Bigfoot.changePosNoPosSelected);
        // The player is 50 m away, beyond the 45 m at which this state would turn into a run-away.
        rig.Step();
        Assert.Equal("huntTarget", rig.State);
    }

    [Fact]
    public void FreezeEndsInARunAwayWhenThePlayerIsNearAndInAPatrolOtherwise()
    {
        var rig = Rig(playerDistance: 44f);
        // Freeze changes the state at once, without waiting for a step, and switches the agent
        // off.
        rig.Bigfoot.Freeze(1f);
        Assert.Equal("frozen", rig.State);
        Assert.False(rig.Bigfoot.Agent!.Enabled);
        Assert.True(rig.RunUntilState("runAwayFromTarget", 1.2));
        Assert.True(rig.Now > rig.Bigfoot.freezeBegin + 1f);

        // Exactly 45 m is already outside the range, so the same freeze now ends in a patrol. The
        // Bigfoot has not moved in the run-away, since there is no mesh, and the distance from
        // BigfootAt still holds.
        rig.PlacePlayer(BigfootAt + new Vector3(0, 0, 45));
        rig.Bigfoot.Freeze(1f);
        world.RunFor(0.9);
        Assert.Equal("frozen", rig.State);
        Assert.True(rig.RunUntilState("walkPatrolling", 0.3));
    }

    [Fact]
    public void OnABakedMapThePatrolNoticesThePlayerWatchesAndChargesToAnAttack()
    {
        // 44 m is within the look range but too far for a charge, so the rig's own first step
        // already ends in watchTarget.
        var rig = new BigfootRig(world, BigfootAt, BigfootAt + new Vector3(0, 0, 44), bake: true);
        Assert.Equal("watchTarget", rig.State);
        rig.PlacePlayer(BigfootAt + new Vector3(0, 0, 35));
        rig.Step();
        Assert.Equal("runToTarget", rig.State);
        // At a running speed of 10 m/s the 35 m take about 3.5 s, so 6 s leaves room for speeding
        // up and turning.
        Assert.True(rig.RunUntilState("attackTarget", 6));
        Assert.True(rig.Bigfoot.TargetInRadius(1.5f));
        rig.Step();
        Assert.Equal("attackingNow", rig.AttackState);
        Assert.True(rig.Bigfoot.anim!.GetBool("ToAttack"));
    }
}
