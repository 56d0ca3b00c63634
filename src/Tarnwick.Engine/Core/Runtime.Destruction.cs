namespace Tarnwick.Engine;

public sealed partial class Runtime
{
    // ---- Destruction ----

    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<(EngineObject obj, double due)> delayedDestroys = new();
    private bool destroying;   // a destruction is being carried out: further ones join its queue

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
        if (o.pooled != null && TryRetire(o)) return;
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
        // A copy without one of its parts cannot come back as a fresh one.
        if (c.Object.pooled != null) c.Object.pooled.broken = true;
        DisableComponent(c);
        if (c.awoken) SafeCall(c, CallbackKind.OnDestroy);
        c.destroyed = true;
        Scheduler.CancelInvokes(c, null);
        Scheduler.StopAllCoroutines(c);
        c.Object.RemoveComponentInternal(c);
    }
}
