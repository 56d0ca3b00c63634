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
        using var fonts = new FontSet(lines.Add, ["/nonexistent/font.ttf", "/also/missing.ttf"]);
        Assert.False(fonts.IsSystemFont);
        Assert.Single(lines);
        Assert.Contains("built-in font", lines[0]);
    }

    [Fact]
    public void TheSoundOutputNeverThrowsWithOrWithoutADevice()
    {
        var log = new Logger();
        var sink = new CaptureLogSink();
        log.AddSink(sink);
        using var output = new RaylibAudioOutput(log);
        var clip = new AudioClip("beep", new float[800], 8000);
        var voice = new AudioVoice(1, clip, 0.5f, 1f, true, new Vector3(3, 0, 0), 1f, 1f, 50f, 0f);
        output.SetListener(Vector3.Zero, Quaternion.Identity);
        output.StartVoice(voice);
        output.UpdateVoice(voice with { Position = new Vector3(-3, 0, 0) });
        output.StopVoice(1);
        output.StopVoice(42);
        output.StartVoice(voice);
        output.StopAll();
        // Without a device exactly one line says so; with one, none.
        Assert.Equal(output.Ready ? 0 : 1, sink.Lines.Count);
    }

    [Theory]
    [InlineData(0f, 0f, 5f, 0.2f, 0f)]     // 5 m ahead: a fifth, centred
    [InlineData(10f, 0f, 0f, 0.1f, 0.8f)]  // to the right, 10 m: a tenth, balanced right
    [InlineData(-10f, 0f, 0f, 0.1f, -0.8f)]
    [InlineData(0f, 0f, 60f, 0f, 0f)]      // beyond the maximum distance: silent
    public void VoicesFadeWithDistanceAndPanTowardsTheirSide(float x, float y, float z, float gain, float balance)
    {
        var v = new AudioVoice(1, new AudioClip("c", new float[10], 8000), 1f, 1f, false, new Vector3(x, y, z), 1f, 1f, 50f, 0f);
        var (g, b) = SpatialMix.Compute(v, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(gain, g, 2);
        Assert.Equal(balance, b, 2);
        // A flat (2D) voice ignores where it is.
        Assert.Equal((1f, 0f), SpatialMix.Compute(v with { SpatialBlend = 0f }, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void TurningTheListenerSwapsTheSides()
    {
        var v = new AudioVoice(1, new AudioClip("c", new float[10], 8000), 1f, 1f, false, new Vector3(10f, 0f, 0f), 1f, 1f, 50f, 0f);
        // Facing south, east is on the left.
        var (_, b) = SpatialMix.Compute(v, Vector3.Zero, QuaternionMath.Euler(0f, 180f, 0f));
        Assert.True(b < -0.5f);
    }
}
