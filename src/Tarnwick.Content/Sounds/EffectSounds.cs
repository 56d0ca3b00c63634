/*
 * Builds each effect by mixing short layers into one buffer: noise bursts shaped by an envelope
 * and a filter, falling tones for weight, and clicks or rings for metal. The one-shots end in
 * Synth.Finish, and FlareBurning ends in Synth.MakeLoop. Layer start times are in seconds, and
 * each buffer is sized to hold its last layer, so lengthening or delaying a layer may call for a
 * longer buffer. Where a take number is accepted, it shifts a filter or a count so that the
 * variants differ.
 */
namespace Tarnwick.Content;

/// <summary>Weapons, devices, footsteps and the interface: noise bursts, thumps and struck metal.</summary>
public static class EffectSounds
{
    public static float[] Punch(int take, SeededRandom rng)
    {
        var buf = new float[Synth.Samples(0.4f)];
        var f = rng.Range(95f, 130f);
        Synth.Mix(buf, Synth.Tone(0.3f, Synth.Curve(0, f, 0.12f, 40f), t => Synth.Percussive(t, 0.002f, 0.07f)), 0, 1f);
        var body = Synth.NoiseBurst(rng, 0.2f, t => Synth.Percussive(t, 0.001f, 0.04f));
        // Higher takes sound brighter: the cutoff is 1200, 1500 and 1800 Hz for takes 0, 1 and 2.
        Synth.Lowpass(body, 1200f + 300f * take);
        Synth.Mix(buf, body, 0, 0.9f);
        var slap = Synth.NoiseBurst(rng, 0.03f, t => Synth.Percussive(t, 0.0005f, 0.006f));
        Synth.Highpass(slap, 2500f);
        Synth.Mix(buf, slap, 0.002f, 0.5f);
        return Synth.Finish(buf, 0.9f, 0.001f);
    }

    public static float[] RifleShot(SeededRandom rng)
    {
        var buf = new float[Synth.Samples(1.6f)];
        var crack = Synth.NoiseBurst(rng, 0.12f, t => Synth.Percussive(t, 0.0004f, 0.02f));
        Synth.Highpass(crack, 900f);
        Synth.Mix(buf, crack, 0, 1f);
        var boom = Synth.NoiseBurst(rng, 0.9f, t => Synth.Percussive(t, 0.002f, 0.18f));
        // The cutoff decays from 2450 Hz at the start towards 250 Hz, about 360 Hz after half a
        // second, so the blast dulls as it fades.
        Synth.Lowpass(boom, t => 2200f * MathF.Exp(-t * 6) + 250f);
        Synth.Mix(buf, boom, 0, 1.6f);
        Synth.Mix(buf, Synth.Tone(0.4f, Synth.Curve(0, 70, 0.2f, 35), t => Synth.Percussive(t, 0.001f, 0.1f)), 0, 0.8f);
        // Runs after the mixing so that it acts on crack, boom and thump together; the longest
        // layer is 0.9 s, and the rest of the 1.6 s buffer leaves room for the tail.
        Synth.Echo(buf, 0.21f, 0.35f, 0.35f);
        return Synth.Finish(buf, 0.95f, 0.0005f, 0.1f);
    }

    /// <summary>
    /// The layers follow a timeline: a click at 0.05 s, a slide from 0.2 to 0.4, a click at 0.45, a
    /// slide back from 0.7 to 0.86, and a closing click with a metal ring at 0.92. The ring ends at
    /// 1.17 s, inside the 1.3 s buffer.
    /// </summary>
    public static float[] RifleReload(SeededRandom rng)
    {
        var buf = new float[Synth.Samples(1.3f)];
        Synth.Mix(buf, Synth.Click(rng, 0.03f, 3200f, 4f), 0.05f, 0.8f);
        var slide = Synth.NoiseBurst(rng, 0.2f, Synth.Curve(0, 0, 0.03f, 1, 0.17f, 0.8f, 0.2f, 0));
        // The band rises from 1600 to 1900 Hz over the slide; the return slide below falls from
        // 3000 to 2760 Hz, so the two directions sound different.
        Synth.Bandpass(slide, t => 1600f + 1500f * t, 3f);
        Synth.Mix(buf, slide, 0.2f, 0.6f);
        Synth.Mix(buf, Synth.Click(rng, 0.03f, 2600f, 4f), 0.45f, 0.9f);
        var back = Synth.NoiseBurst(rng, 0.16f, Synth.Curve(0, 0, 0.02f, 1, 0.14f, 0.8f, 0.16f, 0));
        Synth.Bandpass(back, t => 3000f - 1500f * t, 3f);
        Synth.Mix(buf, back, 0.7f, 0.6f);
        Synth.Mix(buf, Synth.Click(rng, 0.04f, 2000f, 3f), 0.92f, 1f);
        Synth.Mix(buf, Synth.Ring(0.25f, [2150f, 3420f, 5230f], [0.05f, 0.035f, 0.02f], [0.3f, 0.2f, 0.1f]), 0.92f, 1f);
        return Synth.Finish(buf, 0.75f);
    }

    public static float[] FlareShot(SeededRandom rng)
    {
        var buf = new float[Synth.Samples(1.2f)];
        Synth.Mix(buf, Synth.Tone(0.25f, Synth.Curve(0, 230, 0.1f, 80), t => Synth.Percussive(t, 0.001f, 0.05f)), 0, 1f);
        var pop = Synth.NoiseBurst(rng, 0.08f, t => Synth.Percussive(t, 0.0005f, 0.015f));
        Synth.Lowpass(pop, 3000f);
        Synth.Mix(buf, pop, 0, 0.9f);
        var whoosh = Synth.NoiseBurst(rng, 1.0f, Synth.Curve(0, 0, 0.08f, 0.8f, 0.5f, 0.4f, 1.0f, 0));
        // The band falls from 3200 to 1200 Hz over the one-second whoosh, which starts at 0.05 s
        // and so ends before the 1.2 s buffer does.
        Synth.Bandpass(whoosh, t => 3200f - 2000f * t, 1.5f);
        Synth.Mix(buf, whoosh, 0.05f, 0.7f);
        return Synth.Finish(buf, 0.9f, 0.001f, 0.05f);
    }

    /// <summary>A burning flare: a sputtering hiss with crackles, a seamless loop of about three seconds.</summary>
    public static float[] FlareBurning(SeededRandom rng)
    {
        var body = 3f; var xfade = 0.4f;
        var n = Synth.Samples(body + xfade);
        var hiss = Synth.WhiteNoise(rng, n);
        Synth.Highpass(hiss, 1500f);
        var roar = Synth.WhiteNoise(rng, n);
        Synth.Lowpass(roar, 500f);
        var flutter = Synth.SmoothRandom(rng, Synth.SampleRate / 12, n);
        var buf = new float[n];
        // Only the hiss flutters; the low roar under it stays at a constant gain.
        for (var i = 0; i < n; i++) buf[i] = hiss[i] * (0.35f + 0.15f * flutter(i)) + roar[i] * 1.2f;
        // Three seconds at 25 per second gives 75 crackles, spread over the crossfade tail as well
        // as the body.
        var crackles = (int)(body * 25);
        for (var k = 0; k < crackles; k++)
            Synth.Mix(buf, Synth.Click(rng, 0.006f, rng.Range(2000f, 5000f), 1.5f), rng.Range(0f, body + xfade - 0.01f), rng.Range(0.3f, 1.2f));
        return Synth.MakeLoop(buf, Synth.Samples(xfade), 0.6f);
    }

    public static float[] TrapSnap(SeededRandom rng)
    {
        var buf = new float[Synth.Samples(0.8f)];
        var snap = Synth.NoiseBurst(rng, 0.05f, t => Synth.Percussive(t, 0.0003f, 0.008f));
        Synth.Mix(buf, snap, 0, 1f);
        // The three lists pair up by position: 910 Hz goes with 0.16 and 0.4, 3710 Hz with 0.04
        // and 0.15, so the higher partials get the smaller values.
        Synth.Mix(buf, Synth.Ring(0.7f, [910f, 1530f, 2390f, 3710f], [0.16f, 0.11f, 0.07f, 0.04f], [0.4f, 0.35f, 0.25f, 0.15f]), 0.002f, 1f);
        Synth.Mix(buf, Synth.Tone(0.2f, Synth.Curve(0, 160, 0.1f, 60), t => Synth.Percussive(t, 0.001f, 0.04f)), 0, 0.7f);
        return Synth.Finish(buf, 0.9f, 0.0005f, 0.05f);
    }

    public static float[] CameraBeep() =>
        Synth.Finish(Synth.Tone(0.12f, _ => 2200f, _ => 1f), 0.45f, 0.005f, 0.01f);

    public static float[] Footstep(int take, SeededRandom rng)
    {
        var l = 0.3f;
        var buf = new float[Synth.Samples(l)];
        var crunch = Synth.NoiseBurst(rng, 0.2f, t => Synth.Percussive(t, 0.008f, 0.045f));
        Synth.Lowpass(crunch, rng.Range(900f, 1600f));
        Synth.Mix(buf, crunch, 0, 1f);
        // Dry leaves and twigs: a spray of small ticks.
        var ticks = 6 + rng.Range(0, 6) + take;
        // Arguments are evaluated left to right, so each pass draws the frequency, then what Click
        // needs, then the start and the gain; reordering them changes the sound for a given seed.
        for (var k = 0; k < ticks; k++)
            Synth.Mix(buf, Synth.Click(rng, 0.004f, rng.Range(2500f, 6000f), 2f), rng.Range(0.005f, 0.12f), rng.Range(0.1f, 0.35f));
        Synth.Mix(buf, Synth.Tone(0.08f, _ => 75f, t => Synth.Percussive(t, 0.005f, 0.02f)), 0, 0.5f);
        return Synth.Finish(buf, 0.5f, 0.002f, 0.03f);
    }

    public static float[] ButtonClick(SeededRandom rng)
    {
        var buf = new float[Synth.Samples(0.06f)];
        Synth.Mix(buf, Synth.Click(rng, 0.02f, 2500f, 3f), 0, 1f);
        Synth.Mix(buf, Synth.Tone(0.03f, _ => 1500f, t => Synth.Percussive(t, 0.0005f, 0.006f)), 0, 0.4f);
        return Synth.Finish(buf, 0.5f, 0.0005f, 0.01f);
    }
}
