using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>What the screens outside the hunt share: a dark backdrop and a title.</summary>
public static class FlowScreens
{
    public static readonly Color Backdrop = new(0.03f, 0.04f, 0.05f, 1f);

    /// <summary>A canvas with a full backdrop and, when asked, the game's title at the top.</summary>
    internal static SceneObject Screen(Runtime rt, string name, bool title)
    {
        var canvas = UiKit.Canvas(rt, name);
        UiKit.Image(UiKit.Fill(rt, "Backdrop", canvas.Transform), Backdrop);
        if (title)
        {
            var t = UiKit.Label(rt, "Title", canvas.Transform, new Vector2(0.5f, 1), new Vector2(900, 90), new Vector2(0, -40), "TARNWICK", 72);
            t.bold = true;
            t.color = new Color(0.75f, 0.82f, 0.7f);
        }
        // A camera clears the screen behind the canvas.
        new SceneObject(rt, "Camera", null).AddComponent<Camera>().backgroundColor = Backdrop;
        return canvas;
    }
}
