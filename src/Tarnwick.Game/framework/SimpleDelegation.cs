using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// Callbacks by key on an animator's object: animation events and state notifiers fire keys
/// without knowing which component listens.
/// </summary>
public class SimpleDelegation : Component, IAnimationKeyReceiver
{
    public delegate void SimpleFunc();

    private readonly SortedDictionary<string, SimpleFunc> delegates = new(StringComparer.Ordinal);

    /// <summary>Registers a key once; a second registration is refused and the first callback stays.</summary>
    public void Add(string name, SimpleFunc func)
    {
        if (!delegates.TryAdd(name, func))
            Log.Error("Delegate with Key " + name + " is already added");
    }

    public void CallDelegate(string name)
    {
        if (delegates.TryGetValue(name, out var f)) f();
        else Log.Debug("Cant find delegate with Key " + name);
    }

    /// <summary>Clip events of the animator on this object arrive here.</summary>
    public void OnAnimationKey(string key) => CallDelegate(key);
}
