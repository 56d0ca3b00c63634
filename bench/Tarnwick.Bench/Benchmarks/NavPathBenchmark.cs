/*
 * Measures NavMesh.CalculatePath over long routes on the forest from NavBakeBenchmark. Run bakes
 * the mesh once, draws all start and end pairs up front with RandomPoint, warms up on the last 500
 * pairs and then times the first 1,000 one by one. A single NavMeshPath is reused for every query,
 * so the bytes per query don't include a new result object each time.
 */
using System.Diagnostics;
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Bench;

/// <summary>Path queries between random walkable points 400–550 m apart on the bake benchmark's forest.</summary>
public sealed class NavPathBenchmark : IBenchmark
{
    public string Name => "navpath";

    public string Description => "navigation path queries 400-550 m long on the 600 m forest: median, p95, bytes per query";

    public void Run(TextWriter output)
    {
        var (ground, obstacles) = NavBakeBenchmark.Forest(1234);
        var mesh = NavMesh.Bake(ground, obstacles, new NavBakeSettings());
        var rng = new GameRandom(99);
        const int queries = 1000, warmUp = 500;
        // Indices 0 to 999 are the measured queries and 1000 to 1499 the warm-up ones.
        var pairs = new (Vector3 from, Vector3 to)[queries + warmUp];
        for (var i = 0; i < pairs.Length; i++)
        {
            while (true)
            {
                var a = RandomPoint(mesh, rng);
                var b = RandomPoint(mesh, rng);
                var d = Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));
                // The distance is horizontal and ignores height. Both ends must report the same
                // region, which keeps out pairs lying in separate areas of the mesh. The loop ends
                // only on a fitting pair, so the map needs walkable points at least 400 m apart
                // within one region.
                if (d < 400f || d > 550f || mesh.RegionAt(a) != mesh.RegionAt(b)) continue;
                pairs[i] = (a, b);
                break;
            }
        }

        // Warm-up on other pairs: the JIT's optimised code and the search's grown scratch.
        var path = new NavMeshPath();
        for (var i = queries; i < pairs.Length; i++) mesh.CalculatePath(pairs[i].from, pairs[i].to, path);
        // The pause gives background compilation time to finish, and the second round then runs
        // the optimised code before timing starts.
        Thread.Sleep(200);
        for (var i = queries; i < pairs.Length; i++) mesh.CalculatePath(pairs[i].from, pairs[i].to, path);

        var times = new double[queries];
        var complete = 0;
        double corners = 0, stretch = 0;
        // Read after the times array exists, so the array is not counted. The counter covers this
        // thread alone, the one that makes the queries.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < queries; i++)
        {
            var start = Stopwatch.GetTimestamp();
            mesh.CalculatePath(pairs[i].from, pairs[i].to, path);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            if (path.Status == NavMeshPathStatus.PathComplete) complete++;
            corners += path.CornerCount;
            // Path length over the straight 3D distance: 1.0 is a straight line, and 550 m walked
            // for 500 m apart gives 1.1. Incomplete paths are summed too, so read this next to the
            // complete count.
            stretch += path.Length / Vector3.Distance(pairs[i].from, pairs[i].to);
        }
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)queries;
        Array.Sort(times);
        // With 1,000 sorted times these are elements 500, 950 and 999.
        double median = times[queries / 2], p95 = times[(int)(queries * 0.95)], max = times[^1];
        output.WriteLine($"{queries} queries, 400-550 m apart, {mesh.Width} x {mesh.Depth} cells, heuristic weight {mesh.HeuristicWeight}");
        output.WriteLine($"median {median:F0} us, p95 {p95:F0} us, max {max:F0} us; {bytes:F1} bytes per query");
        output.WriteLine($"complete {complete}/{queries}, {corners / queries:F1} corners per path, path/straight length {stretch / queries:F3}");
        output.WriteLine(FormattableString.Invariant(
            $"navpath: queries={queries} median_us={median:F0} p95_us={p95:F0} max_us={max:F0} bytes_per_query={bytes:F1} complete={complete} stretch={stretch / queries:F3}"));
    }

    private static Vector3 RandomPoint(NavMesh mesh, GameRandom rng)
    {
        // Draws until a point is walkable, then returns it through Ground, since the draw itself
        // has height 0.
        while (true)
        {
            var p = new Vector3(rng.Range(-299f, 299f), 0, rng.Range(-299f, 299f));
            if (mesh.IsWalkable(p)) return mesh.Ground(p.X, p.Z);
        }
    }
}
