using System.Numerics;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// The one place where the engine's left-handed world (x east, y up, z north) meets Raylib's
/// right-handed space with −z forward: a point (x, y, z) becomes (x, y, −z). Because the flip
/// mirrors, triangle winding is reversed on upload.
/// </summary>
public static class RaylibSpace
{
    public static Vector3 Point(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>Directions and normals flip the same way as points.</summary>
    public static Vector3 Direction(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>
    /// A world local-to-world matrix (row vectors) as Raylib wants it: conjugated by the z flip and
    /// transposed into Raylib's column-vector layout. Meant for mesh data uploaded through <see cref="Point"/>.
    /// </summary>
    public static Matrix4x4 Model(in Matrix4x4 m) => new(
        m.M11, m.M21, -m.M31, m.M41,
        m.M12, m.M22, -m.M32, m.M42,
        -m.M13, -m.M23, m.M33, -m.M43,
        m.M14, m.M24, -m.M34, m.M44);

    /// <summary>Reverses each triangle so faces clockwise in the world stay front faces after the flip.</summary>
    public static void ReverseWinding(Span<ushort> indices)
    {
        for (var i = 0; i + 2 < indices.Length; i += 3) (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
    }
}
