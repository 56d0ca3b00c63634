/*
 * Builds one frame's player input from the raw devices without keeping anything between calls. Map
 * reads the bound keys and mouse first, then adds the gamepad on top, so both can be used in the
 * same frame. Inversion and the length limit on movement come last because they must act on the
 * combined result. The small helpers below decide whether a binding counts, and shape the sticks.
 */
using System.Numerics;
using Raylib_cs;

namespace Tarnwick.Desktop.Input;

/// <summary>
/// Turns the devices into <see cref="PlayerInput"/>: keys through the bindings, the mouse through
/// the sensitivity (only while the cursor is captured), the gamepad's sticks, triggers and buttons.
/// </summary>
public static class InputMapper
{
    public const float StickDeadZone = 0.18f;
    public const float TriggerThreshold = 0.3f;
    /// <summary>Look units per second at full right-stick deflection.</summary>
    public const float StickLookSpeed = 1000f;

    /// <summary>
    /// The frame time dt, in seconds, scales only the stick look; pressed actions accumulate in the
    /// result, so a key and a pad button for one action count once.
    /// </summary>
    public static PlayerInput Map(IInputDevice d, KeyBindings keys, float sensitivity, bool invertY, bool cursorCaptured, float dt)
    {
        var p = new PlayerInput();
        var move = Vector2.Zero;
        if (Held(d, keys, InputAction.MoveForward)) move.Y += 1f;
        if (Held(d, keys, InputAction.MoveBack)) move.Y -= 1f;
        if (Held(d, keys, InputAction.MoveRight)) move.X += 1f;
        if (Held(d, keys, InputAction.MoveLeft)) move.X -= 1f;
        var look = Vector2.Zero;
        if (cursorCaptured)
        {
            var md = d.MouseDelta;
            // Screen Y grows downwards, hence the minus: moving the mouse up gives a positive
            // look. The delta is already a distance for this frame, so it is not multiplied by dt.
            look = new Vector2(md.X, -md.Y) * sensitivity;
        }
        p.RunHeld = Held(d, keys, InputAction.Run);
        // Shooting with the mouse only counts while it is captured: a free cursor clicks buttons.
        p.ShootHeld = HeldFiltered(d, keys, InputAction.Shoot, cursorCaptured);
        p.ReloadHeld = Held(d, keys, InputAction.Reload);
        foreach (var a in Actions)
            if (Pressed(d, keys, a, cursorCaptured)) p.SetPressed(a);

        if (d.GamepadAvailable)
        {
            // The stick's Y axis also grows downwards and is flipped to match the keys, where
            // forward is +1.
            var stick = DeadZone(new Vector2(d.GamepadAxis(GamepadAxis.LeftX), -d.GamepadAxis(GamepadAxis.LeftY)));
            move += stick;
            var right = DeadZone(new Vector2(d.GamepadAxis(GamepadAxis.RightX), -d.GamepadAxis(GamepadAxis.RightY)));
            // A stick reports a position, not a distance, so dt keeps turning speed independent of
            // frame rate: full deflection for 0.02 s at sensitivity 1 adds 20 units.
            look += right * StickLookSpeed * dt * sensitivity;
            // Triggers rest at -1, so a threshold of 0.3 is reached at 65% of the travel. The |=
            // keeps a hold that came from the keyboard or mouse.
            p.ShootHeld |= d.GamepadAxis(GamepadAxis.RightTrigger) > TriggerThreshold || d.GamepadDown(GamepadButton.RightTrigger2);
            p.RunHeld |= d.GamepadAxis(GamepadAxis.LeftTrigger) > TriggerThreshold || d.GamepadDown(GamepadButton.LeftTrigger2) || d.GamepadDown(GamepadButton.LeftThumb);
            p.ReloadHeld |= d.GamepadDown(GamepadButton.RightFaceLeft);
            foreach (var (button, action) in PadButtons)
                if (d.GamepadPressed(button)) p.SetPressed(action);
        }
        if (invertY) look.Y = -look.Y;
        // Forward and right together give (1, 1), length 1.41, which is scaled to about (0.71,
        // 0.71) so diagonals are no faster. Shorter vectors stay as they are, which preserves slow
        // walking with the stick.
        var len = move.Length();
        p.Move = len > 1f ? move / len : move;
        p.Look = look;
        return p;
    }

    private static readonly InputAction[] Actions = Enum.GetValues<InputAction>();

    /// <summary>Gamepad buttons and what they do (the sticks and triggers are handled above).</summary>
    public static readonly (GamepadButton button, InputAction action)[] PadButtons =
    [
        (GamepadButton.RightFaceLeft, InputAction.Reload),
        (GamepadButton.RightFaceDown, InputAction.TakePut),
        (GamepadButton.RightFaceUp, InputAction.Flashlight),
        (GamepadButton.RightFaceRight, InputAction.Medkit),
        (GamepadButton.LeftFaceUp, InputAction.Item1),
        (GamepadButton.LeftFaceRight, InputAction.Item2),
        (GamepadButton.LeftFaceDown, InputAction.Item3),
        (GamepadButton.LeftFaceLeft, InputAction.Item4),
        (GamepadButton.LeftTrigger1, InputAction.Item5),
        (GamepadButton.RightTrigger1, InputAction.Item6),
        (GamepadButton.MiddleLeft, InputAction.Map),
        (GamepadButton.RightThumb, InputAction.CameraViewer),
        (GamepadButton.MiddleRight, InputAction.Pause),
    ];

    private static Vector2 DeadZone(Vector2 v)
    {
        var len = v.Length();
        // Returning here also keeps a zero length out of the division below.
        if (len < StickDeadZone) return Vector2.Zero;
        // Rescaling makes output start from 0 at the edge of the zone instead of jumping to 0.18:
        // a length of 0.59 becomes 0.41 / 0.82 = 0.5.
        var scaled = (len - StickDeadZone) / (1f - StickDeadZone);
        return v / len * Math.Min(1f, scaled);
    }

    private static bool Held(IInputDevice d, KeyBindings k, InputAction a) =>
        d.IsDown(k.Primary(a)) || d.IsDown(k.Secondary(a));

    private static bool HeldFiltered(IInputDevice d, KeyBindings k, InputAction a, bool captured) =>
        Usable(k.Primary(a), captured) && d.IsDown(k.Primary(a)) || Usable(k.Secondary(a), captured) && d.IsDown(k.Secondary(a));

    private static bool Pressed(IInputDevice d, KeyBindings k, InputAction a, bool captured) =>
        Usable(k.Primary(a), captured) && d.WasPressed(k.Primary(a)) || Usable(k.Secondary(a), captured) && d.WasPressed(k.Secondary(a));

    /// <summary>
    /// With a free cursor only mouse codes are refused; keyboard codes always pass.
    /// </summary>
    private static bool Usable(int code, bool captured) => captured || !InputCodes.IsMouse(code);
}
