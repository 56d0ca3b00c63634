namespace Tarnwick.Content;

/// <summary>The knobs of the map generator; the defaults make the game's forest.</summary>
public sealed class ForestMapSettings
{
    /// <summary>Side of the square map in metres, centred on the world origin.</summary>
    public float size = 640f;
    public float cellSize = 2f;
    public int treeCount = 3000;
    public int rockCount = 260;
    public int logCount = 120;
    public int bushCount = 900;
    public float clearingRadius = 28f;
    public float pathWidth = 4f;
    public int pathCount = 4;
    /// <summary>Steepest ground (degrees) where travel points, spawn points, the clearing and the paths may lie.</summary>
    public float walkableSlope = 30f;
    /// <summary>Travel points on a grid of this many cells per side (one per cell where the ground allows).</summary>
    public int travelGrid = 9;
    public int spawnPointCount = 12;
    /// <summary>Spawn points lie at least this far from the camp.</summary>
    public float spawnMinDistance = 180f;

    public ForestMapSettings Validate()
    {
        if (!(size >= 100f && size <= 4000f)) throw new ArgumentOutOfRangeException(nameof(size), "The map side must be 100..4000 m.");
        if (!(cellSize >= 0.5f && cellSize <= 10f)) throw new ArgumentOutOfRangeException(nameof(cellSize), "The cell size must be 0.5..10 m.");
        if (treeCount < 0 || rockCount < 0 || logCount < 0 || bushCount < 0) throw new ArgumentOutOfRangeException(nameof(treeCount), "Counts cannot be negative.");
        if (!(clearingRadius > 5f && clearingRadius < size / 4)) throw new ArgumentOutOfRangeException(nameof(clearingRadius), "The clearing must be wider than 5 m and fit the map.");
        if (travelGrid < 2) throw new ArgumentOutOfRangeException(nameof(travelGrid), "At least a 2×2 travel grid.");
        return this;
    }
}
