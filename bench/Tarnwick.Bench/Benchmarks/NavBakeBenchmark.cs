/*
 * Measures how long NavMesh.Bake takes on a synthetic forest, how much it allocates and how much
 * the finished mesh keeps. Forest builds the ground and the obstacle list from a seed, and Run
 * bakes that one input once unmeasured and then seven times under the clock. NavPathBenchmark
 * calls Forest as well, so a change to the map shifts the figures of both benchmarks.
 */
using System.Diagnostics;
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Bench;

/// <summary>Bakes a 600 m forest with 3,000 trunks and 50 boxes: time and memory.</summary>
public sealed class NavBakeBenchmark : IBenchmark
{
    public string Name => "navbake";

    public string Description => "navigation bake of a 600 m forest (3,000 trunks, 50 boxes): time, memory";

    /// <summary>
    /// The benchmark forest: rolling hills with a few steep knolls on 1 m samples, trunks of
    /// 0.15–0.45 m radius and boxes of 2–8 m, turned at random.
    /// </summary>
    public static (HeightField ground, List<NavObstacle> obstacles) Forest(int seed)
    {
        // A single generator feeds knolls, trunks and boxes in turn, so adding, removing or
        // reordering a draw changes everything drawn after it.
        var rng = new GameRandom(seed);
        const int samples = 601;
        var hf = new HeightField(samples, samples, 1f, new Vector3(-300, 0, -300));
        // Knoll centres are in sample units from 0 to 600; with the origin at -300 and 1 m cells,
        // sample 300 is world 0.
        var knolls = new (float x, float z, float r, float h)[12];
        for (var k = 0; k < knolls.Length; k++)
            knolls[k] = (rng.Range(0f, 600f), rng.Range(0f, 600f), rng.Range(10f, 25f), rng.Range(8f, 20f));
        for (var j = 0; j < samples; j++)
        {
            for (var i = 0; i < samples; i++)
            {
                var h = 6f * MathF.Sin(i / 47f) * MathF.Cos(j / 61f) + 2f * MathF.Sin((i + 2 * j) / 19f);
                foreach (var (x, z, r, kh) in knolls)
                {
                    // Squared distance over squared radius runs from 0 at the centre to 1 at the
                    // rim. Squaring (1 - d2) flattens the edge so a knoll joins the hills without
                    // a crease: at half the radius d2 is 0.25 and the knoll adds 0.5625 of its
                    // height.
                    var d2 = ((i - x) * (i - x) + (j - z) * (j - z)) / (r * r);
                    if (d2 < 1f) h += kh * (1f - d2) * (1f - d2);
                }
                hf[i, j] = h;
            }
        }
        // Runs after the last height is written, so the range covers the finished ground.
        hf.RecalculateRange();

        var obstacles = new List<NavObstacle>(3050);
        for (var t = 0; t < 3000; t++)
            obstacles.Add(NavObstacle.Circle(rng.Range(-298f, 298f), rng.Range(-298f, 298f), rng.Range(0.15f, 0.45f)));
        for (var b = 0; b < 50; b++)
            obstacles.Add(NavObstacle.Box(rng.Range(-290f, 290f), rng.Range(-290f, 290f), rng.Range(1f, 4f), rng.Range(1f, 4f), rng.Range(0f, 360f)));
        return (hf, obstacles);
    }

    public void Run(TextWriter output)
    {
        var (ground, obstacles) = Forest(1234);
        var settings = new NavBakeSettings();
        NavMesh.Bake(ground, obstacles, settings); // warm-up: JIT and thread pool

        const int runs = 7;
        var times = new double[runs];
        long allocated = 0;
        NavMesh? mesh = null;
        for (var r = 0; r < runs; r++)
        {
            // Clears the previous bake's garbage first, so that its collection is less likely to
            // fall inside the timed span.
            GC.Collect();
            // Counts the whole process, because the bake also works on thread pool threads that a
            // per-thread counter would miss.
            var before = GC.GetTotalAllocatedBytes(precise: true);
            var start = Stopwatch.GetTimestamp();
            mesh = NavMesh.Bake(ground, obstacles, settings);
            times[r] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // Each run overwrites this, so the reported allocation is that of the last bake.
            allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        }
        Array.Sort(times);
        // The cast comes before the multiplication, so the product is computed in 64 bits.
        var cells = (long)mesh!.Width * mesh.Depth;
        output.WriteLine($"map 600 m x 600 m, {obstacles.Count} obstacles, {mesh.Width} x {mesh.Depth} cells of {settings.cellSize} m, agent radius {settings.agentRadius} m");
        output.WriteLine($"walkable {100.0 * mesh.WalkableCellCount / cells:F1}% in {mesh.RegionCount} areas");
        output.WriteLine($"bake median {times[runs / 2]:F1} ms, min {times[0]:F1} ms, max {times[^1]:F1} ms over {runs} runs");
        output.WriteLine($"allocated per bake {allocated / 1048576.0:F1} MB, kept by the mesh {mesh.MemoryBytes / 1048576.0:F1} MB");
        // The invariant culture keeps a decimal point in this key=value line whatever the
        // machine's locale.
        output.WriteLine(FormattableString.Invariant(
            $"navbake: bake_ms={times[runs / 2]:F1} min_ms={times[0]:F1} alloc_mb={allocated / 1048576.0:F1} mesh_mb={mesh.MemoryBytes / 1048576.0:F1} cells={cells} walkable_pct={100.0 * mesh.WalkableCellCount / cells:F1} regions={mesh.RegionCount}"));
    }
}
