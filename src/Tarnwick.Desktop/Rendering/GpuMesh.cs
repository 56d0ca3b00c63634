namespace Tarnwick.Desktop.Rendering;

/// <summary>A mesh on the GPU and the engine version it was built from.</summary>
internal sealed class GpuMesh
{
    public Raylib_cs.Mesh Mesh;
    public int Version;
    public bool Valid;
}
