namespace Tarnwick.Engine;

/// <summary>Steps every active, enabled animator in the animator stage of the frame, in the order they were enabled.</summary>
public sealed class AnimatorSystem : RuntimeSystem
{
    public override int Order => ServiceOrder.Animation;

    private readonly List<Animator> animators = new();
    private readonly List<Animator> stepping = new();

    public IReadOnlyList<Animator> Animators => animators;

    internal void Register(Animator a)
    {
        if (!animators.Contains(a)) animators.Add(a);
    }

    internal void Unregister(Animator a) => animators.Remove(a);

    protected internal override void AnimatorStage(float dt)
    {
        stepping.Clear();
        stepping.AddRange(animators);
        for (var i = 0; i < stepping.Count; i++)
        {
            var a = stepping[i];
            if (!a.IsActiveAndEnabled) continue;
            a.Step(a.unscaledTime ? Runtime.Time.UnscaledDeltaTime : dt);
        }
        stepping.Clear();
    }

    protected internal override void SceneUnloading(Scene scene) => animators.RemoveAll(a => a.IsBeingDestroyed);
}
