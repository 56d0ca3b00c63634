/*
 * Renders the night forest's background as sample buffers made from filtered noise and short
 * tones. Wind, Insects and Campfire render a body plus a crossfade tail and hand both to
 * Synth.MakeLoop, while Owl is a one-shot that ends in Synth.Finish. The random draws come from
 * the generator passed in, so moving or adding one changes what is rendered after it.
 */
namespace Tarnwick.Content;

/// <summary>The night forest in layers: wind in the crowns, insects, a distant owl, the campfire.</summary>
public static class AmbienceSounds
{
    /// <summary>
    /// Adds its chirps to what buf already holds, so Insects can stack several passes over the
    /// chorus.
    /// </summary>
    private static void Crickets(float[] buf, SeededRandom rng, float freq, float period, float gain)
    {
        var t = rng.Range(0f, period);
        // A chirp lasts 0.08 s (the third pulse starts at 0.06 and runs 0.02), so stopping 0.2 s
        // early keeps the last one inside the buffer.
        var end = buf.Length / (float)Synth.SampleRate - 0.2f;
        var swell = Synth.SmoothRandom(rng, Synth.SampleRate * 3, buf.Length);
        while (t < end)
        {
            for (var p = 0; p < 3; p++)
            {
                var start = t + p * 0.03f;
                // The half-sine envelope is zero at both ends, so a pulse starts and stops without
                // a step.
                var pulse = Synth.Tone(0.02f, _ => freq, x => MathF.Sin(MathF.PI * x / 0.02f));
                Synth.Mix(buf, pulse, start, gain * (0.7f + 0.3f * swell((int)(start * Synth.SampleRate))));
            }
            // Varying each gap by about 10% keeps the chirps from sounding mechanical; a period of
            // 0.62 gives gaps of roughly 0.56 to 0.68 s.
            t += period * rng.Range(0.9f, 1.1f);
        }
    }

    /// <summary>Wind in the crowns alone: slow gusts of dark noise, a seamless loop.</summary>
    public static float[] Wind(SeededRandom rng)
    {
        const float body = 20f, xfade = 2f;
        var n = Synth.Samples(body + xfade);
        var wind = Synth.WhiteNoise(rng, n);
        var gust = Synth.SmoothRandom(rng, Synth.SampleRate * 3, n);
        // The cutoff follows the same gust curve that sets the level below, so a gust gets
        // brighter as it gets louder.
        Synth.Lowpass(wind, t => 300f + 260f * gust((int)(t * Synth.SampleRate)), 0.9f);
        var leaves = Synth.WhiteNoise(rng, n);
        Synth.Bandpass(leaves, _ => 2500f, 0.8f);
        for (var i = 0; i < n; i++)
        {
            // A gust of 1 gives g = 1, with wind at 1.6 and leaves at 0.05; a gust of -1 gives g =
            // 0, with wind at 0.64 and silent leaves.
            var g = 0.5f + 0.5f * gust(i);
            wind[i] = wind[i] * (0.4f + 0.6f * g) * 1.6f + leaves[i] * 0.05f * g * g;
        }
        return Synth.MakeLoop(wind, Synth.Samples(xfade), 0.4f);
    }

    /// <summary>Crickets in the undergrowth, a seamless loop.</summary>
    public static float[] Insects(SeededRandom rng)
    {
        const float body = 12f, xfade = 1f;
        var buf = new float[Synth.Samples(body + xfade)];
        // The far chorus: a soft shimmer that never stops, under the near chirps.
        var chorus = Synth.WhiteNoise(rng, buf.Length);
        Synth.Bandpass(chorus, _ => 4800f, 4f);
        var swell = Synth.SmoothRandom(rng, Synth.SampleRate, buf.Length);
        for (var i = 0; i < buf.Length; i++) buf[i] = chorus[i] * 0.07f * (0.7f + 0.3f * swell(i));
        Crickets(buf, rng, 4400f, 0.62f, 0.05f);
        Crickets(buf, rng, 3900f, 0.85f, 0.035f);
        Crickets(buf, rng, 4700f, 0.5f, 0.025f);
        return Synth.MakeLoop(buf, Synth.Samples(xfade), 0.3f);
    }

    /// <summary>One call of a tawny owl: "hoo ... hoo-hoo-hoo".</summary>
    public static float[] Owl(int take, SeededRandom rng)
    {
        var f = rng.Range(330f, 390f);
        var owl = new float[Synth.Samples(2.6f)];
        float[] at = [0f, 0.7f, 0.95f, 1.2f];
        // Only the last hoot depends on the take: 0.38 s for take 0, 0.43 s for take 1.
        float[] len = [0.42f, 0.2f, 0.2f, 0.38f + 0.05f * take];
        for (var k = 0; k < at.Length; k++)
        {
            var l = len[k];
            Synth.Mix(owl, Synth.Tone(l, Synth.Curve(0, f * 1.03f, l, f * 0.94f), t => MathF.Sin(MathF.PI * t / l)), at[k], 1f);
        }
        Synth.Lowpass(owl, 900f);
        return Synth.Finish(owl, 0.7f, 0.01f, 0.1f);
    }

    /// <summary>A campfire: a soft roar with pops and crackles, a seamless loop.</summary>
    public static float[] Campfire(SeededRandom rng)
    {
        const float body = 6f, xfade = 0.5f;
        var n = Synth.Samples(body + xfade);
        var roar = Synth.WhiteNoise(rng, n);
        Synth.Lowpass(roar, 350f);
        var flutter = Synth.SmoothRandom(rng, Synth.SampleRate / 6, n);
        var buf = new float[n];
        for (var i = 0; i < n; i++) buf[i] = roar[i] * (0.8f + 0.3f * flutter(i));
        // Six seconds at 14 per second gives 84 crackles; the loop after it adds 9 longer, lower
        // pops.
        var crackles = (int)(body * 14);
        for (var k = 0; k < crackles; k++)
            Synth.Mix(buf, Synth.Click(rng, 0.005f, rng.Range(1500f, 4500f), 1.5f), rng.Range(0f, body + xfade - 0.01f), rng.Range(0.2f, 1f));
        for (var k = 0; k < (int)(body * 1.5f); k++)
            Synth.Mix(buf, Synth.Click(rng, 0.015f, rng.Range(500f, 1200f), 1.2f), rng.Range(0f, body + xfade - 0.02f), rng.Range(0.6f, 1.2f));
        return Synth.MakeLoop(buf, Synth.Samples(xfade), 0.6f);
    }
}
