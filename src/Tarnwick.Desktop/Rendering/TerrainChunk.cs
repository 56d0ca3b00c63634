using System.Numerics;

namespace Tarnwick.Desktop.Rendering;

/// <summary>One uploaded piece of a terrain, at full and at half resolution, with its bounding sphere in world space.</summary>
internal sealed class TerrainChunk
{
    public Raylib_cs.Mesh Full;
    /// <summary>Every second sample, with skirts hanging down its edges to hide the seams with full-detail neighbours.</summary>
    public Raylib_cs.Mesh Low;
    public Vector3 Centre;
    public float Radius;
}
