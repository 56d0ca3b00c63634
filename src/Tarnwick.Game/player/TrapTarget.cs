using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>The placement ghost of leg traps: only placed leg traps block it.</summary>
public class TrapTarget : InstanceTarget
{
    public override bool IsColliderMatch(Collider other) => other.Object.GetComponent<TrapInstance>() != null;
}
