namespace Tarnwick.Engine;

/// <summary>
/// Plays a clip at its object's position. Play starts the clip from its beginning and replaces
/// what was playing. <see cref="IsPlaying"/> follows the game clock: it is true while a
/// non-looping clip has time left (at the source's pitch) and while a looping clip plays,
/// whatever the output device does. Disabling the source stops it; enabling it plays the clip
/// when <see cref="playOnAwake"/> is set.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;
    public float volume = 1f;
    public float pitch = 1f;
    /// <summary>0 plays flat (2D), 1 fully positioned in the world.</summary>
    public float spatialBlend;
    /// <summary>Distance within which a positioned sound is heard at full volume.</summary>
    public float minDistance = 1f;
    /// <summary>Distance beyond which a positioned sound is no longer attenuated further.</summary>
    public float maxDistance = 500f;
    public bool playOnAwake;
    public bool mute;
    /// <summary>Which of the mixer's group volumes applies.</summary>
    public AudioGroup group;

    /// <summary>0 in the open, 1 behind the terrain; refreshed by the audio system a few times a second.</summary>
    internal float occlusion;
    internal double occlusionCheckedAt = double.NegativeInfinity;

    private bool playing;
    private bool paused;
    private int voiceId;
    private AudioClip? playingClip;
    private double startPosition;   // seconds into the clip at startNow
    private double startNow;        // game time at which startPosition held
    private float startPitch;

    internal int VoiceId => voiceId;

    internal AudioClip? PlayingClip => playingClip;

    /// <summary>Seconds played into the current clip (within one pass for a looping clip).</summary>
    public float PlaybackTime
    {
        get
        {
            if (!playing || playingClip == null) return 0f;
            var p = RawPosition();
            if (loop && playingClip.Length > 0) return (float)(p % playingClip.Length);
            return (float)Math.Min(p, playingClip.Length);
        }
    }

    public bool IsPlaying => playing && !paused && playingClip != null && (loop || RawPosition() < playingClip.Length);

    public bool IsPaused => playing && paused;

    private double Now => Runtime.Time.now;

    private double RawPosition() => paused ? startPosition : startPosition + (Now - startNow) * startPitch;

    /// <summary>A pitch that is not a positive number plays nothing.</summary>
    internal static float SafePitch(float p) => float.IsFinite(p) && p > 0f ? p : 0f;

    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            Runtime.Log.Write(LogLevel.Warning, $"Can not play a disabled audio source ('{Name}').");
            return;
        }
        Stop();
        if (clip == null) return;
        var sys = Runtime.GetSystem<AudioSystem>();
        playingClip = clip;
        playing = true;
        paused = false;
        startPosition = 0;
        startNow = Now;
        startPitch = SafePitch(pitch);
        voiceId = sys.NextVoiceId();
        sys.StartSourceVoice(this, 0f);
    }

    public void Stop()
    {
        if (!playing) return;
        playing = false;
        paused = false;
        Runtime.FindSystem<AudioSystem>()?.StopVoice(voiceId);
        voiceId = 0;
        playingClip = null;
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        startPosition = RawPosition();
        paused = true;
        Runtime.FindSystem<AudioSystem>()?.StopVoice(voiceId);
    }

    public void UnPause()
    {
        if (!playing || !paused || !IsActiveAndEnabled) return;
        paused = false;
        startNow = Now;
        var sys = Runtime.GetSystem<AudioSystem>();
        voiceId = sys.NextVoiceId();
        sys.StartSourceVoice(this, (float)(loop ? startPosition % playingClip!.Length : startPosition));
    }

    /// <summary>Plays a clip over whatever the source plays, at its position; it cannot be stopped alone.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) return;
        if (!IsActiveAndEnabled)
        {
            Runtime.Log.Write(LogLevel.Warning, $"Can not play a disabled audio source ('{Name}').");
            return;
        }
        Runtime.GetSystem<AudioSystem>().StartOneShot(this, oneShot, volumeScale);
    }

    /// <summary>Called once per frame by the audio system: follows pitch changes and ends finished clips.</summary>
    internal bool Advance()
    {
        if (!playing || paused) return false;
        var p = SafePitch(pitch);
        if (p != startPitch)
        {
            startPosition = RawPosition();
            startNow = Now;
            startPitch = p;
        }
        if (!loop && RawPosition() >= playingClip!.Length)
        {
            Stop();
            return false;
        }
        return true;
    }

    protected internal override void OnEnable()
    {
        Runtime.GetSystem<AudioSystem>().AddSource(this);
        if (playOnAwake && clip != null) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        var sys = Runtime.FindSystem<AudioSystem>();
        sys?.StopOneShots(this);
        sys?.RemoveSource(this);
    }
}
