namespace Tarnwick.Engine;

public enum NavMeshPathStatus
{
    /// <summary>The path ends at the destination.</summary>
    PathComplete,

    /// <summary>The destination is off the mesh or unreachable: the path ends at the closest reachable point.</summary>
    PathPartial,

    /// <summary>No path: the start is not on the mesh, or there is no mesh.</summary>
    PathInvalid,
}
