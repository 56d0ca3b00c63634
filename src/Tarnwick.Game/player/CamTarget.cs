using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>The placement ghost of trail cameras: only placed trail cameras block it.</summary>
public class CamTarget : InstanceTarget
{
    public override bool IsColliderMatch(Collider other) => other.Object.GetComponent<CamInstance>() != null;
}
