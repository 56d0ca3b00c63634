using System.Buffers.Binary;

namespace Tarnwick.Engine;

/// <summary>
/// The picture format inside asset archives: "TWIM", width and height as little-endian
/// 32-bit integers, then RGBA bytes row by row from the top. The archive compresses it.
/// </summary>
public static class ArchiveImage
{
    public const int MaxSide = 4096;
    private static ReadOnlySpan<byte> Magic => "TWIM"u8;
    private const int HeaderBytes = 12;

    public static byte[] Encode(Texture2D texture)
    {
        var bytes = new byte[HeaderBytes + texture.Pixels.Length];
        Magic.CopyTo(bytes);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), texture.Width);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), texture.Height);
        texture.Pixels.CopyTo(bytes, HeaderBytes);
        return bytes;
    }

    /// <summary>The texture held by <paramref name="bytes"/>; throws <see cref="InvalidDataException"/> for anything else.</summary>
    public static Texture2D Decode(ReadOnlySpan<byte> bytes, string name)
    {
        if (bytes.Length < HeaderBytes || !bytes[..4].SequenceEqual(Magic))
            throw new InvalidDataException($"'{name}' is not an archive image.");
        var w = BinaryPrimitives.ReadInt32LittleEndian(bytes[4..]);
        var h = BinaryPrimitives.ReadInt32LittleEndian(bytes[8..]);
        if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide)
            throw new InvalidDataException($"'{name}' has a size of {w}x{h}; sides of 1 to {MaxSide} pixels are allowed.");
        if (bytes.Length - HeaderBytes != (long)w * h * 4)
            throw new InvalidDataException($"'{name}' holds {bytes.Length - HeaderBytes} pixel bytes, not the {(long)w * h * 4} of {w}x{h}.");
        var texture = new Texture2D(w, h, name);
        bytes[HeaderBytes..].CopyTo(texture.Pixels);
        texture.Apply();
        return texture;
    }
}
