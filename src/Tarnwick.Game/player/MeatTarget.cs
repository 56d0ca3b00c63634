using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>The placement ghost of meat baits: only placed meat baits block it.</summary>
public class MeatTarget : InstanceTarget
{
    public override bool IsColliderMatch(Collider other) => other.Object.GetComponent<MeatInstance>() != null;
}
