/*
 * Turns the height field into a list of meshes, each covering up to 32 by 32 cells. Build steps
 * over the grid, and BuildChunk fills the vertices, normals and colours and then joins them into
 * triangles. Normals and colours come from the whole map and not from the chunk, so neighbouring
 * chunks agree along their shared border.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>
/// Cuts a map's height field into square chunks of triangles that lie exactly on the height
/// field's surface (same diagonal), coloured by what the ground is: forest floor, path, stream
/// bed, bare steep slope, the camp's trodden clearing.
/// </summary>
public static class TerrainMeshBuilder
{
    public const int ChunkCells = 32;

    private static readonly Color Floor = ContentMaterials.Rgb(58, 62, 38);
    private static readonly Color Needles = ContentMaterials.Rgb(72, 56, 38);
    private static readonly Color Dirt = ContentMaterials.Rgb(96, 78, 56);
    private static readonly Color Mud = ContentMaterials.Rgb(52, 46, 40);
    private static readonly Color Rock = ContentMaterials.Rgb(96, 94, 90);
    private static readonly Color Grass = ContentMaterials.Rgb(70, 84, 44);

    /// <summary>
    /// Cells per side divided by the chunk size, rounded up, so it matches the loops in Build. For
    /// 321 columns, 319 / 32 + 1 gives 10, and a square map has 100 chunks.
    /// </summary>
    public static int ChunkCount(HeightField t) =>
        ((t.Columns - 2) / ChunkCells + 1) * ((t.Rows - 2) / ChunkCells + 1);

    /// <summary>The chunk meshes in row order, each in world coordinates.</summary>
    public static List<Mesh> Build(ForestMap map)
    {
        var t = map.Terrain;
        var noise = new Noise(map.Seed ^ 0x5eed);
        var meshes = new List<Mesh>();
        for (var j0 = 0; j0 < t.Rows - 1; j0 += ChunkCells)
            for (var i0 = 0; i0 < t.Columns - 1; i0 += ChunkCells)
            {
                // The end sample is included and is also the first of the next chunk (0 to 32,
                // then 32 to 64), which closes the gap between meshes. The last chunk may be
                // smaller.
                var i1 = Math.Min(i0 + ChunkCells, t.Columns - 1);
                var j1 = Math.Min(j0 + ChunkCells, t.Rows - 1);
                meshes.Add(BuildChunk(map, noise, i0, j0, i1, j1));
            }
        return meshes;
    }

    private static Mesh BuildChunk(ForestMap map, Noise noise, int i0, int j0, int i1, int j1)
    {
        var t = map.Terrain;
        var w = i1 - i0 + 1;
        var h = j1 - j0 + 1;
        var pos = new Vector3[w * h];
        var nrm = new Vector3[w * h];
        var uv = new Vector2[w * h];
        var col = new Color[w * h];
        for (var j = 0; j < h; j++)
            for (var i = 0; i < w; i++)
            {
                var gi = i0 + i; var gj = j0 + j;
                var x = t.Origin.X + gi * t.CellSize;
                var z = t.Origin.Z + gj * t.CellSize;
                var k = j * w + i;
                pos[k] = new Vector3(x, t.Origin.Y + t[gi, gj], z);
                nrm[k] = SmoothNormal(t, gi, gj);
                uv[k] = new Vector2(x / 8f, z / 8f);
                col[k] = GroundColor(map, noise, x, z, nrm[k]);
            }
        // Two triangles of three corners per cell: a full chunk has 33 by 33 vertices and 6144
        // indices.
        var idx = new int[(w - 1) * (h - 1) * 6];
        var n = 0;
        for (var j = 0; j < h - 1; j++)
            for (var i = 0; i < w - 1; i++)
            {
                int a = j * w + i, b = a + 1, c = a + w, d = c + 1;
                // Split along (i, j)-(i+1, j+1) like the height field; wound to face up.
                idx[n++] = a; idx[n++] = c; idx[n++] = d;
                idx[n++] = a; idx[n++] = d; idx[n++] = b;
            }
        var mesh = new Mesh($"terrain_{i0}_{j0}");
        mesh.SetData(pos, idx, nrm, uv, col);
        return mesh;
    }

    /// <summary>
    /// Takes the slope from the neighbours on both sides, hence the two cell sizes in Y. With a
    /// cell of 2 m, 0 on the left and 2 on the right, the vector is (-2, 4, 0), leaning away from
    /// the rise. At the map's edge the sample itself stands in for the missing neighbour.
    /// </summary>
    private static Vector3 SmoothNormal(HeightField t, int i, int j)
    {
        var l = t[Math.Max(i - 1, 0), j]; var r = t[Math.Min(i + 1, t.Columns - 1), j];
        var d = t[i, Math.Max(j - 1, 0)]; var u = t[i, Math.Min(j + 1, t.Rows - 1)];
        return Vector3.Normalize(new Vector3(l - r, 2 * t.CellSize, d - u));
    }

    internal static Color GroundColor(ForestMap map, Noise noise, float x, float z, Vector3 normal)
    {
        var n = noise.Fbm(x / 14f, z / 14f, 3);
        var c = Color.Lerp(Floor, Needles, 0.5f + n);
        var camp = map.DistanceToCamp(x, z);
        // Grass covers 70% inside the clearing and fades out 12 m beyond its edge.
        c = Color.Lerp(c, Grass, Mathx.Clamp01(1 - (camp - map.ClearingRadius) / 12f) * 0.7f);
        c = Color.Lerp(c, Rock, Mathx.Clamp01((1 - normal.Y - 0.12f) * 6f));
        var path = map.DistanceToPath(x, z);
        // For a 4 m path, dirt is strongest up to 1.4 m from the middle line and gone at 3 m; the
        // noise varies its strength so the path looks uneven.
        c = Color.Lerp(c, Dirt, Mathx.Clamp01(1 - (path - map.Settings.pathWidth * 0.35f) / 1.6f) * (0.75f + 0.25f * noise.Sample(x, z)));
        var stream = map.DistanceToStream(x, z);
        // Laid last of the ground types: full mud within 2 m of the stream line, none from 5 m.
        c = Color.Lerp(c, Mud, Mathx.Clamp01(1 - (stream - 2f) / 3f));
        var k = 0.9f + 0.2f * noise.Sample(x / 3f + 7, z / 3f);
        return new Color(c.r * k, c.g * k, c.b * k, 1f);
    }
}
