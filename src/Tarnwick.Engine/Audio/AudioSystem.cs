using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// Connects the audio sources to the output. The program sets <see cref="Output"/> to its device;
/// headless runs keep the silent one. Every frame before drawing it moves the listener and the
/// voices and ends the clips that have run out.
/// </summary>
public sealed class AudioSystem : RuntimeSystem
{
    public override int Order => ServiceOrder.Audio;

    private IAudioOutput output = new SilentAudioOutput();
    private readonly List<AudioSource> sources = new();
    private readonly List<AudioListener> listeners = new();
    private readonly List<AudioOneShot> oneShots = new();
    private int nextVoiceId;
    private float masterVolume = 1f;
    private bool paused;

    public IAudioOutput Output
    {
        get => output;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, output)) return;
            SafeStopAll();
            output = value;
            if (paused)
            {
                try { output.SetPaused(true); }
                catch (Exception ex) { Fail(ex); }
            }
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

    /// <summary>True while the game clock stands still; the output holds its voices meanwhile.</summary>
    public bool Paused => paused;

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
        new(id, clip, EffectiveVolume(s) * volumeScale, AudioSource.SafePitch(s.pitch), loop,
            s.Transform.Position, Math.Clamp(s.spatialBlend, 0f, 1f), s.minDistance, s.maxDistance, offset);

    private float EffectiveVolume(AudioSource s) =>
        Muted || s.mute || !float.IsFinite(s.volume) ? 0f : Math.Clamp(s.volume, 0f, 1f) * masterVolume;

    internal void StartSourceVoice(AudioSource s, float offset)
    {
        SafeStart(VoiceOf(s, s.VoiceId, s.PlayingClip!, 1f, s.loop, offset));
    }

    internal void StopVoice(int id)
    {
        if (id == 0) return;
        try { output.StopVoice(id); }
        catch (Exception ex) { Fail(ex); }
    }

    internal void StartOneShot(AudioSource s, AudioClip clip, float volumeScale)
    {
        var pitch = AudioSource.SafePitch(s.pitch);
        if (pitch <= 0f) return;
        var shot = new AudioOneShot
        {
            id = NextVoiceId(),
            source = s,
            clip = clip,
            volumeScale = Math.Max(0f, volumeScale),
            end = Runtime.Time.now + clip.Length / pitch,
        };
        oneShots.Add(shot);
        SafeStart(VoiceOf(s, shot.id, clip, shot.volumeScale, false, 0f));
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
        var listener = Listener?.Transform ?? FallbackCamera()?.Transform;
        var lp = listener?.Position ?? Vector3.Zero;
        var lr = listener?.Rotation ?? Quaternion.Identity;
        try { output.SetListener(lp, lr); }
        catch (Exception ex) { Fail(ex); }
        var stopped = Runtime.Time.TimeScale <= 0f;
        if (stopped != paused)
        {
            paused = stopped;
            try { output.SetPaused(paused); }
            catch (Exception ex) { Fail(ex); }
        }

        for (var i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!s.Advance()) continue;
            SafeUpdate(VoiceOf(s, s.VoiceId, s.PlayingClip!, 1f, s.loop, 0f));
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
            SafeUpdate(VoiceOf(o.source, o.id, o.clip, o.volumeScale, false, 0f));
        }
    }

    private Camera? fallbackCamera;
    private int fallbackFrame = -1000;

    /// <summary>Without a listener the main camera hears; looked up again only now and then, as the lookup walks the scene.</summary>
    private Camera? FallbackCamera()
    {
        var frame = Runtime.Time.FrameCount;
        if (fallbackCamera is { IsActiveAndEnabled: true } && frame - fallbackFrame < 30) return fallbackCamera;
        if (frame - fallbackFrame < 30 && fallbackCamera == null) return null;
        fallbackFrame = frame;
        fallbackCamera = Camera.MainIn(Runtime);
        return fallbackCamera;
    }

    protected internal override void SceneUnloading(Scene scene)
    {
        fallbackCamera = null;
        fallbackFrame = -1000;
        sources.RemoveAll(s => s.IsBeingDestroyed);
        listeners.RemoveAll(l => l.IsBeingDestroyed);
    }

    private void SafeStart(in AudioVoice v)
    {
        try { output.StartVoice(v); }
        catch (Exception ex) { Fail(ex); }
    }

    private void SafeUpdate(in AudioVoice v)
    {
        try { output.UpdateVoice(v); }
        catch (Exception ex) { Fail(ex); }
    }

    private void SafeStopAll()
    {
        try { output.StopAll(); }
        catch (Exception ex) { Fail(ex); }
    }

    /// <summary>A failing device must not stop the game: one warning, then silence.</summary>
    private void Fail(Exception ex)
    {
        if (output is SilentAudioOutput) return;
        Runtime.Log.Write(LogLevel.Warning, $"Sound output failed and is switched off: {ex.Message}");
        output = new SilentAudioOutput();
    }

    public override void Dispose() => SafeStopAll();
}
