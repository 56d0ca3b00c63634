using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// Connects the audio sources to the output. The program sets <see cref="Output"/> to its device;
/// headless runs keep the silent one. Every frame before drawing it moves the listener and the
/// voices and ends the clips that have run out.
/// </summary>
public sealed class AudioSystem : RuntimeSystem
{
    private IAudioOutput output = new SilentAudioOutput();
    private readonly List<AudioSource> sources = new();
    private readonly List<AudioListener> listeners = new();
    private readonly List<OneShot> oneShots = new();
    private int nextVoiceId;
    private float masterVolume = 1f;

    private sealed class OneShot
    {
        public int id;
        public AudioSource source = null!;
        public AudioClip clip = null!;
        public float volumeScale;
        public double end;
    }

    public IAudioOutput Output
    {
        get => output;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, output)) return;
            Safe(() => output.StopAll());
            output = value;
            foreach (var s in sources)
                if (s.IsPlaying) StartSourceVoice(s, s.PlaybackTime);
        }
    }

    /// <summary>0..1, applied to every voice.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    public bool Muted { get; set; }

    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>The listener in use: the first enabled one, else none.</summary>
    public AudioListener? Listener
    {
        get
        {
            foreach (var l in listeners)
                if (l.IsActiveAndEnabled) return l;
            return null;
        }
    }

    internal int NextVoiceId() => ++nextVoiceId;

    internal void AddSource(AudioSource s)
    {
        if (!sources.Contains(s)) sources.Add(s);
    }

    internal void RemoveSource(AudioSource s) => sources.Remove(s);

    internal void AddListener(AudioListener l)
    {
        if (!listeners.Contains(l)) listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => listeners.Remove(l);

    private AudioVoice VoiceOf(AudioSource s, int id, AudioClip clip, float volumeScale, bool loop, float offset) =>
        new(id, clip, EffectiveVolume(s) * volumeScale, float.IsFinite(s.pitch) && s.pitch > 0 ? s.pitch : 0f, loop,
            s.Transform.Position, Math.Clamp(s.spatialBlend, 0f, 1f), s.minDistance, s.maxDistance, offset);

    private float EffectiveVolume(AudioSource s) =>
        Muted || s.mute || !float.IsFinite(s.volume) ? 0f : Math.Clamp(s.volume, 0f, 1f) * masterVolume;

    internal void StartSourceVoice(AudioSource s, float offset)
    {
        var v = VoiceOf(s, s.VoiceId, s.PlayingClip!, 1f, s.loop, offset);
        Safe(() => output.StartVoice(v));
    }

    internal void StopVoice(int id)
    {
        if (id != 0) Safe(() => output.StopVoice(id));
    }

    internal void StartOneShot(AudioSource s, AudioClip clip, float volumeScale)
    {
        var pitch = float.IsFinite(s.pitch) && s.pitch > 0 ? s.pitch : 0f;
        if (pitch <= 0f) return;
        var shot = new OneShot
        {
            id = NextVoiceId(),
            source = s,
            clip = clip,
            volumeScale = Math.Max(0f, volumeScale),
            end = Runtime.Time.now + clip.Length / pitch,
        };
        oneShots.Add(shot);
        var v = VoiceOf(s, shot.id, clip, shot.volumeScale, false, 0f);
        Safe(() => output.StartVoice(v));
    }

    internal void StopOneShots(AudioSource s)
    {
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            if (oneShots[i].source != s) continue;
            StopVoice(oneShots[i].id);
            oneShots.RemoveAt(i);
        }
    }

    /// <summary>One-shots still sounding (by the clock).</summary>
    public int OneShotCount => oneShots.Count;

    protected internal override void PreDraw(float dt)
    {
        var listener = Listener?.Transform ?? Camera.Main?.Transform;
        var lp = listener?.Position ?? Vector3.Zero;
        var lr = listener?.Rotation ?? Quaternion.Identity;
        Safe(() => output.SetListener(lp, lr));

        for (var i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!s.Advance()) continue;
            var v = VoiceOf(s, s.VoiceId, s.PlayingClip!, 1f, s.loop, 0f);
            Safe(() => output.UpdateVoice(v));
        }
        var now = Runtime.Time.now;
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            var o = oneShots[i];
            if (now >= o.end || !o.source.IsActiveAndEnabled)
            {
                StopVoice(o.id);
                oneShots.RemoveAt(i);
                continue;
            }
            var v = VoiceOf(o.source, o.id, o.clip, o.volumeScale, false, 0f);
            Safe(() => output.UpdateVoice(v));
        }
    }

    protected internal override void SceneUnloading(Scene scene)
    {
        sources.RemoveAll(s => s.IsBeingDestroyed);
        listeners.RemoveAll(l => l.IsBeingDestroyed);
    }

    /// <summary>A failing device must not stop the game: one warning, then silence.</summary>
    private void Safe(Action call)
    {
        try
        {
            call();
        }
        catch (Exception ex)
        {
            if (output is SilentAudioOutput) return;
            Runtime.Log.Write(LogLevel.Warning, $"Sound output failed and is switched off: {ex.Message}");
            output = new SilentAudioOutput();
        }
    }

    public override void Dispose() => Safe(() => output.StopAll());
}
