/*
 * Gives smooth, repeatable noise whose tables are fixed by the seed when it is constructed and
 * only read afterwards. Sample blends the gradients at the four corners of a lattice cell, Fbm
 * sums several scaled samples, and Ridge folds that sum into crests.
 */
namespace Tarnwick.Content;

/// <summary>Seeded 2D gradient noise and its fractal sums; values roughly in -1..1.</summary>
public sealed class Noise
{
    /// <summary>
    /// The 256 entries are stored twice so that a lookup can reach index 511 (255 + 255 + 1)
    /// without wrapping.
    /// </summary>
    private readonly int[] perm = new int[512];
    private readonly float[] gx = new float[256];
    private readonly float[] gy = new float[256];

    public Noise(int seed)
    {
        var rng = new SeededRandom(seed);
        var p = new int[256];
        for (var i = 0; i < 256; i++)
        {
            p[i] = i;
            var a = rng.NextFloat() * MathF.Tau;
            gx[i] = MathF.Cos(a); gy[i] = MathF.Sin(a);
        }
        for (var i = 255; i > 0; i--) { var j = rng.Range(0, i + 1); (p[i], p[j]) = (p[j], p[i]); }
        for (var i = 0; i < 512; i++) perm[i] = p[i & 255];
    }

    public float Sample(float x, float y)
    {
        var x0 = (int)MathF.Floor(x); var y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float u = Fade(fx), v = Fade(fy);
        // The mask also wraps negative cells (-1 becomes 255); the pattern repeats every 256
        // units.
        int xi = x0 & 255, yi = y0 & 255;
        var n00 = Dot(perm[perm[xi] + yi], fx, fy);
        var n10 = Dot(perm[perm[xi + 1] + yi], fx - 1, fy);
        var n01 = Dot(perm[perm[xi] + yi + 1], fx, fy - 1);
        var n11 = Dot(perm[perm[xi + 1] + yi + 1], fx - 1, fy - 1);
        var a = n00 + (n10 - n00) * u;
        var b = n01 + (n11 - n01) * u;
        return (a + (b - a) * v) * 1.41f;
    }

    /// <summary>Octaves of halving amplitude and doubling frequency, normalised to about -1..1.</summary>
    public float Fbm(float x, float y, int octaves, float lacunarity = 2f, float gain = 0.5f)
    {
        float sum = 0, amp = 1, norm = 0;
        for (var o = 0; o < octaves; o++)
        {
            sum += Sample(x, y) * amp;
            norm += amp;
            amp *= gain;
            // The shift keeps the octaves' lattice points, where the noise is 0, from all meeting
            // at the origin.
            x = x * lacunarity + 17.3f; y = y * lacunarity - 9.1f;
        }
        return sum / norm;
    }

    /// <summary>Sharp crests where the noise crosses zero: 0..1.</summary>
    public float Ridge(float x, float y, int octaves)
    {
        // Noise 0 gives 1, and 0.5 either way gives 0.25.
        var r = 1 - MathF.Abs(Fbm(x, y, octaves));
        return r * r;
    }

    private float Dot(int h, float x, float y) => gx[h] * x + gy[h] * y;
    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);
}
