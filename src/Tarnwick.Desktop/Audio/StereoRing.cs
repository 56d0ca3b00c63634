namespace Tarnwick.Desktop.Audio;

/// <summary>
/// Interleaved stereo frames from one writer thread (the mixer) to one reader thread (the sound
/// device's callback, or the stand-in clock without a device). No locks: each side owns its index.
/// </summary>
internal sealed class StereoRing(int capacityFrames)
{
    private readonly float[] data = new float[capacityFrames * 2];
    private long written, read;

    public int CapacityFrames => capacityFrames;

    public int FilledFrames => (int)(Volatile.Read(ref written) - Volatile.Read(ref read));

    public void Write(ReadOnlySpan<float> frames)
    {
        var n = frames.Length / 2;
        var w = Volatile.Read(ref written);
        for (var i = 0; i < n; i++)
        {
            var at = (int)((w + i) % capacityFrames) * 2;
            data[at] = frames[2 * i];
            data[at + 1] = frames[2 * i + 1];
        }
        Volatile.Write(ref written, w + n);
    }

    /// <summary>Copies up to <paramref name="dest"/>'s frames out; returns how many there were.</summary>
    public int Read(Span<float> dest)
    {
        var want = dest.Length / 2;
        var r = Volatile.Read(ref read);
        var n = (int)Math.Min(want, Volatile.Read(ref written) - r);
        for (var i = 0; i < n; i++)
        {
            var at = (int)((r + i) % capacityFrames) * 2;
            dest[2 * i] = data[at];
            dest[2 * i + 1] = data[at + 1];
        }
        Volatile.Write(ref read, r + n);
        return n;
    }
}
