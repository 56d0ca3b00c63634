namespace Tarnwick.Engine;

public enum MaterialMode
{
    /// <summary>Lit by the ambient, the moon, the spot and point lights, and fogged.</summary>
    Lit,
    /// <summary>Colour and texture as they are, still fogged.</summary>
    Unlit,
    /// <summary>Unlit and alpha blended, drawn after the opaque meshes.</summary>
    Transparent,
}
