namespace Tarnwick.Engine;

/// <summary>
/// A named object in a scene: a transform, a tag, a layer, an active flag and components in
/// the order they were added.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private int layer;

    /// <summary>Creates an object under <paramref name="parent"/> (in its runtime), or with none in the current runtime's active scene; prefer handing the runtime in.</summary>
    public SceneObject(string name = "Object", Transform? parent = null)
        : this(parent?.Object.Runtime ?? Runtime.Ambient, name, parent)
    {
    }

    public SceneObject(Runtime runtime, string name, Transform? parent = null)
    {
        Runtime = runtime;
        Name = name;
        Transform = new Transform(this);
        if (parent != null)
        {
            Scene = parent.Object.Scene;
            Transform.SetParentInternal(parent);
            parent.AddChildInternal(Transform);
            layer = 0;
        }
        else
        {
            Scene = runtime.ActiveScene;
            Scene.AddRoot(this);
        }
    }

    public Runtime Runtime { get; }

    /// <summary>
    /// On a template: destroyed copies of it are kept and handed out again by the next copy,
    /// put back into exactly the state a new copy would have (fields, children, poses, flags, and
    /// Awake, OnEnable and Start run again). To everyone else a destroyed copy is gone as usual.
    /// For short-lived effects copied over and over.
    /// </summary>
    public bool ReuseCopies { get; set; }

    /// <summary>
    /// Readies copying this template once it is complete (a template first copied mid-play, such
    /// as a flare or a muzzle flash, would otherwise pay for it in that frame). Changes nothing.
    /// </summary>
    public void PrepareCopies() => CopyMap.Prepare(this, ReuseCopies);

    /// <summary>
    /// On a recycling template: makes copies now until <paramref name="count"/> wait in its pool,
    /// never woken (no callback runs on them), so the first copies of play (the hunt's first
    /// flares) are handed out as recycled ones are and make nothing in their frame.
    /// </summary>
    public void MakeCopiesAhead(int count) => Runtime.CopyAhead(this, count);

    internal PooledCopy? pooled;

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    public Scene Scene { get; private set; }

    /// <summary>Layer 0..31. Listeners (physics) are told of a change.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0..31.");
            if (layer == value) return;
            layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised after <see cref="Layer"/> changes.</summary>
    public event Action<SceneObject>? LayerChanged;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.Object.activeSelf) return false;
            return !destroyed;
        }
    }

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetLayerRecursive(int newLayer)
    {
        Layer = newLayer;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].Object.SetLayerRecursive(newLayer);
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        var was = ActiveInHierarchy;
        activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        var now = ActiveInHierarchy;
        if (now == wasActive) return;
        if (now) Runtime.ActivateTree(this);
        else Runtime.DeactivateTree(this);
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].Object.SetSceneRecursive(scene);
    }

    internal void SetSceneInternal(Scene scene) => Scene = scene;

    internal void SetActiveSelfInternal(bool v) => activeSelf = v;

    internal void SetLayerSilently(int v) => layer = v;

    internal List<Component> ComponentList => components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        return AddComponentInstance((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponentInstance(Component c, bool runLifecycle = true)
    {
        if (destroyed) throw new InvalidOperationException($"'{Name}' has been destroyed.");
        c.AttachTo(this);
        components.Add(c);
        if (runLifecycle && ActiveInHierarchy) Runtime.AwakeAndEnable(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>This object's component, else the nearest parent's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Object.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var c = GetComponent<T>();
        if (c != null) return c;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var r = children[i].Object.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>Components of this object and its descendants, depth first in child order.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        Collect(this, results, includeInactive);

        static void Collect(SceneObject o, List<T> results, bool includeInactive)
        {
            if (!includeInactive && !o.activeSelf) return;
            foreach (var c in o.components)
                if (c is T t && !c.destroyed) results.Add(t);
            var children = o.Transform.Children;
            for (var i = 0; i < children.Count; i++) Collect(children[i].Object, results, includeInactive);
        }
    }

    internal void RemoveComponentInternal(Component c) => components.Remove(c);

    internal void MarkDestroyed() => destroyed = true;

    public override string ToString() => Name;
}
