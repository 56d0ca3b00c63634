using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// View cones, compass bearings around a target, angle and value ranges, box volumes, and
/// switches that change a flag only when it differs.
/// </summary>
public class VantorUtils
{
    /// <summary>A callback slot; several callbacks may be attached and run in attach order.</summary>
    public delegate void SimpleFunc();

    public VantorUtils()
    {
    }

    public static void ControllActive(SceneObject? obj, bool value, SimpleFunc? onValueDifferent)
    {
        if (!obj.Exists() || obj.ActiveSelf == value) return;
        obj.SetActive(value);
        onValueDifferent?.Invoke();
    }

    public static void ControllEnabled(Component? comp, bool value, SimpleFunc? onValueDifferent)
    {
        if (!comp.Exists() || comp.Enabled == value) return;
        comp.Enabled = value;
        onValueDifferent?.Invoke();
    }

    /// <summary>Inside the box volume in its own space (rotation and scale undone); all six faces count as inside.</summary>
    public static bool PointInsideBox(Vector3 point, BoxCollider box) => box.ContainsPoint(point);

    /// <summary>Within <paramref name="angle"/> degrees of the look axis (half-opening, boundary included).</summary>
    public static bool PointInAngle(Vector3 lookPos, Vector3 lookDir, float angle, Vector3 point)
    {
        var d = VectorMath.NormalizedOrZero(point - lookPos);
        var l = VectorMath.NormalizedOrZero(lookDir);
        var c = Vector3.Dot(d, l);
        if (c >= 1f) return true;
        if (c < -1f) c = -1f;
        return MathF.Acos(c) * Mathx.Rad2Deg <= angle;
    }

    /// <summary><see cref="PointInAngle"/> on the ground plane.</summary>
    public static bool PointInAngle_XZ(Vector3 lookPos, Vector3 lookDir, float angle, Vector3 point) =>
        PointInAngle(lookPos with { Y = 0f }, lookDir with { Y = 0f }, angle, point with { Y = 0f });

    public static Vector3 NorthDir() => new(0f, 0f, 1f);

    /// <summary>The angle in [0, 360]; exactly 360 stays 360.</summary>
    public static float AnglePositive(float a)
    {
        if (MathF.Abs(a) > 360f) a %= 360f;
        return a < 0f ? a + 360f : a;
    }

    /// <summary>Compass bearing of <paramref name="point"/> seen from <paramref name="tar"/>, clockwise from north.</summary>
    public static float AzimuthOfPointByTarget(Vector3 point, Vector3 tar)
    {
        var d = VectorMath.NormalizedOrZero((point - tar) with { Y = 0f });
        var c = Math.Clamp(Vector3.Dot(d, NorthDir()), -1f, 1f);
        var angle = MathF.Acos(c) * Mathx.Rad2Deg;
        if (d.X < 0f) angle = -angle;
        return AnglePositive(angle);
    }

    /// <summary>Both bounds inclusive; no wrap-around at 0/360.</summary>
    public static bool AngleInRage(float angle, float center, float range)
    {
        var a = AnglePositive(angle);
        var c = AnglePositive(center);
        var h = range * 0.5f;
        return c - h <= a && a <= c + h;
    }

    public static bool ValueInRange(float v, float min, float max) => min <= v && v <= max;
}
