namespace Tarnwick.Engine;

/// <summary>A state of a controller: what it plays, how fast, its ways out and its notifiers.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> transitions = new();
    private readonly List<StateNotifier> notifiers = new();

    internal AnimatorState(AnimatorController controller, string name, Motion? motion)
    {
        Controller = controller;
        Name = name;
        this.motion = motion;
    }

    public AnimatorController Controller { get; }

    public string Name { get; }

    /// <summary>A clip or a blend tree; a state without one lasts a second and poses nothing.</summary>
    public Motion? motion;
    public float speed = 1f;
    /// <summary>A float parameter that multiplies <see cref="speed"/> (none when empty).</summary>
    public string? speedParameter;
    /// <summary>A float parameter (0..1) the state's normalised time follows instead of the clock (none when empty).</summary>
    public string? timeParameter;

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    /// <summary>Notifier templates; each animator works with its own copies.</summary>
    public IReadOnlyList<StateNotifier> Notifiers => notifiers;

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (destination.Controller != Controller) throw new ArgumentException("A transition must stay inside its controller.", nameof(destination));
        var t = new AnimatorTransition(destination);
        transitions.Add(t);
        Controller.Touch();
        return t;
    }

    public T AddNotifier<T>() where T : StateNotifier, new() => AddNotifier(new T());

    public T AddNotifier<T>(T template) where T : StateNotifier
    {
        ArgumentNullException.ThrowIfNull(template);
        notifiers.Add(template);
        Controller.Touch();
        return template;
    }

    public override string ToString() => Name;
}
