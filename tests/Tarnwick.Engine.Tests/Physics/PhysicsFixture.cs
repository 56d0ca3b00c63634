/*
 * Builds the runtimes and colliders that the physics tests put in their scenes. Each placing
 * helper creates a SceneObject in the given runtime, adds one collider, sets its shape and returns
 * the collider, through which a test reaches the Transform and the object.
 */
using System.Numerics;

namespace Tarnwick.Engine.Tests;

/// <summary>Small scenes for the physics tests: a manual-clock runtime and helpers to place colliders.</summary>
internal static class PhysicsFixture
{
    /// <summary>
    /// The seed is fixed so that runs repeat. The caller disposes the runtime.
    /// </summary>
    public static Runtime NewRuntime() => new(new ManualClock(), seed: 7);

    /// <summary>A height field of <paramref name="size"/> metres with 1 m cells, heights from <paramref name="height"/>(x, z).</summary>
    public static TerrainCollider Terrain(Runtime rt, float size, Func<float, float, float> height, Vector3? origin = null, float cell = 1f)
    {
        // One more sample than cells, so both edges have a height: 80 m in 1 m cells takes 81
        // samples.
        var n = (int)(size / cell) + 1;
        // By default the field is centred on x = z = 0, so a size of 80 spans -40 to 40.
        var o = origin ?? new Vector3(-size / 2f, 0f, -size / 2f);
        var hf = new HeightField(n, n, cell, o);
        for (var j = 0; j < n; j++)
            for (var i = 0; i < n; i++)
                hf[i, j] = height(o.X + i * cell, o.Z + j * cell);
        // Runs after the last height is written, so that it sees them all.
        hf.RecalculateRange();
        var go = new SceneObject(rt, "Terrain") { Layer = LayerMask.Terrain };
        var t = go.AddComponent<TerrainCollider>();
        t.heightField = hf;
        return t;
    }

    public static BoxCollider Box(Runtime rt, string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var go = new SceneObject(rt, name) { Layer = layer };
        go.Transform.Position = position;
        var b = go.AddComponent<BoxCollider>();
        b.size = size;
        b.IsTrigger = trigger;
        return b;
    }

    public static SphereCollider Sphere(Runtime rt, string name, Vector3 position, float radius, int layer = 0, bool trigger = false)
    {
        var go = new SceneObject(rt, name) { Layer = layer };
        go.Transform.Position = position;
        var s = go.AddComponent<SphereCollider>();
        s.radius = radius;
        s.IsTrigger = trigger;
        return s;
    }

    /// <summary>
    /// Takes the foot, not the middle: the centre is raised by half the height, so foot y 0 and
    /// height 8 span y 0 to 8, round ends included.
    /// </summary>
    public static CapsuleCollider Trunk(Runtime rt, string name, Vector3 foot, float radius = 0.3f, float height = 6f, int layer = LayerMask.CastShadows)
    {
        var go = new SceneObject(rt, name) { Layer = layer, Tag = "Tree" };
        go.Transform.Position = foot;
        var c = go.AddComponent<CapsuleCollider>();
        c.radius = radius;
        c.height = height;
        c.center = new Vector3(0f, height / 2f, 0f);
        return c;
    }

    /// <summary>
    /// Compares the length of the difference, not each component; a distance equal to the tolerance
    /// passes.
    /// </summary>
    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual} (tolerance {tolerance})");
    }
}
