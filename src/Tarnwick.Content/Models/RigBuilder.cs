using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>
/// Builds a model as a hierarchy of bone objects under one root, each bone carrying the rigid
/// mesh of its body part. Bones are named by their path from the root ("Hips/Spine/Chest"),
/// the same paths the animation clips key.
/// </summary>
public sealed class RigBuilder
{
    private readonly Runtime runtime;
    private readonly Dictionary<string, Transform> bones = new(StringComparer.Ordinal);

    public RigBuilder(Runtime runtime, string name, Transform? parent)
    {
        this.runtime = runtime;
        Root = new SceneObject(runtime, name, parent);
    }

    public SceneObject Root { get; }

    public IReadOnlyDictionary<string, Transform> Bones => bones;

    /// <summary>Creates the bone at <paramref name="path"/> (its parent must exist) at a local rest position.</summary>
    public Transform Bone(string path, Vector3 localPosition)
    {
        var slash = path.LastIndexOf('/');
        var parent = slash < 0 ? Root.Transform : this[path[..slash]];
        var o = new SceneObject(runtime, path[(slash + 1)..], parent);
        o.Layer = Root.Layer;
        o.Transform.LocalPosition = localPosition;
        bones[path] = o.Transform;
        return o.Transform;
    }

    public Transform this[string path] =>
        path.Length == 0 ? Root.Transform :
        bones.TryGetValue(path, out var t) ? t : throw new KeyNotFoundException($"No bone '{path}' in '{Root.Name}'.");

    /// <summary>Puts a mesh (built in the bone's space) on the bone.</summary>
    public MeshRenderer Skin(string path, Mesh mesh, Material material)
    {
        var r = this[path].Object.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
        return r;
    }

    /// <summary>A named anchor child of a bone, with the size its collider should have.</summary>
    public ModelAnchor Anchor(string bonePath, string name, AnchorKind kind, Vector3 localPosition, Vector3 size, float hitValue = 1f)
    {
        var o = new SceneObject(runtime, name, this[bonePath]);
        o.Transform.LocalPosition = localPosition;
        var a = o.AddComponent<ModelAnchor>();
        a.kind = kind;
        a.size = size;
        a.hitValue = hitValue;
        ColliderFactory.AddAnchorCollider(a);
        return a;
    }

    /// <summary>Triangles of every mesh on the model.</summary>
    public static int TriangleCount(SceneObject root) =>
        root.GetComponentsInChildren<MeshRenderer>(true).Sum(r => r.mesh?.TriangleCount ?? 0);
}
