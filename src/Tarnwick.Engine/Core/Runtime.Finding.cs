/*
 * Searches the active and the persistent scene for objects by name, path or tag and for components
 * by type. The active scene goes first in each search, so its match wins over one in the
 * persistent scene. Apart from the path lookup, the searches recurse depth first, testing a parent
 * before its children, and an inactive object hides its whole subtree unless includeInactive is
 * set. Most recurse by index over the live lists; AllObjects, and FindObjectsWithTag on top of it,
 * step lazily through array snapshots instead.
 */
namespace Tarnwick.Engine;

public sealed partial class Runtime
{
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
        // Outer slashes are dropped first: "/Root/Child/Leaf/" becomes "Root/Child/Leaf", the
        // first slash is at 4, and the search looks for "Child/Leaf" below roots named "Root".
        // Without an inner slash IndexOf gives -1, and the text is taken as a plain name that may
        // sit at any depth.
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
                // Several roots may share a name, so one that lacks the path, or whose target is
                // inactive, does not end the search. Only the target's ActiveInHierarchy is
                // tested, which also covers the objects above it.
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
            // The descent starts at a root and stops at the first inactive object, so testing
            // ActiveSelf at each level amounts to ActiveInHierarchy for whatever is returned.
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
        // The caller's code runs between two yields and may add, move or destroy objects, hence
        // the array snapshots. Walk takes an object's children only after yielding that object, so
        // changes made to them at that moment are still seen, and an object destroyed before its
        // turn is skipped together with its subtree.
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
        // Clear keeps the list's capacity, so a caller that passes the same list again stops
        // allocating once it has grown large enough.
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
            // T is only constrained to be a class type, so an interface works as well as a
            // component type. A disabled component is passed over by itself: the object's other
            // components and its children are still searched.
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
            // Same filter and order as in FirstIn, but without stopping at a match: an object with
            // two fitting components adds both, in component order, before its children add
            // theirs.
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is T t && !comps[i].destroyed && (includeInactive || comps[i].Enabled)) results.Add(t);
            var children = o.Transform.Children;
            for (var i = 0; i < children.Count; i++) Collect(children[i].Object, results, includeInactive);
        }
    }

    /// <summary>
    /// Null when no active object carries the tag.
    /// </summary>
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
            // An inactive parent ends the branch here, even if a child below it has the tag and is
            // itself switched on.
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

    /// <summary>
    /// AllObjects runs with its default, so inactive objects are left out; each call builds a new
    /// list, empty when nothing matches.
    /// </summary>
    public List<SceneObject> FindObjectsWithTag(string tag) => AllObjects().Where(o => o.Tag == tag).ToList();
}
