using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// The look area: how far the finger (or mouse) moved in this frame. Feeds add up until the frame
/// ends; then the delta is zero again. <see cref="Release"/> drops this frame's delta.
/// </summary>
public sealed class LookPad
{
    private Vector2 delta;

    /// <summary>The movement for this frame (x right, y up).</summary>
    public Vector2 Delta => delta;

    public bool IsTouched => delta != Vector2.Zero;

    public void Feed(Vector2 frameDelta)
    {
        if (!float.IsFinite(frameDelta.X) || !float.IsFinite(frameDelta.Y)) return;
        delta += frameDelta;
    }

    public void Release() => delta = Vector2.Zero;

    internal void EndFrame() => delta = Vector2.Zero;
}
