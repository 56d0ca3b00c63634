namespace Tarnwick.Content;

/// <summary>
/// What the creatures' movement sounds like: a monster's heavy tread, twigs breaking, hooves in
/// the litter, the deer's bark and the boar's grunt.
/// </summary>
public static class CreatureSounds
{
    /// <summary>A heavy foot in the leaf litter: a low thud, then the crunch.</summary>
    public static float[] HeavyStep(int take, SeededRandom rng)
    {
        var buf = new float[Synth.Samples(0.45f)];
        Synth.Mix(buf, Synth.Tone(0.25f, Synth.Curve(0, 70f + 8f * take, 0.2f, 40f), t => Synth.Percussive(t, 0.006f, 0.06f)), 0, 1f);
        var crunch = Synth.NoiseBurst(rng, 0.3f, t => Synth.Percussive(t, 0.01f, 0.07f));
        Synth.Lowpass(crunch, rng.Range(700f, 1100f));
        Synth.Mix(buf, crunch, 0.01f, 0.9f);
        for (var k = 0; k < 8 + take; k++)
            Synth.Mix(buf, Synth.Click(rng, 0.004f, rng.Range(2000f, 5000f), 2f), rng.Range(0.02f, 0.2f), rng.Range(0.08f, 0.25f));
        return Synth.Finish(buf, 0.8f, 0.002f, 0.04f);
    }

    /// <summary>A dry stick snapping under a weight: two sharp cracks and a splinter.</summary>
    public static float[] Twig(int take, SeededRandom rng)
    {
        var buf = new float[Synth.Samples(0.25f)];
        var f = rng.Range(1800f, 3200f);
        Synth.Mix(buf, Synth.Click(rng, 0.012f, f, 3f), 0, 1f);
        Synth.Mix(buf, Synth.Click(rng, 0.01f, f * 1.3f, 3f), 0.03f + 0.01f * take, 0.7f);
        var splinter = Synth.NoiseBurst(rng, 0.08f, t => Synth.Percussive(t, 0.001f, 0.02f));
        Synth.Bandpass(splinter, _ => f * 0.8f, 2f);
        Synth.Mix(buf, splinter, 0.005f, 0.6f);
        return Synth.Finish(buf, 0.9f, 0.0005f, 0.02f);
    }

    /// <summary>A hoof or a trotter in the litter: lighter and shorter than a footstep.</summary>
    public static float[] Hoof(int take, SeededRandom rng)
    {
        var buf = new float[Synth.Samples(0.16f)];
        var tap = Synth.NoiseBurst(rng, 0.1f, t => Synth.Percussive(t, 0.002f, 0.025f));
        Synth.Bandpass(tap, _ => 900f + 250f * take, 1.5f);
        Synth.Mix(buf, tap, 0, 1f);
        for (var k = 0; k < 3; k++)
            Synth.Mix(buf, Synth.Click(rng, 0.003f, rng.Range(3000f, 6000f), 2f), rng.Range(0.005f, 0.06f), 0.2f);
        return Synth.Finish(buf, 0.6f, 0.001f, 0.02f);
    }

    /// <summary>The deer's alarm bark: a short hoarse cough with a falling pitch.</summary>
    public static float[] DeerCall(int take, SeededRandom rng)
    {
        var buf = new float[Synth.Samples(0.6f)];
        var f = rng.Range(420f, 520f) * (1f + 0.05f * take);
        Synth.Mix(buf, Synth.Tone(0.35f, Synth.Curve(0, f, 0.35f, f * 0.7f), Synth.Curve(0, 0, 0.02f, 1, 0.2f, 0.6f, 0.35f, 0)), 0, 0.6f);
        var breath = Synth.NoiseBurst(rng, 0.35f, Synth.Curve(0, 0, 0.02f, 1, 0.35f, 0));
        Synth.Bandpass(breath, _ => f * 3f, 2.5f);
        Synth.Mix(buf, breath, 0, 0.8f);
        return Synth.Finish(buf, 0.8f, 0.003f, 0.05f);
    }

    /// <summary>A boar's grunt: a low nasal burst, pulsed.</summary>
    public static float[] BoarGrunt(int take, SeededRandom rng)
    {
        var buf = new float[Synth.Samples(0.7f)];
        var f = rng.Range(85f, 110f);
        for (var k = 0; k < 2 + take; k++)
        {
            var at = 0.17f * k;
            Synth.Mix(buf, Synth.Tone(0.14f, _ => f, t => Synth.Percussive(t, 0.01f, 0.05f)), at, 0.7f);
            var nose = Synth.NoiseBurst(rng, 0.14f, t => Synth.Percussive(t, 0.01f, 0.05f));
            Synth.Bandpass(nose, _ => 600f, 2f);
            Synth.Mix(buf, nose, at, 0.7f);
        }
        return Synth.Finish(buf, 0.8f, 0.003f, 0.05f);
    }
}
