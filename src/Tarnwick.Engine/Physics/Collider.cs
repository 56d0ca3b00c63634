using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// Base of every collider. Its layer is its object's layer. Triggers report enter and exit to
/// the components of both objects in the physics step; queries skip triggers unless asked.
/// Queries see a moved transform, the enabled flag and the trigger flag at once; trigger pairs
/// and bodies see them at the next physics step. Shape fields edited at run time (size, radius,
/// centre) are picked up within about a second (at once by <see cref="Bounds"/>), or at the next
/// query after the object moves.
/// </summary>
public abstract class Collider : Component
{
    [Serialized] private bool isTrigger;

    // World-space shape, refreshed by the physics world from the transform and the fields.
    internal ColliderKind kind;
    internal Vector3 worldCenter;
    internal Quaternion worldRotation = Quaternion.Identity;
    internal Vector3 halfExtents;   // box
    internal float worldRadius;     // sphere, capsule
    internal Vector3 segA, segB;    // capsule axis end points
    internal Bounds worldBounds;
    internal uint syncedPose;       // transform PoseVersion the world data was built from
    internal bool shapeValid;
    internal int shapeVersion;      // counts the rebuilds of the world shape

    // A trigger's last test against a terrain: it holds while neither the shape nor the heights changed.
    internal HeightField? terrainTested;
    internal int terrainTestedVersion, terrainTestedShape;
    internal bool terrainTouched;

    // Bookkeeping of the physics world.
    internal PhysicsWorld? world;
    internal int id;                // registration order, stable for sorting events
    internal int registeredIndex = -1;
    internal int queryStamp;
    internal int gridX0, gridZ0, gridX1, gridZ1;
    internal bool inGrid, inLargeList;
    internal int gridEntry = -1;
    internal int gridBox = -1;
    internal System.Numerics.Vector4 gridCells;   // gridX0, gridZ0, gridX1, gridZ1 as floats
    // The owner's transform, read once: a sync then goes to the transform without the object in between.
    private Transform? poseTransform;

    internal Transform PoseTransform => poseTransform ??= Transform;
    internal bool engineDirty;
    internal bool poseDirty;
    internal int syncedStep;        // physics step of the last sync (far colliders wait a few)
    internal object? engineShape;   // the physics engine's shape for this collider, if any
    // Its last engine shape, no longer in use, for the next mirror or body to take (a pooled copy keeps it).
    [KeptOnReuse] internal object? engineCache;
    internal Rigidbody? body;
    // The next registered collider on the same object, told of its moves after this one.
    internal Collider? nextOnObject;

    /// <summary>Its transform moved: this collider and the object's other registered ones follow.</summary>
    internal void TransformMoved()
    {
        for (var c = this; c != null; c = c.nextOnObject) c.world?.MarkMoved(c);
    }

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            world?.IsTriggerChanged(this);
        }
    }

    /// <summary>World-space axis-aligned bounds of the collider as it stands now.</summary>
    public Bounds Bounds
    {
        get
        {
            EnsureSynced();
            return worldBounds;
        }
    }

    internal void EnsureSynced()
    {
        if (world != null) world.SyncOne(this);
        else if (!shapeValid || syncedPose != Transform.PoseVersion || FieldsChanged())
        {
            RefreshWorldShape();
            shapeVersion++;
            syncedPose = Transform.PoseVersion;
        }
    }

    /// <summary>The rigid body that moves this collider (on its object or the nearest parent with one), if any.</summary>
    public Rigidbody? AttachedRigidbody => body != null && body.Exists() ? body : GetComponentInParent<Rigidbody>();

    /// <summary>The point on (or in) the collider nearest to <paramref name="position"/>.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        EnsureSynced();
        return Geometry.ClosestPoint(this, position);
    }

    protected internal override void OnEnable()
    {
        Runtime.GetSystem<PhysicsWorld>().Register(this);
    }

    protected internal override void OnDisable()
    {
        world?.Unregister(this);
    }

    /// <summary>Recomputes the world-space shape from the transform and the fields.</summary>
    internal abstract void RefreshWorldShape();

    /// <summary>True when the shape's fields differ from those the world shape was built from.</summary>
    internal abstract bool FieldsChanged();

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
