/*
 * Checks the random generator's bounds and repeatability. Integer ranges leave out the upper
 * bound, while float ranges include both and accept them in either order. Fixed seeds make each
 * run draw the same numbers.
 */
namespace Tarnwick.Engine.Tests.Core;

public sealed class GameRandomTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    public void AnIntegerRangeExcludesItsUpperBound(int min, int max)
    {
        var rng = new GameRandom(42);
        var seen = new HashSet<int>();
        // 2000 draws over at most four values make a missing one practically impossible. For -2
        // and 2 the set must be -2, -1, 0, 1.
        for (var i = 0; i < 2000; i++) seen.Add(rng.Range(min, max));
        Assert.Equal(Enumerable.Range(min, max - min), seen.Order());
    }

    [Fact]
    public void AnEmptyIntegerRangeGivesItsLowerBound()
    {
        var rng = new GameRandom(1);
        Assert.Equal(4, rng.Range(4, 4));
        Assert.Equal(4, rng.Range(4, 1));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-1.1f, 0.3f)]
    [InlineData(0.1f, 0.7f)]
    [InlineData(3f, -7.3f)]
    [InlineData(1e-3f, 12345.678f)]
    public void AFloatRangeReachesBothBoundsAndNeverPassesThem(float min, float max)
    {
        Assert.Equal(min, GameRandom.Scale(min, max, 0));
        Assert.Equal(max, GameRandom.Scale(min, max, GameRandom.Steps));
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        // Walks the last 64 steps below the upper bound, where floating-point rounding could push
        // a result past it; random draws would rarely land there.
        for (var k = GameRandom.Steps - 64; k < GameRandom.Steps; k++)
        {
            var v = GameRandom.Scale(min, max, k);
            Assert.InRange(v, lo, hi);
        }
        var rng = new GameRandom(7);
        for (var i = 0; i < 10000; i++) Assert.InRange(rng.Range(min, max), lo, hi);
    }

    [Fact]
    public void TheSameSeedRepeatsTheSequence()
    {
        var a = new GameRandom(123);
        var b = new GameRandom(99);
        b.Reseed(123);
        for (var i = 0; i < 100; i++)
        {
            // Mixing integer and float draws shows that the two generators stay in step across
            // both kinds.
            Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
            Assert.Equal(a.Range(-1f, 1f), b.Range(-1f, 1f));
        }
    }

    [Fact]
    public void TheRuntimesSeedReachesItsGenerator()
    {
        using var one = new Runtime(new ManualClock(), seed: 5);
        // Matches the runtime's first draw, so it also requires that building a runtime uses up no
        // numbers.
        var expected = new GameRandom(5).Range(0, int.MaxValue);
        Assert.Equal(expected, one.Random.Range(0, int.MaxValue));
    }
}
