/*
 * Button.CurrentTint picks one of these colours by visual state, and Graphic.DrawColor multiplies
 * the graphic's own colour by it.
 */
namespace Tarnwick.Engine;

/// <summary>Tints of a button by visual state.</summary>
[Serializable]
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;

    /// <summary>
    /// White leaves the graphic's colour unchanged; the disabled tint also halves alpha, so 0.8
    /// becomes 0.4.
    /// </summary>
    public static ColorBlock Default => new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
    };
}
