namespace Tarnwick.Engine;

/// <summary>
/// A* over the walkable cells of one mesh, eight ways, never cutting a blocked corner, with the
/// octile distance as heuristic. Its per-cell arrays are stamped with a query number instead of
/// being cleared, so a query costs only the cells it touches.
/// </summary>
internal sealed class NavPathSearch
{
    private const float Diagonal = 1.41421356f;

    private readonly byte[] walkable;
    private readonly int stride;
    private readonly float[] g;
    private readonly int[] parent;
    private readonly int[] stamp;   // query << 1, low bit set once the cell is closed
    private readonly NavOpenList open = new();
    private int query;
    private int[] result = new int[256];

    public NavPathSearch(byte[] walkable, int stride)
    {
        this.walkable = walkable;
        this.stride = stride;
        g = new float[walkable.Length];
        parent = new int[walkable.Length];
        stamp = new int[walkable.Length];
    }

    /// <summary>Heuristic weight above 1 trades a little length (smoothing takes most of it back) for speed.</summary>
    public float HeuristicWeight { get; set; } = 1.0f;

    /// <summary>Cells of the last path found, start first.</summary>
    public ReadOnlySpan<int> Result => result.AsSpan(0, ResultCount);

    public int ResultCount { get; private set; }

    /// <summary>Searches from <paramref name="start"/> to <paramref name="goal"/> (padded indices of walkable cells of one region).</summary>
    public bool Run(int start, int goal)
    {
        ResultCount = 0;
        if (++query >= int.MaxValue >> 1)
        {
            Array.Clear(stamp);
            query = 1;
        }
        var open = this.open;
        open.Clear();
        var mark = query << 1;
        var walk = walkable;
        var st = stride;
        int gx = goal % st, gz = goal / st;
        var w = HeuristicWeight * 1.0001f; // the small excess breaks ties towards the goal

        g[start] = 0;
        parent[start] = -1;
        stamp[start] = mark;
        open.Push(Heuristic(start % st, start / st, gx, gz) * w, start);

        while (open.Count > 0)
        {
            var cur = open.Pop();
            if (stamp[cur] != mark) continue; // closed already: a stale entry
            if (cur == goal)
            {
                Collect(goal);
                return true;
            }
            stamp[cur] = mark | 1;
            var gc = g[cur];
            int cx = cur % st, cz = cur / st;

            bool e = walk[cur + 1] != 0, wv = walk[cur - 1] != 0, n = walk[cur + st] != 0, s = walk[cur - st] != 0;
            if (e) Relax(cur + 1, cx + 1, cz, gc + 1f);
            if (wv) Relax(cur - 1, cx - 1, cz, gc + 1f);
            if (n) Relax(cur + st, cx, cz + 1, gc + 1f);
            if (s) Relax(cur - st, cx, cz - 1, gc + 1f);
            if (n && e && walk[cur + st + 1] != 0) Relax(cur + st + 1, cx + 1, cz + 1, gc + Diagonal);
            if (n && wv && walk[cur + st - 1] != 0) Relax(cur + st - 1, cx - 1, cz + 1, gc + Diagonal);
            if (s && e && walk[cur - st + 1] != 0) Relax(cur - st + 1, cx + 1, cz - 1, gc + Diagonal);
            if (s && wv && walk[cur - st - 1] != 0) Relax(cur - st - 1, cx - 1, cz - 1, gc + Diagonal);

            void Relax(int next, int nx, int nz, float cost)
            {
                var sn = stamp[next];
                if (sn == mark)
                {
                    if (cost >= g[next]) return;
                }
                else if (sn == (mark | 1))
                {
                    return;
                }
                stamp[next] = mark;
                g[next] = cost;
                parent[next] = cur;
                open.Push(cost + Heuristic(nx, nz, gx, gz) * w, next);
            }
        }
        return false;
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        return dx > dz ? dx + (Diagonal - 1f) * dz : dz + (Diagonal - 1f) * dx;
    }

    private void Collect(int goal)
    {
        var n = 0;
        for (var c = goal; c >= 0; c = parent[c]) n++;
        if (result.Length < n) result = new int[Math.Max(n, result.Length * 2)];
        var i = n;
        for (var c = goal; c >= 0; c = parent[c]) result[--i] = c;
        ResultCount = n;
    }
}
