using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>Plays named clips and named random groups of clips; callers know only the names.</summary>
public class PlaySound : Component
{
    [Serializable]
    public class ClipInfo
    {
        public string name = "";
        public AudioClip? clip;
    }

    /// <summary>
    /// A group played at random. With <see cref="rollByZero"/> the first slot is never drawn
    /// and the clip just played moves into it, so no clip plays twice in a row.
    /// </summary>
    [Serializable]
    public class RandClipInfo
    {
        public string name = "";
        public bool rollByZero;
        public AudioClip?[] clips = [];
        public AudioSource? source;
    }

    public AudioSource? source;
    public ClipInfo[] sounds = [];
    public RandClipInfo[] randSounds = [];

    /// <summary>Plays the named clip on <see cref="source"/>; the empty name stops it.</summary>
    public void Play(string name)
    {
        if (name == "")
        {
            if (source.Exists()) source.Stop();
            return;
        }
        ClipInfo? info = null;
        foreach (var s in sounds)
            if (s != null && s.name == name) { info = s; break; }
        if (info == null || !source.Exists()) return;
        source.clip = info.clip;
        source.Play();
        Runtime.GetSystem<AudioSystem>().Cue(name, source);
    }

    public void PlayRand(string name)
    {
        RandClipInfo? info = null;
        foreach (var r in randSounds)
            if (r != null && r.name == name) { info = r; break; }
        if (info == null) return;
        var src = info.source.Exists() ? info.source : source.Exists() ? source : null;
        if (src == null) return;
        var clips = info.clips;
        var low = info.rollByZero ? 1 : 0;
        // A group too small to draw from is a designer error: play nothing.
        if (clips == null || clips.Length <= low) return;
        var index = Runtime.Random.Range(low, clips.Length);
        src.clip = clips[index];
        src.Play();
        // Those who show sounds as text hear of it from the same call.
        Runtime.GetSystem<AudioSystem>().Cue(name, src);
        if (info.rollByZero) (clips[0], clips[index]) = (clips[index], clips[0]);
    }
}
