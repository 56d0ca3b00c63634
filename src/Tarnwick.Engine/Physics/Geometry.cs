/*
 * Stateless vector maths for the physics queries: where a ray enters a shape, the nearest points
 * on shapes, and whether a sphere touches a collider. The ray tests take raw shape data and return
 * true only for an entry within maxT; t means something only then. The capsule test hands its
 * round ends to the sphere test. ClosestPoint and SphereOverlapsShape switch on the collider's
 * kind and read its world-space fields, which must be current at the call; they reuse the segment
 * and box helpers.
 */
using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// Closed-form tests on the world shapes of colliders. Rays start outside what they hit: a ray
/// whose origin lies inside a shape does not report that shape. Directions are unit length.
/// </summary>
internal static class Geometry
{
    /// <summary>
    /// Solves t² + 2bt + cc = 0, which drops the leading factor because d is unit length. From
    /// (0,0,-5) along +z at a unit sphere on the origin: b = -5, cc = 24, h = 1, so t = 5 - 1 = 4.
    /// </summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, float maxT, out float t)
    {
        t = 0f;
        var oc = o - c;
        var b = Vector3.Dot(oc, d);
        var cc = Vector3.Dot(oc, oc) - r * r;
        if (cc <= 0f) return false; // starts inside
        // With the origin outside, a positive b puts the centre behind the ray, so both roots
        // would be negative.
        if (b > 0f) return false;
        var h = b * b - cc;
        if (h < 0f) return false;
        t = -b - MathF.Sqrt(h);
        return t <= maxT;
    }

    /// <summary>Ray against a capsule (segment a-b, radius r): the earliest entry.</summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, float maxT, out float t)
    {
        t = 0f;
        var ba = b - a;
        var baba = Vector3.Dot(ba, ba);
        // A segment with almost no length is a sphere; leaving here also keeps the divisions by
        // baba below finite.
        if (baba < 1e-12f) return RaySphere(o, d, a, r, maxT, out t);
        var oa = o - a;
        // Inside test: distance from the origin to the segment.
        var s0 = Math.Clamp(Vector3.Dot(oa, ba) / baba, 0f, 1f);
        if ((oa - ba * s0).LengthSquared() <= r * r) return false;
        var best = float.MaxValue;
        var bard = Vector3.Dot(ba, d);
        var baoa = Vector3.Dot(ba, oa);
        var rdoa = Vector3.Dot(d, oa);
        var oaoa = Vector3.Dot(oa, oa);
        // Equals baba times the squared sine of the angle between ray and axis. Near zero the ray
        // runs along the axis and can enter only through an end, so the side test is skipped
        // rather than divided by qa.
        var qa = baba - bard * bard;
        if (qa > 1e-9f * baba)
        {
            var qb = baba * rdoa - baoa * bard;
            var qc = baba * oaoa - baoa * baoa - r * r * baba;
            var h = qb * qb - qa * qc;
            if (h >= 0f)
            {
                var tc = (-qb - MathF.Sqrt(h)) / qa;
                // Position along the axis scaled by its squared length, so 0 to baba spans the
                // segment. A side hit beyond either end belongs to the infinite cylinder, not the
                // capsule.
                var y = baoa + tc * bard;
                if (tc >= 0f && y > 0f && y < baba) best = tc;
            }
        }
        if (RaySphere(o, d, a, r, maxT, out var ta) && ta < best) best = ta;
        if (RaySphere(o, d, b, r, maxT, out var tb) && tb < best) best = tb;
        if (best > maxT) return false;
        t = best;
        return true;
    }

    /// <summary>Ray against an oriented box; the normal is the face entered.</summary>
    public static bool RayBox(Vector3 o, Vector3 d, Vector3 c, Quaternion rot, Vector3 h, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        // The conjugate is the inverse only for a unit quaternion. Rotation keeps lengths, so t
        // found in the box's frame holds in world space.
        var inv = Quaternion.Conjugate(rot);
        var lo = Vector3.Transform(o - c, inv);
        var ld = Vector3.Transform(d, inv);
        float tMin = float.MinValue, tMax = float.MaxValue;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = Comp(lo, i);
            var di = Comp(ld, i);
            var hi = Comp(h, i);
            // A ray parallel to this pair of faces never crosses them, so only the origin's place
            // between them matters.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            var inv_d = 1f / di;
            var t1 = (-hi - oi) * inv_d;
            var t2 = (hi - oi) * inv_d;
            // The sign follows the face entered. With hi = 1, oi = 5, di = -1, t1 = 6 and t2 = 4
            // swap, giving entry at 4 through the positive face.
            var s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            // The strict comparison lets the earlier axis keep the normal when a ray enters
            // exactly at an edge or corner.
            if (t1 > tMin) { tMin = t1; axis = i; sign = s; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        if (axis < 0 || tMin < 0f || tMin > maxT) return false; // inside, behind or too far
        t = tMin;
        var n = axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ } * sign;
        normal = Vector3.Transform(n, rot);
        return true;
    }

    /// <summary>Two-sided ray against a triangle; t along the ray.</summary>
    public static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, float maxT, out float t)
    {
        t = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        var det = Vector3.Dot(e1, p);
        // Near zero means the ray lies parallel to the plane or the triangle has almost no area.
        // Taking the absolute value is what accepts both sides.
        if (MathF.Abs(det) < 1e-12f) return false;
        var invDet = 1f / det;
        var s = o - a;
        var u = Vector3.Dot(s, p) * invDet;
        // u and v are the weights of b and c at the hit; a gets 1 - u - v, so all three must be
        // non-negative.
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(d, q) * invDet;
        if (v < 0f || u + v > 1f) return false;
        t = Vector3.Dot(e2, q) * invDet;
        return t >= 0f && t <= maxT;
    }

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var l = Vector3.Dot(ab, ab);
        // Avoids dividing by zero when both ends coincide.
        if (l < 1e-12f) return a;
        return a + ab * Math.Clamp(Vector3.Dot(p - a, ab) / l, 0f, 1f);
    }

    /// <summary>Closest points between segments p1-q1 and p2-q2.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f) { c1 = p1; c2 = p2; return; }
        if (a <= 1e-12f) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= 1e-12f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                // Parallel segments have no single nearest pair, so s starts at 0 and t is fitted
                // to it.
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Clamping t invalidates the s chosen for it, so s is solved again against that
                // end of the second segment. For (0,0,0)-(4,0,0) and (1,3,0)-(2,2,0), s = 1 gives
                // t = 3; t becomes 1 and s becomes 0.5, pairing (2,0,0) with (2,2,0).
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    public static Vector3 ClosestOnBox(Vector3 p, Vector3 c, Quaternion rot, Vector3 h)
    {
        var local = Vector3.Transform(p - c, Quaternion.Conjugate(rot));
        local = Vector3.Clamp(local, -h, h);
        return c + Vector3.Transform(local, rot);
    }

    /// <summary>Closest point on triangle abc to p (Ericson's region test).</summary>
    public static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        var d1 = Vector3.Dot(ab, ap);
        var d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        var d3 = Vector3.Dot(ab, bp);
        var d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        var vc = d1 * d4 - d3 * d2;
        // Past edge ab with the projection between its ends; d1 - d3 is the squared length of ab,
        // so the quotient is the fraction along it.
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        var d5 = Vector3.Dot(ab, cp);
        var d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        var vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        var va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        // No corner or edge claimed p, so its projection falls inside and va, vb, vc become
        // weights once divided by their sum.
        var denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    /// <summary>The point of a convex collider nearest to p (p itself when inside).</summary>
    public static Vector3 ClosestPoint(Collider col, Vector3 p)
    {
        switch (col.kind)
        {
            case ColliderKind.Sphere:
            {
                var d = p - col.worldCenter;
                var l = d.Length();
                // A point at the centre leaves through the first branch, so l is not zero in the
                // division.
                return l <= col.worldRadius ? p : col.worldCenter + d * (col.worldRadius / l);
            }
            case ColliderKind.Capsule:
            {
                var q = ClosestOnSegment(p, col.segA, col.segB);
                var d = p - q;
                var l = d.Length();
                return l <= col.worldRadius ? p : q + d * (col.worldRadius / l);
            }
            case ColliderKind.Box:
                return ClosestOnBox(p, col.worldCenter, col.worldRotation, col.halfExtents);
            default:
            {
                var tc = (TerrainCollider)col;
                if (tc.heightField == null) return p;
                var y = tc.heightField.HeightAt(p.X, p.Z);
                // Ground counts as solid below its surface: lower points stay put, higher ones
                // drop straight down with x and z unchanged. At surface height 2, y = 5 becomes 2
                // and y = 1 stays.
                return new Vector3(p.X, MathF.Min(p.Y, y), p.Z);
            }
        }
    }

    /// <summary>Does the sphere touch the convex collider?</summary>
    public static bool SphereOverlapsShape(Collider col, Vector3 c, float r)
    {
        switch (col.kind)
        {
            case ColliderKind.Sphere:
            {
                var rr = r + col.worldRadius;
                return (c - col.worldCenter).LengthSquared() <= rr * rr;
            }
            case ColliderKind.Capsule:
            {
                var rr = r + col.worldRadius;
                return (c - ClosestOnSegment(c, col.segA, col.segB)).LengthSquared() <= rr * rr;
            }
            case ColliderKind.Box:
                return (c - ClosestOnBox(c, col.worldCenter, col.worldRotation, col.halfExtents)).LengthSquared() <= r * r;
            default:
                // Terrain lands here and reports no touch, so callers cannot use this result to
                // rule out contact with the ground.
                return false;
        }
    }

    public static float Comp(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
}
