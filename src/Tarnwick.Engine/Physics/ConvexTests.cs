/*
 * Answers overlap, sweep and penetration questions by turning a collider's world-space fields into
 * a Jitter2 support shape and handing the pair to NarrowPhase. Every test switches on the
 * collider's kind, because each shape is a different struct; for two colliders, Overlap resolves
 * the first kind and OverlapWith the second, while the capsule and sphere sweeps share SweepWith.
 * Nothing here holds state or refreshes a collider, so the world shape must be up to date before
 * the call. World points are shifted to a nearby origin going in, and contact points are shifted
 * back coming out.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Tarnwick.Engine;

/// <summary>
/// Shape-against-shape tests for pairs without a closed form, on the physics engine's support
/// mappings. Positions are passed relative to the first shape to keep precision far from the origin.
/// </summary>
internal static class ConvexTests
{
    public static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion Q(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// Half the distance between the cap centres, without the radius: ends at y 0 and y 2 give 1.
    /// Capsule shapes built from it lie along local Y around worldCenter, so worldRotation and
    /// worldCenter must agree with segA and segB; which end is which does not matter.
    /// </summary>
    private static float HalfLength(Collider c) => (c.segB - c.segA).Length() * 0.5f;

    private static float Square(float x) => x * x;

    /// <summary>
    /// Projects p onto the line, clamps to the ends and measures from there. With a = (0,0,0), b =
    /// (0,2,0) and p = (3,5,0), t is 10 / 4 = 2.5, clamped to 1, so the nearest point is b and the
    /// result is 9 + 9 = 18.
    /// </summary>
    private static float DistanceSquaredToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var d = b - a;
        var len2 = d.LengthSquared();
        // A segment of almost no length counts as the point a, which avoids dividing by zero.
        var t = len2 > 1e-12f ? Math.Clamp(Vector3.Dot(p - a, d) / len2, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(p, a + d * t);
    }

    /// <summary>Do two box, sphere or capsule colliders overlap?</summary>
    public static bool Overlap(Collider a, Collider b)
    {
        var oa = J(a.worldRotation);
        // The first shape sits at zero because its centre is the origin that OverlapWith subtracts
        // from the second.
        var pa = JVector.Zero;
        switch (a.kind)
        {
            case ColliderKind.Box:
            {
                var s = SupportPrimitives.CreateBox(J(a.halfExtents));
                return OverlapWith(in s, in oa, in pa, a.worldCenter, b);
            }
            case ColliderKind.Sphere:
            {
                var s = SupportPrimitives.CreateSphere(a.worldRadius);
                return OverlapWith(in s, in oa, in pa, a.worldCenter, b);
            }
            // Takes the remaining kind to be a capsule, so a terrain must not be passed as the
            // first collider.
            default:
            {
                var s = SupportPrimitives.CreateCapsule(a.worldRadius, HalfLength(a));
                return OverlapWith(in s, in oa, in pa, a.worldCenter, b);
            }
        }
    }

    /// <summary>Does a convex collider overlap a triangle (vertices in world space)?</summary>
    public static bool OverlapTriangle(Collider a, Vector3 t0, Vector3 t1, Vector3 t2)
    {
        var o = a.worldCenter;
        // The vertices are already relative to the collider's centre, so both shapes go in at
        // position zero and the triangle needs no rotation.
        var tri = new TriangleSupport(J(t0 - o), J(t1 - o), J(t2 - o));
        var oa = J(a.worldRotation);
        var id = JQuaternion.Identity;
        var zero = JVector.Zero;
        switch (a.kind)
        {
            case ColliderKind.Box:
            {
                var s = SupportPrimitives.CreateBox(J(a.halfExtents));
                return NarrowPhase.Overlap(in s, in tri, in oa, in id, in zero, in zero);
            }
            case ColliderKind.Sphere:
            {
                var s = SupportPrimitives.CreateSphere(a.worldRadius);
                return NarrowPhase.Overlap(in s, in tri, in oa, in id, in zero, in zero);
            }
            default:
            {
                var s = SupportPrimitives.CreateCapsule(a.worldRadius, HalfLength(a));
                return NarrowPhase.Overlap(in s, in tri, in oa, in id, in zero, in zero);
            }
        }
    }

    /// <summary>The lowest point of a convex collider.</summary>
    public static Vector3 Lowest(Collider a)
    {
        switch (a.kind)
        {
            case ColliderKind.Sphere: return a.worldCenter - new Vector3(0f, a.worldRadius, 0f);
            // The lower cap centre dropped by the radius; on a level capsule both ends are equally
            // low and segB is used.
            case ColliderKind.Capsule: return (a.segA.Y < a.segB.Y ? a.segA : a.segB) - new Vector3(0f, a.worldRadius, 0f);
            default:
            {
                // World down is turned into the box's own axes, where the signs alone pick the
                // lowest corner. Unrotated half extents (1,2,3) give the corner (1,-2,3), one of
                // four equally low ones, as a zero component takes the positive side.
                var local = Vector3.Transform(-Vector3.UnitY, Quaternion.Conjugate(a.worldRotation));
                var h = a.halfExtents;
                var corner = new Vector3(local.X >= 0 ? h.X : -h.X, local.Y >= 0 ? h.Y : -h.Y, local.Z >= 0 ? h.Z : -h.Z);
                return a.worldCenter + Vector3.Transform(corner, a.worldRotation);
            }
        }
    }

    /// <summary>
    /// Second half of Overlap: the first shape arrives as a concrete struct, so the pair goes to
    /// the solver without boxing. The origin must be the same point that pa is measured from.
    /// </summary>
    private static bool OverlapWith<TA>(in TA sa, in JQuaternion oa, in JVector pa, Vector3 origin, Collider b)
        where TA : struct, ISupportMappable
    {
        var ob = J(b.worldRotation);
        var pb = J(b.worldCenter - origin);
        switch (b.kind)
        {
            case ColliderKind.Box:
            {
                var s = SupportPrimitives.CreateBox(J(b.halfExtents));
                return NarrowPhase.Overlap(in sa, in s, in oa, in ob, in pa, in pb);
            }
            case ColliderKind.Sphere:
            {
                var s = SupportPrimitives.CreateSphere(b.worldRadius);
                return NarrowPhase.Overlap(in sa, in s, in oa, in ob, in pa, in pb);
            }
            case ColliderKind.Capsule:
            {
                var s = SupportPrimitives.CreateCapsule(b.worldRadius, HalfLength(b));
                return NarrowPhase.Overlap(in sa, in s, in oa, in ob, in pa, in pb);
            }
            // A terrain has no support shape here, so false means untested rather than apart.
            default:
                return false;
        }
    }

    /// <summary>
    /// Sweeps an upright capsule (cap centres <paramref name="bottom"/>, <paramref name="top"/>) by
    /// <paramref name="motion"/> against a convex collider. <paramref name="fraction"/> is the part of the
    /// motion travelled at first contact, 0 when they overlap already (then the normal is zero).
    /// The normal points from the collider towards the capsule.
    /// </summary>
    public static bool SweepCapsule(Vector3 bottom, Vector3 top, float radius, Vector3 motion, Collider b,
        out float fraction, out Vector3 normal, out Vector3 point)
    {
        // The midpoint becomes the origin, so the mover starts at zero. Caps at y 0.5 and 1.5 give
        // an origin at y 1 and a half length of 0.5.
        var origin = (bottom + top) * 0.5f;
        var mover = SupportPrimitives.CreateCapsule(radius, MathF.Max(0f, (top - bottom).Length() * 0.5f));
        // Only the distance between the cap centres reaches the shape, never their direction, so
        // the two must lie one above the other.
        var rot = JQuaternion.Identity;
        return SweepWith(in mover, in rot, origin, motion, b, out fraction, out normal, out point);
    }

    /// <summary>
    /// Sweeps a sphere through the same path as SweepCapsule, with the same meaning for the
    /// results; its centre serves as the origin.
    /// </summary>
    public static bool SweepSphere(Vector3 center, float radius, Vector3 motion, Collider b,
        out float fraction, out Vector3 normal, out Vector3 point)
    {
        var mover = SupportPrimitives.CreateSphere(radius);
        var rot = JQuaternion.Identity;
        return SweepWith(in mover, in rot, center, motion, b, out fraction, out normal, out point);
    }

    /// <summary>
    /// Sweeps a sphere against one triangle given in world space. The triangle goes in first, as
    /// the collider does in SweepWith, so the normal points from it towards the sphere.
    /// </summary>
    public static bool SweepSphereTriangle(Vector3 center, float radius, Vector3 motion, Vector3 t0, Vector3 t1, Vector3 t2,
        out float fraction, out Vector3 normal, out Vector3 point)
    {
        var mover = SupportPrimitives.CreateSphere(radius);
        var tri = new TriangleSupport(J(t0 - center), J(t1 - center), J(t2 - center));
        var id = JQuaternion.Identity;
        var zero = JVector.Zero;
        var sweep = J(motion);
        var hit = NarrowPhase.Sweep(in tri, in mover, in id, in id, in zero, in zero, in zero, in sweep,
            out var pA, out _, out var n, out var lambda);
        fraction = lambda;
        normal = V(n);
        point = V(pA) + center;
        // The solver can report a contact beyond the end of the motion: moving 2 towards a surface
        // 3 away gives 1.5, which is refused. The out values are written even then, so they count
        // only when this returns true.
        return hit && lambda <= 1f;
    }

    /// <summary>
    /// Shared by the capsule and sphere sweeps. The collider is the first shape and stands still,
    /// while the mover starts at zero and carries the whole motion; swapping them would turn the
    /// normal round and put the contact point on the mover.
    /// </summary>
    private static bool SweepWith<TM>(in TM mover, in JQuaternion moverRot, Vector3 origin, Vector3 motion, Collider b,
        out float fraction, out Vector3 normal, out Vector3 point) where TM : struct, ISupportMappable
    {
        var ob = J(b.worldRotation);
        var pb = J(b.worldCenter - origin);
        var zero = JVector.Zero;
        var sweep = J(motion);
        bool hit;
        JVector pA, n;
        float lambda;
        switch (b.kind)
        {
            case ColliderKind.Box:
            {
                var s = SupportPrimitives.CreateBox(J(b.halfExtents));
                hit = NarrowPhase.Sweep(in s, in mover, in ob, in moverRot, in pb, in zero, in zero, in sweep, out pA, out _, out n, out lambda);
                break;
            }
            case ColliderKind.Sphere:
            {
                var s = SupportPrimitives.CreateSphere(b.worldRadius);
                hit = NarrowPhase.Sweep(in s, in mover, in ob, in moverRot, in pb, in zero, in zero, in sweep, out pA, out _, out n, out lambda);
                break;
            }
            case ColliderKind.Capsule:
            {
                var s = SupportPrimitives.CreateCapsule(b.worldRadius, HalfLength(b));
                hit = NarrowPhase.Sweep(in s, in mover, in ob, in moverRot, in pb, in zero, in zero, in sweep, out pA, out _, out n, out lambda);
                break;
            }
            // A terrain is not swept here. The zero fraction looks like a starting overlap, so
            // callers must check the return value first.
            default:
                fraction = 0f;
                normal = default;
                point = default;
                return false;
        }
        fraction = lambda;
        normal = V(n);
        // The contact point on the collider, moved back from the local origin to world space.
        point = V(pA) + origin;
        return hit && lambda <= 1f;
    }

    /// <summary>
    /// Penetration of an upright capsule into a convex collider: the direction to push the capsule
    /// out (away from the collider) and how far.
    /// </summary>
    public static bool CapsulePenetration(Vector3 bottom, Vector3 top, float radius, Collider b, out Vector3 pushOut, out float depth)
    {
        // Clearly apart (a sphere around the collider against the capsule's segment): nothing to push.
        // The solver would measure the gap (its expanding polytope, the dearest part of a move) only
        // for it to be dropped as a negative depth. The margin is far above the solver's tolerance.
        var bound = b.kind switch
        {
            ColliderKind.Box => b.halfExtents.Length(),
            ColliderKind.Sphere => b.worldRadius,
            ColliderKind.Capsule => b.worldRadius + HalfLength(b),
            _ => float.PositiveInfinity,
        };
        // The farthest the capsule's segment can be from the collider's centre with the two still
        // touching. A terrain's infinite bound skips the early exit and ends in the default case
        // below.
        var reach = radius + bound;
        // Compared squared to spare a root. A capsule of radius 0.5 and a sphere of radius 1 give
        // a reach of 1.5, so the exit is taken only beyond 1.5 + 0.01 + 0.0015 = 1.5115.
        if (float.IsFinite(reach) && DistanceSquaredToSegment(b.worldCenter, bottom, top) > Square(reach + 0.01f + 1e-3f * reach))
        {
            pushOut = default;
            depth = 0f;
            return false;
        }
        var origin = (bottom + top) * 0.5f;
        var mover = SupportPrimitives.CreateCapsule(radius, MathF.Max(0f, (top - bottom).Length() * 0.5f));
        // The capsule stays unrotated, so as in SweepCapsule its cap centres must be one above the
        // other.
        var id = JQuaternion.Identity;
        var ob = J(b.worldRotation);
        var pb = J(b.worldCenter - origin);
        var zero = JVector.Zero;
        bool hit;
        JVector n;
        float pen;
        switch (b.kind)
        {
            case ColliderKind.Box:
            {
                var s = SupportPrimitives.CreateBox(J(b.halfExtents));
                hit = NarrowPhase.Collision(in s, in mover, in ob, in id, in pb, in zero, out _, out _, out n, out pen);
                break;
            }
            case ColliderKind.Sphere:
            {
                var s = SupportPrimitives.CreateSphere(b.worldRadius);
                hit = NarrowPhase.Collision(in s, in mover, in ob, in id, in pb, in zero, out _, out _, out n, out pen);
                break;
            }
            case ColliderKind.Capsule:
            {
                var s = SupportPrimitives.CreateCapsule(b.worldRadius, HalfLength(b));
                hit = NarrowPhase.Collision(in s, in mover, in ob, in id, in pb, in zero, out _, out _, out n, out pen);
                break;
            }
            default:
                pushOut = default;
                depth = 0f;
                return false;
        }
        pushOut = V(n);
        depth = pen;
        // Mere touching or a gap gives no push, although pushOut and depth are still written; use
        // them only when this returns true.
        return hit && pen > 0f;
    }
}
