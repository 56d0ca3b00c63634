using System.Diagnostics;
using Tarnwick.Content;
using Tarnwick.Game;

namespace Tarnwick.Bench;

/// <summary>
/// The full hunt map with 10, 100 and 1,000 deer and boars (in herds, on walkable ground) and
/// the monster patrolling, the player standing at the camp: milliseconds and bytes per frame
/// once warmed up (a game minute and a few seconds of the wall clock), and how the time grows
/// with the crowd.
/// </summary>
public sealed class CrowdBenchmark : IBenchmark
{
    private const double WarmupSeconds = 3.0;
    private const int MeasuredFrames = 600;

    public string Name => "crowd";

    public string Description => "10 / 100 / 1,000 animals with the monster on the hunt map: ms and bytes per frame";

    public void Run(TextWriter output)
    {
        var results = new List<(int n, double ms, double bytes)>();
        var only = Environment.GetEnvironmentVariable("CROWD_ONLY");
        foreach (var n in only != null ? [int.Parse(only)] : new[] { 10, 100, 1000 })
        {
            var options = new HuntSessionOptions { Seed = 4, Level = 1, Settings = new GamePlaySettings { mapSeed = 4, deerCount = n / 2, boarCount = n - n / 2 } };
            options.Preferences[Monster.WatchBFKey] = 1;
            using var hunt = new HuntSession(options);
            hunt.Runtime.Log.RemoveSink(hunt.Log);
            var animals = hunt.CreaturesOf<Deer>().Count + hunt.CreaturesOf<WildBoar>().Count;
            var warm = Stopwatch.StartNew();
            var frames = 0;
            // A game minute at least: the roaming herds have seen most of the map's grid cells by then.
            while (warm.Elapsed.TotalSeconds < WarmupSeconds || frames < 3_600)
            {
                hunt.Step();
                frames++;
            }
            var times = new FrameTimes(MeasuredFrames);
            Action step = () => hunt.Step();
            for (var i = 0; i < MeasuredFrames; i++) times.Measure(step);
            var ms = times.Median / 1000;
            results.Add((animals, ms, times.BytesPerFrame));
            output.WriteLine(FormattableString.Invariant(
                $"{animals} animals: median {ms:0.000} ms, p99 {times.Percentile(99) / 1000:0.000} ms, {times.BytesPerFrame:0.##} bytes per frame (after {frames} warm-up frames)"));
        }
        if (results.Count < 3) return;
        var growth = results[2].ms / results[1].ms;
        output.WriteLine(FormattableString.Invariant($"100 -> 1,000 animals: x{growth:0.00} the time"));
        output.WriteLine(FormattableString.Invariant(
            $"crowd: ms_10={results[0].ms:0.000} ms_100={results[1].ms:0.000} ms_1000={results[2].ms:0.000} bytes_per_frame_1000={results[2].bytes:0.##} growth_100_1000={growth:0.00}"));
    }
}
