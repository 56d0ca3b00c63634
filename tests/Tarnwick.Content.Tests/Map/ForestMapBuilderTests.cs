/*
 * Builds the map of seed 3 into a fresh runtime and holds the scene against the map's own lists,
 * so the expected counts and positions come from the generator. One test walks from the named
 * objects, layers and meshes to ray casts against the ground and a trunk, and ends with the baked
 * navigation mesh. The later steps reuse the map, the root and the help object found at the start.
 */
using System.Numerics;
using Tarnwick.Content;
using Tarnwick.Engine;

namespace Tarnwick.Content.Tests.Map;

public sealed class ForestMapBuilderTests
{
    [Fact]
    public void BuiltForestHasTheNamedObjectsLayersAndAWalkableNavMesh()
    {
        var map = ForestMapGenerator.Generate(3);
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var root = ForestMapBuilder.Build(rt, map);

        var help = rt.Find("NavigationHelp");
        Assert.NotNull(help);
        var travel = help!.Transform.Find("TravelPoints")!;
        Assert.Equal(map.TravelPoints.Count, travel.ChildCount);
        // Order counts as well as place: child k must stand exactly on travel point k of the map.
        for (var k = 0; k < travel.ChildCount; k++) Assert.Equal(map.TravelPoints[k], travel.GetChild(k).Position);
        Assert.Equal(map.RunAwayBoxes.Count, help.Transform.Find("Boxes")!.ChildCount);

        var sample = root.Transform.Find("t4sample")!;
        Assert.Equal(["J1", "J2", "J3"], sample.Children.Select(c => c.Name));
        Assert.True(sample.Children.All(c => c.LocalPosition.Y > 2f), "landing spots stand up the trunk");

        var trees = root.Transform.Find("Trees")!;
        Assert.Equal(map.Trees.Count, trees.ChildCount);
        Assert.All(trees.Children, t =>
        {
            Assert.Equal("Tree", t.Object.Tag);
            Assert.Equal(LayerMask.CastShadows, t.Object.Layer);
            var r = t.Object.GetComponent<MeshRenderer>()!;
            Assert.True(r.mesh!.TriangleCount <= 100 && r.lowDetailMesh!.TriangleCount <= 20 && r.lodDistance > 0);
        });

        var terrain = root.Transform.Find("Terrain")!.Object;
        Assert.Equal(LayerMask.Terrain, terrain.Layer);
        var ground = terrain.GetComponent<TerrainRenderer>()!;
        Assert.Same(map.Terrain, ground.heightField);
        Assert.Equal(map.Terrain.Heights.Length, ground.sampleColors!.Length);
        Assert.Same(map.Terrain, terrain.GetComponent<TerrainCollider>()!.heightField);
        // The ground answers a ray cast on the terrain layer where the height field says.
        var probe = map.TravelPoints[0];
        // The ray starts 50 above the point and is 100 long, so it would still find ground up to
        // 50 too low. The layer is an index, hence the shift into a mask.
        Assert.True(Physics.Raycast(probe + new Vector3(0, 50, 0), -Vector3.UnitY, out var hit, 100f, 1 << LayerMask.Terrain));
        Assert.Equal(probe.Y, hit.Point.Y, 2);
        // Trunks block: a ray along the ground towards a tree stops at its bark.
        var tree = map.Trees[10];
        var from = tree.Position + new Vector3(-5, 1, 0);
        Assert.True(Physics.Raycast(from, Vector3.UnitX, out var bark, 10f, 1 << LayerMask.CastShadows));
        // The ray starts 5 before the trunk's axis, so the bark lies about 5 minus the radius
        // away. With a radius of 0.3 the range is 4.1 to 5.
        Assert.InRange(bark.Distance, 5 - tree.Radius - 0.6f, 5f);
        var boxes = help.Transform.Find("Boxes")!.Object.GetComponentsInChildren<BoxCollider>();
        Assert.Equal(map.RunAwayBoxes.Count, boxes.Length);
        Assert.All(boxes, b => Assert.True(b.IsTrigger && !b.Enabled));
        Assert.Equal(map.RunAwayBoxes[0].Size.X, boxes[0].Bounds.Size.X, 2);

        var nav = rt.GetSystem<NavigationSystem>().NavMesh;
        Assert.NotNull(nav);
        Assert.True(nav!.IsWalkable(map.PlayerStart), "the player's start is not walkable");
        // A point counts when the mesh is found within 2 of it. One in twenty may miss: of 60
        // points, 57 are enough.
        var walkable = map.TravelPoints.Count(p => nav.SamplePosition(p, out _, 2f));
        Assert.True(walkable >= map.TravelPoints.Count * 0.95, $"{walkable} of {map.TravelPoints.Count} travel points reachable on the mesh");
        // One connected forest: the travel and spawn points lie in the region of the player's start.
        var home = nav.RegionAt(map.PlayerStart);
        // Ruled out before the count below, because a home region of 0 would let places without a
        // proper region match it.
        Assert.NotEqual(0, home);
        // The region is asked for at the sampled position, which lies on the mesh, and not at the
        // raw point.
        var connected = map.TravelPoints.Concat(map.SpawnPoints).Count(p => nav.SamplePosition(p, out var h, 2f) && nav.RegionAt(h.Position) == home);
        Assert.True(connected >= (map.TravelPoints.Count + map.SpawnPoints.Count) * 0.95, $"{connected} places connected to the camp");
        var path = new NavMeshPath();
        Assert.True(nav.CalculatePath(map.PlayerStart, map.TravelPoints[map.TravelPoints.Count / 2], path));
    }
}
