namespace Tarnwick.Engine;

/// <summary>A sprite tinted by the colour, or the plain colour when there is no sprite.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    /// <summary>0..1 of the width drawn when <see cref="type"/> is Filled.</summary>
    public float fillAmount = 1f;
    public bool preserveAspect;

    /// <summary>The sprite to draw: a button's sprite for its visual state, else <see cref="sprite"/>.</summary>
    public Sprite? DrawSprite => DrivingButton?.CurrentSprite ?? sprite;
}
