/*
 * Drives a JumpAgent along its jumpPoints in fixed steps of 0.01 s and checks its arc, its
 * turning, its animator values, its pauses and where it lands. Enabling the component starts the
 * chain at the first point. The agent is in jumpFromTo while in the air, in waitAfterJump between
 * two points, and in unActive after the last. Tests read the state after each step and, for order
 * and timing, parse the switch lines the agent logs. The loops have a frame limit, so a chain that
 * never ends fails an assertion instead of hanging.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed partial class JumpAgentTests : IDisposable
{
    private const double Dt = 0.01;
    private readonly TestWorld world = new();
    private readonly JumpAgent jumper;
    private readonly Animator anim;

    /// <summary>
    /// The controller declares the triggers and the float that the tests read back. The jumper
    /// starts disabled and the world is stepped once, so each test can set position and points
    /// first and then begin the chain by enabling it.
    /// </summary>
    public JumpAgentTests()
    {
        var controller = new AnimatorController("jumper");
        controller.AddTrigger("Jump");
        controller.AddTrigger("OnGround");
        controller.AddFloat("JumpTime");
        controller.AddState("Any");
        var o = world.CreateInactive("rake");
        anim = o.AddComponent<Animator>();
        anim.controller = controller;
        jumper = o.AddComponent<JumpAgent>();
        jumper.anim = anim;
        jumper.Enabled = false;
        o.SetActive(true);
        world.Step(Dt);
        // Facing west, so the turn towards the north has something to do.
        o.Transform.EulerAngles = new Vector3(0, 270, 0);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Spells a missing state "null", as the agent's log lines do for the switch into the first
    /// jump.
    /// </summary>
    private string State => jumper.CurrentState?.id ?? "null";

    [GeneratedRegex(@"^JAg switch state '(\w+)' -- '(\w+)'  time:(\S+)$")]
    private static partial Regex SwitchLine();

    /// <summary>
    /// Lines that don't match the whole pattern are skipped. The time is parsed with the invariant
    /// culture, so a machine that writes decimals with a comma reads it the same way.
    /// </summary>
    private List<(string from, string to, float time)> Switches() =>
        world.LogSink.Lines
            .Select(l => SwitchLine().Match(l.Text))
            .Where(m => m.Success)
            .Select(m => (m.Groups[1].Value, m.Groups[2].Value, float.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture)))
            .ToList();

    /// <summary>
    /// The share is the part of the jump spent turning at the start and again landing at the end.
    /// JumpTime climbs from 0 to 0.5 in the first part, holds in mid-air and climbs to 1 in the
    /// last. Both cases work out at 12.5 m/s: 10 m in 0.8 s and 50 m in 4 s.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.8f, 0.25f)]
    [InlineData(50f, 4f, 0.1875f)]
    public void OneJumpFollowsTheArcTurnsLandsAndEndsOnThePoint(float length, float duration, float share)
    {
        var target = new Vector3(0, 0, length);
        jumper.jumpPoints = [target];
        var start = world.Runtime.Time.Now;
        jumper.Enabled = true;
        Assert.True(anim.IsTriggerSet("Jump"));

        var peak = 0f;
        var lastTurnValue = -1f;
        for (var frame = 0; frame < 2000 && State == "jumpFromTo"; frame++)
        {
            world.Step(Dt);
            var pos = jumper.Transform.Position;
            peak = MathF.Max(peak, pos.Y);
            // The step that lands also changes the state, and the formulas below hold only during
            // the jump.
            if (State != "jumpFromTo") break;
            var p = pos.Z / length;
            // A parabola with its top at a quarter of the length: for 10 m it is 1.875 high at p =
            // 0.25 and 2.5 at the middle.
            Assert.Equal(length * 0.25f * (1f - (2f * p - 1f) * (2f * p - 1f)), pos.Y, 3);
            var jumpTime = anim.GetFloat("JumpTime");
            // The margin of 0.0001 keeps rounding in p from judging a frame by the wrong phase.
            // With a share of 0.25, p = 0.125 is halfway through the turn and gives 0.25.
            if (p < share - 1e-4f)
            {
                Assert.Equal(p / share * 0.5f, jumpTime, 3);
                lastTurnValue = jumpTime;
            }
            else if (p <= share + 1e-4f)
            {
                lastTurnValue = jumpTime; // on the boundary either phase may apply
            }
            else if (p > share + 1e-4f && p < 1f - share - 1e-4f)
            {
                // Mid-air: the last turn value stays and the body (almost) faces the target.
                Assert.Equal(lastTurnValue, jumpTime, 4);
                Assert.True(Vector3.Dot(jumper.Transform.Forward, Vector3.UnitZ) > 0.99f);
            }
            else if (p >= 1f - share + 1e-4f)
            {
                Assert.Equal(0.5f + (p - (1f - share)) / share * 0.5f, jumpTime, 3);
            }
        }

        Assert.Equal("unActive", State);
        Assert.Equal(target, jumper.Transform.Position);
        Assert.Equal(1f, anim.GetFloat("JumpTime"));
        Assert.Equal(1f, jumper.Transform.Forward.Y, 3); // landed facing straight up
        Assert.Equal(length / 4f, peak, 2);
        var elapsed = world.Runtime.Time.Now - start;
        // The upper limit leaves two and a half frames for starting the jump and for noticing its
        // end.
        Assert.InRange(elapsed, duration, duration + 2.5f * (float)Dt);
        Assert.DoesNotContain(Switches(), s => s.to == "waitAfterJump");
    }

    [Fact]
    public void ChainOfFourPointsPausesThreeTimesAndEndsOnTheLast()
    {
        Vector3[] points = [new(0, 0, 5), new(5, 1, 5), new(5, 0, 12), new(-3, 2, 12)];
        jumper.jumpPoints = points;
        jumper.Enabled = true;
        var landings = new List<Vector3>();
        for (var i = 0; i < 600 && State != "unActive"; i++)
        {
            world.Step(Dt);
            // A pause lasts many frames at one position, so a landing is added only when the
            // position differs from the last one stored.
            if (State == "waitAfterJump" && (landings.Count == 0 || landings[^1] != jumper.Transform.Position))
                landings.Add(jumper.Transform.Position);
        }

        Assert.Equal("unActive", State);
        Assert.Equal(points[3], jumper.Transform.Position);
        Assert.Equal(points[..3], landings);
        var sw = Switches();
        Assert.Equal(
            ["null>jumpFromTo", "jumpFromTo>waitAfterJump", "waitAfterJump>jumpFromTo", "jumpFromTo>waitAfterJump",
             "waitAfterJump>jumpFromTo", "jumpFromTo>waitAfterJump", "waitAfterJump>jumpFromTo", "jumpFromTo>unActive"],
            sw.Select(s => s.from + ">" + s.to));
        // Odd entries are the switches into waitAfterJump and the entry after each is the switch
        // out, so the pairs 1-2, 3-4 and 5-6 give the three pauses. Each lasts at least 0.3 s and
        // ends within a frame and a half after that.
        for (var i = 1; i < 7; i += 2)
            Assert.InRange(sw[i + 1].time - sw[i].time, 0.3f, 0.3f + 1.5f * (float)Dt);
    }

    [Fact]
    public void ReEnablingMidChainRestartsAtTheFirstPoint()
    {
        Vector3[] points = [new(0, 0, 3), new(0, 0, 20), new(0, 0, 30)];
        jumper.jumpPoints = points;
        jumper.Enabled = true;
        // Runs until the second jump is under way; the ten further steps then put the agent
        // between two points before it is disabled.
        for (var i = 0; i < 200 && !(State == "jumpFromTo" && jumper.next == points[1]); i++) world.Step(Dt);
        Assert.Equal(points[1], jumper.next);
        world.Run(10, Dt);

        jumper.Enabled = false;
        Assert.True(anim.IsTriggerSet("OnGround"));
        Assert.Equal("jumpFromTo", State); // disabling keeps the state
        jumper.Enabled = true;

        Assert.Equal(points[0], jumper.next);
        // The new first jump starts from wherever the agent was stopped, not from a point of the
        // chain.
        Assert.Equal(jumper.Transform.Position, jumper.prev);

        // The restarted chain goes on through every point, not back to the first one again.
        var targets = new List<Vector3> { jumper.next };
        for (var i = 0; i < 1000 && State != "unActive"; i++)
        {
            world.Step(Dt);
            if (State == "jumpFromTo" && targets[^1] != jumper.next) targets.Add(jumper.next);
        }
        // Targets are stored only when they change, so equality means that each point was aimed at
        // once and in order.
        Assert.Equal(points, targets);
        Assert.Equal(points[2], jumper.Transform.Position);
    }

    [Fact]
    public void JumpsLandExactlyOnPointsThatAreNotRoundNumbers()
    {
        // prev + (next - prev) * 1 rounds off the point for values like these.
        jumper.Transform.Position = new Vector3(59.480751f, 0.37f, -3.19f);
        Vector3[] points = [new(-70.84657f, 2.11f, 13.3f), new(-61.7f, 0.93f, 21.45f)];
        jumper.jumpPoints = points;
        jumper.Enabled = true;
        Vector3? firstLanding = null;
        for (var i = 0; i < 2000 && State != "unActive"; i++)
        {
            world.Step(Dt);
            if (State == "waitAfterJump") firstLanding ??= jumper.Transform.Position;
        }
        Assert.Equal("unActive", State);
        // Compared without tolerance, so landing has to put the agent on the point itself and not
        // on the interpolated result.
        Assert.Equal(points[0], firstLanding);
        Assert.Equal(points[1], jumper.Transform.Position);
    }

    /// <summary>
    /// A jump to the agent's own position has no length to divide by, so a NaN in its progress
    /// would show up in the position checks. It still spends one step in jumpFromTo and ends on the
    /// second.
    /// </summary>
    [Fact]
    public void ZeroLengthJumpArrivesOnTheNextFrameOnThePoint()
    {
        var here = new Vector3(4, 1, 4);
        jumper.Transform.Position = here;
        jumper.jumpPoints = [here];
        jumper.Enabled = true;
        world.Step(Dt);
        Assert.Equal("jumpFromTo", State);
        Assert.Equal(here, jumper.Transform.Position);
        world.Step(Dt);
        Assert.Equal("unActive", State);
        Assert.Equal(here, jumper.Transform.Position);
    }

    /// <summary>
    /// The profile is 1 - (2p - 1)², so p = 0.25 gives 1 - 0.25 = 0.75. The arc test expects this
    /// same shape scaled by a quarter of the jump's length.
    /// </summary>
    [Fact]
    public void ArcProfile()
    {
        Assert.Equal(0f, jumper.JumpSimple(0f));
        Assert.Equal(1f, jumper.JumpSimple(0.5f));
        Assert.Equal(0f, jumper.JumpSimple(1f));
        Assert.Equal(0.75f, jumper.JumpSimple(0.25f), 6);
    }
}
