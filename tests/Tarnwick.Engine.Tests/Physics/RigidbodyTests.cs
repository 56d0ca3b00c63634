/*
 * Drops, throws, pushes and launches bodies in a simulated world and checks where they end up.
 * Each test builds its own runtime and its colliders with the fixture's helpers, gives some of
 * them a body, mostly through Body, and then advances the world in steps of 0.02 s. Forces, flags
 * and positions are set between those calls, and their effect on motion is read after them.
 * Resting heights are checked as ranges around the value the geometry gives, while repeated runs
 * are compared exactly.
 */
using System.Numerics;
using static Tarnwick.Engine.Tests.PhysicsFixture;

namespace Tarnwick.Engine.Tests;

public sealed class RigidbodyTests
{
    /// <summary>
    /// The mass is set on a component that is already attached. The caller gets that live body back
    /// and can still change its gravity, kinematic flag or velocity before the next step runs.
    /// </summary>
    private static Rigidbody Body(Collider c, float mass = 1f)
    {
        var rb = c.Object.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    [Fact]
    public void DroppedBoxComesToRestOnASlopeAndSleeps()
    {
        using var rt = NewRuntime();
        // tan 15° is about 0.268, so the ground under the crate at x = 3 is 0.80 high and the
        // crate starts about 4.2 above it.
        var slope = MathF.Tan(15f * Mathx.Deg2Rad);
        Terrain(rt, 60f, (x, z) => slope * x);
        var crate = Box(rt, "crate", new Vector3(3, 5, 2), new Vector3(0.6f, 0.6f, 0.6f));
        var rb = Body(crate, 10f);
        rt.RunFor(5.0, 0.02);
        var p = crate.Transform.Position;
        // The gap is measured straight up, not along the slope's normal. A box lying flat on the
        // slope has its centre 0.3 / cos 15° ≈ 0.31 above the ground.
        var ground = slope * p.X;
        Assert.InRange(p.Y - ground, 0.2f, 0.5f); // on the surface, not in it and not floating
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(3, 2)) < 1f, $"slid to {p}");
        Assert.True(rb.IsSleeping || rb.Velocity.Length() < 0.05f);

        // A body moves the colliders of its children: a head box hanging below its root lands too.
        var head = new SceneObject(rt, "head");
        head.Transform.Position = new Vector3(-5, 6, -3);
        var child = new SceneObject(rt, "headBox", head.Transform);
        child.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        child.AddComponent<SphereCollider>().radius = 0.3f;
        var headBody = head.AddComponent<Rigidbody>();
        // The sphere was added before its parent had a body, so the link has to be found from the
        // child upwards after the fact.
        Assert.Same(headBody, child.GetComponent<SphereCollider>()!.AttachedRigidbody);
        rt.RunFor(4.0, 0.02);
        var c = child.Transform.Position;
        // Only the root has a body, yet the child's position is checked: a sphere of radius 0.3
        // touching the slope has its centre 0.3 / cos 15° ≈ 0.31 above it.
        Assert.InRange(c.Y - slope * c.X, 0.25f, 0.4f);
    }

    [Fact]
    public void FastProjectileKeepsItsArcAndNeverPassesThroughTheGround()
    {
        using var rt = NewRuntime();
        Terrain(rt, 600f, (x, z) => 2f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.07f), cell: 2f);
        var flare = Sphere(rt, "flare", new Vector3(0, 10, -250), 0.05f);
        var rb = Body(flare, 0.2f);
        var v0 = new Vector3(0, 15, 80);
        rb.Velocity = v0;
        // One step runs before the reference position, speed and time are read, so the parabola
        // below starts from a state the engine itself produced.
        rt.Run(1, 0.02);
        var start = flare.Transform.Position;
        var vStart = rb.Velocity.Y;
        var t0 = rt.Time.FixedTime;
        var hf = rt.FindObjectOfType<TerrainCollider>()!.heightField!;
        var landed = false;
        for (var i = 0; i < 400 && !landed; i++)
        {
            rt.Run(1, 0.02);
            var p = flare.Transform.Position;
            Assert.True(p.Y >= hf.HeightAt(p.X, p.Z) - 0.01f, $"below ground at {p}");
            var t = rt.Time.FixedTime - t0;
            // The comparison stops within 0.5 of the ground, because a contact changes the
            // velocity and the free-flight formula no longer holds.
            if (rb.Velocity.Y > -40f && p.Y - hf.HeightAt(p.X, p.Z) > 0.5f)
            {
                // In flight: no damping, so the horizontal speed holds and the height follows the parabola.
                Assert.Equal(80f, rb.Velocity.Z, 2);
                var expectedY = start.Y + vStart * t - 0.5f * 9.81f * t * t;
                Assert.True(MathF.Abs(p.Y - expectedY) < 0.2f, $"t={t}: y={p.Y}, parabola {expectedY}");
            }
            // Landing needs all three conditions. A flare still falling is much faster than 0.5
            // m/s when it gets near the ground, so a slow one there has been stopped by contact,
            // and the first second is left out. The loop allows 400 steps, or 8 s.
            landed = rb.Velocity.Y >= -0.5f && p.Y - hf.HeightAt(p.X, p.Z) < 0.2f && t > 1f;
        }
        Assert.True(landed, $"flare at {flare.Transform.Position} never landed");

        // Straight down at 80 m/s onto flat ground between two steps: stopped on the surface.
        var drop = Sphere(rt, "drop", new Vector3(100, 30, 100), 0.05f);
        // At 80 m/s the ball covers 1.6 units in one step, 16 times its diameter of 0.1, so
        // testing for overlap only at the end of a step could miss the ground. Gravity is off to
        // keep the speed at exactly 80 until contact.
        var rb2 = Body(drop, 0.2f);
        rb2.useGravity = false;
        rb2.Velocity = new Vector3(0, -80, 0);
        rt.Run(30, 0.02);
        var d = drop.Transform.Position;
        Assert.InRange(d.Y - hf.HeightAt(d.X, d.Z), -0.01f, 0.2f);
    }

    [Fact]
    public void ForceActsOverOneStepImpulseAtOnceAndKinematicBodiesHoldStill()
    {
        using var rt = NewRuntime();
        var a = Sphere(rt, "a", new Vector3(0, 10, 0), 0.5f);
        var rb = Body(a, 2f);
        rb.useGravity = false;
        rt.Run(1, 0.02);
        rb.AddForce(new Vector3(100, 0, 0));          // 100 N on 2 kg for 0.02 s: 1 m/s
        Assert.Equal(0f, rb.Velocity.X, 4);           // not yet
        rt.Run(1, 0.02);
        Assert.Equal(1f, rb.Velocity.X, 3);
        // A force that was not cleared after its step would bring the speed to 2 m/s here.
        rt.Run(1, 0.02);
        Assert.Equal(1f, rb.Velocity.X, 3);           // and only for that one step
        // 4 N·s on 2 kg is 2 m/s, and the velocity must show it without a step in between.
        rb.AddForce(new Vector3(0, 0, 4), ForceMode.Impulse);
        Assert.Equal(2f, rb.Velocity.Z, 3);           // at once

        // A kinematic body ignores gravity and forces; switching the flag back lets it fall.
        var k = Sphere(rt, "k", new Vector3(20, 10, 0), 0.5f);
        var krb = Body(k);
        krb.isKinematic = true;
        rt.Run(10, 0.02);
        krb.AddForce(new Vector3(0, 0, 1000));
        rt.Run(5, 0.02);
        Assert.Equal(new Vector3(20, 10, 0), k.Transform.Position);
        krb.isKinematic = false;
        // 25 steps are 0.5 s, in which free fall covers about 1.2, so the ball should be near y =
        // 8.8, below the limit of 9.
        rt.Run(25, 0.02);
        Assert.True(k.Transform.Position.Y < 9f, $"still at {k.Transform.Position}");
        // The push given while kinematic must be dropped, not saved up: 1000 N on 1 kg for one
        // step would have given 20 m/s along z as soon as the flag went back.
        Assert.Equal(0f, k.Transform.Position.Z, 3);

        // A launched copy of a kinematic template: switched to dynamic and kicked in the same frame.
        var template = Sphere(rt, "flareTemplate", new Vector3(40, 10, 0), 0.05f);
        Body(template, 0.5f).isKinematic = true;
        template.Object.SetActive(false);
        var flare = rt.Instantiate(template.Object, new Vector3(40, 10, 0), Quaternion.Identity);
        flare.SetActive(true);
        var frb = flare.GetComponent<Rigidbody>()!;
        // The copy takes over the flag and the mass of the template. The flag is cleared before
        // the impulse, which then counts at once: 10 N·s on 0.5 kg is 20 m/s, and 10 steps of 0.02
        // s at that speed give the 4 units checked last.
        Assert.True(frb.isKinematic);
        frb.isKinematic = false;
        frb.AddForce(new Vector3(0, 0, 10), ForceMode.Impulse);
        Assert.Equal(20f, frb.Velocity.Z, 3);
        rt.Run(10, 0.02);
        Assert.Equal(4f, flare.Transform.Position.Z, 1);
    }

    [Fact]
    public void KinematicBodyFollowingItsTransformPushesDynamicOnes()
    {
        using var rt = NewRuntime();
        Terrain(rt, 60f, (x, z) => 0f);
        var ball = Sphere(rt, "ball", new Vector3(2, 0.3f, 0), 0.3f);
        Body(ball);
        var plough = Box(rt, "plough", new Vector3(-2, 0.5f, 0), new Vector3(0.5f, 1, 2));
        Body(plough).isKinematic = true;
        rt.Run(25, 0.02);
        // 100 moves of 0.04 carry the plough from x = -2 to 2. One step follows each move, so the
        // engine meets a steady motion and not a single jump past the ball.
        for (var i = 0; i < 100; i++)
        {
            plough.Transform.Position += new Vector3(0.04f, 0, 0); // 2 m/s
            rt.Run(1, 0.02);
        }
        Assert.Equal(2f, plough.Transform.Position.X, 3);       // the kinematic body went exactly where it was put
        // The plough's front face ends at 2 + 0.25, so a ball of radius 0.3 that was pushed and
        // not passed through has its centre at about 2.55 or beyond.
        Assert.True(ball.Transform.Position.X > 2.5f, $"ball not pushed: {ball.Transform.Position}");
    }

    [Fact]
    public void BodiesBumpIntoTrunksAndBoxesButNotIgnoredLayers()
    {
        using var rt = NewRuntime();
        Terrain(rt, 60f, (x, z) => 0f);
        Trunk(rt, "trunk", new Vector3(0, 0, 5), 0.3f, 6f);
        var ball = Sphere(rt, "ball", new Vector3(0, 1, 0), 0.25f);
        var rb = Body(ball);
        rb.useGravity = false;
        rb.Velocity = new Vector3(0, 0, 5);
        // Unhindered, 2 s at 5 m/s would end at z = 10. The trunk's near side is at 4.7, so a ball
        // of radius 0.25 can get no further than about 4.45.
        rt.Run(100, 0.02);
        Assert.True(ball.Transform.Position.Z < 4.5f, $"went through the trunk to {ball.Transform.Position}");

        // The same throw on a layer told to ignore the trunks' layer passes through.
        Physics.IgnoreLayerCollision(LayerMask.Creature, LayerMask.CastShadows);
        // The layers are asked for in the opposite order to the call above: an ignored pair has no
        // direction.
        Assert.True(Physics.GetIgnoreLayerCollision(LayerMask.CastShadows, LayerMask.Creature));
        Trunk(rt, "trunk2", new Vector3(3, 0, 5), 0.3f, 6f);
        var ghost = Sphere(rt, "ghost", new Vector3(3, 1, 0), 0.25f, LayerMask.Creature);
        var grb = Body(ghost);
        grb.useGravity = false;
        grb.Velocity = new Vector3(0, 0, 5);
        rt.Run(100, 0.02);
        Assert.True(ghost.Transform.Position.Z > 8f, $"stopped at {ghost.Transform.Position}");

        // A crate dropped on a box rests on its top.
        Box(rt, "table", new Vector3(10, 0.5f, 0), new Vector3(2, 1, 2));
        var crate = Box(rt, "crate", new Vector3(10, 3, 0), new Vector3(0.4f, 0.4f, 0.4f));
        Body(crate);
        rt.RunFor(3.0, 0.02);
        // The table's top is at y = 1 and half the crate is 0.2, so its centre rests near 1.2.
        Assert.InRange(crate.Transform.Position.Y, 1.1f, 1.3f);
    }

    [Fact]
    public void SameInputsGiveTheSameResults()
    {
        // Builds a whole new runtime on each call, so the two runs share no bodies or contacts and
        // can agree only if the simulation itself is repeatable.
        static string Run()
        {
            using var rt = NewRuntime();
            Terrain(rt, 60f, (x, z) => 0.3f * MathF.Sin(x) + 0.2f * z);
            for (var i = 0; i < 8; i++) Trunk(rt, "t" + i, new Vector3(i * 3 - 12, 0, 4));
            var bodies = new List<Rigidbody>();
            for (var i = 0; i < 12; i++)
            {
                var c = Box(rt, "b" + i, new Vector3(i * 2 - 12, 6 + i * 0.4f, (i % 3) * 0.5f), new Vector3(0.5f, 0.5f, 0.5f));
                var rb = c.Object.AddComponent<Rigidbody>();
                rb.Velocity = new Vector3(0, 0, 3);
                bodies.Add(rb);
            }
            rt.RunFor(4.0, 0.02);
            // The R format writes enough digits to restore the exact float, so a difference in the
            // last bit of one coordinate already makes the strings differ.
            return string.Join(";", bodies.Select(b => $"{b.Transform.Position.X:R},{b.Transform.Position.Y:R},{b.Transform.Position.Z:R}"));
        }
        Assert.Equal(Run(), Run());
    }
}
