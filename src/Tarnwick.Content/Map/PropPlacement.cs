using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>
/// One object placed on the map: its kind and look variant, its foot on the ground, a turn about
/// the vertical, a scale and a small lean. <see cref="Radius"/> is the footprint (a trunk's
/// radius, a rock's half width); <see cref="Length"/> is a log's length.
/// </summary>
public readonly record struct PropPlacement(PropKind Kind, int Variant, Vector3 Position, float Yaw, float Scale, float TiltX, float TiltZ, float Radius, float Length = 0f)
{
    public bool IsTree => Kind is PropKind.Pine or PropKind.Fir or PropKind.Birch or PropKind.DeadTree;

    public Quaternion Rotation => QuaternionMath.Euler(TiltX, Yaw, TiltZ);
}
