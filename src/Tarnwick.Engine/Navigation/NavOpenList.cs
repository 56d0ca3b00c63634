namespace Tarnwick.Engine;

/// <summary>
/// Binary min-heap of (cost, cell) for the path search. Entries are never updated in place: a
/// cell reached again more cheaply is pushed again and the stale entry skipped when popped.
/// Its storage grows during warm-up and is kept, so queries stop allocating.
/// </summary>
internal sealed class NavOpenList
{
    private float[] keys = new float[8192];
    private int[] cells = new int[8192];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Push(float key, int cell)
    {
        if (Count == keys.Length)
        {
            Array.Resize(ref keys, keys.Length * 2);
            Array.Resize(ref cells, cells.Length * 2);
        }
        var i = Count++;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (keys[parent] <= key) break;
            keys[i] = keys[parent];
            cells[i] = cells[parent];
            i = parent;
        }
        keys[i] = key;
        cells[i] = cell;
    }

    public int Pop()
    {
        var top = cells[0];
        var n = --Count;
        if (n == 0) return top;
        var key = keys[n];
        var cell = cells[n];
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= n) break;
            if (child + 1 < n && keys[child + 1] < keys[child]) child++;
            if (keys[child] >= key) break;
            keys[i] = keys[child];
            cells[i] = cells[child];
            i = child;
        }
        keys[i] = key;
        cells[i] = cell;
        return top;
    }
}
