using System.Numerics;

namespace Tarnwick.Desktop.Input;

/// <summary>
/// The player's input for one frame, after bindings, sensitivity and the gamepad were applied:
/// a move direction (x right, y forward, length ≤ 1), a look delta (x right, y up, in look
/// units), the held buttons and the actions pressed in this frame.
/// </summary>
public struct PlayerInput
{
    public Vector2 Move;
    public Vector2 Look;
    public bool ShootHeld;
    public bool RunHeld;
    public bool ReloadHeld;
    /// <summary>One bit per <see cref="InputAction"/> that went down in this frame.</summary>
    public ulong Pressed;

    public readonly bool WasPressed(InputAction a) => (Pressed & (1UL << (int)a)) != 0;

    public void SetPressed(InputAction a) => Pressed |= 1UL << (int)a;
}
