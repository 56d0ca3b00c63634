/*
 * Pins down the angle and range helpers of VantorUtils with plain numbers; no world is needed
 * because the calls under test take values and return values. Directions are in degrees, with 0
 * along +z (north) and 90 along +x (east). The tables concentrate on limits, wrap-around and
 * degenerate input, where small changes to the formulas would show first.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class VantorUtilsTests
{
    /// <summary>
    /// Sine goes to x and cosine to z, so 0 gives (0, 0, 1) and 90 gives (1, 0, 0), up to rounding.
    /// </summary>
    private static Vector3 Dir(float degreesFromNorth) =>
        new(MathF.Sin(degreesFromNorth * Mathx.Deg2Rad), 0f, MathF.Cos(degreesFromNorth * Mathx.Deg2Rad));

    [Theory]
    [InlineData(0f, 0f, true)]      // on the axis, zero opening
    [InlineData(1f, 0f, false)]
    [InlineData(30f, 30f, true)]    // boundary included
    [InlineData(30f, 29.9f, false)]
    [InlineData(170f, 180f, true)]
    public void PointInAngleTakesTheHalfOpeningAndAcceptsTheBoundary(float offAxis, float angle, bool expected)
    {
        var look = new Vector3(3f, 1f, -2f);
        // The axis has length 5 and the point is 7 away, so the result must not depend on either
        // length.
        Assert.Equal(expected, VantorUtils.PointInAngle(look, new Vector3(0, 0, 5), angle, look + Dir(offAxis) * 7f));
    }

    /// <summary>
    /// A point at the apex has no direction, so narrow cones reject it. This differs from
    /// TransformUtility.IsLooked, which accepts the eye's own position even with an opening of 1
    /// degree.
    /// </summary>
    [Theory]
    [InlineData(89.9f, false)]
    [InlineData(90f, true)]
    public void PointAtTheLookPositionCountsAsNinetyDegreesOff(float angle, bool expected) =>
        Assert.Equal(expected, VantorUtils.PointInAngle(Vector3.One, Vector3.UnitZ, angle, Vector3.One));

    [Fact]
    public void GroundPlaneConeIgnoresHeight()
    {
        var pos = new Vector3(0, 2, 0);
        var dir = new Vector3(0, -3, 1);
        // The offset from pos is (0, 47, 1), almost straight up and far off the axis. Without
        // height, offset and axis are both (0, 1), so even a zero opening accepts the point.
        var above = pos + dir + new Vector3(0, 50, 0);
        Assert.False(VantorUtils.PointInAngle(pos, dir, 5f, above));
        Assert.True(VantorUtils.PointInAngle_XZ(pos, dir, 0f, above));
    }

    /// <summary>
    /// Whole turns are added or removed: -725 + 1080 = 355 and 725 - 720 = 5. The result can be 360
    /// as well as 0, since 360 is left unchanged while -360 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(-90f, 270f)]
    [InlineData(725f, 5f)]
    [InlineData(-725f, 355f)]
    [InlineData(360f, 360f)]
    [InlineData(-360f, 0f)]
    [InlineData(0f, 0f)]
    public void AnglePositive(float a, float expected) =>
        Assert.Equal(expected, VantorUtils.AnglePositive(a), 3);

    [Theory]
    [InlineData(0f, 0f, 5f, 0f)]
    [InlineData(5f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, -5f, 180f)]
    [InlineData(-5f, 0f, 0f, 270f)]
    [InlineData(-5f, 0f, 5f, 315f)]
    [InlineData(0f, 9f, 0f, 90f)]   // straight above the target
    public void AzimuthIsClockwiseFromNorth(float dx, float dy, float dz, float expected)
    {
        var tar = new Vector3(10f, 3f, -4f);
        Assert.Equal(expected, VantorUtils.AzimuthOfPointByTarget(tar + new Vector3(dx, dy, dz), tar), 3);
    }

    /// <summary>
    /// The range is the full width around the center: 350 with 40 covers 330 to 370, and 10 with 90
    /// covers -35 to 55. The angle is made positive first but the interval is not wrapped, so 0
    /// misses the first interval, and -35 becomes 325 and misses the second despite equalling its
    /// lower bound.
    /// </summary>
    [Theory]
    [InlineData(0f, 350f, 40f, false)]   // no wrap-around
    [InlineData(-20f, 350f, 40f, true)]  // -20 is 340
    [InlineData(350f, 10f, 90f, false)]
    [InlineData(55f, 10f, 90f, true)]    // upper bound included
    [InlineData(-35f, 10f, 90f, false)]
    public void AngleInRangeHasInclusiveBoundsAndNoWrap(float angle, float center, float range, bool expected) =>
        Assert.Equal(expected, VantorUtils.AngleInRage(angle, center, range));

    [Theory]
    [InlineData(1f, 1f, 2f, true)]
    [InlineData(2f, 1f, 2f, true)]
    [InlineData(2.001f, 1f, 2f, false)]
    public void ValueInRangeIsInclusive(float v, float min, float max, bool expected) =>
        Assert.Equal(expected, VantorUtils.ValueInRange(v, min, max));
}
