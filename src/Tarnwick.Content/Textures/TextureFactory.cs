using System.Collections.Concurrent;
using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>
/// Small textures made from a seed: a soft glow, a muzzle flash star, a smoke puff, the damage arrow. All are
/// white-to-transparent so a material colour tints them; the edges are fully transparent so
/// the quads they sit on never show a border. Built once and shared.
/// </summary>
public static class TextureFactory
{
    private static readonly ConcurrentDictionary<string, Lazy<Texture2D>> Cache = new(StringComparer.Ordinal);

    private static Texture2D Get(string key, Func<Texture2D> make) =>
        Cache.GetOrAdd(key, _ => new Lazy<Texture2D>(make)).Value;

    /// <summary>A round glow: opaque-ish white centre fading to nothing at the rim.</summary>
    public static Texture2D Glow(int size = 64) => Get("glow" + size, () => Radial("glow", size, 0, (r, _) => Falloff(r, 2.2f)));

    /// <summary>A star-shaped flash of six to eight uneven spikes around a hot core.</summary>
    public static Texture2D MuzzleFlash(int size = 64, int seed = 1) => Get($"flash{size}.{seed}", () =>
    {
        var rng = new SeededRandom(seed);
        var spikes = 6 + rng.Range(0, 3);
        var phase = rng.Range(0f, MathF.Tau);
        var lengths = new float[spikes];
        for (var k = 0; k < spikes; k++) lengths[k] = rng.Range(0.55f, 1f);
        return Radial("muzzleFlash", size, seed, (r, a) =>
        {
            var s = (a - phase) / MathF.Tau * spikes;
            var k = ((int)MathF.Floor(s) % spikes + spikes) % spikes;
            var f = s - MathF.Floor(s);
            var spike = MathF.Pow(MathF.Abs(MathF.Sin(f * MathF.PI)), 6f) * lengths[k];
            var reach = 0.25f + 0.75f * spike;
            return Math.Max(Falloff(r / reach, 1.5f), Falloff(r / 0.3f, 1.2f));
        });
    });

    /// <summary>A lumpy grey puff for smoke trails.</summary>
    public static Texture2D Smoke(int size = 64, int seed = 1) => Get($"smoke{size}.{seed}", () =>
    {
        var n = new Noise(seed);
        return Radial("smoke", size, seed, (r, a) =>
        {
            var wobble = 0.75f + 0.25f * n.Fbm(MathF.Cos(a) * 2 + 5, MathF.Sin(a) * 2 + 5, 3);
            return Falloff(r / wobble, 1.6f) * 0.8f;
        });
    });

    /// <summary>
    /// An arrow pointing up at the top edge of a clear square: a head and a short shaft. Turned
    /// about the square's centre, the arrow goes round the middle and points outwards.
    /// </summary>
    public static Texture2D DamageArrow(int size = 128) => Get("damageArrow" + size, () =>
    {
        if (size < 16 || size > 1024) throw new ArgumentOutOfRangeException(nameof(size), "Arrow sizes are 16..1024 pixels.");
        const float tip = 0.03f, headBase = 0.17f, shaftEnd = 0.27f, headHalf = 0.16f, shaftHalf = 0.05f;
        var t = new Texture2D(size, size, "damageArrow") { Smooth = true };
        var half = size / 2f;
        for (var y = 0; y < size; y++)
        {
            var v = (y + 0.5f) / size;
            var width = v < tip || v > shaftEnd ? -1f
                : v <= headBase ? headHalf * (v - tip) / (headBase - tip)
                : shaftHalf;
            for (var x = 0; x < size; x++)
            {
                var u = MathF.Abs((x + 0.5f - half) / half);
                // One pixel of soft edge, so the turned arrow does not shimmer.
                var a = width < 0f ? 0f : Math.Clamp((width - u) * half + 0.5f, 0f, 1f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }
        t.Apply();
        return t;
    });

    // Alpha from distance to the centre (0..1 at the rim) and angle; colour white.
    private static Texture2D Radial(string name, int size, int seed, Func<float, float, float> alpha)
    {
        if (size < 4 || size > 1024) throw new ArgumentOutOfRangeException(nameof(size), "Texture sizes are 4..1024 pixels.");
        var t = new Texture2D(size, size, name) { Smooth = true };
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                float dx = (x - c) / c, dy = (y - c) / c;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                var a = r >= 1f ? 0f : Math.Clamp(alpha(r, MathF.Atan2(dy, dx)), 0f, 1f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        t.Apply();
        return t;
    }

    private static float Falloff(float r, float power) => r >= 1f ? 0f : MathF.Pow(1f - r, power);
}
