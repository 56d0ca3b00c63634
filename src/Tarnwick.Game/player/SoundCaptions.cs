using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// The sounds that matter written on the HUD, with where they came from (ahead, left, right,
/// behind the listener), each fading out a few seconds later. Started by the same cues that
/// start the sounds, so it works without a sound device. On unless the player turned it off;
/// always on while the monsters could not be heard (muted, or their volume at zero).
/// </summary>
public class SoundCaptions : Component
{
    /// <summary>Stored preference: 0 turns the captions off; absent reads as on.</summary>
    public const string PreferenceKey = "desktop.captions";

    /// <summary>A cue that gets a caption: its text, and how near it must be to matter (0: any distance).</summary>
    [Serializable]
    public class CaptionInfo
    {
        public string cue = "";
        public string text = "";
        public float range;
        /// <summary>False for the player's own sounds, which come from nowhere in particular.</summary>
        public bool directional = true;
    }

    /// <summary>One caption on screen.</summary>
    public readonly record struct Caption(string Text, string Direction, float Alpha);

    public CaptionInfo[] captions = [];
    /// <summary>Lines from the newest (first) to the oldest.</summary>
    public Text?[] lines = [];
    /// <summary>Each line's backing, faded with it.</summary>
    public Image?[] backings = [];
    /// <summary>Where directions are taken from; the audio listener when not set.</summary>
    public Transform? listener;
    public float showSeconds = 4f;
    public float fadeSeconds = 1f;

    private sealed class Shown
    {
        public CaptionInfo info = null!;
        /// <summary>A looping source keeps its caption up while it plays (the growl, the alarm's beep).</summary>
        public AudioSource? source;
        public string direction = "";
        public string line = "";
        public double at;
    }

    private readonly List<Shown> shown = new();
    // Lines pushed off the bottom wait here for the next caption: at most one more than there are lines.
    private readonly Stack<Shown> spare = new();
    private Action<AudioCue>? onCue;
    private Color lineColor = Color.White, backingColor = new(0, 0, 0, 0.6f);

    /// <summary>What is on screen now, newest first.</summary>
    public IReadOnlyList<Caption> Current
    {
        get
        {
            var list = new List<Caption>();
            foreach (var s in shown)
            {
                var a = Alpha(s);
                if (a > 0f) list.Add(new Caption(s.info.text, s.direction, a));
            }
            return list;
        }
    }

    /// <summary>Shown when the player wants them, and whenever the monsters cannot be heard.</summary>
    public bool On => Runtime.Preferences.GetInt(PreferenceKey, 1) != 0 || !Runtime.GetSystem<AudioSystem>().Audible(AudioGroup.Monster);

    protected override void Awake()
    {
        onCue = OnCue;
        if (lines.Length > 0 && lines[0].Exists()) lineColor = lines[0]!.color;
        if (backings.Length > 0 && backings[0].Exists()) backingColor = backings[0]!.color;
    }

    // The lines and their texts are made with the scene, not by the first sounds of the hunt.
    protected override void Start()
    {
        var count = Math.Max(1, lines.Length) + 1;
        shown.Capacity = Math.Max(shown.Capacity, count);
        for (var i = shown.Count + spare.Count; i < count; i++) spare.Push(new Shown());
        lineTexts.EnsureCapacity(captions.Length * Directions.Length);
        foreach (var c in captions)
            if (c is { directional: true })
                foreach (var d in Directions) LineOf(c, d);
    }

    protected override void OnEnable() => Runtime.GetSystem<AudioSystem>().Cued += onCue;

    protected override void OnDisable()
    {
        if (Runtime.FindSystem<AudioSystem>() is { } audio) audio.Cued -= onCue;
    }

    private void OnCue(AudioCue cue)
    {
        CaptionInfo? info = null;
        foreach (var c in captions)
            if (c != null && c.cue == cue.Name) { info = c; break; }
        if (info == null || !On) return;
        var ears = listener.Exists() ? listener : Runtime.GetSystem<AudioSystem>().Listener?.Transform;
        var direction = "";
        if (info.directional && ears != null)
        {
            var offset = cue.Position - ears.Position;
            if (info.range > 0f && offset.LengthSquared() >= info.range * info.range) return;
            direction = DirectionOf(ears.Rotation, offset);
        }
        // The same caption again (steps, a growl) is refreshed, not stacked.
        Shown? line = null;
        for (var i = 0; i < shown.Count; i++)
            if (shown[i].info == info) { line = shown[i]; shown.RemoveAt(i); break; }
        line ??= Take(info);
        if (line.direction != direction || line.line == "") line.line = LineOf(info, direction);
        line.direction = direction;
        line.source = cue.Source;
        line.at = Runtime.Time.Now;
        shown.Insert(0, line);
        while (shown.Count > Math.Max(1, lines.Length))
        {
            spare.Push(shown[^1]);
            shown.RemoveAt(shown.Count - 1);
        }
        Refresh();
    }

    /// <summary>A line for <paramref name="info"/>, blank as a new one.</summary>
    private Shown Take(CaptionInfo info)
    {
        if (!spare.TryPop(out var line)) line = new Shown();
        line.info = info;
        line.source = null;
        line.direction = "";
        line.line = "";
        line.at = 0;
        return line;
    }

    private static readonly string[] Directions = ["ahead", "right", "behind", "left"];

    // Each caption's text with each direction, made once (when the captions wake): steps refresh their caption all the time.
    private readonly Dictionary<(CaptionInfo, string), string> lineTexts = new();

    private string LineOf(CaptionInfo info, string direction)
    {
        if (direction == "") return info.text;
        if (lineTexts.TryGetValue((info, direction), out var text) && text.StartsWith(info.text, StringComparison.Ordinal)
            && text.Length == info.text.Length + 3 + direction.Length) return text;
        return lineTexts[(info, direction)] = info.text + " - " + direction;
    }

    /// <summary>"ahead", "right", "behind" or "left" of a listener turned by <paramref name="rotation"/>, on level ground.</summary>
    public static string DirectionOf(Quaternion rotation, Vector3 offset)
    {
        var local = Vector3.Transform(offset, Quaternion.Conjugate(Quaternion.Normalize(rotation)));
        if (local.X * local.X + local.Z * local.Z < 1e-6f) return "ahead";
        var angle = MathF.Atan2(local.X, local.Z) * Mathx.Rad2Deg;
        if (MathF.Abs(angle) <= 45f) return "ahead";
        if (MathF.Abs(angle) >= 135f) return "behind";
        return angle > 0f ? "right" : "left";
    }

    private float Alpha(Shown s)
    {
        var age = (float)(Runtime.Time.Now - s.at);
        if (age >= showSeconds) return 0f;
        var fadeFrom = showSeconds - fadeSeconds;
        return age <= fadeFrom ? 1f : 1f - (age - fadeFrom) / Math.Max(1e-3f, fadeSeconds);
    }

    protected override void Update()
    {
        var now = Runtime.Time.Now;
        foreach (var s in shown)
            if (s.source.Exists() && s.source.loop && s.source.IsPlaying) s.at = now;
        Refresh();
    }

    private void Refresh()
    {
        for (var i = 0; i < lines.Length; i++)
        {
            var text = lines[i];
            var back = i < backings.Length ? backings[i] : null;
            var a = i < shown.Count ? Alpha(shown[i]) : 0f;
            if (text.Exists())
            {
                if (a > 0f && !ReferenceEquals(text.text, shown[i].line)) text.text = shown[i].line;
                else if (a <= 0f && text.text.Length > 0) text.text = "";
                text.color = lineColor.WithAlpha(lineColor.a * a);
            }
            if (back.Exists())
            {
                back.Enabled = a > 0f;
                back.color = backingColor.WithAlpha(backingColor.a * a);
            }
        }
    }
}
