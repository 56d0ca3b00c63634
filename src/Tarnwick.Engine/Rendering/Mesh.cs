/*
 * Holds one mesh's vertex and index arrays and replaces them as a set. SetData checks its input
 * before assigning anything, fills in absent normals, uvs and colours, then refreshes the bounds
 * and raises Version last. The arrays passed in are kept, not copied, so later writes into them
 * change neither Bounds nor Version until SetData runs again.
 */
using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// Plain vertex data. Built in content code, uploaded by the renderer when first drawn;
/// <see cref="Version"/> goes up whenever the data is replaced so the renderer re-uploads.
/// </summary>
public sealed class Mesh
{
    private static int nextId;

    public Mesh(string name = "mesh") { Name = name; Id = Interlocked.Increment(ref nextId); }

    public string Name { get; set; }

    /// <summary>Process-unique id the renderer keys its uploads by.</summary>
    public int Id { get; }

    public int Version { get; private set; }

    public Vector3[] Positions { get; private set; } = [];
    public Vector3[] Normals { get; private set; } = [];
    public Vector2[] Uvs { get; private set; } = [];
    public Color[] Colors { get; private set; } = [];
    public int[] Indices { get; private set; } = [];
    public Bounds Bounds { get; private set; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Replaces the data; missing normals are computed, missing uvs and colours default.</summary>
    public void SetData(Vector3[] positions, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null, Color[]? colors = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0) throw new ArgumentException("Index count must be a multiple of 3.", nameof(indices));
        // The cast turns a negative index into a huge one (-1 becomes 4294967295), so one
        // comparison rejects both ends, and ComputeNormals can then index positions directly.
        foreach (var i in indices)
            if ((uint)i >= (uint)positions.Length) throw new ArgumentException($"Index {i} is out of range for {positions.Length} vertices.", nameof(indices));
        if (normals != null && normals.Length != positions.Length) throw new ArgumentException("One normal per vertex.", nameof(normals));
        if (uvs != null && uvs.Length != positions.Length) throw new ArgumentException("One uv per vertex.", nameof(uvs));
        if (colors != null && colors.Length != positions.Length) throw new ArgumentException("One colour per vertex.", nameof(colors));

        Positions = positions;
        Indices = indices;
        Normals = normals ?? ComputeNormals(positions, indices);
        Uvs = uvs ?? new Vector2[positions.Length];
        if (colors == null)
        {
            colors = new Color[positions.Length];
            Array.Fill(colors, Color.White);
        }
        Colors = colors;
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        // An empty mesh has no first vertex to start from; starting at zero instead would pull the
        // origin into every box.
        if (Positions.Length == 0) { Bounds = default; return; }
        Vector3 min = Positions[0], max = Positions[0];
        foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Area-weighted smooth normals.</summary>
    public static Vector3[] ComputeNormals(Vector3[] positions, int[] indices)
    {
        var n = new Vector3[positions.Length];
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            // Clockwise winding seen from outside in this left-handed world.
            var f = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            // The cross product is twice the triangle's area long, so larger faces weigh more.
            // Corners (0,0,0), (0,0,1), (1,0,0) give (0,1,0): straight up, length 1 for area 0.5.
            n[a] += f; n[b] += f; n[c] += f;
        }
        // A vertex used by no triangle, or whose faces cancel out, has a sum near zero;
        // normalizing zero would give NaN, so it points up.
        for (var i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }
}
