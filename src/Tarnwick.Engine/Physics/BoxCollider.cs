using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// A box given by its centre and size in the object's local space. Also the game's box volume:
/// <see cref="ContainsPoint"/> tests a world point against the rotated, scaled box.
/// </summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    private Vector3 builtCenter, builtSize;

    /// <summary>True when the world point lies inside the box or on its faces.</summary>
    public bool ContainsPoint(Vector3 point)
    {
        // The full inverse of the object's position, rotation and scale.
        var local = Vector3.Transform(point, Transform.WorldToLocal) - center;
        // A hair of slack so points placed on a face stay inside after the rotation round trip.
        var h = Vector3.Abs(size) * 0.5f * (1f + 1e-5f) + new Vector3(1e-6f);
        return MathF.Abs(local.X) <= h.X && MathF.Abs(local.Y) <= h.Y && MathF.Abs(local.Z) <= h.Z;
    }

    /// <summary>World-space centre, rotation and half size of the box (scale applied).</summary>
    public Vector3 WorldCenter
    {
        get { EnsureSynced(); return worldCenter; }
    }

    public Quaternion WorldRotation
    {
        get { EnsureSynced(); return worldRotation; }
    }

    public Vector3 WorldHalfExtents
    {
        get { EnsureSynced(); return halfExtents; }
    }

    internal override bool FieldsChanged() => builtCenter != center || builtSize != size;

    internal override void RefreshWorldShape()
    {
        var t = PoseTransform;
        builtCenter = center;
        builtSize = size;
        kind = ColliderKind.Box;
        worldCenter = t.TransformPoint(center);
        worldRotation = t.Rotation;
        halfExtents = Vector3.Abs(size * t.LossyScale) * 0.5f;
        worldBounds = new Bounds(Vector3.Zero, halfExtents * 2f).Transformed(Matrix4x4.CreateFromQuaternion(worldRotation));
        worldBounds.center = worldCenter;
        shapeValid = true;
    }
}
