namespace Tarnwick.Engine;

/// <summary>Something drawn on a canvas in its object's <see cref="UIRect"/>: a colour and whether it takes the pointer.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;
    /// <summary>Hit by the pointer (and so hides what lies beneath from it).</summary>
    public bool raycastTarget = true;

    public UIRect? Rect => Object.GetComponent<UIRect>();

    public Canvas? Canvas => Object.GetComponentInParent<Canvas>();

    /// <summary>The button that shows its visual state on this graphic: one on this object, or a parent's that names it as target.</summary>
    public Button? DrivingButton
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                var comps = t.Object.Components;
                for (var i = 0; i < comps.Count; i++)
                    if (comps[i] is Button b && !b.IsBeingDestroyed && b.TargetGraphic == this) return b;
                if (t.Object.GetComponent<Canvas>() != null) break;
            }
            return null;
        }
    }

    /// <summary>The colour to draw with: <see cref="color"/> times the tint of a button's visual state.</summary>
    public Color DrawColor => DrivingButton is { } b ? color * b.CurrentTint : color;

    /// <summary>The colour with a new alpha.</summary>
    public void SetAlpha(float alpha) => color = color.WithAlpha(alpha);
}
