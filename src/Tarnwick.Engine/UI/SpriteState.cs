namespace Tarnwick.Engine;

/// <summary>Sprites of a button by visual state; an absent one keeps the image's own sprite.</summary>
[Serializable]
public struct SpriteState
{
    public Sprite? highlightedSprite;
    public Sprite? pressedSprite;
    public Sprite? disabledSprite;
}
