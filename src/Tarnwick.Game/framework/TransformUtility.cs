using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// Whether a point is looked at from a transform or a camera: a range (boundary included)
/// and a full opening angle (boundary excluded).
/// </summary>
public static class TransformUtility
{
    public static bool IsLooked(Transform transform, Vector3 target, float lookAngle, float radius)
    {
        var d = target - transform.Position;
        if (d.Length() > radius) return false;
        return VectorMath.Angle(d, transform.Forward) < lookAngle * 0.5f;
    }

    /// <summary>The offset is taken in world axes, not turned by the transform.</summary>
    public static bool IsLookedLocal(Transform transform, Vector3 localTarget, float lookAngle, float radius) =>
        IsLooked(transform, transform.Position + localTarget, lookAngle, radius);

    public static bool IsLooked(Transform transform, Transform target, float lookAngle, float radius) =>
        IsLooked(transform, target.Position, lookAngle, radius);

    public static bool IsLooked(Camera camera, Vector3 target) =>
        IsLooked(camera.Transform, target, camera.fieldOfView, camera.farClipPlane);
}
