/*
 * Answers "what is this property's value at time t" for one bone property, or for a single float.
 * The three Sample methods each call Locate for a key pair and blend factor, then read the array
 * of their own type at those indexes. That array must run parallel to Times, which must hold at
 * least one key in ascending order.
 */
using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>Keys of one property of one bone over normalised time, sorted by time.</summary>
internal sealed class ClipTrack
{
    public ClipTrack(string path, ClipTrackKind kind, float[] times)
    {
        Path = path;
        Kind = kind;
        Times = times;
    }

    public string Path { get; }
    public ClipTrackKind Kind { get; }
    public float[] Times { get; }
    public Vector3[] Vectors { get; init; } = [];
    public Quaternion[] Rotations { get; init; } = [];
    public float[] Floats { get; init; } = [];
    public Action<Transform, float>? Apply { get; init; }

    /// <summary>The key pair around <paramref name="t"/> and the blend between them.</summary>
    private (int a, int b, float f) Locate(float t)
    {
        // Times outside the keys hold the first or last key. With keys at 0, 0.5 and 1, t = 0.75
        // makes Search return ~2, so the pair is 1 and 2 with f = 0.5.
        var n = Times.Length;
        if (n == 1 || t <= Times[0]) return (0, 0, 0f);
        if (t >= Times[n - 1]) return (n - 1, n - 1, 0f);
        var hi = Search(Times, n, t);
        if (hi >= 0) return (hi, hi, 0f);
        hi = ~hi;
        var lo = hi - 1;
        var span = Times[hi] - Times[lo];
        return (lo, hi, span > 0f ? (t - Times[lo]) / span : 0f);
    }

    /// <summary>Array.BinarySearch's own steps (same index among equal times), without its comparer dispatch.</summary>
    private static int Search(float[] times, int n, float t)
    {
        int lo = 0, hi = n - 1;
        while (lo <= hi)
        {
            var i = lo + ((hi - lo) >> 1);
            var order = times[i].CompareTo(t);
            if (order == 0) return i;
            if (order < 0) lo = i + 1;
            else hi = i - 1;
        }
        // The complement of the insertion point is negative, so Locate can tell a miss from an
        // exact hit.
        return ~lo;
    }

    public Vector3 SampleVector(float t)
    {
        var (a, b, f) = Locate(t);
        return a == b ? Vectors[a] : Vector3.Lerp(Vectors[a], Vectors[b], f);
    }

    public Quaternion SampleRotation(float t)
    {
        var (a, b, f) = Locate(t);
        return a == b ? Rotations[a] : Quaternion.Slerp(Rotations[a], Rotations[b], f);
    }

    public float SampleFloat(float t)
    {
        var (a, b, f) = Locate(t);
        return a == b ? Floats[a] : Floats[a] + (Floats[b] - Floats[a]) * f;
    }
}
