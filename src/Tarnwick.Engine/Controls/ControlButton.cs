namespace Tarnwick.Engine;

/// <summary>
/// An on-screen button of the controls kit. Fed up or down before each step, it reports whether it
/// is held and whether it went down or came up in this frame. <see cref="Release"/> puts it back
/// untouched (not held, nothing reported this frame) and it ignores a held input until fed up once.
/// </summary>
public sealed class ControlButton
{
    private bool held;
    private bool pressedThisFrame;
    private bool releasedThisFrame;
    private bool ignoreUntilUp;

    public ControlButton(string name) { Name = name; }

    public string Name { get; }

    public bool IsHeld => held;

    public bool PressedThisFrame => pressedThisFrame;

    /// <summary>True exactly in the frame in which the button was let go.</summary>
    public bool ReleasedThisFrame => releasedThisFrame;

    public void Feed(bool down)
    {
        if (ignoreUntilUp)
        {
            if (down) return;
            ignoreUntilUp = false;
            return;
        }
        if (down == held) return;
        held = down;
        if (down) pressedThisFrame = true;
        else releasedThisFrame = true;
    }

    public void Press() => Feed(true);

    public void Lift() => Feed(false);

    public void Release()
    {
        if (held) ignoreUntilUp = true;
        held = false;
        pressedThisFrame = false;
        releasedThisFrame = false;
    }

    internal void EndFrame()
    {
        pressedThisFrame = false;
        releasedThisFrame = false;
    }

    public override string ToString() => Name;
}
