/*
 * Compares recordings of one synthetic call made under different geometry. `Heard` builds a fresh
 * `Scene`, lets the caller add terrain or change settings, places the source and records 1.4 s to
 * a temporary WAV file, which comes back as interleaved left and right samples. `Rms`, `Db` and
 * `EnergyAbove4k` reduce those samples to numbers, and the tests check ratios between ears or
 * between two recordings. This works because the clip and the recording length are the same in
 * each `Heard` run, so a difference comes from position, heading, terrain or occlusion.
 */
using System.Numerics;

namespace Tarnwick.Engine.Tests.Audio;

/// <summary>
/// What the player hears, checked on the recorded mix: a scene with a listener and one calling
/// source is stepped on the manual clock while the mixer renders the same time into a WAV file.
/// </summary>
public sealed class MixerHearingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case gets its own directory and
    /// `Dispose` removes it with the recordings still inside.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("tarnwick-mix-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>A call with body and hiss: harmonics of 220 Hz under band-limited noise, 1.2 s.</summary>
    private static AudioClip Call()
    {
        const int rate = 22050;
        // The fixed seed gives the same noise on each call, which lets two separately recorded
        // scenes be compared.
        var random = new Random(5);
        var s = new float[(int)(1.2f * rate)];
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)rate;
            // Fades in over 1/20 s and out over the last 1/10 s, so the clip has no clicks that
            // would add high frequencies. At t = 0.025 s the factor is 0.5.
            var env = MathF.Min(1f, t * 20f) * MathF.Min(1f, (1.2f - t) * 10f);
            var tone = 0f;
            // The highest harmonic is 12 * 220 = 2640 Hz, so the content above 4 kHz has to come
            // from the noise.
            for (var h = 1; h <= 12; h++) tone += MathF.Sin(2f * MathF.PI * 220f * h * t) / h;
            s[i] = env * (0.25f * tone + 0.35f * (random.NextSingle() * 2f - 1f));
        }
        return new AudioClip("call", s, rate);
    }

    private sealed class Scene : IDisposable
    {
        public readonly Runtime rt = new(new ManualClock(), seed: 1);
        public readonly MixerOutput output = new();
        public readonly SceneObject ears;

        public Scene()
        {
            // The mixer output is attached before any source can play, so the recording catches
            // each voice from its start.
            rt.GetSystem<AudioSystem>().Output = output;
            ears = new SceneObject(rt, "ears", null);
            ears.Transform.Position = new Vector3(0, 1.7f, 0);
            ears.AddComponent<AudioListener>();
        }

        public AudioSource Source(Vector3 at, AudioClip clip, bool loop = false)
        {
            var o = new SceneObject(rt, "caller", null);
            o.Transform.Position = at;
            var s = o.AddComponent<AudioSource>();
            s.clip = clip;
            s.loop = loop;
            // Fully positional: with a blend of 0 the source's place would not affect the sound.
            s.spatialBlend = 1f;
            return s;
        }

        /// <summary>Steps the game and renders the same time, frame by frame, into a recording; returns it read back.</summary>
        public float[] Record(string path, double seconds, Action? start = null)
        {
            // The inner block closes the recorder before the file is read back; reading inside it
            // could meet an unfinished file.
            using (var rec = new WavRecorder(path))
            {
                // Two channels times 1/50 s of samples, matching the 0.02 s game step. Change one
                // and the other must follow, or game time and sound time drift apart.
                var block = new float[2 * AudioMixer.SampleRate / 50];
                // One step before `start` lets the scene's components run their first frame, so
                // playback begins with the listener already in place.
                rt.RunFor(0.02, 0.02);
                start?.Invoke();
                for (var t = 0.0; t < seconds; t += 0.02)
                {
                    rt.RunFor(0.02, 0.02);
                    output.Render(block);
                    rec.Write(block);
                }
            }
            return WavRecorder.Read(path).samples;
        }

        public void Dispose() => rt.Dispose();
    }

    private float[] Heard(Vector3 at, Action<Scene>? build = null, float yaw = 0f)
    {
        using var scene = new Scene();
        // Runs before the source is created, so terrain and audio settings are in place when the
        // call starts.
        build?.Invoke(scene);
        scene.ears.Transform.Rotation = QuaternionMath.Euler(0, yaw, 0);
        var src = scene.Source(at, Call());
        // The random file name keeps apart the two recordings a test makes in the same directory.
        // 1.4 s holds the whole 1.2 s call.
        return scene.Record(Path.Combine(dir, $"heard-{Guid.NewGuid():N}.wav"), 1.4, src.Play);
    }

    /// <summary>
    /// Channel 0 is left and 1 is right; the loop steps by 2 through interleaved samples and
    /// divides by the number of frames.
    /// </summary>
    private static double Rms(float[] st, int channel)
    {
        double sum = 0;
        for (var i = channel; i < st.Length; i += 2) sum += st[i] * st[i];
        return Math.Sqrt(sum / (st.Length / 2));
    }

    /// <summary>
    /// Averages the power of both ears, then converts to decibels. Halving the amplitude in both
    /// ears lowers the result by about 6 dB.
    /// </summary>
    private static double Db(float[] st) => 10 * Math.Log10((Rms(st, 0) * Rms(st, 0) + Rms(st, 1) * Rms(st, 1)) / 2);

    /// <summary>Energy of the mono sum above 4 kHz (two second-order high-passes).</summary>
    private static double EnergyAbove4k(float[] st)
    {
        var mono = new double[st.Length / 2];
        for (var i = 0; i < mono.Length; i++) mono[i] = st[2 * i] + st[2 * i + 1];
        for (var pass = 0; pass < 2; pass++)
        {
            var w = 2 * Math.PI * 4000 / AudioMixer.SampleRate;
            var alpha = Math.Sin(w) / (2 * 0.7071);
            var c = Math.Cos(w);
            double b0 = (1 + c) / 2, b1 = -(1 + c), b2 = (1 + c) / 2, a0 = 1 + alpha, a1 = -2 * c, a2 = 1 - alpha;
            // The filter history starts from zero in each pass, and the second pass filters the
            // output the first one left in `mono`, which doubles the steepness of the cut.
            double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
            for (var i = 0; i < mono.Length; i++)
            {
                var x = mono[i];
                var y = (b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2) / a0;
                x2 = x1; x1 = x; y2 = y1; y1 = y;
                mono[i] = y;
            }
        }
        // A sum, not a mean, so results compare only between recordings of equal length.
        return mono.Sum(v => v * v);
    }

    [Theory]
    [InlineData(-20f, 0)]
    [InlineData(20f, 1)]
    public void ACall20MetresToOneSideIsAtLeastTwiceAsLoudInThatEar(float x, int nearEar)
    {
        var st = Heard(new Vector3(x, 1.7f, 0));
        var near = Rms(st, nearEar);
        var far = Rms(st, 1 - nearEar);
        // Guards the ratio below, which would mean nothing if both ears were nearly silent.
        Assert.True(near > 0.01, $"the call is heard ({near})");
        Assert.True(near / far >= 2.0, $"near/far RMS {near / far:F2}");
    }

    [Fact]
    public void TurningTheHeadTurnsTheSidesWithIt()
    {
        // Facing east, a call from the north is on the left.
        var st = Heard(new Vector3(0, 1.7f, 20), yaw: 90f);
        Assert.True(Rms(st, 0) / Rms(st, 1) >= 2.0);
    }

    [Fact]
    public void ACallBehindHasLessEnergyAbove4kHzThanTheSameCallAhead()
    {
        var ahead = Heard(new Vector3(0, 1.7f, 20));
        var behind = Heard(new Vector3(0, 1.7f, -20));
        var ratio = EnergyAbove4k(behind) / EnergyAbove4k(ahead);
        Assert.True(ratio < 0.5, $"behind/ahead energy above 4 kHz {ratio:F2}");
        // It is darker, not simply quieter: the whole level changes much less.
        Assert.True(Math.Abs(Db(ahead) - Db(behind)) < 3.0);
    }

    /// <summary>
    /// Level falling as 1/distance loses 20 * log10(2) = 6.02 dB per doubling, and the range allows
    /// some deviation. The 60 m case also measures 120 m.
    /// </summary>
    [Theory]
    [InlineData(5f)]
    [InlineData(10f)]
    [InlineData(30f)]
    [InlineData(60f)]
    public void DoublingTheDistanceLowersTheLevelBy4To7Db(float near)
    {
        var drop = Db(Heard(new Vector3(0, 1.7f, near))) - Db(Heard(new Vector3(0, 1.7f, 2 * near)));
        Assert.InRange(drop, 4.0, 7.0);
    }

    private static void Ground(Scene scene, float hill)
    {
        // 200 m square around the listener; a ridge 8 m high across the way north at z = 20 m.
        var hf = new HeightField(101, 101, 2f, new Vector3(-100, 0, -100));
        for (var j = 0; j < hf.Rows; j++)
        for (var i = 0; i < hf.Columns; i++)
        {
            var z = -100 + j * 2f;
            // A triangular ridge, full height at z = 20 and down to zero 6 m to either side. With
            // `hill` = 8, the row at z = 18 gets 8 * (1 - 2/6) = 5.33 m; with 0 the ground is
            // flat.
            hf[i, j] = hill * MathF.Max(0f, 1f - MathF.Abs(z - 20f) / 6f);
        }
        // Must follow the height writes, so that the field's range covers the ridge.
        hf.RecalculateRange();
        var terrain = new SceneObject(scene.rt, "terrain", null) { Layer = LayerMask.Terrain };
        terrain.AddComponent<TerrainCollider>().heightField = hf;
    }

    [Fact]
    public void ACallBehindAHillIsQuieterThanInTheOpen()
    {
        // The flat case uses the same terrain object, so the ridge is the one difference. The line
        // from the ears at 1.7 m to the call at 1 m passes z = 20 at 1.35 m, far below the 8 m
        // crest.
        var open = Heard(new Vector3(0, 1f, 40), s => Ground(s, 0f));
        var hidden = Heard(new Vector3(0, 1f, 40), s => Ground(s, 8f));
        var drop = Db(open) - Db(hidden);
        Assert.True(drop > 5.0, $"the hill takes {drop:F1} dB");
        Assert.True(EnergyAbove4k(hidden) < EnergyAbove4k(open) * 0.2);
    }

    [Fact]
    public void WithoutOcclusionRaysACallBehindAHillSoundsAsInTheOpen()
    {
        var open = Heard(new Vector3(0, 1f, 40), s => Ground(s, 0f));
        var unray = Heard(new Vector3(0, 1f, 40), s =>
        {
            Ground(s, 8f);
            s.rt.GetSystem<AudioSystem>().Occludes = false;
        });
        Assert.InRange(Db(open) - Db(unray), -0.5, 0.5);
    }

    [Fact]
    public void SixtyLoudVoicesNearbyNeverExceedFullScale()
    {
        using var scene = new Scene();
        var clip = Call();
        // The sine and cosine place the sources on a circle 1 m around the ears, and the shared
        // clip starts in all of them together, so the peaks add up.
        var sources = Enumerable.Range(0, 60).Select(i => scene.Source(new Vector3(MathF.Sin(i), 1.7f, MathF.Cos(i)), clip)).ToList();
        var st = scene.Record(Path.Combine(dir, "loud.wav"), 1.0, () => sources.ForEach(s => s.Play()));
        Assert.True(st.Max(MathF.Abs) <= 1f);
        Assert.True(st.Max(MathF.Abs) > 0.5f, "and the limiter leaves them loud");
        // Read after the recording, when the voices have competed for the mixer.
        Assert.True(scene.output.Mixer.Culled >= 12);
    }
}
