namespace Tarnwick.Engine;

/// <summary>
/// A uniform grid over the xz plane holding the convex colliders by their world bounds. Very
/// large colliders go to a separate list that every query tests. A cell keeps its list once
/// made, empty or not, so colliders moving about (animals roaming the map) allocate nothing.
/// </summary>
internal sealed class ColliderGrid
{
    public const float CellSize = 8f;
    private const int MaxCellsPerCollider = 256;

    private readonly Dictionary<long, List<Collider>> cells = new();
    public readonly List<Collider> Large = new();

    /// <summary>Cell range ever occupied; rays are clipped to it.</summary>
    public int MinX = int.MaxValue, MinZ = int.MaxValue, MaxX = int.MinValue, MaxZ = int.MinValue;

    public static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    public List<Collider>? Get(int x, int z) => cells.TryGetValue(Key(x, z), out var l) ? l : null;

    public void Place(Collider c)
    {
        var b = c.worldBounds;
        int x0 = Cell(b.Min.X), z0 = Cell(b.Min.Z), x1 = Cell(b.Max.X), z1 = Cell(b.Max.Z);
        var large = (long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider;
        if (large)
        {
            if (c.inGrid) Remove(c);
            if (!c.inLargeList) { Large.Add(c); c.inLargeList = true; }
            return;
        }
        if (c.inLargeList) { Large.Remove(c); c.inLargeList = false; }
        if (c.inGrid && c.gridX0 == x0 && c.gridZ0 == z0 && c.gridX1 == x1 && c.gridZ1 == z1) return;
        if (c.inGrid) Remove(c);
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                var k = Key(x, z);
                if (!cells.TryGetValue(k, out var l))
                {
                    l = new List<Collider>(4);
                    cells[k] = l;
                }
                l.Add(c);
            }
        c.gridX0 = x0; c.gridZ0 = z0; c.gridX1 = x1; c.gridZ1 = z1;
        c.inGrid = true;
        if (x0 < MinX) MinX = x0;
        if (z0 < MinZ) MinZ = z0;
        if (x1 > MaxX) MaxX = x1;
        if (z1 > MaxZ) MaxZ = z1;
    }

    public void Remove(Collider c)
    {
        if (c.inLargeList) { Large.Remove(c); c.inLargeList = false; }
        if (!c.inGrid) return;
        for (var z = c.gridZ0; z <= c.gridZ1; z++)
            for (var x = c.gridX0; x <= c.gridX1; x++)
            {
                var k = Key(x, z);
                if (cells.TryGetValue(k, out var l)) l.Remove(c);
            }
        c.inGrid = false;
    }
}
