using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// Collects the ground and the static obstacles of the loaded scenes for a bake.
/// Ground: the first enabled <see cref="NavMeshSurface"/> with a height field, else the first
/// enabled non-trigger <see cref="TerrainCollider"/>.
/// Obstacles: every enabled <see cref="NavMeshObstacle"/>, and every enabled non-trigger box,
/// sphere or capsule collider on a layer of <see cref="NavBakeSettings.obstacleLayers"/> that
/// stands in the agents' way (its bounds reach below the agent height and above the ground).
/// Skipped as not static: colliders with a rigid body, colliders under a navigation agent,
/// character controllers, and the colliders of objects that carry an obstacle marker (the
/// marker describes them instead).
/// </summary>
internal static class NavSceneGatherer
{
    public static NavMesh? Bake(Runtime runtime, NavBakeSettings settings)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(settings);
        HeightField? surface = null, terrain = null;
        var obstacles = new List<NavObstacle>();
        var colliders = new List<Collider>();
        foreach (var o in runtime.AllObjects())
        {
            var components = o.Components;
            var hasMarker = false;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is NavMeshObstacle m && m.Enabled && !m.IsDestroyed) hasMarker = true;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsDestroyed || !c.Enabled) continue;
                switch (c)
                {
                    case NavMeshSurface s when surface == null && s.heightField != null:
                        surface = s.heightField;
                        break;
                    case NavMeshObstacle marker:
                        obstacles.Add(marker.ToFootprint());
                        break;
                    case TerrainCollider t when terrain == null && t.heightField != null && !t.IsTrigger:
                        terrain = t.heightField;
                        break;
                    case BoxCollider or SphereCollider or CapsuleCollider when !hasMarker && IsStaticObstacle((Collider)c, settings):
                        colliders.Add((Collider)c);
                        break;
                }
            }
        }
        var ground = surface ?? terrain;
        if (ground == null)
        {
            runtime.Log.Write(LogLevel.Warning, "No navigation surface with a height field in the scene: nothing to bake.");
            return null;
        }
        foreach (var c in colliders)
            if (Footprint(c, ground, settings, out var f)) obstacles.Add(f);
        return NavMeshBaker.Bake(ground, obstacles, settings);
    }

    private static bool IsStaticObstacle(Collider c, NavBakeSettings settings) =>
        !c.IsTrigger
        && (settings.obstacleLayers & (1 << c.Layer)) != 0
        && c.GetComponent<Rigidbody>() == null
        && c.GetComponentInParent<NavMeshAgent>() == null;

    private static bool Footprint(Collider c, HeightField ground, NavBakeSettings settings, out NavObstacle footprint)
    {
        footprint = default;
        var bounds = c.Bounds;
        var y = ground.HeightAt(bounds.center.X, bounds.center.Z);
        if (bounds.Min.Y > y + settings.agentHeight || bounds.Max.Y < y + 0.1f) return false; // overhead, or flush with the ground
        var t = c.Transform;
        switch (c)
        {
            case SphereCollider s:
            {
                var p = t.TransformPoint(s.center);
                var sc = Vector3.Abs(t.LossyScale);
                footprint = NavObstacle.Circle(p.X, p.Z, MathF.Abs(s.radius) * MathF.Max(sc.X, MathF.Max(sc.Y, sc.Z)));
                return true;
            }
            case CapsuleCollider cap:
            {
                Vector3 a = cap.PointA, b = cap.PointB;
                var r = cap.WorldRadius;
                var mid = (a + b) * 0.5f;
                var axis = new Vector2(b.X - a.X, b.Z - a.Z);
                var len = axis.Length();
                // Upright (a trunk): a disc. Lying or leaning (a log): the rectangle round its shadow.
                footprint = len < 0.25f * r
                    ? NavObstacle.Circle(mid.X, mid.Z, r + len * 0.5f)
                    : NavObstacle.Box(mid.X, mid.Z, r, len * 0.5f + r, MathF.Atan2(axis.X, axis.Y) * Mathx.Rad2Deg);
                return true;
            }
            case BoxCollider box:
            {
                var p = t.TransformPoint(box.center);
                var half = Vector3.Abs(box.size * t.LossyScale) * 0.5f;
                var rot = t.Rotation;
                Vector3 ax = Vector3.Transform(Vector3.UnitX, rot), ay = Vector3.Transform(Vector3.UnitY, rot), az = Vector3.Transform(Vector3.UnitZ, rot);
                // The frame turns with the box's own z (or x, when z points up); the rectangle holds the box's whole shadow.
                var along = new Vector2(az.X, az.Z).LengthSquared() > 0.09f ? new Vector2(az.X, az.Z) : new Vector2(ax.X, ax.Z);
                var yaw = along.LengthSquared() > 1e-8f ? MathF.Atan2(along.X, along.Y) : 0f;
                var f = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
                var rt = new Vector2(MathF.Cos(yaw), -MathF.Sin(yaw));
                float Extent(Vector2 dir) =>
                    half.X * MathF.Abs(Vector2.Dot(new Vector2(ax.X, ax.Z), dir))
                    + half.Y * MathF.Abs(Vector2.Dot(new Vector2(ay.X, ay.Z), dir))
                    + half.Z * MathF.Abs(Vector2.Dot(new Vector2(az.X, az.Z), dir));
                footprint = NavObstacle.Box(p.X, p.Z, Extent(rt), Extent(f), yaw * Mathx.Rad2Deg);
                return true;
            }
        }
        return false;
    }
}
