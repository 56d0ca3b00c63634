using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// The root of a screen's widgets. Laid out at <see cref="referenceResolution"/> and scaled to
/// the window (<see cref="Runtime.Screen"/>): the scale is a geometric blend of the width and
/// height ratios by <see cref="matchWidthOrHeight"/> (0 follows the width, 1 the height).
/// Canvases draw by <see cref="sortingOrder"/>, then in hierarchy order; later is on top.
/// Layout units have their origin at the bottom-left and y up; screen rectangles are pixels with
/// the origin at the top-left.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 referenceResolution = new(1280, 720);
    public float matchWidthOrHeight = 0.5f;
    public int sortingOrder;

    /// <summary>Pixels per layout unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var sw = Math.Max(1, Runtime.Screen.width);
            var sh = Math.Max(1, Runtime.Screen.height);
            var rw = referenceResolution.X > 0 ? referenceResolution.X : 1280f;
            var rh = referenceResolution.Y > 0 ? referenceResolution.Y : 720f;
            var m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
            var log = MathF.Log2(sw / rw) * (1f - m) + MathF.Log2(sh / rh) * m;
            return MathF.Pow(2f, log);
        }
    }

    /// <summary>The canvas's size in layout units.</summary>
    public Vector2 Size
    {
        get
        {
            var k = ScaleFactor;
            return new Vector2(Math.Max(1, Runtime.Screen.width) / k, Math.Max(1, Runtime.Screen.height) / k);
        }
    }

    public float ScreenHeight => Math.Max(1, Runtime.Screen.height);

    /// <summary>A rectangle in layout units turned into screen pixels (top-left origin).</summary>
    public Rect ToScreen(Rect layout)
    {
        var k = ScaleFactor;
        return new Rect(layout.x * k, ScreenHeight - (layout.y + layout.height) * k, layout.width * k, layout.height * k);
    }

    /// <summary>A screen pixel (top-left origin) in layout units.</summary>
    public Vector2 ScreenToLayout(Vector2 pixel)
    {
        var k = ScaleFactor;
        return new Vector2(pixel.X / k, (ScreenHeight - pixel.Y) / k);
    }

    /// <summary>The active, enabled graphics of this canvas in draw order (later on top).</summary>
    public void GetGraphics(List<Graphic> results)
    {
        if (!IsActiveAndEnabled) return;
        Collect(Object, results);

        static void Collect(SceneObject o, List<Graphic> results)
        {
            if (!o.ActiveSelf || o.IsDestroyed) return;
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic g && g.IsActiveAndEnabled) results.Add(g);
            var children = o.Transform.Children;
            for (var i = 0; i < children.Count; i++)
                if (children[i].Object.GetComponent<Canvas>() == null) Collect(children[i].Object, results);
        }
    }

    protected internal override void OnEnable() => Runtime.GetSystem<UISystem>().AddCanvas(this);

    protected internal override void OnDisable() => Runtime.FindSystem<UISystem>()?.RemoveCanvas(this);
}
