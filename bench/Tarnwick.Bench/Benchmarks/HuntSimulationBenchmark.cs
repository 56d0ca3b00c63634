using System.Diagnostics;
using Tarnwick.Desktop.Hunts;

namespace Tarnwick.Bench;

/// <summary>
/// A whole hunt headless on one core, as --simulate plays it: the full forest, the monster and the
/// animals, a random player (made invincible, so the hunt lasts its twenty minutes), frames of
/// the simulation's length. First in a fresh process (every method compiled on its first call),
/// then the same hunt again, as a simulation worker plays its later hunts. Also two minutes at the
/// window's 60 frames a second.
/// </summary>
public sealed class HuntSimulationBenchmark : IBenchmark
{
    public string Name => "hunt20";

    public string Description => "a 20-minute hunt headless on one core at the simulation's frame, fresh and again in the same process, and 2 minutes at 60 fps";

    public void Run(TextWriter output)
    {
        var cold = Play(20, ScriptedHunt.FrameSeconds);
        var window = Play(2, 1.0 / 60.0);
        var warm = Play(20, ScriptedHunt.FrameSeconds);
        var speed = 20 * 60 / cold.Wall;
        // The same seed and input: the two hunts must end in the same state.
        var same = cold.State == warm.State ? "" : " (the second hunt went differently!)";
        // On a shared machine the wall time counts the waits for a core too; the process's CPU time does not.
        output.WriteLine(FormattableString.Invariant(
            $"build {cold.Build * 1000:0} ms; 20 game minutes at {1 / ScriptedHunt.FrameSeconds:0} fps in {cold.Wall:0.00} s wall, {cold.Cpu:0.00} s CPU ({speed:0}x real time), {cold.AllocatedMb:0.0} MB allocated; again in the same process (build {warm.Build * 1000:0} ms) {warm.Wall:0.00} s{same}; 2 minutes at 60 fps in {window.Wall:0.00} s"));
        output.WriteLine(FormattableString.Invariant(
            $"hunt20: build_ms={cold.Build * 1000:0} hunt20_s={cold.Wall:0.00} hunt20_cpu_s={cold.Cpu:0.00} realtime_x={speed:0} alloc_mb={cold.AllocatedMb:0.0} hunt20_again_s={warm.Wall:0.00} build_again_ms={warm.Build * 1000:0} window2_s={window.Wall:0.00} state={cold.State:x16}"));
    }

    /// <param name="State">Every second's state hash of the hunt folded into one: a change that only speeds things up leaves it as it was.</param>
    private readonly record struct Result(double Build, double Wall, double Cpu, double AllocatedMb, ulong State);

    private static Result Play(double minutes, double frame)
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
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        start = Stopwatch.GetTimestamp();
        ScriptedHunt.Play(run, new RandomHunter(), minutes, frame);
        var wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        var allocated = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / 1e6;
        process.Refresh();
        return new Result(build, wall, (process.TotalProcessorTime - cpuBefore).TotalSeconds, allocated, state);
    }
}
