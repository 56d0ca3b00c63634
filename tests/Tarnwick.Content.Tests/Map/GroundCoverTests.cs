/*
 * Grows the ground cover of the map of seed 3 and checks that its clumps rest on the terrain, keep
 * off the paths and carry neither colliders nor mesh renderers. Positions are read from the
 * cover's layers, and the path lines are also put to the placement rule directly.
 */
using Tarnwick.Content;
using Tarnwick.Engine;

namespace Tarnwick.Content.Tests.Map;

public sealed class GroundCoverTests
{
    [Fact]
    public void CoverGrowsOffThePathsAndIsNothingTheGameCanMeet()
    {
        var map = ForestMapGenerator.Generate(3);
        using var rt = new Runtime(new ManualClock(), seed: 1);
        // Nothing here asks for a route, so the navigation mesh is not baked.
        var root = ForestMapBuilder.Build(rt, map, bakeNavigation: false);
        var o = root.Transform.Find(GroundCoverModels.ObjectName)!.Object;
        var cover = o.GetComponent<GroundCover>()!;
        Assert.Equal(3, cover.layers.Count);

        // Drawing data only: no collider a ray, a sense or a trigger could meet, no renderer either.
        Assert.Empty(o.GetComponentsInChildren<Collider>(true));
        Assert.Empty(o.GetComponentsInChildren<MeshRenderer>(true));
        var halfPath = map.Settings.pathWidth * 0.5f;
        foreach (var layer in cover.layers)
        {
            Assert.True(layer.points.Length > 1000, $"{layer.mesh!.Name}: {layer.points.Length} clumps");
            // Points and scales are parallel arrays: entry i of both describes the same clump.
            Assert.Equal(layer.points.Length, layer.scales.Length);
            foreach (var p in layer.points)
            {
                Assert.True(map.DistanceToPath(p.X, p.Z) > halfPath, $"a clump stands on a path at ({p.X}, {p.Z})");
                Assert.Equal(map.Terrain.HeightAt(p.X, p.Z), p.Y, 3);
            }
        }
        // The paths themselves stay bare all along.
        foreach (var path in map.Paths)
            foreach (var c in path)
                Assert.False(GroundCoverModels.Allowed(map, c.X, c.Y));
    }
}
