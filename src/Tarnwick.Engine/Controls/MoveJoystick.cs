using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// The move stick: a direction with a length of at most 1 (x right, y forward). The program or a
/// test feeds it before each step. <see cref="Release"/> lets go as a lifted finger would: the
/// stick reads zero and ignores what it is fed until it is fed zero once.
/// </summary>
public sealed class MoveJoystick
{
    private Vector2 value;
    private bool held;

    public Vector2 Value => value;

    /// <summary>True while a finger (or key) holds the stick off its rest.</summary>
    public bool IsTouched => value != Vector2.Zero;

    /// <summary>Sets the stick; a longer input is scaled down to length 1.</summary>
    public void Feed(Vector2 input)
    {
        if (!float.IsFinite(input.X) || !float.IsFinite(input.Y)) input = Vector2.Zero;
        if (held)
        {
            if (input != Vector2.Zero) return;
            held = false;
        }
        var len = input.Length();
        value = len > 1f ? input / len : input;
    }

    public void Release()
    {
        value = Vector2.Zero;
        held = true;
    }
}
