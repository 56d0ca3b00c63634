using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// A uniform grid over the ground plane (x, z) of items that stand at a transform. A transform
/// tells the grid when it moves, and the grid refiles the moved ones before the next query, so
/// a query always sees where everything stands now. Queries gather the items of the cells a
/// square touches; callers make their exact distance test on the live positions. A transform
/// is filed in one grid at most. A cell is a chain through its items' entries, so filing and
/// refiling allocate nothing however many items crowd into a cell, once its cell exists. The cells
/// of a reserved area are kept in a flat array (the creatures' queries run every frame).
/// </summary>
public sealed class TransformGrid<T> : IPoseListener where T : class
{
    private sealed class Entry
    {
        public Transform transform = null!;
        public T item = null!;
        public long cell;
        public Entry? prev, next;
        public bool moved;
    }

    private readonly float cellSize;
    // The first entry of each cell's chain; a cell once made stays (empty: null). Cells of the
    // reserved area sit in a flat array, row by row from (denseX, denseZ): a lookup there is an index.
    private readonly Dictionary<long, Entry?> cells = new();
    private Entry?[] dense = [];
    private int denseX, denseZ, denseW, denseH;
    private readonly List<Entry> movedEntries = new();
    private int count;

    public TransformGrid(float cellSize)
    {
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize), "The cell size must be positive.");
        this.cellSize = cellSize;
    }

    public int Count => count;

    /// <summary>Files <paramref name="item"/> at <paramref name="transform"/>; false when that transform is filed already.</summary>
    public bool Add(Transform transform, T item)
    {
        if (transform.gridEntry != null) return false;
        var e = new Entry { transform = transform, item = item };
        transform.gridEntry = e;
        transform.gridListener = this;
        _ = transform.PoseVersion;
        Put(e, CellOf(transform.Position));
        count++;
        return true;
    }

    public bool Remove(Transform transform)
    {
        if (transform.gridEntry is not Entry e || !ReferenceEquals(transform.gridListener, this)) return false;
        Take(e);
        e.moved = false;
        transform.gridEntry = null;
        transform.gridListener = null;
        count--;
        return true;
    }

    /// <summary>
    /// Makes the cells over the area (the walkable map) at once, so items roaming there never
    /// add one. <paramref name="perCell"/> is the room the caller expects per cell; a cell holds
    /// any number.
    /// </summary>
    public void Reserve(Vector3 min, Vector3 max, int perCell)
    {
        int x0 = Cell(min.X), x1 = Cell(max.X), z0 = Cell(min.Z), z1 = Cell(max.Z);
        if (denseW > 0)
        {
            x0 = Math.Min(x0, denseX); z0 = Math.Min(z0, denseZ);
            x1 = Math.Max(x1, denseX + denseW - 1); z1 = Math.Max(z1, denseZ + denseH - 1);
        }
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > 1 << 20) return;
        var old = dense;
        int oldX = denseX, oldZ = denseZ, oldW = denseW;
        dense = new Entry?[(x1 - x0 + 1) * (z1 - z0 + 1)];
        denseX = x0; denseZ = z0; denseW = x1 - x0 + 1; denseH = z1 - z0 + 1;
        for (var i = 0; i < old.Length; i++) dense[Index(oldX + i % oldW, oldZ + i / oldW)] = old[i];
        foreach (var (key, head) in cells)
        {
            int x = (int)(key >> 32), z = (int)(uint)key;
            if (!InDense(x, z)) continue;
            dense[Index(x, z)] = head;
            cells.Remove(key);
        }
    }

    private bool InDense(int x, int z) => (uint)(x - denseX) < (uint)denseW && (uint)(z - denseZ) < (uint)denseH;

    private int Index(int x, int z) => (z - denseZ) * denseW + (x - denseX);

    /// <summary>The head of a cell's chain, the cell made if it was not there.</summary>
    private ref Entry? Head(long cell)
    {
        int x = (int)(cell >> 32), z = (int)(uint)cell;
        if (InDense(x, z)) return ref dense[Index(x, z)];
        return ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(cells, cell, out _);
    }

    public void Clear()
    {
        foreach (var key in cells.Keys)
        {
            ref var head = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(cells, key);
            for (var e = head; e != null; e = e.next)
            {
                e.transform.gridEntry = null;
                e.transform.gridListener = null;
            }
            head = null;
        }
        for (var i = 0; i < dense.Length; i++)
        {
            for (var e = dense[i]; e != null; e = e.next)
            {
                e.transform.gridEntry = null;
                e.transform.gridListener = null;
            }
            dense[i] = null;
        }
        movedEntries.Clear();
        count = 0;
    }

    /// <summary>Adds to <paramref name="results"/> every item whose cell touches the square of half-side <paramref name="range"/> around <paramref name="center"/>.</summary>
    public void Query(Vector3 center, float range, List<T> results)
    {
        Refile();
        var x0 = Cell(center.X - range);
        var x1 = Cell(center.X + range);
        var z0 = Cell(center.Z - range);
        var z1 = Cell(center.Z + range);
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                Entry? e;
                if (InDense(x, z)) e = dense[Index(x, z)];
                else if (!cells.TryGetValue(Key(x, z), out e)) continue;
                for (; e != null; e = e.next) results.Add(e.item);
            }
    }

    void IPoseListener.PoseChanged(Transform transform)
    {
        if (transform.gridEntry is not Entry e || e.moved) return;
        e.moved = true;
        movedEntries.Add(e);
    }

    private void Refile()
    {
        for (var i = 0; i < movedEntries.Count; i++)
        {
            var e = movedEntries[i];
            if (!e.moved) continue;
            e.moved = false;
            // Read, so that the next move tells the grid again (see Transform.MarkDirty).
            _ = e.transform.PoseVersion;
            var cell = CellOf(e.transform.Position);
            if (cell == e.cell) continue;
            Take(e);
            Put(e, cell);
        }
        movedEntries.Clear();
    }

    private int Cell(float v) => (int)MathF.Floor(v / cellSize);

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    private long CellOf(Vector3 p) => Key(Cell(p.X), Cell(p.Z));

    private void Put(Entry e, long cell)
    {
        ref var head = ref Head(cell);
        e.cell = cell;
        e.prev = null;
        e.next = head;
        if (head != null) head.prev = e;
        head = e;
    }

    private void Take(Entry e)
    {
        if (e.prev != null) e.prev.next = e.next;
        else Head(e.cell) = e.next;
        if (e.next != null) e.next.prev = e.prev;
        e.prev = e.next = null;
    }
}
