namespace Tarnwick.Engine;

/// <summary>The footprint of a static obstacle on the ground plane.</summary>
public enum NavObstacleShape
{
    /// <summary>A disc: tree trunks, round rocks.</summary>
    Circle,

    /// <summary>A rectangle turned about y: buildings, crates, flat rocks.</summary>
    Box,
}
