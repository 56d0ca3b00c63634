namespace Tarnwick.Engine;

public enum ImageType
{
    /// <summary>The sprite (or colour) fills the rectangle.</summary>
    Simple,
    /// <summary>Only the left <see cref="Image.fillAmount"/> of the rectangle is drawn.</summary>
    Filled,
}
