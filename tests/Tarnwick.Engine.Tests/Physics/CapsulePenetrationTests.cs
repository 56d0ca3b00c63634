using System.Numerics;
using static Tarnwick.Engine.Tests.PhysicsFixture;

namespace Tarnwick.Engine.Tests;

public sealed class CapsulePenetrationTests
{
    /// <summary>
    /// An upright capsule (radius 0.4, segment y -0.5..0.5) approaching each shape along a
    /// horizontal line: 5 mm in at <c>touch - 0.005</c>, 3 cm clear at <c>touch + 0.03</c>.
    /// The box is met at its vertical edge, the point of a box farthest from its faces.
    /// </summary>
    [Theory]
    [InlineData("box", 0.70710678f + 0.4f)]
    [InlineData("sphere", 0.5f + 0.4f)]
    [InlineData("capsule", 0.3f + 0.4f)]
    public void ShallowContactIsFoundAndAClearGapIsNot(string shape, float touch)
    {
        using var rt = NewRuntime();
        Collider c = shape switch
        {
            "box" => Box(rt, "box", Vector3.Zero, Vector3.One),
            "sphere" => Sphere(rt, "sphere", Vector3.Zero, 0.5f),
            _ => Trunk(rt, "trunk", new Vector3(0, -3, 0), 0.3f, 6f),
        };
        c.RefreshWorldShape();
        var dir = shape == "box" ? Vector3.Normalize(new Vector3(1, 0, 1)) : Vector3.UnitX;

        Assert.True(Penetration(c, dir * (touch - 0.005f), out var push, out var depth));
        Assert.InRange(depth, 0.004f, 0.006f);
        Assert.True(Vector3.Dot(Vector3.Normalize(push), dir) > 0.99f, $"pushed along {push}");

        Assert.False(Penetration(c, dir * (touch + 0.03f), out _, out _));
    }

    private static bool Penetration(Collider c, Vector3 at, out Vector3 push, out float depth) =>
        ConvexTests.CapsulePenetration(at - new Vector3(0, 0.5f, 0), at + new Vector3(0, 0.5f, 0), 0.4f, c, out push, out depth);
}
