namespace Tarnwick.Desktop;

/// <summary>
/// Frames per second over the last second of real time: the frames that ended in that second
/// over the time they took. It reads the wall clock, not the game's, so a pause (time standing
/// still), a video or a slow frame never inflates it.
/// </summary>
public sealed class FrameRateMeter
{
    private readonly double[] stamps = new double[2048];
    private int head;
    private int count;

    /// <summary>A frame ended at <paramref name="realSeconds"/> (a clock that only goes forward).</summary>
    public void FrameEnded(double realSeconds)
    {
        stamps[head] = realSeconds;
        head = (head + 1) % stamps.Length;
        if (count < stamps.Length) count++;
        // Keep one stamp at or before the window's start, so the span covers the whole second.
        while (count > 2 && realSeconds - Stamp(count - 2) >= 1.0) count--;
    }

    /// <summary>The average over the last second; 0 until two frames were seen.</summary>
    public double Fps
    {
        get
        {
            if (count < 2) return 0;
            var span = Stamp(0) - Stamp(count - 1);
            return span > 0 ? (count - 1) / span : 0;
        }
    }

    /// <summary>The <paramref name="back"/>-th newest stamp (0 = newest).</summary>
    private double Stamp(int back) => stamps[(head - 1 - back + stamps.Length * 2) % stamps.Length];

    public void Reset() => count = 0;
}
