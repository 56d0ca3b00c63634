namespace Tarnwick.Engine;

/// <summary>
/// A way out of a state (or out of any state). It fires when all its conditions hold and,
/// with <see cref="hasExitTime"/>, once the state's normalised time has reached <see cref="exitTime"/>.
/// A transition without conditions needs an exit time. The triggers it tests are consumed when it fires.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(AnimatorState destination) => Destination = destination;

    public AnimatorState Destination { get; }

    public List<AnimatorCondition> Conditions { get; } = new();

    public bool hasExitTime;
    /// <summary>Normalised time of the source state; below 1 on a looping state it is tested on every loop.</summary>
    public float exitTime = 1f;
    /// <summary>Seconds over which the pose cross-fades; the state changes at once.</summary>
    public float duration;
    /// <summary>Normalised time the destination starts at.</summary>
    public float offset;
    /// <summary>Only for transitions from any state: whether it may restart the state it leads to.</summary>
    public bool canTransitionToSelf;

    public AnimatorTransition AddCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        Conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    /// <summary>Fluent form of <see cref="hasExitTime"/> and <see cref="exitTime"/>.</summary>
    public AnimatorTransition WithExitTime(float normalizedTime = 1f)
    {
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        duration = seconds;
        return this;
    }
}
