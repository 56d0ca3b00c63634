namespace Tarnwick.Engine;

/// <summary>
/// A one-dimensional blend of clips by a float parameter: the two clips whose thresholds
/// surround the value are mixed; below the first and above the last threshold the end clip
/// plays alone. The children share one normalised time; key events come from the clip that
/// weighs most.
/// </summary>
public sealed class BlendTree : Motion
{
    private readonly List<(AnimationClip clip, float threshold)> children = new();

    public BlendTree(string name, string parameter)
    {
        ArgumentNullException.ThrowIfNull(parameter);
        Name = name;
        Parameter = parameter;
    }

    public string Parameter { get; }

    public IReadOnlyList<(AnimationClip clip, float threshold)> Children => children;

    private bool looping = true;

    /// <summary>Loops when any child loops (a tree of one-shots plays once).</summary>
    public override bool IsLooping => looping;

    public BlendTree AddChild(AnimationClip clip, float threshold)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var i = 0;
        while (i < children.Count && children[i].threshold <= threshold) i++;
        children.Insert(i, (clip, threshold));
        looping = children.Exists(c => c.clip.loop);
        return this;
    }

    /// <summary>The blend at <paramref name="value"/>: two children and the weight of the second.</summary>
    public (int a, int b, float weightB) Weights(float value)
    {
        var n = children.Count;
        if (n == 0) return (-1, -1, 0f);
        if (n == 1 || !(value > children[0].threshold)) return (0, 0, 0f);
        if (value >= children[n - 1].threshold) return (n - 1, n - 1, 0f);
        var hi = 1;
        while (children[hi].threshold < value) hi++;
        var lo = hi - 1;
        var span = children[hi].threshold - children[lo].threshold;
        return (lo, hi, span > 0f ? (value - children[lo].threshold) / span : 1f);
    }

    internal override float GetLength(Animator animator)
    {
        var (a, b, w) = Weights(animator.GetFloatQuiet(Parameter));
        if (a < 0) return 1f;
        return children[a].clip.Length * (1f - w) + children[b].clip.Length * w;
    }

    internal AnimationClip? Dominant(Animator animator)
    {
        var (a, b, w) = Weights(animator.GetFloatQuiet(Parameter));
        if (a < 0) return null;
        return w > 0.5f ? children[b].clip : children[a].clip;
    }
}
