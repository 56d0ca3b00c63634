/*
 * Checks when trigger colliders report an enter or an exit, to which objects and in what order. A
 * Recorder sits on an object and turns the callbacks it gets into short texts. A test moves,
 * edits, disables or destroys colliders, calls Step so that the overlaps are looked at again, and
 * compares the log. The log is not cleared within a test, so a later expected list repeats the
 * earlier events or skips them.
 */
using System.Numerics;
using static Tarnwick.Engine.Tests.PhysicsFixture;

namespace Tarnwick.Engine.Tests;

public sealed class TriggerTests
{
    /// <summary>Writes "enter:Name" / "exit:Name" for every trigger event its object gets.</summary>
    private sealed class Recorder : Component
    {
        public readonly List<string> events = new();
        protected internal override void OnTriggerEnter(Collider other) => events.Add("enter:" + other.Name);
        protected internal override void OnTriggerExit(Collider other) => events.Add("exit:" + other.Name);
    }

    private static void Step(Runtime rt, int steps = 1) => rt.Run(steps, 0.02);

    [Fact]
    public void EnterAndExitFollowMovingDisabledAndDestroyedColliders()
    {
        using var rt = NewRuntime();
        var zone = Box(rt, "zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var log = zone.Object.AddComponent<Recorder>();
        var walker = Sphere(rt, "walker", new Vector3(10, 0, 0), 0.5f);
        var walkerLog = walker.Object.AddComponent<Recorder>();

        Step(rt);
        Assert.Empty(log.events);
        walker.Transform.Position = new Vector3(2.4f, 0, 0); // touches the face at x = 2
        Step(rt);
        Assert.Equal(["enter:walker"], log.events);
        // Both sides of the pair are told, each with the other's collider, although only the zone
        // is a trigger.
        Assert.Equal(["enter:zone"], walkerLog.events);
        Step(rt, 5);
        Assert.Single(log.events); // staying inside raises nothing more

        // With a radius of 0.5 the sphere now reaches only to x = 2.1, just short of the face at
        // 2. At 2.4 it reached 1.9.
        walker.Transform.Position = new Vector3(2.6f, 0, 0);
        Step(rt);
        Assert.Equal(["enter:walker", "exit:walker"], log.events);

        walker.Transform.Position = Vector3.Zero;
        Step(rt);
        // Leaving by being disabled or destroyed must raise an exit just as moving out does. Each
        // change gets a step of its own, so its event is in the log before the next change is
        // made.
        walker.Enabled = false;
        Step(rt);
        walker.Enabled = true;
        Step(rt);
        Component.Destroy(walker.Object);
        Step(rt, 2);
        Assert.Equal(["enter:walker", "exit:walker", "enter:walker", "exit:walker", "enter:walker", "exit:walker"], log.events);

        // Disabling the trigger itself ends its overlaps too.
        var other = Sphere(rt, "other", Vector3.Zero, 0.5f);
        Step(rt);
        zone.Enabled = false;
        Step(rt);
        // The first six events belong to the walker; what follows them is the pair for the second
        // sphere.
        Assert.Equal(["enter:other", "exit:other"], log.events.Skip(6));
        // Nothing is ever pushed by a trigger.
        Assert.Equal(Vector3.Zero, other.Transform.Position);
    }

    [Fact]
    public void TwoEnteringInOneStepGiveTwoEntersInTheOrderTheyWereEnabled()
    {
        // The second round repeats everything in a new runtime, so an order that held only by
        // chance in one world has another chance to show.
        for (var run = 0; run < 2; run++)
        {
            using var rt = NewRuntime();
            var trap = Sphere(rt, "trap", Vector3.Zero, 1f, trigger: true);
            var log = trap.Object.AddComponent<Recorder>();
            var b = Box(rt, "b", new Vector3(30, 0, 0), Vector3.One);
            var a = Box(rt, "a", new Vector3(-30, 0, 0), Vector3.One);
            // Both boxes are known to the world and still 30 units away, so both enters fall into
            // the one step after the moves.
            Step(rt);
            // Moved in the opposite order to their creation: the order stays the creation order.
            a.Transform.Position = new Vector3(0.5f, 0, 0);
            b.Transform.Position = new Vector3(-0.5f, 0, 0);
            Step(rt);
            Assert.Equal(["enter:b", "enter:a"], log.events);
        }
    }

    [Fact]
    public void MovingTriggerOnAChildBoneReportsLikeAStaticOne()
    {
        using var rt = NewRuntime();
        var arm = new SceneObject(rt, "arm");
        var paw = new SceneObject(rt, "paw", arm.Transform);
        // The paw is 1.5 in front of the arm, so turning the arm by 90 degrees about y puts it at
        // (1.5, 0, 0), in the middle of the victim.
        paw.Transform.LocalPosition = new Vector3(0, 0, 1.5f);
        var pawTrigger = paw.AddComponent<SphereCollider>();
        pawTrigger.radius = 0.3f;
        pawTrigger.IsTrigger = true;
        var pawLog = paw.AddComponent<Recorder>();
        var victim = Box(rt, "victim", new Vector3(1.5f, 0, 0), new Vector3(0.5f, 2, 0.5f));

        Step(rt);
        Assert.Empty(pawLog.events);
        // Swing the parent: the paw passes through the victim and out the other side.
        for (var deg = 0; deg <= 180; deg += 15)
        {
            // Each turn moves the paw by about 0.39. It overlaps the victim at 75, 90 and 105
            // degrees, so three steps in a row must still give a single enter. Only the parent is
            // turned, so the child's trigger has to follow through the hierarchy.
            arm.Transform.Rotation = QuaternionMath.Euler(new Vector3(0, deg, 0));
            Step(rt);
        }
        Assert.Equal(["enter:victim", "exit:victim"], pawLog.events);
        Assert.Equal(new Vector3(1.5f, 0, 0), victim.Transform.Position);
    }

    [Fact]
    public void BodyRestingInsideTriggerDoesNotFlicker()
    {
        using var rt = NewRuntime();
        Terrain(rt, 40f, (x, z) => 0f);
        // The zone spans y = 0 to 2, so its lower face lies exactly on the ground. That counts as
        // touching and puts the terrain first in the log; the crate starts above the zone and
        // falls in.
        var zone = Box(rt, "zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        var log = zone.Object.AddComponent<Recorder>();
        var crate = Box(rt, "crate", new Vector3(0, 3, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var rb = crate.Object.AddComponent<Rigidbody>();
        rt.RunFor(6.0, 0.02);
        // Sleep is checked first because a body that stops being simulated must not be taken for
        // one that left: the log has to end with its enter.
        Assert.True(rb.IsSleeping);
        Assert.Equal(["enter:Terrain", "enter:crate"], log.events);
    }

    [Fact]
    public void AStillTriggerSeesTheTerrainChangeUnderItAndItsOwnMovesAndEdits()
    {
        using var rt = NewRuntime();
        var terrain = Terrain(rt, 40f, (x, z) => 0f);
        // The zone spans y = 0.5 to 2.5, so it starts half a unit clear of the ground at 0.
        var zone = Box(rt, "zone", new Vector3(0, 1.5f, 0), new Vector3(2, 2, 2), trigger: true);
        var log = zone.Object.AddComponent<Recorder>();
        Step(rt, 3);
        Assert.Empty(log.events);

        // The ground rises under the box, then falls again: heights edited, then the range recalculated.
        var hf = terrain.heightField!;
        // Edits the height field in place. Neither the zone nor the terrain's transform moves, so
        // the changed heights alone must cause the overlap to be tested again. RecalculateRange
        // comes last, once all heights are in.
        void SetAll(float h)
        {
            for (var j = 0; j < hf.Rows; j++)
                for (var i = 0; i < hf.Columns; i++) hf[i, j] = h;
            hf.RecalculateRange();
        }
        SetAll(1f);
        Step(rt, 3);
        Assert.Equal(["enter:Terrain"], log.events);
        SetAll(0f);
        Step(rt, 3);
        Assert.Equal(["enter:Terrain", "exit:Terrain"], log.events);

        // The box grows down to the ground (a field edit, no move), then moves up and away.
        zone.size = new Vector3(2, 3.2f, 2);
        // The box now reaches down to 1.5 - 1.6 = -0.1, below the ground. The edit is given 80
        // steps to be noticed, while the move after it is given one.
        Step(rt, 80);
        Assert.Equal(["enter:Terrain", "exit:Terrain", "enter:Terrain"], log.events);
        zone.Transform.Position = new Vector3(0, 5f, 0);
        Step(rt);
        Assert.Equal(["enter:Terrain", "exit:Terrain", "enter:Terrain", "exit:Terrain"], log.events);
        zone.Transform.Position = new Vector3(0, 1.5f, 0);
        Step(rt);
        // The size is still 3.2, so at its old height the zone touches the ground again and a
        // fifth event is logged, where the first size left the log empty.
        Assert.Equal(5, log.events.Count);
    }
}
