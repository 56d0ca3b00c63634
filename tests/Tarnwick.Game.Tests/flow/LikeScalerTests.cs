using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class LikeScalerTests : IDisposable
{
    private const double Frame = 0.1;
    private readonly TestWorld world = new();
    private readonly UIRect rect;
    private readonly LikeScaler scaler;

    public LikeScalerTests()
    {
        var o = world.CreateInactive("like");
        rect = o.AddComponent<UIRect>();
        rect.sizeDelta = new Vector2(100, 100);
        scaler = o.AddComponent<LikeScaler>();
        scaler.speed = 10f; // 7, 4 and 2 units per 0.1 s frame in the three phases
        scaler.firstState = new Vector2(114, 100);
        scaler.secondState = new Vector2(118.8f, 93.6f); // 8 units away on a slant
        scaler.finalState = new Vector2(118.8f, 89.6f);
        scaler.loop = true;
        scaler.loopDelay = 0.12f;
    }

    public void Dispose() => world.Dispose();

    /// <summary>The size after each of <paramref name="frames"/> frames.</summary>
    private List<Vector2> Sizes(int frames)
    {
        var sizes = new List<Vector2>();
        for (var i = 0; i < frames; i++)
        {
            world.Step(Frame);
            sizes.Add(rect.sizeDelta);
        }
        return sizes;
    }

    [Fact]
    public void PulseRunsThreePhasesOnRealTimeAndPausesOnGameTime()
    {
        // Half-speed game time: the steps keep their real-time size, the pause takes twice the frames.
        world.Runtime.Time.TimeScale = 0.5f;
        rect.Object.SetActive(true);
        Vector2[] pulse =
        [
            new(107, 100), new(114, 100),         // phase 1
            new(116.4f, 96.8f), new(118.8f, 93.6f), // phase 2 along the straight line, its first step in the frame phase 1 ended
            new(118.8f, 91.6f), new(118.8f, 89.6f), // phase 3
        ];
        var sizes = Sizes(16);
        for (var i = 0; i < pulse.Length; i++) AssertNear(pulse[i], sizes[i]);
        // Phase 3 sees its size in frame 7 and waits 0.12 s of game time: three 0.05 s frames.
        Assert.All(sizes.Skip(6).Take(3), s => Assert.Equal(scaler.finalState, s));
        Assert.NotEqual(scaler.finalState, sizes[9]);
        Assert.Equal(scaler.firstState, sizes[10]);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void SizesAlreadyReachedPassAllPhasesInOneFrameThenWaitTheDelay()
    {
        scaler.firstState = scaler.secondState = scaler.finalState = rect.sizeDelta;
        scaler.loopDelay = 1f;
        rect.Object.SetActive(true);
        world.Step(Frame);

        // Phase 1 still running would follow a new size at once; a pause in phase 3 does not.
        scaler.firstState = new Vector2(170, 100);
        Assert.All(Sizes(8), s => Assert.Equal(new Vector2(100, 100), s));
        var after = Sizes(3);
        Assert.True(after[^1].X > 100f);
    }

    [Fact]
    public void WithoutLoopThePulseEnds()
    {
        scaler.loop = false;
        rect.Object.SetActive(true);
        Sizes(7);
        Assert.Equal(scaler.finalState, rect.sizeDelta);
        scaler.firstState = new Vector2(200, 200);
        Assert.All(Sizes(10), s => Assert.Equal(scaler.finalState, s));
    }

    [Fact]
    public void DeactivatingStopsThePulseForGood()
    {
        rect.Object.SetActive(true);
        var mid = Sizes(1)[0];
        rect.Object.SetActive(false);
        rect.Object.SetActive(true);
        Assert.All(Sizes(10), s => Assert.Equal(mid, s));
    }
}
