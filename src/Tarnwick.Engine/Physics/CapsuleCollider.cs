using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// A capsule: a segment along one local axis (<see cref="direction"/> 0 = x, 1 = y, 2 = z) with a
/// radius. <see cref="height"/> is the full length including both caps. Tree trunks are these.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;

    private Vector3 builtCenter;
    private float builtRadius, builtHeight;
    private int builtDirection;

    /// <summary>World-space end points of the capsule's axis segment (the centres of its caps).</summary>
    public Vector3 PointA
    {
        get { EnsureSynced(); return segA; }
    }

    public Vector3 PointB
    {
        get { EnsureSynced(); return segB; }
    }

    /// <summary>World-space radius.</summary>
    public float WorldRadius
    {
        get { EnsureSynced(); return worldRadius; }
    }

    internal override bool FieldsChanged() =>
        builtCenter != center || builtRadius != radius || builtHeight != height || builtDirection != direction;

    internal override void RefreshWorldShape()
    {
        builtCenter = center;
        builtRadius = radius;
        builtHeight = height;
        builtDirection = direction;
        BuildCapsule(this, PoseTransform, center, radius, height, direction);
    }

    internal static void BuildCapsule(Collider c, Transform t, Vector3 center, float radius, float height, int direction)
    {
        var s = t.LossyScale;
        var axis = direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
        float axisScale, sideScale;
        switch (direction)
        {
            case 0: axisScale = MathF.Abs(s.X); sideScale = MaxAbs(s.Y, s.Z); break;
            case 2: axisScale = MathF.Abs(s.Z); sideScale = MaxAbs(s.X, s.Y); break;
            default: axisScale = MathF.Abs(s.Y); sideScale = MaxAbs(s.X, s.Z); break;
        }
        c.kind = ColliderKind.Capsule;
        var r = MathF.Max(1e-4f, MathF.Abs(radius) * sideScale);
        var half = MathF.Max(0f, MathF.Abs(height) * axisScale * 0.5f - r);
        c.worldRadius = r;
        c.worldCenter = t.TransformPoint(center);
        var rot = t.Rotation;
        var worldAxis = Vector3.Normalize(Vector3.Transform(axis, rot));
        c.segA = c.worldCenter - worldAxis * half;
        c.segB = c.worldCenter + worldAxis * half;
        // Orientation that turns the local y axis onto the capsule's axis.
        c.worldRotation = direction switch
        {
            0 => rot * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            2 => rot * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => rot,
        };
        var min = Vector3.Min(c.segA, c.segB) - new Vector3(r);
        var max = Vector3.Max(c.segA, c.segB) + new Vector3(r);
        c.worldBounds = Bounds.FromMinMax(min, max);
        c.shapeValid = true;
    }
}
