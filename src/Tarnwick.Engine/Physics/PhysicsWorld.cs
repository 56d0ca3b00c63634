using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// The physics of one runtime: the enabled colliders, the queries on them, the layer collision
/// matrix, trigger events and rigid bodies. Each physics step (after every FixedUpdate) it
/// moves the bodies, writes their poses back to the transforms, then raises trigger exits and
/// enters in a stable order (by the order the colliders were first enabled). Created by the
/// first collider or body that is enabled; <see cref="Physics"/> is its static front. The
/// physics engine underneath is only there while rigid bodies are.
/// </summary>
public sealed class PhysicsWorld : RuntimeSystem
{
    public override int Order => ServiceOrder.Physics;

    private readonly List<Collider> colliders = new();
    private readonly List<TerrainCollider> terrains = new();
    private readonly ColliderGrid grid = new();
    private readonly uint[] ignoreMask = new uint[32];
    private readonly List<Collider> candidates = new();
    private readonly List<Component> sendBuffer = new();
    private List<TriggerPair> pairs = new(), nextPairs = new();
    private readonly List<RaycastHit> hitBuffer = new();
    private int nextId = 1;
    private int stamp;
    private readonly ColliderList moved = new();
    private readonly List<Collider> triggers = new();
    private int fieldCursor;
    private DynamicsWorld? dynamics;

    /// <summary>Gravity for rigid bodies and for <see cref="CharacterController.SimpleMove"/>.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries asked with <see cref="QueryTriggers.UseGlobal"/> report triggers. Off by default.</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>Number of enabled colliders.</summary>
    public int ColliderCount => colliders.Count;

    internal IReadOnlyList<Collider> Colliders => colliders;

    internal IReadOnlyList<TerrainCollider> Terrains => terrains;

    // ---- Layer matrix ----

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA > 31 || (uint)layerB > 31) throw new ArgumentOutOfRangeException(nameof(layerA), "Layers are 0..31.");
        if (ignore)
        {
            ignoreMask[layerA] |= 1u << layerB;
            ignoreMask[layerB] |= 1u << layerA;
        }
        else
        {
            ignoreMask[layerA] &= ~(1u << layerB);
            ignoreMask[layerB] &= ~(1u << layerA);
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        (uint)layerA <= 31 && (uint)layerB <= 31 && (ignoreMask[layerA] & (1u << layerB)) != 0;

    internal bool LayersCollide(int a, int b) => (ignoreMask[a] & (1u << b)) == 0;

    /// <summary>Layers that collide with <paramref name="layer"/>, as a query mask.</summary>
    internal int CollisionMask(int layer) => (int)~ignoreMask[layer];

    // ---- Registration and pose sync ----

    internal void Register(Collider c)
    {
        if (c.world == this) return;
        c.world = this;
        if (c.id == 0) c.id = nextId++;
        c.registeredIndex = colliders.Count;
        colliders.Add(c);
        c.shapeValid = false;
        if (c is TerrainCollider t) terrains.Add(t);
        Relink(c.Transform);
        if (c.IsTrigger) triggers.Add(c);
        // Listed as moved even if a far wait still holds it: a collider coming back is seen at once.
        c.poseDirty = false;
        MarkMoved(c);
        dynamics?.MarkDirty(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.world != this) return;
        var i = c.registeredIndex;
        var last = colliders.Count - 1;
        colliders[i] = colliders[last];
        colliders[i].registeredIndex = i;
        colliders.RemoveAt(last);
        c.registeredIndex = -1;
        if (c is TerrainCollider t) terrains.Remove(t);
        triggers.Remove(c);
        grid.Remove(c);
        dynamics?.RemoveShape(c);
        dynamics?.Forget(c);
        c.world = null;
        Relink(c.Transform);
    }

    /// <summary>
    /// A transform tells its first registered collider of a move, which passes it along the chain
    /// of the object's other registered colliders, in component order: no search of the object's
    /// components on each move.
    /// </summary>
    private void Relink(Transform t)
    {
        Collider? head = null, tail = null;
        var comps = t.Object.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider k || k.world != this) continue;
            if (tail == null) head = k;
            else tail.nextOnObject = k;
            tail = k;
        }
        if (tail != null) tail.nextOnObject = null;
        if (head != null || t.poseListener != null) t.poseListener = head;
    }

    internal void SyncOne(Collider c)
    {
        var t = c.PoseTransform;
        if (c.shapeValid && c.syncedPose == t.PoseVersion && !c.FieldsChanged()) return;
        c.RefreshWorldShape();
        c.shapeVersion++;
        c.syncedPose = t.PoseVersion;
        if (c.kind != ColliderKind.Terrain)
        {
            if (c.shapeValid) grid.Place(c);
            else grid.Remove(c);
        }
        else if (c.shapeValid) grid.Reserve(c.worldBounds);
        dynamics?.MarkMoved(c);
    }

    internal void MarkMoved(Collider c)
    {
        if (c.poseDirty) return;
        c.poseDirty = true;
        moved.Add(c);
    }

    /// <summary>Where the viewer is (the player's eyes); none: every moved collider follows at once.</summary>
    public Transform? LodViewer { get; set; }

    /// <summary>
    /// Beyond this distance from <see cref="LodViewer"/> a moved collider that is neither a trigger
    /// nor part of a body follows its transform every second physics step, beyond twice it every
    /// fourth. The default lies beyond a rifle shot's 100 m, so what the player can hit is exact.
    /// </summary>
    public float LodDistance { get; set; } = 110f;

    /// <summary>Other viewers; near any of them moved colliders follow at once.</summary>
    public LodViewers Viewers { get; } = new();

    private int physicsStep;
    // Far colliders that moved and wait for their step; still marked moved, so they are listed once.
    private readonly ColliderList deferred = new();

    /// <summary>Brings the colliders whose transforms moved up to their new poses (far ones may wait a step or three).</summary>
    internal void SyncAll()
    {
        // Every query brings the moved colliders up first; most find none.
        if (moved.Count == 0) return;
        var viewer = LodViewer;
        var lod = viewer != null && !viewer.IsDestroyed;
        var at = lod ? viewer!.Position : Vector3.Zero;
        if (lod) Viewers.Capture();
        for (var i = 0; i < moved.Count; i++)
        {
            var c = moved[i];
            if (c.world != this)
            {
                c.poseDirty = false;
                continue;
            }
            if (lod && Waits(c, at))
            {
                deferred.Add(c);
                continue;
            }
            c.poseDirty = false;
            c.syncedStep = physicsStep;
            SyncOne(c);
        }
        moved.Clear();
    }

    private bool Waits(Collider c, Vector3 viewer)
    {
        if (!c.shapeValid || c.IsTrigger || c.body != null) return false;
        var r2 = LodDistance * LodDistance;
        var d2 = Vector3.DistanceSquared(c.worldCenter, viewer);
        if (d2 < r2 || Viewers.Near(c.worldCenter)) return false;
        var every = d2 < 4f * r2 ? 2 : 4;
        return physicsStep - c.syncedStep < every;
    }

    /// <summary>At each physics step, the far colliders whose turn it is follow their transforms.</summary>
    private void SyncDeferred()
    {
        if (deferred.Count == 0) return;
        var viewer = LodViewer;
        var lod = viewer != null && !viewer.IsDestroyed;
        var at = lod ? viewer!.Position : Vector3.Zero;
        if (lod) Viewers.Capture();
        var write = 0;
        for (var i = 0; i < deferred.Count; i++)
        {
            var c = deferred[i];
            if (c.world != this)
            {
                c.poseDirty = false;
                continue;
            }
            if (lod && Waits(c, at))
            {
                deferred[write++] = c;
                continue;
            }
            c.poseDirty = false;
            c.syncedStep = physicsStep;
            SyncOne(c);
        }
        deferred.Truncate(write);
    }

    /// <summary>
    /// Physics steps also pick up shape fields (size, radius, centre) edited without a pose change:
    /// a slice of the colliders per step (touching each collider costs a cache miss), all of them within a second or so.
    /// </summary>
    private void SyncAllForced()
    {
        SyncAll();
        var n = colliders.Count;
        if (n == 0) return;
        var slice = Math.Min(n, 64);
        for (var k = 0; k < slice; k++)
        {
            if (fieldCursor >= n) fieldCursor = 0;
            var c = colliders[fieldCursor++];
            if (c.FieldsChanged()) SyncOne(c);
        }
    }

    internal void IsTriggerChanged(Collider c)
    {
        triggers.Remove(c);
        if (c.IsTrigger) triggers.Add(c);
        dynamics?.MarkDirty(c);
    }

    // ---- Bodies ----

    internal DynamicsWorld Dynamics => dynamics ??= new DynamicsWorld(this);

    internal void Register(Rigidbody rb) => Dynamics.AddBody(rb);

    /// <summary>
    /// Builds the physics engine's world now, empty, as the last body leaves it: a scene whose
    /// first body comes mid-play (a flare) then pays only for what that body meets, not for the
    /// world itself in that frame. Over the scene's first steps the colliders a body can meet get
    /// their engine shapes and a stock of parked bodies is made, so the flights of the hunt make
    /// neither.
    /// </summary>
    public void PrepareDynamics()
    {
        // The queries' hit buffer too: its first sizing is a large array, not for a frame of play.
        ClearHits();
        if (dynamics == null) Dynamics.Clear();
        // The scene's colliders get their engine shapes, and the mirrors parked bodies, at its first step.
        dynamics!.WarmAhead();
    }

    /// <summary>The last body to go takes every mirror with it, so a world without bodies costs nothing.</summary>
    internal void Unregister(Rigidbody rb)
    {
        if (dynamics == null) return;
        dynamics.RemoveBody(rb);
        if (dynamics.BodyCount == 0) dynamics.Clear();
    }

    /// <summary>Whether the physics engine holds anything (only while some body exists).</summary>
    internal bool HasDynamics => dynamics is { IsEmpty: false };

    /// <summary>Colliders without a body that the physics engine mirrors now.</summary>
    internal int StaticMirrorCount => dynamics?.StaticMirrorCount ?? 0;

    // ---- The step ----

    protected internal override void FixedStep(float dt)
    {
        physicsStep++;
        SyncDeferred();
        SyncAllForced();
        if (dynamics != null && dynamics.Step(dt)) SyncAll();
        UpdateTriggers();
    }

    public override void Dispose()
    {
        dynamics?.Dispose();
        dynamics = null;
    }

    // ---- Filters ----

    private bool HitsTriggers(QueryTriggers q) => q == QueryTriggers.Collide || (q == QueryTriggers.UseGlobal && QueriesHitTriggers);

    private static bool Accept(Collider c, int mask, bool triggers, SceneObject? ignore)
    {
        if (!c.shapeValid) return false;
        if ((mask & (1 << c.Object.Layer)) == 0) return false;
        if (c.IsTrigger && !triggers) return false;
        return ignore == null || !c.Transform.IsChildOf(ignore.Transform);
    }

    /// <summary>Convex colliders whose bounds touch the box, each once, in no particular order.</summary>
    internal void Gather(Vector3 min, Vector3 max, List<Collider> into)
    {
        var s = ++stamp;
        int x0 = ColliderGrid.Cell(min.X), z0 = ColliderGrid.Cell(min.Z), x1 = ColliderGrid.Cell(max.X), z1 = ColliderGrid.Cell(max.Z);
        x0 = Math.Max(x0, grid.MinX); z0 = Math.Max(z0, grid.MinZ);
        x1 = Math.Min(x1, grid.MaxX); z1 = Math.Min(z1, grid.MaxZ);
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                for (var e = grid.First(x, z); e >= 0; e = grid.Next(e))
                {
                    // The filed bounds first: most entries are turned down without reading their collider.
                    if (!grid.Touches(e, min, max)) continue;
                    var c = grid.At(e);
                    if (grid.InSeveralCells(e))
                    {
                        if (c.queryStamp == s) continue;
                        c.queryStamp = s;
                    }
                    into.Add(c);
                }
            }
        var large = grid.Large;
        for (var i = 0; i < large.Count; i++)
            if (BoxesTouch(large[i].worldBounds, min, max)) into.Add(large[i]);
    }

    private static bool BoxesTouch(Bounds b, Vector3 min, Vector3 max)
    {
        var bmin = b.Min;
        var bmax = b.Max;
        return bmin.X <= max.X && bmax.X >= min.X && bmin.Y <= max.Y && bmax.Y >= min.Y && bmin.Z <= max.Z && bmax.Z >= min.Z;
    }

    // ---- Ray casts ----

    /// <summary>The first hit of a ray of <paramref name="maxDistance"/> metres against colliders on <paramref name="layerMask"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.AllLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal, SceneObject? ignore = null)
    {
        hit = default;
        var len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance >= 0f)) return false;
        var d = direction / len;
        SyncAll();
        var triggers = HitsTriggers(queryTriggers);
        var best = MathF.Min(maxDistance, 1e6f);
        Collider? bestCol = null;
        var bestNormal = Vector3.Zero;

        for (var i = 0; i < terrains.Count; i++)
        {
            var t = terrains[i];
            if (!Accept(t, layerMask, triggers, ignore)) continue;
            if (TerrainQueries.Raycast(t.heightField!, origin, d, best, out var ht, out var n) && ht <= best)
            {
                best = ht; bestCol = t; bestNormal = n;
            }
        }
        var large = grid.Large;
        for (var i = 0; i < large.Count; i++)
            TestRay(large[i], origin, d, layerMask, triggers, ignore, ref best, ref bestCol, ref bestNormal);

        WalkRay(origin, d, ref best, ref bestCol, ref bestNormal, layerMask, triggers, ignore, null);
        if (bestCol == null) return false;
        hit = new RaycastHit { Point = origin + d * best, Normal = bestNormal, Distance = best, Collider = bestCol };
        return true;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.AllLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal, SceneObject? ignore = null) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, queryTriggers, ignore);

    /// <summary>Every collider the ray passes into, nearest first; returns how many were written.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.AllLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal, SceneObject? ignore = null)
    {
        var len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance >= 0f)) return 0;
        var d = direction / len;
        SyncAll();
        var triggers = HitsTriggers(queryTriggers);
        var max = MathF.Min(maxDistance, 1e6f);
        ClearHits();
        for (var i = 0; i < terrains.Count; i++)
        {
            var t = terrains[i];
            if (Accept(t, layerMask, triggers, ignore) && TerrainQueries.Raycast(t.heightField!, origin, d, max, out var ht, out var n))
                hitBuffer.Add(new RaycastHit { Point = origin + d * ht, Normal = n, Distance = ht, Collider = t });
        }
        var large = grid.Large;
        for (var i = 0; i < large.Count; i++)
        {
            Collider? c = null;
            var b = max;
            var n = Vector3.Zero;
            TestRay(large[i], origin, d, layerMask, triggers, ignore, ref b, ref c, ref n);
            if (c != null) hitBuffer.Add(new RaycastHit { Point = origin + d * b, Normal = n, Distance = b, Collider = c });
        }
        Collider? none = null;
        var nn = Vector3.Zero;
        WalkRay(origin, d, ref max, ref none, ref nn, layerMask, triggers, ignore, hitBuffer);
        return CopySorted(results);
    }

    /// <summary>
    /// Empties the hit buffer, with room for a hit on every collider (and half as many again, for
    /// the copies a hunt adds): a query never grows it.
    /// </summary>
    private void ClearHits()
    {
        hitBuffer.Clear();
        var most = colliders.Count + terrains.Count;
        if (hitBuffer.Capacity < most) hitBuffer.Capacity = most + most / 2;
    }

    private int CopySorted(Span<RaycastHit> results)
    {
        hitBuffer.Sort(HitOrder);
        var n = Math.Min(results.Length, hitBuffer.Count);
        for (var i = 0; i < n; i++) results[i] = hitBuffer[i];
        return n;
    }

    // Cached delegates: sorting through an IComparer would allocate a delegate per call.
    private static readonly Comparison<RaycastHit> HitOrder = static (a, b) =>
    {
        var c = a.Distance.CompareTo(b.Distance);
        return c != 0 ? c : a.Collider!.id.CompareTo(b.Collider!.id);
    };

    private static readonly Comparison<Collider> IdOrder = static (a, b) => a.id.CompareTo(b.id);

    private static readonly Comparison<TriggerPair> PairOrder = static (a, b) => a.key.CompareTo(b.key);

    /// <summary>
    /// Walks the grid cells under the ray. With <paramref name="all"/> null it keeps the nearest hit
    /// and stops once the cells lie beyond it; otherwise it adds every hit to the list.
    /// </summary>
    private void WalkRay(Vector3 o, Vector3 d, ref float best, ref Collider? bestCol, ref Vector3 bestNormal,
        int mask, bool triggers, SceneObject? ignore, List<RaycastHit>? all)
    {
        if (grid.MinX > grid.MaxX) return;
        const float cs = ColliderGrid.CellSize;
        // Clip to the occupied part of the grid.
        float t0 = 0f, t1 = best;
        if (!ClipAxis(o.X, d.X, grid.MinX * cs, (grid.MaxX + 1) * cs, ref t0, ref t1)) return;
        if (!ClipAxis(o.Z, d.Z, grid.MinZ * cs, (grid.MaxZ + 1) * cs, ref t0, ref t1)) return;
        var s = ++stamp;
        var p = o + d * t0;
        var x = Math.Clamp(ColliderGrid.Cell(p.X), grid.MinX, grid.MaxX);
        var z = Math.Clamp(ColliderGrid.Cell(p.Z), grid.MinZ, grid.MaxZ);
        var stepX = d.X > 0f ? 1 : -1;
        var stepZ = d.Z > 0f ? 1 : -1;
        var adx = MathF.Abs(d.X);
        var adz = MathF.Abs(d.Z);
        var tDeltaX = adx > 1e-12f ? cs / adx : float.MaxValue;
        var tDeltaZ = adz > 1e-12f ? cs / adz : float.MaxValue;
        var tMaxX = adx > 1e-12f ? ((x + (stepX > 0 ? 1 : 0)) * cs - o.X) / d.X : float.MaxValue;
        var tMaxZ = adz > 1e-12f ? ((z + (stepZ > 0 ? 1 : 0)) * cs - o.Z) / d.Z : float.MaxValue;
        var tCell = t0;
        while (true)
        {
            var limit = all == null ? best : t1;
            if (tCell > limit) return;
            for (var e = grid.First(x, z); e >= 0; e = grid.Next(e))
            {
                var c = grid.At(e);
                if (c.queryStamp == s) continue;
                c.queryStamp = s;
                if (all == null)
                {
                    TestRay(c, o, d, mask, triggers, ignore, ref best, ref bestCol, ref bestNormal);
                }
                else
                {
                    Collider? hc = null;
                    var b = t1;
                    var n = Vector3.Zero;
                    TestRay(c, o, d, mask, triggers, ignore, ref b, ref hc, ref n);
                    if (hc != null) all.Add(new RaycastHit { Point = o + d * b, Normal = n, Distance = b, Collider = hc });
                }
            }
            if (tMaxX < tMaxZ)
            {
                x += stepX;
                tCell = tMaxX;
                tMaxX += tDeltaX;
                if (x < grid.MinX || x > grid.MaxX) return;
            }
            else
            {
                z += stepZ;
                tCell = tMaxZ;
                tMaxZ += tDeltaZ;
                if (z < grid.MinZ || z > grid.MaxZ) return;
            }
            if (tCell > t1) return;
        }
    }

    private static bool ClipAxis(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi;
        var a = (lo - o) / d;
        var b = (hi - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    private static void TestRay(Collider c, Vector3 o, Vector3 d, int mask, bool triggers, SceneObject? ignore,
        ref float best, ref Collider? bestCol, ref Vector3 bestNormal)
    {
        if (!Accept(c, mask, triggers, ignore)) return;
        if (!RayAabb(o, d, c.worldBounds, best)) return;
        float t;
        Vector3 n;
        switch (c.kind)
        {
            case ColliderKind.Sphere:
                if (!Geometry.RaySphere(o, d, c.worldCenter, c.worldRadius, best, out t)) return;
                n = Vector3.Normalize(o + d * t - c.worldCenter);
                break;
            case ColliderKind.Capsule:
                if (!Geometry.RayCapsule(o, d, c.segA, c.segB, c.worldRadius, best, out t)) return;
                var p = o + d * t;
                n = Vector3.Normalize(p - Geometry.ClosestOnSegment(p, c.segA, c.segB));
                break;
            case ColliderKind.Box:
                if (!Geometry.RayBox(o, d, c.worldCenter, c.worldRotation, c.halfExtents, best, out t, out n)) return;
                break;
            default:
                return;
        }
        if (t > best || (t == best && bestCol != null && bestCol.id < c.id)) return;
        best = t;
        bestCol = c;
        bestNormal = n;
    }

    private static bool RayAabb(Vector3 o, Vector3 d, Bounds b, float maxT)
    {
        float t0 = 0f, t1 = maxT;
        var min = b.Min;
        var max = b.Max;
        return ClipAxis(o.X, d.X, min.X, max.X, ref t0, ref t1)
            && ClipAxis(o.Y, d.Y, min.Y, max.Y, ref t0, ref t1)
            && ClipAxis(o.Z, d.Z, min.Z, max.Z, ref t0, ref t1);
    }

    // ---- Sphere queries ----

    /// <summary>Colliders touching the sphere, in the order they were first enabled; returns how many were written.</summary>
    public int OverlapSphere(Vector3 center, float radius, Span<Collider> results, int layerMask = Physics.AllLayers,
        QueryTriggers queryTriggers = QueryTriggers.UseGlobal, SceneObject? ignore = null)
    {
        var n = OverlapSphereCore(center, radius, layerMask, queryTriggers, ignore);
        var count = Math.Min(n, results.Length);
        for (var i = 0; i < count; i++) results[i] = candidates[i];
        return count;
    }

    /// <summary>Colliders touching the sphere, in the order they were first enabled (allocates the array).</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Physics.AllLayers,
        QueryTriggers queryTriggers = QueryTriggers.UseGlobal, SceneObject? ignore = null)
    {
        OverlapSphereCore(center, radius, layerMask, queryTriggers, ignore);
        return candidates.ToArray();
    }

    public bool CheckSphere(Vector3 center, float radius, int layerMask = Physics.AllLayers,
        QueryTriggers queryTriggers = QueryTriggers.UseGlobal, SceneObject? ignore = null) =>
        OverlapSphereCore(center, radius, layerMask, queryTriggers, ignore) > 0;

    private int OverlapSphereCore(Vector3 center, float radius, int layerMask, QueryTriggers queryTriggers, SceneObject? ignore)
    {
        SyncAll();
        var triggers = HitsTriggers(queryTriggers);
        candidates.Clear();
        var r = new Vector3(radius);
        Gather(center - r, center + r, candidates);
        for (var i = 0; i < terrains.Count; i++) candidates.Add(terrains[i]);
        var n = 0;
        for (var i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (!Accept(c, layerMask, triggers, ignore)) continue;
            var touch = c.kind == ColliderKind.Terrain
                ? TerrainQueries.SphereOverlaps(((TerrainCollider)c).heightField!, center, radius)
                : Geometry.SphereOverlapsShape(c, center, radius);
            if (touch) candidates[n++] = c;
        }
        candidates.RemoveRange(n, candidates.Count - n);
        candidates.Sort(IdOrder);
        return n;
    }

    /// <summary>
    /// Sweeps a sphere and reports every collider it touches on the way, nearest first. Colliders
    /// the sphere overlaps at its start are reported at distance 0 with their point nearest the centre.
    /// </summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, Span<RaycastHit> results,
        int layerMask = Physics.AllLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal, SceneObject? ignore = null)
    {
        SphereCastCore(origin, radius, direction, maxDistance, layerMask, queryTriggers, ignore);
        return CopySorted(results);
    }

    /// <summary>Every collider a moving sphere touches, nearest first (allocates the array).</summary>
    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance,
        int layerMask = Physics.AllLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal, SceneObject? ignore = null)
    {
        SphereCastCore(origin, radius, direction, maxDistance, layerMask, queryTriggers, ignore);
        hitBuffer.Sort(HitOrder);
        return hitBuffer.ToArray();
    }

    /// <summary>The nearest collider a moving sphere touches.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.AllLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal, SceneObject? ignore = null)
    {
        SphereCastCore(origin, radius, direction, maxDistance, layerMask, queryTriggers, ignore);
        hit = default;
        if (hitBuffer.Count == 0) return false;
        hitBuffer.Sort(HitOrder);
        hit = hitBuffer[0];
        return true;
    }

    private void SphereCastCore(Vector3 origin, float radius, Vector3 direction, float maxDistance,
        int layerMask, QueryTriggers queryTriggers, SceneObject? ignore)
    {
        SyncAll();
        var triggers = HitsTriggers(queryTriggers);
        var len = direction.Length();
        var d = len > 1e-12f ? direction / len : Vector3.UnitY;
        var dist = MathF.Max(0f, MathF.Min(maxDistance, 1e5f));
        if (!(len > 1e-12f)) dist = 0f;
        var end = origin + d * dist;
        var r = new Vector3(radius);
        candidates.Clear();
        Gather(Vector3.Min(origin, end) - r, Vector3.Max(origin, end) + r, candidates);
        for (var i = 0; i < terrains.Count; i++) candidates.Add(terrains[i]);
        ClearHits();
        for (var i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (!Accept(c, layerMask, triggers, ignore)) continue;
            if (SphereSweepOne(c, origin, radius, d, dist, out var hit)) hitBuffer.Add(hit);
        }
    }

    private static bool SphereSweepOne(Collider c, Vector3 o, float r, Vector3 d, float dist, out RaycastHit hit)
    {
        hit = default;
        if (c.kind == ColliderKind.Terrain)
        {
            var hf = ((TerrainCollider)c).heightField!;
            if (TerrainQueries.IsBelow(hf, o) || TerrainQueries.ClosestWithin(hf, o, r, out _, out _))
            {
                TerrainQueries.ClosestWithin(hf, o, MathF.Max(r, 1e-3f), out var q, out _);
                if (TerrainQueries.IsBelow(hf, o)) q = o;
                hit = new RaycastHit { Point = q, Normal = -d, Distance = 0f, Collider = c };
                return true;
            }
            if (dist <= 0f || !TerrainQueries.SphereCast(hf, o, r, d * dist, out var f, out var n, out var p)) return false;
            hit = new RaycastHit { Point = p, Normal = n, Distance = f * dist, Collider = c };
            return true;
        }
        if (Geometry.SphereOverlapsShape(c, o, r))
        {
            hit = new RaycastHit { Point = Geometry.ClosestPoint(c, o), Normal = -d, Distance = 0f, Collider = c };
            return true;
        }
        if (dist <= 0f) return false;
        switch (c.kind)
        {
            case ColliderKind.Sphere:
            {
                if (!Geometry.RaySphere(o, d, c.worldCenter, c.worldRadius + r, dist, out var t)) return false;
                var n = Vector3.Normalize(o + d * t - c.worldCenter);
                hit = new RaycastHit { Point = c.worldCenter + n * c.worldRadius, Normal = n, Distance = t, Collider = c };
                return true;
            }
            case ColliderKind.Capsule:
            {
                if (!Geometry.RayCapsule(o, d, c.segA, c.segB, c.worldRadius + r, dist, out var t)) return false;
                var ct = o + d * t;
                var q = Geometry.ClosestOnSegment(ct, c.segA, c.segB);
                var n = Vector3.Normalize(ct - q);
                hit = new RaycastHit { Point = q + n * c.worldRadius, Normal = n, Distance = t, Collider = c };
                return true;
            }
            default:
            {
                if (!ConvexTests.SweepSphere(o, r, d * dist, c, out var f, out var n, out var p)) return false;
                hit = new RaycastHit { Point = p, Normal = n, Distance = f * dist, Collider = c };
                return true;
            }
        }
    }

    // ---- Triggers ----

    private struct TriggerPair
    {
        public long key;
        public Collider trigger;
        public Collider other;
    }

    private void UpdateTriggers()
    {
        nextPairs.Clear();
        for (var i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            if (!t.shapeValid) continue;
            candidates.Clear();
            var b = t.worldBounds;
            if (t.kind != ColliderKind.Terrain) Gather(b.Min, b.Max, candidates);
            for (var k = 0; k < terrains.Count; k++) candidates.Add(terrains[k]);
            for (var k = 0; k < candidates.Count; k++)
            {
                var o = candidates[k];
                if (o == t || !o.shapeValid || ReferenceEquals(o.Object, t.Object)) continue;
                if (o.IsTrigger && o.id < t.id) continue; // the pair is found from the other trigger
                if (!LayersCollide(t.Object.Layer, o.Object.Layer)) continue;
                if (!(o.kind == ColliderKind.Terrain && t.kind != ColliderKind.Terrain ? TouchesTerrain(t, (TerrainCollider)o) : Overlaps(t, o))) continue;
                var lo = Math.Min(t.id, o.id);
                var hi = Math.Max(t.id, o.id);
                nextPairs.Add(new TriggerPair { key = ((long)lo << 32) | (uint)hi, trigger = t, other = o });
            }
        }
        nextPairs.Sort(PairOrder);

        // Swap first so that events raised below (which may enable, disable or destroy) see a settled state.
        (pairs, nextPairs) = (nextPairs, pairs);
        var old = nextPairs;
        int a = 0, c = 0;
        // Exits, in key order.
        while (a < old.Count)
        {
            while (c < pairs.Count && pairs[c].key < old[a].key) c++;
            if (c >= pairs.Count || pairs[c].key != old[a].key) Send(old[a], enter: false);
            a++;
        }
        // Enters, in key order.
        a = 0;
        c = 0;
        while (c < pairs.Count)
        {
            while (a < old.Count && old[a].key < pairs[c].key) a++;
            if (a >= old.Count || old[a].key != pairs[c].key) Send(pairs[c], enter: true);
            c++;
        }
    }

    /// <summary>
    /// A trigger against a terrain: most triggers stand still most steps (traps, baits, zones), so
    /// the last answer is kept while the trigger's shape and the height field's version stay.
    /// </summary>
    private static bool TouchesTerrain(Collider t, TerrainCollider terrain)
    {
        var hf = terrain.heightField!;
        if (ReferenceEquals(t.terrainTested, hf) && t.terrainTestedVersion == hf.Version && t.terrainTestedShape == t.shapeVersion)
            return t.terrainTouched;
        var touch = TerrainQueries.Overlaps(hf, t);
        t.terrainTested = hf;
        t.terrainTestedVersion = hf.Version;
        t.terrainTestedShape = t.shapeVersion;
        t.terrainTouched = touch;
        return touch;
    }

    private static bool Overlaps(Collider a, Collider b)
    {
        if (b.kind == ColliderKind.Terrain) (a, b) = (b, a);
        if (a.kind == ColliderKind.Terrain)
        {
            if (b.kind == ColliderKind.Terrain) return false;
            return TerrainQueries.Overlaps(((TerrainCollider)a).heightField!, b);
        }
        if (!a.worldBounds.Intersects(b.worldBounds)) return false;
        if (a.kind == ColliderKind.Sphere) return Geometry.SphereOverlapsShape(b, a.worldCenter, a.worldRadius);
        if (b.kind == ColliderKind.Sphere) return Geometry.SphereOverlapsShape(a, b.worldCenter, b.worldRadius);
        if (a.kind == ColliderKind.Capsule && b.kind == ColliderKind.Capsule)
        {
            Geometry.ClosestSegmentSegment(a.segA, a.segB, b.segA, b.segB, out var p, out var q);
            var r = a.worldRadius + b.worldRadius;
            return (p - q).LengthSquared() <= r * r;
        }
        return ConvexTests.Overlap(a, b);
    }

    private void Send(in TriggerPair p, bool enter)
    {
        SendTo(p.trigger, p.other, enter);
        SendTo(p.other, p.trigger, enter);
    }

    private void SendTo(Collider receiver, Collider other, bool enter)
    {
        var obj = receiver.Object;
        if (obj.IsDestroyed) return;
        sendBuffer.Clear();
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++) sendBuffer.Add(comps[i]);
        for (var i = 0; i < sendBuffer.Count; i++) Runtime.SendTrigger(sendBuffer[i], other, enter);
        sendBuffer.Clear();
    }
}
