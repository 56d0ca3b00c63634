/*
 * Checks what baking turns into walkable ground. The first test bakes a ramp map directly from
 * listed obstacles; the scene tests build objects in a runtime and let the navigation system
 * gather surfaces, obstacle markers and static colliders itself. Probes are placed just inside and
 * just outside each shape after it has grown by the agent's radius of 0.5 m, so a wrong size, turn
 * or filter changes an answer.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Engine.Tests.Navigation;

public sealed class NavMeshBakeTests
{
    /// <summary>
    /// Baked once and shared by the rows below, which just query it. The box's numbers are half
    /// lengths: turned by 45 degrees its long axis runs along (0.7, -0.7), so (42, 38), 2.8 m out,
    /// is within its 3 m, while (42, 42) is 2.8 m to the side, where 0.5 m plus the agent's radius
    /// reaches 1 m.
    /// </summary>
    private static readonly NavMesh Mesh = NavMesh.Bake(NavTestMaps.Ramp(),
    [
        NavObstacle.Circle(20, 20, 0.5f),
        NavObstacle.Box(40, 40, 3f, 0.5f, 45f),
    ], NavTestMaps.Settings());

    /// <summary>
    /// The probes pass a height of 0 even on the plateau, so the answer must depend on x and z
    /// alone. At the trunk, (20.6, 20.1) is 0.61 m from the centre, between the 0.5 m radius and
    /// the grown 1 m.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, true)]     // open flat ground
    [InlineData(75f, 50f, false)]    // the 60 degree ramp
    [InlineData(69.8f, 50f, false)]  // flat, but within an agent radius of the ramp's foot
    [InlineData(69.2f, 50f, true)]   // flat and clear of it
    [InlineData(90f, 50f, true)]     // the plateau above it
    [InlineData(20f, 20f, false)]    // trunk centre
    [InlineData(20.6f, 20.1f, false)] // outside the trunk, inside its radius grown by the agent's
    [InlineData(21.3f, 20.1f, true)]  // beyond the grown radius
    [InlineData(42f, 38f, false)]    // along the turned box's long side
    [InlineData(42f, 42f, true)]     // beside it: an unturned box would not differ here, a wrong turn would
    [InlineData(38f, 42f, false)]    // the other end of the long side
    [InlineData(0.2f, 50f, false)]   // within an agent radius of the map's edge
    public void BakeKeepsWalkableSlopesAndDropsGrownObstacles(float x, float z, bool walkable) =>
        Assert.Equal(walkable, Mesh.IsWalkable(new Vector3(x, 0, z)));

    [Fact]
    public void SceneBakeGathersSurfaceAndObstacleMarkers()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        new SceneObject(rt, "Ground").AddComponent<NavMeshSurface>().heightField = NavTestMaps.Hills();
        var rock = new SceneObject(rt, "Rock");
        rock.Transform.Position = new Vector3(30, 0, 30);
        rock.Transform.Rotation = QuaternionMath.Euler(0, 90, 0);
        rock.Transform.LocalScale = new Vector3(2, 1, 1);
        var marker = rock.AddComponent<NavMeshObstacle>();
        marker.shape = NavObstacleShape.Box;
        marker.size = new Vector3(4, 1, 1); // 8 m × 1 m after scaling, turned to run north-south
        var tree = new SceneObject(rt, "Tree");
        tree.Transform.Position = new Vector3(60, 0, 60);
        tree.AddComponent<NavMeshObstacle>().radius = 0.4f;

        var mesh = rt.GetSystem<NavigationSystem>().BakeScene(NavTestMaps.Settings());

        Assert.NotNull(mesh);
        Assert.Same(mesh, rt.GetSystem<NavigationSystem>().NavMesh);
        // The turned rock reaches 4 m north, 4.5 m when grown, so 3.5 m north is blocked. The same
        // 3.5 m to the east is free, as the rock reaches 1 m there. Ignoring either the scale or
        // the rotation would fail one of the two.
        Assert.False(mesh.IsWalkable(new Vector3(30, 0, 33.5f)));
        Assert.True(mesh.IsWalkable(new Vector3(33.5f, 0, 30)));
        // 0.58 m from the tree's centre: outside its 0.4 m radius, inside the grown 0.9 m.
        Assert.False(mesh.IsWalkable(new Vector3(60.5f, 0, 60.3f)));
        Assert.True(mesh.IsWalkable(new Vector3(62, 0, 62)));
    }

    [Fact]
    public void SceneBakeTakesStaticCollidersOnTheTerrainColliderAndSkipsTheRest()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var hills = NavTestMaps.Hills();
        var ground = new SceneObject(rt, "Terrain") { Layer = LayerMask.Terrain };
        ground.AddComponent<TerrainCollider>().heightField = hills;
        // Stands an object on the hills, with an optional lift, so that its height above the
        // ground is known wherever it is placed.
        SceneObject At(string name, float x, float z, float lift = 0f)
        {
            var o = new SceneObject(rt, name);
            o.Transform.Position = new Vector3(x, hills.HeightAt(x, z) + lift, z);
            return o;
        }
        var trunk = At("Trunk", 20, 20).AddComponent<CapsuleCollider>();
        trunk.radius = 0.4f;
        trunk.height = 8f;
        // Half the height, so the capsule's foot rests on the ground and not 4 m below it.
        trunk.center = new Vector3(0, 4, 0);
        // Lifted by its own radius, so the log lies on the ground.
        var log = At("Log", 40, 20, 0.3f);
        log.Transform.Rotation = QuaternionMath.Euler(0, 90, 0);
        var logShape = log.AddComponent<CapsuleCollider>();
        logShape.radius = 0.3f;
        logShape.height = 6f;
        logShape.direction = 2;                // lying along its z, turned to run east-west
        var crate = At("Crate", 60, 20).AddComponent<BoxCollider>();
        crate.size = new Vector3(2, 2, 2);
        // Its underside is 4 m up, leaving room to walk beneath.
        At("Branch", 20, 40, 5f).AddComponent<SphereCollider>().radius = 1f;                 // overhead
        var volume = At("Volume", 40, 40).AddComponent<BoxCollider>();
        volume.size = new Vector3(6, 6, 6);
        // A trigger does not block movement, so it must not cut a hole in the mesh.
        volume.IsTrigger = true;
        var creature = At("Creature", 60, 40);
        // Things that move by themselves are left out: this one for its agent, the flare below for
        // its rigidbody. Baked in, they would leave holes where they happened to stand.
        creature.AddComponent<NavMeshAgent>();
        creature.AddComponent<CapsuleCollider>();
        var flare = At("Flare", 80, 40);
        flare.AddComponent<SphereCollider>().radius = 1f;
        flare.AddComponent<Rigidbody>();
        var hidden = At("Hidden", 80, 20).AddComponent<BoxCollider>();
        hidden.size = new Vector3(4, 4, 4);
        // Solid and static like the crate, so the layer is what keeps it out.
        hidden.Object.Layer = LayerMask.IgnoreRaycast;

        var mesh = rt.GetSystem<NavigationSystem>().BakeScene(NavTestMaps.Settings())!;

        Assert.False(mesh.IsWalkable(new Vector3(20.6f, 0, 20.1f)));   // trunk 0.4 m + agent 0.5 m
        Assert.True(mesh.IsWalkable(new Vector3(21.3f, 0, 20.1f)));
        Assert.False(mesh.IsWalkable(new Vector3(42.5f, 0, 20.1f)));   // along the log
        Assert.True(mesh.IsWalkable(new Vector3(40.1f, 0, 21.6f)));    // beside it
        // The z here is 21.3. The point is 0.3 m beyond the crate's corner on both axes, or 0.42 m
        // away, which is within the agent's radius.
        Assert.False(mesh.IsWalkable(new Vector3(61.3f, 0, 61.3f - 40f)));
        // These are the places of the branch, volume, creature, flare and hidden box, in that
        // order; a new object to be skipped needs its place added here.
        foreach (var (x, z) in new[] { (20f, 40f), (40f, 40f), (60f, 40f), (80f, 40f), (80f, 20f) })
            Assert.True(mesh.IsWalkable(new Vector3(x + 0.1f, 0, z + 0.1f)), $"({x}, {z}) should not be an obstacle");
    }

    [Fact]
    public void SceneWithoutSurfaceBakesNothingAndSaysWhy()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var lines = new List<LogLine>();
        // The sink must be attached before the bake, or the warning would go unseen.
        rt.Log.AddSink(new ListSink(lines));
        Assert.Null(rt.GetSystem<NavigationSystem>().BakeScene(new NavBakeSettings()));
        Assert.Contains(lines, l => l.Level == LogLevel.Warning && l.Text.Contains("No navigation surface"));
    }

    [Fact]
    public void BadSettingsAreRejectedWithTheirName()
    {
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() =>
            NavMesh.Bake(NavTestMaps.Hills(), [], new NavBakeSettings { cellSize = 0f }));
        // The exception names the setting, not the settings argument, so a caller can tell which
        // value to correct.
        Assert.Equal("cellSize", ex.ParamName);
    }

    private sealed class ListSink(List<LogLine> lines) : ILogSink
    {
        /// <summary>
        /// Keeps the level beside the text, and adds to the caller's own list so the test can read
        /// it directly.
        /// </summary>
        public void Write(LogLevel level, string text) => lines.Add(new LogLine(level, text));
    }
}
