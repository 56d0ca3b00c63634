using System.Numerics;

namespace Tarnwick.Content;

/// <summary>
/// A small random generator (SplitMix64) whose sequence is fixed by its seed on every platform
/// and runtime version, so maps, meshes and sounds come out the same from the same seed.
/// </summary>
public sealed class SeededRandom
{
    private ulong state;

    public SeededRandom(int seed) => state = 0x9E3779B97F4A7C15UL ^ (ulong)(uint)seed * 0xBF58476D1CE4E5B9UL;

    /// <summary>A generator for one named part, independent of the order parts are made in.</summary>
    public static SeededRandom For(int seed, string part) => new(unchecked(seed * 16777619 ^ StableHash(part)));

    /// <summary>FNV-1a over the characters: stable across processes, unlike string.GetHashCode.</summary>
    public static int StableHash(string s)
    {
        var h = 2166136261u;
        foreach (var ch in s) { h ^= ch; h *= 16777619u; }
        return unchecked((int)h);
    }

    public ulong NextULong()
    {
        var z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => (NextULong() >> 40) * (1f / (1 << 24));

    /// <summary>Uniform in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * NextFloat();

    /// <summary>Uniform integer in [min, max) (min when the range is empty).</summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)(NextULong() % (ulong)(max - min));

    /// <summary>Uniform in [-1, 1).</summary>
    public float Signed() => NextFloat() * 2f - 1f;

    public bool Chance(float p) => NextFloat() < p;

    public Vector2 InsideCircle()
    {
        while (true)
        {
            var v = new Vector2(Signed(), Signed());
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
