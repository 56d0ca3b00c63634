/*
 * Turns a call name and a take number into a finished monster call. Rake and Bigfoot first draw a
 * pitch factor and a length factor, then pick a recipe by name, which shapes pitch and loudness
 * curves and passes them to RakeShriek or BigfootRoar. Those two helpers hold the timbre that
 * makes each monster recognisable and do the rendering through Synth.Voice. BigfootGrowl stands
 * apart, with its own voice settings and a looped result.
 */
namespace Tarnwick.Content;

/// <summary>
/// The two monsters' calls. The Rake is high, thin and shrieking (bright formants, hard
/// saturation, fast unstable vibrato); the Bigfoot is low and chesty (open vowels, a sub-octave,
/// a slow rough growl). Each call kind has several takes that differ in pitch, length and contour.
/// </summary>
public static class MonsterVoices
{
    /// <summary>
    /// The names handled here are the ones in SoundLibrary.MonsterCalls; another name, or null,
    /// reaches the default case and throws.
    /// </summary>
    public static float[] Rake(string group, int take, SeededRandom rng)
    {
        // Each take lifts the pitch by a further 7%: take 2 multiplies the random factor by 1.14,
        // giving about 1.0 to 1.31.
        var p = rng.Range(0.88f, 1.15f) * (1 + 0.07f * take);
        var len = rng.Range(0.9f, 1.15f);
        switch (group)
        {
            case "aggrScream":
            {
                // Some curve times are fixed and others scale with len. The shortest call ends at
                // 1.26 s, still after the fixed 0.8 s key, so the times stay in ascending order.
                var s = RakeShriek(rng, 1.4f * len, Synth.Curve(0, 480 * p, 0.25f, 1150 * p, 0.8f, 980 * p, 1.4f * len, 700 * p),
                    Synth.Curve(0, 0, 0.06f, 1, 1.0f * len, 0.85f, 1.4f * len, 0));
                return Synth.Finish(s, 0.9f);
            }
            case "farScream":
            {
                var l = 2.6f * len;
                // The loudness curve reaches zero at l, and the extra 0.8 s leaves room for the
                // echo.
                var s = RakeShriek(rng, l + 0.8f, Synth.Curve(0, 650 * p, 0.5f, 1250 * p, 1.6f, 1050 * p, l, 520 * p),
                    Synth.Curve(0, 0, 0.3f, 1, 1.8f, 0.8f, l, 0));
                // Filtering before the echo dulls the repeats as well, which makes the whole call
                // sound distant.
                Synth.Lowpass(s, 2600f);
                Synth.Echo(s, 0.27f, 0.45f, 0.5f);
                return Synth.Finish(s, 0.85f, 0.02f, 0.1f);
            }
            case "trollScream":
            {
                // Chattering: a run of short shrieks with clicks between them.
                var total = 1.6f * len;
                // The last chirp can start just before total, last 0.2 s and be followed by a
                // click ending 0.02 s later, so 0.3 s of margin holds it.
                var buf = new float[Synth.Samples(total + 0.3f)];
                var t = 0.02f;
                while (t < total)
                {
                    var d = rng.Range(0.09f, 0.2f);
                    var f = rng.Range(900, 1500) * p;
                    var chirp = RakeShriek(rng, d, Synth.Curve(0, f, d, f * rng.Range(0.7f, 1.3f)), Synth.Curve(0, 0, 0.015f, 1, d * 0.7f, 0.7f, d, 0));
                    Synth.Mix(buf, chirp, t, rng.Range(0.6f, 1f));
                    Synth.Mix(buf, Synth.Click(rng, 0.01f, 3500), t + d + 0.01f, 0.5f);
                    // The gap is at least 0.03 s, so the click, which ends 0.02 s after the chirp,
                    // is over before the next chirp begins.
                    t += d + rng.Range(0.03f, 0.12f);
                }
                return Synth.Finish(buf, 0.85f);
            }
            case "painScream":
            {
                var l = 0.9f * len;
                // Starts close to its top pitch and drops, with drive raised from the usual 4.5 to
                // 6 for a harsher cry.
                var s = RakeShriek(rng, l, Synth.Curve(0, 1400 * p, 0.1f, 1500 * p, l, 520 * p), Synth.Curve(0, 0, 0.03f, 1, l * 0.6f, 0.8f, l, 0), 6f);
                return Synth.Finish(s, 0.9f);
            }
            default: throw new ArgumentException($"The Rake has no call '{group}'.", nameof(group));
        }
    }

    /// <summary>
    /// Draws the formant glide, vibrato rate and roughness rate on each call, so the chirps inside
    /// one trollScream differ in timbre too.
    /// </summary>
    private static float[] RakeShriek(SeededRandom rng, float seconds, Func<float, float> pitch, Func<float, float> amp, float drive = 4.5f)
    {
        return Synth.Voice(rng, new VoiceSettings
        {
            seconds = seconds,
            pitch = pitch,
            amplitude = amp,
            formants = [1300f, 2700f, 4100f],
            formantGains = [1f, 0.8f, 0.45f],
            formantQ = 5f,
            formantGlide = rng.Range(0.85f, 1.2f),
            breath = 0.35f,
            vibratoRate = rng.Range(9f, 14f),
            vibratoDepth = 0.045f,
            jitter = 0.07f,
            roughRate = rng.Range(50f, 75f),
            roughDepth = 0.45f,
            drive = drive,
        });
    }

    public static float[] Bigfoot(string group, int take, SeededRandom rng)
    {
        // Works as in Rake but with a 6% step: take 2 multiplies the random factor by 1.12.
        var p = rng.Range(0.9f, 1.12f) * (1 + 0.06f * take);
        var len = rng.Range(0.9f, 1.15f);
        switch (group)
        {
            case "aggrScream":
            {
                var l = 1.6f * len;
                var s = BigfootRoar(rng, l, Synth.Curve(0, 85 * p, 0.3f, 150 * p, 1.0f * len, 125 * p, l, 75 * p), Synth.Curve(0, 0, 0.12f, 1, 1.1f * len, 0.9f, l, 0), [520f, 950f, 2300f]);
                return Synth.Finish(s, 0.92f);
            }
            case "farScream":
            {
                // A long whooping howl heard from afar.
                var l = 2.8f * len;
                // Roughness drops from the default 0.75 to 0.25 and the pitch climbs to 420 * p,
                // so this reads as a howl rather than a roar; the extra 0.9 s is for the echo.
                var s = BigfootRoar(rng, l + 0.9f, Synth.Curve(0, 170 * p, 0.6f, 420 * p, 1.6f, 380 * p, l, 230 * p), Synth.Curve(0, 0, 0.35f, 1, 2.0f, 0.85f, l, 0), [420f, 820f, 2500f], rough: 0.25f);
                Synth.Lowpass(s, 1800f);
                Synth.Echo(s, 0.33f, 0.45f, 0.55f);
                return Synth.Finish(s, 0.88f, 0.02f, 0.1f);
            }
            case "trollScream":
            {
                // Grunting whoops, three to five of them.
                var count = 3 + rng.Range(0, 3);
                // A whoop and its gap take at most 0.5 s. Five whoops end by about 2.4 s, inside
                // the 2.75 s reserved for them.
                var buf = new float[Synth.Samples(count * 0.45f + 0.5f)];
                var t = 0.02f;
                for (var k = 0; k < count; k++)
                {
                    var d = rng.Range(0.25f, 0.38f);
                    var f = rng.Range(120f, 190f) * p;
                    var whoop = BigfootRoar(rng, d, Synth.Curve(0, f * 0.8f, d * 0.4f, f * 1.3f, d, f), Synth.Curve(0, 0, 0.04f, 1, d * 0.6f, 0.8f, d, 0), [450f, 880f, 2400f]);
                    Synth.Mix(buf, whoop, t, rng.Range(0.7f, 1f));
                    t += d + rng.Range(0.05f, 0.12f);
                }
                return Synth.Finish(buf, 0.9f);
            }
            case "painScream":
            {
                var l = 1.2f * len;
                var s = BigfootRoar(rng, l, Synth.Curve(0, 190 * p, 0.15f, 200 * p, l, 70 * p), Synth.Curve(0, 0, 0.05f, 1, l * 0.5f, 0.85f, l, 0), [600f, 1050f, 2400f], drive: 3.5f);
                return Synth.Finish(s, 0.92f);
            }
            default: throw new ArgumentException($"The Bigfoot has no call '{group}'.", nameof(group));
        }
    }

    /// <summary>The Bigfoot's low breathing growl, a seamless loop of about four seconds.</summary>
    public static float[] BigfootGrowl(SeededRandom rng)
    {
        var body = 4f;
        var xfade = 0.5f;
        // Pitch and loudness both repeat every 2 s, so the 4 s body holds two whole cycles and the
        // crossfade tail from 4 to 4.5 s matches the opening half second. Changing body keeps this
        // match, but changing the factor 2 to a fraction would break it.
        var s = Synth.Voice(rng, new VoiceSettings
        {
            seconds = body + xfade,
            pitch = t => 58f + 8f * MathF.Sin(MathF.Tau * t / body * 2),
            // Two breaths per loop: growl out, softer growl in.
            amplitude = t => 0.55f + 0.45f * MathF.Sin(MathF.Tau * t / body * 2 - 1.2f),
            formants = [320f, 720f, 1500f],
            formantGains = [1f, 0.6f, 0.2f],
            formantQ = 4f,
            breath = 0.5f,
            vibratoRate = 3f,
            vibratoDepth = 0.03f,
            jitter = 0.08f,
            roughRate = 23f,
            roughDepth = 0.9f,
            drive = 2f,
            subOctave = 0.35f,
        });
        Synth.Lowpass(s, 1400f);
        return Synth.MakeLoop(s, Synth.Samples(xfade), 0.7f);
    }

    /// <summary>
    /// The caller supplies the formants, and with them the vowel, while the sub-octave and formant
    /// gains stay fixed so that the calls share one chest voice.
    /// </summary>
    private static float[] BigfootRoar(SeededRandom rng, float seconds, Func<float, float> pitch, Func<float, float> amp, float[] formants, float drive = 2.6f, float rough = 0.75f)
    {
        return Synth.Voice(rng, new VoiceSettings
        {
            seconds = seconds,
            pitch = pitch,
            amplitude = amp,
            formants = formants,
            formantGains = [1f, 0.55f, 0.2f],
            formantQ = 4.5f,
            formantGlide = rng.Range(0.9f, 1.1f),
            breath = 0.3f,
            vibratoRate = rng.Range(4f, 6f),
            vibratoDepth = 0.02f,
            jitter = 0.05f,
            roughRate = rng.Range(26f, 34f),
            roughDepth = rough,
            drive = drive,
            subOctave = 0.4f,
        });
    }
}
