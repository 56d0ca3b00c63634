using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Desktop.Input;

/// <summary>
/// Hands one frame's input to the game: the controls kit, the hotkeys and the UI pointer. While
/// something covers the game (the pause screen, a video) the kit reads untouched, no hotkey
/// fires and the pointer never presses, so nothing under the cover can be clicked.
/// </summary>
public static class InputRouter
{
    public static void Route(in PlayerInput input, bool covered, bool cursorFree, Vector2 mouse, bool leftDown, bool rightDown,
        ControlsKit kit, UISystem pointer, HotkeyButtons hotkeys, Runtime runtime, bool leftQuickClick = false)
    {
        if (covered)
        {
            ControlsFeeder.ApplyIdle(kit);
            pointer.Feed(pointer.PointerPosition, false);
            return;
        }
        ControlsFeeder.Apply(input, kit);
        hotkeys.Apply(input, runtime);
        if (cursorFree)
        {
            pointer.Feed(mouse, leftDown, rightDown);
            // Pressed and released between two frames: the whole click, in order.
            if (leftQuickClick && !leftDown)
            {
                pointer.PointerDown(mouse);
                pointer.PointerUp(mouse);
            }
        }
        else pointer.Feed(pointer.PointerPosition, false);
    }
}
