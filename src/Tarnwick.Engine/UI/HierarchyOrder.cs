namespace Tarnwick.Engine;

/// <summary>Orders transforms as a depth-first walk of the scenes meets them (the loaded scene before the kept objects).</summary>
public static class HierarchyOrder
{
    public static int Compare(Transform a, Transform b)
    {
        if (a == b) return 0;
        Span<int> pa = stackalloc int[64], pb = stackalloc int[64];
        var na = Path(a, pa);
        var nb = Path(b, pb);
        var sa = a.Root.Object.Scene?.IsPersistent == true ? 1 : 0;
        var sb = b.Root.Object.Scene?.IsPersistent == true ? 1 : 0;
        if (sa != sb) return sa.CompareTo(sb);
        for (var i = 0; i < Math.Min(na, nb); i++)
            if (pa[i] != pb[i]) return pa[i].CompareTo(pb[i]);
        return na.CompareTo(nb);
    }

    /// <summary>Sibling indices from the root down, deepest 64 levels.</summary>
    private static int Path(Transform t, Span<int> buffer)
    {
        var depth = 0;
        for (var x = t; x != null; x = x.Parent) depth++;
        depth = Math.Min(depth, buffer.Length);
        var i = depth - 1;
        for (var x = t; x != null && i >= 0; x = x.Parent) buffer[i--] = x.SiblingIndex;
        return depth;
    }
}
