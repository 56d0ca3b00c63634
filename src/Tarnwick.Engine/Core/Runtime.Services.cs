namespace Tarnwick.Engine;

public sealed partial class Runtime
{
    // ---- Services ----

    private readonly List<RuntimeSystem> systems = new();
    private readonly Dictionary<Type, RuntimeSystem> systemsByType = new();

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

    /// <summary>The physics world of this runtime: its ray casts, sweeps and overlaps.</summary>
    public PhysicsWorld Physics => GetSystem<PhysicsWorld>();

    /// <summary>This runtime's downloads and links.</summary>
    public NetSystem Net => GetSystem<NetSystem>();

    /// <summary>This runtime's rewarded-video provider.</summary>
    public AdsSystem Ads => GetSystem<AdsSystem>();

    /// <summary>The services in the order they run within each stage (<see cref="RuntimeSystem.Order"/>).</summary>
    public IReadOnlyList<RuntimeSystem> Systems => systems;
}
