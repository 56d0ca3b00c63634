using Raylib_cs;

namespace Tarnwick.Desktop.Input;

/// <summary>
/// One number space for keys and mouse buttons so a binding is a single integer in the
/// preferences: keyboard keys keep Raylib's codes, mouse buttons sit at <see cref="MouseBase"/>.
/// </summary>
public static class InputCodes
{
    public const int None = 0;
    public const int MouseBase = 1000;

    public static int Key(KeyboardKey k) => (int)k;

    public static int Mouse(MouseButton b) => MouseBase + (int)b;

    public static bool IsMouse(int code) => code >= MouseBase && code < MouseBase + 8;

    public static string Name(int code)
    {
        if (code == None) return "-";
        if (IsMouse(code))
            return (MouseButton)(code - MouseBase) switch
            {
                MouseButton.Left => "Left mouse",
                MouseButton.Right => "Right mouse",
                MouseButton.Middle => "Middle mouse",
                var b => $"Mouse {(int)b + 1}",
            };
        var k = (KeyboardKey)code;
        if (code is >= (int)KeyboardKey.A and <= (int)KeyboardKey.Z or >= (int)KeyboardKey.Zero and <= (int)KeyboardKey.Nine)
            return ((char)code).ToString();
        return k switch
        {
            KeyboardKey.LeftShift => "Left Shift",
            KeyboardKey.RightShift => "Right Shift",
            KeyboardKey.LeftControl => "Left Ctrl",
            KeyboardKey.LeftAlt => "Left Alt",
            KeyboardKey.Escape => "Esc",
            _ => Enum.IsDefined(k) ? k.ToString() : $"Key {code}",
        };
    }
}
