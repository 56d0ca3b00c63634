using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// Grass, ferns and fallen leaves scattered over the ground: drawing data only. It has no
/// collider and no renderer of its own, so rays, senses and triggers never meet it; the
/// renderer instances it near the view, thinning it out with distance.
/// </summary>
public sealed class GroundCover : Component
{
    public List<GroundCoverLayer> layers = new();
}

/// <summary>One kind of cover: a mesh, its material and where it stands.</summary>
public sealed class GroundCoverLayer
{
    public Mesh? mesh;
    public Material? material;
    /// <summary>How far the mesh bends in the wind per metre of its height (0: it lies still).</summary>
    public float sway;
    /// <summary>(x, y, z) on the ground and w = a turn in radians; in a shuffled order, so any prefix is an even thinning.</summary>
    public Vector4[] points = [];
    /// <summary>Scale of each point (same length as <see cref="points"/>).</summary>
    public float[] scales = [];
}
