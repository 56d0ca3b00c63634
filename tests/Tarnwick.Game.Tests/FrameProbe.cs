using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

/// <summary>Runs a test's action inside a frame's update stage.</summary>
public sealed class FrameProbe : Component
{
    public Action? onUpdate;
    public bool seenAliveInFrame;

    protected override void Update()
    {
        var a = onUpdate;
        onUpdate = null;
        a?.Invoke();
    }
}
