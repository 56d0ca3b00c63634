using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// A widget's rectangle inside its parent's (the nearest parent with a <see cref="UIRect"/>, or
/// the canvas): anchors and pivot as fractions of the parent (0,0 bottom-left), a size added to
/// the anchors' span, and the pivot's offset from the anchors. The object's local scale scales
/// the rectangle about its pivot; its z rotation turns what is drawn (layout stays axis-aligned).
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 sizeDelta = new(100, 100);
    public Vector2 anchoredPosition;

    /// <summary>The canvas this rectangle lies on (this object's or the nearest parent's).</summary>
    public Canvas? Canvas => Object.GetComponentInParent<Canvas>();

    private UIRect? ParentRect
    {
        get
        {
            if (Object.GetComponent<Canvas>() != null) return null;
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var r = t.Object.GetComponent<UIRect>();
                if (r != null) return r;
                if (t.Object.GetComponent<Canvas>() != null) return null;
            }
            return null;
        }
    }

    /// <summary>Size in this rectangle's own units (before scaling).</summary>
    public Vector2 LocalSize
    {
        get
        {
            if (Object.GetComponent<Canvas>() is { } own) return own.Size;
            var parentSize = ParentRect?.LocalSize ?? Canvas?.Size ?? Vector2.Zero;
            return parentSize * (anchorMax - anchorMin) + sizeDelta;
        }
    }

    public float Width => LocalSize.X;

    public float Height => LocalSize.Y;

    /// <summary>The rectangle around the pivot in own units (x, y are the offsets of its bottom-left corner).</summary>
    public Rect LocalRect
    {
        get
        {
            var s = LocalSize;
            return new Rect(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Keeps the anchors and sets the size along one axis.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parentSize = Object.GetComponent<Canvas>() != null ? Vector2.Zero : ParentRect?.LocalSize ?? Canvas?.Size ?? Vector2.Zero;
        var span = parentSize * (anchorMax - anchorMin);
        if (axis == RectAxis.Horizontal) sizeDelta.X = size - span.X;
        else sizeDelta.Y = size - span.Y;
    }

    /// <summary>The rectangle on its canvas in layout units (bottom-left origin), with the scale it is drawn at.</summary>
    public (Rect rect, float scale) CanvasRectAndScale()
    {
        if (Object.GetComponent<Canvas>() is { } own)
        {
            var cs = own.Size;
            return (new Rect(0, 0, cs.X, cs.Y), 1f);
        }
        Rect parent;
        Vector2 scale;
        var pr = ParentRect;
        if (pr != null)
        {
            var (r, _) = pr.CanvasRectAndScale();
            parent = r;
            scale = pr.CumulativeScale();
        }
        else
        {
            var cs = Canvas?.Size ?? Vector2.Zero;
            parent = new Rect(0, 0, cs.X, cs.Y);
            scale = Vector2.One;
        }
        var amin = parent.Position + anchorMin * parent.Size;
        var amax = parent.Position + anchorMax * parent.Size;
        var own2 = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        var size = ((amax - amin) + sizeDelta * scale) * own2;
        var pivotPos = amin + (amax - amin) * pivot + anchoredPosition * scale;
        var min = pivotPos - size * pivot;
        return (new Rect(min.X, min.Y, size.X, size.Y), (scale * own2).X);
    }

    private Vector2 CumulativeScale()
    {
        var own = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        var pr = ParentRect;
        return pr == null ? own : pr.CumulativeScale() * own;
    }

    /// <summary>The rectangle on its canvas in layout units (bottom-left origin).</summary>
    public Rect CanvasRect => CanvasRectAndScale().rect;

    /// <summary>The rectangle on the screen in pixels, origin at the top-left.</summary>
    public Rect ScreenRect
    {
        get
        {
            var c = Canvas;
            return c == null ? default : c.ToScreen(CanvasRect);
        }
    }

    /// <summary>Clockwise degrees on screen that what is drawn here is turned by (the objects' z rotations up to the canvas).</summary>
    public float ScreenRotation
    {
        get
        {
            var deg = 0f;
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (t.Object.GetComponent<Canvas>() != null) break;
                deg += t.LocalEulerAngles.Z;
            }
            deg = -deg % 360f;
            return deg < 0 ? deg + 360f : deg;
        }
    }

    public bool ContainsScreenPoint(Vector2 pixel) => ScreenRect.Contains(pixel);
}
