/*
 * Answers input queries from one integer code space: codes that InputCodes.IsMouse accepts become
 * mouse buttons, the rest are cast to Raylib keys, and gamepad queries go to pad 0.
 */
using System.Numerics;
using Raylib_cs;

namespace Tarnwick.Desktop.Input;

/// <summary>The window's keyboard, mouse and first gamepad, read through Raylib.</summary>
internal sealed class RaylibInputDevice : IInputDevice
{
    private const int Pad = 0;

    /// <summary>
    /// None is ruled out first, so it reads as not held. Subtracting MouseBase gives Raylib's
    /// button number: MouseBase + 1 asks for button 1, the right one.
    /// </summary>
    public bool IsDown(int code) =>
        code != InputCodes.None && (InputCodes.IsMouse(code)
            ? FrameMouse.Down((MouseButton)(code - InputCodes.MouseBase))
            : (bool)Raylib.IsKeyDown((KeyboardKey)code));

    public bool WasPressed(int code) =>
        code != InputCodes.None && (InputCodes.IsMouse(code)
            ? FrameMouse.Pressed((MouseButton)(code - InputCodes.MouseBase))
            : FrameKeys.Pressed((KeyboardKey)code));

    public Vector2 MouseDelta => Raylib.GetMouseDelta();

    public Vector2 MousePosition => Raylib.GetMousePosition();

    // Asked each frame without logging: a missing pad is simply not there.
    public bool GamepadAvailable => Raylib.IsGamepadAvailable(Pad);

    public float GamepadAxis(GamepadAxis axis) => Raylib.GetGamepadAxisMovement(Pad, axis);

    public bool GamepadDown(GamepadButton button) => Raylib.IsGamepadButtonDown(Pad, button);

    public bool GamepadPressed(GamepadButton button) => Raylib.IsGamepadButtonPressed(Pad, button);
}
