using System.Numerics;

namespace Tarnwick.Desktop.Rendering;

/// <summary>One uploaded piece of a terrain with its bounding sphere in world space.</summary>
internal sealed class TerrainChunk
{
    public Raylib_cs.Mesh Mesh;
    public Vector3 Centre;
    public float Radius;
}
