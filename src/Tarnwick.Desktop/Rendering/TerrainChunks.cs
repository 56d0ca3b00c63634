/*
 * Cuts a height field into square chunks and keeps two meshes for each, one at full and one at
 * half resolution. Sync drives it: it compares the field, its version, the colour array and the
 * chunk size with those of the last build, and on a difference unloads everything and calls Build
 * twice per chunk. Build samples the field, adds a skirt to the coarser mesh and uploads the
 * result. The chunk list owns the uploaded meshes until Clear, reached from Sync or Dispose,
 * unloads them.
 */
using System.Numerics;
using Raylib_cs;
using Tarnwick.Engine;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Indexed chunk meshes of one height field, rebuilt when the field's version changes. The
/// full-detail triangles follow the height field's own diagonal, so the drawn ground is the
/// walked ground; far chunks use a half-resolution mesh.
/// </summary>
internal sealed class TerrainChunks : IDisposable
{
    /// <summary>
    /// How far the walls under a half-resolution chunk's border hang down, in world units; they
    /// cover cracks where its coarser edge meets a finer neighbour.
    /// </summary>
    private const float SkirtDepth = 1.5f;

    private readonly List<TerrainChunk> chunks = new();
    private HeightField? field;
    private Engine.Color[]? colors;
    private int version = -1;
    private int chunkCells;

    /// <summary>
    /// The live list, not a copy: a rebuilding Sync unloads the meshes of chunks taken from it
    /// earlier.
    /// </summary>
    public IReadOnlyList<TerrainChunk> Chunks => chunks;

    public void Sync(TerrainRenderer t)
    {
        var hf = t.heightField;
        if (hf == null) { Clear(); return; }
        var cells = Math.Clamp(t.chunkCells, 4, 200);
        // Colours are compared by reference, so writing into the same array does not trigger a
        // rebuild unless the field's version moves too.
        if (ReferenceEquals(hf, field) && hf.Version == version && ReferenceEquals(colors, t.sampleColors) && cells == chunkCells) return;
        Clear();
        field = hf;
        version = hf.Version;
        colors = t.sampleColors;
        chunkCells = cells;
        // Loops run over cells, one fewer than samples, so neighbouring chunks share their border
        // samples and full meshes meet without a gap.
        for (var j0 = 0; j0 < hf.Rows - 1; j0 += cells)
            for (var i0 = 0; i0 < hf.Columns - 1; i0 += cells)
            {
                // The last chunk takes what is left: 101 columns in chunks of 32 start at 0, 32,
                // 64 and 96, and the last is 4 cells wide.
                int ci = Math.Min(cells, hf.Columns - 1 - i0), cj = Math.Min(cells, hf.Rows - 1 - j0);
                var full = Build(hf, colors, i0, j0, ci, cj, 1, out var centre, out var radius);
                // Both meshes are culled by the full one's bounds, since the half-resolution
                // samples can miss a peak.
                var low = Build(hf, colors, i0, j0, ci, cj, 2, out _, out _);
                chunks.Add(new TerrainChunk { Full = full, Low = low, Centre = centre, Radius = radius });
            }
    }

    /// <summary>Sample indices from <paramref name="start"/> every <paramref name="step"/>, always ending on the chunk's last sample.</summary>
    private static int[] Samples(int start, int cells, int step)
    {
        var list = new List<int>();
        // Start 10, 5 cells, step 2 gives 10, 12, 14 and then 15, so an odd chunk still reaches
        // its neighbour.
        for (var k = 0; k < cells; k += step) list.Add(start + k);
        list.Add(start + cells);
        return list.ToArray();
    }

    private static Raylib_cs.Mesh Build(HeightField hf, Engine.Color[]? sampleColors, int i0, int j0, int ci, int cj, int step, out Vector3 centre, out float radius)
    {
        var xs = Samples(i0, ci, step);
        var zs = Samples(j0, cj, step);
        int w = xs.Length, hgt = zs.Length;
        var skirt = step > 1;
        var grid = w * hgt;
        // An upper bound: the border has 2 * (w + hgt) - 4 vertices, and the arrays are trimmed
        // once the ring is built.
        var edge = skirt ? 2 * (w + hgt) : 0;
        var pos = new Vector3[grid + edge];
        var nor = new Vector3[pos.Length];
        var uv = new Vector2[pos.Length];
        var col = new Engine.Color[pos.Length];
        var cs = hf.CellSize;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        // A colour array that does not match the field's sample count is ignored and the ground
        // stays white.
        var useColours = sampleColors != null && sampleColors.Length == hf.Columns * hf.Rows;
        for (var j = 0; j < hgt; j++)
            for (var i = 0; i < w; i++)
            {
                int gi = xs[i], gj = zs[j];
                var p = new Vector3(hf.Origin.X + gi * cs, hf.Origin.Y + hf[gi, gj], hf.Origin.Z + gj * cs);
                var k = j * w + i;
                pos[k] = p;
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                // Neighbours come from the whole field at full resolution, clamped only at its
                // outer border, so shared samples get the same normal in both chunks and at both
                // detail levels.
                float hl = hf[Math.Max(gi - 1, 0), gj], hr = hf[Math.Min(gi + 1, hf.Columns - 1), gj];
                float hd = hf[gi, Math.Max(gj - 1, 0)], hu = hf[gi, Math.Min(gj + 1, hf.Rows - 1)];
                nor[k] = Vector3.Normalize(new Vector3(hl - hr, 2f * cs, hd - hu));
                // Counted from the field's corner, not the chunk's, so the texture runs on across
                // chunks; one unit spans 4 cells.
                uv[k] = new Vector2(gi * 0.25f, gj * 0.25f);
                col[k] = useColours ? sampleColors![gj * hf.Columns + gi] : Engine.Color.White;
            }
        var idx = new List<int>((w - 1) * (hgt - 1) * 6 + edge * 12);
        for (var j = 0; j < hgt - 1; j++)
            for (var i = 0; i < w - 1; i++)
            {
                int a = j * w + i, b = a + 1, c = a + w, d = c + 1;
                // Split along (i,j)-(i+1,j+1), clockwise seen from above.
                idx.Add(a); idx.Add(d); idx.Add(b);
                idx.Add(a); idx.Add(c); idx.Add(d);
            }
        if (skirt)
        {
            // The border ring, walked once around; each edge gets a wall below it, seen from both sides.
            var ring = new List<int>();
            // Each corner is added once: a 3 by 3 grid gives 0, 1, 2, 5, 8, 7, 6, 3.
            for (var i = 0; i < w; i++) ring.Add(i);
            for (var j = 1; j < hgt; j++) ring.Add(j * w + w - 1);
            for (var i = w - 2; i >= 0; i--) ring.Add((hgt - 1) * w + i);
            for (var j = hgt - 2; j >= 1; j--) ring.Add(j * w);
            var n = grid;
            var lowered = new int[ring.Count];
            for (var r = 0; r < ring.Count; r++)
            {
                var src = ring[r];
                pos[n] = pos[src] - new Vector3(0, SkirtDepth, 0);
                nor[n] = nor[src];
                uv[n] = uv[src];
                col[n] = col[src];
                lowered[r] = n++;
            }
            // Drops the unused tail, which would otherwise be uploaded as vertices at zero.
            Array.Resize(ref pos, n); Array.Resize(ref nor, n); Array.Resize(ref uv, n); Array.Resize(ref col, n);
            for (var r = 0; r < ring.Count; r++)
            {
                // The modulo joins the last border vertex back to the first and closes the wall.
                int a = ring[r], b = ring[(r + 1) % ring.Count], la = lowered[r], lb = lowered[(r + 1) % ring.Count];
                idx.Add(a); idx.Add(b); idx.Add(lb); idx.Add(a); idx.Add(lb); idx.Add(la);
                idx.Add(a); idx.Add(lb); idx.Add(b); idx.Add(a); idx.Add(la); idx.Add(lb);
            }
        }
        // The sphere encloses the box around the surface samples; skirt vertices are not counted
        // in it.
        centre = (min + max) * 0.5f;
        radius = Vector3.Distance(min, max) * 0.5f;
        return MeshUploader.Upload(pos, nor, uv, col, idx.ToArray());
    }

    private void Clear()
    {
        foreach (var c in chunks)
        {
            Raylib.UnloadMesh(c.Full);
            Raylib.UnloadMesh(c.Low);
        }
        chunks.Clear();
        // With no field remembered, the next Sync that has one rebuilds, whatever the other
        // remembered values are.
        field = null;
        version = -1;
    }

    public void Dispose() => Clear();
}
