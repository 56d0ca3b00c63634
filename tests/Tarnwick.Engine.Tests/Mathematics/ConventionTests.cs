/*
 * Pins down the conventions the maths helpers share: +Z is north, +X east and +Y up, angles are in
 * degrees, and a positive turn about Y goes from north to east. Code that turns, aims or converts
 * angles relies on these signs, so a flipped one shows here first.
 */
using System.Numerics;

namespace Tarnwick.Engine.Tests.Mathematics;

public sealed class ConventionTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void TurnsFollowTheWorldAxes()
    {
        var north = new Vector3(0, 0, 1);
        Near(new Vector3(1, 0, 0), QuaternionMath.AngleAxis(90, Vector3.UnitY).Rotate(north));
        Near(new Vector3(1, 0, 0), QuaternionMath.Euler(0, 90, 0).Rotate(north));
        // A negative pitch raises the view: -90 about X takes north to straight up.
        Near(Vector3.UnitY, QuaternionMath.Euler(-90, 0, 0).Rotate(north));
        Assert.Equal(57.29578f, Mathx.Rad2Deg);
        Assert.Equal(90f, VectorMath.SignedAngle(north, Vector3.UnitX, Vector3.UnitY), 3);
        // Angles come back in the range from 0 up to 360, so -90 is returned as 270. Rounding
        // first lets the vectors be compared exactly.
        Assert.Equal(new Vector3(270, 0, 0), Round(QuaternionMath.ToEuler(QuaternionMath.Euler(-90, 0, 0))));
        Assert.Equal(new Vector3(0, 270, 0), Round(QuaternionMath.ToEuler(QuaternionMath.Euler(0, -90, 0))));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 200)]
    [InlineData(80, 270, 5)]
    [InlineData(0, 359.5f, 0)]
    public void EulerAnglesRoundTripIntoTheZeroTo360Range(float x, float y, float z)
    {
        var q = QuaternionMath.Euler(x, y, z);
        var e = QuaternionMath.ToEuler(q);
        foreach (var a in new[] { e.X, e.Y, e.Z }) Assert.InRange(a, 0f, 359.9999f);
        // Compares the turns, not the numbers, since different Euler triples can describe the same
        // rotation.
        Assert.True(QuaternionMath.Angle(q, QuaternionMath.Euler(e)) < 0.01f, $"{e} does not give back ({x}, {y}, {z})");
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(-3, 0, 4)]
    [InlineData(0, 0, -1)]
    [InlineData(0.2f, -0.5f, 1)]
    public void ALookRotationPointsForwardAndStaysUpright(float x, float y, float z)
    {
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        var q = QuaternionMath.LookRotation(dir);
        Near(dir, q.Rotate(Vector3.UnitZ));
        // No roll: the right axis stays horizontal, and up stays on the upper side.
        Assert.Equal(0f, q.Rotate(Vector3.UnitX).Y, 4);
        Assert.True(q.Rotate(Vector3.UnitY).Y > 0f);
        // Up matches the world's up just for a level direction; looking up or down tilts it.
        if (y == 0) Near(Vector3.UnitY, q.Rotate(Vector3.UnitY));
    }

    [Fact]
    public void ScalarHelpersClampAndWrap()
    {
        Assert.Equal(10f, Mathx.Lerp(0, 10, 2));
        // From 10 to 350 is 340 the long way, so the short way is -20.
        Assert.Equal(-20f, Mathx.DeltaAngle(10, 350));
        Assert.Equal(3f, Mathx.MoveTowards(0, 10, 3));
        // A step of 3 from 9 would reach 12; it stops at the target.
        Assert.Equal(10f, Mathx.MoveTowards(9, 10, 3));
        Assert.Equal(90f, VectorMath.Angle(Vector3.UnitX, Vector3.UnitZ), 3);
        // A zero vector has no direction, and the answer is 0 rather than NaN.
        Assert.Equal(0f, VectorMath.Angle(Vector3.Zero, Vector3.UnitZ));
        Near(new Vector3(0, 0, 2), VectorMath.MoveTowards(Vector3.Zero, new Vector3(0, 0, 5), 2));
    }
}
