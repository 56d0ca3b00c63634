using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tarnwick.Engine;

namespace Tarnwick.Desktop.Audio;

/// <summary>
/// The engine's mixer on its own thread, 60 ms ahead of the ear (more after an underrun), feeding one Raylib audio
/// stream whose callback takes the frames. Without a sound device a clock thread takes them at
/// the same pace instead, so the mix, its timing and a recording work the same. The recording is
/// written by the mixer thread: exactly what was handed to the device.
/// </summary>
internal sealed unsafe class MixerDevice : IAudioOutput, IDisposable
{
    private const int Block = AudioMixer.BlockFrames;
    /// <summary>The mixer starts 60 ms ahead and goes 20 ms further ahead after each underrun, up to 120 ms.</summary>
    private const int StartAhead = 6 * Block, MaxAhead = 12 * Block;

    private static MixerDevice? current;

    private readonly Action<LogLevel, string> log;
    private readonly MixerOutput mix = new();
    private readonly StereoRing ring = new(16 * Block);
    private readonly AutoResetEvent wake = new(false);
    private readonly Thread mixerThread;
    private readonly Thread? clockThread;
    private readonly WavRecorder? recorder;
    private AudioStream stream;
    private volatile bool running = true;
    private bool primed;
    private int aheadFrames = StartAhead;
    private long blocks, renderTicks, maxTicks, slowBlocks, underruns, clockLate;

    /// <param name="log">Where its lines go: the program's current runtime's log, looked up when written.</param>
    public MixerDevice(Action<LogLevel, string> log, string? recordPath)
    {
        this.log = log;
        AlsaQuiet.Install();
        // The window library's own warning would be a second line for the same thing.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        HasDevice = Raylib.IsAudioDeviceReady();
        if (!HasDevice) log(LogLevel.Warning, "No sound device could be opened; the game runs silently.");
        if (recordPath != null)
        {
            try { recorder = new WavRecorder(recordPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                log(LogLevel.Error, $"The sound cannot be recorded to {recordPath}: {e.Message}");
            }
        }
        current = this;
        if (HasDevice)
        {
            Raylib.SetAudioStreamBufferSizeDefault(Block);
            stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, 2);
            Raylib.SetAudioStreamCallback(stream, &Fill);
            Raylib.PlayAudioStream(stream);
        }
        mixerThread = new Thread(MixLoop) { IsBackground = true, Name = "mixer", Priority = ThreadPriority.Highest };
        mixerThread.Start();
        if (!HasDevice)
        {
            clockThread = new Thread(ClockLoop) { IsBackground = true, Name = "audio clock" };
            clockThread.Start();
        }
    }

    public bool HasDevice { get; }

    public bool Recording => recorder != null;

    public long Underruns => Interlocked.Read(ref underruns);

    public void SetListener(Vector3 position, Quaternion rotation) => mix.SetListener(position, rotation);

    public void StartVoice(in AudioVoice voice) => mix.StartVoice(voice);

    public void UpdateVoice(in AudioVoice voice) => mix.UpdateVoice(voice);

    public void StopVoice(int voiceId) => mix.StopVoice(voiceId);

    public void StopAll() => mix.StopAll();

    public void SetPaused(bool paused) => mix.SetPaused(paused);

    private void MixLoop()
    {
        var block = new float[2 * Block];
        while (running)
        {
            while (running && ring.FilledFrames + Block <= Volatile.Read(ref aheadFrames))
            {
                var t0 = Stopwatch.GetTimestamp();
                mix.Render(block);
                var ticks = Stopwatch.GetTimestamp() - t0;
                renderTicks += ticks;
                if (ticks > maxTicks) maxTicks = ticks;
                if (ticks > Stopwatch.Frequency / 500) slowBlocks++;
                blocks++;
                ring.Write(block);
                recorder?.Write(block);
            }
            wake.WaitOne(5);
        }
    }

    /// <summary>
    /// Without a device: takes a block every 10 ms of the wall clock, as a device would. A device's
    /// clock is never late; when this stand-in wakes late it starts again from now instead of
    /// taking the missed blocks in one burst, so its own delays are not counted as the mixer's.
    /// </summary>
    private void ClockLoop()
    {
        var buffer = new float[2 * Block];
        var clock = Stopwatch.StartNew();
        const double period = 1000.0 * Block / AudioMixer.SampleRate;
        var next = 0.0;
        while (running)
        {
            next += period;
            // Sleeping to the next whole millisecond, not spinning: a stand-in a little late is harmless.
            var wait = next - clock.Elapsed.TotalMilliseconds;
            if (wait > 0) Thread.Sleep((int)Math.Ceiling(wait));
            var late = clock.Elapsed.TotalMilliseconds - next;
            if (late > 2 * period)
            {
                clockLate++;
                next = clock.Elapsed.TotalMilliseconds;
            }
            Consume(buffer);
        }
    }

    private void Consume(Span<float> dest)
    {
        var frames = dest.Length / 2;
        var got = ring.Read(dest);
        if (got < frames)
        {
            dest[(got * 2)..].Clear();
            // Before the first block the mixer is still starting: that silence is not a gap.
            if (primed)
            {
                Interlocked.Increment(ref underruns);
                var ahead = Volatile.Read(ref aheadFrames);
                if (ahead < MaxAhead) Volatile.Write(ref aheadFrames, Math.Min(MaxAhead, ahead + 2 * Block));
            }
        }
        else primed = true;
        wake.Set();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var dest = new Span<float>(buffer, (int)frames * 2);
        if (current is { } device) device.Consume(dest);
        else dest.Clear();
    }

    public void Dispose()
    {
        if (!running) return;
        running = false;
        wake.Set();
        mixerThread.Join(500);
        clockThread?.Join(500);
        if (HasDevice)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            Raylib.CloseAudioDevice();
        }
        current = null;
        if (recorder != null)
        {
            recorder.Dispose();
            log(LogLevel.Debug, FormattableString.Invariant($"Sound recorded to {recorder.Path} ({recorder.Seconds:0.0} s)."));
        }
        var us = 1e6 / Stopwatch.Frequency;
        var mean = blocks > 0 ? renderTicks * us / blocks : 0;
        log(LogLevel.Debug, FormattableString.Invariant(
            $"Mixer: {blocks} blocks of 10 ms, {mean:0} µs mean and {maxTicks * us:0} µs max per block ({slowBlocks} over 2 ms), {Underruns} underruns (now {aheadFrames * 1000 / AudioMixer.SampleRate} ms ahead), {mix.Mixer.Culled} voices culled ({(HasDevice ? "sound device" : $"no sound device; its stand-in clock woke late {clockLate} times")})."));
        wake.Dispose();
    }
}
