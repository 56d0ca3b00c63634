/*
 * Tests the states creatures share one at a time, mainly by what each does on entry: the point it
 * picks, the agent's speed and whether the agent runs. Setup builds a map, a target and a creature
 * and steps once. After that most tests force states directly without stepping the world, so the
 * creature stays put and the geometry is exact. Random choices are checked by entering a state
 * many times and comparing the set of points seen with the expected one.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class BehaviourStatesTests : IDisposable
{
    private readonly TestWorld world = new(seed: 3);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The height in targetAt is an offset above the ground, not a world height. The target is
    /// assigned before the creature wakes, and the single step lets it start before a test forces a
    /// state.
    /// </summary>
    private (TestMap map, RecordingCreature c, Transform target) Setup(Vector3 at, Vector3 targetAt, IReadOnlyList<Vector3>? points = null)
    {
        var map = new TestMap(world, points);
        var target = world.Create("player").Transform;
        target.Position = map.Ground(targetAt.X, targetAt.Z) + new Vector3(0, targetAt.Y, 0);
        var c = map.AddCreature<RecordingCreature>("rake", at, setup: c => c.target = target);
        world.Step();
        return (map, c, target);
    }

    /// <summary>Enters a state many times and collects where the agent was sent.</summary>
    private static HashSet<Vector3> Destinations(RecordingCreature c, string state, Func<Vector3> read, int times = 80)
    {
        // The set must be large enough to contain each allowed point. If six points are equally
        // likely, 80 draws miss one of them about three times in a million, and the seeded runtime
        // repeats the same draws on each run.
        var seen = new HashSet<Vector3>();
        for (var i = 0; i < times; i++)
        {
            c.Switch(state);
            seen.Add(read());
        }
        return seen;
    }

    /// <summary>
    /// Expected points take their height from the same field as the travel points, so vectors can
    /// be compared exactly.
    /// </summary>
    private static Vector3 G(TestMap m, float x, float z) => m.Ground(x, z);

    [Fact]
    public void WalkPatrollingPicksAnyTravelPointAtWalkingSpeed()
    {
        var (map, c, _) = Setup(Vector3.Zero, new Vector3(0, 0, -10));
        // A bait is set beforehand to show that going on patrol forgets it.
        c.currDecoy = world.Create("meat").Transform;
        var seen = Destinations(c, "walkPatrolling", () => c.walkingPos);
        Assert.Equal(TestMap.DefaultTravelPoints.Select(p => G(map, p.X, p.Z)).ToHashSet(), seen);
        Assert.True(c.Agent!.Enabled);
        Assert.Equal(c.walkSpeed, c.Agent.speed);
        Assert.Equal(c.walkingPos, c.Agent.Destination);
        Assert.Null(c.currDecoy);
    }

    /// <summary>
    /// The half-angle is the arcsine of radius over distance. The target is 40 m north, so a radius
    /// of 30 gives asin(0.75), and the point at (25, 25), bearing 45 degrees, falls inside while
    /// those at 90 degrees stay. A radius above the distance has no such angle, and the cone is
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData(0f, new[] { 1, 2, 3, 4, 5 })]     // half-angle 0: only the point straight at the target goes
    [InlineData(30f, new[] { 1, 2, 3, 5 })]       // about 48.6 degrees: the north-east point goes too
    [InlineData(50f, new[] { 0, 1, 2, 3, 4, 5 })] // inside the circle: nothing is excluded
    public void CarefulPatrolAvoidsTheConeTowardsTheTarget(float radius, int[] allowed)
    {
        var (map, c, _) = Setup(Vector3.Zero, new Vector3(0, 0, 40));
        c.carefulPatrolForbidenRadius = radius;
        var seen = Destinations(c, "carefulPatrolling", () => c.walkingPos, 120);
        Assert.Equal(allowed.Select(i => G(map, TestMap.DefaultTravelPoints[i].X, TestMap.DefaultTravelPoints[i].Z)).ToHashSet(), seen);
        Assert.Equal(c.walkSpeed, c.Agent!.speed);
        Assert.Equal(c.walkingPos, c.Agent.Destination);
    }

    [Fact]
    public void CarefulPatrolWithEveryPointInTheConeTakesAnyPoint()
    {
        // Seen from the origin all three points lie within about 6 degrees of the target, far
        // inside the 48.6 degree half-angle. The state then chooses among all points instead of
        // stopping.
        Vector3[] points = [new(0, 0, 40), new(4, 0, 40), new(-4, 0, 38)];
        var (map, c, _) = Setup(Vector3.Zero, new Vector3(0, 0, 40), points);
        c.carefulPatrolForbidenRadius = 30f;
        var seen = Destinations(c, "carefulPatrolling", () => c.walkingPos);
        Assert.Equal(points.Select(p => G(map, p.X, p.Z)).ToHashSet(), seen);
    }

    [Fact]
    public void PositionChangeRunsAroundTheTargetAvoidingTheConeAndTheCreaturesOwnSide()
    {
        // The creature stands 30 m south of the target.
        var (map, c, _) = Setup(new Vector3(0, 0, -30), Vector3.Zero);
        // The half-angle is asin(20/30), about 41.8 degrees. From the creature, (0, 40) at 0
        // degrees and (25, 25) at about 24 are excluded, while (40, 0) and (-40, 0) at 53 stay.
        // (0, -40) is outside the cone but lies on the creature's own side of the target, so the
        // bearing test removes it.
        c.changePosForbidenRadius = 20f;
        var seen = Destinations(c, "changePosByTarget", () => c.changePosSelectedPos);
        Assert.Equal(new[] { G(map, 40, 0), G(map, -40, 0), G(map, -30, -20) }.ToHashSet(), seen);
        Assert.False(c.changePosNoPosSelected);
        Assert.True(c.Agent!.Enabled);
        Assert.Equal(c.runSpeed, c.Agent.speed);
        Assert.Equal(c.changePosSelectedPos, c.Agent.Destination);

        // Closer than the radius: only the bearing test excludes.
        c.changePosForbidenRadius = 50f;
        seen = Destinations(c, "changePosByTarget", () => c.changePosSelectedPos, 120);
        Assert.Equal(new[] { G(map, 0, 40), G(map, 40, 0), G(map, -40, 0), G(map, 25, 25), G(map, -30, -20) }.ToHashSet(), seen);
    }

    [Fact]
    public void PositionChangeWithNoPointLeftStopsTheCreature()
    {
        // The first two points lie on the creature's side as seen from the target, at 0 and about
        // 30 degrees from its bearing, and the third is straight behind the target. Each is
        // excluded by one of the two tests.
        Vector3[] points = [new(0, 0, -40), new(-20, 0, -35), new(0, 0, 40)];
        var (_, c, _) = Setup(new Vector3(0, 0, -30), Vector3.Zero, points);
        c.changePosForbidenRadius = 20f;
        // Walking first switches the agent on, so finding it off afterwards is the work of the
        // position change.
        c.Switch("walkPatrolling");
        c.Switch("changePosByTarget");
        Assert.True(c.changePosNoPosSelected);
        Assert.False(c.Agent!.Enabled);
    }

    [Fact]
    public void RunAwayPointLiesBehindTheCreatureOnTheGroundWhenABoxAllowsIt()
    {
        // The candidate lies on the line from the target through the creature, at the run-away
        // range plus 20 m: 30 + 5 + 20 = 55. The slope there is (115 - 105) * 0.25 = 2.5 m high,
        // so the point must be lifted to the ground.
        var (map, c, _) = Setup(new Vector3(30, 0, 0), new Vector3(20, 0, 0));
        c.runAwayRange = 5f; // candidate 25 m further east, on the slope
        map.AddBox(new Vector3(55, 5, 0), new Vector3(4, 20, 4), yaw: 30f);
        c.Switch("runAwayFromTarget");
        Assert.Equal(55f, c.runAwayPoint.X, 3);
        Assert.Equal(map.Field.HeightAt(55, 0), c.runAwayPoint.Y, 2);
        Assert.Equal(c.runSpeed, c.Agent!.speed);
        Assert.Equal(c.runAwayPoint, c.Agent.Destination);

        // Going away picks its point the same way as running away and differs in speed.
        c.Switch("goAwayFromTarget");
        Assert.Equal(c.walkSpeed, c.Agent.speed);
        Assert.Equal(55f, c.runAwayPoint.X, 3);
    }

    [Fact]
    public void RunAwayFallsBackToAFarTravelPointAndThenToTheOrigin()
    {
        var (map, c, _) = Setup(Vector3.Zero, new Vector3(0, 0, -10));
        // With no boxes the candidate is refused. Distances count from the creature, and the
        // nearest travel point is about 35.4 m away, so all six pass the limit of 10 + 20.
        c.runAwayRange = 10f;   // beyond 30 m: every travel point
        var seen = Destinations(c, "runAwayFromTarget", () => c.runAwayPoint);
        Assert.Equal(TestMap.DefaultTravelPoints.Select(p => G(map, p.X, p.Z)).ToHashSet(), seen);

        c.runAwayRange = 20f;   // beyond 40 m, strictly: none
        c.Switch("runAwayFromTarget");
        Assert.Equal(Vector3.Zero, c.runAwayPoint);
    }

    [Fact]
    public void BoxBeyondTheTerrainDoesNotMakeAValidRunAwayPoint()
    {
        // Only the first point is more than 30 m from the creature at z = 50, the other being
        // about 11 m away, so the fallback has a single possible result.
        Vector3[] points = [new(0, 0, -50), new(10, 0, 45)];
        var (map, c, _) = Setup(new Vector3(0, 0, 50), new Vector3(0, 0, 40), points);
        c.runAwayRange = 10f; // candidate at z = 80, past the edge
        map.AddBox(new Vector3(0, 0, 80), new Vector3(10, 10, 10));
        // The box accepts the point and the terrain, which ends at z = 60, does not. Both checks
        // must pass, and a failed terrain ray leaves the hit point at zero.
        Assert.True(c.DestinationVerifyByBoxes(new Vector3(0, 0, 80)));
        Assert.False(c.DestinationVerifyByTerrain(new Vector3(0, 0, 80), out var hit));
        Assert.Equal(Vector3.Zero, hit);
        c.Switch("runAwayFromTarget");
        Assert.Equal(G(map, 0, -50), c.runAwayPoint);
    }

    [Fact]
    public void TerrainRayFindsTheSlopeAndBoxesCountByTheirWorldBounds()
    {
        var (map, c, _) = Setup(Vector3.Zero, new Vector3(0, 0, -10));
        Assert.True(c.DestinationVerifyByTerrain(new Vector3(55, 7, 0), out var hit));
        Assert.Equal(2.5f, hit.Y, 2);
        Assert.Equal(55f, hit.X, 3);

        Assert.False(c.DestinationVerifyByBoxes(Vector3.Zero)); // no boxes yet
        // Turned by 45 degrees, the 4 m box reaches 2.83 m along each axis, so its bounds end at
        // 12.83. The point at 11.9 is inside them, although it is 2.69 m out along the diagonal,
        // where the box's own face is at 2 m. 12.9 is outside both.
        map.AddBox(new Vector3(10, 0, 10), new Vector3(4, 4, 4), yaw: 45f);
        // Outside the turned box itself but inside its enclosing axis-aligned bounds.
        Assert.True(c.DestinationVerifyByBoxes(new Vector3(11.9f, 0, 11.9f)));
        Assert.False(c.DestinationVerifyByBoxes(new Vector3(12.9f, 0, 12.9f)));
        var inactive = map.AddBox(new Vector3(-10, 0, -10), new Vector3(4, 4, 4));
        inactive.Object.SetActive(false);
        Assert.False(c.DestinationVerifyByBoxes(new Vector3(-10, 0, -10)));
        // Only the object's activity matters: the forest's volumes are switched-off colliders.
        var switchedOff = map.AddBox(new Vector3(-30, 0, 30), new Vector3(4, 4, 4));
        switchedOff.Enabled = false;
        Assert.True(c.DestinationVerifyByBoxes(new Vector3(-31, 1, 31)));
    }

    [Fact]
    public void MostFarPointKeepsTheFirstOfEquallyFarPoints()
    {
        var (map, c, _) = Setup(Vector3.Zero, new Vector3(0, 0, -10));
        // Four points are exactly 40 m from the origin, and the first in the list wins.
        Assert.Equal(G(map, 0, 40), c.GetMostFarWalkPoint());
        c.Agent!.Enabled = false;
        // One metre to the east breaks the tie: the western point is now 41 m away and the
        // northern one about 40.01.
        c.Transform.Position = G(map, 1, 0);
        Assert.Equal(G(map, -40, 0), c.GetMostFarWalkPoint());
    }

    [Fact]
    public void RunToTargetFollowsTheTargetAndHuntKeepsWhereItWas()
    {
        var (map, c, target) = Setup(Vector3.Zero, new Vector3(0, 0, 20));
        c.Switch("runToTarget");
        Assert.Equal(c.runSpeed, c.Agent!.speed);
        target.Position = G(map, 10, 20);
        // The machine is updated by itself, so the state's logic runs while the creature stays
        // where it is. Running reads the target's position again at each update.
        c.stateMachine.Update();
        Assert.Equal(target.Position, c.Agent.Destination);

        c.currDecoy = world.Create("meat").Transform;
        c.Switch("huntTarget");
        // Hunting stores the position on entry, so moving the target later must leave the
        // destination unchanged.
        var hunt = c.huntPoint;
        Assert.Equal(target.Position, hunt);
        Assert.Null(c.currDecoy);
        target.Position = G(map, -10, 20);
        c.stateMachine.Update();
        Assert.Equal(hunt, c.Agent.Destination);
        Assert.Equal(c.walkSpeed, c.Agent.speed);
    }

    [Fact]
    public void AttackTurnsAboutTheVerticalAxisOnly()
    {
        // The target is 10 m up on a 45 degree bearing. Aiming straight at it would tilt the
        // creature, so the height has to be left out of the direction.
        var (_, c, target) = Setup(Vector3.Zero, new Vector3(5, 10, 5));
        c.Switch("attackTarget");
        Assert.False(c.Agent!.Enabled);
        c.stateMachine.Update();
        var f = c.Transform.Forward;
        Assert.Equal(0f, f.Y, 5);
        Assert.Equal(1f, c.Transform.Up.Y, 5);
        Assert.Equal(45f, VantorUtils.AzimuthOfPointByTarget(c.Transform.Position + f, c.Transform.Position), 2);
        _ = target;
    }

    [Fact]
    public void WatchDrawsAFreshDurationEachTime()
    {
        var (_, c, _) = Setup(Vector3.Zero, new Vector3(0, 0, 20));
        var times = new HashSet<float>();
        for (var i = 0; i < 5; i++)
        {
            // The step moves the clock on, so a start time left over from the previous entry would
            // not match.
            world.Step();
            c.Switch("watchTarget");
            Assert.InRange(c.watchTime, c.watchTimeMin, c.watchTimeMax);
            Assert.Equal(world.Runtime.Time.Now, c.watchBegin);
            Assert.False(c.Agent!.Enabled);
            times.Add(c.watchTime);
        }
        // Two draws may coincide, so the test asks only for more than one distinct value.
        Assert.True(times.Count > 1);
    }

    [Fact]
    public void EatingTriggersTheAnimationAndLeavingDestroysTheBait()
    {
        var (map, c, _) = Setup(Vector3.Zero, new Vector3(0, 0, 20));
        var meat = world.Create("meat");
        meat.Transform.Position = G(map, 5, 5);
        c.currDecoy = meat.Transform;
        c.Switch("gotoDecoy");
        Assert.Equal(meat.Transform.Position, c.Agent!.Destination);
        Assert.Equal(c.walkSpeed, c.Agent.speed);

        // Time moves on before eating starts, so the recorded start cannot be confused with the
        // time of an earlier entry.
        world.Step();
        c.Switch("eatDecoy");
        Assert.True(c.anim!.IsTriggerSet("Eat"));
        Assert.Equal(world.Runtime.Time.Now, c.eatDecoyStart);
        Assert.False(c.Agent.Enabled);
        // Leaving the eating state does the clean-up, whichever state follows. The bait is looked
        // for only after a step, which gives the destruction time to take effect.
        c.Switch("idlePatrolling");
        Assert.True(c.anim.IsTriggerSet("OnGround"));
        world.Step();
        Assert.False(meat.Exists());

        // A bait that is already gone is skipped.
        c.Switch("eatDecoy");
        c.Switch("idlePatrolling");
        Assert.DoesNotContain(world.LogSink.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(world.Runtime.Time.Now, c.idlePatrollBegin);
    }

    [Fact]
    public void WaitingAndFrozenStopTheAgent()
    {
        var (_, c, _) = Setup(Vector3.Zero, new Vector3(0, 0, 20));
        foreach (var s in new[] { "waitForPlayerRess", "frozen", "idlePatrolling" })
        {
            // Walking comes before each state so that the agent is known to be on, and each state
            // has to switch it off itself.
            c.Switch("walkPatrolling");
            Assert.True(c.Agent!.Enabled);
            c.Switch(s);
            Assert.False(c.Agent.Enabled);
        }
    }
}
