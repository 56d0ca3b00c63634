namespace Tarnwick.Engine;

/// <summary>Draws a mesh at its object's transform; the layer is its object's layer.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? mesh;
    /// <summary>A lower-detail mesh drawn beyond <see cref="lodDistance"/> (0: none).</summary>
    public Mesh? lowDetailMesh;
    public float lodDistance;
    public Material[] materials = [new Material()];
    public bool castShadows = true;

    /// <summary>The first material; setting it replaces the first slot.</summary>
    public Material? material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (value == null) { materials = []; return; }
            if (materials.Length == 0) materials = [value];
            else materials[0] = value;
        }
    }

    /// <summary>World bounds of the mesh under the current pose.</summary>
    public Bounds WorldBounds => mesh == null ? new Bounds(Transform.Position, default) : mesh.Bounds.Transformed(Transform.LocalToWorld);
}
