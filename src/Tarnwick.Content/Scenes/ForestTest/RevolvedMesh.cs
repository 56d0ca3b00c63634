/*
 * Turns (radius, height) points into a surface of revolution: one ring of vertices per point, then
 * two triangles for each quad between neighbouring rings. Points must run from low to high,
 * because the winding relies on the next ring lying above. An empty profile throws, and an end is
 * closed only where its radius is 0.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>
/// Simple lathe shapes (trunks, cones, blobs, rocks) for the forest test scene: rings of
/// (radius, height) turned around y, faces clockwise seen from outside, with a seeded wobble.
/// </summary>
internal static class RevolvedMesh
{
    public static Mesh Build(string name, (float radius, float y)[] profile, int segments, Color bottom, Color top, float wobble, int seed)
    {
        var rings = profile.Length;
        // The seam column is stored twice, so u can reach 1 there instead of dropping back to 0.
        var cols = segments + 1;
        var pos = new Vector3[rings * cols];
        var col = new Color[pos.Length];
        var uv = new Vector2[pos.Length];
        var rng = new Random(seed);
        var jitter = new float[rings * segments];
        // Radius factors around 1: a wobble of 0.2 gives 0.8 to 1.2. The fixed seed makes the same
        // arguments give the same shape.
        for (var i = 0; i < jitter.Length; i++) jitter[i] = 1f + (float)(rng.NextDouble() * 2 - 1) * wobble;
        var height = profile[^1].y - profile[0].y;
        for (var k = 0; k < rings; k++)
        {
            var (r, y) = profile[k];
            // A profile without height would divide by zero; it takes the bottom colour
            // throughout.
            var t = height > 0 ? (y - profile[0].y) / height : 0f;
            for (var s = 0; s <= segments; s++)
            {
                var a = s * MathF.Tau / segments;
                // The modulo gives both seam vertices one factor, which closes the ring: with 8
                // segments, s = 8 reads the same entry as s = 0.
                var j = jitter[k * segments + s % segments];
                var i = k * cols + s;
                pos[i] = new Vector3(MathF.Cos(a) * r * j, y, MathF.Sin(a) * r * j);
                var shade = 0.85f + 0.15f * j;
                col[i] = Color.Lerp(bottom, top, t) * shade;
                col[i].a = 1f;
                uv[i] = new Vector2(s / (float)segments, 1f - t);
            }
        }
        var idx = new int[(rings - 1) * segments * 6];
        var q = 0;
        for (var k = 0; k < rings - 1; k++)
            for (var s = 0; s < segments; s++)
            {
                // a and b lie on ring k, c and d on the ring above; the two triangles share the
                // edge b to c.
                int a = k * cols + s, b = a + 1, c = a + cols, d = c + 1;
                idx[q++] = a; idx[q++] = c; idx[q++] = b;
                idx[q++] = b; idx[q++] = c; idx[q++] = d;
            }
        var mesh = new Mesh(name);
        mesh.SetData(pos, idx, colors: col, uvs: uv);
        return mesh;
    }
}
