using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>Small builders for the screens' widgets: every widget is a scene object on the UI layer with a rectangle.</summary>
internal static class UiKit
{
    public static readonly Color Panel = new(0.05f, 0.06f, 0.06f, 0.78f);
    public static readonly Color ButtonFace = new(0.14f, 0.16f, 0.14f, 0.9f);
    public static readonly Color Ink = new(0.92f, 0.92f, 0.86f);

    public static SceneObject Canvas(Runtime rt, string name, int order = 0)
    {
        var o = new SceneObject(rt, name, null) { Layer = LayerMask.UI };
        o.AddComponent<Canvas>().sortingOrder = order;
        var r = o.AddComponent<UIRect>();
        r.anchorMin = Vector2.Zero;
        r.anchorMax = Vector2.One;
        r.sizeDelta = Vector2.Zero;
        return o;
    }

    /// <summary>A rectangle anchored at one point of its parent (0..1 each way), its pivot at the same point.</summary>
    public static SceneObject Rect(Runtime rt, string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var o = new SceneObject(rt, name, parent) { Layer = LayerMask.UI };
        var r = o.AddComponent<UIRect>();
        r.anchorMin = anchor;
        r.anchorMax = anchor;
        r.pivot = anchor;
        r.sizeDelta = size;
        r.anchoredPosition = position;
        return o;
    }

    /// <summary>A rectangle filling its parent.</summary>
    public static SceneObject Fill(Runtime rt, string name, Transform parent)
    {
        var o = new SceneObject(rt, name, parent) { Layer = LayerMask.UI };
        var r = o.AddComponent<UIRect>();
        r.anchorMin = Vector2.Zero;
        r.anchorMax = Vector2.One;
        r.sizeDelta = Vector2.Zero;
        return o;
    }

    public static Image Image(SceneObject o, Color color)
    {
        var i = o.AddComponent<Image>();
        i.color = color;
        return i;
    }

    public static Text Label(Runtime rt, string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, string text, int fontSize, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var t = Rect(rt, name, parent, anchor, size, position).AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        t.color = Ink;
        return t;
    }

    /// <summary>A button with a face and a caption; the caption is a child named "Text".</summary>
    public static Button Button(Runtime rt, string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, string caption, Action? onClick = null, int fontSize = 20)
    {
        var o = Rect(rt, name, parent, anchor, size, position);
        Image(o, ButtonFace);
        var b = o.AddComponent<Button>();
        if (onClick != null) b.onClick.AddListener(onClick);
        var t = Fill(rt, "Text", o.Transform).AddComponent<Text>();
        t.text = caption;
        t.fontSize = fontSize;
        t.alignment = TextAlignment.MiddleCenter;
        t.color = Ink;
        return b;
    }
}
