using Tarnwick.Engine;

namespace Tarnwick.Desktop.Rendering;

/// <summary>Meshes drawn together: same mesh, same material.</summary>
public readonly record struct BatchKey(Mesh Mesh, Material Material);
