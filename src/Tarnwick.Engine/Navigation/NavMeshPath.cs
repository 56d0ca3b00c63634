using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// A path filled by <see cref="NavMesh.CalculatePath"/>: its corners on the ground, from the start
/// to the destination (or the closest reachable point), straight between them. Reuse one
/// instance per caller: refilling allocates nothing once its list has grown.
/// </summary>
public sealed class NavMeshPath
{
    private readonly List<Vector3> corners;

    public NavMeshPath() : this(16) { }

    /// <summary>A path with room for <paramref name="capacity"/> corners before its list grows.</summary>
    public NavMeshPath(int capacity) => corners = new List<Vector3>(Math.Max(2, capacity));

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    public IReadOnlyList<Vector3> Corners => corners;

    public int CornerCount => corners.Count;

    /// <summary>Copies the corners into <paramref name="results"/>; returns how many were copied.</summary>
    public int GetCorners(Span<Vector3> results)
    {
        var n = Math.Min(results.Length, corners.Count);
        for (var i = 0; i < n; i++) results[i] = corners[i];
        return n;
    }

    /// <summary>Length of the path along its corners, in metres.</summary>
    public float Length
    {
        get
        {
            var sum = 0f;
            for (var i = 1; i < corners.Count; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
            return sum;
        }
    }

    public void Clear()
    {
        corners.Clear();
        Status = NavMeshPathStatus.PathInvalid;
    }

    internal void Add(Vector3 corner) => corners.Add(corner);

    internal void CopyFrom(NavMeshPath other)
    {
        corners.Clear();
        for (var i = 0; i < other.corners.Count; i++) corners.Add(other.corners[i]);
        Status = other.Status;
    }
}
