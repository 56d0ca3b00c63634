namespace Tarnwick.Content;

/// <summary>Circles on the ground plane bucketed in square cells, for fast "is anything here" questions.</summary>
public sealed class SpatialHash
{
    private readonly float cell;
    private readonly Dictionary<long, List<(float x, float z, float r)>> buckets = new();

    public SpatialHash(float cellSize)
    {
        if (!(cellSize > 0)) throw new ArgumentOutOfRangeException(nameof(cellSize), "The cell size must be positive.");
        cell = cellSize;
    }

    public int Count { get; private set; }

    public void Add(float x, float z, float radius)
    {
        var key = Key((int)MathF.Floor(x / cell), (int)MathF.Floor(z / cell));
        if (!buckets.TryGetValue(key, out var list)) buckets[key] = list = new();
        list.Add((x, z, radius));
        Count++;
    }

    /// <summary>True when a stored circle comes closer than <paramref name="gap"/> to the circle (x, z, radius).</summary>
    public bool Overlaps(float x, float z, float radius, float gap = 0f)
    {
        var reach = radius + gap + MaxRadius;
        int i0 = (int)MathF.Floor((x - reach) / cell), i1 = (int)MathF.Floor((x + reach) / cell);
        int j0 = (int)MathF.Floor((z - reach) / cell), j1 = (int)MathF.Floor((z + reach) / cell);
        for (var i = i0; i <= i1; i++)
            for (var j = j0; j <= j1; j++)
            {
                if (!buckets.TryGetValue(Key(i, j), out var list)) continue;
                foreach (var (cx, cz, cr) in list)
                {
                    var d = radius + cr + gap;
                    var dx = cx - x; var dz = cz - z;
                    if (dx * dx + dz * dz < d * d) return true;
                }
            }
        return false;
    }

    /// <summary>Largest radius the queries must reach for; set before adding big circles.</summary>
    public float MaxRadius { get; set; } = 1f;

    private static long Key(int i, int j) => ((long)i << 32) ^ (uint)j;
}
