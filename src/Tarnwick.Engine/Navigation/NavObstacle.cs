using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// A static obstacle's footprint in xz, given to the baker, which inflates it by the agent radius.
/// A box's <see cref="Yaw"/> turns it about y like an object's rotation: +90 degrees turns its
/// local z (north) to east.
/// </summary>
public readonly struct NavObstacle
{
    private NavObstacle(NavObstacleShape shape, Vector2 center, float radius, Vector2 halfExtents, float yaw)
    {
        Shape = shape;
        Center = center;
        Radius = radius;
        HalfExtents = halfExtents;
        Yaw = yaw;
    }

    public NavObstacleShape Shape { get; }

    /// <summary>Centre on the ground plane: (x, z).</summary>
    public Vector2 Center { get; }

    /// <summary>Radius of a circle; 0 for a box.</summary>
    public float Radius { get; }

    /// <summary>Half the size of a box along its own x and z.</summary>
    public Vector2 HalfExtents { get; }

    /// <summary>Turn of a box about y, in degrees.</summary>
    public float Yaw { get; }

    public static NavObstacle Circle(float x, float z, float radius)
    {
        if (!(radius >= 0) || float.IsInfinity(radius)) throw new ArgumentOutOfRangeException(nameof(radius), "An obstacle radius must be a finite number of at least 0.");
        return new NavObstacle(NavObstacleShape.Circle, new Vector2(x, z), radius, Vector2.Zero, 0f);
    }

    public static NavObstacle Box(float x, float z, float halfX, float halfZ, float yawDegrees = 0f)
    {
        if (!(halfX >= 0) || !(halfZ >= 0) || float.IsInfinity(halfX) || float.IsInfinity(halfZ))
            throw new ArgumentOutOfRangeException(nameof(halfX), "Box half sizes must be finite numbers of at least 0.");
        return new NavObstacle(NavObstacleShape.Box, new Vector2(x, z), 0f, new Vector2(halfX, halfZ), yawDegrees);
    }

    /// <summary>The footprint's bounding rectangle grown by <paramref name="margin"/>: (min x, min z, max x, max z).</summary>
    internal Vector4 Extent(float margin)
    {
        float ex, ez;
        if (Shape == NavObstacleShape.Circle)
        {
            ex = ez = Radius + margin;
        }
        else
        {
            var a = Yaw * Mathx.Deg2Rad;
            float c = MathF.Abs(MathF.Cos(a)), s = MathF.Abs(MathF.Sin(a));
            ex = HalfExtents.X * c + HalfExtents.Y * s + margin;
            ez = HalfExtents.X * s + HalfExtents.Y * c + margin;
        }
        return new Vector4(Center.X - ex, Center.Y - ez, Center.X + ex, Center.Y + ez);
    }

    /// <summary>True when (x, z) lies within <paramref name="margin"/> of the footprint.</summary>
    internal bool Covers(float x, float z, float margin, float cosYaw, float sinYaw)
    {
        float dx = x - Center.X, dz = z - Center.Y;
        if (Shape == NavObstacleShape.Circle)
        {
            var r = Radius + margin;
            return dx * dx + dz * dz < r * r;
        }
        // Into the box's frame: its local x is world (cos, -sin), its local z is world (sin, cos).
        var lx = MathF.Abs(dx * cosYaw - dz * sinYaw) - HalfExtents.X;
        var lz = MathF.Abs(dx * sinYaw + dz * cosYaw) - HalfExtents.Y;
        if (lx <= 0 && lz <= 0) return true;
        lx = MathF.Max(lx, 0);
        lz = MathF.Max(lz, 0);
        return lx * lx + lz * lz < margin * margin;
    }
}
