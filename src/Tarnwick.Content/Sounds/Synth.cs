namespace Tarnwick.Content;

/// <summary>Building blocks of the synthesised sounds: sources, filters, envelopes and the finishing steps.</summary>
public static class Synth
{
    public const int SampleRate = 22050;

    public static int Samples(float seconds) => Math.Max(1, (int)MathF.Round(seconds * SampleRate));

    /// <summary>Linear interpolation through (time, value) pairs; flat outside them.</summary>
    public static Func<float, float> Curve(params float[] pairs)
    {
        if (pairs.Length < 2 || pairs.Length % 2 != 0) throw new ArgumentException("A curve needs (time, value) pairs.", nameof(pairs));
        return t =>
        {
            if (t <= pairs[0]) return pairs[1];
            for (var i = 2; i < pairs.Length; i += 2)
            {
                if (t <= pairs[i])
                {
                    var t0 = pairs[i - 2]; var t1 = pairs[i];
                    var k = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
                    return pairs[i - 1] + (pairs[i + 1] - pairs[i - 1]) * k;
                }
            }
            return pairs[^1];
        };
    }

    /// <summary>Attack, then exponential decay with the given time constant.</summary>
    public static float Percussive(float t, float attack, float decay) =>
        t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    public static float[] WhiteNoise(SeededRandom rng, int n)
    {
        var b = new float[n];
        for (var i = 0; i < n; i++) b[i] = rng.Signed();
        return b;
    }

    /// <summary>Noise that wanders slowly: random values every <paramref name="step"/> samples, smoothly joined.</summary>
    public static Func<int, float> SmoothRandom(SeededRandom rng, int step, int count)
    {
        var points = new float[count / step + 3];
        for (var i = 0; i < points.Length; i++) points[i] = rng.Signed();
        return i =>
        {
            var k = Math.Clamp(i / step, 0, points.Length - 2);
            var f = (i - k * step) / (float)step;
            f = f * f * (3 - 2 * f);
            return points[k] + (points[k + 1] - points[k]) * f;
        };
    }

    /// <summary>Filters in place with a corner that may change over time (updated every 16 samples).</summary>
    public static void Lowpass(float[] b, Func<float, float> cutoff, float q = 0.707f)
    {
        var f = new Biquad(SampleRate);
        for (var i = 0; i < b.Length; i++)
        {
            if ((i & 15) == 0) f.SetLowpass(cutoff(i / (float)SampleRate), q);
            b[i] = f.Process(b[i]);
        }
    }

    public static void Lowpass(float[] b, float cutoff, float q = 0.707f) => Lowpass(b, _ => cutoff, q);

    public static void Highpass(float[] b, float cutoff, float q = 0.707f)
    {
        var f = new Biquad(SampleRate);
        f.SetHighpass(cutoff, q);
        for (var i = 0; i < b.Length; i++) b[i] = f.Process(b[i]);
    }

    public static void Bandpass(float[] b, Func<float, float> centre, float q)
    {
        var f = new Biquad(SampleRate);
        for (var i = 0; i < b.Length; i++)
        {
            if ((i & 15) == 0) f.SetBandpass(centre(i / (float)SampleRate), q);
            b[i] = f.Process(b[i]);
        }
    }

    /// <summary>A voiced sound: a sawtooth with jitter and vibrato plus breath, through parallel formants.</summary>
    public static float[] Voice(SeededRandom rng, VoiceSettings v)
    {
        var n = Samples(v.seconds);
        var outBuf = new float[n];
        var filters = new Biquad[v.formants.Length];
        for (var k = 0; k < filters.Length; k++) filters[k] = new Biquad(SampleRate);
        var wobble = SmoothRandom(rng, SampleRate / 30, n);
        double phase = 0, subPhase = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            var f0 = v.pitch(t) * (1 + v.vibratoDepth * MathF.Sin(MathF.Tau * v.vibratoRate * t) + v.jitter * wobble(i));
            phase += f0 / SampleRate;
            phase -= Math.Floor(phase);
            subPhase += f0 * 0.5 / SampleRate;
            subPhase -= Math.Floor(subPhase);
            var saw = (float)(2 * phase - 1) - PolyBlep((float)phase, f0 / SampleRate);
            var src = saw * (1 - v.breath) + rng.Signed() * v.breath * 1.5f;
            if (v.roughDepth > 0) src *= 1 + v.roughDepth * MathF.Sin(MathF.Tau * v.roughRate * t + 0.5f * wobble(i));
            if ((i & 15) == 0)
            {
                var glide = 1 + (v.formantGlide - 1) * (t / v.seconds);
                for (var k = 0; k < filters.Length; k++) filters[k].SetBandpass(v.formants[k] * glide, v.formantQ);
            }
            var y = 0f;
            for (var k = 0; k < filters.Length; k++) y += filters[k].Process(src) * v.formantGains[k];
            y += v.subOctave * MathF.Sin((float)(subPhase * Math.Tau));
            if (v.drive > 1) y = MathF.Tanh(y * v.drive) / MathF.Tanh(v.drive);
            outBuf[i] = y * v.amplitude(t);
        }
        return outBuf;
    }

    // Smooths the sawtooth's jump so its harmonics above the Nyquist frequency do not fold back as hiss.
    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    /// <summary>A sine whose frequency follows a contour, e.g. a thump or a beep.</summary>
    public static float[] Tone(float seconds, Func<float, float> frequency, Func<float, float> amplitude)
    {
        var n = Samples(seconds);
        var b = new float[n];
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            phase += frequency(t) / SampleRate;
            b[i] = MathF.Sin((float)(phase * Math.Tau)) * amplitude(t);
        }
        return b;
    }

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> at a time offset, scaled.</summary>
    public static void Mix(float[] dst, float[] src, float atSeconds, float gain = 1f)
    {
        var o = (int)(atSeconds * SampleRate);
        for (var i = 0; i < src.Length; i++)
        {
            var j = o + i;
            if ((uint)j < (uint)dst.Length) dst[j] += src[i] * gain;
        }
    }

    /// <summary>A feedback echo in place (a crude sense of space for distant calls).</summary>
    public static void Echo(float[] b, float delaySeconds, float feedback, float wet)
    {
        var d = Math.Max(1, (int)(delaySeconds * SampleRate));
        var line = new float[d];
        var lp = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            var delayed = line[i % d];
            lp += (delayed - lp) * 0.35f; // echoes lose their highs
            line[i % d] = b[i] + lp * feedback;
            b[i] += lp * wet;
        }
    }

    /// <summary>Removes DC, scales the peak to <paramref name="peak"/> and fades both ends so nothing clicks.</summary>
    public static float[] Finish(float[] b, float peak, float fadeInSeconds = 0.005f, float fadeOutSeconds = 0.02f)
    {
        Highpass(b, 25f);
        Normalize(b, peak);
        var fi = Math.Min(b.Length / 2, Math.Max(1, (int)(fadeInSeconds * SampleRate)));
        var fo = Math.Min(b.Length / 2, Math.Max(1, (int)(fadeOutSeconds * SampleRate)));
        for (var i = 0; i < fi; i++) b[i] *= i / (float)fi;
        for (var i = 0; i < fo; i++) b[b.Length - 1 - i] *= i / (float)fo;
        return b;
    }

    public static void Normalize(float[] b, float peak)
    {
        var max = 0f;
        foreach (var s in b) max = Math.Max(max, MathF.Abs(s));
        if (max < 1e-9f || !float.IsFinite(max)) return;
        var k = peak / max;
        for (var i = 0; i < b.Length; i++) b[i] *= k;
    }

    /// <summary>
    /// A seamless loop of length n − <paramref name="crossfade"/>: the tail beyond the loop is
    /// faded into the start with equal power, so the last sample runs on into the first.
    /// </summary>
    public static float[] MakeLoop(float[] b, int crossfade, float peak)
    {
        Highpass(b, 25f);
        if (crossfade <= 0 || crossfade * 2 >= b.Length) throw new ArgumentOutOfRangeException(nameof(crossfade), "The crossfade must be shorter than half the sound.");
        var n = b.Length - crossfade;
        var loop = new float[n];
        Array.Copy(b, loop, n);
        for (var i = 0; i < crossfade; i++)
        {
            var k = (i + 0.5f) / crossfade * MathF.PI / 2;
            loop[i] = b[i] * MathF.Sin(k) + b[n + i] * MathF.Cos(k);
        }
        Normalize(loop, peak);
        return loop;
    }

    /// <summary>A short band-limited noise tick (clicks, leaf crackle, metal).</summary>
    public static float[] Click(SeededRandom rng, float seconds, float centre, float q = 2f)
    {
        var b = WhiteNoise(rng, Samples(seconds));
        Bandpass(b, _ => centre, q);
        for (var i = 0; i < b.Length; i++) b[i] *= Percussive(i / (float)SampleRate, 0.0005f, seconds * 0.3f);
        return b;
    }

    /// <summary>Noise shaped by an envelope.</summary>
    public static float[] NoiseBurst(SeededRandom rng, float seconds, Func<float, float> amplitude)
    {
        var b = WhiteNoise(rng, Samples(seconds));
        for (var i = 0; i < b.Length; i++) b[i] *= amplitude(i / (float)SampleRate);
        return b;
    }

    /// <summary>Inharmonic decaying partials: struck metal.</summary>
    public static float[] Ring(float seconds, float[] frequencies, float[] decays, float[] gains)
    {
        var b = new float[Samples(seconds)];
        for (var k = 0; k < frequencies.Length; k++)
            for (var i = 0; i < b.Length; i++)
            {
                var t = i / (float)SampleRate;
                b[i] += MathF.Sin(MathF.Tau * frequencies[k] * t) * MathF.Exp(-t / decays[k]) * gains[k];
            }
        return b;
    }
}
