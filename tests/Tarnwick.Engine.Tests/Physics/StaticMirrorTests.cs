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

/// <summary>Engine bodies and shapes are parked and used again, and a simulation with them is exactly one with new ones.</summary>
public sealed class EngineReuseTests
{
    /// <summary>
    /// Rounds of two balls thrown at a row of posts. The first is taken away and thrown again
    /// while the second lies among the posts, so its kept shape meets mirrors made after it; at
    /// the end of a round every body goes. Each round the posts grow a little, as an animated
    /// capsule's length wanders, so their kept shapes no longer have the posts' measures.
    /// </summary>
    private static (List<Vector3> path, int bodies, int shapes, int laterShapes) Throw(bool reuse)
    {
        using var rt = NewRuntime();
        Terrain(rt, 200f, (x, z) => 0.05f * x);
        var posts = new List<CapsuleCollider>();
        for (var i = 0; i < 8; i++) posts.Add(Trunk(rt, "post" + i, new Vector3(-6 + i * 1.7f, 0, 6 + (i % 3) * 0.6f), 0.3f, 4f, layer: 0));
        Box(rt, "rock", new Vector3(2, 0.5f, 3), new Vector3(1.2f, 1f, 0.8f));
        var physics = rt.GetSystem<PhysicsWorld>();
        var dynamics = physics.Dynamics;
        dynamics.Reuse = reuse;
        var path = new List<Vector3>();
        var a = Sphere(rt, "a", new Vector3(0, 2, 0), 0.2f);
        var b = Sphere(rt, "b", new Vector3(1, 2, 0), 0.15f);
        var ra = a.Object.AddComponent<Rigidbody>();
        var rbB = b.Object.AddComponent<Rigidbody>();
        rbB.Enabled = false;
        void Fly(int steps)
        {
            for (var i = 0; i < steps; i++)
            {
                rt.Run(1, 0.02);
                path.Add(a.Transform.Position);
                path.Add(b.Transform.Position);
            }
        }
        var firstRoundShapes = 0;
        for (var round = 0; round < 3; round++)
        {
            foreach (var post in posts) post.height = 4f + round * 0.001f;
            a.Transform.Position = new Vector3(-1 + round, 2, 0);
            ra.Velocity = new Vector3(0.6f * round - 0.5f, 3, 9);
            Fly(40);
            b.Transform.Position = new Vector3(1 - round, 2, 0);
            rbB.Enabled = true;
            rbB.Velocity = new Vector3(-0.4f * round, 2, 8);
            Fly(60);
            ra.Enabled = false;
            Fly(5);
            ra.Enabled = true;
            a.Transform.Position = new Vector3(round - 2, 2, 0);
            ra.Velocity = new Vector3(0.3f * round, 2.5f, 10);
            Fly(80);
            ra.Enabled = false;
            rbB.Enabled = false;
            Assert.Equal(0, physics.StaticMirrorCount);
            ra.Enabled = true;
            if (round == 0) firstRoundShapes = dynamics.ShapesMade;
        }
        return (path, dynamics.BodiesMade, dynamics.ShapesMade, dynamics.ShapesMade - firstRoundShapes);
    }

    [Fact]
    public void ThrowsWithParkedBodiesAndKeptShapesFlyExactlyAsWithNewOnes()
    {
        var fresh = Throw(reuse: false);
        var reused = Throw(reuse: true);
        // The balls reached the posts, so contacts with kept shapes were solved.
        Assert.Contains(fresh.path, p => p.Z > 5.5f);
        Assert.Equal(fresh.path.Count, reused.path.Count);
        for (var i = 0; i < fresh.path.Count; i++)
            Assert.True(fresh.path[i] == reused.path[i], $"step {i}: {fresh.path[i]} vs {reused.path[i]}");
        Assert.True(reused.bodies < fresh.bodies, $"bodies made {reused.bodies} vs {fresh.bodies}");
        Assert.True(reused.shapes < fresh.shapes, $"shapes made {reused.shapes} vs {fresh.shapes}");
        // The grown posts took their kept shapes, given the new measures.
        Assert.True(fresh.laterShapes > 0, "the later rounds made new shapes without reuse");
        Assert.Equal(0, reused.laterShapes);
    }
}
