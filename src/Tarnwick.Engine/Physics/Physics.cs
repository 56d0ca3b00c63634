using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// Static front of the current runtime's <see cref="PhysicsWorld"/> (<see cref="Runtime.Ambient"/>:
/// with none on this thread a query throws rather than miss). Components ask their own
/// <c>Runtime.Physics</c>. Queries skip triggers unless
/// asked, take a layer mask and optionally an object whose hierarchy they ignore, and allocate
/// nothing except the overloads that return arrays.
/// </summary>
public static class Physics
{
    public const int AllLayers = -1;
    public const int DefaultRaycastLayers = ~(1 << LayerMask.IgnoreRaycast);

    private static PhysicsWorld World => Runtime.Ambient.Physics;

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>Whether queries report triggers when they are asked with <see cref="QueryTriggers.UseGlobal"/>.</summary>
    public static bool QueriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    /// <summary>Makes colliders on the two layers pass through each other (and raise no trigger events).</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) =>
        World.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => World.GetIgnoreLayerCollision(layerA, layerB);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal, SceneObject? ignore = null)
    {
        hit = default;
        return World.Raycast(origin, direction, out hit, maxDistance, layerMask, queryTriggers, ignore);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal, SceneObject? ignore = null) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggers, ignore);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal, SceneObject? ignore = null) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, queryTriggers, ignore);

    /// <summary>Is anything between the two points? The first hit from <paramref name="start"/> on the way to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers,
        QueryTriggers queryTriggers = QueryTriggers.UseGlobal, SceneObject? ignore = null)
    {
        hit = default;
        var d = end - start;
        var len = d.Length();
        return len > 0f && Raycast(start, d, out hit, len, layerMask, queryTriggers, ignore);
    }

    /// <summary>The first collider a moving sphere touches (one that it overlaps at the start counts, at distance 0).</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal, SceneObject? ignore = null)
    {
        hit = default;
        return World.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, queryTriggers, ignore);
    }

    /// <summary>Does anything touch the sphere?</summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggers queryTriggers = QueryTriggers.UseGlobal, SceneObject? ignore = null)
        => World.CheckSphere(center, radius, layerMask, queryTriggers, ignore);

    /// <summary>Every hit along the ray into <paramref name="results"/>, nearest first; returns the count written.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal, SceneObject? ignore = null) =>
        World.RaycastAll(origin, direction, results, maxDistance, layerMask, queryTriggers, ignore);

    /// <summary>Every collider a moving sphere touches, nearest first, into <paramref name="results"/>; returns the count written.</summary>
    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, Span<RaycastHit> results,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggers queryTriggers = QueryTriggers.UseGlobal, SceneObject? ignore = null) =>
        World.SphereCastAll(origin, radius, direction, maxDistance, results, layerMask, queryTriggers, ignore);

    /// <summary>Every collider a moving sphere touches, nearest first (allocates the array).</summary>
    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal)
        => World.SphereCastAll(origin, radius, direction, maxDistance, layerMask, queryTriggers);

    /// <summary>Colliders touching the sphere into <paramref name="results"/>; returns the count written.</summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Span<Collider> results, int layerMask = AllLayers,
        QueryTriggers queryTriggers = QueryTriggers.UseGlobal, SceneObject? ignore = null) =>
        World.OverlapSphere(center, radius, results, layerMask, queryTriggers, ignore);

    /// <summary>Colliders touching the sphere (allocates the array).</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggers queryTriggers = QueryTriggers.UseGlobal)
        => World.OverlapSphere(center, radius, layerMask, queryTriggers);

    /// <summary>Whether the world point lies in the box volume (faces included; rotated and scaled boxes).</summary>
    public static bool PointInBox(Vector3 point, BoxCollider box) => box.ContainsPoint(point);
}
