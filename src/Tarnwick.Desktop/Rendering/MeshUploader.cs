/*
 * Keeps one GPU copy per engine mesh. TryGet compares versions and, on a change, frees the old
 * copy and calls Upload, which converts points, normals and winding to Raylib's space. The
 * uploader owns the meshes it caches and frees them in Dispose, while a direct caller of Upload
 * owns the result.
 */
using System.Numerics;
using Raylib_cs;
using Tarnwick.Engine;
using EngineMesh = Tarnwick.Engine.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Turns engine meshes into Raylib meshes once, keyed by <see cref="EngineMesh.Id"/>, and again
/// only when <see cref="EngineMesh.Version"/> changes.
/// </summary>
internal sealed class MeshUploader : IDisposable
{
    private readonly Dictionary<int, GpuMesh> meshes = new();

    public int Count => meshes.Count;

    public unsafe bool TryGet(EngineMesh mesh, out RlMesh gpu)
    {
        if (!meshes.TryGetValue(mesh.Id, out var entry))
        {
            entry = new GpuMesh { Version = -1 };
            meshes[mesh.Id] = entry;
        }
        if (entry.Version != mesh.Version)
        {
            // An entry whose last version was empty holds nothing on the GPU to free.
            if (entry.Valid) Raylib.UnloadMesh(entry.Mesh);
            entry.Valid = mesh.VertexCount > 0 && mesh.Indices.Length > 0;
            if (entry.Valid) entry.Mesh = Upload(mesh.Positions, mesh.Normals, mesh.Uvs, mesh.Colors, mesh.Indices);
            entry.Version = mesh.Version;
        }
        // Use gpu only when the result is true; for an empty mesh it may be unset or already
        // unloaded.
        gpu = entry.Mesh;
        return entry.Valid;
    }

    /// <summary>Builds and uploads a Raylib mesh from world-space data; large meshes go up unindexed.</summary>
    public static unsafe RlMesh Upload(Vector3[] positions, Vector3[] normals, Vector2[] uvs, Engine.Color[] colors, int[] indices)
    {
        // Raylib's indices are 16-bit. Beyond 65535 vertices each triangle corner gets its own
        // vertex, so vcount becomes the index count.
        var indexed = positions.Length <= ushort.MaxValue;
        var vcount = indexed ? positions.Length : indices.Length;
        var m = new RlMesh(vcount, indices.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        var v = m.VerticesAs<Vector3>();
        var n = m.NormalsAs<Vector3>();
        var t = m.TexCoordsAs<Vector2>();
        var c = m.ColorsAs<byte>();
        // Unindexed, k = 3, 4, 5 read indices 3, 5, 4. Normals, uvs and colors are read at the
        // same src, so they must be as long as positions.
        for (var k = 0; k < vcount; k++)
        {
            // Unindexed: walk triangles backwards within each so the winding flips like the indexed path.
            var src = indexed ? k : indices[k - k % 3 + (k % 3 == 0 ? 0 : 3 - k % 3)];
            v[k] = RaylibSpace.Point(positions[src]);
            n[k] = RaylibSpace.Direction(normals[src]);
            t[k] = uvs[src];
            var (r, g, b, a) = colors[src].ToBytes();
            c[k * 4] = r; c[k * 4 + 1] = g; c[k * 4 + 2] = b; c[k * 4 + 3] = a;
        }
        if (indexed)
        {
            m.AllocIndices();
            var ix = m.IndicesAs<ushort>();
            for (var k = 0; k < indices.Length; k++) ix[k] = (ushort)indices[k];
            RaylibSpace.ReverseWinding(ix);
        }
        // Writes the GPU buffer ids into m, so m must be returned after this; false asks for
        // static buffers.
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    public void Dispose()
    {
        foreach (var e in meshes.Values)
            if (e.Valid) Raylib.UnloadMesh(e.Mesh);
        meshes.Clear();
    }
}
