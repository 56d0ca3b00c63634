using System.Diagnostics;
using Tarnwick.Content;
using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Bench;

/// <summary>
/// The real gameplay scene, headless: how long the full forest takes to build (map, navigation
/// bake, player, screens, creatures), then the game's share of a frame once warmed up, in
/// microseconds and bytes, with the player standing at the start and the creatures about their business.
/// </summary>
public sealed class GamePlaySceneBenchmark : IBenchmark
{
    private const int WarmupFrames = 600;
    private const int MeasuredFrames = 1_800;
    private const double FrameSeconds = 1.0 / 60.0;

    public string Name => "gameplay";

    public string Description => "the full GamePlay scene: build time, then us and bytes per headless frame";

    public void Run(TextWriter output)
    {
        var options = new HuntSessionOptions { Seed = 3, WarmUpFrames = 0, FrameSeconds = FrameSeconds };
        options.Preferences[Monster.WatchBFKey] = 1;
        // The sounds are synthesised once per run; the first build pays for them, so build twice.
        var start = Stopwatch.GetTimestamp();
        using var hunt = new HuntSession(options);
        var firstMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        start = Stopwatch.GetTimestamp();
        hunt.Reload();
        var buildMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        var objects = hunt.Runtime.AllObjects(includeInactive: true).Count();

        hunt.Step(WarmupFrames);
        var before = GC.GetAllocatedBytesForCurrentThread();
        start = Stopwatch.GetTimestamp();
        hunt.Step(MeasuredFrames);
        var us = Stopwatch.GetElapsedTime(start).TotalMicroseconds / MeasuredFrames;
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)MeasuredFrames;
        var creatures = hunt.Creatures.Count;
        output.WriteLine(FormattableString.Invariant($"first build (with the sounds): {firstMs:0} ms; rebuild: {buildMs:0} ms; {objects} objects, {creatures} creatures"));
        output.WriteLine(FormattableString.Invariant($"frame: {us:0.0} us, {bytes:0.#} bytes"));
        output.WriteLine(FormattableString.Invariant($"gameplay: first_build_ms={firstMs:0} build_ms={buildMs:0} objects={objects} us_per_frame={us:0.0} bytes_per_frame={bytes:0.#}"));
    }
}
