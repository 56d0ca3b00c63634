/*
 * Times three stages for seeds 1 to 5: generating a map, building it into a new runtime, and
 * baking navigation from the same map. Each stage's times go into its own list, printed per seed
 * and then as medians.
 */
using System.Diagnostics;
using Tarnwick.Content;
using Tarnwick.Engine;

namespace Tarnwick.Bench;

/// <summary>How long the forest takes to generate, to build into objects and to bake for navigation.</summary>
public sealed class MapGenerationBenchmark : IBenchmark
{
    public string Name => "mapgen";

    public string Description => "Forest map generation, object building and navigation bake (median of 5 seeds)";

    public void Run(TextWriter output)
    {
        ForestMapGenerator.Generate(0); // warm-up
        var gen = new List<double>(); var build = new List<double>(); var bake = new List<double>();
        var trees = 0;
        for (var seed = 1; seed <= 5; seed++)
        {
            var sw = Stopwatch.StartNew();
            var map = ForestMapGenerator.Generate(seed);
            gen.Add(sw.Elapsed.TotalMilliseconds);
            trees = map.Trees.Count;
            using var rt = new Runtime(new ManualClock(), seed);
            sw.Restart();
            // The bake is switched off here so that its cost falls only into the separate timing
            // below.
            ForestMapBuilder.Build(rt, map, bakeNavigation: false);
            build.Add(sw.Elapsed.TotalMilliseconds);
            sw.Restart();
            ForestMapBuilder.BakeNavMesh(map);
            bake.Add(sw.Elapsed.TotalMilliseconds);
            output.WriteLine($"seed {seed}: generate {gen[^1]:0} ms, build {build[^1]:0} ms, bake {bake[^1]:0} ms, {trees} trees");
        }
        // Sorts the list in place, so it must run after the per-seed lines have read their latest
        // entries; of five values it takes index 2, the third smallest.
        static double Median(List<double> v) { v.Sort(); return v[v.Count / 2]; }
        output.WriteLine($"mapgen: generate_ms={Median(gen):0} build_ms={Median(build):0} bake_ms={Median(bake):0} trees={trees}");
    }
}
