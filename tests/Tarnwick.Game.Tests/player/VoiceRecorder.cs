using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

/// <summary>An audio output that writes down which clip started when, and which voices were stopped.</summary>
public sealed class VoiceRecorder : IAudioOutput
{
    private readonly Runtime runtime;

    public VoiceRecorder(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.GetSystem<AudioSystem>().Output = this;
    }

    public List<(float time, string clip)> Started { get; } = new();

    public int Stopped { get; private set; }

    /// <summary>Start times of the named clip.</summary>
    public float[] TimesOf(string clip) => Started.Where(s => s.clip == clip).Select(s => s.time).ToArray();

    public void SetListener(Vector3 position, Quaternion rotation)
    {
    }

    public void StartVoice(in AudioVoice voice) => Started.Add((runtime.Time.Now, voice.Clip.Name));

    public void UpdateVoice(in AudioVoice voice)
    {
    }

    public void StopVoice(int voiceId) => Stopped++;

    public void StopAll()
    {
    }
}
