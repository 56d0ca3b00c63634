using System.Numerics;
using static Tarnwick.Engine.Tests.PhysicsFixture;

namespace Tarnwick.Engine.Tests;

/// <summary>
/// Colliders without a body reach the physics engine only where a body can meet them, follow
/// their transforms there, and the engine's world goes with the last body.
/// </summary>
public sealed class StaticMirrorTests
{
    [Fact]
    public void OnlyCollidersWithinABodysReachAreMirroredAndTheMirrorsGoWithTheLastBody()
    {
        using var rt = NewRuntime();
        Terrain(rt, 200f, (x, z) => 0f);
        for (var i = 0; i < 200; i++) Box(rt, "far" + i, new Vector3(-90 + (i % 20) * 4, 0.5f, 60 + (i / 20) * 3), Vector3.One);
        var floor = Box(rt, "floor", new Vector3(0, 1, 0), new Vector3(2, 0.2f, 2));
        var physics = rt.GetSystem<PhysicsWorld>();
        rt.Run(2, 0.02);
        Assert.False(physics.HasDynamics);

        var ball = Sphere(rt, "ball", new Vector3(0, 3, 0), 0.2f);
        var rb = ball.Object.AddComponent<Rigidbody>();
        rt.RunFor(2.0, 0.02);
        // It landed on the small box, and the boxes 60 m away never entered the engine.
        Assert.InRange(ball.Transform.Position.Y, 1.25f, 1.35f);
        Assert.InRange(physics.StaticMirrorCount, 1, 3);

        rb.Enabled = false;
        Assert.False(physics.HasDynamics);
        Assert.Equal(0, physics.StaticMirrorCount);
        Assert.Null(floor.body);

        // A new body builds it again, as it was.
        rb.Enabled = true;
        ball.Transform.Position = new Vector3(0, 3, 0);
        rt.RunFor(2.0, 0.02);
        Assert.True(physics.HasDynamics);
        Assert.InRange(ball.Transform.Position.Y, 1.25f, 1.35f);
    }

    [Fact]
    public void AMirroredColliderThatMovedAwayLeavesNoGhostAndIsMetWhereItNowStands()
    {
        using var rt = NewRuntime();
        Terrain(rt, 200f, (x, z) => 0f);
        var shelf = Box(rt, "shelf", new Vector3(0, 1, 0), new Vector3(2, 0.2f, 2));
        var rest = Sphere(rt, "rest", new Vector3(0, 1.3f, 0), 0.2f);
        var restBody = rest.Object.AddComponent<Rigidbody>();
        rt.RunFor(1.0, 0.02);
        Assert.InRange(rest.Transform.Position.Y, 1.25f, 1.35f);

        // Moved far off while a body is about: moved in small steps, as an animated bone would be.
        for (var i = 1; i <= 40; i++)
        {
            shelf.Transform.Position = new Vector3(i * 1.5f, 1, 0);
            rt.Run(1, 0.02);
        }
        // The resting ball fell through where the shelf was: no stale copy holds it up.
        rt.RunFor(1.0, 0.02);
        Assert.InRange(rest.Transform.Position.Y, 0.15f, 0.25f);

        // A ball dropped where the shelf stands now lands on it.
        var drop = Sphere(rt, "drop", new Vector3(60, 3, 0), 0.2f);
        drop.Object.AddComponent<Rigidbody>();
        rt.RunFor(2.0, 0.02);
        Assert.InRange(drop.Transform.Position.Y, 1.25f, 1.35f);
        Assert.NotNull(restBody);
    }
}

/// <summary>Far from the viewer, moved colliders that are neither triggers nor bodies follow every few steps; near ones at once.</summary>
public sealed class FarColliderTests
{
    [Fact]
    public void AFarColliderFollowsWithinFourStepsANearOneAndAFarTriggerAtOnce()
    {
        using var rt = NewRuntime();
        var eyes = new SceneObject(rt, "eyes");
        var physics = rt.GetSystem<PhysicsWorld>();
        physics.LodViewer = eyes.Transform;
        var near = Box(rt, "near", new Vector3(0, 0, 50), Vector3.One);
        var far = Box(rt, "far", new Vector3(0, 0, 300), Vector3.One);
        var farTrigger = Box(rt, "farTrigger", new Vector3(20, 0, 300), Vector3.One, trigger: true);
        rt.Run(5, 0.02);

        bool Hit(Vector3 at, bool triggers = false) => physics.CheckSphere(at, 0.2f, queryTriggers: triggers ? QueryTriggers.Collide : QueryTriggers.Ignore);
        var seenAfter = -1;
        for (var round = 0; round < 3; round++)
        {
            var dz = 3f * (round + 1);
            near.Transform.Position = new Vector3(0, 0, 50 + dz);
            far.Transform.Position = new Vector3(0, 0, 300 + dz);
            farTrigger.Transform.Position = new Vector3(20, 0, 300 + dz);
            Assert.True(Hit(new Vector3(0, 0, 50 + dz)));
            Assert.True(Hit(new Vector3(20, 0, 300 + dz), triggers: true));
            for (var step = 0; step <= 4; step++)
            {
                if (Hit(new Vector3(0, 0, 300 + dz)))
                {
                    seenAfter = Math.Max(seenAfter, step);
                    break;
                }
                Assert.True(step < 4, "the far box never followed");
                rt.Run(1, 0.02);
            }
        }
        Assert.InRange(seenAfter, 0, 4);
        // Asked for directly, its bounds are where it stands.
        far.Transform.Position = new Vector3(0, 0, 400);
        Assert.Equal(400f, far.Bounds.center.Z, 3);
    }
}
