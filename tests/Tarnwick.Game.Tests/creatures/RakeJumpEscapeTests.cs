/*
 * Tests the Rake's escape through the trees: how it picks three trees and a landing point, what it
 * does in the air and after landing, and which tree layouts leave it no way. On entering
 * jumpEscaping it either fills the jump agent's points and swaps its own agent for it, or sets
 * jumpEscapeNoWay and runs away at the next step. Rig supplies the travel points and the sample
 * tree, and each test plants its own trees before stepping.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class RakeJumpEscapeTests : IDisposable
{
    private readonly TestWorld world = new(seed: 21);

    public void Dispose() => world.Dispose();

    // The player stands at the origin looking north; the Rake is 20 m behind it.
    private static readonly Vector3 RakeAt = new(0, 0, -20);

    // More than 170 m from the Rake: where the run-away lands when no box allows the straight way out.
    private static readonly Vector3 FarPoint = new(0, 0, -230);

    private RakeRig Rig(Vector3? rakeAt = null, bool sample = true)
    {
        // From the default spot the first travel point is about 45 m away and FarPoint 210 m, so
        // only FarPoint lies beyond the 170 m needed for a landing.
        var rig = new RakeRig(world, rakeAt ?? RakeAt, Vector3.Zero, travelPoints: [new(40, 0, 0), FarPoint]);
        if (sample) rig.AddJumpSample();
        return rig;
    }

    [Fact]
    public void EscapeLeapsFromAFrontTreeOverTwoOthersAndLandsAtTheRunAwayPoint()
    {
        var rig = Rig(new Vector3(0, 0, -45)); // out of sight, so the flare is what moves it
        var r = rig.Rake;
        // From the Rake at z = -45 this tree is about 60 m away and the other front tree about 75
        // m, so this one must be the first leap.
        var first = rig.AddJumpTree(new Vector3(2, 0, 15), yaw: 90f, scale: 2f); // in front, nearest the Rake
        var front = rig.AddJumpTree(new Vector3(-3, 0, 30));
        var others = new[] { rig.AddJumpTree(new Vector3(20, 0, 0), yaw: 45f), rig.AddJumpTree(new Vector3(-15, 0, -5)), rig.AddJumpTree(new Vector3(0, 0, 5)) };
        rig.Step();

        r.ScareByRocket();
        rig.Step();
        Assert.Equal("jumpEscaping", rig.State);
        Assert.False(r.jumpEscapeNoWay);
        Assert.True(world.LogSink.Contains(LogLevel.Debug, "SphereCastAll"));
        Assert.False(r.Agent!.Enabled);
        Assert.True(r.jagent!.Enabled);

        var points = r.jagent.jumpPoints;
        Assert.Equal(4, points.Length);
        // The height scales with the tree: 12 m at scale 2 is 6 units in the tree's own space. The
        // yaw has no effect, as the spot lies on the trunk's axis.
        Assert.Equal(first.Transform.Position + new Vector3(0, 12, 0), points[0], new Vector3Comparer(1e-4f));
        // Which trees follow the first is left open, so the test searches the remaining four for
        // the one whose spot matches. The spots are taken through TransformPoint, so a turned tree
        // turns its spot too.
        var rest = others.Append(front).Select(t => t.Transform).ToArray();
        var second = Array.FindIndex(rest, t => Near(t.TransformPoint(new Vector3(0.5f, 5, 0)), points[1]));
        var third = Array.FindIndex(rest, t => Near(t.TransformPoint(new Vector3(0, 4, 0.5f)), points[2]));
        Assert.True(second >= 0 && third >= 0 && second != third, "the second and third spots lie on two other trees");
        var landing = rig.Map.Ground(FarPoint.X, FarPoint.Z);
        Assert.Equal(landing, r.jumpEscapeFinalPos);
        Assert.Equal(landing, points[3]);

        // In mid-leap a killing shot is ignored and a light one lowers health without being counted.
        world.RunFor(1.0, 0.02);
        Assert.Equal("jumpEscaping", rig.State);
        // 150 would kill and is dropped whole; the 10 after it is taken, leaving 90.
        r.TakeDamage(150f, rig.Player.Transform);
        r.TakeDamage(10f, rig.Player.Transform);
        Assert.Equal(90f, r.Heals!.hp);
        Assert.Equal(0f, r.takenDamage);

        Assert.True(rig.RunUntilState("changePosByTarget", 40, 0.02));
        Assert.True(Vector3.Distance(landing, r.Transform.Position) < 1f);
        Assert.False(r.jagent.Enabled);
        Assert.Equal(rig.Now, r.lastTimedScreamTime, 3);
        Assert.Equal(rig.Now, r.lastTimedAttackTime, 3);

        // Landed, the same shot kills.
        r.TakeDamage(150f, rig.Player.Transform);
        Assert.False(r.IsAlive());
    }

    [Fact]
    public void EscapeWithThePlayerDeadWaitsForTheResurrection()
    {
        var rig = Rig();
        rig.AddJumpTree(new Vector3(2, 0, 15));
        rig.AddJumpTree(new Vector3(20, 0, 0));
        rig.AddJumpTree(new Vector3(-15, 0, -5));
        rig.Switch("runToTarget");
        // The player dies during the charge, and the next step already sends the Rake leaping.
        // After landing it waits instead of going to changePosByTarget.
        rig.Player.Heals!.hp = 0f;
        rig.Step();
        Assert.Equal("jumpEscaping", rig.State);

        Assert.True(rig.RunUntilState("waitForPlayerRess", 40, 0.02));
        Assert.False(rig.Rake.Agent!.Enabled);
        world.RunFor(1.0);
        Assert.Equal("waitForPlayerRess", rig.State);
        rig.Player.Heal(0.8f);
        rig.Step();
        Assert.Equal("carefulPatrolling", rig.State);
    }

    /// <summary>
    /// Only the first row has a way out. The others each break one condition, often right at its
    /// bound: in the 85 m row the front tree at z = 15 is exactly 100 m from the Rake at z = -85,
    /// which is already too far.
    /// </summary>
    public static TheoryData<string, float[][], float, bool, bool> Layouts => new()
    {
        // name, tree feet (x, z), the Rake's distance behind the player, the sample tree, no way
        { "three trees, one in front", [[2, 15], [20, 0], [-15, -5]], 20f, true, false },
        { "two trees", [[2, 15], [-3, 30]], 20f, true, true },
        { "none in front", [[20, 0], [-15, -5], [10, -10]], 20f, true, true },
        { "front tree within 10 m of the player", [[0, 5], [20, 0], [-15, -5]], 20f, true, true },
        { "front tree beyond the 40 m sphere", [[0, 45], [20, 0], [-15, -5]], 20f, true, true },
        { "front tree 100 m or more from the Rake", [[0, 15], [20, 0], [-15, -5]], 85f, true, true },
        { "no sample tree", [[2, 15], [20, 0], [-15, -5]], 20f, false, true },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void EscapeWithoutAWayRunsAwayInstead(string name, float[][] feet, float behind, bool sample, bool noWay)
    {
        var rig = Rig(new Vector3(0, 0, -behind), sample);
        foreach (var f in feet) rig.AddJumpTree(new Vector3(f[0], 0, f[1]));
        rig.Step();
        // The way is sought on entering the state, so the flag and both agents can be read before
        // the next step.
        rig.Switch("jumpEscaping");
        Assert.True(noWay == rig.Rake.jumpEscapeNoWay, name);
        Assert.Equal(noWay, rig.Rake.Agent!.Enabled);
        Assert.Equal(!noWay, rig.Rake.jagent!.Enabled);
        rig.Step();
        Assert.Equal(noWay ? "runAwayFromTarget" : "jumpEscaping", rig.State);
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

    /// <summary>
    /// Equality within a tolerance is not transitive, so no hash of the coordinates could agree
    /// with it; the constant hash keeps the two consistent.
    /// </summary>
    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
