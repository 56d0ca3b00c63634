/*
 * Answers ray, nearest-point, overlap, sphere-sweep and resting-height queries against a terrain
 * grid without building a mesh. The area queries turn a world-space footprint into cell indices
 * with CellRange, drop cells by height, and hand the corners from CellTriangles to exact triangle
 * tests; Raycast instead walks cell by cell along the ray. The overlap tests also count what lies
 * wholly under the ground, whereas ClosestWithin sees only the surface. No state is kept here, and
 * Overlaps reads the collider's cached world fields directly, so they must be up to date before
 * the call.
 */
using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// Queries on a height field, worked out on its grid: each cell holds two triangles split along
/// the (i,j)-(i+1,j+1) diagonal, the same surface <see cref="HeightField.HeightAt"/> describes.
/// </summary>
internal static class TerrainQueries
{
    /// <summary>
    /// Corner pab is the sample (i+a, j+b), and callers form the triangles (p00, p10, p11) and
    /// (p00, p11, p01). Samples i+1 and j+1 are read, so i may be at most Columns - 2 and j at most
    /// Rows - 2.
    /// </summary>
    public static void CellTriangles(HeightField hf, int i, int j, out Vector3 p00, out Vector3 p10, out Vector3 p01, out Vector3 p11)
    {
        var o = hf.Origin;
        var c = hf.CellSize;
        float x0 = o.X + i * c, x1 = x0 + c, z0 = o.Z + j * c, z1 = z0 + c;
        p00 = new Vector3(x0, o.Y + hf[i, j], z0);
        p10 = new Vector3(x1, o.Y + hf[i + 1, j], z0);
        p01 = new Vector3(x0, o.Y + hf[i, j + 1], z1);
        p11 = new Vector3(x1, o.Y + hf[i + 1, j + 1], z1);
    }

    /// <summary>Cell index range covering [minX, maxX] × [minZ, maxZ]; false when off the field.</summary>
    public static bool CellRange(HeightField hf, float minX, float minZ, float maxX, float maxZ, out int i0, out int j0, out int i1, out int j1)
    {
        var o = hf.Origin;
        var c = hf.CellSize;
        // Floor matters left of the origin: a quotient of -0.5 must give cell -1, where a bare
        // cast would give 0 and let an off-field range pass as the first cell.
        i0 = (int)MathF.Floor((minX - o.X) / c);
        j0 = (int)MathF.Floor((minZ - o.Z) / c);
        i1 = (int)MathF.Floor((maxX - o.X) / c);
        j1 = (int)MathF.Floor((maxZ - o.Z) / c);
        // Reject before clamping, or a range beside the field would collapse onto a border cell.
        // With 5 columns the cells are 0 to 3: a range 3..6 is cut to 3..3, but 4..6 fails.
        if (i1 < 0 || j1 < 0 || i0 > hf.Columns - 2 || j0 > hf.Rows - 2) return false;
        i0 = Math.Max(i0, 0);
        j0 = Math.Max(j0, 0);
        i1 = Math.Min(i1, hf.Columns - 2);
        j1 = Math.Min(j1, hf.Rows - 2);
        return true;
    }

    /// <summary>
    /// Clips [0, maxT] to the field's box, then visits the cells under the ray in order of t, so
    /// the first cell with a hit holds the nearest one. hitT and maxT are multiples of d.
    /// </summary>
    public static bool Raycast(HeightField hf, Vector3 o, Vector3 d, float maxT, out float hitT, out Vector3 normal)
    {
        hitT = 0f;
        normal = default;
        var b = hf.Bounds;
        // The padding keeps rays that graze a face of the box from being lost to rounding.
        var min = b.Min - new Vector3(1e-3f);
        var max = b.Max + new Vector3(1e-3f);
        float t0 = 0f, t1 = maxT;
        for (var a = 0; a < 3; a++)
        {
            var oa = Geometry.Comp(o, a);
            var da = Geometry.Comp(d, a);
            var lo = Geometry.Comp(min, a);
            var hi = Geometry.Comp(max, a);
            // A ray parallel to this pair of faces cannot be divided by da; it misses unless it
            // already runs between them.
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }
            var ta = (lo - oa) / da;
            var tb = (hi - oa) / da;
            if (ta > tb) (ta, tb) = (tb, ta);
            if (ta > t0) t0 = ta;
            if (tb < t1) t1 = tb;
            if (t0 > t1) return false;
        }

        var c = hf.CellSize;
        var org = hf.Origin;
        var start = o + d * t0;
        // The padded box and rounding can put the entry point slightly off the grid, hence the
        // clamp to a valid cell.
        var i = Math.Clamp((int)MathF.Floor((start.X - org.X) / c), 0, hf.Columns - 2);
        var j = Math.Clamp((int)MathF.Floor((start.Z - org.Z) / c), 0, hf.Rows - 2);
        var stepX = d.X > 0f ? 1 : -1;
        var stepZ = d.Z > 0f ? 1 : -1;
        var tDeltaX = MathF.Abs(d.X) > 1e-12f ? c / MathF.Abs(d.X) : float.MaxValue;
        var tDeltaZ = MathF.Abs(d.Z) > 1e-12f ? c / MathF.Abs(d.Z) : float.MaxValue;
        // tMax is the t, measured from o, at which the ray leaves the current cell on that axis;
        // tDelta is the t per cell. With cells of 2 from x = 0, o.X = 1 and d.X = 0.5, the borders
        // come at t = 2, 6, 10. An axis without movement gets MaxValue, so t1 ends the walk before
        // it is ever stepped.
        var tMaxX = MathF.Abs(d.X) > 1e-12f ? (org.X + (i + (stepX > 0 ? 1 : 0)) * c - o.X) / d.X : float.MaxValue;
        var tMaxZ = MathF.Abs(d.Z) > 1e-12f ? (org.Z + (j + (stepZ > 0 ? 1 : 0)) * c - o.Z) / d.Z : float.MaxValue;
        var tCell = t0;
        var oy = org.Y;
        while (true)
        {
            var tEnd = MathF.Min(MathF.Min(tMaxX, tMaxZ), t1);
            var yA = o.Y + d.Y * tCell;
            var yB = o.Y + d.Y * tEnd;
            float h00 = hf[i, j], h10 = hf[i + 1, j], h01 = hf[i, j + 1], h11 = hf[i + 1, j + 1];
            var cellMax = oy + MathF.Max(MathF.Max(h00, h10), MathF.Max(h01, h11));
            var cellMin = oy + MathF.Min(MathF.Min(h00, h10), MathF.Min(h01, h11));
            var rayMin = MathF.Min(yA, yB);
            var rayMax = MathF.Max(yA, yB);
            // Compares the ray's height span over this cell with the cell's own span, so the
            // triangle tests run only where they can hit. The slack covers rounding, notably on
            // flat cells where both limits coincide.
            if (rayMin <= cellMax + 1e-4f && rayMax >= cellMin - 1e-4f)
            {
                CellTriangles(hf, i, j, out var p00, out var p10, out var p01, out var p11);
                var best = float.MaxValue;
                var tri = 0;
                // The limit is maxT, not tEnd, so a hit on the cell border is not dropped by
                // rounding; the triangles themselves confine the hit to this cell.
                if (Geometry.RayTriangle(o, d, p00, p10, p11, maxT, out var ta)) { best = ta; tri = 1; }
                if (Geometry.RayTriangle(o, d, p00, p11, p01, maxT, out var tb) && tb < best) { best = tb; tri = 2; }
                if (tri != 0)
                {
                    hitT = best;
                    float dx, dz;
                    // Each triangle has one edge along x and one along z, and their height
                    // differences give its slope. With c = 2, h00 = 0 and h10 = h11 = 1, the first
                    // triangle has dx = 1, dz = 0 and a normal along (-1, 2, 0).
                    if (tri == 1) { dx = h10 - h00; dz = h11 - h10; }
                    else { dx = h11 - h01; dz = h01 - h00; }
                    normal = Vector3.Normalize(new Vector3(-dx, c, -dz));
                    // The normal is turned against the ray, so a hit from underneath reports one
                    // pointing down.
                    if (Vector3.Dot(normal, d) > 0f) normal = -normal;
                    return true;
                }
            }
            if (tEnd >= t1) return false;
            // Cross whichever border comes first. On an exact corner z is stepped first and x
            // follows over an interval of zero length.
            if (tMaxX < tMaxZ)
            {
                i += stepX;
                tCell = tMaxX;
                tMaxX += tDeltaX;
                if (i < 0 || i > hf.Columns - 2) return false;
            }
            else
            {
                j += stepZ;
                tCell = tMaxZ;
                tMaxZ += tDeltaZ;
                if (j < 0 || j > hf.Rows - 2) return false;
            }
        }
    }

    /// <summary>Nearest surface point to <paramref name="p"/> within <paramref name="radius"/>; false when none is that close.</summary>
    public static bool ClosestWithin(HeightField hf, Vector3 p, float radius, out Vector3 closest, out float distSq)
    {
        closest = default;
        distSq = float.MaxValue;
        if (!CellRange(hf, p.X - radius, p.Z - radius, p.X + radius, p.Z + radius, out var i0, out var j0, out var i1, out var j1))
            return false;
        var r2 = radius * radius;
        var oy = hf.Origin.Y;
        for (var j = j0; j <= j1; j++)
            for (var i = i0; i <= i1; i++)
            {
                float h00 = hf[i, j], h10 = hf[i + 1, j], h01 = hf[i, j + 1], h11 = hf[i + 1, j + 1];
                var cellMin = oy + MathF.Min(MathF.Min(h00, h10), MathF.Min(h01, h11));
                var cellMax = oy + MathF.Max(MathF.Max(h00, h10), MathF.Max(h01, h11));
                // Skips cells whose height span the sphere's box cannot reach.
                if (p.Y - radius > cellMax || p.Y + radius < cellMin) continue;
                CellTriangles(hf, i, j, out var p00, out var p10, out var p01, out var p11);
                var q = Geometry.ClosestOnTriangle(p, p00, p10, p11);
                var d2 = (q - p).LengthSquared();
                if (d2 < distSq) { distSq = d2; closest = q; }
                q = Geometry.ClosestOnTriangle(p, p00, p11, p01);
                d2 = (q - p).LengthSquared();
                if (d2 < distSq) { distSq = d2; closest = q; }
            }
        // A distance of exactly radius counts. On false the outputs may still hold a candidate
        // that was too far away.
        return distSq <= r2;
    }

    /// <summary>Below the surface counts as inside the ground.</summary>
    public static bool IsBelow(HeightField hf, Vector3 p) => hf.Contains(p.X, p.Z) && p.Y < hf.HeightAt(p.X, p.Z);

    /// <summary>
    /// The below test is needed because a centre deeper than r is out of reach of the surface
    /// search.
    /// </summary>
    public static bool SphereOverlaps(HeightField hf, Vector3 c, float r) =>
        IsBelow(hf, c) || ClosestWithin(hf, c, r, out _, out _);

    /// <summary>Does a convex collider touch the surface or reach below it?</summary>
    public static bool Overlaps(HeightField hf, Collider col)
    {
        if (col.kind == ColliderKind.Sphere) return SphereOverlaps(hf, col.worldCenter, col.worldRadius);
        // Catches a collider buried so deep that it touches no triangle.
        if (IsBelow(hf, ConvexTests.Lowest(col)) || IsBelow(hf, col.worldCenter)) return true;
        var b = col.worldBounds;
        if (!CellRange(hf, b.Min.X, b.Min.Z, b.Max.X, b.Max.Z, out var i0, out var j0, out var i1, out var j1)) return false;
        var oy = hf.Origin.Y;
        for (var j = j0; j <= j1; j++)
            for (var i = i0; i <= i1; i++)
            {
                float h00 = hf[i, j], h10 = hf[i + 1, j], h01 = hf[i, j + 1], h11 = hf[i + 1, j + 1];
                var cellMin = oy + MathF.Min(MathF.Min(h00, h10), MathF.Min(h01, h11));
                var cellMax = oy + MathF.Max(MathF.Max(h00, h10), MathF.Max(h01, h11));
                if (b.Min.Y > cellMax || b.Max.Y < cellMin) continue;
                CellTriangles(hf, i, j, out var p00, out var p10, out var p01, out var p11);
                if (ConvexTests.OverlapTriangle(col, p00, p10, p11) || ConvexTests.OverlapTriangle(col, p00, p11, p01)) return true;
            }
        return false;
    }

    /// <summary>First contact of a sphere moving by <paramref name="motion"/> with the surface.</summary>
    public static bool SphereCast(HeightField hf, Vector3 c, float r, Vector3 motion, out float fraction, out Vector3 normal, out Vector3 point)
    {
        // Stays at MaxValue when nothing is hit; otherwise it is the share of motion travelled at
        // first contact.
        fraction = float.MaxValue;
        normal = default;
        point = default;
        var end = c + motion;
        // The box covers the whole sweep: from x = 1 with motion 4 and r = 0.5 it spans 0.5 to
        // 5.5.
        var min = Vector3.Min(c, end) - new Vector3(r);
        var max = Vector3.Max(c, end) + new Vector3(r);
        if (!CellRange(hf, min.X, min.Z, max.X, max.Z, out var i0, out var j0, out var i1, out var j1)) return false;
        var oy = hf.Origin.Y;
        var found = false;
        // Cells come in grid order, not along the motion, so all candidates must be compared for
        // the smallest fraction.
        for (var j = j0; j <= j1; j++)
            for (var i = i0; i <= i1; i++)
            {
                float h00 = hf[i, j], h10 = hf[i + 1, j], h01 = hf[i, j + 1], h11 = hf[i + 1, j + 1];
                var cellMin = oy + MathF.Min(MathF.Min(h00, h10), MathF.Min(h01, h11));
                var cellMax = oy + MathF.Max(MathF.Max(h00, h10), MathF.Max(h01, h11));
                if (min.Y > cellMax || max.Y < cellMin) continue;
                CellTriangles(hf, i, j, out var p00, out var p10, out var p01, out var p11);
                if (ConvexTests.SweepSphereTriangle(c, r, motion, p00, p10, p11, out var f, out var n, out var p) && f < fraction)
                { fraction = f; normal = n; point = p; found = true; }
                if (ConvexTests.SweepSphereTriangle(c, r, motion, p00, p11, p01, out f, out n, out p) && f < fraction)
                { fraction = f; normal = n; point = p; found = true; }
            }
        return found;
    }

    /// <summary>
    /// Lowest height the centre of a sphere of radius <paramref name="r"/> at (x, z) may take without
    /// cutting into the surface; <paramref name="normal"/> is the surface normal under it.
    /// </summary>
    public static float SphereRestHeight(HeightField hf, Vector3 c, float r, out Vector3 normal)
    {
        normal = hf.NormalAt(c.X, c.Z);
        // Touching a slope needs a vertical offset of r / normal.Y: r = 0.5 and normal.Y = 0.8
        // give 0.625. The floor of 0.2 caps the lift at 5r on steep ground. The incoming c.Y is
        // not used.
        var y = hf.HeightAt(c.X, c.Z) + r / MathF.Max(normal.Y, 0.2f);
        // The plane under the centre is exact on one triangle; creases need the neighbours too.
        var p = new Vector3(c.X, y, c.Z);
        // Lifting off one triangle can leave the sphere cutting another, so the nearest point is
        // sought again, at most three times. The 1e-4 margin lets a sphere that barely touches end
        // the loop.
        for (var k = 0; k < 3; k++)
        {
            if (!ClosestWithin(hf, p, r - 1e-4f, out var q, out var d2)) break;
            var d = MathF.Sqrt(d2);
            // With the centre practically on the surface p - q has no usable direction, so
            // straight up is taken.
            var n = d > 1e-6f ? (p - q) / d : Vector3.UnitY;
            p.Y += (r - d) / MathF.Max(n.Y, 0.2f) + 1e-4f;
        }
        return p.Y;
    }
}
