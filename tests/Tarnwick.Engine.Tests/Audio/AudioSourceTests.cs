/*
 * Checks that an audio source's playback is timed by the game clock and not by the output device.
 * Each test builds its own runtime on a manual clock, gives a source a clip of known length, steps
 * time by hand and then reads the source's state. Where the device side matters, the test also
 * looks at the voices held by the silent output, which records what the audio system sent to it.
 * One test swaps in an output that throws, to show that playback timing survives the loss of the
 * device.
 */
using System.Numerics;

namespace Tarnwick.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// At 1000 samples per second the array length is the duration in milliseconds, so 0.5 s gives
    /// 500 samples. They are all zero, since only length and name matter here.
    /// </summary>
    private static AudioClip Clip(float seconds, string name = "clip") => new(name, new float[(int)(seconds * 1000)], 1000);

    /// <summary>
    /// Every call is counted before it throws, so the count tells how often the audio system tried
    /// the device.
    /// </summary>
    private sealed class BrokenOutput : IAudioOutput
    {
        public int calls;
        public void SetListener(Vector3 position, Quaternion rotation) => Fail();
        public void StartVoice(in AudioVoice voice) => Fail();
        public void UpdateVoice(in AudioVoice voice) => Fail();
        public void StopVoice(int voiceId) => Fail();
        public void StopAll() => Fail();
        private void Fail()
        {
            calls++;
            throw new InvalidOperationException("no device");
        }
    }

    [Fact]
    public void IsPlayingTurnsFalseWhenTheClipEndsOnTheGameClockAtItsPitch()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        // The cast also requires that a new runtime starts with the silent output; any other type
        // would throw here.
        var output = (SilentAudioOutput)rt.GetSystem<AudioSystem>().Output;
        var src = new SceneObject(rt, "rifle", null).AddComponent<AudioSource>();
        src.clip = Clip(1f);
        src.pitch = 2f;
        src.Play();
        Assert.True(src.IsPlaying);
        Assert.Single(output.Voices);

        // At pitch 2 the 1 s clip lasts 0.5 s of game time: 0.4 s reaches 0.8 s into the clip, and
        // 0.52 s is past its end.
        rt.RunFor(0.4, 0.02);
        Assert.True(src.IsPlaying);
        Assert.Equal(0.8f, src.PlaybackTime, 2);
        rt.RunFor(0.12, 0.02);
        Assert.False(src.IsPlaying);
        Assert.Empty(output.Voices);

        src.loop = true;
        src.Play();
        // Three seconds is six passes through the clip, so only Stop can end it.
        rt.RunFor(3.0, 0.05);
        Assert.True(src.IsPlaying);
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Empty(output.Voices);
    }

    [Fact]
    public void PlayRestartsAndReplacesWhatWasPlaying()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var output = (SilentAudioOutput)rt.GetSystem<AudioSystem>().Output;
        var src = new SceneObject(rt, "voice", null).AddComponent<AudioSource>();
        src.clip = Clip(1f, "a");
        src.Play();
        rt.RunFor(0.6, 0.02);
        src.clip = Clip(1f, "b");
        src.Play();
        Assert.Equal(0f, src.PlaybackTime, 3);
        var voice = Assert.Single(output.Voices);
        Assert.Equal("b", voice.Clip.Name);
        rt.RunFor(0.6, 0.02);
        Assert.True(src.IsPlaying); // the first clip would have ended by now
    }

    [Fact]
    public void DisabledSourceStopsAndRefusesToPlayWithAWarning()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var log = new CaptureLogSink();
        rt.Log.AddSink(log);
        var go = new SceneObject(rt, "beep", null);
        var src = go.AddComponent<AudioSource>();
        src.clip = Clip(5f);
        src.loop = true;
        src.playOnAwake = true;
        // playOnAwake was set after the component was added, so the source is switched off and on
        // to go through enabling again.
        src.Enabled = false;
        src.Enabled = true;           // enabling with playOnAwake plays
        Assert.True(src.IsPlaying);
        src.Enabled = false;
        Assert.False(src.IsPlaying);
        src.Play();
        Assert.False(src.IsPlaying);
        // Exactly one warning means the refused Play logged it and the earlier switching logged
        // none.
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void AFailingDeviceTurnsIntoSilenceWithOneWarningAndTheClockGoesOn()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var log = new CaptureLogSink();
        rt.Log.AddSink(log);
        var broken = new BrokenOutput();
        // Replaced before Play, so the first voice sent already meets the failure.
        rt.GetSystem<AudioSystem>().Output = broken;
        var src = new SceneObject(rt, "voice", null).AddComponent<AudioSource>();
        src.clip = Clip(0.5f);
        src.Play();
        rt.RunFor(0.3, 0.02);
        Assert.True(src.IsPlaying);
        rt.RunFor(0.3, 0.02);
        Assert.False(src.IsPlaying);
        Assert.IsType<SilentAudioOutput>(rt.GetSystem<AudioSystem>().Output);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
        // One call in all: after the first exception the system moved to the silent output and
        // left this one alone.
        Assert.Equal(1, broken.calls);
    }

    [Fact]
    public void VoicesCarryMasterVolumeMuteAndTheSourcePosition()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var audio = rt.GetSystem<AudioSystem>();
        var output = (SilentAudioOutput)audio.Output;
        var cam = new SceneObject(rt, "cam", null);
        cam.AddComponent<AudioListener>();
        cam.Transform.Position = new Vector3(1, 2, 3);
        var go = new SceneObject(rt, "monster", null);
        var src = go.AddComponent<AudioSource>();
        src.clip = Clip(10f);
        src.volume = 0.5f;
        src.spatialBlend = 1f;
        audio.MasterVolume = 0.5f;
        src.Play();
        // Moved after Play, so the voice can only show this position if the tick updates it.
        go.Transform.Position = new Vector3(5, 0, 0);
        rt.Tick(0.02);
        var v = Assert.Single(output.Voices);
        // Source volume times master volume: 0.5 × 0.5 = 0.25.
        Assert.Equal(0.25f, v.Volume, 4);
        Assert.Equal(new Vector3(5, 0, 0), v.Position);
        Assert.Equal(new Vector3(1, 2, 3), output.ListenerPosition);
        audio.Muted = true;
        rt.Tick(0.02);
        // Muting keeps the voice and sets its volume to zero, so the clip keeps its place.
        Assert.Equal(0f, Assert.Single(output.Voices).Volume);
        src.PlayOneShot(Clip(0.1f, "shot"));
        Assert.Equal(2, output.Voices.Count);
        // The 0.1 s shot ends and frees its voice, while the 10 s clip plays on.
        rt.RunFor(0.2, 0.02);
        Assert.Single(output.Voices);
    }

    [Fact]
    public void AStoppedGameClockHoldsTheClipAndPausesTheOutput()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var output = (SilentAudioOutput)rt.GetSystem<AudioSystem>().Output;
        var src = new SceneObject(rt, "voice", null).AddComponent<AudioSource>();
        src.clip = Clip(1f);
        src.Play();
        rt.RunFor(0.5, 0.02);
        rt.Time.TimeScale = 0f;
        // 300 steps of 0.02 s would outlast the 1 s clip many times over if time were not stopped.
        rt.Run(300, 0.02);
        Assert.True(output.Paused);
        Assert.True(src.IsPlaying);
        Assert.Equal(0.5f, src.PlaybackTime, 2);
        rt.Time.TimeScale = 1f;
        // 0.5 s before the stop plus 0.6 s after it passes the clip's end.
        rt.RunFor(0.6, 0.02);
        Assert.False(output.Paused);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void PauseHoldsThePlaceAndUnPauseGoesOnFromThere()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var output = (SilentAudioOutput)rt.GetSystem<AudioSystem>().Output;
        var src = new SceneObject(rt, "radio", null).AddComponent<AudioSource>();
        src.clip = Clip(1f);
        src.Play();
        rt.RunFor(0.3, 0.02);
        src.Pause();
        Assert.False(src.IsPlaying);
        Assert.True(src.IsPaused);
        Assert.Empty(output.Voices);
        rt.RunFor(2.0, 0.02);
        src.UnPause();
        // Pausing removed the voice, so this is a new one, started 0.3 s into the clip.
        Assert.Equal(0.3f, Assert.Single(output.Voices).Offset, 2);
        // 0.3 + 0.6 = 0.9 s is still inside the clip; another 0.2 s ends it. The 2 s spent paused
        // do not count.
        rt.RunFor(0.6, 0.02);
        Assert.True(src.IsPlaying);
        rt.RunFor(0.2, 0.02);
        Assert.False(src.IsPlaying);
    }
}
