using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// The game's shared random generator. Integer ranges exclude the upper bound, float ranges
/// include both bounds. Seedable so tests and recorded runs repeat.
/// </summary>
public sealed class GameRandom
{
    private Random rng;

    public GameRandom(int seed) => rng = new Random(seed);

    public GameRandom() => rng = new Random();

    public void Reseed(int seed) => rng = new Random(seed);

    /// <summary>[min, max); returns min when max &lt;= min.</summary>
    public int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>[min, max], both ends reachable.</summary>
    public float Range(float min, float max) => Scale(min, max, rng.Next(0, Steps + 1));

    // 2^24 + 1 equally spaced values so that both ends occur.
    internal const int Steps = 1 << 24;

    /// <summary>The value for step <paramref name="k"/> of [0, <see cref="Steps"/>]: exactly the bounds at the ends, never beyond them.</summary>
    internal static float Scale(float min, float max, int k)
    {
        if (k <= 0) return min;
        if (k >= Steps) return max;
        // Rounding of min + (max - min) * t can step an ulp past a bound.
        var v = min + (max - min) * (k / (float)Steps);
        var lo = MathF.Min(min, max);
        var hi = MathF.Max(min, max);
        return v < lo ? lo : v > hi ? hi : v;
    }

    /// <summary>[0, 1], both ends reachable.</summary>
    public float Value => Range(0f, 1f);

    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    public Vector3 OnUnitSphere()
    {
        while (true)
        {
            var v = InsideUnitSphere();
            var l = v.Length();
            if (l > 1e-4f) return v / l;
        }
    }
}
