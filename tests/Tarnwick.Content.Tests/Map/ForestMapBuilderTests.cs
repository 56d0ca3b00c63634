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
        for (var k = 0; k < travel.ChildCount; k++) Assert.Equal(map.TravelPoints[k], travel.GetChild(k).Position);
        Assert.Equal(map.RunAwayBoxes.Count, help.Transform.Find("Boxes")!.ChildCount);

        var trees = root.Transform.Find("Trees")!;
        Assert.Equal(map.Trees.Count, trees.ChildCount);
        Assert.All(trees.Children, t =>
        {
            Assert.Equal("Tree", t.Object.Tag);
            Assert.Equal(LayerMask.CastShadows, t.Object.Layer);
            var r = t.Object.GetComponent<MeshRenderer>()!;
            Assert.True(r.mesh!.TriangleCount <= 100 && r.lowDetailMesh!.TriangleCount <= 20 && r.lodDistance > 0);
        });

        var terrain = root.Transform.Find("Terrain")!;
        Assert.Equal(LayerMask.Terrain, terrain.Object.Layer);
        Assert.Equal(TerrainMeshBuilder.ChunkCount(map.Terrain), terrain.ChildCount);
        foreach (var chunk in terrain.Children)
        {
            Assert.Equal(LayerMask.Terrain, chunk.Object.Layer);
            var m = chunk.Object.GetComponent<MeshRenderer>()!.mesh!;
            for (var i = 0; i < m.VertexCount; i += 37)
            {
                Assert.Equal(map.Terrain.HeightAt(m.Positions[i].X, m.Positions[i].Z), m.Positions[i].Y, 3);
                Assert.InRange(m.Normals[i].Length(), 0.999f, 1.001f);
            }
            for (var i = 0; i < m.Indices.Length; i += 3)
            {
                var a = m.Positions[m.Indices[i]];
                Assert.True(Vector3.Cross(m.Positions[m.Indices[i + 1]] - a, m.Positions[m.Indices[i + 2]] - a).Y > 0, "terrain triangle faces down");
            }
        }

        var nav = rt.GetSystem<NavigationSystem>().NavMesh;
        Assert.NotNull(nav);
        Assert.True(nav!.IsWalkable(map.PlayerStart), "the player's start is not walkable");
        var walkable = map.TravelPoints.Count(p => nav.SamplePosition(p, out _, 2f));
        Assert.True(walkable >= map.TravelPoints.Count * 0.95, $"{walkable} of {map.TravelPoints.Count} travel points reachable on the mesh");
        var path = new NavMeshPath();
        Assert.True(nav.CalculatePath(map.PlayerStart, map.TravelPoints[map.TravelPoints.Count / 2], path));
    }
}
