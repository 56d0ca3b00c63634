namespace Tarnwick.Engine;

/// <summary>Marks the ground a scene's navigation mesh is baked from.</summary>
public sealed class NavMeshSurface : Component
{
    /// <summary>The walkable ground (the terrain's height field).</summary>
    public HeightField? heightField;
}
