using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>
/// The game's icon, drawn from shapes so it is sharp at every size: the Rake's hunched,
/// long-clawed silhouette against a full moon over a line of pines, on a rounded night-blue
/// square. Pixels are averaged over 4x4 samples each, so edges stay smooth at 16 pixels too.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes a desktop menu, a file manager and a store look for.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    private const int Samples = 4;

    private static readonly Vector3 SkyTop = new(0.03f, 0.05f, 0.13f);
    private static readonly Vector3 SkyBottom = new(0.10f, 0.13f, 0.27f);
    private static readonly Vector3 MoonLight = new(0.96f, 0.93f, 0.78f);
    private static readonly Vector3 MoonShade = new(0.80f, 0.78f, 0.66f);
    private static readonly Vector3 Forest = new(0.02f, 0.04f, 0.05f);
    private static readonly Vector3 Monster = new(0.01f, 0.01f, 0.015f);
    private static readonly Vector3 Eyes = new(0.95f, 0.25f, 0.15f);

    private static readonly Vector2 MoonCentre = new(0.57f, 0.40f);
    private const float MoonRadius = 0.30f;

    // The Rake as capsules (from, to, radius), in icon units: x right, y down, 0..1.
    private static readonly (Vector2 a, Vector2 b, float r)[] Body =
    [
        (new(0.555f, 0.285f), new(0.575f, 0.305f), 0.050f),   // head
        (new(0.550f, 0.350f), new(0.505f, 0.560f), 0.048f),   // hunched back
        (new(0.505f, 0.560f), new(0.435f, 0.700f), 0.030f),   // left thigh
        (new(0.435f, 0.700f), new(0.465f, 0.850f), 0.020f),   // left shin
        (new(0.520f, 0.570f), new(0.600f, 0.700f), 0.030f),   // right thigh
        (new(0.600f, 0.700f), new(0.580f, 0.850f), 0.020f),   // right shin
        (new(0.560f, 0.380f), new(0.680f, 0.480f), 0.022f),   // right upper arm
        (new(0.680f, 0.480f), new(0.705f, 0.640f), 0.018f),   // right forearm
        (new(0.705f, 0.640f), new(0.680f, 0.735f), 0.007f),   // claws
        (new(0.705f, 0.640f), new(0.712f, 0.745f), 0.007f),
        (new(0.705f, 0.640f), new(0.745f, 0.725f), 0.007f),
        (new(0.530f, 0.390f), new(0.420f, 0.500f), 0.022f),   // left upper arm
        (new(0.420f, 0.500f), new(0.400f, 0.640f), 0.018f),   // left forearm
        (new(0.400f, 0.640f), new(0.365f, 0.725f), 0.007f),   // claws
        (new(0.400f, 0.640f), new(0.395f, 0.745f), 0.007f),
        (new(0.400f, 0.640f), new(0.425f, 0.735f), 0.007f),
        (new(0.585f, 0.255f), new(0.610f, 0.215f), 0.010f),   // ear
        (new(0.545f, 0.255f), new(0.535f, 0.210f), 0.010f),   // ear
    ];

    private static readonly Vector2[] EyeSpots = [new(0.565f, 0.295f), new(0.592f, 0.300f)];

    // Pines along the bottom: (centre x, top y, half width at the base).
    private static readonly (float x, float top, float half)[] Pines =
    [
        (0.10f, 0.56f, 0.09f), (0.22f, 0.64f, 0.07f), (0.32f, 0.70f, 0.06f),
        (0.78f, 0.66f, 0.07f), (0.89f, 0.54f, 0.10f), (0.70f, 0.76f, 0.05f),
    ];

    /// <summary>The icon as <paramref name="size"/> x <paramref name="size"/> RGBA pixels, transparent outside the rounded square.</summary>
    public static Texture2D Draw(int size)
    {
        if (size < 8 || size > 4096) throw new ArgumentOutOfRangeException(nameof(size), "An icon has 8 to 4096 pixels a side.");
        var t = new Texture2D(size, size, $"icon{size}");
        var inv = 1f / (size * Samples);
        for (var py = 0; py < size; py++)
        {
            for (var px = 0; px < size; px++)
            {
                var sum = Vector3.Zero;
                var alpha = 0f;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2((px * Samples + sx + 0.5f) * inv, (py * Samples + sy + 0.5f) * inv);
                        if (!InRoundedSquare(p)) continue;
                        sum += Shade(p);
                        alpha += 1f;
                    }
                }
                var i = (py * size + px) * 4;
                if (alpha == 0f) continue;   // pixels start transparent
                var c = sum / alpha;
                t.Pixels[i] = ToByte(c.X);
                t.Pixels[i + 1] = ToByte(c.Y);
                t.Pixels[i + 2] = ToByte(c.Z);
                t.Pixels[i + 3] = ToByte(alpha / (Samples * Samples));
            }
        }
        t.Apply();
        return t;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    private static bool InRoundedSquare(Vector2 p)
    {
        const float margin = 0.03f, corner = 0.18f;
        var q = Vector2.Abs(p - new Vector2(0.5f)) - new Vector2(0.5f - margin - corner);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) <= corner;
    }

    private static Vector3 Shade(Vector2 p)
    {
        foreach (var e in EyeSpots)
            if (Vector2.DistanceSquared(p, e) <= 0.009f * 0.009f) return Eyes;
        foreach (var (a, b, r) in Body)
            if (SegmentDistance(p, a, b) <= r) return Monster;
        if (InForest(p)) return Forest;
        var fromMoon = p - MoonCentre;
        if (fromMoon.LengthSquared() <= MoonRadius * MoonRadius)
        {
            // Lit from the upper left, with two faint seas.
            var lit = Math.Clamp(0.75f - 0.9f * (fromMoon.X + fromMoon.Y), 0f, 1f);
            var c = Vector3.Lerp(MoonShade, MoonLight, lit);
            if (Vector2.Distance(p, MoonCentre + new Vector2(-0.12f, -0.05f)) < 0.07f ||
                Vector2.Distance(p, MoonCentre + new Vector2(0.10f, 0.12f)) < 0.05f) c *= 0.93f;
            return c;
        }
        // A soft halo around the moon.
        var glow = MathF.Max(0f, 1f - (fromMoon.Length() - MoonRadius) / 0.18f);
        return Vector3.Lerp(SkyTop, SkyBottom, p.Y) + new Vector3(0.10f, 0.10f, 0.09f) * glow * glow;
    }

    private static bool InForest(Vector2 p)
    {
        if (p.Y >= 0.86f + 0.02f * MathF.Sin(p.X * 11f)) return true;
        foreach (var (x, top, half) in Pines)
        {
            if (p.Y < top || p.Y > 0.9f) continue;
            // Three tiers per tree: each a triangle a little wider than the one above.
            var h = 0.9f - top;
            var d = (p.Y - top) / h;
            var tier = d * 3f - MathF.Floor(d * 3f);
            var width = half * (0.35f + 0.65f * d) * (0.45f + 0.55f * tier);
            if (MathF.Abs(p.X - x) <= width) return true;
        }
        return false;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
