/*
 * Measures Physics.Raycast with 100 m rays in a generated forest, once against all layers and once
 * against the terrain alone. BuildForest makes the world and is shared with PhysicsBenchmark, so
 * changing it alters both results. Run prepares 4,096 origins and directions in advance and passes
 * the same arrays to Measure for each mask, which leaves the mask as the only difference between
 * the two figures.
 */
using System.Diagnostics;
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Bench;

/// <summary>
/// 100 m rays from random points of a 600 m forest (height field, 3,000 trunks, 50 boxes),
/// against all layers and against the terrain layer alone: median time per ray and bytes
/// allocated per query once warmed up.
/// </summary>
public sealed class RaycastBenchmark : IBenchmark
{
    public string Name => "raycast";

    public string Description => "100 m rays in a 600 m forest of 3,000 trunks: median time per ray";

    /// <summary>The forest both physics benchmarks use.</summary>
    internal static Runtime BuildForest(out HeightField field, int seed = 11)
    {
        // The caller owns the returned runtime and has to dispose it; both callers do so with a
        // using declaration.
        var rt = new Runtime(new ManualClock(), seed);
        // 301 samples at 2 m span 600 m, from -300 to 300.
        const int n = 301;
        const float cell = 2f;
        var hf = new HeightField(n, n, cell, new Vector3(-300f, 0f, -300f));
        for (var j = 0; j < n; j++)
            for (var i = 0; i < n; i++)
                hf[i, j] = 6f * MathF.Sin(i * 0.031f) * MathF.Cos(j * 0.027f) + 2f * MathF.Sin(i * 0.11f + j * 0.07f);
        hf.RecalculateRange();
        var ground = new SceneObject(rt, "Terrain") { Layer = LayerMask.Terrain };
        ground.AddComponent<TerrainCollider>().heightField = hf;

        // Trees and rocks draw from one sequence, so an extra draw for a tree would move every
        // later object.
        var random = new Random(seed);
        for (var k = 0; k < 3000; k++)
        {
            var x = random.NextSingle() * 580f - 290f;
            var z = random.NextSingle() * 580f - 290f;
            var tree = new SceneObject(rt, "Tree") { Layer = LayerMask.CastShadows, Tag = "Tree" };
            // Sunk by half a metre, so that a trunk on a slope doesn't float on its downhill side.
            tree.Transform.Position = new Vector3(x, hf.HeightAt(x, z) - 0.5f, z);
            var trunk = tree.AddComponent<CapsuleCollider>();
            trunk.radius = 0.2f + random.NextSingle() * 0.3f;
            trunk.height = 8f + random.NextSingle() * 7f;
            // Half the height puts the lower end of the capsule at the object's origin.
            trunk.center = new Vector3(0f, trunk.height / 2f, 0f);
        }
        for (var k = 0; k < 50; k++)
        {
            var x = random.NextSingle() * 580f - 290f;
            var z = random.NextSingle() * 580f - 290f;
            var rock = new SceneObject(rt, "Rock");
            rock.Transform.Position = new Vector3(x, hf.HeightAt(x, z), z);
            rock.Transform.Rotation = QuaternionMath.Euler(new Vector3(0f, random.NextSingle() * 360f, 0f));
            rock.AddComponent<BoxCollider>().size = new Vector3(1f + random.NextSingle() * 3f, 1.5f, 1f + random.NextSingle() * 3f);
        }
        field = hf;
        return rt;
    }

    public void Run(TextWriter output)
    {
        using var rt = BuildForest(out var hf);
        var random = new Random(5);
        const int rays = 4096;
        var origins = new Vector3[rays];
        var dirs = new Vector3[rays];
        for (var k = 0; k < rays; k++)
        {
            var x = random.NextSingle() * 560f - 280f;
            var z = random.NextSingle() * 560f - 280f;
            // Origins are 1.7 m above the ground, about eye height, and up to 280 m from the
            // centre, so that they stay inside the forest.
            origins[k] = new Vector3(x, hf.HeightAt(x, z) + 1.7f, z);
            var yaw = random.NextSingle() * MathF.Tau;
            // Pitch ranges from -30 to +10 degrees with positive values looking up, so about three
            // quarters of the rays slope downwards.
            var pitch = (random.NextSingle() * 40f - 30f) * Mathx.Deg2Rad;
            // Yields a unit vector, which keeps the 100 passed to Raycast a true distance in
            // metres; zero yaw and pitch give (0, 0, 1).
            dirs[k] = new Vector3(MathF.Cos(pitch) * MathF.Sin(yaw), MathF.Sin(pitch), MathF.Cos(pitch) * MathF.Cos(yaw));
        }
        var all = Physics.AllLayers;
        var terrainOnly = LayerMask.GetMask("Terrain");

        // Settle the JIT on both masks before the runs that count.
        Measure(origins, dirs, all);
        Measure(origins, dirs, terrainOnly);
        // Gives background compilation time to finish before the measured runs.
        Thread.Sleep(300);
        var (medianAll, hitsAll, bytesAll) = Measure(origins, dirs, all);
        var (medianOne, hitsOne, bytesOne) = Measure(origins, dirs, terrainOnly);
        output.WriteLine($"rays per batch {rays}; all layers: median {medianAll:F3} µs/ray, hits {hitsAll:P0}; terrain only: median {medianOne:F3} µs/ray, hits {hitsOne:P0}");
        // 1e6 over the median turns microseconds per ray into rays per second, so 2 µs is 500,000.
        // The bytes are the worse of the two masks.
        output.WriteLine($"raycast: median_us_all={medianAll:F3} median_us_one_layer={medianOne:F3} rays_per_s_all={1e6 / medianAll:F0} hit_rate_all={hitsAll:F2} bytes_per_query={Math.Max(bytesAll, bytesOne):F1} goal_us=5");
    }

    /// <summary>
    /// Hits are counted in an untimed first pass. The rays and the world don't change, so the rate
    /// holds for the timed batches too, and their loop stays free of counting.
    /// </summary>
    private static (double medianUs, double hitRate, double bytesPerQuery) Measure(Vector3[] origins, Vector3[] dirs, int mask)
    {
        var hits = 0;
        for (var k = 0; k < origins.Length; k++) // warm up
            if (Physics.Raycast(origins[k], dirs[k], out _, 100f, mask)) hits++;
        // The list grows inside the counted span, but that is under a kilobyte spread over 102,400
        // queries.
        var samples = new List<double>();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var queries = 0L;
        for (var batch = 0; batch < 25; batch++)
        {
            var t0 = Stopwatch.GetTimestamp();
            for (var k = 0; k < origins.Length; k++) Physics.Raycast(origins[k], dirs[k], out _, 100f, mask);
            // A sample is the mean of one batch of 4,096 rays, as a single ray is too short to
            // time well. The median is therefore taken over 25 batch means, and one slow ray
            // doesn't show up on its own.
            samples.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds / origins.Length);
            queries += origins.Length;
        }
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)queries;
        samples.Sort();
        // Element 12 of the 25 sorted batch means is the exact middle.
        return (samples[samples.Count / 2], hits / (double)origins.Length, bytes);
    }
}
