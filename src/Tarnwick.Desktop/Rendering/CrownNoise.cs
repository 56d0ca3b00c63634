using Raylib_cs;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// A small tiling value-noise picture: where the moon gets through the crowns. One texture
/// fetch in the shader costs far less than computing the noise per pixel on a software rasteriser.
/// </summary>
internal static class CrownNoise
{
    public const int Size = 64;
    private const int Cells = 8;

    /// <summary>The noise as grey bytes, row by row; it wraps at its edges.</summary>
    public static byte[] Build(int seed = 17)
    {
        var rng = new Random(seed);
        var grid = new float[Cells * Cells];
        for (var i = 0; i < grid.Length; i++) grid[i] = (float)rng.NextDouble();
        var px = new byte[Size * Size];
        const float step = Size / (float)Cells;
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                float gx = x / step, gy = y / step;
                int x0 = (int)gx, y0 = (int)gy;
                float fx = Smooth(gx - x0), fy = Smooth(gy - y0);
                float G(int i, int j) => grid[(j % Cells) * Cells + i % Cells];
                var a = G(x0, y0) + (G(x0 + 1, y0) - G(x0, y0)) * fx;
                var b = G(x0, y0 + 1) + (G(x0 + 1, y0 + 1) - G(x0, y0 + 1)) * fx;
                px[y * Size + x] = (byte)Math.Clamp((int)MathF.Round((a + (b - a) * fy) * 255f), 0, 255);
            }
        return px;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    public static unsafe Texture2D Upload()
    {
        var px = Build();
        Texture2D tex;
        fixed (byte* p = px)
        {
            var img = new Image { Data = p, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }
}
