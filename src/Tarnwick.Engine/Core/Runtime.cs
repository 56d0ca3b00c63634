using System.Numerics;
using System.Reflection;

namespace Tarnwick.Engine;

/// <summary>
/// Owns the clock, the physics accumulator, the scheduler, the services and the loaded
/// scenes. The program and the tests both only call <see cref="Step"/>.
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] private static Runtime? current;
    private static readonly List<Action> ResetHooks = new();

    private readonly IClock clock;
    private double lastClock;
    private double accumulator;
    private readonly Dictionary<string, Action<Scene>> sceneBuilders = new(StringComparer.Ordinal);
    private string? pendingScene;
    private readonly List<RuntimeSystem> systems = new();
    private readonly Dictionary<Type, RuntimeSystem> systemsByType = new();

    private readonly List<Component> fixedList = new(), updateList = new(), lateList = new();
    private readonly List<Component> pendingFixed = new(), pendingUpdate = new(), pendingLate = new();
    private List<Component> startQueue = new(), startRunning = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<(EngineObject obj, double due)> delayedDestroys = new();
    private bool inFrame;
    private bool destroying;   // a destruction is being carried out: further ones join its queue

    public Runtime(IClock? clock = null, int? seed = null)
    {
        this.clock = clock ?? new RealClock();
        lastClock = this.clock.Seconds;
        Random = seed.HasValue ? new GameRandom(seed.Value) : new GameRandom();
        Scheduler = new Scheduler(this);
        PersistentScene = new Scene("DontDestroyOnLoad", persistent: true);
        ActiveScene = new Scene("Untitled");
        current = this;
        RunResetHooks();
    }

    /// <summary>The runtime of this thread: the last one created or stepped here.</summary>
    public static Runtime? Current => current;

    public void MakeCurrent() => current = this;

    public Time Time { get; } = new();

    public Scheduler Scheduler { get; }

    public GameRandom Random { get; }

    public Logger Log { get; } = new();

    public IPreferences Preferences { get; set; } = new MemoryPreferences();

    /// <summary>The loaded scene's fog, ambient and moonlight; reset by each scene load.</summary>
    public RenderSettings RenderSettings { get; } = new();

    /// <summary>The window's size and the screen-sleep setting.</summary>
    public ScreenSettings Screen { get; } = new();

    public Scene ActiveScene { get; private set; }

    /// <summary>Objects kept across scene loads.</summary>
    public Scene PersistentScene { get; }

    public IClock Clock => clock;

    /// <summary>Called at the drawing stage of each frame (the program renders here).</summary>
    public event Action<Runtime>? Drawing;

    /// <summary>Called after a scene was built by a load.</summary>
    public event Action<Scene>? SceneLoaded;

    // ---- Reset hook for the game's static registries ----

    /// <summary>Registers a hook that clears a static registry; every new runtime runs them all.</summary>
    public static void RegisterResetHook(Action hook)
    {
        lock (ResetHooks) ResetHooks.Add(hook);
    }

    public static void RunResetHooks()
    {
        Action[] hooks;
        lock (ResetHooks) hooks = ResetHooks.ToArray();
        foreach (var h in hooks) h();
    }

    // ---- Services ----

    /// <summary>The runtime's one instance of a service, created on first use.</summary>
    public T GetSystem<T>() where T : RuntimeSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = new T();
        AddSystem(sys);
        return sys;
    }

    public T? FindSystem<T>() where T : RuntimeSystem =>
        systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void AddSystem(RuntimeSystem sys)
    {
        if (systemsByType.ContainsKey(sys.GetType())) throw new InvalidOperationException($"{sys.GetType().Name} is already added.");
        systemsByType[sys.GetType()] = sys;
        // After every service of a lower or equal order: equal orders keep the order they were added in.
        var at = systems.Count;
        while (at > 0 && systems[at - 1].Order > sys.Order) at--;
        systems.Insert(at, sys);
        sys.Attach(this);
    }

    /// <summary>The services in the order they run within each stage (<see cref="RuntimeSystem.Order"/>).</summary>
    public IReadOnlyList<RuntimeSystem> Systems => systems;

    // ---- The frame ----

    /// <summary>Advances a manual clock by <paramref name="seconds"/> and runs one frame.</summary>
    public void Tick(double seconds)
    {
        if (clock is not ManualClock m) throw new InvalidOperationException("Tick needs a manual clock.");
        m.Advance(seconds);
        Step();
    }

    /// <summary>
    /// One frame, in this order. Within a stage the services run by their <see cref="RuntimeSystem.Order"/>
    /// (<see cref="ServiceOrder"/>): Physics 100, Net 200, Audio 300, Controls 400, UI 500, Ads 600,
    /// Navigation 700, Animation 800; the order they were first asked for does not matter.
    /// A service's hooks run only in the stages it takes part in:
    /// 1. Start of every component enabled since the last frame (and new components join the frame lists).
    /// 2. Physics steps of 0.02 s as the accumulated time asks, at most <see cref="Time.MaxFixedStepsPerFrame"/>;
    ///    each step: FixedUpdate of all, then the services' step (Physics: the physics step, trigger events), then
    ///    coroutines waiting for the physics step.
    /// 3. Update of all, then the services' after-update (UI: pointer events are routed; Ads: the video
    ///    provider is polled; Navigation: agents move).
    /// 4. Delayed calls that are due, then coroutines whose wait (next frame, seconds, condition) is over.
    /// 5. The services' animator stage (Animation: animators advance, their key events and state notifications fire).
    /// 6. LateUpdate of all.
    /// 7. Drawing: the services' pre-draw (Net: downloads are polled; Audio: sound voices follow their
    ///    sources; Controls: the kit forgets this frame's presses), then <see cref="Drawing"/>.
    /// 8. Coroutines waiting for the end of the frame.
    /// 9. Destructions asked for in this frame (and delayed ones that are due).
    /// 10. A scene load asked for in this frame (the services' scene-unloading hook runs first, in the same order).
    /// </summary>
    public void Step()
    {
        current = this;
        var t = Time;
        var nowClock = clock.Seconds;
        var real = Math.Max(0.0, nowClock - lastClock);
        lastClock = nowClock;
        var dt = Math.Min(real * t.TimeScale, t.MaximumDeltaTime);
        t.unscaledDeltaTime = (float)real;
        t.realNow += real;
        t.now += dt;
        t.deltaTime = (float)dt;
        t.FrameCount++;
        inFrame = true;
        try
        {
            MergePending();
            RunStarts();

            accumulator += dt;
            var fixedDt = (double)t.FixedDeltaTime;
            var steps = 0;
            while (accumulator >= fixedDt - 1e-9 && steps < t.MaxFixedStepsPerFrame)
            {
                accumulator -= fixedDt;
                steps++;
                t.fixedNow += fixedDt;
                t.inFixedStep = true;
                RunList(fixedList, CallbackKind.FixedUpdate);
                for (var i = 0; i < systems.Count; i++) systems[i].FixedStep(t.FixedDeltaTime);
                Scheduler.RunCoroutines(WaitKind.FixedUpdate);
                t.inFixedStep = false;
            }
            if (steps == t.MaxFixedStepsPerFrame && accumulator > fixedDt) accumulator = 0;

            RunList(updateList, CallbackKind.Update);
            for (var i = 0; i < systems.Count; i++) systems[i].AfterUpdate(t.deltaTime);
            Scheduler.RunDueInvokes();
            Scheduler.RunCoroutines(WaitKind.NextFrame);
            for (var i = 0; i < systems.Count; i++) systems[i].AnimatorStage(t.deltaTime);
            RunList(lateList, CallbackKind.LateUpdate);
            for (var i = 0; i < systems.Count; i++) systems[i].PreDraw(t.deltaTime);
            Drawing?.Invoke(this);
            Scheduler.RunCoroutines(WaitKind.EndOfFrame);
            ProcessDestroys();
            if (pendingScene != null)
            {
                var name = pendingScene;
                pendingScene = null;
                DoLoadScene(name);
            }
        }
        finally
        {
            t.inFixedStep = false;
            inFrame = false;
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each on a manual clock.</summary>
    public void Run(int frames, double dt = 1.0 / 60.0)
    {
        for (var i = 0; i < frames; i++) Tick(dt);
    }

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="seconds"/> of game time have passed.</summary>
    public void RunFor(double seconds, double dt = 1.0 / 60.0)
    {
        var end = Time.now + seconds - 1e-9;
        while (Time.now < end) Tick(dt);
    }

    private void MergePending()
    {
        if (pendingFixed.Count > 0) { fixedList.AddRange(pendingFixed); pendingFixed.Clear(); }
        if (pendingUpdate.Count > 0) { updateList.AddRange(pendingUpdate); pendingUpdate.Clear(); }
        if (pendingLate.Count > 0) { lateList.AddRange(pendingLate); pendingLate.Clear(); }
    }

    private void RunStarts()
    {
        if (startQueue.Count == 0) return;
        (startQueue, startRunning) = (startRunning, startQueue);
        for (var i = 0; i < startRunning.Count; i++)
        {
            var c = startRunning[i];
            c.startQueued = false;
            if (c.started || !c.liveEnabled || c.destroyed) continue;
            c.started = true;
            SafeCall(c, CallbackKind.Start);
        }
        startRunning.Clear();
    }

    private void RunList(List<Component> list, CallbackKind kind)
    {
        var n = list.Count;
        var write = 0;
        for (var i = 0; i < n; i++)
        {
            var c = list[i];
            if (!c.liveEnabled || c.destroyed)
            {
                switch (kind)
                {
                    case CallbackKind.FixedUpdate: c.inFixedList = false; break;
                    case CallbackKind.Update: c.inUpdateList = false; break;
                    default: c.inLateList = false; break;
                }
                continue;
            }
            list[write++] = c;
            if (c.started) SafeCall(c, kind);
        }
        // Entries appended while running (none expected: new ones go to the pending lists).
        for (var i = n; i < list.Count; i++) list[write++] = list[i];
        list.RemoveRange(write, list.Count - write);
    }

    internal enum CallbackKind { Awake, OnEnable, Start, FixedUpdate, Update, LateUpdate, OnDisable, OnDestroy }

    private void SafeCall(Component c, CallbackKind kind)
    {
        try
        {
            switch (kind)
            {
                case CallbackKind.Awake: c.Awake(); break;
                case CallbackKind.OnEnable: c.OnEnable(); break;
                case CallbackKind.Start: c.Start(); break;
                case CallbackKind.FixedUpdate: c.FixedUpdate(); break;
                case CallbackKind.Update: c.Update(); break;
                case CallbackKind.LateUpdate: c.LateUpdate(); break;
                case CallbackKind.OnDisable: c.OnDisable(); break;
                case CallbackKind.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception ex)
        {
            Log.Write(LogLevel.Error, $"{c}.{kind}: {ex}");
        }
    }

    /// <summary>Delivers a trigger event to a component, catching what it throws.</summary>
    public void SendTrigger(Component c, Collider other, bool enter)
    {
        if (c.destroyed || !c.liveEnabled) return;
        try
        {
            if (enter) c.OnTriggerEnter(other);
            else c.OnTriggerExit(other);
        }
        catch (Exception ex)
        {
            Log.Write(LogLevel.Error, $"{c}.{(enter ? "OnTriggerEnter" : "OnTriggerExit")}: {ex}");
        }
    }

    // ---- Lifecycle ----

    private static readonly Dictionary<Type, (bool f, bool u, bool l)> OverrideCache = new();

    private static (bool f, bool u, bool l) Overrides(Type type)
    {
        lock (OverrideCache)
        {
            if (OverrideCache.TryGetValue(type, out var r)) return r;
            static bool Has(Type t, string name) =>
                t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)!
                    .DeclaringType != typeof(Component);
            r = (Has(type, nameof(Component.FixedUpdate)), Has(type, nameof(Component.Update)), Has(type, nameof(Component.LateUpdate)));
            OverrideCache[type] = r;
            return r;
        }
    }

    internal void AwakeAndEnable(Component c)
    {
        if (!c.awoken)
        {
            c.awoken = true;
            SafeCall(c, CallbackKind.Awake);
        }
        if (c.Enabled && !c.liveEnabled && !c.destroyed && c.Object.ActiveInHierarchy) EnableComponent(c);
    }

    internal void EnableComponent(Component c)
    {
        if (c.liveEnabled) return;
        c.liveEnabled = true;
        var (f, u, l) = Overrides(c.GetType());
        if (f && !c.inFixedList) { c.inFixedList = true; pendingFixed.Add(c); }
        if (u && !c.inUpdateList) { c.inUpdateList = true; pendingUpdate.Add(c); }
        if (l && !c.inLateList) { c.inLateList = true; pendingLate.Add(c); }
        if (!c.started && !c.startQueued)
        {
            c.startQueued = true;
            startQueue.Add(c);
        }
        SafeCall(c, CallbackKind.OnEnable);
    }

    internal void DisableComponent(Component c)
    {
        if (!c.liveEnabled) return;
        c.liveEnabled = false;
        SafeCall(c, CallbackKind.OnDisable);
    }

    internal void ActivateTree(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            AwakeAndEnable(c);
            if (!o.ActiveInHierarchy) return;
        }
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].Object.ActiveSelf) ActivateTree(children[i].Object);
    }

    internal void DeactivateTree(SceneObject o)
    {
        var comps = o.ComponentList;
        for (var i = 0; i < comps.Count; i++) DisableComponent(comps[i]);
        Scheduler.StopAllCoroutines(o);
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].Object.ActiveSelf) DeactivateTree(children[i].Object);
    }

    // ---- Copies and destruction ----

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
        var copy = CopyMap.CopyHierarchy(srcObj, this, parent, out var map);
        if (pose.HasValue) copy.Transform.SetPositionAndRotation(pose.Value.p, pose.Value.r);
        if (srcObj.ActiveSelf) copy.SetActive(true);
        return template switch
        {
            SceneObject => (T)(EngineObject)copy,
            Transform => (T)(EngineObject)copy.Transform,
            _ => map.Remap(template),
        };
    }

    public void Destroy(EngineObject obj, float delaySeconds = 0f)
    {
        if (obj.destroyed || obj.destroyRequested) return;
        if (delaySeconds > 0f)
        {
            delayedDestroys.Add((obj, Time.now + delaySeconds));
            return;
        }
        obj.destroyRequested = true;
        destroyQueue.Add(obj);
        if (!inFrame && !destroying) ProcessDestroys();
    }

    /// <summary>Carries out the destructions asked for so far.</summary>
    internal void ProcessDestroys()
    {
        // An OnDestroy that destroys more (outside a frame) must not restart the queue from the
        // top while an object is half destroyed: the running loop picks the new entries up.
        if (destroying) return;
        destroying = true;
        try
        {
            ProcessDestroysCore();
        }
        finally
        {
            destroying = false;
        }
    }

    private void ProcessDestroysCore()
    {
        if (delayedDestroys.Count > 0)
        {
            var now = Time.now;
            for (var i = 0; i < delayedDestroys.Count; i++)
            {
                var (obj, due) = delayedDestroys[i];
                if (due <= now && !obj.destroyRequested && !obj.destroyed)
                {
                    obj.destroyRequested = true;
                    destroyQueue.Add(obj);
                }
            }
            delayedDestroys.RemoveAll(d => d.obj.destroyRequested || d.obj.destroyed);
        }
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case SceneObject so: DestroyObjectNow(so); break;
                case Transform tr: DestroyObjectNow(tr.Object); break;
                case Component c: DestroyComponentNow(c); break;
            }
        }
        destroyQueue.Clear();
    }

    private void DestroyObjectNow(SceneObject o)
    {
        if (o.destroyed) return;
        if (o.ActiveInHierarchy) DeactivateTree(o);
        DestroyTree(o);
        o.Transform.DetachForDestroy();
    }

    private void DestroyTree(SceneObject o)
    {
        o.destroyRequested = true;
        foreach (var c in o.ComponentList.ToArray())
        {
            if (c.destroyed) continue;
            if (c.awoken) SafeCall(c, CallbackKind.OnDestroy);
            c.destroyed = true;
            Scheduler.CancelInvokes(c, null);
            Scheduler.StopAllCoroutines(c);
        }
        foreach (var child in o.Transform.Children.ToArray()) DestroyTree(child.Object);
        o.MarkDestroyed();
        o.Transform.destroyed = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        DisableComponent(c);
        if (c.awoken) SafeCall(c, CallbackKind.OnDestroy);
        c.destroyed = true;
        Scheduler.CancelInvokes(c, null);
        Scheduler.StopAllCoroutines(c);
        c.Object.RemoveComponentInternal(c);
    }

    // ---- Scenes ----

    public void RegisterScene(string name, Action<Scene> builder) => sceneBuilders[name] = builder;

    public bool HasScene(string name) => sceneBuilders.ContainsKey(name);

    public IEnumerable<string> SceneNames => sceneBuilders.Keys;

    /// <summary>Replaces the loaded scene at the end of this frame (at once outside a frame).</summary>
    public void LoadScene(string name)
    {
        if (!sceneBuilders.ContainsKey(name))
        {
            Log.Write(LogLevel.Error, $"Scene '{name}' couldn't be loaded because it is not registered.");
            return;
        }
        if (inFrame) pendingScene = name;
        else DoLoadScene(name);
    }

    public string? PendingSceneLoad => pendingScene;

    private void DoLoadScene(string name)
    {
        current = this;
        var old = ActiveScene;
        for (var i = 0; i < systems.Count; i++) systems[i].SceneUnloading(old);
        destroying = true;
        try
        {
            foreach (var root in old.RootObjects.ToArray()) DestroyObjectNow(root);
        }
        finally
        {
            destroying = false;
        }
        ProcessDestroys();
        RenderSettings.Reset();
        var scene = new Scene(name);
        ActiveScene = scene;
        inFrame = true;
        try
        {
            sceneBuilders[name](scene);
        }
        catch (Exception ex)
        {
            Log.Write(LogLevel.Error, $"Scene '{name}' failed to build: {ex}");
        }
        finally
        {
            inFrame = false;
        }
        ProcessDestroys();
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>Keeps the object's root across scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject o)
    {
        var root = o.Transform.Root.Object;
        if (root.Scene.IsPersistent) return;
        root.Scene.RemoveRoot(root);
        PersistentScene.AddRoot(root);
    }

    // ---- Finding ----

    private IEnumerable<Scene> Scenes
    {
        get
        {
            yield return ActiveScene;
            yield return PersistentScene;
        }
    }

    // The finds below walk by index, so calling them allocates nothing.

    /// <summary>An active object by name, or by a path "Root/Child/Grandchild".</summary>
    public SceneObject? Find(string nameOrPath)
    {
        var path = nameOrPath.Trim('/');
        var slash = path.IndexOf('/');
        if (slash > 0)
        {
            var rootName = path[..slash];
            var rest = path[(slash + 1)..];
            return FindPath(ActiveScene, rootName, rest) ?? FindPath(PersistentScene, rootName, rest);
        }
        return FindNamed(ActiveScene, path) ?? FindNamed(PersistentScene, path);

        static SceneObject? FindPath(Scene s, string rootName, string rest)
        {
            var roots = s.RootObjects;
            for (var i = 0; i < roots.Count; i++)
            {
                var r = roots[i];
                if (r.Name != rootName || r.destroyed) continue;
                var t = r.Transform.Find(rest);
                if (t != null && t.Object.ActiveInHierarchy) return t.Object;
            }
            return null;
        }

        static SceneObject? FindNamed(Scene s, string name)
        {
            var roots = s.RootObjects;
            for (var i = 0; i < roots.Count; i++)
            {
                var f = FindIn(roots[i], name);
                if (f != null) return f;
            }
            return null;
        }

        static SceneObject? FindIn(SceneObject o, string name)
        {
            if (!o.ActiveSelf || o.destroyed) return null;
            if (o.Name == name) return o;
            var children = o.Transform.Children;
            for (var i = 0; i < children.Count; i++)
            {
                var f = FindIn(children[i].Object, name);
                if (f != null) return f;
            }
            return null;
        }
    }

    /// <summary>Every object in the loaded scenes, depth first.</summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive = false)
    {
        foreach (var s in Scenes)
            foreach (var r in s.RootObjects.ToArray())
                foreach (var o in Walk(r, includeInactive))
                    yield return o;

        static IEnumerable<SceneObject> Walk(SceneObject o, bool includeInactive)
        {
            if (o.destroyed || (!includeInactive && !o.ActiveSelf)) yield break;
            yield return o;
            foreach (var c in o.Transform.Children.ToArray())
                foreach (var d in Walk(c.Object, includeInactive))
                    yield return d;
        }
    }

    /// <summary>The first component of type T, on active objects and enabled unless <paramref name="includeInactive"/>.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        FirstIn<T>(ActiveScene, includeInactive) ?? FirstIn<T>(PersistentScene, includeInactive);

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the components of type T.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectIn(ActiveScene, results, includeInactive);
        CollectIn(PersistentScene, results, includeInactive);
    }

    private static T? FirstIn<T>(Scene s, bool includeInactive) where T : class
    {
        var roots = s.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            var f = First(roots[i], includeInactive);
            if (f != null) return f;
        }
        return null;

        static T? First(SceneObject o, bool includeInactive)
        {
            if (o.destroyed || (!includeInactive && !o.ActiveSelf)) return null;
            var comps = o.ComponentList;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is T t && !comps[i].destroyed && (includeInactive || comps[i].Enabled)) return t;
            var children = o.Transform.Children;
            for (var i = 0; i < children.Count; i++)
            {
                var f = First(children[i].Object, includeInactive);
                if (f != null) return f;
            }
            return null;
        }
    }

    private static void CollectIn<T>(Scene s, List<T> results, bool includeInactive) where T : class
    {
        var roots = s.RootObjects;
        for (var i = 0; i < roots.Count; i++) Collect(roots[i], results, includeInactive);

        static void Collect(SceneObject o, List<T> results, bool includeInactive)
        {
            if (o.destroyed || (!includeInactive && !o.ActiveSelf)) return;
            var comps = o.ComponentList;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is T t && !comps[i].destroyed && (includeInactive || comps[i].Enabled)) results.Add(t);
            var children = o.Transform.Children;
            for (var i = 0; i < children.Count; i++) Collect(children[i].Object, results, includeInactive);
        }
    }

    public SceneObject? FindWithTag(string tag) => TaggedIn(ActiveScene, tag) ?? TaggedIn(PersistentScene, tag);

    private static SceneObject? TaggedIn(Scene s, string tag)
    {
        var roots = s.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            var f = Tagged(roots[i], tag);
            if (f != null) return f;
        }
        return null;

        static SceneObject? Tagged(SceneObject o, string tag)
        {
            if (o.destroyed || !o.ActiveSelf) return null;
            if (o.Tag == tag) return o;
            var children = o.Transform.Children;
            for (var i = 0; i < children.Count; i++)
            {
                var f = Tagged(children[i].Object, tag);
                if (f != null) return f;
            }
            return null;
        }
    }

    public List<SceneObject> FindObjectsWithTag(string tag) => AllObjects().Where(o => o.Tag == tag).ToList();

    public void Dispose()
    {
        foreach (var s in systems) s.Dispose();
        Preferences.Flush();
        Scheduler.Clear();
        if (current == this) current = null;
    }
}
