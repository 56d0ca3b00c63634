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

    private readonly float[] groupVolumes = [1f, 1f, 1f, 1f];

    /// <summary>0..1 per group, under the master volume.</summary>
    public float GroupVolume(AudioGroup group) => (uint)group < (uint)groupVolumes.Length ? groupVolumes[(int)group] : 1f;

    public void SetGroupVolume(AudioGroup group, float volume)
    {
        if ((uint)group < (uint)groupVolumes.Length) groupVolumes[(int)group] = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
    }

    /// <summary>Would a sound of this group be heard at all? False when muted or turned all the way down.</summary>
    public bool Audible(AudioGroup group) => !Muted && masterVolume > 0f && GroupVolume(group) > 0f;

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
        if (sources.Contains(s)) return;
        sources.Add(s);
        // Room for every source sounding two one-shots at once, and for twice the voices the mixer
        // can sound, made as sources come (with their scene): a crowd's steps or a volley reaching
        // a new peak need no bigger list.
        oneShots.EnsureCapacity(Math.Max(OneShotsPerSource * sources.Count, 2 * AudioMixer.MaxVoices));
    }

    private const int OneShotsPerSource = 2;

    internal void RemoveSource(AudioSource s) => sources.Remove(s);

    internal void AddListener(AudioListener l)
    {
        if (!listeners.Contains(l)) listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => listeners.Remove(l);

    private AudioVoice VoiceOf(AudioSource s, int id, AudioClip clip, float volumeScale, bool loop, float offset) =>
        new(id, clip, EffectiveVolume(s) * volumeScale, AudioSource.SafePitch(s.pitch), loop,
            s.Transform.Position, Math.Clamp(s.spatialBlend, 0f, 1f), s.minDistance, s.maxDistance, offset, s.group, s.occlusion);

    /// <summary>Seconds between two terrain rays of one source.</summary>
    public const float OcclusionInterval = 0.25f;

    private Vector3 listenerPosition;

    /// <summary>
    /// Rays for the terrain between listener and sources (muffled voices). A run that nobody hears
    /// turns them off; its voices then count as open. Nothing but the output reads the occlusion.
    /// </summary>
    public bool Occludes { get; set; } = true;

    /// <summary>
    /// Is the terrain between the listener and the source? One ray, at most every
    /// <see cref="OcclusionInterval"/> per source; a voice that starts gets its ray at once.
    /// </summary>
    private void RefreshOcclusion(AudioSource s, bool now)
    {
        if (s.spatialBlend <= 0f || !Occludes) { s.occlusion = 0f; return; }
        var t = Runtime.Time.now;
        if (!now && t - s.occlusionCheckedAt < OcclusionInterval) return;
        s.occlusionCheckedAt = t;
        var physics = Runtime.FindSystem<PhysicsWorld>();
        if (physics == null) { s.occlusion = 0f; return; }
        // Aimed a metre above the source, so a sound on the ground is not hidden by the slope it stands on.
        var to = s.Transform.Position + new Vector3(0f, 1f, 0f) - listenerPosition;
        var len = to.Length();
        s.occlusion = len > 1f && physics.Raycast(listenerPosition, to, out _, len - 0.5f, 1 << LayerMask.Terrain, QueryTriggers.Ignore) ? 1f : 0f;
    }

    /// <summary>A named sound the game made (a scream, a blow, an alarm), for those who show sounds as text.</summary>
    public event Action<AudioCue>? Cued;

    /// <summary>Tells the listeners of <see cref="Cued"/> that <paramref name="source"/> started the sound <paramref name="name"/>.</summary>
    public void Cue(string name, AudioSource source)
    {
        if (Cued == null || !source.Exists()) return;
        Cued(new AudioCue(name, source.Transform.Position, source));
    }

    /// <summary>As <see cref="Cue(string, AudioSource)"/>, for a sound that stands for something elsewhere (an alarm for its camera).</summary>
    public void Cue(string name, AudioSource source, Vector3 position)
    {
        if (Cued == null || !source.Exists()) return;
        Cued(new AudioCue(name, position, source));
    }

    private float EffectiveVolume(AudioSource s) =>
        Muted || s.mute || !float.IsFinite(s.volume) ? 0f : Math.Clamp(s.volume, 0f, 1f) * masterVolume * GroupVolume(s.group);

    internal void StartSourceVoice(AudioSource s, float offset)
    {
        RefreshOcclusion(s, true);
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
        var shot = new AudioOneShot(NextVoiceId(), s, clip, Math.Max(0f, volumeScale), Runtime.Time.now + clip.Length / pitch);
        oneShots.Add(shot);
        RefreshOcclusion(s, true);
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
        listenerPosition = lp;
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
            RefreshOcclusion(s, false);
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
            RefreshOcclusion(o.source, false);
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
