using StbImageWriteSharp;

namespace Tarnwick.Engine;

/// <summary>PNG encoding of RGBA pixel rows (row 0 at the top). Safe to call from any thread.</summary>
public static class PngImage
{
    /// <summary>The PNG of <paramref name="rgba"/>, with its alpha channel.</summary>
    public static byte[] Encode(byte[] rgba, int width, int height)
    {
        using var ms = new MemoryStream();
        Encode(rgba, width, height, ms, opaque: false);
        return ms.ToArray();
    }

    /// <summary>
    /// Writes the PNG of <paramref name="rgba"/> to <paramref name="output"/>. <paramref name="opaque"/>
    /// drops the alpha channel (screen pixels carry whatever alpha the drawing left), which also makes the file smaller.
    /// </summary>
    public static void Encode(byte[] rgba, int width, int height, Stream output, bool opaque)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture needs a positive size.");
        if (rgba.Length != (long)width * height * 4) throw new ArgumentException($"{rgba.Length} bytes are not {width}x{height} RGBA pixels.", nameof(rgba));
        var writer = new ImageWriter();
        if (!opaque)
        {
            writer.WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, output);
            return;
        }
        var rgb = new byte[width * height * 3];
        for (int s = 0, d = 0; s < rgba.Length; s += 4, d += 3)
        {
            rgb[d] = rgba[s];
            rgb[d + 1] = rgba[s + 1];
            rgb[d + 2] = rgba[s + 2];
        }
        writer.WritePng(rgb, width, height, ColorComponents.RedGreenBlue, output);
    }

    /// <summary>Turns the rows upside down in place: GPU read-backs come bottom row first.</summary>
    public static void FlipRows(byte[] rgba, int width, int height)
    {
        var stride = width * 4;
        var row = new byte[stride];
        for (int top = 0, bottom = height - 1; top < bottom; top++, bottom--)
        {
            var a = rgba.AsSpan(top * stride, stride);
            var b = rgba.AsSpan(bottom * stride, stride);
            a.CopyTo(row);
            b.CopyTo(a);
            row.CopyTo(b);
        }
    }
}
