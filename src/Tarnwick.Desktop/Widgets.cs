using System.Numerics;
using Raylib_cs;
using Tarnwick.Desktop.Input;
using Tarnwick.Desktop.Rendering;

namespace Tarnwick.Desktop;

/// <summary>
/// The immediate-mode pieces of the program's own screens: titles, labels, buttons that click on
/// a press and release inside them, and the focus frame. The mouse takes the focus only when it
/// moves, so a cursor resting somewhere never fights the arrow keys.
/// </summary>
internal sealed class Widgets(FontSet fonts)
{
    public static readonly Raylib_cs.Color Ink = new(230, 230, 222, 255);
    public static readonly Raylib_cs.Color Value = new(255, 240, 200, 255);
    public static readonly Raylib_cs.Color Caption = new(200, 210, 200, 255);
    public static readonly Raylib_cs.Color FocusColor = new(255, 214, 110, 255);

    private Vector2 lastMouse = new(float.NaN, float.NaN);
    private bool mouseMoved;

    /// <summary>The last thing the player moved was the keys (or the pad), not the mouse.</summary>
    public bool KeyboardDriven { get; private set; }

    /// <summary>The mouse is over <paramref name="r"/> and moved this frame (or <paramref name="anyMotion"/>: whether it moved or not).</summary>
    public bool Hovered(Rectangle r, bool anyMotion = false)
    {
        Begin();
        return (anyMotion || mouseMoved) && Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), r);
    }

    private bool begun;

    private void Begin()
    {
        if (begun) return;
        begun = true;
        var m = Raylib.GetMousePosition();
        mouseMoved = !float.IsNaN(lastMouse.X) && m != lastMouse || FrameMouse.Pressed(MouseButton.Left);
        if (mouseMoved) KeyboardDriven = false;
        if (NavKeys.AnyNavigation()) KeyboardDriven = true;
    }

    /// <summary>Call once after drawing a screen in a frame.</summary>
    public void EndFrame()
    {
        Begin();
        lastMouse = Raylib.GetMousePosition();
        begun = false;
    }

    public void Title(string text, int width, float y, float size = 52f)
    {
        var w = Measure(text, size);
        TextDraw.Draw(fonts.For(size), text, new Vector2((width - w) * 0.5f, y), size, new Raylib_cs.Color(235, 235, 225, 255));
    }

    public void Label(string text, Vector2 pos, float size, Raylib_cs.Color c) => TextDraw.Draw(fonts.For(size), text, pos, size, c);

    public float Measure(string text, float size) => TextDraw.Measure(fonts.For(size), text, size).X;

    /// <summary>The frame around whatever has the focus.</summary>
    public static void Focus(Rectangle r) =>
        Raylib.DrawRectangleLinesEx(new Rectangle(r.X - 3f, r.Y - 3f, r.Width + 6f, r.Height + 6f), 3f, FocusColor);

    /// <summary>A button that reports a click (press and release inside it).</summary>
    public bool Button(Rectangle r, string label, bool highlighted, float size = 28f)
    {
        Begin();
        var hover = Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), r);
        var down = hover && FrameMouse.Down(MouseButton.Left);
        // While the keys steer, a resting cursor lights nothing: one place is marked, the focus.
        var lit = hover && !KeyboardDriven;
        var fill = down ? new Raylib_cs.Color(70, 90, 70, 235) : lit || highlighted ? new Raylib_cs.Color(55, 70, 55, 235) : new Raylib_cs.Color(30, 36, 32, 225);
        Raylib.DrawRectangleRec(r, fill);
        Raylib.DrawRectangleLinesEx(r, 2f, lit || highlighted ? new Raylib_cs.Color(170, 200, 160, 255) : new Raylib_cs.Color(90, 100, 90, 255));
        var font = fonts.For(size);
        var m = TextDraw.Measure(font, label, size);
        TextDraw.Draw(font, label, new Vector2(r.X + (r.Width - m.X) * 0.5f, r.Y + (r.Height - m.Y) * 0.5f), size, Ink);
        return hover && FrameMouse.Released(MouseButton.Left);
    }
}
