/*
 * Streams mixer samples to disk and can load such a recording back. The constructor creates or
 * overwrites the file and writes a provisional 44-byte header, Write converts samples and counts
 * their bytes, and Dispose rewrites the header in place from that count. Until Dispose has run,
 * the header still states zero data bytes, whatever has been written.
 */
using System.Buffers.Binary;

namespace Tarnwick.Engine;

/// <summary>
/// Writes interleaved stereo float frames to a 16-bit PCM WAV file as they come; the header's
/// lengths are filled in on <see cref="Dispose"/>. Allocates nothing per block.
/// </summary>
public sealed class WavRecorder : IDisposable
{
    private readonly FileStream file;
    private readonly byte[] chunk = new byte[AudioMixer.BlockFrames * 4];
    private readonly int sampleRate;
    private long dataBytes;
    private bool closed;

    public WavRecorder(string path, int sampleRate = AudioMixer.SampleRate)
    {
        this.sampleRate = sampleRate;
        file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        WriteHeader();
    }

    public string Path => file.Name;

    /// <summary>Seconds written so far.</summary>
    public double Seconds => dataBytes / 4.0 / sampleRate;

    public void Write(ReadOnlySpan<float> interleaved)
    {
        if (closed) return;
        var done = 0;
        while (done < interleaved.Length)
        {
            // Counts samples, not frames or bytes. Each takes two bytes, so input longer than the
            // chunk goes out in several writes.
            var n = Math.Min(chunk.Length / 2, interleaved.Length - done);
            for (var i = 0; i < n; i++)
            {
                var v = interleaved[done + i];
                // NaN and infinity become silence, and louder input is clipped: 1.5 gives 49150.5
                // and is stored as 32767, where a bare cast could not hold it.
                var s = (short)Math.Clamp(MathF.Round((float.IsFinite(v) ? v : 0f) * 32767f), -32767f, 32767f);
                BinaryPrimitives.WriteInt16LittleEndian(chunk.AsSpan(i * 2), s);
            }
            file.Write(chunk, 0, n * 2);
            dataBytes += n * 2;
            done += n;
        }
    }

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[44];
        "RIFF"u8.CopyTo(h);
        // The RIFF length leaves out its own first 8 bytes, hence 36 for the rest of the header
        // plus the data. Lengths beyond 32 bits are capped instead of wrapping round.
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)Math.Min(uint.MaxValue, 36 + dataBytes));
        "WAVEfmt "u8.CopyTo(h[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], 2);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(sampleRate * 4));
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], 4);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], (uint)Math.Min(uint.MaxValue - 36, dataBytes));
        file.Write(h);
    }

    /// <summary>Reads a file this recorder wrote: interleaved stereo in -1..1 and its rate.</summary>
    public static (float[] samples, int sampleRate) Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 44 || !bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !bytes.AsSpan(36, 4).SequenceEqual("data"u8))
            throw new InvalidDataException($"'{path}' is not a recording of the mixer.");
        var rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(24));
        // Takes the smaller of the stated length and the bytes really present, so a truncated file
        // yields the samples it has.
        var n = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40)), (uint)(bytes.Length - 44)) / 2;
        var samples = new float[n];
        for (var i = 0; i < n; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i)) / 32767f;
        return (samples, rate);
    }

    public void Dispose()
    {
        if (closed) return;
        // Set before the header is rewritten, so a second Dispose does nothing even if this one
        // throws.
        closed = true;
        try
        {
            file.Position = 0;
            WriteHeader();
        }
        finally { file.Dispose(); }
    }
}
