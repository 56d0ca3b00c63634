using Raylib_cs;

namespace Tarnwick.Desktop.Input;

/// <summary>
/// The mouse buttons of this frame with the clicks that fell between two frames put back
/// (see <see cref="QuickClicks"/>): a quick click reads as pressed, held and released.
/// </summary>
internal static class FrameMouse
{
    public static readonly QuickClicks Quick = new();

    /// <summary>Once per frame, after the window library polled its events.</summary>
    public static void Update(RawClicks raw)
    {
        raw.Drain();
        // Clicks in other windows reach the root window too: only ours count.
        var ours = Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen();
        for (var b = 0; b < 3; b++)
        {
            var mb = (MouseButton)b;
            Quick.Set(b, ours && QuickClicks.IsQuickClick(raw.Presses[b], raw.Releases[b],
                Raylib.IsMouseButtonPressed(mb), Raylib.IsMouseButtonReleased(mb), Raylib.IsMouseButtonDown(mb)));
        }
    }

    public static bool Pressed(MouseButton b) => Raylib.IsMouseButtonPressed(b) || Quick.Clicked((int)b);

    public static bool Released(MouseButton b) => Raylib.IsMouseButtonReleased(b) || Quick.Clicked((int)b);

    public static bool Down(MouseButton b) => Raylib.IsMouseButtonDown(b) || Quick.Clicked((int)b);

    public static bool QuickClick(MouseButton b) => Quick.Clicked((int)b);
}
