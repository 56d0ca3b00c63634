namespace Tarnwick.Engine;

/// <summary>
/// Draws a height field as terrain. The surface lies where the height field says (its origin is
/// in world space), the same surface the terrain collider and the navigation use; the object's
/// transform is not applied. The renderer cuts it into chunks of <see cref="chunkCells"/> cells.
/// </summary>
public sealed class TerrainRenderer : Component
{
    public HeightField? heightField;
    public Material material = new("terrain", new Color(0.3f, 0.34f, 0.22f));
    /// <summary>Optional colour per sample (Columns × Rows, row-major), times the material colour.</summary>
    public Color[]? sampleColors;
    public int chunkCells = 16;
}
