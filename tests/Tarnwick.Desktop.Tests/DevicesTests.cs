/*
 * Checks that fonts and sound keep working on a machine that lacks them. FontSet gets paths that
 * do not exist, and MixerDevice is run through a short session whose log and recorded WAV file are
 * then examined, so the test holds with or without a sound device.
 */
using System.Numerics;
using Tarnwick.Desktop.Audio;
using Tarnwick.Desktop.Rendering;
using Tarnwick.Engine;

namespace Tarnwick.Desktop.Tests;

public sealed class DevicesTests
{
    [Fact]
    public void AMissingFontFallsBackWithOneLogLine()
    {
        var lines = new List<string>();
        // Two paths fail but one log line is expected, so the message is for the fallback and not
        // for each path.
        using var fonts = new FontSet(lines.Add, ["/nonexistent/font.ttf", "/also/missing.ttf"]);
        Assert.False(fonts.IsSystemFont);
        Assert.Single(lines);
        Assert.Contains("built-in font", lines[0]);
    }

    [Fact]
    public void TheMixerDeviceNeverThrowsWithOrWithoutASoundDeviceAndRecordsWhatItMixes()
    {
        var log = new Logger();
        var sink = new CaptureLogSink();
        log.AddSink(sink);
        var path = Path.Combine(Path.GetTempPath(), $"tarnwick-record-{Guid.NewGuid():N}.wav");
        var clip = new AudioClip("tone", Enumerable.Range(0, 8000).Select(i => 0.5f * MathF.Sin(i * 0.3f)).ToArray(), 8000);
        var voice = new AudioVoice(1, clip, 0.5f, 1f, true, new Vector3(3, 0, 0), 1f, 1f, 50f, 0f);
        bool hasDevice;
        using (var output = new MixerDevice(log.Write, path))
        {
            hasDevice = output.HasDevice;
            output.SetListener(Vector3.Zero, Quaternion.Identity);
            output.StartVoice(voice);
            output.UpdateVoice(voice with { Position = new Vector3(-3, 0, 0) });
            // No voice 42 was started, so this checks that stopping an unknown one does not throw.
            output.StopVoice(42);
            // Mixing runs in real time; 300 ms leaves room above the 100 ms required below.
            Thread.Sleep(300);
            output.StopAll();
        }
        try
        {
            var (samples, rate) = WavRecorder.Read(path);
            Assert.Equal(AudioMixer.SampleRate, rate);
            // The samples hold two channels interleaved, so half the length is the number of
            // frames.
            Assert.True(samples.Length / 2 >= rate / 10, "a tenth of a second or more was recorded");
            Assert.True(samples.Max(MathF.Abs) > 0.05f, "and the tone is in it");
        }
        finally { File.Delete(path); }
        // Without a device exactly one warning says so; with one, none.
        Assert.Equal(hasDevice ? 0 : 1, sink.Lines.Count(l => l.Text.StartsWith("No sound device")));
        Assert.Contains(sink.Lines, l => l.Text.Contains("Mixer:") && l.Text.Contains("underruns"));
    }
}
