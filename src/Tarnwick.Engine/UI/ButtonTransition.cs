namespace Tarnwick.Engine;

public enum ButtonTransition
{
    None,
    /// <summary>The target graphic is tinted by the colour of the visual state.</summary>
    ColorTint,
    /// <summary>The target image shows the sprite of the visual state.</summary>
    SpriteSwap,
}
