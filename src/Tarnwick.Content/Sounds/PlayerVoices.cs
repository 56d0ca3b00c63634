/*
 * Synthesises the player's sounds of pain from Synth.Voice and filtered noise. TakeHit is a single
 * voiced grunt, InjuredBreath lays an inhale, an exhale and a moan along one buffer, and Die adds
 * a sigh to the end of a groan. The take number alters pitch or length, and each method ends in
 * Synth.Finish.
 */
namespace Tarnwick.Content;

/// <summary>The player's voice: grunts when hit, laboured breathing when badly hurt, a dying groan.</summary>
public static class PlayerVoices
{
    public static float[] TakeHit(int take, SeededRandom rng)
    {
        // Each take is pitched 5% higher, so take 2 is scaled by 1.1.
        var f = rng.Range(120f, 150f) * (1 + 0.05f * take);
        var l = rng.Range(0.28f, 0.4f);
        var s = Synth.Voice(rng, new VoiceSettings
        {
            seconds = l + 0.05f,
            pitch = Synth.Curve(0, f * 1.15f, 0.06f, f * 1.25f, l, f * 0.8f),
            amplitude = Synth.Curve(0, 0, 0.02f, 1, l * 0.5f, 0.7f, l, 0),
            formants = [rng.Range(550f, 700f), rng.Range(1050f, 1250f), 2500f],
            formantGains = [1f, 0.5f, 0.15f],
            formantQ = 5f,
            breath = 0.25f,
            jitter = 0.04f,
            drive = 1.8f,
        });
        return Synth.Finish(s, 0.8f);
    }

    public static float[] InjuredBreath(int take, SeededRandom rng)
    {
        // In through the teeth, out with a faint moan.
        var inLen = rng.Range(0.55f, 0.7f);
        var outLen = rng.Range(0.8f, 1.0f) + 0.1f * take;
        // The exhale starts at inLen + 0.12 and lasts outLen, which leaves 0.13 s free at the end.
        var total = inLen + outLen + 0.25f;
        var buf = new float[Synth.Samples(total)];
        var inhale = Synth.NoiseBurst(rng, inLen, Synth.Curve(0, 0, inLen * 0.7f, 1, inLen, 0));
        Synth.Bandpass(inhale, t => 1800f + 1400f * t / inLen, 1.5f);
        Synth.Mix(buf, inhale, 0.02f, 0.5f);
        var exhale = Synth.NoiseBurst(rng, outLen, Synth.Curve(0, 0, 0.08f, 1, outLen, 0));
        Synth.Bandpass(exhale, t => 900f - 300f * t / outLen, 1.2f);
        Synth.Mix(buf, exhale, inLen + 0.12f, 0.8f);
        var moan = Synth.Voice(rng, new VoiceSettings
        {
            seconds = outLen,
            pitch = Synth.Curve(0, 125f, outLen, 100f),
            amplitude = Synth.Curve(0, 0, 0.1f, 1, outLen, 0),
            formants = [500f, 900f, 2400f],
            breath = 0.6f,
        });
        // The moan has the exhale's start and length, so both swell and fade as one breath, with
        // the voice kept quieter than the air.
        Synth.Mix(buf, moan, inLen + 0.12f, 0.35f);
        return Synth.Finish(buf, 0.6f, 0.01f, 0.05f);
    }

    public static float[] Die(int take, SeededRandom rng)
    {
        var l = 1.7f + 0.2f * take;
        // Rendered 0.6 s past the end of the groan because the sigh is mixed into this same
        // buffer: it starts at l - 0.1, lasts 0.6 s and ends at l + 0.5.
        var s = Synth.Voice(rng, new VoiceSettings
        {
            seconds = l + 0.6f,
            pitch = Synth.Curve(0, 150f, 0.15f, 165f, l, 70f),
            amplitude = Synth.Curve(0, 0, 0.04f, 1, 0.5f, 0.8f, l, 0),
            formants = [650f, 1100f, 2500f],
            formantGains = [1f, 0.5f, 0.15f],
            formantGlide = 0.7f,
            breath = 0.35f,
            jitter = 0.08f,
            vibratoDepth = 0.03f,
            drive = 2f,
        });
        var sigh = Synth.NoiseBurst(rng, 0.6f, Synth.Curve(0, 0, 0.1f, 0.5f, 0.6f, 0));
        Synth.Lowpass(sigh, 900f);
        Synth.Mix(s, sigh, l - 0.1f, 0.6f);
        return Synth.Finish(s, 0.85f, 0.005f, 0.08f);
    }
}
