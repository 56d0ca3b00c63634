using Tarnwick.Content;
using Tarnwick.Game;

namespace Tarnwick.Bench;

/// <summary>
/// The full hunt scene headless with the monster at work (see <see cref="HuntScript"/>): after a
/// warm-up hunt with flares and a reload, one minute before the first flare, the first flare,
/// and the rest of ten minutes with a flare every 15 s. Reports the median frame of the minute
/// before and of the minute after the first flare (its own two seconds aside), the worst frame
/// around it, and the median, tail and bytes per frame of the whole ten minutes.
/// </summary>
public sealed class HuntBenchmark : IBenchmark
{
    private const int WarmupFrames = 6_000;
    private const double WarmupSeconds = 6.0;
    private const int SettleFrames = 600;
    private const int BeforeFrames = 3_600;
    private const int HuntFrames = 36_000;

    public string Name => "hunt";

    public string Description => "the full hunt with the monster at work: us per frame before/after the first flare, its worst frame, bytes";

    public void Run(TextWriter output)
    {
        var options = new HuntSessionOptions { Seed = 3, Level = 1 };
        options.Preferences[Monster.WatchBFKey] = 1;
        using var hunt = new HuntSession(options);
        // One animal dies near the end, so before and after the first flare hold the same crowd.
        var script = new HuntScript(hunt) { Flares = true, DeathFrame = SettleFrames + HuntFrames - 3_600 };
        // Until the runtime has compiled the hot code for good: frames, and seconds of the wall clock.
        var warm = System.Diagnostics.Stopwatch.StartNew();
        while (script.Frame < WarmupFrames || warm.Elapsed.TotalSeconds < WarmupSeconds) script.Step();
        script.Reload();
        script.Flares = false;
        for (var i = 0; i < SettleFrames; i++) script.Step();

        var before = new FrameTimes(BeforeFrames);
        var after = new FrameTimes(HuntFrames);
        var all = new FrameTimes(HuntFrames);
        Action step = script.Step;
        while (before.Count < BeforeFrames) before.Measure(() => all.Measure(step));

        // The first flare of this hunt, and the frames around it.
        script.Flares = true;
        var firstMax = 0.0;
        var flareFrame = -1;
        while (all.Count < HuntFrames)
        {
            var us = all.Measure(step);
            if (flareFrame < 0 && script.LastFlareFrame >= 0) flareFrame = script.LastFlareFrame;
            if (flareFrame < 0 || script.Frame - flareFrame <= 120) firstMax = Math.Max(firstMax, us);
            else if (after.Count < BeforeFrames) after.Record(us);
        }

        var ratio = after.Median / before.Median;
        output.WriteLine(FormattableString.Invariant(
            $"before the first flare: median {before.Median:0.0} us, p99 {before.Percentile(99):0.0} us; after: median {after.Median:0.0} us, p99 {after.Percentile(99):0.0} us (x{ratio:0.00})"));
        output.WriteLine(FormattableString.Invariant(
            $"first flare: worst frame {firstMax / 1000:0.00} ms; ten minutes: median {all.Median:0.0} us, p99 {all.Percentile(99):0.0} us, max {all.Max / 1000:0.00} ms, {all.BytesPerFrame:0.##} bytes per frame over {all.Count} frames"));
        output.WriteLine(FormattableString.Invariant(
            $"hunt: before_us={before.Median:0.0} after_us={after.Median:0.0} first_flare_max_ms={firstMax / 1000:0.00} p99_us={all.Percentile(99):0.0} bytes_per_frame={all.BytesPerFrame:0.##} median_us={all.Median:0.0} ratio={ratio:0.00}"));
    }
}
