using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// Marks a creature as something viewers can see, through the body points listed in
/// <see cref="visiblePoints"/>. Every enabled one is in <see cref="all"/>.
/// </summary>
public class CreatureVisible : Component
{
    private sealed class Registry
    {
        public readonly HashSet<CreatureVisible> all = new();
    }

    /// <summary>The enabled ones of the current runtime.</summary>
    public static HashSet<CreatureVisible> all => Runtime.Ambient.Registry<Registry>().all;

    /// <summary>The enabled ones of <paramref name="runtime"/>.</summary>
    public static HashSet<CreatureVisible> AllIn(Runtime runtime) => runtime.Registry<Registry>().all;
    public const bool showDebugRays = false;
    public Transform[]? visiblePoints;

    protected override void OnEnable() => AllIn(Runtime).Add(this);

    protected override void OnDisable() => AllIn(Runtime).Remove(this);

    public bool IsCreatureVisibleFor(CreatureEyes eyes)
    {
        if (visiblePoints == null || visiblePoints.Length == 0) visiblePoints = [Transform];
        return IsVisibleUnit(this, eyes.GetEyesTransfrom(), eyes.dirAxis, eyes.horAngle * 0.5f, eyes.distance, eyes.layers);
    }

    /// <summary>Points are tried in order; the first one seen ends the test.</summary>
    public static bool IsVisibleUnit(CreatureVisible? vis, Transform? from, Vector3 dir, float angle, float distance, int mask)
    {
        if (!vis.Exists() || vis.visiblePoints == null) return false;
        foreach (var p in vis.visiblePoints)
            if (p.Exists() && IsVisibleObject(from, dir, p.Position, p, angle, distance, mask)) return true;
        return false;
    }

    /// <summary>In range and cone, and the sight ray's first hit is the point's own object.</summary>
    public static bool IsVisibleObject(Transform? from, Vector3 dir, Vector3 point, Transform target, float angle, float distance, int mask)
    {
        if (!IsAvailablePoint(from, dir, point, angle, distance)) return false;
        var delta = point - from!.Position;
        var len = delta.Length();
        if (len < 1e-5f) return false;
        if (!from.Object.Runtime.Physics.Raycast(from.Position, delta / len, out var hit, distance, mask)) return false;
        return hit.Collider.Exists() && ReferenceEquals(hit.Collider.Object, target.Object);
    }

    /// <summary>Range (boundary included) and cone around the eye's forward axis; <paramref name="dir"/> is not used.</summary>
    public static bool IsAvailablePoint(Transform? from, Vector3 dir, Vector3 point, float angle, float distance)
    {
        if (!from.Exists()) return false;
        var delta = point - from.Position;
        var len = delta.Length();
        if (len > distance) return false;
        var u = len > 1e-5f ? delta / len : Vector3.Zero;
        var d = Vector3.Dot(from.Forward, u);
        if (d >= 1f) return true;
        if (d < -1f) d = -1f;
        return MathF.Acos(d) * Mathx.Rad2Deg <= angle;
    }
}
