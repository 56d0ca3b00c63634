/*
 * Stores the latest state of started voices, the listener and the pause flag in memory, without
 * touching a sound device. Starting adds or replaces an entry by voice id, updating refreshes it,
 * and stopping removes it.
 */
using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>Plays nothing but keeps track of the voices it was told about, so tests can see them.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private readonly Dictionary<int, AudioVoice> voices = new();

    public IReadOnlyCollection<AudioVoice> Voices => voices.Values;

    public Vector3 ListenerPosition { get; private set; }

    public Quaternion ListenerRotation { get; private set; } = Quaternion.Identity;

    public void SetListener(Vector3 position, Quaternion rotation)
    {
        ListenerPosition = position;
        ListenerRotation = rotation;
    }

    public void StartVoice(in AudioVoice voice) => voices[voice.Id] = voice;

    public void UpdateVoice(in AudioVoice voice)
    {
        // An update for an id that was not started, or was already stopped, is ignored, so it
        // cannot bring a voice back.
        if (voices.ContainsKey(voice.Id)) voices[voice.Id] = voice;
    }

    public void StopVoice(int voiceId) => voices.Remove(voiceId);

    public void StopAll() => voices.Clear();

    public bool Paused { get; private set; }

    public void SetPaused(bool paused) => Paused = paused;
}
