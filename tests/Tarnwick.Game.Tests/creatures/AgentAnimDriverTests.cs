/*
 * Checks how an agent's speed becomes the animator's "AgentSpd" value. The first two tests call
 * the conversion on a bare driver with no world behind it. The last one attaches a driver to a
 * creature on a test map and steps the world, so calibration, movement and the animator parameter
 * are exercised together.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class AgentAnimDriverTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    private static AgentAnimDriver Driver(float walkSpd, float walkBlend, float runSpd, float runBlend)
    {
        var d = new AgentAnimDriver();
        d.walk = new AgentAnimDriver.SpeedInfo { realSpd = walkSpd, movingBlend = walkBlend };
        d.run = new AgentAnimDriver.SpeedInfo { realSpd = runSpd, movingBlend = runBlend };
        return d;
    }

    /// <summary>
    /// With points (2.5, 0.5) and (10, 1), 6.25 lies halfway between the speeds and so gives 0.75.
    /// Negative speeds clamp to 0, and NaN ends at 1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(1.25f, 0.25f)]
    [InlineData(2.5f, 0.5f)]
    [InlineData(6.25f, 0.75f)]
    [InlineData(10f, 1f)]
    [InlineData(12f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void BlendFollowsTheTwoCalibrationPoints(float speed, float blend) =>
        Assert.Equal(blend, Driver(2.5f, 0.5f, 10f, 1f).ConverToMovingBlend(speed), 5);

    [Fact]
    public void BlendJumpsToOneAboveTheRunningSpeed()
    {
        // The running blend is 0.8 here, because with 1 the jump could not be seen.
        var d = Driver(2.5f, 0.5f, 10f, 0.8f);
        Assert.Equal(0.8f, d.ConverToMovingBlend(10f), 5);
        Assert.Equal(1f, d.ConverToMovingBlend(10.01f));
    }

    [Fact]
    public void CreatureCalibratesTheDriverAndADisabledAgentGivesZero()
    {
        var map = new TestMap(world);
        var c = map.AddCreature<RecordingCreature>("deer", Vector3.Zero, setup: c =>
        {
            c.walkSpeed = 2.5f;
            c.runSpeed = 10f;
            var d = c.Object.AddComponent<AgentAnimDriver>();
            d.anim = c.anim;
            d.walk.movingBlend = 0.5f;
            d.run.movingBlend = 1f;
        });
        world.Step();
        var driver = c.GetComponent<AgentAnimDriver>()!;
        Assert.Equal(2.5f, driver.walk.realSpd);
        Assert.Equal(10f, driver.run.realSpd);

        c.Agent!.Enabled = true;
        c.Agent.speed = 2.5f;
        c.Agent.SetDestination(map.Ground(0, 30));
        // One second at 2.5 m/s covers a small part of the 30 m, so the agent is still cruising
        // when read.
        world.Run(60);
        Assert.Equal(0.5f, c.anim!.GetFloat("AgentSpd"), 2);

        c.Agent.Enabled = false;
        world.Step();
        Assert.Equal(0f, c.anim.GetFloat("AgentSpd"));
    }
}
