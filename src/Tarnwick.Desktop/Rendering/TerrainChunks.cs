using System.Numerics;
using Raylib_cs;
using Tarnwick.Engine;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Indexed chunk meshes of one height field, rebuilt when the field's version changes. The
/// triangles follow the height field's own diagonal so the drawn ground is the walked ground.
/// </summary>
internal sealed class TerrainChunks : IDisposable
{
    private readonly List<TerrainChunk> chunks = new();
    private HeightField? field;
    private Engine.Color[]? colors;
    private int version = -1;
    private int chunkCells;

    public IReadOnlyList<TerrainChunk> Chunks => chunks;

    public void Sync(TerrainRenderer t)
    {
        var hf = t.heightField;
        if (hf == null) { Clear(); return; }
        var cells = Math.Clamp(t.chunkCells, 4, 200);
        if (ReferenceEquals(hf, field) && hf.Version == version && ReferenceEquals(colors, t.sampleColors) && cells == chunkCells) return;
        Clear();
        field = hf;
        version = hf.Version;
        colors = t.sampleColors;
        chunkCells = cells;
        for (var j0 = 0; j0 < hf.Rows - 1; j0 += cells)
            for (var i0 = 0; i0 < hf.Columns - 1; i0 += cells)
                chunks.Add(Build(hf, colors, i0, j0, Math.Min(cells, hf.Columns - 1 - i0), Math.Min(cells, hf.Rows - 1 - j0)));
    }

    private static TerrainChunk Build(HeightField hf, Engine.Color[]? sampleColors, int i0, int j0, int ci, int cj)
    {
        var w = ci + 1;
        var n = w * (cj + 1);
        var pos = new Vector3[n];
        var nor = new Vector3[n];
        var uv = new Vector2[n];
        var col = new Engine.Color[n];
        var cs = hf.CellSize;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var j = 0; j <= cj; j++)
            for (var i = 0; i <= ci; i++)
            {
                int gi = i0 + i, gj = j0 + j;
                var p = new Vector3(hf.Origin.X + gi * cs, hf.Origin.Y + hf[gi, gj], hf.Origin.Z + gj * cs);
                var k = j * w + i;
                pos[k] = p;
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                float hl = hf[Math.Max(gi - 1, 0), gj], hr = hf[Math.Min(gi + 1, hf.Columns - 1), gj];
                float hd = hf[gi, Math.Max(gj - 1, 0)], hu = hf[gi, Math.Min(gj + 1, hf.Rows - 1)];
                nor[k] = Vector3.Normalize(new Vector3(hl - hr, 2f * cs, hd - hu));
                uv[k] = new Vector2(gi * 0.25f, gj * 0.25f);
                col[k] = sampleColors != null && sampleColors.Length == hf.Columns * hf.Rows ? sampleColors[gj * hf.Columns + gi] : Engine.Color.White;
            }
        var idx = new int[ci * cj * 6];
        var q = 0;
        for (var j = 0; j < cj; j++)
            for (var i = 0; i < ci; i++)
            {
                int a = j * w + i, b = a + 1, c = a + w, d = c + 1;
                // Split along (i,j)-(i+1,j+1), clockwise seen from above.
                idx[q++] = a; idx[q++] = d; idx[q++] = b;
                idx[q++] = a; idx[q++] = c; idx[q++] = d;
            }
        return new TerrainChunk
        {
            Mesh = MeshUploader.Upload(pos, nor, uv, col, idx),
            Centre = (min + max) * 0.5f,
            Radius = Vector3.Distance(min, max) * 0.5f,
        };
    }

    private void Clear()
    {
        foreach (var c in chunks) Raylib.UnloadMesh(c.Mesh);
        chunks.Clear();
        field = null;
        version = -1;
    }

    public void Dispose() => Clear();
}
