namespace Tarnwick.Content;

/// <summary>The night forest: gusting wind, crickets and a distant owl, one seamless loop.</summary>
public static class AmbienceSounds
{
    public static float[] NightForest(SeededRandom rng)
    {
        const float body = 16f, xfade = 1f;
        var n = Synth.Samples(body + xfade);
        var buf = new float[n];

        var wind = Synth.WhiteNoise(rng, n);
        var gust = Synth.SmoothRandom(rng, Synth.SampleRate * 2, n);
        Synth.Lowpass(wind, t => 260f + 180f * gust((int)(t * Synth.SampleRate)), 1.2f);
        for (var i = 0; i < n; i++) buf[i] += wind[i] * (0.5f + 0.3f * gust(i)) * 1.6f;

        // Two crickets at their own pitch and pace, each chirp three quick pulses.
        Crickets(buf, rng, 4400f, 0.62f, 0.05f);
        Crickets(buf, rng, 3900f, 0.85f, 0.035f);

        // An owl: "hoo ... hoo-hoo-hoo", twice in the loop, far away.
        foreach (var start in (ReadOnlySpan<float>)[3.5f, 11f])
        {
            var f = rng.Range(330f, 390f);
            var owl = new float[Synth.Samples(2.4f)];
            float[] at = [0f, 0.7f, 0.95f, 1.2f];
            float[] len = [0.42f, 0.2f, 0.2f, 0.38f];
            for (var k = 0; k < at.Length; k++)
            {
                var l = len[k];
                Synth.Mix(owl, Synth.Tone(l, Synth.Curve(0, f * 1.03f, l, f * 0.94f), t => MathF.Sin(MathF.PI * t / l)), at[k], 1f);
            }
            Synth.Lowpass(owl, 900f);
            Synth.Echo(owl, 0.3f, 0.4f, 0.5f);
            Synth.Mix(buf, owl, start, 0.12f);
        }
        return Synth.MakeLoop(buf, Synth.Samples(xfade), 0.45f);
    }

    private static void Crickets(float[] buf, SeededRandom rng, float freq, float period, float gain)
    {
        var t = rng.Range(0f, period);
        var end = buf.Length / (float)Synth.SampleRate - 0.2f;
        var swell = Synth.SmoothRandom(rng, Synth.SampleRate * 3, buf.Length);
        while (t < end)
        {
            for (var p = 0; p < 3; p++)
            {
                var start = t + p * 0.03f;
                var pulse = Synth.Tone(0.02f, _ => freq, x => MathF.Sin(MathF.PI * x / 0.02f));
                Synth.Mix(buf, pulse, start, gain * (0.7f + 0.3f * swell((int)(start * Synth.SampleRate))));
            }
            t += period * rng.Range(0.9f, 1.1f);
        }
    }
}
