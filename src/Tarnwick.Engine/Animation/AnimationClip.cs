using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// A clip authored in code: a length, a loop flag, keyed events, and curves of bone objects
/// under the animator's object (paths like "Spine/Arm_L", "" for the animator's own object)
/// over normalised time 0..1. Rotations are slerped, positions, scales and floats lerped;
/// before the first key and after the last the end keys hold.
/// </summary>
public sealed class AnimationClip : Motion
{
    private readonly List<AnimationEvent> events = new();
    private readonly List<ClipTrack> tracks = new();
    private float length = 1f;

    public AnimationClip(string name, float length = 1f, bool loop = false)
    {
        Name = name;
        Length = length;
        this.loop = loop;
    }

    /// <summary>Seconds of one pass at speed 1.</summary>
    public float Length
    {
        get => length;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), "A clip needs a positive length.");
            length = value;
        }
    }

    public bool loop;

    public override bool IsLooping => loop;

    /// <summary>Events sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    internal IReadOnlyList<ClipTrack> Tracks => tracks;

    /// <summary>Bone paths this clip poses.</summary>
    public IEnumerable<string> BonePaths => tracks.Select(t => t.Path).Distinct();

    internal override float GetLength(Animator animator) => length;

    /// <summary>Fires <paramref name="key"/> once per pass when the clip reaches <paramref name="normalizedTime"/> (0..1).</summary>
    public AnimationClip AddEvent(float normalizedTime, string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!(normalizedTime >= 0f && normalizedTime <= 1f)) throw new ArgumentOutOfRangeException(nameof(normalizedTime), "Event times are normalised, 0..1.");
        var i = 0;
        while (i < events.Count && events[i].NormalizedTime <= normalizedTime) i++;
        events.Insert(i, new AnimationEvent(normalizedTime, key));
        return this;
    }

    public AnimationClip SetRotationKeys(string path, params (float time, Quaternion rotation)[] keys)
    {
        var (times, order) = CheckKeys(path, keys.Length, i => keys[i].time);
        Replace(new ClipTrack(path, ClipTrackKind.Rotation, times)
        {
            Rotations = order.Select(i => Quaternion.Normalize(keys[i].rotation)).ToArray(),
        });
        return this;
    }

    /// <summary>Rotation keys given as Euler angles in degrees.</summary>
    public AnimationClip SetEulerKeys(string path, params (float time, Vector3 eulerDegrees)[] keys) =>
        SetRotationKeys(path, keys.Select(k => (k.time, QuaternionMath.Euler(k.eulerDegrees))).ToArray());

    public AnimationClip SetPositionKeys(string path, params (float time, Vector3 position)[] keys)
    {
        var (times, order) = CheckKeys(path, keys.Length, i => keys[i].time);
        Replace(new ClipTrack(path, ClipTrackKind.Position, times) { Vectors = order.Select(i => keys[i].position).ToArray() });
        return this;
    }

    public AnimationClip SetScaleKeys(string path, params (float time, Vector3 scale)[] keys)
    {
        var (times, order) = CheckKeys(path, keys.Length, i => keys[i].time);
        Replace(new ClipTrack(path, ClipTrackKind.Scale, times) { Vectors = order.Select(i => keys[i].scale).ToArray() });
        return this;
    }

    /// <summary>
    /// Any other property of the object at <paramref name="path"/> (an image's alpha, a rectangle's
    /// size): <paramref name="apply"/> receives the sampled value every frame the clip plays.
    /// </summary>
    public AnimationClip SetFloatKeys(string path, Action<Transform, float> apply, params (float time, float value)[] keys)
    {
        ArgumentNullException.ThrowIfNull(apply);
        var (times, order) = CheckKeys(path, keys.Length, i => keys[i].time);
        tracks.Add(new ClipTrack(path, ClipTrackKind.Float, times) { Floats = order.Select(i => keys[i].value).ToArray(), Apply = apply });
        return this;
    }

    private static (float[] times, int[] order) CheckKeys(string path, int count, Func<int, float> time)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (count == 0) throw new ArgumentException("A curve needs at least one key.");
        var order = Enumerable.Range(0, count).OrderBy(time).ToArray();
        var times = order.Select(time).ToArray();
        foreach (var t in times)
            if (!(t >= 0f && t <= 1f)) throw new ArgumentOutOfRangeException(nameof(time), "Key times are normalised, 0..1.");
        return (times, order);
    }

    private void Replace(ClipTrack track)
    {
        tracks.RemoveAll(t => t.Path == track.Path && t.Kind == track.Kind);
        tracks.Add(track);
    }

    public override string ToString() => $"{Name} ({length:0.###} s{(loop ? ", loop" : "")})";
}
