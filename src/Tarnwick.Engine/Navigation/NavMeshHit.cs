using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>The result of a mesh query: a point on (or at the edge of) the walkable area.</summary>
public struct NavMeshHit
{
    /// <summary>The point found, on the ground.</summary>
    public Vector3 Position { get; internal set; }

    /// <summary>For ray casts and edges: the horizontal direction out of the blocked area; else the ground normal.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>Horizontal distance from the query point to <see cref="Position"/>.</summary>
    public float Distance { get; internal set; }

    /// <summary>True when something was found (a sample, a blocking edge, an edge).</summary>
    public bool Hit { get; internal set; }
}
