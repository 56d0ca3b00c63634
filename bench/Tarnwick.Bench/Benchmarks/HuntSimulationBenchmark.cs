using System.Diagnostics;
using Tarnwick.Desktop.Hunts;

namespace Tarnwick.Bench;

/// <summary>
/// A whole hunt headless on one core, as --simulate plays it: the full forest, the monster and the
/// animals, a random player (made invincible, so the hunt lasts its twenty minutes), frames of
/// the simulation's length. Also two minutes at the window's 60 frames a second.
/// </summary>
public sealed class HuntSimulationBenchmark : IBenchmark
{
    public string Name => "hunt20";

    public string Description => "a 20-minute hunt headless on one core at the simulation's frame, and 2 minutes at 60 fps";

    public void Run(TextWriter output)
    {
        var (build, sim, cpu, state) = Play(20, ScriptedHunt.FrameSeconds);
        var (_, window, _, _) = Play(2, 1.0 / 60.0);
        var speed = 20 * 60 / sim;
        // On a shared machine the wall time counts the waits for a core too; the process's CPU time does not.
        output.WriteLine(FormattableString.Invariant(
            $"build {build * 1000:0} ms; 20 game minutes at {1 / ScriptedHunt.FrameSeconds:0} fps in {sim:0.00} s wall, {cpu:0.00} s CPU ({speed:0}x real time); 2 minutes at 60 fps in {window:0.00} s"));
        output.WriteLine(FormattableString.Invariant($"hunt20: build_ms={build * 1000:0} hunt20_s={sim:0.00} hunt20_cpu_s={cpu:0.00} realtime_x={speed:0} window2_s={window:0.00} state={state:x16}"));
    }

    /// <returns>Also the hunt's every second's state hash folded into one: a change that only speeds things up leaves it as it was.</returns>
    private static (double build, double play, double cpu, ulong state) Play(double minutes, double frame)
    {
        var process = Process.GetCurrentProcess();
        var start = Stopwatch.GetTimestamp();
        using var run = new HuntRun(ScriptedHunt.Header(1, 1), keepFrames: false, headless: true);
        var build = Stopwatch.GetElapsedTime(start).TotalSeconds;
        run.Session.Player!.invincible = true;
        var state = 14695981039346656037UL;
        run.Hashed += h => state = (state ^ h.Hash) * 1099511628211UL;
        process.Refresh();
        var cpuBefore = process.TotalProcessorTime;
        start = Stopwatch.GetTimestamp();
        ScriptedHunt.Play(run, new RandomHunter(), minutes, frame);
        var wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        process.Refresh();
        return (build, wall, (process.TotalProcessorTime - cpuBefore).TotalSeconds, state);
    }
}
