using System.Collections;
using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// A piece of behaviour on a scene object. The runtime calls, in this order: Awake when the
/// object is first active, OnEnable, Start before the component's first frame, then
/// FixedUpdate every physics step and Update and LateUpdate every frame while enabled,
/// trigger events from the physics step, OnDisable, and OnDestroy. Overrides are plain virtuals.
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool liveEnabled;      // OnEnable has run and OnDisable has not
    internal bool startQueued;
    internal bool inUpdateList, inFixedList, inLateList;
    private SceneObject? owner;

    public SceneObject Object => owner ?? throw new InvalidOperationException("Component is not attached.");

    public Transform Transform => Object.Transform;

    public Runtime Runtime => Object.Runtime;

    public Time Time => Object.Runtime.Time;

    /// <summary>The log of this component's runtime: <c>Log.Warning(...)</c> inside a component writes here, whatever runtime is current.</summary>
    protected Logger Log => Object.Runtime.Log;

    /// <summary>The stored preferences of this component's runtime (<c>Prefs.GetInt(...)</c> inside a component).</summary>
    protected IPreferences Prefs => Object.Runtime.Preferences;

    public string Name => Object.Name;

    public string Tag => Object.Tag;

    public int Layer => Object.Layer;

    public bool CompareTag(string tag) => Object.Tag == tag;

    /// <summary>A disabled component gets no frame or physics steps.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (owner == null || destroyed || !awoken || !owner.ActiveInHierarchy) return;
            if (value) owner.Runtime.EnableComponent(this);
            else owner.Runtime.DisableComponent(this);
        }
    }

    internal void SetEnabledInternal(bool v) => enabled = v;

    /// <summary>Enabled, its object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => liveEnabled && !destroyed;

    internal void AttachTo(SceneObject o) => owner = o;

    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void Start() { }

    protected internal virtual void FixedUpdate() { }

    protected internal virtual void Update() { }

    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }

    protected internal virtual void OnTriggerExit(Collider other) { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Called on a fresh copy after its copied fields were set, before Awake. Engine components
    /// with private state copy it here; <paramref name="map"/> remaps references into the copy.
    /// </summary>
    protected internal virtual void OnCopied(Component source, CopyMap map) { }

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        Object.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        Object.GetComponentsInChildren<T>(includeInactive);

    public bool TryGetComponent<T>(out T component) where T : class => Object.TryGetComponent(out component);

    // Delayed calls by method name. They run on time also while the object is inactive.

    public void Invoke(string methodName, float delaySeconds) =>
        Runtime.Scheduler.AddInvoke(this, methodName, delaySeconds, -1f);

    public void InvokeRepeating(string methodName, float delaySeconds, float repeatSeconds) =>
        Runtime.Scheduler.AddInvoke(this, methodName, delaySeconds, repeatSeconds);

    public void CancelInvoke() => Runtime.Scheduler.CancelInvokes(this, null);

    public void CancelInvoke(string methodName) => Runtime.Scheduler.CancelInvokes(this, methodName);

    public bool IsInvoking(string methodName) => Runtime.Scheduler.IsInvoking(this, methodName);

    public bool IsInvoking() => Runtime.Scheduler.IsInvoking(this, null);

    // Coroutines stop when the object is deactivated or destroyed.

    public Coroutine? StartCoroutine(IEnumerator routine) => Runtime.Scheduler.StartCoroutine(this, routine);

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine != null) Runtime.Scheduler.StopCoroutine(coroutine);
    }

    public void StopAllCoroutines() => Runtime.Scheduler.StopAllCoroutines(this);

    // Copies and destruction.

    public static void Destroy(EngineObject? obj, float delaySeconds = 0f)
    {
        if (obj == null) return;
        var rt = obj switch
        {
            SceneObject so => so.Runtime,
            Component c => c.Runtime,
            Transform t => t.Object.Runtime,
            _ => null,
        };
        rt?.Destroy(obj, delaySeconds);
    }

    public T Instantiate<T>(T template) where T : EngineObject => Runtime.Instantiate(template, null);

    public T Instantiate<T>(T template, Transform? parent) where T : EngineObject => Runtime.Instantiate(template, parent);

    public T Instantiate<T>(T template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject =>
        Runtime.Instantiate(template, position, rotation, parent);

    public override string ToString() => $"{(owner == null ? "?" : owner.Name)} ({GetType().Name})";
}
