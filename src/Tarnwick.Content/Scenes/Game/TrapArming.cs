using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Content;

/// <summary>A placed trap is set as it arrives: its jaws open and it waits for a creature.</summary>
public sealed class TrapArming : Component
{
    public TrapInstance? trap;

    protected override void Start()
    {
        if (trap.Exists()) trap.SetOpened(true);
    }
}
