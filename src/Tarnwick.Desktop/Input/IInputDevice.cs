using System.Numerics;
using Raylib_cs;

namespace Tarnwick.Desktop.Input;

/// <summary>The raw devices for one frame; the window's in the program, a scripted one in tests.</summary>
public interface IInputDevice
{
    /// <summary>A key or mouse button (<see cref="InputCodes"/>) is held.</summary>
    bool IsDown(int code);

    /// <summary>A key or mouse button went down in this frame.</summary>
    bool WasPressed(int code);

    Vector2 MouseDelta { get; }

    Vector2 MousePosition { get; }

    bool GamepadAvailable { get; }

    /// <summary>−1..1; triggers rest at −1.</summary>
    float GamepadAxis(GamepadAxis axis);

    bool GamepadDown(GamepadButton button);

    bool GamepadPressed(GamepadButton button);
}
