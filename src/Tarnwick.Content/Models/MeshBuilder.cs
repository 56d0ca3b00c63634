using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>
/// Collects vertices and triangles from primitives and turns them into an engine <see cref="Mesh"/>.
/// Every primitive is placed by <see cref="Transform"/> (a world matrix applied on top of the
/// primitive's own placement) and painted with <see cref="Color"/>. Triangles are wound so that
/// Cross(b − a, c − a) points out of the surface, which is what <see cref="Mesh.ComputeNormals"/>
/// expects in this left-handed world.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();
    private readonly List<int> indices = new();
    private readonly Stack<Matrix4x4> saved = new();

    /// <summary>Applied to every vertex added from now on.</summary>
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;

    /// <summary>Vertex colour of what is added from now on.</summary>
    public Color Color { get; set; } = Color.White;

    public int VertexCount => positions.Count;
    public int TriangleCount => indices.Count / 3;

    public IReadOnlyList<Vector3> Positions => positions;
    public IReadOnlyList<Vector3> Normals => normals;
    public IReadOnlyList<int> Indices => indices;

    /// <summary>Saves the transform and multiplies <paramref name="local"/> in front of it.</summary>
    public void Push(Matrix4x4 local)
    {
        saved.Push(Transform);
        Transform = local * Transform;
    }

    public void Pop()
    {
        if (saved.Count == 0) throw new InvalidOperationException("Pop without a matching Push.");
        Transform = saved.Pop();
    }

    public static Matrix4x4 TRS(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    public static Matrix4x4 TRS(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    // ---- low level ----

    /// <summary>Adds one vertex (through the transform) and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv = default) => AddVertex(position, normal, uv, Color);

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        var m = Transform;
        var p = Vector3.Transform(position, m);
        var n = TransformNormal(normal, m);
        positions.Add(p);
        normals.Add(n);
        uvs.Add(uv);
        colors.Add(color);
        return positions.Count - 1;
    }

    /// <summary>Adds a triangle of existing vertices, flipped if needed so it faces along their normals.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var count = positions.Count;
        if ((uint)a >= (uint)count || (uint)b >= (uint)count || (uint)c >= (uint)count)
            throw new ArgumentOutOfRangeException(nameof(a), "Triangle index out of range.");
        var f = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        var n = normals[a] + normals[b] + normals[c];
        if (Vector3.Dot(f, n) < 0) (b, c) = (c, b);
        indices.Add(a); indices.Add(b); indices.Add(c);
    }

    /// <summary>A flat triangle facing Cross(b − a, c − a).</summary>
    public void AddFlatTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        var ia = AddVertex(a, n, new Vector2(0, 0));
        var ib = AddVertex(b, n, new Vector2(1, 0));
        var ic = AddVertex(c, n, new Vector2(0, 1));
        AddTriangle(ia, ib, ic);
    }

    /// <summary>A flat quad a-b-c-d facing Cross(b − a, c − a).</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        var ia = AddVertex(a, n, new Vector2(0, 0));
        var ib = AddVertex(b, n, new Vector2(1, 0));
        var ic = AddVertex(c, n, new Vector2(1, 1));
        var id = AddVertex(d, n, new Vector2(0, 1));
        AddTriangle(ia, ib, ic);
        AddTriangle(ia, ic, id);
    }

    /// <summary>A quad seen from both sides (flat cards: flashes, smoke, leaves).</summary>
    public void AddDoubleQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        AddQuad(a, b, c, d);
        AddQuad(a, d, c, b);
    }

    // ---- primitives ----

    /// <summary>An axis-aligned box (before the transform) with flat faces.</summary>
    public void AddBox(Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        // Each face listed so that Cross(b − a, c − a) points outwards.
        AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1));     // top
        AddQuad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1)); // bottom
        AddQuad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1));     // east
        AddQuad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1)); // west
        AddQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1));     // north
        AddQuad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1)); // south
    }

    /// <summary>
    /// A tapered cylinder (a cone when a radius is 0) standing on <paramref name="bottom"/> along +y,
    /// smooth sides, flat caps.
    /// </summary>
    public void AddCylinder(Vector3 bottom, float height, float radiusBottom, float radiusTop, int segments, bool capBottom = true, bool capTop = true)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "A cylinder needs at least 3 segments.");
        Span<float> profileR = [radiusBottom, radiusTop];
        Span<float> profileY = [0f, height];
        AddLathe(bottom, profileR, profileY, segments, capBottom, capTop);
    }

    /// <summary>A tapered cylinder from <paramref name="a"/> to <paramref name="b"/> (limbs, branches).</summary>
    public void AddLimb(Vector3 a, Vector3 b, float radiusA, float radiusB, int segments, bool caps = true)
    {
        var d = b - a;
        var len = d.Length();
        if (len < 1e-6f) return;
        Push(TRS(a, QuaternionMath.FromToRotation(Vector3.UnitY, d / len)));
        AddCylinder(Vector3.Zero, len, radiusA, radiusB, segments, caps, caps);
        Pop();
    }

    /// <summary>
    /// A surface of revolution about +y through <paramref name="origin"/>: ring k has radius
    /// radii[k] at height heights[k]. Zero radii close the shape to a point.
    /// </summary>
    public void AddLathe(Vector3 origin, ReadOnlySpan<float> radii, ReadOnlySpan<float> heights, int segments, bool capBottom = false, bool capTop = false)
    {
        if (radii.Length != heights.Length || radii.Length < 2) throw new ArgumentException("A lathe needs at least two rings of radius and height.");
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "A lathe needs at least 3 segments.");
        var rings = radii.Length;
        var start = positions.Count;
        for (var k = 0; k < rings; k++)
        {
            // Profile slope gives the normal's tilt.
            var k0 = Math.Max(0, k - 1);
            var k1 = Math.Min(rings - 1, k + 1);
            var dr = radii[k1] - radii[k0];
            var dy = heights[k1] - heights[k0];
            var tilt = new Vector2(dy, -dr); // outward (radial, up) normal of the profile
            if (tilt.LengthSquared() < 1e-12f) tilt = new Vector2(1, 0);
            tilt = Vector2.Normalize(tilt);
            for (var s = 0; s <= segments; s++)
            {
                var ang = s * MathF.Tau / segments;
                var dir = new Vector3(MathF.Cos(ang), 0, MathF.Sin(ang));
                var p = origin + dir * radii[k] + new Vector3(0, heights[k], 0);
                var n = dir * tilt.X + new Vector3(0, tilt.Y, 0);
                AddVertex(p, n, new Vector2((float)s / segments, (float)k / (rings - 1)));
            }
        }
        var stride = segments + 1;
        for (var k = 0; k < rings - 1; k++)
        {
            for (var s = 0; s < segments; s++)
            {
                int a = start + k * stride + s, b = a + 1, c = a + stride, d = c + 1;
                if (radii[k] > 1e-6f) AddTriangle(a, c, b);
                if (radii[k + 1] > 1e-6f) AddTriangle(b, c, d);
            }
        }
        if (capBottom && radii[0] > 1e-6f) AddCap(origin + new Vector3(0, heights[0], 0), radii[0], segments, -1);
        if (capTop && radii[rings - 1] > 1e-6f) AddCap(origin + new Vector3(0, heights[rings - 1], 0), radii[rings - 1], segments, 1);
    }

    private void AddCap(Vector3 center, float radius, int segments, float side)
    {
        var n = new Vector3(0, side, 0);
        var c = AddVertex(center, n, new Vector2(0.5f, 0.5f));
        var first = positions.Count;
        for (var s = 0; s < segments; s++)
        {
            var ang = s * MathF.Tau / segments;
            AddVertex(center + new Vector3(MathF.Cos(ang) * radius, 0, MathF.Sin(ang) * radius), n,
                new Vector2(0.5f + 0.5f * MathF.Cos(ang), 0.5f + 0.5f * MathF.Sin(ang)));
        }
        for (var s = 0; s < segments; s++)
            AddTriangle(c, first + s, first + (s + 1) % segments);
    }

    /// <summary>A low-poly ellipsoid; <paramref name="rings"/> ≥ 2 latitude bands, <paramref name="segments"/> ≥ 3 around.</summary>
    public void AddEllipsoid(Vector3 center, Vector3 radii, int segments, int rings)
    {
        if (segments < 3 || rings < 2) throw new ArgumentOutOfRangeException(nameof(segments), "An ellipsoid needs at least 3 segments and 2 rings.");
        var start = positions.Count;
        var inv = new Vector3(1 / Math.Max(radii.X, 1e-6f), 1 / Math.Max(radii.Y, 1e-6f), 1 / Math.Max(radii.Z, 1e-6f));
        for (var k = 0; k <= rings; k++)
        {
            var lat = MathF.PI * k / rings - MathF.PI / 2;
            for (var s = 0; s <= segments; s++)
            {
                var lon = s * MathF.Tau / segments;
                var unit = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                var p = center + unit * radii;
                var n = Vector3.Normalize(unit * inv);
                AddVertex(p, n, new Vector2((float)s / segments, (float)k / rings));
            }
        }
        var stride = segments + 1;
        for (var k = 0; k < rings; k++)
            for (var s = 0; s < segments; s++)
            {
                int a = start + k * stride + s, b = a + 1, c = a + stride, d = c + 1;
                if (k > 0) AddTriangle(a, c, b);
                if (k < rings - 1) AddTriangle(b, c, d);
            }
    }

    public void AddSphere(Vector3 center, float radius, int segments, int rings) =>
        AddEllipsoid(center, new Vector3(radius), segments, rings);

    /// <summary>A capsule from <paramref name="a"/> to <paramref name="b"/> (the centres of its end spheres).</summary>
    public void AddCapsule(Vector3 a, Vector3 b, float radius, int segments, int capRings = 2) =>
        AddCapsule(a, b, radius, radius, segments, capRings);

    /// <summary>A tapered capsule: a sphere of <paramref name="radiusA"/> at a, of <paramref name="radiusB"/> at b, joined smoothly.</summary>
    public void AddCapsule(Vector3 a, Vector3 b, float radiusA, float radiusB, int segments, int capRings = 2)
    {
        if (capRings < 1) throw new ArgumentOutOfRangeException(nameof(capRings), "A capsule needs at least one ring per cap.");
        var d = b - a;
        var len = d.Length();
        var up = len > 1e-6f ? d / len : Vector3.UnitY;
        var n = capRings * 2 + 2;
        Span<float> r = stackalloc float[n];
        Span<float> y = stackalloc float[n];
        var i = 0;
        for (var k = 0; k <= capRings; k++)
        {
            var ang = -MathF.PI / 2 + MathF.PI / 2 * k / capRings;
            r[i] = MathF.Cos(ang) * radiusA; y[i] = MathF.Sin(ang) * radiusA; i++;
        }
        for (var k = 0; k <= capRings; k++)
        {
            var ang = MathF.PI / 2 * k / capRings;
            r[i] = MathF.Cos(ang) * radiusB; y[i] = len + MathF.Sin(ang) * radiusB; i++;
        }
        r[0] = 0; r[n - 1] = 0;
        Push(TRS(a, QuaternionMath.FromToRotation(Vector3.UnitY, up)));
        AddLathe(Vector3.Zero, r, y, segments);
        Pop();
    }

    /// <summary>
    /// A prism: the convex or simple polygon <paramref name="outline"/> (x, z; any winding) from
    /// y = 0 to y = <paramref name="height"/>, flat sides and caps.
    /// </summary>
    public void AddExtrusion(ReadOnlySpan<Vector2> outline, float height)
    {
        if (outline.Length < 3) throw new ArgumentException("An outline needs at least 3 points.", nameof(outline));
        // Signed area tells the winding, so sides can face outwards either way.
        var area = 0f;
        for (var i = 0; i < outline.Length; i++)
        {
            var p = outline[i]; var q = outline[(i + 1) % outline.Length];
            area += p.X * q.Y - q.X * p.Y;
        }
        var ccw = area > 0;
        for (var i = 0; i < outline.Length; i++)
        {
            var p = outline[ccw ? i : outline.Length - 1 - i];
            var q = outline[ccw ? (i + 1) % outline.Length : (2 * outline.Length - 2 - i) % outline.Length];
            var a = new Vector3(p.X, 0, p.Y); var b = new Vector3(q.X, 0, q.Y);
            // Counter-clockwise in (x, z) means outside is to the right of p→q.
            AddQuad(a, a + new Vector3(0, height, 0), b + new Vector3(0, height, 0), b);
        }
        // Caps as fans: fine for the convex outlines used here.
        var c0 = new Vector3(outline[0].X, 0, outline[0].Y);
        for (var i = 1; i + 1 < outline.Length; i++)
        {
            var b = new Vector3(outline[i].X, 0, outline[i].Y);
            var c = new Vector3(outline[i + 1].X, 0, outline[i + 1].Y);
            var up = new Vector3(0, height, 0);
            if (ccw) { AddFlatTriangle(c0 + up, c + up, b + up); AddFlatTriangle(c0, b, c); }
            else { AddFlatTriangle(c0 + up, b + up, c + up); AddFlatTriangle(c0, c, b); }
        }
    }

    /// <summary>Appends another builder's geometry through the current transform.</summary>
    public void Append(MeshBuilder other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var offset = positions.Count;
        for (var i = 0; i < other.positions.Count; i++)
            AddVertex(other.positions[i], other.normals[i], other.uvs[i], other.colors[i]);
        foreach (var i in other.indices) indices.Add(offset + i);
    }

    /// <summary>Appends a mesh's geometry through the current transform.</summary>
    public void Append(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var offset = positions.Count;
        for (var i = 0; i < mesh.VertexCount; i++)
            AddVertex(mesh.Positions[i], mesh.Normals[i], mesh.Uvs[i], mesh.Colors[i]);
        foreach (var i in mesh.Indices) indices.Add(offset + i);
    }

    // ---- whole-mesh edits ----

    /// <summary>Moves vertices added since <paramref name="fromVertex"/> (world space) by a function of their position.</summary>
    public void Displace(int fromVertex, Func<Vector3, Vector3> move)
    {
        for (var i = fromVertex; i < positions.Count; i++) positions[i] = move(positions[i]);
    }

    /// <summary>Pushes vertices added since <paramref name="fromVertex"/> out along their normals by a function of position.</summary>
    public void Inflate(int fromVertex, Func<Vector3, float> amount)
    {
        for (var i = fromVertex; i < positions.Count; i++) positions[i] += normals[i] * amount(positions[i]);
    }

    /// <summary>Multiplies the colours of vertices added since <paramref name="fromVertex"/> by a function of their position.</summary>
    public void Tint(int fromVertex, Func<Vector3, float> shade)
    {
        for (var i = fromVertex; i < colors.Count; i++)
        {
            var c = colors[i];
            var k = shade(positions[i]);
            colors[i] = new Color(c.r * k, c.g * k, c.b * k, c.a);
        }
    }

    /// <summary>Replaces the colours of vertices added since <paramref name="fromVertex"/> by a function of position and colour.</summary>
    public void Recolor(int fromVertex, Func<Vector3, Color, Color> recolor)
    {
        for (var i = fromVertex; i < colors.Count; i++) colors[i] = recolor(positions[i], colors[i]);
    }

    /// <summary>Recomputes smooth normals from the triangles (after <see cref="Displace"/>).</summary>
    public void RecalculateNormals()
    {
        var n = Mesh.ComputeNormals(positions.ToArray(), indices.ToArray());
        for (var i = 0; i < n.Length; i++) normals[i] = n[i];
    }

    /// <summary>Gives every triangle its own vertices and face normal: a faceted look.</summary>
    public void Facet()
    {
        var p = positions.ToArray(); var uv = uvs.ToArray(); var col = colors.ToArray(); var idx = indices.ToArray();
        positions.Clear(); normals.Clear(); uvs.Clear(); colors.Clear(); indices.Clear();
        for (var i = 0; i < idx.Length; i += 3)
        {
            int a = idx[i], b = idx[i + 1], c = idx[i + 2];
            var f = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
            var n = f.LengthSquared() > 1e-20f ? Vector3.Normalize(f) : Vector3.UnitY;
            foreach (var v in (ReadOnlySpan<int>)[a, b, c])
            {
                positions.Add(p[v]); normals.Add(n); uvs.Add(uv[v]); colors.Add(col[v]);
                indices.Add(positions.Count - 1);
            }
        }
    }

    public void Clear()
    {
        positions.Clear(); normals.Clear(); uvs.Clear(); colors.Clear(); indices.Clear();
        saved.Clear();
        Transform = Matrix4x4.Identity;
    }

    /// <summary>A new engine mesh with this geometry.</summary>
    public Mesh ToMesh(string name = "mesh")
    {
        var mesh = new Mesh(name);
        mesh.SetData(positions.ToArray(), indices.ToArray(), normals.ToArray(), uvs.ToArray(), colors.ToArray());
        return mesh;
    }

    private static Vector3 TransformNormal(Vector3 n, Matrix4x4 m)
    {
        // Inverse transpose keeps normals perpendicular under non-uniform scale.
        if (Matrix4x4.Invert(m, out var inv))
        {
            var t = Vector3.TransformNormal(n, Matrix4x4.Transpose(inv));
            if (t.LengthSquared() > 1e-20f) return Vector3.Normalize(t);
        }
        return n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
    }
}
