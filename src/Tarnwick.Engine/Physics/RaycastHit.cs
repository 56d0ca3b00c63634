using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>One hit of a ray or sweep: where, the surface normal there, how far along, and what.</summary>
public struct RaycastHit
{
    public Vector3 Point { get; internal set; }
    public Vector3 Normal { get; internal set; }
    /// <summary>Distance from the origin along the direction; 0 for a sweep that starts overlapping.</summary>
    public float Distance { get; internal set; }
    public Collider? Collider { get; internal set; }

    public readonly Transform? Transform => Collider?.Transform;

    /// <summary>The body the collider moves with, if any.</summary>
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    public override readonly string ToString() =>
        $"RaycastHit({Collider?.ToString() ?? "none"} at {Point}, normal {Normal}, distance {Distance})";
}
