/*
 * Runs the Awake, OnEnable and OnDisable callbacks as objects and components are switched on and
 * off. ActivateTree goes down a hierarchy and passes each component through AwakeAndEnable to
 * EnableComponent, which also queues it for Start and for the frame callbacks its type overrides.
 * DeactivateTree mirrors this through DisableComponent. The awoken and liveEnabled flags keep
 * repeated calls from running a callback twice.
 */
using System.Reflection;

namespace Tarnwick.Engine;

public sealed partial class Runtime
{
    // ---- Lifecycle ----

    private static readonly Dictionary<Type, (bool f, bool u, bool l)> OverrideCache = new();

    private static (bool f, bool u, bool l) Overrides(Type type)
    {
        lock (OverrideCache)
        {
            if (OverrideCache.TryGetValue(type, out var r)) return r;
            // A method still declared by Component is not overridden. A type that overrides just
            // Update gives (false, true, false) and so joins only pendingUpdate.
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
            // Its type's callbacks are looked up now, so a component first enabled mid-hunt makes nothing then.
            Overrides(c.GetType());
            SafeCall(c, CallbackKind.Awake);
        }
        // Tested after Awake, since that callback may have disabled or destroyed the component or
        // switched its object off.
        if (c.Enabled && !c.liveEnabled && !c.destroyed && c.Object.ActiveInHierarchy) EnableComponent(c);
    }

    internal void EnableComponent(Component c)
    {
        if (c.liveEnabled) return;
        // Set before OnEnable runs, so a nested call from that callback returns at once.
        c.liveEnabled = true;
        var (f, u, l) = Overrides(c.GetType());
        // DisableComponent does not touch the lists, so a component enabled again may still be in
        // them; the flags prevent a second entry.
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
            // A callback may have switched the object off; its remaining components and children
            // must then not be woken.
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
        // Comes after the OnDisable calls, so coroutines started in them are stopped too.
        Scheduler.StopAllCoroutines(o);
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].Object.ActiveSelf) DeactivateTree(children[i].Object);
    }
}
