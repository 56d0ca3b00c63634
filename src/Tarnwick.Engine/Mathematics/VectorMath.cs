/*
 * Holds the axis directions and stateless functions that measure angles, take steps, limit lengths
 * and project vectors. SignedAngle takes its size from Angle and its sign from a cross product.
 * Where a method divides by a length, a test beforehand keeps zero out.
 */
using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>Vector helpers where System.Numerics has no counterpart.</summary>
public static class VectorMath
{
    public static readonly Vector3 Forward = new(0, 0, 1);
    public static readonly Vector3 Back = new(0, 0, -1);
    public static readonly Vector3 Up = Vector3.UnitY;
    public static readonly Vector3 Down = -Vector3.UnitY;
    public static readonly Vector3 Right = Vector3.UnitX;
    public static readonly Vector3 Left = -Vector3.UnitX;

    /// <summary>Unsigned angle in degrees between two vectors, 0 when either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        var denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        // Rounding can push the ratio just past 1, where Acos would return NaN.
        var dot = Mathx.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * Mathx.Rad2Deg;
    }

    /// <summary>Signed angle in degrees about an axis, with the sign of a rotation about it: north to east about up is +90.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        var a = Angle(from, to);
        var c = Vector3.Cross(from, to);
        // A zero dot product counts as positive, so opposite vectors give +180.
        return Vector3.Dot(axis, c) < 0f ? -a : a;
    }

    public static float Angle(Vector2 from, Vector2 to)
    {
        var denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        var dot = Mathx.Clamp(Vector2.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * Mathx.Rad2Deg;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var d = target - current;
        var sq = d.LengthSquared();
        // Squares are compared to spare the root, which needs the sign test: a negative step would
        // otherwise look positive. Such a step moves away from the target.
        if (sq == 0f || (maxDistanceDelta >= 0f && sq <= maxDistanceDelta * maxDistanceDelta)) return target;
        // From the origin to (3, 0, 4) by 2, the length is 5 and the result (1.2, 0, 1.6).
        return current + d / MathF.Sqrt(sq) * maxDistanceDelta;
    }

    /// <summary>Lerp with t clamped to [0, 1].</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathx.Clamp01(t));

    public static Vector3 NormalizedOrZero(Vector3 v)
    {
        var l = v.Length();
        // Very short vectors become zero, as their direction is mostly rounding noise.
        return l > 1e-5f ? v / l : Vector3.Zero;
    }

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal)
    {
        var sq = planeNormal.LengthSquared();
        if (sq < 1e-15f) return v;
        // Dividing by the squared length lets the normal have any length: (3, 4, 0) on normal (0,
        // 2, 0) gives 8 / 4 = 2, leaving (3, 0, 0).
        return v - planeNormal * (Vector3.Dot(v, planeNormal) / sq);
    }

    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        var sq = v.LengthSquared();
        // The root is taken only when the vector is too long: (3, 0, 4) with max 2.5 becomes (1.5,
        // 0, 2).
        return sq > max * max ? v / MathF.Sqrt(sq) * max : v;
    }

    public static Vector2 ClampMagnitude(Vector2 v, float max)
    {
        var sq = v.LengthSquared();
        return sq > max * max ? v / MathF.Sqrt(sq) * max : v;
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static Vector3 WithY(this Vector3 v, float y) => new(v.X, y, v.Z);

    public static Vector3 Flat(this Vector3 v) => new(v.X, 0f, v.Z);
}
