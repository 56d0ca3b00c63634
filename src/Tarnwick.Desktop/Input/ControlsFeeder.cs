using Tarnwick.Engine;

namespace Tarnwick.Desktop.Input;

/// <summary>Sets the runtime's controls kit from one frame's <see cref="PlayerInput"/>; called once per frame before the step.</summary>
public static class ControlsFeeder
{
    public static void Apply(in PlayerInput input, ControlsKit kit)
    {
        kit.MoveJoystick.Feed(input.Move);
        kit.LookPad.Feed(input.Look);
        kit.Shoot.Feed(input.ShootHeld);
        kit.Run.Feed(input.RunHeld);
        kit.Reload.Feed(input.ReloadHeld);
    }

    /// <summary>While paused or when the cursor is freed nothing reaches the game: the kit reads untouched.</summary>
    public static void ApplyIdle(ControlsKit kit)
    {
        kit.MoveJoystick.Feed(System.Numerics.Vector2.Zero);
        kit.Shoot.Feed(false);
        kit.Run.Feed(false);
        kit.Reload.Feed(false);
    }
}
