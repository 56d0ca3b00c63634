/*
 * Gives the farthest point of one triangle along a direction, which is always found at a corner,
 * so three dot products are enough.
 */
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Tarnwick.Engine;

/// <summary>A terrain triangle as a support mapping for the engine's convex tests.</summary>
internal readonly struct TriangleSupport : ISupportMappable
{
    private readonly JVector a, b, c;

    public TriangleSupport(in JVector a, in JVector b, in JVector c)
    {
        this.a = a;
        this.b = b;
        this.c = c;
    }

    public void SupportMap(in JVector direction, out JVector result)
    {
        var da = JVector.Dot(a, direction);
        var db = JVector.Dot(b, direction);
        var dc = JVector.Dot(c, direction);
        // Equal corners resolve in the order a, b, c, so a zero direction yields a.
        result = da >= db ? (da >= dc ? a : c) : (db >= dc ? b : c);
    }

    public void GetCenter(out JVector point) => point = (a + b + c) * (1f / 3f);
}
