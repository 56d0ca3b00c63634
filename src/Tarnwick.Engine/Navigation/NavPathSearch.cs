namespace Tarnwick.Engine;

/// <summary>
/// Shortest paths over the walkable cells of one mesh, eight ways, never cutting a blocked corner,
/// with the octile distance as heuristic. The per-cell arrays are stamped with a query number
/// instead of being cleared, so a query costs only the cells it touches.
/// </summary>
internal sealed class NavPathSearch
{
    private const float Diagonal = 1.41421356f;

    private readonly byte[] walkable;
    private readonly NavJumpTable jumps;
    private readonly int stride;
    private readonly Node[] nodes;
    private readonly NavOpenList open = new();
    private int query;
    // A path visits a cell at most once: room for every cell, so no search grows it.
    private readonly int[] result;

    public NavPathSearch(byte[] walkable, NavJumpTable jumps, int stride)
    {
        this.walkable = walkable;
        this.jumps = jumps;
        this.stride = stride;
        nodes = new Node[walkable.Length];
        result = new int[walkable.Length];
    }

    /// <summary>Heuristic weight above 1 trades a little length for speed.</summary>
    public float HeuristicWeight { get; set; } = 1f;

    /// <summary>Cells of the last path found, start first.</summary>
    public ReadOnlySpan<int> Result => result.AsSpan(0, ResultCount);

    public int ResultCount { get; private set; }

    /// <summary>Grid cost (in cells) of the last path found.</summary>
    public float Cost { get; private set; }

    private int BeginQuery()
    {
        ResultCount = 0;
        if (++query >= int.MaxValue >> 1)
        {
            Array.Clear(nodes);
            query = 1;
        }
        open.Clear();
        return query << 1;
    }

    /// <summary>
    /// Jump-point search from <paramref name="start"/> to <paramref name="goal"/> (padded indices
    /// of walkable cells of one area), reading each run's length from the baked jump table. It
    /// finds the same shortest cell paths as plain A* but only visits the cells where a shortest
    /// path may turn, skipping the many equal-length ways across open ground. <see cref="Result"/>
    /// holds those cells, joined by straight or diagonal runs of walkable cells.
    /// </summary>
    public bool Run(int start, int goal)
    {
        var mark = BeginQuery();
        var st = stride;
        var table = jumps.Steps;
        int gx = goal % st, gz = goal / st;
        var w = HeuristicWeight * 1.0001f; // the small excess breaks ties towards the goal
        nodes[start].G = 0;
        nodes[start].Parent = -1;
        nodes[start].Stamp = mark;
        open.Push(Heuristic(start % st, start / st, gx, gz) * w, start);
        while (open.Count > 0)
        {
            var cur = open.Pop();
            if (nodes[cur].Stamp != mark) continue;
            if (cur == goal)
            {
                Collect(goal);
                return true;
            }
            nodes[cur].Stamp = mark | 1;
            int cx = cur % st, cz = cur / st;
            var from = nodes[cur].Parent;
            if (from < 0)
            {
                for (var d = 0; d < 8; d++) Jump(d);
                continue;
            }
            int px = from % st, pz = from / st;
            int ux = Math.Sign(cx - px), uz = Math.Sign(cz - pz);
            if (ux != 0 && uz != 0)
            {
                Jump(NavJumpTable.Direction(ux, 0));
                Jump(NavJumpTable.Direction(0, uz));
                Jump(NavJumpTable.Direction(ux, uz));
            }
            else
            {
                Jump(NavJumpTable.Direction(ux, uz));
                // Past the corner of a blocked cell, turning round it can only start here.
                int sx = uz, sz = ux;    // one side, perpendicular to the travel
                int d = ux + uz * st, side = sx + sz * st;
                if (walkable[cur + side] != 0 && walkable[cur + side - d] == 0)
                {
                    Jump(NavJumpTable.Direction(sx, sz));
                    Jump(NavJumpTable.Direction(ux + sx, uz + sz));
                }
                if (walkable[cur - side] != 0 && walkable[cur - side - d] == 0)
                {
                    Jump(NavJumpTable.Direction(-sx, -sz));
                    Jump(NavJumpTable.Direction(ux - sx, uz - sz));
                }
            }

            void Jump(int dir)
            {
                int steps = table[cur * 8 + dir];
                int jx = NavJumpTable.StepX[dir], jz = NavJumpTable.StepZ[dir];
                var reach = steps > 0 ? steps : -steps;
                var next = -1;
                int rx = (gx - cx) * jx, rz = (gz - cz) * jz;
                if (jx == 0 || jz == 0)
                {
                    // The goal on this run, within reach, ends it.
                    var onRun = jx == 0 ? gx == cx && rz > 0 && rz <= reach : gz == cz && rx > 0 && rx <= reach;
                    if (onRun) next = goal;
                    else if (steps > 0) next = cur + (jx + jz * st) * steps;
                }
                else
                {
                    // Level with the goal's row or column, within reach: a straight run may end there.
                    var m = Math.Min(rx, rz);
                    if (m > 0 && m <= reach) next = cur + (jx + jz * st) * m;
                    else if (steps > 0) next = cur + (jx + jz * st) * steps;
                }
                if (next < 0) return;
                var sn = nodes[next].Stamp;
                if (sn == (mark | 1)) return;
                int nx = next % st, nz = next / st;
                var cost = nodes[cur].G + Heuristic(nx, nz, cx, cz);
                if (sn == mark && cost >= nodes[next].G) return;
                nodes[next].Stamp = mark;
                nodes[next].G = cost;
                nodes[next].Parent = cur;
                open.Push(cost + Heuristic(nx, nz, gx, gz) * w, next);
            }
        }
        return false;
    }

    /// <summary>Plain A*, cell by cell: the reference the jump-point search must match.</summary>
    public bool RunPlain(int start, int goal)
    {
        var mark = BeginQuery();
        var open = this.open;
        var walk = walkable;
        var st = stride;
        int gx = goal % st, gz = goal / st;
        var w = HeuristicWeight * 1.0001f;

        nodes[start].G = 0;
        nodes[start].Parent = -1;
        nodes[start].Stamp = mark;
        open.Push(Heuristic(start % st, start / st, gx, gz) * w, start);

        while (open.Count > 0)
        {
            var cur = open.Pop();
            if (nodes[cur].Stamp != mark) continue; // closed already: a stale entry
            if (cur == goal)
            {
                Collect(goal);
                return true;
            }
            nodes[cur].Stamp = mark | 1;
            var gc = nodes[cur].G;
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
                var sn = nodes[next].Stamp;
                if (sn == mark)
                {
                    if (cost >= nodes[next].G) return;
                }
                else if (sn == (mark | 1))
                {
                    return;
                }
                nodes[next].Stamp = mark;
                nodes[next].G = cost;
                nodes[next].Parent = cur;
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

    /// <summary>One cell's search state, kept together so a visit touches one cache line.</summary>
    private struct Node
    {
        public float G;
        public int Parent;
        public int Stamp;   // query << 1, low bit set once the cell is closed
    }

    private void Collect(int goal)
    {
        Cost = nodes[goal].G;
        var n = 0;
        for (var c = goal; c >= 0; c = nodes[c].Parent) n++;
        var i = n;
        for (var c = goal; c >= 0; c = nodes[c].Parent) result[--i] = c;
        ResultCount = n;
    }
}
