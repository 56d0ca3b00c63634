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
        using var rt = new Runtime(new ManualClock(), seed: 3);
        ContentScenes.RegisterAll(rt);
        rt.Preferences.SetInt(Monster.WatchBFKey, 1);
        // The sounds are synthesised once per run; the first build pays for them, so build twice.
        var firstMs = Build(rt);
        var buildMs = Build(rt);
        var objects = rt.AllObjects(includeInactive: true).Count();

        for (var i = 0; i < WarmupFrames; i++) rt.Tick(FrameSeconds);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < MeasuredFrames; i++) rt.Tick(FrameSeconds);
        var us = Stopwatch.GetElapsedTime(start).TotalMicroseconds / MeasuredFrames;
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)MeasuredFrames;
        var creatures = Creature.AllIn(rt).Count;
        output.WriteLine(FormattableString.Invariant($"first build (with the sounds): {firstMs:0} ms; rebuild: {buildMs:0} ms; {objects} objects, {creatures} creatures"));
        output.WriteLine(FormattableString.Invariant($"frame: {us:0.0} us, {bytes:0.#} bytes"));
        output.WriteLine(FormattableString.Invariant($"gameplay: first_build_ms={firstMs:0} build_ms={buildMs:0} objects={objects} us_per_frame={us:0.0} bytes_per_frame={bytes:0.#}"));
    }

    private static double Build(Runtime rt)
    {
        var start = Stopwatch.GetTimestamp();
        rt.LoadScene(SceneNames.GamePlay);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
