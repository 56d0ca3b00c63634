using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>
/// A generated forest: the ground, what stands on it, where the camp and the paths are, and the
/// points the creatures travel between. Plain data; <see cref="ForestMapBuilder"/> turns it into objects.
/// </summary>
public sealed class ForestMap
{
    internal ForestMap(int seed, ForestMapSettings settings, HeightField terrain, float[] pathDistance, float[] streamDistance)
    {
        Seed = seed;
        Settings = settings;
        Terrain = terrain;
        this.pathDistance = pathDistance;
        this.streamDistance = streamDistance;
    }

    private readonly float[] pathDistance;
    private readonly float[] streamDistance;

    public int Seed { get; }
    public ForestMapSettings Settings { get; }
    public HeightField Terrain { get; }

    /// <summary>Centre of the clearing, on the ground.</summary>
    public Vector3 CampCenter { get; internal set; }
    public float ClearingRadius => Settings.clearingRadius;
    /// <summary>Where the player starts, and which way (degrees about y) it looks.</summary>
    public Vector3 PlayerStart { get; internal set; }
    public float PlayerStartYaw { get; internal set; }

    /// <summary>Centre lines of the paths (x, z), each starting in the clearing.</summary>
    public List<Vector2[]> Paths { get; } = new();
    /// <summary>Centre line of the stream bed (x, z).</summary>
    public Vector2[] Stream { get; internal set; } = [];
    public float StreamWidth { get; internal set; }

    public List<PropPlacement> Trees { get; } = new();
    public List<PropPlacement> Rocks { get; } = new();
    public List<PropPlacement> Logs { get; } = new();
    public List<PropPlacement> Bushes { get; } = new();
    /// <summary>The cabin, the fire, crates and stumps of the camp.</summary>
    public List<PropPlacement> CampProps { get; } = new();

    /// <summary>Points on walkable ground spread over the map, in a fixed order.</summary>
    public List<Vector3> TravelPoints { get; } = new();
    /// <summary>Where a monster may appear: walkable and far from the camp.</summary>
    public List<Vector3> SpawnPoints { get; } = new();
    /// <summary>Volumes where a fleeing creature may run to (the open forest, not the camp).</summary>
    public List<Bounds> RunAwayBoxes { get; } = new();

    /// <summary>Distance (m) from (x, z) to the nearest path centre line, capped at 50.</summary>
    public float DistanceToPath(float x, float z) => Sample(pathDistance, x, z);

    /// <summary>Distance (m) from (x, z) to the stream's centre line, capped at 50.</summary>
    public float DistanceToStream(float x, float z) => Sample(streamDistance, x, z);

    public float DistanceToCamp(float x, float z) => Vector2.Distance(new Vector2(x, z), new Vector2(CampCenter.X, CampCenter.Z));

    public Vector3 Ground(float x, float z) => new(x, Terrain.HeightAt(x, z), z);

    private float Sample(float[] grid, float x, float z)
    {
        var t = Terrain;
        var gx = Math.Clamp((x - t.Origin.X) / t.CellSize, 0f, t.Columns - 1.001f);
        var gz = Math.Clamp((z - t.Origin.Z) / t.CellSize, 0f, t.Rows - 1.001f);
        int i = (int)gx, j = (int)gz;
        float fx = gx - i, fz = gz - j;
        var c = t.Columns;
        var a = grid[j * c + i] + (grid[j * c + i + 1] - grid[j * c + i]) * fx;
        var b = grid[(j + 1) * c + i] + (grid[(j + 1) * c + i + 1] - grid[(j + 1) * c + i]) * fx;
        return a + (b - a) * fz;
    }
}
