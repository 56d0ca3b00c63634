using System.Diagnostics;
using Tarnwick.Engine;

namespace Tarnwick.Bench;

/// <summary>
/// A 1280×720 screenshot as PNG (the work the picture writer does on its worker thread): median
/// time to encode it without alpha, the file's size, and the time and size of the same pixels
/// with alpha, as archives store pictures.
/// </summary>
public sealed class EncodeBenchmark : IBenchmark
{
    public string Name => "encode";

    public string Description => "1280x720 PNG encode on the picture writer: time and size";

    public void Run(TextWriter output)
    {
        const int w = 1280, h = 720;
        var pixels = Frame(w, h);
        const int rounds = 15;
        var opaque = new double[rounds];
        var alpha = new double[rounds];
        long opaqueBytes = 0, alphaBytes = 0;
        for (var r = -2; r < rounds; r++)
        {
            var sw = Stopwatch.StartNew();
            using var ms = new MemoryStream();
            PngImage.Encode(pixels, w, h, ms, opaque: true);
            var t1 = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            var withAlpha = PngImage.Encode(pixels, w, h);
            var t2 = sw.Elapsed.TotalMilliseconds;
            if (r < 0) continue;
            opaque[r] = t1;
            alpha[r] = t2;
            opaqueBytes = ms.Length;
            alphaBytes = withAlpha.Length;
        }
        Array.Sort(opaque);
        Array.Sort(alpha);
        output.WriteLine($"{w}x{h}: raw {w * h * 4} bytes");
        output.WriteLine(FormattableString.Invariant(
            $"encode: png_ms={opaque[rounds / 2]:F1} png_bytes={opaqueBytes} rgba_png_ms={alpha[rounds / 2]:F1} rgba_png_bytes={alphaBytes} min_ms={opaque[0]:F1} max_ms={opaque[^1]:F1}"));
    }

    /// <summary>A night frame's worth of content: dark gradients, a lit patch, scattered stars and fine noise.</summary>
    private static byte[] Frame(int w, int h)
    {
        var random = new Random(11);
        var p = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 4;
                var ground = y > h * 0.55;
                var dx = (x - w * 0.5) / w;
                var dy = (y - h * 0.7) / h;
                var lit = ground ? Math.Max(0, 1 - (dx * dx + dy * dy) * 18) : 0;
                var n = random.Next(6);
                var baseV = ground ? 18 + (int)(lit * 60) : 6 + y * 10 / h;
                if (!ground && random.Next(900) == 0) baseV = 200;
                p[i] = (byte)Math.Min(255, baseV + n);
                p[i + 1] = (byte)Math.Min(255, baseV + 4 + n);
                p[i + 2] = (byte)Math.Min(255, baseV + (ground ? 0 : 10) + n);
                p[i + 3] = 255;
            }
        return p;
    }
}
