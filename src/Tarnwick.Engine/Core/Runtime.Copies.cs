/*
 * Turns a template object, transform or component into a copy of the whole scene object it belongs
 * to. Both overloads meet in InstantiateCore, which obtains an inactive copy, recycled or newly
 * built, then poses it and switches it on. The caller gets back the part of the copy that matches
 * what was passed in.
 */
using System.Numerics;

namespace Tarnwick.Engine;

public sealed partial class Runtime
{
    // ---- Copies ----

    /// <summary>Deep copy of a template's hierarchy (see <see cref="CopyMap"/>); for a component, the copy's matching component.</summary>
    public T Instantiate<T>(T template, Transform? parent = null) where T : EngineObject =>
        InstantiateCore(template, parent, null);

    public T Instantiate<T>(T template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject =>
        InstantiateCore(template, parent, (position, rotation));

    private T InstantiateCore<T>(T template, Transform? parent, (Vector3 p, Quaternion r)? pose) where T : EngineObject
    {
        var srcObj = template switch
        {
            SceneObject so => so,
            Component c => c.Object,
            Transform tr => tr.Object,
            _ => throw new ArgumentException("Only scene objects, transforms and components can be copied."),
        };
        if (srcObj.destroyed) throw new ArgumentException($"'{srcObj.Name}' has been destroyed and cannot be copied.");
        current = this;
        var copy = CopyOrReuse(srcObj, parent, out var map);
        if (pose.HasValue) copy.Transform.SetPositionAndRotation(pose.Value.p, pose.Value.r);
        // Switched on last, so the callbacks find the copy already in its pose; a template that is
        // itself inactive gives an inactive copy.
        if (srcObj.ActiveSelf) copy.SetActive(true);
        return template switch
        {
            SceneObject => (T)(EngineObject)copy,
            Transform => (T)(EngineObject)copy.Transform,
            _ => map.Remap(template),
        };
    }
}
