using System.Diagnostics;
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Bench;

/// <summary>
/// One 10 ms stereo block of the mixer with 48 voices sounding around the listener (looped
/// clips at 22 050 Hz, all spatial: filters, interaural delay, reverb send, occlusion on some),
/// the voices moved and updated through the output's queue every block as the game would.
/// Reports microseconds per block (median and 99th percentile) and bytes allocated per block.
/// </summary>
public sealed class MixerBenchmark : IBenchmark
{
    private const int Voices = AudioMixer.MaxVoices;
    private const int Blocks = 20_000;

    public string Name => "mixer";

    public string Description => "µs per 10 ms stereo block with 48 spatial voices, bytes per block";

    public void Run(TextWriter output)
    {
        var random = new Random(3);
        var samples = new float[22050 * 2];
        for (var i = 0; i < samples.Length; i++) samples[i] = random.NextSingle() * 2f - 1f;
        var clip = new AudioClip("noise", samples, 22050);
        var mix = new MixerOutput();
        var voices = new AudioVoice[Voices];
        for (var i = 0; i < Voices; i++)
        {
            var a = i * 0.37f;
            var d = 3f + i;
            voices[i] = new AudioVoice(i + 1, clip, 0.5f, 0.9f + 0.005f * i, true, new Vector3(MathF.Cos(a) * d, 1f, MathF.Sin(a) * d),
                1f, 1f, 500f, i * 0.01f, (AudioGroup)(i % 4), i % 5 == 0 ? 1f : 0f);
            mix.StartVoice(voices[i]);
        }
        var block = new float[2 * AudioMixer.BlockFrames];
        var times = new double[Blocks];
        var yaw = 0f;

        void Step()
        {
            yaw += 0.5f;
            mix.SetListener(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * 0.0174533f));
            for (var i = 0; i < Voices; i++) mix.UpdateVoice(voices[i] with { Position = voices[i].Position + new Vector3(0.01f * i, 0, 0) });
            mix.Render(block);
        }

        var warm = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(warm).TotalSeconds < 1.0) Step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var b = 0; b < Blocks; b++)
        {
            var t0 = Stopwatch.GetTimestamp();
            Step();
            times[b] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        var bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / Blocks;
        Array.Sort(times);
        var median = times[Blocks / 2];
        var p99 = times[Blocks * 99 / 100];
        var heard = mix.Mixer.ActiveVoices;
        output.WriteLine(FormattableString.Invariant(
            $"{heard} voices, {Blocks} blocks of {AudioMixer.BlockFrames} frames: median {median:0.0} µs, p99 {p99:0.0} µs per block ({median / 100:0.00} % of one core), {bytes:0.##} bytes per block"));
        output.WriteLine(FormattableString.Invariant($"mixer: us_per_block={median:0.0} p99_us={p99:0.0} voices={heard} bytes_per_block={bytes:0.##}"));
    }
}
