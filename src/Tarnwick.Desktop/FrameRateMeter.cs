namespace Tarnwick.Desktop;

/// <summary>
/// Frames per second as the frames that ended in the last second of real time. It reads the
/// wall clock, not the game's, so a pause (game time standing still), a video or the camera
/// viewer never inflate it; a stall shows for one second and is gone.
/// </summary>
public sealed class FrameRateMeter
{
    private readonly double[] stamps = new double[4096];
    private int head;
    private int count;
    private double first = double.NaN;
    private double newest;

    /// <summary>A frame ended at <paramref name="realSeconds"/> (a clock that only goes forward).</summary>
    public void FrameEnded(double realSeconds)
    {
        if (double.IsNaN(first)) first = realSeconds;
        newest = realSeconds;
        stamps[head] = realSeconds;
        head = (head + 1) % stamps.Length;
        if (count < stamps.Length) count++;
        while (count > 0 && realSeconds - Oldest() >= 1.0) count--;
    }

    /// <summary>The frames of the last second; before a whole second was seen, the rate so far.</summary>
    public double Fps
    {
        get
        {
            if (count == 0) return 0;
            var seen = newest - first;
            if (seen >= 1.0) return count;
            return count > 1 ? (count - 1) / (newest - Oldest()) : 0;
        }
    }

    private double Oldest() => stamps[(head - count + stamps.Length) % stamps.Length];
}
