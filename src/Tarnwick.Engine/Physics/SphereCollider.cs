using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>A sphere given by its centre in local space and its radius (scaled by the largest axis scale).</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    private Vector3 builtCenter;
    private float builtRadius;

    public Vector3 WorldCenter
    {
        get { EnsureSynced(); return worldCenter; }
    }

    /// <summary>World-space radius (scaled by the largest axis scale).</summary>
    public float WorldRadius
    {
        get { EnsureSynced(); return worldRadius; }
    }

    internal override bool FieldsChanged() => builtCenter != center || builtRadius != radius;

    internal override void RefreshWorldShape()
    {
        var t = PoseTransform;
        builtCenter = center;
        builtRadius = radius;
        kind = ColliderKind.Sphere;
        var s = t.LossyScale;
        worldCenter = t.TransformPoint(center);
        worldRotation = t.Rotation;
        worldRadius = MathF.Max(1e-4f, MathF.Abs(radius) * MathF.Max(MaxAbs(s.X, s.Y), MathF.Abs(s.Z)));
        segA = segB = worldCenter;
        worldBounds = new Bounds(worldCenter, new Vector3(worldRadius * 2f));
        shapeValid = true;
    }
}
