namespace Tarnwick.Engine;

/// <summary>
/// Turns a height field and obstacle footprints into the walkable grid of a <see cref="NavMesh"/>:
/// ground within the slope limit, kept an agent radius away from steep ground and the map's
/// edge, minus the obstacles grown by that radius; then labels the connected areas.
/// </summary>
internal static class NavMeshBaker
{
    public static NavMesh Bake(HeightField terrain, IReadOnlyList<NavObstacle> obstacles, NavBakeSettings source)
    {
        ArgumentNullException.ThrowIfNull(terrain);
        ArgumentNullException.ThrowIfNull(obstacles);
        ArgumentNullException.ThrowIfNull(source);
        var settings = source.Clone();
        settings.Validate();

        var cs = settings.cellSize;
        var width = Math.Max(1, (int)MathF.Floor(terrain.Width / cs + 1e-4f));
        var depth = Math.Max(1, (int)MathF.Floor(terrain.Depth / cs + 1e-4f));
        if ((long)(width + 2) * (depth + 2) > 9_000_000)
            throw new ArgumentException($"A {terrain.Width} m × {terrain.Depth} m map at {cs} m cells needs too many cells; use larger cells.", nameof(source));
        var stride = width + 2;
        var walkable = new byte[stride * (depth + 2)];  // a ring of blocked cells around the grid
        float ox = terrain.Origin.X, oz = terrain.Origin.Z;

        // Slopes, row by row in parallel: the rows are independent and this is most of the work.
        var minNormalY = MathF.Cos(settings.maxSlope * Mathx.Deg2Rad) - 1e-5f;
        Parallel.For(0, depth, z =>
        {
            var wz = oz + (z + 0.5f) * cs;
            var row = (z + 1) * stride + 1;
            for (var x = 0; x < width; x++)
                walkable[row + x] = terrain.NormalAt(ox + (x + 0.5f) * cs, wz).Y >= minNormalY ? (byte)1 : (byte)0;
        });

        if (settings.agentRadius > 0) ErodeByRadius(walkable, stride, width, depth, settings.agentRadius / cs);

        foreach (var o in obstacles) Stamp(walkable, stride, width, depth, ox, oz, cs, o, settings.agentRadius);

        var region = new int[walkable.Length];
        var regions = LabelRegions(walkable, region, stride, width, depth, out var walkableCount);
        var jumps = NavJumpTable.Build(walkable, stride, width, depth);
        return new NavMesh(terrain, settings, width, depth, ox, oz, walkable, region, jumps, regions, walkableCount);
    }

    /// <summary>
    /// Blocks walkable cells whose centre lies closer than <paramref name="radiusCells"/> to the
    /// edge of a blocked area, measured with a two-pass chamfer distance (within a few percent of true distance).
    /// </summary>
    private static void ErodeByRadius(byte[] walkable, int stride, int width, int depth, float radiusCells)
    {
        const float d1 = 1f, d2 = 1.41421356f;
        // Distances run between cell centres; a blocked area's edge lies half a cell before its centres.
        var limit = radiusCells + 0.5f - 1e-4f;
        var dist = new float[walkable.Length];
        for (var i = 0; i < dist.Length; i++) dist[i] = walkable[i] != 0 ? float.MaxValue : 0f;
        for (var z = 1; z <= depth; z++)
        {
            var row = z * stride;
            for (var x = 1; x <= width; x++)
            {
                var i = row + x;
                if (dist[i] == 0f) continue;
                var d = dist[i];
                d = MathF.Min(d, dist[i - 1] + d1);
                d = MathF.Min(d, dist[i - stride] + d1);
                d = MathF.Min(d, dist[i - stride - 1] + d2);
                d = MathF.Min(d, dist[i - stride + 1] + d2);
                dist[i] = d;
            }
        }
        for (var z = depth; z >= 1; z--)
        {
            var row = z * stride;
            for (var x = width; x >= 1; x--)
            {
                var i = row + x;
                if (dist[i] == 0f) continue;
                var d = dist[i];
                d = MathF.Min(d, dist[i + 1] + d1);
                d = MathF.Min(d, dist[i + stride] + d1);
                d = MathF.Min(d, dist[i + stride + 1] + d2);
                d = MathF.Min(d, dist[i + stride - 1] + d2);
                dist[i] = d;
                if (d < limit) walkable[i] = 0;
            }
        }
    }

    private static void Stamp(byte[] walkable, int stride, int width, int depth, float ox, float oz, float cs, in NavObstacle o, float margin)
    {
        var e = o.Extent(margin);
        var x0 = Math.Max(0, (int)MathF.Floor((e.X - ox) / cs - 0.5f));
        var z0 = Math.Max(0, (int)MathF.Floor((e.Y - oz) / cs - 0.5f));
        var x1 = Math.Min(width - 1, (int)MathF.Ceiling((e.Z - ox) / cs - 0.5f));
        var z1 = Math.Min(depth - 1, (int)MathF.Ceiling((e.W - oz) / cs - 0.5f));
        if (x0 > x1 || z0 > z1) return;
        var a = o.Yaw * Mathx.Deg2Rad;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        for (var z = z0; z <= z1; z++)
        {
            var wz = oz + (z + 0.5f) * cs;
            var row = (z + 1) * stride + 1;
            for (var x = x0; x <= x1; x++)
                if (o.Covers(ox + (x + 0.5f) * cs, wz, margin, cos, sin)) walkable[row + x] = 0;
        }
    }

    /// <summary>
    /// Four-way connected areas. Paths never cut a blocked corner, so a diagonal step always has
    /// a four-way detour and four-way areas are exactly the reachable sets.
    /// </summary>
    private static int LabelRegions(byte[] walkable, int[] region, int stride, int width, int depth, out int walkableCount)
    {
        var stack = new int[1024];
        var next = 0;
        walkableCount = 0;
        for (var z = 1; z <= depth; z++)
        {
            for (var x = 1; x <= width; x++)
            {
                var seed = z * stride + x;
                if (walkable[seed] == 0 || region[seed] != 0) continue;
                var id = ++next;
                var top = 0;
                stack[top++] = seed;
                region[seed] = id;
                while (top > 0)
                {
                    var c = stack[--top];
                    walkableCount++;
                    if (top + 4 > stack.Length) Array.Resize(ref stack, stack.Length * 2);
                    Visit(c + 1);
                    Visit(c - 1);
                    Visit(c + stride);
                    Visit(c - stride);

                    void Visit(int n)
                    {
                        if (walkable[n] == 0 || region[n] != 0) return;
                        region[n] = id;
                        stack[top++] = n;
                    }
                }
            }
        }
        return next;
    }
}
