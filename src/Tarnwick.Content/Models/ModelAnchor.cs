using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>
/// Marks a named child of a generated model as a place the game needs: a hit box, a visible
/// point, a paw, a meat node or a socket, with the size of the collider that belongs there.
/// The scene assembly finds these and puts its components on them.
/// </summary>
public sealed class ModelAnchor : Component
{
    public AnchorKind kind;
    /// <summary>Full box size in the anchor's space (a paw's and a point's x is the sphere's diameter).</summary>
    public Vector3 size = Vector3.One;
    /// <summary>Damage multiplier of a hit box.</summary>
    public float hitValue = 1f;
}
