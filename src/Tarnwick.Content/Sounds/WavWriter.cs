/*
 * Encodes a clip in memory as a 44-byte header followed by little-endian 16-bit samples; both
 * Write overloads send that finished array out in one call.
 */
using System.Buffers.Binary;
using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>Writes a clip as a mono 16-bit PCM WAV file.</summary>
public static class WavWriter
{
    public const int HeaderSize = 44;

    public static byte[] ToBytes(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var dataBytes = clip.SampleCount * 2;
        var b = new byte[HeaderSize + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes, so it is 44 - 8 = 36 plus the data; 100
        // samples give 236.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);          // fmt chunk size
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);           // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);           // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], clip.SampleRate * 2); // bytes per second
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);           // block align
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);          // bits per sample
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (var i = 0; i < clip.SampleCount; i++)
        {
            var v = clip.Samples[i];
            // NaN and infinities become silence, as they have no meaningful integer value.
            if (!float.IsFinite(v)) v = 0;
            // Full scale is symmetric: 1 gives 32767, -1 gives -32767, and a louder -1.5 is
            // clamped to -32767 instead of wrapping round.
            var q = (short)Math.Clamp((int)MathF.Round(v * 32767f), short.MinValue + 1, short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(s[(HeaderSize + i * 2)..], q);
        }
        return b;
    }

    public static void Write(Stream stream, AudioClip clip)
    {
        // The stream stays open for the caller.
        ArgumentNullException.ThrowIfNull(stream);
        stream.Write(ToBytes(clip));
    }

    /// <summary>
    /// Encoding runs first, so a null clip throws before the file is touched.
    /// </summary>
    public static void Write(string path, AudioClip clip) => File.WriteAllBytes(path, ToBytes(clip));
}
