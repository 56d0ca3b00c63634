using System.Diagnostics;

namespace Tarnwick.Bench;

/// <summary>Per-frame times and bytes of a measured stretch, with the medians and tails a report needs.</summary>
internal sealed class FrameTimes
{
    private double[] us;
    private int count;
    private long bytes;

    public FrameTimes(int capacity) => us = new double[Math.Max(16, capacity)];

    public int Count => count;

    public double BytesPerFrame => count == 0 ? 0 : bytes / (double)count;

    /// <summary>Times one call and counts what it allocated on this thread.</summary>
    public double Measure(Action step)
    {
        var b0 = GC.GetAllocatedBytesForCurrentThread();
        var t0 = Stopwatch.GetTimestamp();
        step();
        var t = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        if (count == us.Length) Array.Resize(ref us, us.Length * 2);
        us[count++] = t;
        return t;
    }

    /// <summary>Adds a time measured elsewhere (its bytes were counted there).</summary>
    public void Record(double t)
    {
        if (count == us.Length) Array.Resize(ref us, us.Length * 2);
        us[count++] = t;
    }

    public double Percentile(double p)
    {
        if (count == 0) return 0;
        var sorted = us.AsSpan(0, count).ToArray();
        Array.Sort(sorted);
        var i = (int)Math.Clamp(Math.Ceiling(p / 100.0 * count) - 1, 0, count - 1);
        return sorted[i];
    }

    public double Median => Percentile(50);

    public double Max => count == 0 ? 0 : us.AsSpan(0, count).ToArray().Max();
}
