using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// Viewers besides the main one that look at the world through rules (a trail camera's sight
/// checks): within each one's range the systems with a lower rate far away (animation, collider
/// sync) run at the full rate, so what such a viewer checks is what it would be without them.
/// </summary>
public sealed class LodViewers
{
    private readonly List<(Transform at, float range)> viewers = new();
    private Vector3[] centres = [];
    private float[] ranges2 = [];
    private int count;

    public int Count => viewers.Count;

    /// <summary>Keeps everything within <paramref name="range"/> metres of <paramref name="at"/> at the full rate (again: a new range).</summary>
    public void Add(Transform at, float range)
    {
        ArgumentNullException.ThrowIfNull(at);
        Remove(at);
        viewers.Add((at, MathF.Max(0f, range)));
    }

    /// <summary>The range kept for <paramref name="at"/>; null when it is no viewer.</summary>
    public float? RangeOf(Transform at)
    {
        foreach (var (t, range) in viewers)
            if (t == at) return range;
        return null;
    }

    public void Remove(Transform at)
    {
        for (var i = viewers.Count - 1; i >= 0; i--)
            if (viewers[i].at == at) viewers.RemoveAt(i);
    }

    /// <summary>Takes the viewers' positions now; <see cref="Near"/> answers from them until the next call.</summary>
    internal void Capture()
    {
        if (centres.Length < viewers.Count)
        {
            centres = new Vector3[viewers.Count * 2];
            ranges2 = new float[viewers.Count * 2];
        }
        count = 0;
        foreach (var (at, range) in viewers)
        {
            if (at.IsDestroyed) continue;
            centres[count] = at.Position;
            ranges2[count] = range * range;
            count++;
        }
    }

    /// <summary>Whether <paramref name="p"/> lies within the range of a viewer (as captured last).</summary>
    internal bool Near(Vector3 p)
    {
        for (var i = 0; i < count; i++)
            if (Vector3.DistanceSquared(p, centres[i]) < ranges2[i]) return true;
        return false;
    }
}
