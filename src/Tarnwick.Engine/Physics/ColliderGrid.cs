namespace Tarnwick.Engine;

/// <summary>
/// A uniform grid over the xz plane holding the convex colliders by their world bounds. Very
/// large colliders go to a separate list that every query tests. A cell is a chain of entries
/// in one shared pool (a cell keeps the order colliders were filed in, as a list would); freed
/// entries are reused, and the cell table is sized for the terrain when it comes, so colliders
/// moving about (animals roaming the map) allocate nothing. Cells over the reserved area sit in a
/// flat array (a lookup there is an index, not a hash); cells beyond it in a dictionary.
/// </summary>
internal sealed class ColliderGrid
{
    public const float CellSize = 8f;
    private const int MaxCellsPerCollider = 256;

    private struct Cell2 { public int head, tail; }

    private struct Entry
    {
        public Collider? collider;
        public long key;
        public int next, prev;
        // The collider's next entry (its other cells), or the next free entry.
        public int sibling;
        // The collider's box (see boxes).
        public int box;
        // Filed in more than one cell: a query meets it more than once.
        public bool multi;
    }

    // Each filed collider's world bounds as last filed, in one small array, so a query turns an
    // entry down without touching its collider, and a move within its cells writes one box.
    private struct Box { public System.Numerics.Vector3 min, max; }

    private Box[] boxes = new Box[256];
    private int boxesUsed;
    private int[] freeBoxes = new int[64];
    private int freeBoxCount;

    private readonly Dictionary<long, Cell2> cells = new();
    // The reserved area's cells, row by row from (denseX, denseZ); empty cells have head -1.
    private Cell2[] dense = [];
    private int denseX, denseZ, denseW, denseH;
    private const long MaxDenseCells = 1 << 21;
    private Entry[] entries = new Entry[256];
    private int used;
    private int free = -1;
    public readonly List<Collider> Large = new();

    /// <summary>Cell range ever occupied; rays are clipped to it.</summary>
    public int MinX = int.MaxValue, MinZ = int.MaxValue, MaxX = int.MinValue, MaxZ = int.MinValue;

    public static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    /// <summary>The first entry of a cell, or -1; walk on with <see cref="Next"/>.</summary>
    public int First(int x, int z)
    {
        uint dx = (uint)(x - denseX), dz = (uint)(z - denseZ);
        if (dx < (uint)denseW && dz < (uint)denseH) return dense[dz * denseW + dx].head;
        return cells.TryGetValue(Key(x, z), out var c) ? c.head : -1;
    }

    /// <summary>The cell at (x, z), made (empty) if it was not there.</summary>
    private ref Cell2 CellAt(int x, int z)
    {
        uint dx = (uint)(x - denseX), dz = (uint)(z - denseZ);
        if (dx < (uint)denseW && dz < (uint)denseH) return ref dense[dz * denseW + dx];
        ref var cell = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(cells, Key(x, z), out var existed);
        if (!existed) cell.head = cell.tail = -1;
        return ref cell;
    }

    public int Next(int entry) => entries[entry].next;

    public Collider At(int entry) => entries[entry].collider!;

    /// <summary>Whether the entry's collider, as last filed, touches the box.</summary>
    public bool Touches(int entry, System.Numerics.Vector3 min, System.Numerics.Vector3 max)
    {
        ref var b = ref boxes[entries[entry].box];
        return b.min.X <= max.X && b.max.X >= min.X && b.min.Y <= max.Y && b.max.Y >= min.Y && b.min.Z <= max.Z && b.max.Z >= min.Z;
    }

    /// <summary>Whether the entry's collider is filed in other cells too.</summary>
    public bool InSeveralCells(int entry) => entries[entry].multi;

    /// <summary>Makes room for every cell of the area (the terrain's), so filing colliders there never grows the table.</summary>
    public void Reserve(Bounds area)
    {
        if (reservedAny) reserved.Encapsulate(area);
        else reserved = area;
        reservedAny = true;
        long w = Cell(reserved.Max.X) - Cell(reserved.Min.X) + 3, h = Cell(reserved.Max.Z) - Cell(reserved.Min.Z) + 3;
        var n = w * h;
        if (n > 0 && n <= MaxDenseCells) MakeDense(Cell(reserved.Min.X) - 1, Cell(reserved.Min.Z) - 1, (int)w, (int)h);
        else if (n > 0 && n <= 1 << 22) cells.EnsureCapacity((int)n);
    }

    /// <summary>Moves the cells of the area (and those of the old flat area) into a new flat array.</summary>
    private void MakeDense(int x0, int z0, int w, int h)
    {
        if (x0 == denseX && z0 == denseZ && w == denseW && h == denseH) return;
        var old = dense;
        int oldX = denseX, oldZ = denseZ, oldW = denseW, oldH = denseH;
        dense = new Cell2[w * h];
        Array.Fill(dense, new Cell2 { head = -1, tail = -1 });
        denseX = x0; denseZ = z0; denseW = w; denseH = h;
        for (var j = 0; j < oldH; j++)
            for (var i = 0; i < oldW; i++)
            {
                var c = old[j * oldW + i];
                if (c.head >= 0) CellAt(oldX + i, oldZ + j) = c;
            }
        foreach (var (key, c) in cells)
        {
            uint dx = (uint)((int)(key >> 32) - x0), dz = (uint)((int)(uint)key - z0);
            if (dx >= (uint)w || dz >= (uint)h) continue;
            if (c.head >= 0) dense[dz * w + dx] = c;
            cells.Remove(key);
        }
    }

    private Bounds reserved;
    private bool reservedAny;

    public void Place(Collider c)
    {
        var b = c.worldBounds;
        var bmin = b.Min;
        var bmax = b.Max;
        // Still in the cells it is filed in (the usual move): x0 <= v / CellSize < x0 + 1 is what
        // Cell(v) == x0 means, without the rounding and the conversion.
        var f = c.gridCells;
        float ax = bmin.X / CellSize, az = bmin.Z / CellSize, bx = bmax.X / CellSize, bz = bmax.Z / CellSize;
        if (c.inGrid && ax >= f.X && ax < f.X + 1f && az >= f.Y && az < f.Y + 1f && bx >= f.Z && bx < f.Z + 1f && bz >= f.W && bz < f.W + 1f)
        {
            boxes[c.gridBox] = new Box { min = bmin, max = bmax };
            return;
        }
        int x0 = Cell(bmin.X), z0 = Cell(bmin.Z), x1 = Cell(bmax.X), z1 = Cell(bmax.Z);
        var large = (long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider;
        if (large)
        {
            if (c.inGrid) Remove(c);
            if (!c.inLargeList) { Large.Add(c); c.inLargeList = true; }
            return;
        }
        if (c.inLargeList) { Large.Remove(c); c.inLargeList = false; }
        if (c.inGrid && c.gridX0 == x0 && c.gridZ0 == z0 && c.gridX1 == x1 && c.gridZ1 == z1)
        {
            boxes[c.gridBox] = new Box { min = bmin, max = bmax };
            return;
        }
        if (c.inGrid) RemoveEntries(c);
        else c.gridBox = TakeBox();
        boxes[c.gridBox] = new Box { min = bmin, max = bmax };
        var multi = x1 > x0 || z1 > z0;
        var chain = -1;
        for (var z = z1; z >= z0; z--)
            for (var x = x1; x >= x0; x--)
            {
                var e = Take();
                var k = Key(x, z);
                ref var en = ref entries[e];
                en.collider = c;
                en.key = k;
                en.next = -1;
                en.sibling = chain;
                en.box = c.gridBox;
                en.multi = multi;
                chain = e;
                ref var cell = ref CellAt(x, z);
                if (cell.head < 0)
                {
                    en.prev = -1;
                    cell.head = cell.tail = e;
                }
                else
                {
                    en.prev = cell.tail;
                    entries[cell.tail].next = e;
                    cell.tail = e;
                }
            }
        c.gridEntry = chain;
        c.gridX0 = x0; c.gridZ0 = z0; c.gridX1 = x1; c.gridZ1 = z1;
        // Exact as floats only this near; beyond, NaN sends every move the long way.
        const int exact = 1 << 22;
        c.gridCells = Math.Max(Math.Max(Math.Abs((long)x0), Math.Abs((long)x1)), Math.Max(Math.Abs((long)z0), Math.Abs((long)z1))) < exact
            ? new System.Numerics.Vector4(x0, z0, x1, z1)
            : new System.Numerics.Vector4(float.NaN);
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
        RemoveEntries(c);
        if (freeBoxCount == freeBoxes.Length) Array.Resize(ref freeBoxes, freeBoxes.Length * 2);
        freeBoxes[freeBoxCount++] = c.gridBox;
        c.gridBox = -1;
    }

    private int TakeBox()
    {
        if (freeBoxCount > 0) return freeBoxes[--freeBoxCount];
        if (boxesUsed == boxes.Length) Array.Resize(ref boxes, boxes.Length * 2);
        return boxesUsed++;
    }

    /// <summary>Takes the collider out of its cells (it keeps its box).</summary>
    private void RemoveEntries(Collider c)
    {
        var e = c.gridEntry;
        while (e >= 0)
        {
            ref var en = ref entries[e];
            // The cell itself is looked up only when its first or last entry goes.
            if (en.prev < 0 || en.next < 0)
            {
                ref var cell = ref CellAt((int)(en.key >> 32), (int)(uint)en.key);
                if (en.prev < 0) cell.head = en.next;
                if (en.next < 0) cell.tail = en.prev;
            }
            if (en.prev >= 0) entries[en.prev].next = en.next;
            if (en.next >= 0) entries[en.next].prev = en.prev;
            var sibling = en.sibling;
            en.collider = null;
            en.sibling = free;
            free = e;
            e = sibling;
        }
        c.gridEntry = -1;
        c.inGrid = false;
    }

    private int Take()
    {
        if (free >= 0)
        {
            var e = free;
            free = entries[e].sibling;
            return e;
        }
        if (used == entries.Length) Array.Resize(ref entries, entries.Length * 2);
        return used++;
    }
}
