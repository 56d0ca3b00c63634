using System.Diagnostics;
using Tarnwick.Content;
using Tarnwick.Game;

namespace Tarnwick.Desktop;

/// <summary>
/// The game logic of the first seconds of a hunt as the program runs it: the hunt scene built
/// headless in this process (so with the program's compilation settings), stepped at 60 frames
/// per second of the wall clock with the Rake's first-play events due. Prints the median and
/// worst frame of each second; run it pinned to one core (taskset -c 0) to see a one-core machine.
/// </summary>
internal static class HuntBench
{
    private const int Seconds = 10;
    private const double Frame = 1.0 / 60.0;

    public static int Run(TextWriter output, int seed)
    {
        var build = Stopwatch.StartNew();
        using var hunt = new HuntSession(new HuntSessionOptions { Seed = seed, Level = 1 });
        hunt.Runtime.Log.RemoveSink(hunt.Log);
        var buildMs = build.Elapsed.TotalMilliseconds;
        var medians = new double[Seconds];
        var worst = new double[Seconds];
        var clock = Stopwatch.StartNew();
        var times = new List<double>(64);
        var next = 0.0;
        for (var s = 0; s < Seconds; s++)
        {
            times.Clear();
            for (var f = 0; f < 60; f++)
            {
                var t0 = Stopwatch.GetTimestamp();
                hunt.Step();
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                // The rest of the frame is the program's: drawing, waiting for the next one.
                next += Frame;
                var wait = next - clock.Elapsed.TotalSeconds;
                if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
            times.Sort();
            medians[s] = times[times.Count / 2];
            worst[s] = times[^1];
        }
        var perSecond = string.Join(" ", medians.Select((m, i) => FormattableString.Invariant($"s{i + 1}_ms={m:0.000}")));
        output.WriteLine(FormattableString.Invariant($"hunt built in {buildMs:0} ms on {Environment.ProcessorCount} processor(s); worst frames {string.Join(" ", worst.Select(w => w.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)))} ms"));
        output.WriteLine(FormattableString.Invariant($"hunt10s: {perSecond} max_ms={worst.Max():0.00} processors={Environment.ProcessorCount}"));
        return 0;
    }
}
