using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>The little animators of the screens: a message line that shows for a while, a prompt that opens and closes.</summary>
internal static class ScreenAnimations
{
    private static readonly Lazy<AnimatorController> Message = new(() =>
    {
        var c = new AnimatorController("message");
        c.AddTrigger("Show");
        var hidden = c.AddState("Hidden", new AnimationClip("hidden", 1f, loop: true));
        var shown = c.AddState("Shown", new AnimationClip("shown", 2.5f));
        c.AddAnyStateTransition(shown).AddCondition(AnimatorConditionMode.If, "Show").canTransitionToSelf = true;
        shown.AddTransition(hidden).WithExitTime(1f);
        c.DefaultState = hidden;
        return c;
    });

    private static readonly Lazy<AnimatorController> Prompt = new(() =>
    {
        var c = new AnimatorController("prompt");
        c.AddTrigger("Show");
        c.AddTrigger("Hide");
        var idle = c.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        var show = c.AddState("Show", new AnimationClip("show", 0.3f).AddEvent(1f, "OnShow"));
        var open = c.AddState("Open", new AnimationClip("open", 1f, loop: true));
        var hide = c.AddState("Hide", new AnimationClip("hide", 0.3f).AddEvent(1f, "OnHide"));
        c.AddAnyStateTransition(show).AddCondition(AnimatorConditionMode.If, "Show");
        c.AddAnyStateTransition(hide).AddCondition(AnimatorConditionMode.If, "Hide");
        show.AddTransition(open).WithExitTime(1f);
        hide.AddTransition(idle).WithExitTime(1f);
        c.DefaultState = idle;
        return c;
    });

    /// <summary>Trigger "Show": the message stays 2.5 s, then the line is idle again.</summary>
    public static AnimatorController MessageController() => Message.Value;

    /// <summary>Triggers "Show" and "Hide", firing "OnShow" and "OnHide" as they end.</summary>
    public static AnimatorController PromptController() => Prompt.Value;
}
