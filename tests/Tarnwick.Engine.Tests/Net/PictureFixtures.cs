using System.Buffers.Binary;
using System.IO.Compression;
using StbImageWriteSharp;

namespace Tarnwick.Engine.Tests.Net;

/// <summary>Real and hand-made PNG and JPEG files for the decoding tests.</summary>
public static class PictureFixtures
{
    public static (byte r, byte g, byte b, byte a) PixelAt(int x, int y) => ((byte)(x * 6), (byte)(y * 8), (byte)(100 + x + y), 255);

    public static byte[] Pixels(int w, int h)
    {
        var p = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var (r, g, b, a) = PixelAt(x, y);
                var i = (y * w + x) * 4;
                (p[i], p[i + 1], p[i + 2], p[i + 3]) = (r, g, b, a);
            }
        return p;
    }

    public static byte[] Png(int w, int h) => PngImage.Encode(Pixels(w, h), w, h);

    public static byte[] Jpeg(int w, int h)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WriteJpg(Pixels(w, h), w, h, ColorComponents.RedGreenBlueAlpha, ms, 95);
        return ms.ToArray();
    }

    /// <summary>A PNG whose header declares <paramref name="w"/>×<paramref name="h"/> and whose data holds one row of zeros.</summary>
    public static byte[] HandMadePng(int w, int h)
    {
        using var ms = new MemoryStream();
        ms.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8;  // bits per channel
        ihdr[9] = 6;  // RGBA
        Chunk(ms, "IHDR", ihdr);
        using var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.SmallestSize, leaveOpen: true))
            zs.Write(new byte[1 + Math.Max(w, 1) * 4]);
        Chunk(ms, "IDAT", z.ToArray());
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>A JPEG that is only a frame header declaring <paramref name="w"/>×<paramref name="h"/>, then its end.</summary>
    public static byte[] HandMadeJpeg(int w, int h) =>
        [0xFF, 0xD8, 0xFF, 0xC0, 0, 17, 8, (byte)(h >> 8), (byte)h, (byte)(w >> 8), (byte)w, 3, 1, 0x22, 0, 2, 0x11, 1, 3, 0x11, 1, 0xFF, 0xD9];

    /// <summary>A real PNG whose header lies about its height.</summary>
    public static byte[] PngWithHeight(byte[] png, int height)
    {
        var copy = (byte[])png.Clone();
        BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(20), height);
        return copy;
    }

    /// <summary>A zip as archives were before PNG: a data asset and a raw "TWIM" picture.</summary>
    public static byte[] OldFormatArchive()
    {
        var w = new AssetArchiveWriter();
        w.Add("card" + AssetArchive.AssetSuffix, """{"type":"Card","data":{"pictures":["p.image"]}}"""u8.ToArray());
        w.Add("p.image", [.. "TWIM"u8, 1, 0, 0, 0, 1, 0, 0, 0, 255, 0, 0, 255]);
        return w.ToBytes();
    }

    // Decoders here do not check CRCs; the field is written as zero.
    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.Write(data);
        if (type == "IEND") s.Write([0xAE, 0x42, 0x60, 0x82]);
        else s.Write([0, 0, 0, 0]);
    }
}
