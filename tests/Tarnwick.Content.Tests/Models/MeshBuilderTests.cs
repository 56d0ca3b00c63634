/*
 * Builds one mesh per primitive and judges it by geometry alone: which way its triangles wind, how
 * long its normals are and whether its indices stay in range. Build turns a shape name into a
 * filled MeshBuilder for the theory, while the two facts fill their own builders to cover Append,
 * the transform stack and Facet. Nothing is shared between tests, since each call makes a new
 * builder.
 */
using System.Numerics;
using Tarnwick.Content;
using Tarnwick.Engine;

namespace Tarnwick.Content.Tests.Models;

public sealed class MeshBuilderTests
{
    /// <summary>
    /// Each name here needs a case in Build. The switch has no default, so an unknown name would
    /// yield an empty builder and fail on the triangle count.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "box", "cylinder", "cone", "ellipsoid", "capsule", "lathe", "extrusion", "limb", "scaledBox", "mirroredSphere" };

    private static MeshBuilder Build(string shape)
    {
        var b = new MeshBuilder();
        switch (shape)
        {
            case "box": b.AddBox(Vector3.Zero, new Vector3(1, 2, 3)); break;
            case "cylinder": b.AddCylinder(new Vector3(0, -1, 0), 2, 0.5f, 0.3f, 7); break;
            case "cone": b.AddCylinder(new Vector3(0, -1, 0), 2, 1f, 0f, 6); break;
            case "ellipsoid": b.AddEllipsoid(Vector3.Zero, new Vector3(1, 0.5f, 2), 8, 5); break;
            case "capsule": b.AddCapsule(new Vector3(0, -1, 0), new Vector3(0.3f, 1, 0.2f), 0.4f, 6); break;
            case "lathe": b.AddLathe(new Vector3(0, -1, 0), [0f, 0.8f, 0.5f, 0f], [0f, 0.5f, 1.5f, 2f], 9); break;
            case "extrusion": b.AddExtrusion([new(-1, -1), new(-1, 1), new(1, 1), new(1.5f, 0), new(1, -1)], 1); b.Displace(0, p => p - new Vector3(0, 0.5f, 0)); break;
            case "limb": b.AddLimb(new Vector3(-1, -1, 0), new Vector3(1, 1, 0.5f), 0.4f, 0.2f, 5); break;
            // Scaling by 3, 0.2 and 1 stretches the axes unequally, so normals carried over like
            // positions would tilt away from their faces and lose unit length.
            case "scaledBox": b.Push(Matrix4x4.CreateScale(3, 0.2f, 1) * Matrix4x4.CreateRotationY(0.7f)); b.AddBox(Vector3.Zero, Vector3.One); b.Pop(); break;
            // A scale of -1 on X turns the winding round, so this case passes only when the
            // builder makes up for the mirroring.
            case "mirroredSphere": b.Push(Matrix4x4.CreateScale(-1, 1, 1)); b.AddSphere(Vector3.Zero, 1, 7, 4); b.Pop(); break;
        }
        return b;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ConvexPrimitivesFaceOutwardWithUnitNormals(string shape)
    {
        var b = Build(shape);
        var mesh = b.ToMesh(shape);
        Assert.True(mesh.TriangleCount > 0);
        // The vertex average lies inside a convex shape, so an outward face has a positive dot
        // product with the line from there to its middle. A concave shape could fail this with
        // correct faces, so new shapes must be convex.
        var centre = Vector3.Zero;
        foreach (var p in mesh.Positions) centre += p;
        centre /= mesh.VertexCount;
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            Vector3 a = mesh.Positions[mesh.Indices[i]], bb = mesh.Positions[mesh.Indices[i + 1]], c = mesh.Positions[mesh.Indices[i + 2]];
            var f = Vector3.Cross(bb - a, c - a);
            Assert.True(f.LengthSquared() > 1e-12f, $"{shape}: degenerate triangle {i / 3}");
            var mid = (a + bb + c) / 3;
            Assert.True(Vector3.Dot(f, mid - centre) > 0, $"{shape}: triangle {i / 3} faces inwards");
        }
        foreach (var n in mesh.Normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
        // The stored normals agree with the ones the engine would compute from the winding.
        var computed = Mesh.ComputeNormals(mesh.Positions, mesh.Indices);
        // Only vertices that some triangle uses are compared, because the winding gives no normal
        // to the others.
        var used = new HashSet<int>(mesh.Indices);
        foreach (var i in used) Assert.True(Vector3.Dot(computed[i], mesh.Normals[i]) > 0, $"{shape}: vertex {i} normal disagrees with the winding");
    }

    [Fact]
    public void AppendKeepsIndicesInRangeAndCountsTriangles()
    {
        var part = new MeshBuilder();
        part.AddBox(Vector3.Zero, Vector3.One);
        Assert.Equal(12, part.TriangleCount);
        var whole = new MeshBuilder();
        whole.AddSphere(Vector3.Zero, 1, 6, 3);
        var before = whole.TriangleCount;
        // The unit box reaches 0.5 from its centre, so shifting it by 5 puts the largest X at 5.5,
        // well past the sphere's 1. The box goes in twice, as builder and as mesh, adding 2 x 12 =
        // 24 triangles.
        whole.Push(Matrix4x4.CreateTranslation(5, 0, 0));
        whole.Append(part);
        whole.Append(part.ToMesh());
        whole.Pop();
        Assert.Equal(before + 24, whole.TriangleCount);
        var mesh = whole.ToMesh();
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
        Assert.Equal(5.5f, mesh.Bounds.Max.X, 3);
        // The single Push has already been popped, so one more Pop finds nothing to take and must
        // throw.
        Assert.Throws<InvalidOperationException>(whole.Pop);
    }

    [Fact]
    public void FacetKeepsWindingAndColours()
    {
        var b = new MeshBuilder { Color = new Color(0.5f, 0.2f, 0.1f) };
        b.AddSphere(Vector3.Zero, 1, 6, 4);
        // The factor stays between 0.8 and 1.2, which dents the sphere without turning it inside
        // out. The old smooth normals no longer fit, so Facet has to derive new ones.
        b.Displace(0, p => p * (1 + 0.2f * MathF.Sin(p.X * 5)));
        var tris = b.TriangleCount;
        b.Facet();
        var mesh = b.ToMesh();
        Assert.Equal(tris, mesh.TriangleCount);
        // Flat shading needs three vertices of its own per triangle, as a shared corner could hold
        // only one normal.
        Assert.Equal(tris * 3, mesh.VertexCount);
        Assert.All(mesh.Colors, c => Assert.Equal(new Color(0.5f, 0.2f, 0.1f), c));
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Positions[mesh.Indices[i]];
            var f = Vector3.Cross(mesh.Positions[mesh.Indices[i + 1]] - a, mesh.Positions[mesh.Indices[i + 2]] - a);
            Assert.True(Vector3.Dot(Vector3.Normalize(f), mesh.Normals[mesh.Indices[i]]) > 0.999f);
        }
    }
}
