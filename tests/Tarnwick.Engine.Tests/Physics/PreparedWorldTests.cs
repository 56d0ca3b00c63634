using System.Numerics;
using static Tarnwick.Engine.Tests.PhysicsFixture;

namespace Tarnwick.Engine.Tests;

/// <summary>A physics world built ahead of its first body holds nothing and changes no flight.</summary>
public sealed class PreparedWorldTests
{
    private static List<Vector3> Throw(bool prepared)
    {
        using var rt = NewRuntime();
        Terrain(rt, 200f, (x, z) => 0.05f * x);
        for (var i = 0; i < 6; i++) Trunk(rt, "post" + i, new Vector3(-5 + i * 1.9f, 0, 6 + (i % 2) * 0.7f), 0.3f, 4f, layer: 0);
        var physics = rt.GetSystem<PhysicsWorld>();
        if (prepared) physics.PrepareDynamics();
        rt.Run(30, 0.02);
        // Waiting for a body, the engine mirrors nothing.
        Assert.False(physics.HasDynamics);
        Assert.Equal(0, physics.StaticMirrorCount);

        var ball = Sphere(rt, "ball", new Vector3(0, 2, 0), 0.2f);
        var rb = ball.Object.AddComponent<Rigidbody>();
        rb.Velocity = new Vector3(0.4f, 3, 9);
        var path = new List<Vector3>();
        for (var i = 0; i < 120; i++)
        {
            rt.Run(1, 0.02);
            path.Add(ball.Transform.Position);
        }
        return path;
    }

    [Fact]
    public void AThrowInAWorldBuiltAheadFliesExactlyAsInOneBuiltByTheThrow()
    {
        var fresh = Throw(prepared: false);
        var prepared = Throw(prepared: true);
        // The ball reached the posts, so it met mirrors made after the world.
        Assert.Contains(fresh, p => p.Z > 5.5f);
        Assert.Equal(fresh, prepared);
    }
}
