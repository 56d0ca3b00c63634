using Raylib_cs;
using Tarnwick.Game;

namespace Tarnwick.Desktop.Input;

/// <summary>
/// Keys and gamepad on the menu's Evidence page: arrows or the d-pad move through the
/// thumbnails, Enter or A shows one large, Backspace or B goes back, Delete or X deletes the
/// photo shown large, Page Up/Down or the shoulder buttons turn the page, O opens the folder.
/// </summary>
public static class EvidenceKeys
{
    public static void Apply(IInputDevice device, EvidencePage? page)
    {
        if (page == null) return;
        bool Key(KeyboardKey k) => device.WasPressed(InputCodes.Key(k));
        bool Pad(GamepadButton b) => device.GamepadAvailable && device.GamepadPressed(b);
        if (Key(KeyboardKey.Left) || Pad(GamepadButton.LeftFaceLeft)) page.Move(-1, 0);
        if (Key(KeyboardKey.Right) || Pad(GamepadButton.LeftFaceRight)) page.Move(1, 0);
        if (Key(KeyboardKey.Up) || Pad(GamepadButton.LeftFaceUp)) page.Move(0, -1);
        if (Key(KeyboardKey.Down) || Pad(GamepadButton.LeftFaceDown)) page.Move(0, 1);
        if (Key(KeyboardKey.PageUp) || Pad(GamepadButton.LeftTrigger1)) page.TurnPage(-1);
        if (Key(KeyboardKey.PageDown) || Pad(GamepadButton.RightTrigger1)) page.TurnPage(1);
        if (Key(KeyboardKey.Enter) || Key(KeyboardKey.KpEnter) || Pad(GamepadButton.RightFaceDown)) page.Submit();
        if (Key(KeyboardKey.Delete) || Pad(GamepadButton.RightFaceLeft)) page.DeleteShown();
        if (Key(KeyboardKey.O) || Pad(GamepadButton.MiddleLeft)) page.OpenFolder();
        if (Key(KeyboardKey.Backspace) || Pad(GamepadButton.RightFaceRight)) page.Back();
    }
}
