namespace Tarnwick.Game;

/// <summary>
/// A component's own small generator (xorshift). Sounds that only decorate draw from it, so the
/// game's shared random sequence, and with it every seeded run, stays as it was.
/// </summary>
public struct OwnRandom(uint seed)
{
    private uint state = seed == 0 ? 1u : seed;

    /// <summary>0 (included) to 1 (excluded).</summary>
    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state & 0xFFFFFF) / 16777216f;
    }

    public float Range(float min, float max) => min + (max - min) * Next();

    /// <summary>0 to <paramref name="count"/> − 1; 0 for an empty range.</summary>
    public int Index(int count) => count <= 0 ? 0 : Math.Min(count - 1, (int)(Next() * count));
}
