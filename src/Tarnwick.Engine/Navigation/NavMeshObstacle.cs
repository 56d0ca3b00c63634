using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// Marks a static obstacle for the navigation bake: a circle or a box footprint in the object's
/// space, placed, scaled and turned (about y only) with its transform. It carves nothing at run
/// time: moving it after the bake changes nothing until the next bake.
/// </summary>
public sealed class NavMeshObstacle : Component
{
    public NavObstacleShape shape = NavObstacleShape.Circle;

    /// <summary>Centre of the footprint in the object's space.</summary>
    public Vector3 center;

    /// <summary>Radius of a circle, scaled by the larger of the object's x and z scale.</summary>
    public float radius = 0.5f;

    /// <summary>Full size of a box in the object's space (y is ignored).</summary>
    public Vector3 size = Vector3.One;

    /// <summary>The footprint in world xz.</summary>
    public NavObstacle ToFootprint()
    {
        var t = Transform;
        var c = t.TransformPoint(center);
        var scale = t.LossyScale;
        if (shape == NavObstacleShape.Circle)
            return NavObstacle.Circle(c.X, c.Z, MathF.Abs(radius) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
        var f = t.Forward;
        var yaw = f.X * f.X + f.Z * f.Z > 1e-8f ? MathF.Atan2(f.X, f.Z) * Mathx.Rad2Deg : 0f;
        return NavObstacle.Box(c.X, c.Z, MathF.Abs(size.X * scale.X) * 0.5f, MathF.Abs(size.Z * scale.Z) * 0.5f, yaw);
    }
}
