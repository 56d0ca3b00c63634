/*
 * Fires flares from an inactive template, as the launcher does, and follows them through push,
 * burn, smoke, fog and the scaring of creatures. Template and Fire supply the copies, Environment
 * the fog that reacts to them, and Creature the listeners that count scares. Most runs use frames
 * of 0.125 s, so burn and fade times can be checked to the frame; the scare test uses 0.02 s to
 * get one physics step per frame. Several tests keep a reference to the smoke, because it outlives
 * its flare.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class RocketTests : IDisposable
{
    // A binary fraction: the burnt time adds up exactly, so the 10 s boundary is a known frame.
    private const double Dt = 0.125;
    private readonly TestWorld world = new();
    /// <summary>
    /// This one material is shared by all templates. Its alpha of 0.6 must survive the tests, so a
    /// fading smoke has to change a copy of its own.
    /// </summary>
    private static readonly Material SmokeLook = new("smoke", new Color(0.7f, 0.7f, 0.7f, 0.6f), MaterialMode.Transparent);

    public void Dispose() => world.Dispose();

    /// <summary>The launcher's template: inactive, live, with a kinematic body and a smoke child.</summary>
    private Rocket Template(bool activate = true, bool body = true)
    {
        var o = world.CreateInactive("flare");
        var rocket = o.AddComponent<Rocket>();
        rocket.Activate = activate;
        // Without a body the flare is not pushed and stays where it was fired, which suits the
        // tests about smoke, fog and distance.
        if (body)
        {
            o.AddComponent<SphereCollider>().radius = 0.05f;
            var rig = o.AddComponent<Rigidbody>();
            // The push test depends on this mass: 5000 N for 0.02 s on 10 kg gives 10 m/s.
            rig.mass = 10f;
            rig.isKinematic = true;
            rocket.rig = rig;
        }
        var smoke = world.Create("smoke", o);
        smoke.Transform.LocalPosition = new Vector3(0, 0, -0.3f);
        smoke.AddComponent<MeshRenderer>().material = SmokeLook;
        smoke.AddComponent<RocketSmoke>();
        rocket.Smoke = smoke.Transform;
        return rocket;
    }

    /// <summary>What the launcher does: an active copy in world space at a pose.</summary>
    private Rocket Fire(Rocket template, Vector3 at, Quaternion rotation)
    {
        var copy = world.Runtime.Instantiate(template, at, rotation);
        copy.Object.SetActive(true);
        return copy;
    }

    private EnvirometSettings Environment()
    {
        var o = world.CreateInactive("env");
        var env = o.AddComponent<EnvirometSettings>();
        // The fog targets start at the normal distances, so any later change in them comes from a
        // flare.
        env.fogDestStart = env.fogNormalStart;
        env.fogDestEnd = env.fogNormalEnd;
        o.SetActive(true);
        return env;
    }

    private ScareCountingCreature Creature(Vector3 at)
    {
        var o = world.Create("creature");
        o.Transform.Position = at;
        return o.AddComponent<ScareCountingCreature>();
    }

    /// <summary>
    /// Counts the debug lines a flare writes when it is pushed, so the total tells how often that
    /// happened.
    /// </summary>
    private int PushLines => world.LogSink.Lines.Count(l => l.Level == LogLevel.Debug && l.Text.StartsWith("v ", StringComparison.Ordinal));

    [Fact]
    public void FiredFlareIsPushedOnceBurnsTenSecondsAndLeavesItsSmokeSevenMore()
    {
        var env = Environment();
        var template = Template();
        world.Step(Dt);
        var flare = Fire(template, new Vector3(0, 50, 0), Quaternion.Identity); // facing north
        var rig = flare.rig!;
        // The copy's rig field must point to the copy's own body, or firing would push the
        // template.
        Assert.NotSame(template.rig, rig);

        world.Step(Dt);
        Assert.True(world.LogSink.Contains(LogLevel.Debug, "v (0.00, 0.00, 5000.00)"));
        Assert.False(rig.isKinematic);
        Assert.True(template.rig!.isKinematic);
        // A burning flare is counted and moves the fog targets from 45 and 45 out to 70 and 80.
        Assert.Equal(1, env.rockets);
        Assert.Equal((70f, 80f), (env.fogDestStart, env.fogDestEnd));

        world.Step(Dt);
        // 5000 N over one 0.02 s step on 10 kg: 10 m/s north.
        Assert.Equal(10f, rig.Velocity.Z, 0.5f);
        world.RunFor(3.0, Dt);
        Assert.True(rig.Velocity.Y < -20f); // falling under gravity, not pushed again
        Assert.True(rig.Velocity.Z > 5f);

        // Since firing there have been 1 + 1 + 24 frames; these 54 make 80, and 80 times 0.125 s
        // is 10 s. The flare goes out only once that time is exceeded, in the next frame.
        world.Run(54, Dt); // 80 live frames: exactly 10 s burnt, not more
        Assert.True(flare.Object.Exists());
        Assert.Equal(1, env.rockets);
        // The smoke is held here because it must be followed after the flare is destroyed.
        var smoke = flare.Smoke!;
        world.Step(Dt);
        Assert.False(flare.Object.Exists());
        Assert.True(smoke.Object.Exists());
        Assert.Null(smoke.Parent);
        Assert.Equal(0, env.rockets);
        Assert.Equal((45f, 45f), (env.fogDestStart, env.fogDestEnd));
        Assert.Equal(1, PushLines);

        var where = smoke.Position;
        Assert.True(where.Z > 50f); // carried along by the flare
        world.Run(55, Dt);          // 6.875 s
        Assert.True(smoke.Object.Exists());
        Assert.Equal(where, smoke.Position);
        world.Step(Dt);             // 7 s
        Assert.False(smoke.Object.Exists());
        Assert.True(template.Object.Exists());
    }

    [Fact]
    public void SmokeFadesWhereTheFlareLeftItWithoutFadingOtherFlares()
    {
        var template = Template(body: false);
        world.Step(Dt);
        var first = Fire(template, Vector3.Zero, Quaternion.Identity);
        world.RunFor(5.0, Dt);
        var second = Fire(template, Vector3.Zero, Quaternion.Identity);
        var smoke = first.Smoke!;
        var look = smoke.Object.GetComponent<MeshRenderer>()!;
        // The first flare has now run 40 + 41 = 81 frames, one more than the 80 it may burn, so
        // its smoke has just started to fade.
        world.RunFor(5.125, Dt); // the first flare is out
        Assert.False(first.Object.Exists());
        Assert.True(smoke.Object.GetComponent<RocketSmoke>()!.IsFading);

        // Half of the 7 s fade has passed, so alpha has dropped in a straight line from 0.6 to
        // 0.3. The second flare is 8.625 s old and still burning.
        world.RunFor(3.5, Dt);
        Assert.Equal(0.3f, look.material!.color.a, 0.001f);
        var other = second.Smoke!.Object.GetComponent<MeshRenderer>()!;
        Assert.False(second.Smoke!.Object.GetComponent<RocketSmoke>()!.IsFading);
        Assert.Equal(0.6f, other.material!.color.a);
        Assert.Equal(0.6f, SmokeLook.color.a);

        // With 0.125 s of the fade left, alpha is about 0.6 * 0.125 / 7 = 0.011, but the smoke
        // still exists.
        world.RunFor(3.375, Dt); // 6.875 s of fading
        Assert.True(smoke.Object.Exists());
        Assert.True(look.material!.color.a < 0.02f);
    }

    [Fact]
    public void OverlappingFlaresKeepTheFogBackUntilBothAreOut()
    {
        var env = Environment();
        var template = Template(body: false);
        world.Step(Dt);
        Fire(template, Vector3.Zero, Quaternion.Identity);
        world.RunFor(3.0, Dt);
        Fire(template, Vector3.Zero, Quaternion.Identity);
        world.Step(Dt);
        Assert.Equal(2, env.rockets);

        // The first flare is now 10.625 s old and out, while the second is at 7.625 s. One live
        // flare is enough to hold the fog back.
        world.RunFor(7.5, Dt); // the first is out
        Assert.Equal(1, env.rockets);
        Assert.Equal(80f, world.Runtime.RenderSettings.fogEndDistance);

        world.RunFor(3.0, Dt); // the second is out
        Assert.Equal(0, env.rockets);
        // The targets return at once but the rendered fog needs time to follow, so its distances
        // are read after a further 4 s.
        world.RunFor(4.0, Dt);
        Assert.Equal(45f, world.Runtime.RenderSettings.fogStartDistance);
        Assert.Equal(45f, world.Runtime.RenderSettings.fogEndDistance);
    }

    [Fact]
    public void ScaresCreaturesStrictlyInsideItsRadiusEveryPhysicsStep()
    {
        // No environment settings in this scene: the flare burns out without them.
        var at = new Vector3(100f, 0f, 0f);
        // One creature stands exactly 10 m away and another at 9.99 m, which shows that the radius
        // itself is excluded.
        var exactly = Creature(at + new Vector3(10f, 0f, 0f));
        var inside = Creature(at + new Vector3(0f, 0f, -9.99f));
        var far = Creature(at + new Vector3(30f, 0f, 0f));
        var template = Template(body: false);
        world.Step(0.02);
        var flare = Fire(template, at, Quaternion.Identity);

        // Fifty frames of 0.02 s give fifty physics steps, hence fifty scares for the creature
        // inside.
        world.Run(50, 0.02);
        Assert.Equal(0, exactly.scares);
        Assert.Equal(50, inside.scares);
        Assert.Equal(0, far.scares);

        world.RunFor(11.0, 0.02);
        Assert.False(flare.Object.Exists());
        // The total is taken after burn-out, so an unchanged count one second later shows that the
        // scaring ended with the flare.
        var total = inside.scares;
        world.RunFor(1.0, 0.02);
        Assert.Equal(total, inside.scares);
        Assert.DoesNotContain(world.LogSink.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void FlareThatIsNotActivatedDoesNothing()
    {
        var env = Environment();
        var near = Creature(new Vector3(1f, 0f, 0f));
        var template = Template(activate: false);
        world.Step(Dt);
        var flare = Fire(template, Vector3.Zero, Quaternion.Identity);
        // Twelve seconds is longer than a live flare burns, so one that still exists was never
        // counting down.
        world.RunFor(12.0, Dt);

        Assert.True(flare.Object.Exists());
        Assert.True(flare.rig!.isKinematic);
        Assert.Equal(Vector3.Zero, flare.Transform.Position);
        Assert.Equal(0, near.scares);
        Assert.Equal(0, env.rockets);
        Assert.Equal(0, PushLines);
    }
}
