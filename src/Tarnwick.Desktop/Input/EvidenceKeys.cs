using Raylib_cs;
using Tarnwick.Game;

namespace Tarnwick.Desktop.Input;

/// <summary>
/// The Evidence page's own keys beside the menus' focus keys (which reach its thumbnails and
/// buttons): Page Up/Down or the shoulder buttons turn the page, Delete or X deletes the photo
/// shown large.
/// </summary>
internal static class EvidenceKeys
{
    private const int Pad = 0;

    private static bool PadPressed(GamepadButton b) => Raylib.IsGamepadAvailable(Pad) && Raylib.IsGamepadButtonPressed(Pad, b);

    public static void Apply(EvidencePage? page)
    {
        if (page == null) return;
        if (FrameKeys.Pressed(KeyboardKey.PageUp) || PadPressed(GamepadButton.LeftTrigger1)) page.TurnPage(-1);
        if (FrameKeys.Pressed(KeyboardKey.PageDown) || PadPressed(GamepadButton.RightTrigger1)) page.TurnPage(1);
        if (FrameKeys.Pressed(KeyboardKey.Delete) || PadPressed(GamepadButton.RightFaceLeft)) page.DeleteShown();
    }
}
