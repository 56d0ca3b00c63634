/*
 * Checks jump point search against plain search on one baked mesh. A single seeded generator
 * scatters the obstacles and then picks the query points, so adding or removing a draw shifts the
 * queries that follow. Both searches run between the same two cells, and their costs are compared,
 * not their paths.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Engine.Tests.Navigation;

public sealed class NavPathSearchTests
{
    [Fact]
    public void JumpPointSearchFindsTheShortestCellPathsOfPlainSearch()
    {
        // A cluttered field: trunks of mixed sizes and turned boxes, so many queries turn many times.
        var rng = new GameRandom(7);
        var obstacles = new List<NavObstacle>();
        for (var i = 0; i < 120; i++) obstacles.Add(NavObstacle.Circle(rng.Range(0f, 100f), rng.Range(0f, 100f), rng.Range(0.2f, 2f)));
        for (var i = 0; i < 15; i++) obstacles.Add(NavObstacle.Box(rng.Range(0f, 100f), rng.Range(0f, 100f), rng.Range(0.5f, 8f), rng.Range(0.5f, 2f), rng.Range(0f, 180f)));
        var mesh = NavMesh.Bake(NavTestMaps.Hills(), obstacles, NavTestMaps.Settings());
        var search = mesh.CreateSearch();
        search.HeuristicWeight = 1f; // both exact, so both must find the same shortest cost

        var compared = 0;
        for (var q = 0; q < 200; q++)
        {
            var a = new Vector3(rng.Range(1f, 99f), 0, rng.Range(1f, 99f));
            var b = new Vector3(rng.Range(1f, 99f), 0, rng.Range(1f, 99f));
            // Region 0 or two different regions would leave the pair without a path, and RunPlain
            // is asserted to find one.
            if (mesh.RegionAt(a) == 0 || mesh.RegionAt(a) != mesh.RegionAt(b)) continue;
            int from = mesh.CellIndex(a), to = mesh.CellIndex(b);
            Assert.True(search.RunPlain(from, to));
            // Copied now because Run below overwrites Cost.
            var best = search.Cost;
            Assert.True(search.Run(from, to));
            Assert.InRange(search.Cost, best - 0.01f, best + 0.01f);
            compared++;
        }
        // Guards against an empty pass if most pairs were skipped.
        Assert.True(compared > 100);
    }
}
