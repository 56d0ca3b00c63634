using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// The walkable area of a map for one agent size, baked from a height field and static
/// obstacles into a grid of square cells (<see cref="NavBakeSettings.cellSize"/>). A point is on
/// the mesh when its cell is walkable; heights always come from the height field, so the mesh
/// covers one ground surface and every query works in xz. Paths are searched cell by cell and
/// then pulled straight between corners; queries allocate nothing once warmed up. Not thread-safe:
/// queries share one scratch search.
/// </summary>
public sealed class NavMesh
{
    private readonly byte[] walkable;
    private readonly int[] region;
    private readonly NavJumpTable jumps;
    private readonly int stride;
    private readonly float originX, originZ, cell, invCell;
    private NavPathSearch? search;
    private float heuristicWeight = 1.1f;
    private Vector2[] pulled = new Vector2[64];

    internal NavMesh(HeightField terrain, NavBakeSettings settings, int width, int depth, float originX, float originZ,
        byte[] walkable, int[] region, NavJumpTable jumps, int regionCount, int walkableCount)
    {
        Terrain = terrain;
        Settings = settings;
        Width = width;
        Depth = depth;
        this.originX = originX;
        this.originZ = originZ;
        cell = settings.cellSize;
        invCell = 1f / cell;
        stride = width + 2;
        this.walkable = walkable;
        this.region = region;
        this.jumps = jumps;
        RegionCount = regionCount;
        WalkableCellCount = walkableCount;
    }

    /// <summary>Bakes the walkable area of <paramref name="terrain"/> around <paramref name="obstacles"/>.</summary>
    public static NavMesh Bake(HeightField terrain, IReadOnlyList<NavObstacle> obstacles, NavBakeSettings settings) =>
        NavMeshBaker.Bake(terrain, obstacles, settings);

    /// <summary>
    /// Bakes the loaded scenes: the height field of the first active <see cref="NavMeshSurface"/>
    /// (else of the terrain collider), minus every active <see cref="NavMeshObstacle"/> and the
    /// static colliders on <see cref="NavBakeSettings.obstacleLayers"/> (see
    /// <see cref="NavSceneGatherer"/> for which count). Null (with a warning) when there is no ground.
    /// </summary>
    public static NavMesh? BakeFromScene(Runtime runtime, NavBakeSettings settings) => NavSceneGatherer.Bake(runtime, settings);

    public HeightField Terrain { get; }

    /// <summary>A copy of the settings it was baked with.</summary>
    public NavBakeSettings Settings { get; }

    /// <summary>Cells along x.</summary>
    public int Width { get; }

    /// <summary>Cells along z.</summary>
    public int Depth { get; }

    public float CellSize => cell;

    public int WalkableCellCount { get; }

    /// <summary>Number of separate walkable areas (a path never leaves the area it starts in).</summary>
    public int RegionCount { get; }

    /// <summary>A path start off the mesh is moved onto it when it is at most this far (m); farther, the path is invalid.</summary>
    public float StartSnapDistance { get; set; } = 3f;

    /// <summary>
    /// Weight of the search heuristic: 1 finds the shortest cell paths; the default 1.1 keeps long
    /// queries in a forest several times cheaper in the worst case for paths about 1% longer.
    /// </summary>
    public float HeuristicWeight
    {
        get => heuristicWeight;
        set
        {
            if (!(value >= 1f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "The heuristic weight must be a finite number of at least 1.");
            heuristicWeight = value;
            if (search != null) search.HeuristicWeight = value;
        }
    }

    /// <summary>Bytes held by the mesh and its search scratch.</summary>
    public long MemoryBytes => walkable.LongLength + region.LongLength * 4 + jumps.Steps.LongLength * 2 + (search == null ? 0 : walkable.LongLength * 12);

    public bool IsWalkable(Vector3 point) => IsWalkable(point.X, point.Z);

    /// <summary>
    /// Fills <paramref name="path"/> with corners from <paramref name="from"/> to <paramref name="to"/>.
    /// A destination off the mesh or in an area the start cannot reach gives a partial path to the
    /// closest reachable point. False (status invalid) when the start is farther than
    /// <see cref="StartSnapDistance"/> from the mesh.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        if (!VectorMath.IsFinite(from) || !VectorMath.IsFinite(to)) return false;

        var start = new Vector2(from.X, from.Z);
        if (!IsWalkable(start.X, start.Y) && !Nearest(start, StartSnapDistance, wantWalkable: true, 0, out start, out _))
            return false;
        var startCell = IndexOf(start);
        var area = region[startCell];

        var goal = new Vector2(to.X, to.Z);
        var complete = IsWalkable(goal.X, goal.Y) && region[IndexOf(goal)] == area;
        if (!complete) Nearest(goal, float.PositiveInfinity, wantWalkable: true, area, out goal, out _);
        var goalCell = IndexOf(goal);

        path.Add(Ground(start));
        if (!SegmentBlocked(start, goal, out _, out _))
        {
            path.Add(Ground(goal));
        }
        else
        {
            var s = search ??= new NavPathSearch(walkable, jumps, stride) { HeuristicWeight = heuristicWeight };
            if (s.Run(startCell, goalCell))
            {
                Pull(start, goal, s.Result, path);
            }
            else
            {
                // Not expected within one area; stay put rather than cut through anything.
                path.Add(Ground(start));
                complete = false;
            }
        }
        path.Status = complete ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        return true;
    }

    /// <summary>The closest point on the mesh within <paramref name="maxDistance"/> (horizontally) of <paramref name="point"/>.</summary>
    public bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance)
    {
        hit = default;
        if (!VectorMath.IsFinite(point) || !(maxDistance >= 0)) return false;
        var p = new Vector2(point.X, point.Z);
        if (!Nearest(p, maxDistance, wantWalkable: true, 0, out var q, out var d)) return false;
        hit = new NavMeshHit { Position = Ground(q), Normal = Terrain.NormalAt(q.X, q.Y), Distance = d, Hit = true };
        return true;
    }

    /// <summary>
    /// Walks the straight line from <paramref name="from"/> to <paramref name="to"/> over the mesh.
    /// True when it leaves the walkable area: <paramref name="hit"/> is where, with the edge's normal.
    /// False when the whole line is walkable (<paramref name="hit"/> is then the end point).
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out NavMeshHit hit)
    {
        hit = default;
        var a = new Vector2(from.X, from.Z);
        var b = new Vector2(to.X, to.Z);
        if (!VectorMath.IsFinite(from) || !VectorMath.IsFinite(to) || !IsWalkable(a.X, a.Y))
        {
            hit = new NavMeshHit { Position = VectorMath.IsFinite(from) ? Ground(a) : from, Hit = true };
            return true;
        }
        if (SegmentBlocked(a, b, out var t, out var n))
        {
            var p = a + (b - a) * t;
            hit = new NavMeshHit { Position = Ground(p), Normal = new Vector3(n.X, 0, n.Y), Distance = Vector2.Distance(a, p), Hit = true };
            return true;
        }
        hit = new NavMeshHit { Position = Ground(b), Normal = Terrain.NormalAt(b.X, b.Y), Distance = Vector2.Distance(a, b) };
        return false;
    }

    /// <summary>
    /// The nearest edge of the walkable area to a point on the mesh: its position, the horizontal
    /// direction from the edge towards the point, and the distance. False off the mesh.
    /// </summary>
    public bool FindClosestEdge(Vector3 point, out NavMeshHit hit)
    {
        hit = default;
        if (!VectorMath.IsFinite(point) || !IsWalkable(point.X, point.Z)) return false;
        var p = new Vector2(point.X, point.Z);
        if (!Nearest(p, float.PositiveInfinity, wantWalkable: false, 0, out var q, out var d)) return false;
        var away = d > 1e-6f ? (p - q) / d : Vector2.Zero;
        hit = new NavMeshHit { Position = Ground(q), Normal = new Vector3(away.X, 0, away.Y), Distance = d, Hit = true };
        return true;
    }

    /// <summary>Id of the walkable area under the point, 0 off the mesh.</summary>
    public int RegionAt(Vector3 point) => IsWalkable(point.X, point.Z) ? region[IndexOf(new Vector2(point.X, point.Z))] : 0;

    /// <summary>A search over this mesh's cells with its own scratch (tests compare searches with it).</summary>
    internal NavPathSearch CreateSearch() => new(walkable, jumps, stride) { HeuristicWeight = heuristicWeight };

    internal int CellIndex(Vector3 p) => IndexOf(new Vector2(p.X, p.Z));

    /// <summary>The ground under (x, z).</summary>
    public Vector3 Ground(float x, float z) => new(x, Terrain.HeightAt(x, z), z);

    private Vector3 Ground(Vector2 p) => Ground(p.X, p.Y);

    private bool IsWalkable(float x, float z) => WalkableCell(CellX(x), CellZ(z));

    private int CellX(float x) => (int)MathF.Floor((x - originX) * invCell);

    private int CellZ(float z) => (int)MathF.Floor((z - originZ) * invCell);

    private bool WalkableCell(int x, int z) =>
        (uint)x < (uint)Width && (uint)z < (uint)Depth && walkable[(z + 1) * stride + x + 1] != 0;

    private int IndexOf(Vector2 p) => (CellZ(p.Y) + 1) * stride + CellX(p.X) + 1;

    private Vector2 Centre(int index) =>
        new(originX + (index % stride - 0.5f) * cell, originZ + (index / stride - 0.5f) * cell);

    /// <summary>
    /// String-pulls a cell path: from each corner, the farthest of the path's turning cells still in
    /// straight sight becomes the next corner. The start and goal cells' centres are candidates too,
    /// so a corner can always fall back on the cell path itself. Then each corner slides along its
    /// outgoing leg as far as the previous corner still sees it, which takes the corners off the
    /// grid's preferred directions and onto the obstacles they bend round.
    /// </summary>
    private void Pull(Vector2 start, Vector2 goal, ReadOnlySpan<int> cells, NavMeshPath path)
    {
        var count = 0;
        Keep(start);
        var anchor = start;
        var visible = start;
        var n = cells.Length;
        for (var i = 0; i <= n; i++)
        {
            Vector2 candidate;
            if (i == n) candidate = goal;
            else if (i == 0 || i == n - 1) candidate = Centre(cells[i]);
            else if (Heading(cells[i - 1], cells[i]) == Heading(cells[i], cells[i + 1])) continue;
            else candidate = Centre(cells[i]);

            if (!SegmentBlocked(anchor, candidate, out _, out _))
            {
                visible = candidate;
                continue;
            }
            if (visible != anchor)
            {
                Keep(visible);
                anchor = visible;
            }
            if (SegmentBlocked(anchor, candidate, out _, out _))
            {
                // Only floating-point corner cases get here; the cell path itself is walkable.
                Keep(candidate);
                anchor = candidate;
            }
            visible = candidate;
        }
        Keep(goal);

        // A second, reversed pass would take about 0.3% more off the length for a third more time.
        count = Slide(count);
        for (var i = 0; i < count; i++) path.Add(Ground(pulled[i]));

        void Keep(Vector2 p)
        {
            if (count == pulled.Length) Array.Resize(ref pulled, pulled.Length * 2);
            pulled[count++] = p;
        }
    }

    /// <summary>
    /// Moves corner i towards corner i + 1 while corner i − 1 still sees it (a few halvings of the
    /// leg), dropping corners that are no longer needed; returns the new corner count.
    /// </summary>
    private int Slide(int count)
    {
        var kept = 1;
        for (var i = 1; i < count - 1; i++)
        {
            var a = pulled[kept - 1];
            Vector2 b = pulled[i], c = pulled[i + 1];
            if (!SegmentBlocked(a, c, out _, out _)) continue;
            float lo = 0f, hi = 1f;
            for (var k = 0; k < 6; k++)
            {
                var mid = (lo + hi) * 0.5f;
                if (SegmentBlocked(a, b + (c - b) * mid, out _, out _)) hi = mid;
                else lo = mid;
            }
            pulled[kept++] = b + (c - b) * lo;
        }
        pulled[kept++] = pulled[count - 1];
        return kept;
    }

    /// <summary>Which of the eight ways a straight or diagonal run from one cell to another goes.</summary>
    private int Heading(int from, int to)
    {
        int dx = to % stride - from % stride, dz = to / stride - from / stride;
        return (Math.Sign(dx) + 1) * 3 + Math.Sign(dz) + 1;
    }

    /// <summary>
    /// Walks the cells under the segment a→b; true at the first blocked one, with the fraction
    /// <paramref name="t"/> of the way where it starts and the normal of the face entered. Passing
    /// exactly through a cell corner needs both side cells walkable, as the path search does.
    /// </summary>
    private bool SegmentBlocked(Vector2 a, Vector2 b, out float t, out Vector2 normal)
    {
        t = 0f;
        normal = Vector2.Zero;
        float ua = (a.X - originX) * invCell, va = (a.Y - originZ) * invCell;
        float ub = (b.X - originX) * invCell, vb = (b.Y - originZ) * invCell;
        int x = (int)MathF.Floor(ua), z = (int)MathF.Floor(va);
        int ex = (int)MathF.Floor(ub), ez = (int)MathF.Floor(vb);
        if (!WalkableCell(x, z)) return true;
        float dx = ub - ua, dz = vb - va;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0, sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        var tdx = sx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        var tdz = sz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        var tx = sx > 0 ? (x + 1 - ua) * tdx : sx < 0 ? (ua - x) * tdx : float.PositiveInfinity;
        var tz = sz > 0 ? (z + 1 - va) * tdz : sz < 0 ? (va - z) * tdz : float.PositiveInfinity;
        var guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            float tt;
            if (MathF.Abs(tx - tz) <= 1e-5f * MathF.Max(1f, MathF.Min(tx, tz)))
            {
                tt = MathF.Min(tx, tz);
                if (tt > 1f) break;
                if (!WalkableCell(x + sx, z) || !WalkableCell(x, z + sz))
                {
                    t = tt;
                    normal = WalkableCell(x + sx, z) ? new Vector2(0, -sz) : new Vector2(-sx, 0);
                    return true;
                }
                x += sx;
                z += sz;
                tx += tdx;
                tz += tdz;
                normal = new Vector2(-sx, 0);
            }
            else if (tx < tz)
            {
                tt = tx;
                if (tt > 1f) break;
                x += sx;
                tx += tdx;
                normal = new Vector2(-sx, 0);
            }
            else
            {
                tt = tz;
                if (tt > 1f) break;
                z += sz;
                tz += tdz;
                normal = new Vector2(0, -sz);
            }
            if (!WalkableCell(x, z))
            {
                t = tt;
                return true;
            }
        }
        normal = Vector2.Zero;
        return false;
    }

    /// <summary>
    /// The nearest walkable (or, with <paramref name="wantWalkable"/> false, blocked) point to
    /// <paramref name="p"/> within <paramref name="maxDistance"/>, searching rings of cells outwards.
    /// A <paramref name="area"/> other than 0 accepts only walkable cells of that area. Points found
    /// in walkable cells are kept a hair inside them, so they land in that cell again.
    /// </summary>
    private bool Nearest(Vector2 p, float maxDistance, bool wantWalkable, int area, out Vector2 point, out float distance)
    {
        // Rings around the point clamped into the grid: distances from it bound those from p.
        var gx = Math.Clamp((p.X - originX) * invCell, 0f, Width - 0.001f);
        var gz = Math.Clamp((p.Y - originZ) * invCell, 0f, Depth - 0.001f);
        int cx = (int)gx, cz = (int)gz;
        var limit = Math.Max(Width, Depth) + 1;
        var maxRing = float.IsFinite(maxDistance) ? (int)Math.Min(limit, MathF.Ceiling(maxDistance * invCell) + 1) : limit;
        var best = float.MaxValue;
        var bestPoint = p;
        int lo = wantWalkable ? 0 : -1, hiX = wantWalkable ? Width - 1 : Width, hiZ = wantWalkable ? Depth - 1 : Depth;
        for (var r = 0; r <= maxRing; r++)
        {
            if (r == 0)
            {
                Test(cx, cz);
            }
            else
            {
                int xa = Math.Max(lo, cx - r), xb = Math.Min(hiX, cx + r);
                if (cz - r >= lo) for (var x = xa; x <= xb; x++) Test(x, cz - r);
                if (cz + r <= hiZ) for (var x = xa; x <= xb; x++) Test(x, cz + r);
                int za = Math.Max(lo, cz - r + 1), zb = Math.Min(hiZ, cz + r - 1);
                if (cx - r >= lo) for (var z = za; z <= zb; z++) Test(cx - r, z);
                if (cx + r <= hiX) for (var z = za; z <= zb; z++) Test(cx + r, z);
            }
            if (best <= r * cell * (r * cell)) break; // the next ring is at least r cells away
        }
        distance = MathF.Sqrt(best);
        point = bestPoint;
        return best < float.MaxValue && distance <= maxDistance;

        void Test(int x, int z)
        {
            var isWalkable = WalkableCell(x, z);
            if (isWalkable != wantWalkable) return;
            if (area != 0 && region[(z + 1) * stride + x + 1] != area) return;
            float x0 = originX + x * cell, z0 = originZ + z * cell;
            var inset = wantWalkable ? cell * 0.01f : 0f;
            var q = new Vector2(Inside(p.X, x0, inset), Inside(p.Y, z0, inset));
            var d = Vector2.DistanceSquared(p, q);
            if (d < best)
            {
                best = d;
                bestPoint = q;
            }
        }

        float Inside(float v, float lo, float inset) => v >= lo && v < lo + cell ? v : Math.Clamp(v, lo + inset, lo + cell - inset);
    }
}
