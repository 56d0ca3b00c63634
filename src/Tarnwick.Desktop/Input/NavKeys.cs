using Raylib_cs;

namespace Tarnwick.Desktop.Input;

/// <summary>
/// The keys and gamepad buttons that move a focus on the program's screens and menus: arrows,
/// Tab and the d-pad move it, Enter or A presses, Esc or B goes back. Held arrows repeat.
/// </summary>
internal static class NavKeys
{
    private const int Pad = 0;

    private static bool Key(KeyboardKey k) => FrameKeys.Pressed(k) || Raylib.IsKeyPressedRepeat(k);

    private static bool PadPressed(GamepadButton b) => Raylib.IsGamepadAvailable(Pad) && Raylib.IsGamepadButtonPressed(Pad, b);

    private static bool Alt => Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);

    private static bool Shift => Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);

    public static bool Up() => Key(KeyboardKey.Up) || PadPressed(GamepadButton.LeftFaceUp);

    public static bool Down() => Key(KeyboardKey.Down) || PadPressed(GamepadButton.LeftFaceDown);

    public static bool Left() => Key(KeyboardKey.Left) || PadPressed(GamepadButton.LeftFaceLeft);

    public static bool Right() => Key(KeyboardKey.Right) || PadPressed(GamepadButton.LeftFaceRight);

    /// <summary>Tab moves forward, Shift+Tab back.</summary>
    public static bool Tab(bool forward) => Key(KeyboardKey.Tab) && Shift != forward;

    /// <summary>Enter (not Alt+Enter, which is full screen), keypad Enter, or A.</summary>
    public static bool Activate() =>
        (FrameKeys.Pressed(KeyboardKey.Enter) && !Alt) || FrameKeys.Pressed(KeyboardKey.KpEnter) || PadPressed(GamepadButton.RightFaceDown);

    /// <summary>Esc or B.</summary>
    public static bool Back() => FrameKeys.Pressed(KeyboardKey.Escape) || PadPressed(GamepadButton.RightFaceRight);

    /// <summary>Any of the keys above, this frame: the player is steering with keys, not the mouse.</summary>
    public static bool AnyNavigation() => Up() || Down() || Left() || Right() || Tab(true) || Tab(false);
}
