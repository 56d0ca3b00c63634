using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. Children keep the
/// order they were added in. World values are computed from the parent chain and cached.
/// </summary>
public sealed class Transform : EngineObject
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    private readonly List<Transform> children = new();
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private bool worldDirty = true;
    // The world rotation and scale of a child, kept like the matrix: colliders on deep bones read
    // them each sync. Like the matrix they go stale only by a move (MarkDirty); the internal
    // reparenting of a reused copy poses each transform before it.
    private Quaternion worldRotation;
    private Vector3 worldScale;
    private bool rotationDirty = true, scaleDirty = true;

    /// <summary>
    /// Told of every world pose change of this transform: the object's first registered collider,
    /// which passes it on to the others (physics keeps its colliders in step this way). A collider
    /// and not any listener, so the call is direct whatever kind of collider it is.
    /// </summary>
    internal Collider? poseListener;

    /// <summary>The spatial index this transform is filed in, told of its moves like <see cref="poseListener"/>.</summary>
    internal IPoseListener? gridListener;
    internal object? gridEntry;

    internal Transform(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }

    public string Name => Object.Name;

    public Transform? Parent => parent;

    public Transform Root => parent == null ? this : parent.Root;

    public int ChildCount => children.Count;

    public IReadOnlyList<Transform> Children => children;

    public Transform GetChild(int index) => children[index];

    public int SiblingIndex => parent == null ? Object.Scene?.RootIndex(Object) ?? 0 : parent.children.IndexOf(this);

    /// <summary>Counts every change of the world pose; readers compare it with what they saw last.</summary>
    public uint PoseVersion
    {
        get
        {
            versionRead = true;
            return poseVersion;
        }
    }

    private uint poseVersion = 1;
    private bool versionRead;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => QuaternionMath.ToEuler(localRotation);
        set => LocalRotation = QuaternionMath.Euler(value);
    }

    public Vector3 Position
    {
        get => parent == null ? localPosition : Vector3.Transform(localPosition, parent.LocalToWorld);
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (parent == null) return localRotation;
            if (rotationDirty)
            {
                worldRotation = parent.Rotation * localRotation;
                rotationDirty = false;
            }
            return worldRotation;
        }
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => QuaternionMath.ToEuler(Rotation);
        set => Rotation = QuaternionMath.Euler(value);
    }

    /// <summary>Scale in world space, ignoring shear.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (parent == null) return localScale;
            if (scaleDirty)
            {
                worldScale = parent.LossyScale * localScale;
                scaleDirty = false;
            }
            return worldScale;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = QuaternionMath.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (worldDirty)
            {
                var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) *
                            Matrix4x4.CreateTranslation(localPosition);
                localToWorld = parent == null ? local : local * parent.LocalToWorld;
                worldDirty = false;
            }
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (parent == null)
        {
            localPosition = position;
            localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            localPosition = parent.InverseTransformPoint(position);
            localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
        }
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        // Undo translation, rotation and scale in turn: exact for uniform and axis scales.
        var local = parent == null ? p : parent.InverseTransformPoint(p);
        var d = Vector3.Transform(local - localPosition, Quaternion.Inverse(localRotation));
        return new Vector3(SafeDiv(d.X, localScale.X), SafeDiv(d.Y, localScale.Y), SafeDiv(d.Z, localScale.Z));
    }

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorld);

    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocal);

    private static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = QuaternionMath.Euler(eulerDegrees);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        var q = QuaternionMath.AngleAxis(degrees, axis);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() > 1e-12f) Rotation = QuaternionMath.LookRotation(dir, up);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string name)
    {
        if (name.Contains('/'))
        {
            // Walked part by part in place: an animator finds its bones by path mid-hunt.
            Transform? t = this;
            var rest = name.AsSpan();
            while (rest.Length > 0)
            {
                var cut = rest.IndexOf('/');
                var part = cut < 0 ? rest : rest[..cut];
                rest = cut < 0 ? default : rest[(cut + 1)..];
                if (part.Length == 0) continue;
                t = t.ChildNamed(part);
                if (t == null) return null;
            }
            return t;
        }
        foreach (var c in children)
            if (c.Object.Name == name) return c;
        return null;
    }

    private Transform? ChildNamed(ReadOnlySpan<char> name)
    {
        foreach (var c in children)
            if (c.Object.Name is { } n && name.SequenceEqual(n)) return c;
        return null;
    }

    /// <summary>First descendant (depth first) with the name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.Object.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>
    /// Goes up with every change of any transform's parent (in every runtime): a check that a
    /// transform still lies under another holds while this stays the same.
    /// </summary>
    internal static int HierarchyVersion => hierarchyVersion;

    private static int hierarchyVersion;

    private static void HierarchyChanged() => Interlocked.Increment(ref hierarchyVersion);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        if (newParent != null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{newParent.Name}'.");
        var wasActive = Object.ActiveInHierarchy;
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        var oldScene = Object.Scene;
        if (parent != null) parent.children.Remove(this);
        else oldScene?.RemoveRoot(Object);
        parent = newParent;
        HierarchyChanged();
        if (newParent != null)
        {
            newParent.children.Add(this);
            Object.SetSceneRecursive(newParent.Object.Scene);
        }
        else
        {
            oldScene?.AddRoot(Object);
        }

        if (worldPositionStays)
        {
            var ps = newParent?.LossyScale ?? Vector3.One;
            localPosition = newParent == null ? worldPos : newParent.InverseTransformPoint(worldPos);
            localRotation = newParent == null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * worldRot);
            localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        MarkDirty();
        Object.OnHierarchyActiveMaybeChanged(wasActive);
    }

    internal void DetachForDestroy()
    {
        if (parent != null) parent.children.Remove(this);
        else Object.Scene?.RemoveRoot(Object);
        parent = null;
        HierarchyChanged();
    }

    internal void AddChildInternal(Transform child) => children.Add(child);

    internal void InsertChildInternal(int index, Transform child) => children.Insert(Math.Clamp(index, 0, children.Count), child);

    internal void RemoveChildInternal(Transform child) => children.Remove(child);

    internal void SetParentInternal(Transform? p)
    {
        parent = p;
        HierarchyChanged();
    }

    internal void SetLocalPoseInternal(Vector3 p, Quaternion r, Vector3 s)
    {
        localPosition = p;
        localRotation = r;
        localScale = s;
        MarkDirty();
    }

    private void MarkDirty()
    {
        worldDirty = rotationDirty = scaleDirty = true;
        poseVersion++;
        versionRead = false;
        poseListener?.TransformMoved();
        gridListener?.PoseChanged(this);
        // A descendant still dirty whose new version nobody has read yet was told already: moving
        // it again changes nothing anyone can tell. Posing a rig bone by bone thus touches each
        // bone below once, not once per bone above it. (Reading a world value fills the caches of
        // every ancestor on the way, so a child with all caches empty has none filled below it.)
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.worldDirty || !c.rotationDirty || !c.scaleDirty || c.versionRead) c.MarkDirty();
        }
    }
}
