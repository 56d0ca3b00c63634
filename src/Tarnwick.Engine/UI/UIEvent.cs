namespace Tarnwick.Engine;

/// <summary>
/// A list of actions run in the order they were added. A listener that throws is logged and
/// the others still run. Copying a widget from a template points listeners that are methods of
/// components inside the copied hierarchy at the copies.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        listeners.Add(action);
    }

    /// <summary>Removes the last registration of the action.</summary>
    public void RemoveListener(Action action)
    {
        var i = listeners.LastIndexOf(action);
        if (i >= 0) listeners.RemoveAt(i);
    }

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        // A listener may add or remove listeners; this click runs the ones present when it began
        // (copied into a rented array, as a click may come from inside another click).
        var count = listeners.Count;
        if (count == 0) return;
        var present = System.Buffers.ArrayPool<Action>.Shared.Rent(count);
        listeners.CopyTo(present);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var a = present[i];
                try
                {
                    a();
                }
                catch (Exception ex)
                {
                    Log.Error($"Click action {a.Method.DeclaringType?.Name}.{a.Method.Name} failed: {ex}");
                }
            }
        }
        finally
        {
            System.Buffers.ArrayPool<Action>.Shared.Return(present, clearArray: true);
        }
    }

    /// <summary>A copy for a copied widget.</summary>
    public UIEvent CloneFor(CopyMap map)
    {
        var e = new UIEvent();
        foreach (var a in listeners)
        {
            if (a.Target is EngineObject eo && map.Contains(eo) && !a.Method.IsStatic)
            {
                var target = map.Remap(eo);
                e.listeners.Add((Action)Delegate.CreateDelegate(typeof(Action), target, a.Method));
            }
            else e.listeners.Add(a);
        }
        return e;
    }
}
