namespace Tarnwick.Engine;

/// <summary>
/// Owns the clock, the physics accumulator, the scheduler, the services and the loaded
/// scenes. The program and the tests both only call <see cref="Step"/>.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    [ThreadStatic] private static Runtime? current;

    private readonly IClock clock;
    private double lastClock;
    private double accumulator;

    private readonly List<Component> fixedList = new(), updateList = new(), lateList = new();
    private readonly List<Component> pendingFixed = new(), pendingUpdate = new(), pendingLate = new();
    private List<Component> startQueue = new(), startRunning = new();
    private bool inFrame;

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

    /// <summary>Set by <see cref="Quit"/>: the program ends after the frame; a headless host just reads it.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the program to end (the main menu's Quit button).</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Objects kept across scene loads.</summary>
    public Scene PersistentScene { get; }

    public IClock Clock => clock;

    /// <summary>Called at the drawing stage of each frame (the program renders here).</summary>
    public event Action<Runtime>? Drawing;

    /// <summary>Called after a scene was built by a load.</summary>
    public event Action<Scene>? SceneLoaded;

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

    public void Dispose()
    {
        foreach (var s in systems) s.Dispose();
        Preferences.Flush();
        Scheduler.Clear();
        if (current == this) current = null;
    }
}
