/*
 * Pairs a texture with a region that is checked once, in the constructor, and cannot be reassigned
 * afterwards; only the name can change.
 */
namespace Tarnwick.Engine;

/// <summary>A region of a texture in pixels (origin at the texture's top-left).</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Rect pixelRect, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        // The far edges may touch the texture's: at width 64, x 32 with width 32 gives XMax 64 and
        // passes, while width 33 gives 65 and throws.
        if (pixelRect.width <= 0 || pixelRect.height <= 0 || pixelRect.x < 0 || pixelRect.y < 0 ||
            pixelRect.XMax > texture.Width || pixelRect.YMax > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(pixelRect), $"The region {pixelRect} lies outside the {texture.Width}x{texture.Height} texture.");
        Texture = texture;
        PixelRect = pixelRect;
        Name = name ?? texture.Name;
    }

    /// <summary>The whole texture.</summary>
    public static Sprite Create(Texture2D texture, string? name = null) => new(texture, new Rect(0, 0, texture.Width, texture.Height), name);

    public string Name { get; set; }
    public Texture2D Texture { get; }
    public Rect PixelRect { get; }

    public override string ToString() => Name;
}
