using System.Numerics;
using Tarnwick.Desktop.Hunts;
using Tarnwick.Engine;

namespace Tarnwick.Desktop.Input;

/// <summary>
/// Hands one frame's input to the game: the controls kit, the hotkeys and the UI pointer. While
/// something covers the game (the pause screen, a video) the kit reads untouched, no hotkey
/// fires and the pointer never presses, so nothing under the cover can be clicked. The frame's
/// input is first captured as a <see cref="FrameInput"/>, so a recording and its replay hand
/// over exactly the same.
/// </summary>
public static class InputRouter
{
    public static void Route(in PlayerInput input, bool covered, bool cursorFree, Vector2 mouse, bool leftDown, bool rightDown,
        ControlsKit kit, UISystem pointer, HotkeyButtons hotkeys, Runtime runtime, bool leftQuickClick = false)
    {
        var frame = Capture(input, covered, cursorFree, mouse, leftDown, rightDown, leftQuickClick);
        Apply(frame, kit, pointer, hotkeys, runtime);
    }

    /// <summary>The input part of a frame; the caller adds duration, time scale, screen and video actions.</summary>
    /// <param name="leftQuickClick">The primary button was pressed and released between two frames (see <see cref="QuickClicks"/>).</param>
    public static FrameInput Capture(in PlayerInput input, bool covered, bool cursorFree, Vector2 mouse, bool leftDown, bool rightDown, bool leftQuickClick = false)
    {
        var f = new FrameInput();
        if (covered)
        {
            f.Buttons = FrameButtons.Covered;
            return f;
        }
        f.Move = input.Move;
        f.Look = input.Look;
        f.Hotkeys = input.Pressed;
        if (input.ShootHeld) f.Buttons |= FrameButtons.Shoot;
        if (input.RunHeld) f.Buttons |= FrameButtons.Run;
        if (input.ReloadHeld) f.Buttons |= FrameButtons.Reload;
        if (cursorFree)
        {
            f.Buttons |= FrameButtons.PointerFree;
            f.Pointer = mouse;
            if (leftDown) f.Buttons |= FrameButtons.PointerPrimary;
            if (rightDown) f.Buttons |= FrameButtons.PointerSecondary;
            if (leftQuickClick && !leftDown) f.Buttons |= FrameButtons.PointerQuickClick;
        }
        return f;
    }

    /// <summary>Hands a captured frame's input to the game (the kit, then the hotkeys and named presses, then the pointer).</summary>
    public static void Apply(in FrameInput f, ControlsKit kit, UISystem pointer, HotkeyButtons hotkeys, Runtime runtime)
    {
        if (f.Has(FrameButtons.Covered))
        {
            ControlsFeeder.ApplyIdle(kit);
            pointer.Feed(pointer.PointerPosition, false);
            return;
        }
        var input = new PlayerInput
        {
            Move = f.Move,
            Look = f.Look,
            ShootHeld = f.Has(FrameButtons.Shoot),
            RunHeld = f.Has(FrameButtons.Run),
            ReloadHeld = f.Has(FrameButtons.Reload),
            Pressed = f.Hotkeys,
        };
        ControlsFeeder.Apply(input, kit);
        hotkeys.Apply(input, runtime);
        if (f.Press != null) pointer.TopmostButton([f.Press])?.Press();
        if (f.Has(FrameButtons.PointerFree))
        {
            pointer.Feed(f.Pointer, f.Has(FrameButtons.PointerPrimary), f.Has(FrameButtons.PointerSecondary));
            // Pressed and released between two frames: the whole click, in order.
            if (f.Has(FrameButtons.PointerQuickClick))
            {
                pointer.PointerDown(f.Pointer);
                pointer.PointerUp(f.Pointer);
            }
        }
        else pointer.Feed(pointer.PointerPosition, false);
    }
}
