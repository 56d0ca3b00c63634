namespace Tarnwick.Engine;

/// <summary>
/// Told when an animator enters or leaves the state it is attached to. The instance attached to
/// the controller is a template: each animator works with its own copy (see
/// <see cref="Animator.GetNotifier{T}"/>). Both calls arrive in the animator stage.
/// </summary>
public abstract class StateNotifier
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo) { }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo) { }

    /// <summary>The per-animator copy; a shallow copy unless a notifier needs more.</summary>
    protected internal virtual StateNotifier CreateInstance() => (StateNotifier)MemberwiseClone();
}
