using StbImageSharp;

namespace Tarnwick.Engine;

/// <summary>
/// The pictures inside asset archives: PNG or JPEG files as image tools export them. Decoding
/// checks the signature, then the size the header declares against <see cref="MaxSide"/> and
/// <see cref="MaxPixels"/> before a single pixel is unpacked (so a small file cannot ask for
/// gigabytes), then that the file ends as its format ends and that the decoder produced exactly
/// the declared pixels. The archive writer stores PNG.
/// </summary>
public static class ArchiveImage
{
    public const int MaxSide = 4096;
    /// <summary>16 MB of RGBA at most per picture.</summary>
    public const long MaxPixels = 4L << 20;

    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static ReadOnlySpan<byte> PngEnd => [0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82];
    private static ReadOnlySpan<byte> OldMagic => "TWIM"u8;

    public static byte[] Encode(Texture2D texture) => PngImage.Encode(texture.Pixels, texture.Width, texture.Height);

    /// <summary>True for a picture in the raw format archives used before PNG and JPEG.</summary>
    public static bool IsOldFormat(ReadOnlySpan<byte> bytes) => bytes.StartsWith(OldMagic);

    /// <summary>
    /// The bytes the picture will take decoded (RGBA), from its header alone, after the same checks
    /// as <see cref="Decode"/>; throws <see cref="InvalidDataException"/> where that would.
    /// </summary>
    public static long DeclaredBytes(ReadOnlySpan<byte> bytes, string name)
    {
        var (w, h, _) = Header(bytes, name);
        return (long)w * h * 4;
    }

    /// <summary>The texture held by <paramref name="bytes"/>; throws <see cref="InvalidDataException"/> for anything else.</summary>
    public static Texture2D Decode(ReadOnlySpan<byte> bytes, string name)
    {
        var (w, h, data) = Header(bytes, name);
        ImageResult result;
        try
        {
            result = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new InvalidDataException($"'{name}' is a broken picture: {ex.Message}", ex);
        }
        if (result.Width != w || result.Height != h || result.Data == null || result.Data.Length != (long)w * h * 4)
            throw new InvalidDataException($"'{name}' does not hold the {w}x{h} pixels it declares.");
        var texture = new Texture2D(w, h, name);
        result.Data.CopyTo(texture.Pixels, 0);
        texture.Apply();
        return texture;
    }

    /// <summary>Signature, declared size against the caps, and a proper end; the picture's size and its bytes.</summary>
    private static (int w, int h, byte[] data) Header(ReadOnlySpan<byte> bytes, string name)
    {
        var png = bytes.StartsWith(PngSignature);
        var jpeg = bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF;
        if (!png && !jpeg)
            throw new InvalidDataException(IsOldFormat(bytes)
                ? $"'{name}' is in the old raw picture format; only PNG and JPEG are read."
                : $"'{name}' is not a PNG or JPEG picture.");
        var data = bytes.ToArray();
        ImageInfo? info;
        try
        {
            using var ms = new MemoryStream(data, writable: false);
            info = ImageInfo.FromStream(ms);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            info = null;
        }
        if (info is not { } i) throw new InvalidDataException($"'{name}' has a broken {(png ? "PNG" : "JPEG")} header.");
        if (i.Width <= 0 || i.Height <= 0 || i.Width > MaxSide || i.Height > MaxSide || (long)i.Width * i.Height > MaxPixels)
            throw new InvalidDataException($"'{name}' has a size of {i.Width}x{i.Height}; sides of 1 to {MaxSide} pixels and at most {MaxPixels} pixels are allowed.");
        if (png ? !bytes.EndsWith(PngEnd) : !EndsWithJpegEnd(bytes))
            throw new InvalidDataException($"'{name}' is truncated: the {(png ? "PNG" : "JPEG")} file does not end.");
        // The JPEG decoder makes an image of nothing when no scan follows the header.
        if (jpeg && bytes.IndexOf((ReadOnlySpan<byte>)[0xFF, 0xDA]) < 0)
            throw new InvalidDataException($"'{name}' is a broken picture: the JPEG file holds no image data.");
        return (i.Width, i.Height, data);
    }

    // Encoders may pad after the end-of-image marker; a few bytes of slack are allowed.
    private static bool EndsWithJpegEnd(ReadOnlySpan<byte> bytes)
    {
        var from = Math.Max(2, bytes.Length - 16);
        for (var k = bytes.Length - 1; k >= from; k--)
            if (bytes[k] == 0xD9 && bytes[k - 1] == 0xFF) return true;
        return false;
    }
}
