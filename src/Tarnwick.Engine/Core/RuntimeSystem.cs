namespace Tarnwick.Engine;

/// <summary>
/// An engine service that lives in one runtime (physics, animation, audio, ...). The runtime
/// calls its hooks at fixed points of the frame; see <see cref="Runtime.Step"/>.
/// </summary>
public abstract class RuntimeSystem : IDisposable
{
    public Runtime Runtime { get; private set; } = null!;

    /// <summary>Lower runs first within a stage; equal orders run in the order they were added. The engine's services take theirs from <see cref="ServiceOrder"/>.</summary>
    public virtual int Order => 0;

    internal void Attach(Runtime runtime)
    {
        Runtime = runtime;
        OnAttached();
    }

    protected virtual void OnAttached() { }

    /// <summary>Once per physics step, after every FixedUpdate.</summary>
    protected internal virtual void FixedStep(float dt) { }

    /// <summary>Once per frame right after every Update (navigation agents move here).</summary>
    protected internal virtual void AfterUpdate(float dt) { }

    /// <summary>Once per frame after Update and the due delayed calls and coroutines.</summary>
    protected internal virtual void AnimatorStage(float dt) { }

    /// <summary>Once per frame after LateUpdate, before drawing.</summary>
    protected internal virtual void PreDraw(float dt) { }

    /// <summary>Before the objects of <paramref name="scene"/> are destroyed by a scene load.</summary>
    protected internal virtual void SceneUnloading(Scene scene) { }

    public virtual void Dispose() { }
}
