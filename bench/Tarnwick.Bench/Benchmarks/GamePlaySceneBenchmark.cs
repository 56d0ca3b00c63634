using System.Diagnostics;
using Tarnwick.Content;
using Tarnwick.Game;

namespace Tarnwick.Bench;

/// <summary>
/// The real gameplay scene, headless: how long the full forest takes to build (map, navigation
/// bake, player, screens, creatures), then the game's share of a frame in steady state (after a
/// warm-up long enough for the runtime to compile the hot code for good) with the monster at work
/// as in <see cref="HuntScript"/> (patrol, charge, attacks, escape, shots each second, animals
/// fleeing, trail cameras; no flares, the hunt benchmark has those), in microseconds and bytes.
/// </summary>
public sealed class GamePlaySceneBenchmark : IBenchmark
{
    private const int WarmupFrames = 3_600;
    private const double WarmupSeconds = 5.0;
    private const int MeasuredFrames = 3_600;

    public string Name => "gameplay";

    public string Description => "the full GamePlay scene: build time, then steady-state us and bytes per headless frame with the monster at work";

    public void Run(TextWriter output)
    {
        var options = new HuntSessionOptions { Seed = 3, Level = 1 };
        options.Preferences[Monster.WatchBFKey] = 1;
        // The sounds are synthesised once per run; the first build pays for them, so build twice.
        var start = Stopwatch.GetTimestamp();
        using var hunt = new HuntSession(options);
        var firstMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        start = Stopwatch.GetTimestamp();
        hunt.Reload();
        var buildMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        var objects = hunt.Runtime.AllObjects(includeInactive: true).Count();

        var script = new HuntScript(hunt) { DeathFrame = -1 };
        var warm = Stopwatch.StartNew();
        while (script.Frame < WarmupFrames || warm.Elapsed.TotalSeconds < WarmupSeconds) script.Step();
        var times = new FrameTimes(MeasuredFrames);
        Action step = script.Step;
        for (var i = 0; i < MeasuredFrames; i++) times.Measure(step);
        var us = times.Median;
        var creatures = hunt.Creatures.Count;
        output.WriteLine(FormattableString.Invariant($"first build (with the sounds): {firstMs:0} ms; rebuild: {buildMs:0} ms; {objects} objects, {creatures} creatures"));
        output.WriteLine(FormattableString.Invariant($"frame: median {us:0.0} us, p99 {times.Percentile(99):0.0} us, {times.BytesPerFrame:0.#} bytes"));
        output.WriteLine(FormattableString.Invariant($"gameplay: first_build_ms={firstMs:0} build_ms={buildMs:0} objects={objects} us_per_frame={us:0.0} bytes_per_frame={times.BytesPerFrame:0.#} p99_us={times.Percentile(99):0.0}"));
    }
}
