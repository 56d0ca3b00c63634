/*
 * Walks a CharacterController through small scenes on a simulated clock and checks where it ends
 * up. Each test makes a runtime and its ground with PhysicsFixture, adds a walker with Player,
 * advances time with RunFor in steps of 1/60 s and then reads the position. Walker issues the same
 * move each frame and, if it was given a height field, records how close the feet came to it. That
 * record catches sinking partway through a run, which the final position alone would not show.
 */
using System.Numerics;
using static Tarnwick.Engine.Tests.PhysicsFixture;

namespace Tarnwick.Engine.Tests;

public sealed class CharacterControllerTests
{
    /// <summary>Walks its controller at a fixed velocity every frame, like the first-person controls do.</summary>
    private sealed class Walker : Component
    {
        public Vector3 speed;
        public CharacterController cc = null!;
        /// <summary>
        /// Starts at the largest float so that the first measured frame replaces it. Without a
        /// ground it keeps that value, so a test that asserts on it has to pass the height field to
        /// Player.
        /// </summary>
        public float lowestClearance = float.MaxValue;
        public HeightField? ground;
        protected internal override void Update()
        {
            cc.SimpleMove(speed);
            if (ground == null) return;
            var feet = Transform.Position;
            lowestClearance = MathF.Min(lowestClearance, feet.Y - ground.HeightAt(feet.X, feet.Z));
        }
    }

    private static Walker Player(Runtime rt, Vector3 feet, Vector3 speed, HeightField? ground = null)
    {
        var go = new SceneObject(rt, "Player") { Layer = LayerMask.Player };
        go.Transform.Position = feet;
        var cc = go.AddComponent<CharacterController>();
        // With height 2 and the centre 1 m up, the capsule reaches from y 0 to y 2 of the object,
        // so Transform.Position is the point under the feet.
        cc.center = new Vector3(0, 1, 0);
        cc.radius = 0.4f;
        cc.height = 2f;
        var w = go.AddComponent<Walker>();
        // Update uses cc without a null check, so it has to be set before the first frame runs.
        w.cc = cc;
        w.speed = speed;
        w.ground = ground;
        return w;
    }

    [Fact]
    public void WalksUpAndDownASlopeOnTheGroundWithoutSinking()
    {
        using var rt = NewRuntime();
        var slope = MathF.Tan(25f * Mathx.Deg2Rad);
        // At 25 degrees the ground rises about 0.466 m per metre, so it is about 9.3 m high at x =
        // -20 and the player starts 0.5 m above it.
        var hf = Terrain(rt, 80f, (x, z) => slope * MathF.Abs(x)).heightField!;
        var w = Player(rt, new Vector3(-20, slope * 20 + 0.5f, 0), new Vector3(4, 0, 0), hf);
        rt.RunFor(10.0, 1.0 / 60.0);   // down one side of the valley and up the other
        var p = w.Transform.Position;
        // Ten seconds at 4 m/s from x = -20 would end at x = 20 if the slope cost no speed.
        Assert.InRange(p.X, 15f, 21f);
        Assert.InRange(p.Y - hf.HeightAt(p.X, p.Z), -0.01f, 0.08f);
        Assert.True(w.cc.IsGrounded);
        Assert.True(w.lowestClearance > -0.02f, $"sank {w.lowestClearance} m into the ground");
    }

    [Fact]
    public void SteepSlopeStopsTheClimb()
    {
        using var rt = NewRuntime();
        var hf = Terrain(rt, 80f, (x, z) => x > 0 ? 2f * x : 0f).heightField!; // 63 degrees beyond x = 0
        var w = Player(rt, new Vector3(-5, 0.1f, 0), new Vector3(3, 0, 0), hf);
        rt.RunFor(5.0, 1.0 / 60.0);
        var p = w.Transform.Position;
        // Unhindered, the walk would reach x = 10.
        Assert.InRange(p.X, -1f, 0.8f);
        Assert.True(p.Y < 1.2f, $"climbed to {p}");
        Assert.True(w.lowestClearance > -0.02f);
    }

    [Fact]
    public void StoppedByATrunkAndSlidesAlongIt()
    {
        using var rt = NewRuntime();
        Terrain(rt, 80f, (x, z) => 0f);
        Trunk(rt, "trunk", new Vector3(0, 0, 5), 0.4f, 8f);
        var head = Player(rt, new Vector3(0, 0, 0), new Vector3(0, 0, 3));
        rt.RunFor(4.0, 1.0 / 60.0);
        var p = head.Transform.Position;
        Assert.InRange(p.Z, 4.1f, 4.25f);  // 0.8 m between the axes: touching, not inside
        Assert.Equal(0f, p.X, 1);

        // Off-centre it slides round the trunk and walks on.
        var side = Player(rt, new Vector3(0.3f, 0, -2), new Vector3(0, 0, 3));
        rt.RunFor(5.0, 1.0 / 60.0);
        var q = side.Transform.Position;
        // The far side of the trunk is at z = 5.4, so z above 7 means the walker got past it and
        // kept going.
        Assert.True(q.Z > 7f, $"stuck at {q}");
        var axisGap = Vector2.Distance(new Vector2(q.X, q.Z), new Vector2(0, 5));
        // The two radii add up to 0.8 m; 1 cm of overlap is tolerated.
        Assert.True(axisGap >= 0.79f);
    }

    [Fact]
    public void SlidesAlongATurnedRockWhileClimbing()
    {
        using var rt = NewRuntime();
        var hf = Terrain(rt, 80f, (x, z) => 0.1f * z).heightField!;
        // Spans y -0.5 to 2.5 while the ground near it is about 0.5 m high, so the rock leaves no
        // gap below and is far too tall to step over.
        var rock = Box(rt, "rock", new Vector3(0, 1, 5), new Vector3(6, 3, 1));
        rock.Transform.Rotation = QuaternionMath.Euler(new Vector3(0, 30, 0));
        var w = Player(rt, new Vector3(0, 0.1f, 0), new Vector3(0, 0, 3), hf);
        rt.RunFor(5.0, 1.0 / 60.0);
        var p = w.Transform.Position;
        // Deflected along the rock's face (to -x for a face turned by 30 degrees), then past its end.
        Assert.True(p.X < -3f && p.Z > 7f, $"ended at {p}");
        Assert.Equal(hf.HeightAt(p.X, p.Z), p.Y, 1);
        var waist = p + new Vector3(0, 1, 0);
        Assert.NotEqual(waist, rock.ClosestPoint(waist)); // the closest point of a box is the point itself only inside it
    }

    [Fact]
    public void StepsOverASmallBumpButNotOverAWall()
    {
        using var rt = NewRuntime();
        Terrain(rt, 80f, (x, z) => 0f);
        // The bump is 0.2 m high and the wall 0.8 m; both have their front face at z = 2.75.
        Box(rt, "bump", new Vector3(0, 0.1f, 3), new Vector3(4, 0.2f, 0.5f));
        Box(rt, "wall", new Vector3(10, 0.4f, 3), new Vector3(4, 0.8f, 0.5f));
        var a = Player(rt, new Vector3(0, 0, 0), new Vector3(0, 0, 2));
        var b = Player(rt, new Vector3(10, 0, 0), new Vector3(0, 0, 2));
        rt.RunFor(4.0, 1.0 / 60.0);
        Assert.True(a.Transform.Position.Z > 6f, $"bump stopped it at {a.Transform.Position}");
        Assert.Equal(0f, a.Transform.Position.Y, 1);
        // The face at 2.75 less the radius of 0.4 puts a stopped walker at z = 2.35.
        Assert.InRange(b.Transform.Position.Z, 2.2f, 2.36f);
    }

    [Fact]
    public void FallsUnderGravityAndLands()
    {
        using var rt = NewRuntime();
        var hf = Terrain(rt, 80f, (x, z) => 1f).heightField!;
        var w = Player(rt, new Vector3(0, 21, 0), Vector3.Zero, hf);
        rt.RunFor(1.0, 1.0 / 60.0);
        // About 4.9 m in the first second, not grounded on the way.
        Assert.InRange(w.Transform.Position.Y, 21f - 5.2f, 21f - 4.6f);
        Assert.False(w.cc.IsGrounded);
        Assert.True(w.cc.Velocity.Y < -9f);
        // The drop is 20 m, which takes about 2.02 s, so three seconds in all leave time to land
        // and settle.
        rt.RunFor(2.0, 1.0 / 60.0);
        Assert.True(w.cc.IsGrounded);
        Assert.Equal(1f, w.Transform.Position.Y, 2);
        Assert.True(w.lowestClearance > -0.02f);
    }
}
