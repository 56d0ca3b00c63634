namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Parts of the frame the renderer draws; all of them in the game. The render bench leaves one
/// out at a time (`--bench-passes`) to measure what each costs.
/// </summary>
[Flags]
public enum RenderPasses
{
    None = 0,
    Shadows = 1,
    Meshes = 2,
    Terrain = 4,
    GroundCover = 8,
    Sky = 16,
    /// <summary>Off: every lit surface is shaded flat (ambient and moon only), to weigh the lighting per pixel.</summary>
    Lighting = 32,
    All = Shadows | Meshes | Terrain | GroundCover | Sky | Lighting,
}
