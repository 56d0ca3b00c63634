namespace Tarnwick.Engine;

public sealed partial class Runtime
{
    // ---- Reset hook for the game's static registries ----

    private static readonly List<Action> ResetHooks = new();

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
}
