using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class CreatureStepsTests
{
    private static AudioClip Clip(string name) => new(name, new float[2205], 22050);

    /// <summary>A creature walked in a straight line past a listener at the origin: the steps it made heard.</summary>
    private static (int steps, int twigs, int cues, int nextShared) Walk(float speed, float startZ, float seconds, bool heard = true)
    {
        using var w = new TestWorld(seed: 5);
        var voices = new VoiceRecorder(w.Runtime);
        var nav = w.Create("NavigationHelp");
        w.Create("TravelPoints", nav);
        w.Create("Boxes", nav);
        w.Create("ears").AddComponent<AudioListener>();
        var body = w.CreateInactive("creature");
        body.Transform.Position = new Vector3(3, 0, startZ);
        body.AddComponent<RecordingCreature>();
        var feet = w.Create("feet", body).AddComponent<AudioSource>();
        feet.spatialBlend = 1f;
        var steps = body.AddComponent<CreatureSteps>();
        steps.source = feet;
        steps.steps = [Clip("step")];
        steps.twigs = [Clip("twig")];
        steps.walkStride = 1.5f;
        steps.runStride = 3.5f;
        steps.runSpeed = 10f;
        steps.Enabled = heard;
        body.SetActive(true);
        var cues = 0;
        w.Runtime.GetSystem<AudioSystem>().Cued += c => cues += c.Name == steps.stepCue ? 1 : 0;
        w.Step();
        for (var t = 0.0; t < seconds; t += 1.0 / 60.0)
        {
            body.Transform.Position += new Vector3(0, 0, speed / 60f);
            w.Step();
        }
        return (voices.TimesOf("step").Length, voices.TimesOf("twig").Length, cues, w.Runtime.Random.Range(0, int.MaxValue));
    }

    [Fact]
    public void StepsFollowTheSpeedAndAreHeardOnlyWithin30Metres()
    {
        // 10 s from 20 m before the listener to past it: at 2 m/s about one step per 1.5 m.
        var walk = Walk(2f, -10f, 10f);
        Assert.InRange(walk.steps, 11, 15);
        Assert.Equal(walk.steps, walk.cues);
        // Running at 10 m/s the strides lengthen to 3.5 m but come five times as fast.
        var run = Walk(10f, -25f, 5f);
        Assert.InRange(run.steps, 12, 16);
        Assert.True(run.steps / 5.0 > walk.steps / 10.0 * 2, "steps per second follow the speed");
        // 40 m and more away: nothing.
        Assert.Equal(0, Walk(2f, 40f, 5f).steps);
        Assert.True(walk.twigs + run.twigs > 0, "a twig breaks now and then");
        Assert.True(walk.twigs + run.twigs < walk.steps + run.steps);
        // The game's shared sequence is the same as without any steps.
        Assert.Equal(Walk(2f, -10f, 10f, heard: false).nextShared, walk.nextShared);
        Assert.Equal(0, Walk(2f, -10f, 10f, heard: false).steps);
    }
}
