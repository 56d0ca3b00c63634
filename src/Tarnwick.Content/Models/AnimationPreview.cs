using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>
/// Shows one animation of a model on the asset test stage: sets the animator's parameters at
/// start and, when asked, sweeps a float (a jump's "JumpTime") up and down, or re-fires a
/// trigger every few seconds (a weapon's "Fire").
/// </summary>
public sealed class AnimationPreview : Component
{
    public Animator? animator;
    public string floatName = "";
    public float floatValue;
    public string boolName = "";
    public bool boolValue;
    public string triggerName = "";
    /// <summary>Seconds between re-firing the trigger (0: once).</summary>
    public float triggerEvery;
    /// <summary>A float swept 0 → 1 over this many seconds, again and again (0: none).</summary>
    public string sweepName = "";
    public float sweepSeconds;

    private float nextTrigger;

    protected override void Start()
    {
        animator ??= GetComponent<Animator>();
        if (animator == null) return;
        if (floatName.Length > 0) animator.SetFloat(floatName, floatValue);
        if (boolName.Length > 0) animator.SetBool(boolName, boolValue);
        if (triggerName.Length > 0) animator.SetTrigger(triggerName);
        nextTrigger = Runtime.Time.Now + triggerEvery;
    }

    protected override void Update()
    {
        if (animator == null) return;
        var now = Runtime.Time.Now;
        if (sweepName.Length > 0 && sweepSeconds > 0)
            animator.SetFloat(sweepName, now % sweepSeconds / sweepSeconds);
        if (triggerName.Length > 0 && triggerEvery > 0 && now >= nextTrigger)
        {
            animator.SetTrigger(triggerName);
            nextTrigger = now + triggerEvery;
        }
    }
}
