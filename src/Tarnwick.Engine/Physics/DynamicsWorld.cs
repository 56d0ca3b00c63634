using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tarnwick.Engine;

/// <summary>
/// The rigid bodies, on the Jitter2 engine. It exists only while some body does. A
/// <see cref="Rigidbody"/> gathers its object's colliders as shapes. Non-trigger colliders
/// without a body are mirrored as static engine bodies lazily, only once they lie within reach
/// of a dynamic body's next step; a mirrored one that moves is brought to its new pose with one
/// pose update, and only when it is (or was) within reach, so animated colliders far from any
/// body cost nothing. Terrains enter the broad phase as tiles whose contacts are made here by
/// hand (the engine has no height field), and fast bodies are checked against the static world
/// with a ray each step because such tiles get no continuous collision. Stepped single-threaded,
/// so runs repeat exactly.
/// </summary>
internal sealed class DynamicsWorld : IBroadPhaseFilter, IDisposable
{
    private const int TileCells = 16;
    private const float ContactMargin = 0.005f;
    private const float DefaultFriction = 0.6f;

    private readonly PhysicsWorld owner;
    private readonly World world;
    private readonly RigidBody terrainBody;
    private readonly ulong probeIds;
    private readonly Dictionary<RigidBodyShape, Collider> shapeOwners = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<TerrainCollider, TileSet> terrainTiles = new(ReferenceEqualityComparer.Instance);
    // Tiles of terrains seen before, kept while the world is empty so the next body finds them made.
    private readonly Dictionary<TerrainCollider, TileSet> tileCache = new(ReferenceEqualityComparer.Instance);
    private readonly List<Collider> clearScratch = new();
    private bool empty;
    private readonly List<Collider> dirty = new();
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> scratch = new();
    private readonly List<Collider> stale = new();
    private readonly List<Collider> reachScratch = new();
    private readonly Stack<RigidBody> parked = new();
    private readonly Stack<BodyRecord> parkedRecords = new();
    private readonly List<Arbiter> arbiterScratch = new();
    private Reach[] reaches = new Reach[8];
    private int reachCount;
    private readonly Vector3[] probes = new Vector3[8];
    private float stepDt = 0.02f;

    /// <summary>Where a dynamic body can get to in the coming step, and the layers it collides with.</summary>
    private struct Reach
    {
        public Vector3 min, max;
        public int mask;
    }

    private sealed class ShapeRecord
    {
        public RigidBody body = null!;
        public RigidBodyShape shape = null!;
        public Rigidbody? owner;
        public ColliderKind kind;
        public Vector3 half;
        public float radius, halfLength;
        public Vector3 localCenter;
        public Quaternion localRotation = Quaternion.Identity;
        public HeightField? field;
        public int fieldVersion;
        // Shape cache: the world that made the shape, whether it was made for a body, and whether it is wrapped in a local pose.
        public DynamicsWorld? maker;
        public bool forBody, transformed;
        public int terrainLayer;
        // Static mirrors: the bounds the engine holds, and whether the collider has moved since.
        public Bounds mirrored;
        public bool stale;
    }

    /// <summary>A terrain's tiles, row by row; a tile enters the broad phase when a body can reach it.</summary>
    private sealed class TileSet
    {
        public HeightField field = null!;
        public int version;
        public TerrainTile[] tiles = [];
        public int tilesX, tilesZ;
        public ShapeRecord record = null!;
    }

    private sealed class BodyRecord
    {
        public RigidBody body = null!;
        public readonly List<Collider> colliders = new();
        public bool massDirty = true;
        public float appliedMass;
        public Vector3 previous;
        public bool driven;
    }

    /// <summary>Angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/>.</summary>
    private static Vector3 AngularVelocity(Quaternion from, Quaternion to, float dt)
    {
        var d = to * Quaternion.Conjugate(from);
        if (d.W < 0f) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        var s = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        if (s < 1e-7f) return Vector3.Zero;
        var angle = 2f * MathF.Atan2(s, d.W);
        return new Vector3(d.X, d.Y, d.Z) / s * (angle / dt);
    }

    public DynamicsWorld(PhysicsWorld owner)
    {
        this.owner = owner;
        world = new World { BroadPhaseFilter = this, AllowDeactivation = true, SubstepCount = 2 };
        terrainBody = world.CreateRigidBody();
        terrainBody.MotionType = MotionType.Static;
        terrainBody.Friction = DefaultFriction;
        probeIds = World.RequestId(64).Item1;
        // Static colliders come in when a body can reach them; terrains are tiled at once.
        var terrains = owner.Terrains;
        for (var i = 0; i < terrains.Count; i++) MarkDirty(terrains[i]);
    }

    /// <summary>
    /// A collider leaves the physics world: a terrain leaves no cached tiles behind, and another
    /// collider's kept shape goes to the shared pool, where a collider of the same measures (the
    /// same tree in the next load of the scene, the next copy of a flare) can take it.
    /// </summary>
    internal void Forget(Collider c)
    {
        if (c is TerrainCollider t)
        {
            tileCache.Remove(t);
            return;
        }
        if (c.engineCache is not ShapeRecord rec) return;
        c.engineCache = null;
        Pool(rec);
    }

    private void Pool(ShapeRecord rec)
    {
        if (rec.maker != this || rec.transformed || pooledShapes >= MaxPooledShapes) return;
        var key = new ShapeKey(rec.kind, rec.half, rec.radius, rec.halfLength, rec.forBody);
        if (!shapePool.TryGetValue(key, out var list)) shapePool[key] = list = new List<ShapeRecord>();
        list.Add(rec);
        pooledShapes++;
    }

    private readonly record struct ShapeKey(ColliderKind Kind, Vector3 Half, float Radius, float HalfLength, bool ForBody);

    private const int MaxPooledShapes = 4096;
    private readonly Dictionary<ShapeKey, List<ShapeRecord>> shapePool = new();
    private int pooledShapes;

    /// <summary>A pooled shape of these measures that may go back in now, taken out of the pool; or null.</summary>
    private ShapeRecord? FromPool(Collider c, bool forBody)
    {
        if (pooledShapes == 0) return null;
        var key = new ShapeKey(c.kind, c.kind == ColliderKind.Box ? c.halfExtents : default, c.worldRadius,
            c.kind == ColliderKind.Capsule ? HalfLength(c) : 0f, forBody);
        if (!shapePool.TryGetValue(key, out var list)) return null;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var rec = list[i];
            if (rec.shape.RigidBody != null) continue;
            list[i] = list[^1];
            list.RemoveAt(list.Count - 1);
            pooledShapes--;
            return rec;
        }
        return null;
    }

    internal int BodyCount => bodies.Count;

    /// <summary>Whether parked engine bodies and kept shapes are used again (off only to compare with fresh ones).</summary>
    internal bool Reuse { get; set; } = true;

    /// <summary>Engine bodies and shapes made so far.</summary>
    internal int BodiesMade { get; private set; }
    internal int ShapesMade { get; private set; }

    private RigidBody NewBody()
    {
        BodiesMade++;
        var body = world.CreateRigidBody();
        // Its contact set is made with it, with room for a flare among trees and the ground.
        ContactsOf(body).EnsureCapacity(ContactRoom);
        return body;
    }

    private const int ContactRoom = 16;

    /// <summary>Number of colliders without a body that the engine mirrors now.</summary>
    internal int StaticMirrorCount { get; private set; }

    /// <summary>Whether the world holds nothing since the last body went.</summary>
    internal bool IsEmpty => empty;

    /// <summary>
    /// The last body went: every static mirror and terrain tile leaves the engine, and the
    /// colliders carry no trace of it. The engine's world itself stays, empty, so the next body
    /// does not pay for building it again.
    /// </summary>
    internal void Clear()
    {
        clearScratch.Clear();
        foreach (var c in shapeOwners.Values) clearScratch.Add(c);
        foreach (var t in terrainTiles.Keys) clearScratch.Add(t);
        foreach (var c in clearScratch)
        {
            RemoveShape(c);
            c.body = null;
        }
        clearScratch.Clear();
        foreach (var c in dirty) c.engineDirty = false;
        dirty.Clear();
        stale.Clear();
        StaticMirrorCount = 0;
        empty = true;
    }

    /// <summary>Drops the engine's world and every mirror of it, so the colliders carry no trace of it.</summary>
    public void Dispose()
    {
        foreach (var c in shapeOwners.Values)
        {
            c.engineShape = null;
            c.body = null;
        }
        foreach (var t in terrainTiles.Keys) t.engineShape = null;
        foreach (var c in dirty) c.engineDirty = false;
        foreach (var rb in bodies) rb.engineBody = null;
        shapeOwners.Clear();
        terrainTiles.Clear();
        dirty.Clear();
        stale.Clear();
        bodies.Clear();
        StaticMirrorCount = 0;
        world.Dispose();
    }

    /// <summary>A collider's pose changed: a body's collider is rebuilt, a static mirror waits until something can reach it.</summary>
    internal void MarkMoved(Collider c)
    {
        if (c.engineShape is ShapeRecord { owner: null, field: null } rec)
        {
            if (rec.stale) return;
            rec.stale = true;
            stale.Add(c);
            return;
        }
        if (c.body != null || c.engineShape != null || c.kind == ColliderKind.Terrain) MarkDirty(c);
    }

    internal void MarkDirty(Collider c)
    {
        if (c.engineDirty) return;
        c.engineDirty = true;
        dirty.Add(c);
    }

    private void ProcessDirty()
    {
        for (var i = 0; i < dirty.Count; i++)
        {
            var c = dirty[i];
            c.engineDirty = false;
            Rebuild(c);
        }
        dirty.Clear();
    }

    private void Rebuild(Collider c)
    {
        var live = c.world == owner && c.shapeValid && !c.IsDestroyed;
        if (c is TerrainCollider t)
        {
            var rec0 = c.engineShape as ShapeRecord;
            if (live && rec0 != null && ReferenceEquals(rec0.field, t.heightField) && rec0.fieldVersion == t.heightField!.Version) return;
            RemoveShape(c);
            if (live) AddTerrain(t);
            return;
        }
        var want = live && !c.IsTrigger;
        var rb = want ? FindBody(c) : null;
        c.body = rb;
        var rec = c.engineShape as ShapeRecord;
        if (rec != null)
        {
            if (!want || rec.owner != rb || ShapeChanged(rec, c, rb))
            {
                RemoveShape(c);
                rec = null;
            }
            else if (rb == null && !rec.stale)
            {
                rec.stale = true;
                stale.Add(c);
            }
        }
        // Static colliders are mirrored when a body comes within reach (see GatherReach).
        if (want && rec == null && rb != null) CreateShape(c, rb);
    }

    /// <summary>One pose update of a static mirror: the engine's pose written once, its broad-phase proxy moved once.</summary>
    private void MoveStatic(Collider c, ShapeRecord rec)
    {
        rec.stale = false;
        if (ShapeChanged(rec, c, null))
        {
            RemoveShape(c);
            CreateShape(c, null);
            return;
        }
        ref var data = ref rec.body.Data;
        data.Position = ConvexTests.J(c.worldCenter);
        data.Orientation = ConvexTests.J(c.worldRotation);
        world.DynamicTree.Update(rec.shape);
        rec.body.ClearContactCache();
        rec.mirrored = c.worldBounds;
    }

    /// <summary>
    /// The boxes the dynamic bodies can sweep in this step (their colliders' bounds grown by the
    /// distance they may travel); static colliders in them are mirrored or brought up to date,
    /// and so are stale mirrors whose old pose lies in them. Everything else is left alone.
    /// </summary>
    private void GatherReach(float dt)
    {
        reachCount = 0;
        for (var i = 0; i < bodies.Count; i++)
        {
            var br = (BodyRecord)bodies[i].engineBody!;
            if (br.body.MotionType != MotionType.Dynamic || br.colliders.Count == 0) continue;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            var mask = 0;
            for (var k = 0; k < br.colliders.Count; k++)
            {
                var col = br.colliders[k];
                min = Vector3.Min(min, col.worldBounds.Min);
                max = Vector3.Max(max, col.worldBounds.Max);
                mask |= owner.CollisionMask(col.Object.Layer);
            }
            var speed = ConvexTests.V(br.body.Velocity).Length() + owner.Gravity.Length() * dt;
            var grow = new Vector3(0.5f + speed * dt * 2f);
            if (reachCount == reaches.Length) Array.Resize(ref reaches, reaches.Length * 2);
            reaches[reachCount++] = new Reach { min = min - grow, max = max + grow, mask = mask };
        }
        if (reachCount == 0) return;

        for (var r = 0; r < reachCount; r++)
        {
            ref var reach = ref reaches[r];
            AddTilesUnder(reach);
            reachScratch.Clear();
            owner.Gather(reach.min, reach.max, reachScratch);
            for (var k = 0; k < reachScratch.Count; k++)
            {
                var c = reachScratch[k];
                if (c.IsTrigger || !c.shapeValid || c.kind == ColliderKind.Terrain || c.body != null) continue;
                if ((reach.mask & (1 << c.Object.Layer)) == 0) continue;
                if (c.engineShape is ShapeRecord rec)
                {
                    if (rec.owner == null && rec.stale) MoveStatic(c, rec);
                    continue;
                }
                if (FindBody(c) != null) continue; // its body's shapes are made in the rebuild
                CreateShape(c, null);
            }
        }
        reachScratch.Clear();

        // A stale mirror still stands where the collider was: it matters where a body can meet it there.
        for (var i = stale.Count - 1; i >= 0; i--)
        {
            var c = stale[i];
            if (c.engineShape is not ShapeRecord { owner: null, field: null, stale: true } rec)
            {
                stale.RemoveAt(i);
                continue;
            }
            if (!InReach(rec.mirrored, 1 << c.Object.Layer)) continue;
            stale[i] = stale[^1];
            stale.RemoveAt(stale.Count - 1);
            if (c.world == owner && c.shapeValid && !c.IsDestroyed && !c.IsTrigger) MoveStatic(c, rec);
            else RemoveShape(c);
        }
    }

    private bool InReach(Bounds b, int layerBit)
    {
        var bmin = b.Min;
        var bmax = b.Max;
        for (var r = 0; r < reachCount; r++)
        {
            ref var reach = ref reaches[r];
            if ((reach.mask & layerBit) == 0) continue;
            if (bmin.X <= reach.max.X && bmax.X >= reach.min.X && bmin.Y <= reach.max.Y && bmax.Y >= reach.min.Y
                && bmin.Z <= reach.max.Z && bmax.Z >= reach.min.Z) return true;
        }
        return false;
    }

    private Rigidbody? FindBody(Collider c)
    {
        // The nearest body at or above the collider: a body moves the colliders of its children too.
        var rb = c.Object.GetComponentInParent<Rigidbody>();
        return rb != null && rb.engineBody != null && rb.world == owner ? rb : null;
    }

    private static float HalfLength(Collider c) => (c.segB - c.segA).Length() * 0.5f;

    private static void LocalPose(Collider c, Rigidbody rb, out Vector3 center, out Quaternion rotation)
    {
        var t = rb.Transform;
        var inv = Quaternion.Conjugate(t.Rotation);
        center = Vector3.Transform(c.worldCenter - t.Position, inv);
        rotation = Quaternion.Normalize(inv * c.worldRotation);
    }

    private static bool ShapeChanged(ShapeRecord r, Collider c, Rigidbody? rb)
    {
        if (r.kind != c.kind) return true;
        const float eps = 1e-4f;
        switch (c.kind)
        {
            case ColliderKind.Box: if (Vector3.DistanceSquared(r.half, c.halfExtents) > eps * eps) return true; break;
            case ColliderKind.Sphere: if (MathF.Abs(r.radius - c.worldRadius) > eps) return true; break;
            default:
                if (MathF.Abs(r.radius - c.worldRadius) > eps || MathF.Abs(r.halfLength - HalfLength(c)) > eps) return true;
                break;
        }
        if (rb == null) return false;
        LocalPose(c, rb, out var lc, out var lr);
        return Vector3.DistanceSquared(lc, r.localCenter) > eps * eps || MathF.Abs(Quaternion.Dot(lr, r.localRotation)) < 1f - 1e-6f;
    }

    private void CreateShape(Collider c, Rigidbody? rb)
    {
        var rec = Reuse ? Cached(c, rb) : null;
        var reused = rec != null;
        if (rec == null)
        {
            ShapesMade++;
            rec = new ShapeRecord();
            rec.shape = NewShape(c, rb, rec);
        }
        else Renew(rec.shape);
        rec.maker = this;
        rec.owner = rb;
        rec.stale = false;
        if (rb == null)
        {
            var body = Reuse && parked.Count > 0 ? parked.Pop() : NewBody();
            // Posed before the shape goes in, so the broad phase takes the shape once, in place.
            body.MotionType = MotionType.Static;
            body.Position = ConvexTests.J(c.worldCenter);
            body.Orientation = ConvexTests.J(c.worldRotation);
            body.AddShape(rec.shape, MassInertiaUpdateMode.Preserve);
            body.Friction = DefaultFriction;
            body.Tag = c;
            rec.body = body;
            rec.mirrored = c.worldBounds;
            StaticMirrorCount++;
        }
        else
        {
            var br = (BodyRecord)rb.engineBody!;
            br.body.AddShape(rec.shape, MassInertiaUpdateMode.Preserve);
            br.colliders.Add(c);
            br.massDirty = true;
            rec.body = br.body;
        }
        if (reused) c.engineCache = null;
        shapeOwners[rec.shape] = c;
        c.engineShape = rec;
    }

    /// <summary>A new engine shape for the collider as it stands, with its measures written into <paramref name="rec"/>.</summary>
    private static RigidBodyShape NewShape(Collider c, Rigidbody? rb, ShapeRecord rec)
    {
        rec.kind = c.kind;
        rec.half = c.kind == ColliderKind.Box ? c.halfExtents : default;
        rec.radius = c.worldRadius;
        rec.halfLength = c.kind == ColliderKind.Capsule ? HalfLength(c) : 0f;
        rec.localCenter = Vector3.Zero;
        rec.localRotation = Quaternion.Identity;
        rec.transformed = false;
        RigidBodyShape shape = c.kind switch
        {
            ColliderKind.Box => new BoxShape(ConvexTests.J(Vector3.Max(c.halfExtents * 2f, new Vector3(1e-3f)))),
            ColliderKind.Sphere => new SphereShape(c.worldRadius),
            _ => HalfLength(c) > 1e-5f ? new CapsuleShape(c.worldRadius, HalfLength(c) * 2f) : new SphereShape(c.worldRadius),
        };
        if (rb == null) return shape;
        LocalPose(c, rb, out rec.localCenter, out rec.localRotation);
        if (!NeedsTransform(rec.localCenter, rec.localRotation)) return shape;
        rec.transformed = true;
        var m = JMatrix.CreateFromQuaternion(ConvexTests.J(rec.localRotation));
        var tr = ConvexTests.J(rec.localCenter);
        return new TransformedShape(shape, tr, m);
    }

    private static bool NeedsTransform(Vector3 center, Quaternion rotation) =>
        center.LengthSquared() > 1e-10f || MathF.Abs(rotation.W) < 1f - 1e-6f;

    /// <summary>
    /// The collider's last engine shape, when this world made it, nothing holds it now and it is
    /// exactly what a new one would be: same kind and measures, and on a body the same place on it.
    /// </summary>
    private ShapeRecord? Cached(Collider c, Rigidbody? rb)
    {
        ShapeRecord? own = null;
        if (c.engineCache is ShapeRecord kept && kept.maker == this && kept.shape.RigidBody == null)
        {
            if (Fits(kept, c, rb)) return kept;
            c.engineCache = null;
            own = kept;
        }
        var rec = FromPool(c, rb != null);
        if (rec != null)
        {
            if (Fits(rec, c, rb))
            {
                // A moving collider's measures wander by a rounding step (an animated capsule's
                // length): its shape of the old measures waits in the pool for them to come back.
                if (own != null) Pool(own);
                return rec;
            }
            Pool(rec);
        }
        if (own == null) return null;
        // Measures never seen before (that rounding step again, or a real change): the collider's
        // own capsule takes them, as the engine's capsule is its radius and length alone.
        if (Resize(own, c, rb)) return own;
        Pool(own);
        return null;
    }

    /// <summary>
    /// Gives a kept capsule the collider's measures, when that makes it exactly the shape a new one
    /// would be (a plain capsule, at the same place on its body); false leaves it as it was.
    /// </summary>
    private static bool Resize(ShapeRecord rec, Collider c, Rigidbody? rb)
    {
        if (c.kind != ColliderKind.Capsule || rec.kind != ColliderKind.Capsule || rec.shape is not CapsuleShape capsule) return false;

        var half = HalfLength(c);
        if (half <= 1e-5f || c.worldRadius <= 0f || rec.forBody != (rb != null)) return false;
        Vector3 lc = Vector3.Zero;
        var lr = Quaternion.Identity;
        if (rb != null) LocalPose(c, rb, out lc, out lr);
        var transformed = rb != null && NeedsTransform(lc, lr);
        if (transformed || rec.transformed) return false;
        capsule.Radius = c.worldRadius;
        capsule.Length = half * 2f;
        rec.radius = c.worldRadius;
        rec.halfLength = half;
        return Fits(rec, c, rb);
    }

    /// <summary>Whether the kept shape is exactly what a new one for the collider would be; on a body, its place on it is set.</summary>
    private static bool Fits(ShapeRecord rec, Collider c, Rigidbody? rb)
    {
        if (rec.kind != c.kind || rec.radius != c.worldRadius) return false;
        switch (c.kind)
        {
            case ColliderKind.Box: if (rec.half != c.halfExtents) return false; break;
            case ColliderKind.Capsule: if (rec.halfLength != HalfLength(c)) return false; break;
        }
        if (rb == null) return !rec.transformed && !rec.forBody;
        if (!rec.forBody) return false;
        LocalPose(c, rb, out var lc, out var lr);
        var transformed = NeedsTransform(lc, lr);
        if (transformed != rec.transformed || (transformed && (lc != rec.localCenter || lr != rec.localRotation))) return false;
        rec.localCenter = lc;
        rec.localRotation = lr;
        return true;
    }

    /// <summary>
    /// The engine orders each contact pair by its shapes' ids, and a new shape's id is above all
    /// others. A kept shape goes back in with a new id, drawn as a new shape's would be, so every
    /// pair comes out in the order new shapes would give and the simulation stays exactly the same.
    /// </summary>
    private static void Renew(Shape shape) => IdOf(shape) = World.RequestId();

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = nameof(Shape.ShapeId))]
    private static extern ref ulong IdOf(Shape shape);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(RigidBody body);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> ArbiterPoolOf(World world);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Constructor)]
    private static extern Arbiter NewArbiter();

    private const int ArbitersAhead = 64;

    /// <summary>
    /// The engine files its contact records in a few tables made empty, and keeps the free nodes
    /// of its broad phase on a stack that grows as many leave at once: each gets its room now (the
    /// stack for every node the tree has).
    /// </summary>
    private void WarmEngineTables()
    {
        const System.Reflection.BindingFlags Inner = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic;
        var table = typeof(World).GetField("arbiters", Inner)?.GetValue(world);
        if (table?.GetType().GetField("dictionaries", Inner)?.GetValue(table) is Dictionary<ArbiterKey, Arbiter>[] shards)
            foreach (var shard in shards) shard.EnsureCapacity(ArbitersAhead);
        var tree = world.DynamicTree;
        if (typeof(DynamicTree).GetField("nodes", Inner)?.GetValue(tree) is Array nodes &&
            typeof(DynamicTree).GetField("freeNodes", Inner)?.GetValue(tree) is Stack<int> free)
            free.EnsureCapacity(nodes.Length);
    }

    internal void RemoveShape(Collider c)
    {
        if (c.engineShape is not ShapeRecord rec) return;
        c.engineShape = null;
        if (rec.field != null)
        {
            var terrain = (TerrainCollider)c;
            if (terrainTiles.Remove(terrain, out var set))
            {
                foreach (var tile in set.tiles)
                {
                    if (!tile.InTree) continue;
                    world.DynamicTree.RemoveProxy(tile);
                    tile.InTree = false;
                }
                tileCache[terrain] = set;
            }
            return;
        }
        shapeOwners.Remove(rec.shape);
        if (rec.owner == null)
        {
            StaticMirrorCount--;
            if (!Reuse)
            {
                world.Remove(rec.body);
                return;
            }
            rec.body.RemoveShape(rec.shape, MassInertiaUpdateMode.Preserve);
            Park(rec.body);
            parked.Push(rec.body);
        }
        else if (rec.owner.engineBody is BodyRecord br && ReferenceEquals(br.body, rec.body))
        {
            rec.body.RemoveShape(rec.shape, MassInertiaUpdateMode.Preserve);
            br.colliders.Remove(c);
            br.massDirty = true;
        }
        else return; // still on a body that is gone: not reusable
        // Kept for the collider's next mirror or body, so the engine need not make it again.
        rec.forBody = rec.owner != null;
        rec.owner = null;
        rec.body = null!;
        c.engineCache = rec;
    }

    /// <summary>
    /// Parks a body whose shapes are gone: it stays in the engine's world as a static body that
    /// touches nothing, for the next mirror or body to take, since the engine cannot take back
    /// a removed one.
    /// </summary>
    private void Park(RigidBody body)
    {
        if (body.Contacts.Count > 0)
        {
            arbiterScratch.Clear();
            foreach (var a in body.Contacts) arbiterScratch.Add(a);
            foreach (var a in arbiterScratch) world.Remove(a);
            arbiterScratch.Clear();
        }
        if (body.MotionType != MotionType.Static) body.MotionType = MotionType.Static;
        body.Tag = null!;
    }

    private void AddTerrain(TerrainCollider t)
    {
        var hf = t.heightField!;
        if (!tileCache.Remove(t, out var set) || !ReferenceEquals(set.field, hf) || set.version != hf.Version) set = BuildTiles(t, hf);
        set.record.terrainLayer = t.Object.Layer;
        terrainTiles[t] = set;
        t.engineShape = set.record;
    }

    private static TileSet BuildTiles(TerrainCollider t, HeightField hf)
    {
        var cols = hf.Columns - 1;
        var rows = hf.Rows - 1;
        var tilesX = (cols + TileCells - 1) / TileCells;
        var tilesZ = (rows + TileCells - 1) / TileCells;
        var tiles = new TerrainTile[tilesX * tilesZ];
        for (var tz = 0; tz < tilesZ; tz++)
            for (var tx = 0; tx < tilesX; tx++)
            {
                var i0 = tx * TileCells;
                var j0 = tz * TileCells;
                var i1 = Math.Min(cols, i0 + TileCells);
                var j1 = Math.Min(rows, j0 + TileCells);
                float lo = float.MaxValue, hi = float.MinValue;
                for (var j = j0; j <= j1; j++)
                    for (var i = i0; i <= i1; i++)
                    {
                        var h = hf[i, j];
                        if (h < lo) lo = h;
                        if (h > hi) hi = h;
                    }
                var o = hf.Origin;
                var c = hf.CellSize;
                var box = new JBoundingBox(
                    new JVector(o.X + i0 * c, o.Y + lo - 0.5f, o.Z + j0 * c),
                    new JVector(o.X + i1 * c, o.Y + hi + 0.1f, o.Z + j1 * c));
                tiles[tz * tilesX + tx] = new TerrainTile(t, i0, j0, i1, j1, box);
            }
        return new TileSet
        {
            field = hf, version = hf.Version, tiles = tiles, tilesX = tilesX, tilesZ = tilesZ,
            record = new ShapeRecord { field = hf, fieldVersion = hf.Version, kind = ColliderKind.Terrain },
        };
    }

    /// <summary>Puts the tiles under a reach box into the broad phase.</summary>
    private void AddTilesUnder(in Reach reach)
    {
        foreach (var set in terrainTiles.Values)
        {
            if ((reach.mask & (1 << set.record.terrainLayer)) == 0) continue;
            var o = set.field.Origin;
            var span = set.field.CellSize * TileCells;
            var x0 = Math.Max(0, (int)MathF.Floor((reach.min.X - o.X) / span));
            var x1 = Math.Min(set.tilesX - 1, (int)MathF.Floor((reach.max.X - o.X) / span));
            var z0 = Math.Max(0, (int)MathF.Floor((reach.min.Z - o.Z) / span));
            var z1 = Math.Min(set.tilesZ - 1, (int)MathF.Floor((reach.max.Z - o.Z) / span));
            for (var z = z0; z <= z1; z++)
                for (var x = x0; x <= x1; x++)
                {
                    var tile = set.tiles[z * set.tilesX + x];
                    if (tile.InTree) continue;
                    world.DynamicTree.AddProxy(tile, false);
                    tile.InTree = true;
                }
        }
    }

    // ---- Bodies ----

    internal void AddBody(Rigidbody rb)
    {
        if (rb.engineBody != null) return;
        if (empty)
        {
            empty = false;
            var terrains = owner.Terrains;
            for (var i = 0; i < terrains.Count; i++) MarkDirty(terrains[i]);
        }
        var br = Reuse && parkedRecords.Count > 0 ? parkedRecords.Pop() : new BodyRecord { body = NewBody() };
        var body = br.body;
        if (body.MotionType == MotionType.Static)
        {
            // A parked body: back to what a new one would be before it is set up below.
            body.MotionType = MotionType.Dynamic;
            body.AffectedByGravity = true;
            body.SetActivationState(true);
        }
        body.Damping = (0f, 0f);
        body.Friction = DefaultFriction;
        body.Tag = rb;
        var t = rb.Transform;
        body.Position = ConvexTests.J(t.Position);
        body.Orientation = ConvexTests.J(t.Rotation);
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (!rb.isKinematic)
        {
            body.Velocity = ConvexTests.J(rb.velocity);
            body.AngularVelocity = ConvexTests.J(rb.angularVelocity);
        }
        rb.velocityPending = false;
        br.massDirty = true;
        br.appliedMass = 0f;
        br.previous = Vector3.Zero;
        br.driven = false;
        rb.engineBody = br;
        rb.writtenPose = t.PoseVersion;
        bodies.Add(rb);
        MarkObjectColliders(rb);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.engineBody is not BodyRecord br) return;
        scratch.Clear();
        scratch.AddRange(br.colliders);
        foreach (var c in scratch) RemoveShape(c);
        br.colliders.Clear();
        if (Reuse)
        {
            Park(br.body);
            parkedRecords.Push(br);
        }
        else world.Remove(br.body);
        rb.engineBody = null;
        bodies.Remove(rb);
        foreach (var c in scratch) MarkDirty(c);
        scratch.Clear();
    }

    private void MarkObjectColliders(Rigidbody rb)
    {
        scratch.Clear();
        rb.Object.GetComponentsInChildren(scratch);
        foreach (var c in scratch)
            if (c.world == owner) MarkDirty(c);
        scratch.Clear();
    }

    private static RigidBody? BodyOf(Rigidbody rb) => (rb.engineBody as BodyRecord)?.body;

    internal Vector3 GetVelocity(Rigidbody rb) =>
        !rb.velocityPending && BodyOf(rb) is { } b ? ConvexTests.V(b.Velocity) : rb.velocity;

    internal void SetVelocity(Rigidbody rb, Vector3 v)
    {
        if (BodyOf(rb) is { } b && b.MotionType == MotionType.Dynamic && !rb.isKinematic)
        {
            b.Velocity = ConvexTests.J(v);
            b.SetActivationState(true);
            return;
        }
        // Not simulated yet (or just switched from kinematic): kept for when it is.
        rb.velocity = v;
        rb.velocityPending = !rb.isKinematic;
    }

    internal Vector3 GetAngularVelocity(Rigidbody rb) => BodyOf(rb) is { } b ? ConvexTests.V(b.AngularVelocity) : rb.angularVelocity;

    internal void SetAngularVelocity(Rigidbody rb, Vector3 v)
    {
        if (BodyOf(rb) is not { } b || b.MotionType != MotionType.Dynamic) return;
        b.AngularVelocity = ConvexTests.J(v);
        b.SetActivationState(true);
    }

    internal bool IsSleeping(Rigidbody rb) => BodyOf(rb) is { } b && !b.IsActive;

    internal void WakeUp(Rigidbody rb) => BodyOf(rb)?.SetActivationState(true);

    private bool warmPending;

    /// <summary>A scene was built: its colliders get their engine shapes over the next steps.</summary>
    internal void WarmAhead()
    {
        warmPending = true;
        warmCursor = 0;
    }

    /// <summary>Parked bodies kept ready for mirrors when a scene is built; more are made when a hunt needs them.</summary>
    internal const int ParkedAhead = 48;

    /// <summary>
    /// Readies the engine for the scene just built, once its colliders have their world shapes, over
    /// its first steps: a stock of parked bodies waits for the mirrors, and every collider a body
    /// can meet keeps an engine shape (from the pool, or made now), so a flare's flight or a
    /// carcass makes neither. A kept shape goes in with a fresh id (see <see cref="Renew"/>), so nothing plays
    /// differently from shapes made when first met.
    /// </summary>
    private void Warm()
    {
        if (!Reuse)
        {
            warmPending = false;
            return;
        }
        if (warmCursor == 0) WarmBodies();
        // A few hundred shapes a step, so the scene's first frames stay as light as the rest.
        var colliders = owner.Colliders;
        var end = Math.Min(colliders.Count, warmCursor + ShapesPerStep);
        for (; warmCursor < end; warmCursor++)
        {
            var c = colliders[warmCursor];
            if (c.IsTrigger || !c.shapeValid || c.kind == ColliderKind.Terrain || c.body != null || c.engineShape != null) continue;
            if (c.engineCache is ShapeRecord { maker: var maker } && maker == this) continue;
            var rec = FromPool(c, forBody: false);
            if (rec == null)
            {
                ShapesMade++;
                rec = new ShapeRecord();
                rec.shape = NewShape(c, null, rec);
            }
            rec.maker = this;
            rec.forBody = false;
            rec.owner = null;
            rec.body = null!;
            c.engineCache = rec;
        }
        if (warmCursor < colliders.Count) return;
        warmPending = false;
        warmCursor = 0;
    }

    private int warmCursor;
    private const int ShapesPerStep = 256;

    private void WarmBodies()
    {
        while (parked.Count < ParkedAhead)
        {
            var body = NewBody();
            Park(body);
            parked.Push(body);
        }
        // The engine's spare contact records, for the most that a hunt's flights have needed at once.
        var spareArbiters = ArbiterPoolOf(world);
        for (var i = spareArbiters.Count; i < ArbitersAhead; i++) spareArbiters.Push(NewArbiter());
        WarmEngineTables();
        // Room for a mirror on every parked body, and as many shapes on bodies, in the lists that hold them.
        stale.EnsureCapacity(ParkedAhead);
        clearScratch.EnsureCapacity(2 * ParkedAhead);
        // The engine fills a table of its contact builder when the first contact of the process is built.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(CollisionManifold).TypeHandle);
    }

    /// <summary>One step; true when some transform was moved.</summary>
    internal bool Step(float dt)
    {
        ProcessDirty();
        if (warmPending) Warm();
        if (bodies.Count == 0) return false;
        world.Gravity = ConvexTests.J(owner.Gravity);
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var br = (BodyRecord)rb.engineBody!;
            var b = br.body;
            var motion = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            if (b.MotionType != motion)
            {
                var v = b.Velocity;
                b.MotionType = motion;
                if (motion == MotionType.Kinematic) b.Velocity = JVector.Zero;
                else b.Velocity = v;
                br.massDirty = true;
            }
            if (b.AffectedByGravity != rb.useGravity) b.AffectedByGravity = rb.useGravity;
            var mass = MathF.Max(rb.mass, 1e-4f);
            if (br.massDirty || br.appliedMass != mass)
            {
                b.SetMassInertia(mass);
                br.appliedMass = mass;
                br.massDirty = false;
            }
            var t = rb.Transform;
            if (t.PoseVersion != rb.writtenPose)
            {
                rb.writtenPose = t.PoseVersion;
                var target = t.Position;
                var targetRot = t.Rotation;
                var delta = target - ConvexTests.V(b.Position);
                if (motion == MotionType.Kinematic && delta.LengthSquared() < 4f)
                {
                    // A kinematic body is driven to its transform's pose over the step, so it pushes what it meets.
                    b.Velocity = ConvexTests.J(delta / dt);
                    b.AngularVelocity = ConvexTests.J(AngularVelocity(ConvexTests.Q(b.Orientation), targetRot, dt));
                    br.driven = true;
                }
                else
                {
                    // Moved by hand: placed there.
                    b.Position = ConvexTests.J(target);
                    b.Orientation = ConvexTests.J(targetRot);
                }
            }
            else if (br.driven)
            {
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
                br.driven = false;
            }
            if (motion == MotionType.Dynamic && rb.velocityPending)
            {
                b.Velocity = ConvexTests.J(rb.velocity);
                b.SetActivationState(true);
                rb.velocityPending = false;
            }
            if (motion == MotionType.Dynamic)
            {
                var acc = rb.pendingAcceleration;
                rb.pendingAcceleration = Vector3.Zero;
                // Writing a velocity keeps the body awake, so drag is left out near rest.
                var v = ConvexTests.V(b.Velocity);
                if (acc != Vector3.Zero || (rb.drag > 0f && v.LengthSquared() > 1e-4f))
                {
                    v = (v + acc * dt) * MathF.Max(0f, 1f - rb.drag * dt);
                    b.Velocity = ConvexTests.J(v);
                    if (acc != Vector3.Zero) b.SetActivationState(true);
                }
                var w = ConvexTests.V(b.AngularVelocity);
                if (rb.angularDrag > 0f && w.LengthSquared() > 1e-4f)
                    b.AngularVelocity = ConvexTests.J(w * MathF.Max(0f, 1f - rb.angularDrag * dt));
            }
            br.previous = ConvexTests.V(b.Position);
        }

        GatherReach(dt);
        stepDt = dt;
        world.Step(dt, false);

        var moved = false;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var br = (BodyRecord)rb.engineBody!;
            var b = br.body;
            if (b.MotionType != MotionType.Dynamic || !b.IsActive) continue;
            KeepOutOfStaticWorld(rb, br);
            rb.Transform.SetPositionAndRotation(ConvexTests.V(b.Position), Quaternion.Normalize(ConvexTests.Q(b.Orientation)));
            rb.writtenPose = rb.Transform.PoseVersion;
            moved = true;
        }
        return moved;
    }

    /// <summary>
    /// Catches what the contact solver misses for fast bodies: a centre that crossed a surface
    /// during the step is put back on the surface's near side with its inward velocity removed.
    /// </summary>
    private void KeepOutOfStaticWorld(Rigidbody rb, BodyRecord br)
    {
        var b = br.body;
        var p0 = br.previous;
        var p1 = ConvexTests.V(b.Position);
        var delta = p1 - p0;
        var dist = delta.Length();
        var layer = rb.Object.Layer;
        if (dist > 1e-4f && owner.Raycast(p0, delta, out var hit, dist, owner.CollisionMask(layer), QueryTriggers.Ignore, rb.Object)
            && hit.Collider != null && hit.Collider.AttachedRigidbody == null)
        {
            var n = hit.Normal;
            var ext = Extent(rb, n);
            if (hit.Distance < dist)
            {
                PlaceAt(b, hit.Point + n * ext, n);
                return;
            }
        }
        // A body whose centre sank below a terrain is lifted back onto it.
        var terrains = owner.Terrains;
        for (var i = 0; i < terrains.Count; i++)
        {
            var t = terrains[i];
            var hf = t.heightField;
            if (hf == null || !t.shapeValid || !owner.LayersCollide(t.Object.Layer, layer) || !TerrainQueries.IsBelow(hf, p1)) continue;
            var n = hf.NormalAt(p1.X, p1.Z);
            PlaceAt(b, new Vector3(p1.X, hf.HeightAt(p1.X, p1.Z), p1.Z) + n * Extent(rb, n), n);
        }
    }

    private static void PlaceAt(RigidBody b, Vector3 position, Vector3 n)
    {
        var v = ConvexTests.V(b.Velocity);
        var vn = Vector3.Dot(v, n);
        if (vn < 0f) v -= vn * n;
        b.Position = ConvexTests.J(position);
        b.Velocity = ConvexTests.J(v);
    }

    /// <summary>How far the body's shapes reach from its origin against direction <paramref name="n"/>.</summary>
    private float Extent(Rigidbody rb, Vector3 n)
    {
        var ext = 0.01f;
        var br = (BodyRecord)rb.engineBody!;
        for (var i = 0; i < br.colliders.Count; i++)
        {
            if (br.colliders[i].engineShape is not ShapeRecord r) continue;
            var rot = rb.Transform.Rotation * r.localRotation;
            var off = Vector3.Dot(Vector3.Transform(r.localCenter, rb.Transform.Rotation), -n);
            float e;
            switch (r.kind)
            {
                case ColliderKind.Sphere: e = r.radius; break;
                case ColliderKind.Capsule: e = r.radius + r.halfLength * MathF.Abs(Vector3.Dot(Vector3.Transform(Vector3.UnitY, rot), n)); break;
                default:
                    e = r.half.X * MathF.Abs(Vector3.Dot(Vector3.Transform(Vector3.UnitX, rot), n))
                        + r.half.Y * MathF.Abs(Vector3.Dot(Vector3.Transform(Vector3.UnitY, rot), n))
                        + r.half.Z * MathF.Abs(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, rot), n));
                    break;
            }
            ext = MathF.Max(ext, e + off);
        }
        return ext + 0.005f;
    }

    // ---- Broad phase ----

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is TerrainTile ta) return TerrainContacts(ta, proxyB);
        if (proxyB is TerrainTile tb) return TerrainContacts(tb, proxyA);
        if (proxyA is RigidBodyShape sa && proxyB is RigidBodyShape sb)
        {
            if (ReferenceEquals(sa.RigidBody, sb.RigidBody)) return false;
            if (sa.RigidBody.MotionType != MotionType.Dynamic && sb.RigidBody.MotionType != MotionType.Dynamic) return false;
            if (shapeOwners.TryGetValue(sa, out var ca) && shapeOwners.TryGetValue(sb, out var cb))
                return owner.LayersCollide(ca.Object.Layer, cb.Object.Layer);
        }
        return true;
    }

    /// <summary>
    /// Contacts of a body's shape with the height field under it: the shape is reduced to probe
    /// points (sphere centre, capsule cap centres, box corners) each tested against the triangle
    /// plane beneath it. The engine then never tests the pair itself.
    /// </summary>
    private bool TerrainContacts(TerrainTile tile, IDynamicTreeProxy other)
    {
        if (other is not RigidBodyShape s) return false;
        var body = s.RigidBody;
        if (body == null || body.MotionType != MotionType.Dynamic) return false;
        if (!shapeOwners.TryGetValue(s, out var col) || col.engineShape is not ShapeRecord rec) return false;
        var terrain = tile.Owner;
        var hf = terrain.heightField;
        if (hf == null || !owner.LayersCollide(terrain.Object.Layer, col.Object.Layer)) return false;

        var pos = ConvexTests.V(body.Position);
        var rot = ConvexTests.Q(body.Orientation);
        var center = pos + Vector3.Transform(rec.localCenter, rot);
        var shapeRot = rot * rec.localRotation;
        int count;
        float r;
        switch (rec.kind)
        {
            case ColliderKind.Sphere:
                probes[0] = center;
                count = 1;
                r = rec.radius;
                break;
            case ColliderKind.Capsule:
            {
                var axis = Vector3.Transform(Vector3.UnitY, shapeRot) * rec.halfLength;
                probes[0] = center - axis;
                probes[1] = center + axis;
                count = 2;
                r = rec.radius;
                break;
            }
            default:
            {
                count = 0;
                for (var k = 0; k < 8; k++)
                {
                    var corner = new Vector3((k & 1) == 0 ? -rec.half.X : rec.half.X, (k & 2) == 0 ? -rec.half.Y : rec.half.Y,
                        (k & 4) == 0 ? -rec.half.Z : rec.half.Z);
                    probes[count++] = center + Vector3.Transform(corner, shapeRot);
                }
                r = 0f;
                break;
            }
        }
        var o = hf.Origin;
        var cs = hf.CellSize;
        for (var k = 0; k < count; k++)
        {
            var p = probes[k];
            var ci = (int)MathF.Floor((p.X - o.X) / cs);
            var cj = (int)MathF.Floor((p.Z - o.Z) / cs);
            if (ci < 0 || cj < 0 || ci > hf.Columns - 2 || cj > hf.Rows - 2) continue;
            if (ci < tile.I0 || ci >= tile.I1 || cj < tile.J0 || cj >= tile.J1) continue;
            var h = hf.HeightAt(p.X, p.Z);
            var n = hf.NormalAt(p.X, p.Z);
            var dist = (p.Y - h) * n.Y;
            // Speculative: a probe that will reach the ground within this step gets its contact now.
            var approach = MathF.Max(0f, -Vector3.Dot(ConvexTests.V(body.Velocity), n)) * stepDt;
            if (dist - r > ContactMargin + approach) continue;
            var onBody = p - n * r;
            var onGround = p - n * dist;
            var jn = ConvexTests.J(n);
            var j1 = ConvexTests.J(onGround);
            var j2 = ConvexTests.J(onBody);
            // One arbiter per shape and terrain: the engine keeps the best four of its probe contacts.
            world.RegisterContact(probeIds, s.ShapeId, terrainBody, body, in j1, in j2, in jn, ContactData.SolveMode.None);
        }
        return false;
    }
}
