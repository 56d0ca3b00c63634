using System.Numerics;
using Raylib_cs;
using Tarnwick.Engine;

namespace Tarnwick.Desktop.Audio;

/// <summary>
/// Plays the engine's voices on the sound device: each clip becomes one Raylib sound the first
/// time it is heard, each voice an alias of it. Without a sound device everything is a quiet
/// no-op after one log line.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private readonly Dictionary<int, Sound> sounds = new();
    /// <summary>A voice plays an alias of its clip's sound, or its own copy of the clip's tail when it starts part-way in.</summary>
    private readonly Dictionary<int, (Sound alias, AudioVoice voice, bool owned)> voices = new();
    private readonly List<int> ended = new();
    private Vector3 listenerPos;
    private Quaternion listenerRot = Quaternion.Identity;

    public RaylibAudioOutput(Logger log)
    {
        AlsaQuiet.Install();
        // The window library's own warning would be a second line for the same thing.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready) log.Write(LogLevel.Warning, "No sound device could be opened; the game runs silently.");
    }

    public bool Ready { get; }

    public void SetListener(Vector3 position, Quaternion rotation)
    {
        listenerPos = position;
        listenerRot = rotation;
    }

    public void StartVoice(in AudioVoice voice)
    {
        if (!Ready || voice.Clip.SampleCount == 0) return;
        StopVoice(voice.Id);
        // Raylib cannot seek a sound: a voice that starts part-way gets the rest of the clip as its own sound.
        var skip = (int)(voice.Offset * voice.Clip.SampleRate);
        var owned = skip > voice.Clip.SampleRate / 50 && skip < voice.Clip.SampleCount;
        var sound = owned ? Load(voice.Clip, skip) : Raylib.LoadSoundAlias(SoundOf(voice.Clip));
        voices[voice.Id] = (sound, voice, owned);
        Apply(sound, voice);
        Raylib.PlaySound(sound);
    }

    public void UpdateVoice(in AudioVoice voice)
    {
        if (!Ready || !voices.TryGetValue(voice.Id, out var v)) return;
        // Raylib sounds do not loop on their own; a loop that began part-way goes round on the whole clip.
        if (voice.Loop && !Raylib.IsSoundPlaying(v.alias))
        {
            if (v.owned)
            {
                Raylib.UnloadSound(v.alias);
                v = (Raylib.LoadSoundAlias(SoundOf(voice.Clip)), voice, false);
            }
            Apply(v.alias, voice);
            Raylib.PlaySound(v.alias);
        }
        else Apply(v.alias, voice);
        voices[voice.Id] = (v.alias, voice, v.owned);
    }

    public void StopVoice(int voiceId)
    {
        if (!voices.Remove(voiceId, out var v)) return;
        Raylib.StopSound(v.alias);
        if (v.owned) Raylib.UnloadSound(v.alias);
        else Raylib.UnloadSoundAlias(v.alias);
    }

    public void StopAll()
    {
        foreach (var id in voices.Keys) ended.Add(id);
        foreach (var id in ended) StopVoice(id);
        ended.Clear();
    }

    private void Apply(Sound s, in AudioVoice v)
    {
        var (gain, balance) = SpatialMix.Compute(v, listenerPos, listenerRot);
        Raylib.SetSoundVolume(s, Math.Clamp(v.Volume * gain, 0f, 1f));
        Raylib.SetSoundPitch(s, v.Pitch > 0f ? v.Pitch : 1f);
        // Raylib's pan puts 1 on the left speaker and 0 on the right.
        Raylib.SetSoundPan(s, 0.5f - 0.5f * balance);
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip.Id, out var s)) return s;
        s = Load(clip, 0);
        sounds[clip.Id] = s;
        return s;
    }

    /// <summary>A Raylib sound of the clip from sample <paramref name="from"/> on, as 16-bit mono.</summary>
    private static Sound Load(AudioClip clip, int from)
    {
        var pcm = new short[clip.SampleCount - from];
        var src = clip.Samples;
        for (var i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(src[from + i], -1f, 1f) * 32767f);
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Dispose()
    {
        if (!Ready) return;
        StopAll();
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
