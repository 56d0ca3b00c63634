using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// A copy of a template that recycles its copies (<see cref="SceneObject.ReuseCopies"/>): which
/// copy object came from which template object, where each sat, and how each component is put
/// back into a fresh copy's state.
/// </summary>
internal sealed class PooledCopy
{
    public SceneObject template = null!;
    public CopyMap map = null!;
    public SceneObject[] members = [];      // the copy's objects, depth first as in the template
    public SceneObject[] originals = [];    // the template's objects, in the same order
    public int[] parentIndex = [];          // member index of each member's parent (-1 for the root)
    public int[] siblingIndex = [];
    public int[] componentCount = [];
    public Component[] components = [];     // every member's components, member by member
    public Component[] templateComponents = [];
    public ComponentReset.Resetter[] resets = [];
    public Component[] pristines = [];
    public int retired;
    public bool broken;

    public SceneObject Root => members[0];
}

public sealed partial class Runtime
{
    // ---- Recycled copies ----

    private readonly Dictionary<SceneObject, List<PooledCopy>> freeCopies = new(ReferenceEqualityComparer.Instance);
    private bool unloadingScene;

    /// <summary>Copies made and copies recycled so far (for the benchmarks).</summary>
    internal int CopiesMade { get; private set; }

    internal int CopiesReused { get; private set; }

    private bool TryTakeFree(SceneObject template, out PooledCopy pc)
    {
        pc = null!;
        if (!freeCopies.TryGetValue(template, out var list) || list.Count == 0) return false;
        pc = list[^1];
        list.RemoveAt(list.Count - 1);
        return true;
    }

    /// <summary>Files a new copy of a recycling template so that it can come back once destroyed; a copy whose parts cannot be reset stays a plain copy.</summary>
    private void Track(SceneObject template, SceneObject copy, CopyMap map)
    {
        var originals = new List<SceneObject>();
        Collect(template, originals);
        var n = originals.Count;
        var pc = new PooledCopy
        {
            template = template, map = map, originals = originals.ToArray(), members = new SceneObject[n],
            parentIndex = new int[n], siblingIndex = new int[n], componentCount = new int[n],
        };
        var comps = new List<Component>();
        var tcomps = new List<Component>();
        var resets = new List<ComponentReset.Resetter>();
        var pristines = new List<Component>();
        for (var i = 0; i < n; i++)
        {
            var o = pc.originals[i];
            var m = map.Remap(o);
            if (ReferenceEquals(m, o)) return;
            pc.members[i] = m;
            pc.parentIndex[i] = i == 0 ? -1 : Array.IndexOf(pc.originals, o.Transform.Parent!.Object);
            pc.siblingIndex[i] = i == 0 ? 0 : o.Transform.SiblingIndex;
            var count = 0;
            foreach (var c in o.Components)
            {
                if (c.destroyed) continue;
                var r = ComponentReset.For(c.GetType());
                if (r == null) return;
                comps.Add(map.Remap(c));
                tcomps.Add(c);
                resets.Add(r.Value.reset);
                pristines.Add(r.Value.pristine);
                count++;
            }
            pc.componentCount[i] = count;
        }
        pc.components = comps.ToArray();
        pc.templateComponents = tcomps.ToArray();
        pc.resets = resets.ToArray();
        pc.pristines = pristines.ToArray();
        for (var i = 0; i < n; i++) pc.members[i].pooled = pc;
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        if (o.destroyed) return;
        into.Add(o);
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i].Object, into);
    }

    /// <summary>
    /// A destroyed copy (or a part of it that was taken out of it, as a flare lets its smoke go)
    /// goes to its pool instead: it is switched off, told it is destroyed and no longer exists for
    /// anyone, and once all its parts are back it can be handed out as a fresh copy again.
    /// </summary>
    private bool TryRetire(SceneObject o)
    {
        if (o.pooled is not { } pc || pc.broken || unloadingScene) return false;
        var index = Array.IndexOf(pc.members, o);
        var detached = index == 0 || o.Transform.Parent == null || !ReferenceEquals(o.Transform.Parent, pc.members[pc.parentIndex[index]].Transform);
        if (!detached || pc.template.destroyed || !Intact(o, pc))
        {
            pc.broken = true;
            return false;
        }
        if (o.ActiveInHierarchy) DeactivateTree(o);
        pc.retired += RetireTree(o);
        o.Transform.DetachForDestroy();
        DropDelayedDestroys();
        if (pc.retired == pc.members.Length)
        {
            if (!freeCopies.TryGetValue(pc.template, out var list)) freeCopies[pc.template] = list = new List<PooledCopy>();
            list.Add(pc);
        }
        return true;
    }

    /// <summary>The part below <paramref name="o"/> is as the copy made it: its own objects, with their own components.</summary>
    private static bool Intact(SceneObject o, PooledCopy pc)
    {
        if (!ReferenceEquals(o.pooled, pc) || o.destroyed) return false;
        var i = Array.IndexOf(pc.members, o);
        if (o.ComponentList.Count != pc.componentCount[i]) return false;
        var comps = o.ComponentList;
        for (var k = 0; k < comps.Count; k++)
            if (comps[k].destroyed || comps[k].destroyRequested) return false;
        var children = o.Transform.Children;
        for (var k = 0; k < children.Count; k++)
            if (!Intact(children[k].Object, pc)) return false;
        return true;
    }

    private int RetireTree(SceneObject o)
    {
        o.destroyRequested = true;
        var comps = o.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.awoken) SafeCall(c, CallbackKind.OnDestroy);
            c.destroyed = true;
            Scheduler.CancelInvokes(c, null);
            Scheduler.StopAllCoroutines(c);
        }
        var n = 1;
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++) n += RetireTree(children[i].Object);
        o.MarkDestroyed();
        o.Transform.destroyed = true;
        return n;
    }

    /// <summary>A pending delayed destruction of something now in a pool must not strike its next life.</summary>
    private void DropDelayedDestroys()
    {
        var write = 0;
        for (var i = 0; i < delayedDestroys.Count; i++)
        {
            var d = delayedDestroys[i];
            if (d.obj.destroyed) continue;
            delayedDestroys[write++] = d;
        }
        delayedDestroys.RemoveRange(write, delayedDestroys.Count - write);
    }

    /// <summary>Puts every part of a pooled copy back as the template has it, under <paramref name="parent"/>, inactive.</summary>
    private void Revive(PooledCopy pc, Transform? parent)
    {
        var k = 0;
        for (var i = 0; i < pc.members.Length; i++)
        {
            var o = pc.members[i];
            var orig = pc.originals[i];
            o.destroyed = false;
            o.destroyRequested = false;
            o.Transform.destroyed = false;
            o.Transform.destroyRequested = false;
            o.Name = orig.Name;
            o.Tag = orig.Tag;
            o.SetLayerSilently(orig.Layer);
            o.SetActiveSelfInternal(i != 0 && orig.ActiveSelf);
            for (var c = 0; c < pc.componentCount[i]; c++, k++)
            {
                var cc = pc.components[k];
                var tc = pc.templateComponents[k];
                cc.destroyed = false;
                cc.destroyRequested = false;
                cc.awoken = false;
                cc.started = false;
                pc.resets[k](cc, tc, pc.pristines[k], pc.map);
                cc.SetEnabledInternal(tc.Enabled);
            }
            var t = orig.Transform;
            o.Transform.SetLocalPoseInternal(t.LocalPosition, t.LocalRotation, t.LocalScale);
            if (i == 0) continue;
            var want = pc.members[pc.parentIndex[i]].Transform;
            if (ReferenceEquals(o.Transform.Parent, want)) continue;
            o.Transform.Parent?.RemoveChildInternal(o.Transform);
            o.Transform.SetParentInternal(want);
            want.InsertChildInternal(pc.siblingIndex[i], o.Transform);
        }
        var root = pc.Root;
        if (parent != null)
        {
            root.Transform.SetParentInternal(parent);
            parent.AddChildInternal(root.Transform);
            root.SetSceneRecursive(parent.Object.Scene);
        }
        else
        {
            root.Transform.SetParentInternal(null);
            ActiveScene.AddRoot(root);
        }
        k = 0;
        for (var i = 0; i < pc.members.Length; i++)
            for (var c = 0; c < pc.componentCount[i]; c++, k++)
                pc.components[k].OnCopied(pc.templateComponents[k], pc.map);
        pc.retired = 0;
    }

    private SceneObject CopyOrReuse(SceneObject template, Transform? parent, out CopyMap map)
    {
        if (template.ReuseCopies && TryTakeFree(template, out var pc))
        {
            Revive(pc, parent);
            map = pc.map;
            CopiesReused++;
            return pc.Root;
        }
        var copy = CopyMap.CopyHierarchy(template, this, parent, out map);
        CopiesMade++;
        if (template.ReuseCopies) Track(template, copy, map);
        return copy;
    }

    /// <summary>
    /// Makes copies of a recycling template until its pool holds <paramref name="count"/>: each is
    /// copied and retired at once, never woken (no callback runs), and the next copies are handed
    /// out of the pool exactly as recycled ones are.
    /// </summary>
    internal void CopyAhead(SceneObject template, int count)
    {
        if (!template.ReuseCopies || template.destroyed) return;
        current = this;
        for (var have = freeCopies.TryGetValue(template, out var list) ? list.Count : 0; have < count; have++)
        {
            var copy = CopyMap.CopyHierarchy(template, this, null, out var map);
            CopiesMade++;
            Track(template, copy, map);
            if (TryRetire(copy)) continue;
            // Its parts cannot be reset: it goes, and so would every copy of it.
            DestroyObjectNow(copy);
            return;
        }
    }

    private void ForgetPools()
    {
        foreach (var list in freeCopies.Values) list.Clear();
        freeCopies.Clear();
    }
}
