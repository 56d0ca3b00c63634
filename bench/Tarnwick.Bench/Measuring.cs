using System.Diagnostics;
using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Bench;

/// <summary>The measuring scaffold the benchmarks share: timed runs of a call and the creature-crowd report.</summary>
internal static class Measuring
{
    /// <summary>Runs <paramref name="call"/> <paramref name="count"/> times: wall time and bytes allocated per call.</summary>
    public static (TimeSpan elapsed, double bytesPerCall) Time(Action call, int count)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < count; i++) call();
        var elapsed = Stopwatch.GetElapsedTime(start);
        var bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / count;
        return (elapsed, bytes);
    }

    /// <summary>The empty navigation help a creature looks up when it starts.</summary>
    public static void AddNavigationHelp(Runtime rt)
    {
        var nav = new SceneObject(rt, "NavigationHelp");
        new SceneObject(rt, "TravelPoints", nav.Transform);
        new SceneObject(rt, "Boxes", nav.Transform);
    }

    /// <summary>
    /// Warms <paramref name="test"/> for a second, times <paramref name="calls"/> runs of it and
    /// reports nanoseconds per registered creature and bytes per test under <paramref name="name"/>.
    /// </summary>
    public static void ReportPerCreature(TextWriter output, string name, Action test, int calls)
    {
        var warm = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(warm).TotalSeconds < 1.0) test();
        var (elapsed, bytes) = Time(test, calls);
        var nsPerCreature = elapsed.TotalMilliseconds * 1e6 / calls / Creature.allCreatures.Count;

        output.WriteLine(FormattableString.Invariant($"{Creature.allCreatures.Count} creatures: {nsPerCreature:0.00} ns per creature, {bytes:0.##} bytes per test over {calls} tests"));
        output.WriteLine(FormattableString.Invariant($"{name}: ns_per_creature={nsPerCreature:0.00} bytes_per_test={bytes:0.##} creatures={Creature.allCreatures.Count}"));
    }
}
