namespace Tarnwick.Engine;

public sealed partial class Runtime
{
    // ---- The game's registries, one set per runtime ----

    private readonly Dictionary<Type, object> registries = new();
    private static readonly List<Action> ResetHooks = new();

    /// <summary>
    /// This runtime's own instance of <typeparamref name="T"/>, made on first use. Game classes keep
    /// their lists of live objects here, so two runtimes never see each other's.
    /// </summary>
    public T Registry<T>() where T : class, new()
    {
        if (registries.TryGetValue(typeof(T), out var r)) return (T)r;
        var made = new T();
        registries[typeof(T)] = made;
        return made;
    }

    /// <summary>
    /// The runtime behind the static names (<c>Creature.allCreatures</c>, <see cref="Physics"/>, <see cref="Prefs"/>):
    /// the one last created or stepped on this thread. Components use their own <see cref="Component.Runtime"/>.
    /// </summary>
    /// <exception cref="InvalidOperationException">No runtime is alive on this thread.</exception>
    public static Runtime Ambient =>
        current ?? throw new InvalidOperationException("No runtime on this thread: create one (or step it) before using the game's static names.");

    /// <summary>Registers a hook that clears a static left outside the runtime; every new runtime runs them all.</summary>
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
}
