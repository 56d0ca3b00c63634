using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>The weighted sum of what this frame's clips say about one bone.</summary>
internal struct BonePoseSample
{
    public Vector3 position;
    public float positionWeight;
    public Quaternion rotation;
    public float rotationWeight;
    public Vector3 scale;
    public float scaleWeight;
}
