using System.Numerics;

namespace Tarnwick.Engine.Tests.Audio;

/// <summary>The mixer's own contracts: distance law, the voice limit, seeking, and no clicks.</summary>
public sealed class AudioMixerTests
{
    [Theory]
    [InlineData(0.5f, 1f)]   // inside the minimum distance
    [InlineData(5f, 0.2f)]   // min / distance
    [InlineData(10f, 0.1f)]
    [InlineData(45f, 0.0111f)] // in the last fifth before the maximum it fades out: 1/45 × (50−45)/(50−40.2)
    [InlineData(60f, 0f)]    // beyond the maximum: silent
    public void DistanceGainFallsAsOneOverDistanceAndFadesOutBeforeTheMaximum(float d, float gain) =>
        Assert.Equal(gain, AudioMixer.DistanceGain(d, 1f, 50f), 3);

    private static AudioClip Sine(float seconds, float freq, int rate = 22050) =>
        new("sine", Enumerable.Range(0, (int)(seconds * rate)).Select(i => 0.5f * MathF.Sin(2f * MathF.PI * freq * i / rate)).ToArray(), rate);

    private static AudioVoice Flat(int id, AudioClip clip, float volume = 1f, bool loop = false, float offset = 0f) =>
        new(id, clip, volume, 1f, loop, Vector3.Zero, 0f, 1f, 500f, offset);

    private static float[] Render(AudioMixer m, int blocks)
    {
        var st = new float[blocks * AudioMixer.BlockFrames * 2];
        m.Render(st);
        return st;
    }

    /// <summary>Largest jump between two neighbouring samples of the left channel.</summary>
    private static float MaxStep(float[] st) => Enumerable.Range(1, st.Length / 2 - 1).Max(i => MathF.Abs(st[2 * i] - st[2 * i - 2]));

    [Fact]
    public void FortyEightVoicesAreAllHeardAndBeyondThatTheQuietestGoFirst()
    {
        var m = new AudioMixer();
        var clip = Sine(1f, 200f);
        for (var i = 1; i <= AudioMixer.MaxVoices; i++) m.Start(Flat(i, clip, 0.01f * i, loop: true));
        Render(m, 2);
        Assert.Equal(AudioMixer.MaxVoices, m.ActiveVoices);
        Assert.Equal(0, m.Culled);

        // Two more, louder than all: the two quietest fade out and free their places.
        m.Start(Flat(100, clip, 0.9f, loop: true));
        m.Start(Flat(101, clip, 0.95f, loop: true));
        Render(m, 3);
        Assert.Equal(2, m.Culled);
        Assert.Equal(AudioMixer.MaxVoices, m.ActiveVoices);
        // Stopping the quietest two by id now finds nothing to stop: they are gone.
        m.Stop(1);
        m.Stop(2);
        Render(m, 1);
        Assert.Equal(AudioMixer.MaxVoices, m.ActiveVoices);
    }

    [Fact]
    public void StartsStopsAndLoopsDoNotClick()
    {
        // 0.1 s of a 210 Hz sine is 21 periods plus a bit: looped as it is, the seam would jump.
        var m = new AudioMixer();
        var clip = new AudioClip("dc-ish", Enumerable.Range(0, 2205).Select(i => 0.8f * MathF.Sin(2f * MathF.PI * 213f * i / 22050f)).ToArray(), 22050);
        var seam = MathF.Abs(clip.Samples[^1] - clip.Samples[0]);
        Assert.True(seam > 0.2f, "the clip itself does not loop cleanly");
        m.Start(Flat(1, clip, loop: true));
        var played = Render(m, 60);
        m.Stop(1);
        var stopped = Render(m, 2);
        // A 213 Hz sine at 0.8 moves at most about 0.03 per sample at 48 kHz.
        Assert.True(MaxStep(played) < 0.05f, $"largest step while playing {MaxStep(played)}");
        Assert.True(MathF.Abs(played[1]) < 0.05f, "it starts from silence");
        Assert.True(MaxStep(stopped) < 0.05f, $"largest step while stopping {MaxStep(stopped)}");
        Assert.True(stopped.Skip(stopped.Length / 2).All(v => MathF.Abs(v) < 1e-3f), "and then it is silent");
        Assert.Equal(0, m.ActiveVoices);
    }

    [Fact]
    public void SeekingStartsFromThatSampleOfTheClip()
    {
        // A slow ramp from 0 to 1 over 2 s: where the voice is in the clip shows in its value.
        var rate = 22050;
        var clip = new AudioClip("ramp", Enumerable.Range(0, 2 * rate).Select(i => i / (2f * rate)).ToArray(), rate);
        var m = new AudioMixer();
        m.Start(Flat(1, clip, offset: 1.5f));
        var st = Render(m, 2);
        // After the short fade-in: three quarters of the way up the ramp.
        Assert.Equal(0.75f, st[2 * 400], 2);
    }

    [Fact]
    public void APausedMixHoldsItsVoicesAndGoesOnWhereItStopped()
    {
        var rate = 22050;
        var clip = new AudioClip("ramp", Enumerable.Range(0, 2 * rate).Select(i => i / (2f * rate)).ToArray(), rate);
        var m = new AudioMixer();
        m.Start(Flat(1, clip));
        Render(m, 50);
        m.SetPaused(true);
        var paused = Render(m, 50);
        Assert.True(paused.Skip(2 * AudioMixer.BlockFrames).All(v => v == 0f));
        m.SetPaused(false);
        var resumed = Render(m, 2);
        // 0.5 s played and a block of ramp-down: about a quarter of the ramp, not three quarters.
        Assert.InRange(resumed[^2], 0.24f, 0.28f);
    }
}
