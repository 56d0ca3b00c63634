namespace Tarnwick.Engine;

/// <summary>Something drawn on a canvas in its object's <see cref="UIRect"/>: a colour and whether it takes the pointer.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;
    /// <summary>Hit by the pointer (and so hides what lies beneath from it).</summary>
    public bool raycastTarget = true;

    public UIRect? Rect => Object.GetComponent<UIRect>();

    public Canvas? Canvas => Object.GetComponentInParent<Canvas>();

    /// <summary>The colour with a new alpha.</summary>
    public void SetAlpha(float alpha) => color = color.WithAlpha(alpha);
}
