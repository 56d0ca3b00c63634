using System.Numerics;
using Tarnwick.Desktop.Rendering;
using Tarnwick.Engine;

namespace Tarnwick.Desktop.Tests;

public sealed class RaylibSpaceTests
{
    /// <summary>Clip-space x of a world point seen by a camera, through the mapping and a right-handed GL camera.</summary>
    private static float ClipX(Vector3 eye, Vector3 forward, Vector3 world)
    {
        var view = Matrix4x4.CreateLookAt(RaylibSpace.Point(eye), RaylibSpace.Point(eye + forward), Vector3.UnitY);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3f, 16f / 9f, 0.1f, 100f);
        var clip = Vector4.Transform(new Vector4(RaylibSpace.Point(world), 1f), view * proj);
        Assert.True(clip.W > 0, "the point must be in front of the camera");
        return clip.X / clip.W;
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f)]   // looking north, east is right
    [InlineData(1f, 0f, 0f, 0f, 0f, -1f)]  // looking east, south is right
    [InlineData(0f, 0f, -1f, -1f, 0f, 0f)] // looking south, west is right
    public void WhatIsRightOfTheViewInTheWorldStaysRightOnScreen(float fx, float fy, float fz, float rx, float ry, float rz)
    {
        var forward = new Vector3(fx, fy, fz);
        var right = new Vector3(rx, ry, rz);
        // The engine's own idea of "right" agrees.
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitX, QuaternionMath.LookRotation(forward)), right) < 1e-5f);
        Assert.True(ClipX(Vector3.Zero, forward, forward * 10f + right * 2f) > 0.05f);
        Assert.True(ClipX(Vector3.Zero, forward, forward * 10f - right * 2f) < -0.05f);
    }

    [Fact]
    public void ModelMatrixPlacesMappedMeshDataWhereTheWorldTransformPutsIt()
    {
        var rt = new Runtime(new ManualClock(), seed: 1);
        var o = new SceneObject(rt, "o", null);
        o.Transform.Position = new Vector3(10f, 2f, 20f);
        o.Transform.Rotation = QuaternionMath.Euler(10f, 35f, -5f);
        o.Transform.LocalScale = new Vector3(1.5f, 2f, 0.5f);
        var m = Matrix4x4.Transpose(RaylibSpace.Model(o.Transform.LocalToWorld));
        foreach (var local in new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(0, 3, -2), new Vector3(-1, 1, 4) })
        {
            var expected = RaylibSpace.Point(o.Transform.TransformPoint(local));
            var got = Vector3.Transform(RaylibSpace.Point(local), m);
            Assert.True(Vector3.Distance(expected, got) < 1e-4f, $"{local}: {got} instead of {expected}");
        }
        rt.Dispose();
    }

    [Fact]
    public void FacesStayFrontFacingAfterTheFlip()
    {
        // A ground triangle that faces up in the world (clockwise seen from above).
        Vector3 a = new(0, 0, 0), b = new(0, 0, 1), c = new(1, 0, 0);
        Assert.True(Mesh.ComputeNormals([a, b, c], [0, 1, 2])[0].Y > 0.99f);
        ushort[] idx = [0, 1, 2];
        RaylibSpace.ReverseWinding(idx);
        var p = new[] { RaylibSpace.Point(a), RaylibSpace.Point(b), RaylibSpace.Point(c) };
        // OpenGL's front faces wind counter-clockwise: a right-handed normal towards the viewer above.
        var n = Vector3.Cross(p[idx[1]] - p[idx[0]], p[idx[2]] - p[idx[0]]);
        Assert.True(n.Y > 0.99f);
    }
}
