using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// Attached to animator states: fires its keys through the <see cref="SimpleDelegation"/> on the
/// animator's own object when the state is entered and left.
/// </summary>
public class AnimConfirmation : StateNotifier
{
    public string[] onEnterDelegates = [];
    public string[] onExitDelegates = [];
    private SimpleDelegation? delegation;

    public SimpleDelegation? GetDelegation(Animator animator)
    {
        if (delegation.Exists()) return delegation;
        delegation = animator.Object.GetComponent<SimpleDelegation>();
        return delegation;
    }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo) => Fire(animator, onEnterDelegates);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo) => Fire(animator, onExitDelegates);

    private void Fire(Animator animator, string[]? keys)
    {
        var table = GetDelegation(animator);
        if (table == null || keys == null) return;
        foreach (var key in keys) table.CallDelegate(key);
    }
}
