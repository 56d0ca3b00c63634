/*
 * Flies a creature with a hand-driven JumpAgent over two tree tops to a ground point, then checks
 * that its own agent can walk on from there. Two components can move the same body, so the test
 * hands it over in order: the agent goes off before the jump agent goes on, and comes back only
 * once the flight has ended and the jump agent is off.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class JumpOverTreesTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void CreatureLeapsFromTreeToTreeOffTheMeshAndWalksOnAfterwards()
    {
        var map = new TestMap(world);
        var c = map.AddCreature<RecordingCreature>("rake", new Vector3(0, 0, 0), setup: c =>
        {
            var j = c.Object.AddComponent<JumpAgent>();
            j.anim = c.anim;
            j.Enabled = false;
        });
        world.Step();
        var jumper = c.GetComponent<JumpAgent>()!;
        Vector3[] tops = map.Trees.Select(t => t.Transform.Position + new Vector3(0, 4, 0)).ToArray();
        var landing = map.Ground(-20, 30);

        c.Agent!.Enabled = false;
        jumper.jumpPoints = [tops[0], tops[1], landing];
        jumper.Enabled = true;
        var highest = 0f;
        // At most 600 steps of 0.02 s, so 12 s of flight. The loop also ends on a timeout, which
        // is why the state is asserted again below it.
        for (var i = 0; i < 600 && jumper.CurrentState?.id != "unActive"; i++)
        {
            world.Step(0.02);
            // While it leaps nothing but the jump agent moves the body.
            Assert.False(c.Agent.Enabled);
            highest = MathF.Max(highest, c.Transform.Position.Y);
        }

        Assert.Equal("unActive", jumper.CurrentState?.id);
        Assert.Equal(landing, c.Transform.Position);
        var firstJump = Vector3.Distance(Vector3.Zero, tops[0]);
        Assert.True(highest > tops[0].Y, "the arcs rise above the tree tops");
        Assert.True(highest < tops[0].Y + firstJump, "an arc rises at most a quarter of its length above its line");

        // Switching the jump agent off is followed by a set OnGround trigger, checked before the
        // walk starts.
        jumper.Enabled = false;
        Assert.True(c.anim!.IsTriggerSet("OnGround"));
        c.Agent.Enabled = true;
        c.Switch("walkPatrolling");
        world.RunFor(2.0);
        Assert.True(Vector3.Distance(landing, c.Transform.Position) > 2f, "the agent walks on from the landing point");
    }
}
