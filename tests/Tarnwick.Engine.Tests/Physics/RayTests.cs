/*
 * Checks that a ray scales its direction to unit length, so GetPoint(4) moves 4 units, and that a
 * zero direction stays zero instead of turning into NaN.
 */
using System.Numerics;

namespace Tarnwick.Engine.Tests;

public sealed class RayTests
{
    [Fact]
    public void DirectionIsNormalisedAndPointsAlongIt()
    {
        var r = new Ray(new Vector3(1, 2, 3), new Vector3(0, -10, 0));
        Assert.Equal(-Vector3.UnitY, r.Direction);
        Assert.Equal(new Vector3(1, -2, 3), r.GetPoint(4f));
        Assert.Equal(Vector3.Zero, new Ray(Vector3.One, Vector3.Zero).Direction);
    }
}
