/*
 * Feeds a runtime frames of known length and checks its fixed-step count, game time, real time and
 * frame count against sums worked out beforehand.
 */
namespace Tarnwick.Engine.Tests.Core;

public sealed class TimeTests
{
    private sealed class StepCounter : Component
    {
        public int steps;
        protected internal override void FixedUpdate() => steps++;
    }

    [Fact]
    public void PhysicsStepsFollowTheAccumulatedTimeAndAStallCannotSpiral()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var counter = new SceneObject(rt, "c").AddComponent<StepCounter>();

        rt.Run(600, 1.0 / 60.0);
        // 600 frames of 1/60 s make 10 s, and 500 steps in that time mean 0.02 s a step.
        Assert.Equal(500, counter.steps);
        Assert.Equal(10f, rt.Time.FixedTime, 3);

        // A five-second stall is told to the game as one long frame, at most eight steps.
        counter.steps = 0;
        rt.Tick(5.0);
        Assert.Equal(rt.Time.MaximumDeltaTime, rt.Time.DeltaTime);
        Assert.Equal(5f, rt.Time.UnscaledDeltaTime);
        Assert.Equal(rt.Time.MaxFixedStepsPerFrame, counter.steps);
        counter.steps = 0;
        // Steps the stall could not run must be dropped: carried over, they would fill this short
        // frame too.
        rt.Tick(1.0 / 60.0);
        Assert.InRange(counter.steps, 0, 1);
    }

    [Fact]
    public void GameTimeDoesNotDriftOverAnHourAndFollowsTheTimeScale()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        rt.RunFor(3600.0, 1.0 / 60.0);
        Assert.Equal(3600f, rt.Time.Now, 2);
        Assert.Equal(216000, rt.Time.FrameCount);

        rt.Time.TimeScale = 0.5f;
        rt.Run(60, 1.0 / 60.0);
        // At half scale 60 frames add 1 s of real time but 0.5 s of game time.
        Assert.Equal(3600.5f, rt.Time.Now, 2);
        Assert.Equal(3601f, rt.Time.RealTimeSinceStart, 2);
        Assert.Equal(1f / 120f, rt.Time.DeltaTime, 5);
    }
}
