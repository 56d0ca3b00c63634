namespace Tarnwick.Engine;

/// <summary>What a state plays: a clip or a blend of clips.</summary>
public abstract class Motion
{
    public string Name { get; set; } = "";

    /// <summary>Length in seconds of one pass at speed 1, given the animator's parameters.</summary>
    internal abstract float GetLength(Animator animator);

    public abstract bool IsLooping { get; }
}
