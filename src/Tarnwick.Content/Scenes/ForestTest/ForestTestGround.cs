using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>Keeps the forest test's player on the height field (the scene has no colliders).</summary>
internal sealed class ForestTestGround : Component
{
    public HeightField? field;

    protected override void LateUpdate()
    {
        if (field == null) return;
        var p = Transform.Position;
        var half = field.Width * 0.5f - 6f;
        p.X = Math.Clamp(p.X, -half, half);
        p.Z = Math.Clamp(p.Z, -half, half);
        Transform.Position = new Vector3(p.X, field.HeightAt(p.X, p.Z), p.Z);
    }
}
