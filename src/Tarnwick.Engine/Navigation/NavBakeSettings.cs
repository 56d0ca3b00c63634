namespace Tarnwick.Engine;

/// <summary>What a navigation mesh is baked for: one agent size, one slope limit, one resolution.</summary>
public sealed class NavBakeSettings
{
    /// <summary>Obstacles and unwalkable ground are kept this far (m) from the agents' centres.</summary>
    public float agentRadius = 0.5f;

    /// <summary>Colliders whose bottom is this far (m) or more above the ground do not block.</summary>
    public float agentHeight = 2f;

    /// <summary>Steepest walkable ground, in degrees.</summary>
    public float maxSlope = 40f;

    /// <summary>Side of one grid cell (m). Smaller cells pass narrower gaps and cost more memory.</summary>
    public float cellSize = 0.5f;

    /// <summary>
    /// Layers whose static, non-trigger colliders a scene bake takes as obstacles. All but
    /// "Ignore Raycast" (volumes), "UI", "Creature" and "Player" unless set.
    /// </summary>
    public int obstacleLayers = ~((1 << LayerMask.IgnoreRaycast) | (1 << LayerMask.UI) | (1 << LayerMask.Creature) | (1 << LayerMask.Player));

    public NavBakeSettings Clone() => (NavBakeSettings)MemberwiseClone();

    internal void Validate()
    {
        if (!(agentRadius >= 0) || float.IsInfinity(agentRadius)) throw new ArgumentOutOfRangeException(nameof(agentRadius), $"The agent radius must be a finite number of at least 0, not {agentRadius}.");
        if (!(cellSize >= 0.05f) || cellSize > 10f) throw new ArgumentOutOfRangeException(nameof(cellSize), $"The cell size must be between 0.05 m and 10 m, not {cellSize}.");
        if (!(maxSlope >= 0) || maxSlope > 90f) throw new ArgumentOutOfRangeException(nameof(maxSlope), $"The slope limit must be between 0 and 90 degrees, not {maxSlope}.");
        if (!(agentHeight > 0)) throw new ArgumentOutOfRangeException(nameof(agentHeight), $"The agent height must be positive, not {agentHeight}.");
    }
}
