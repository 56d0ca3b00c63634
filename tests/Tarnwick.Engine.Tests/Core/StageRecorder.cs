/*
 * Appends a fixed label to the journal from each overridden hook, in call order and without the
 * frame time, so a test can compare the whole sequence as plain strings.
 */
namespace Tarnwick.Engine.Tests.Core;

/// <summary>A service that writes its frame hooks to a journal.</summary>
public sealed class StageRecorder : RuntimeSystem
{
    public List<string> journal = new();

    protected internal override void FixedStep(float dt) => journal.Add("sys.FixedStep");
    protected internal override void AfterUpdate(float dt) => journal.Add("sys.AfterUpdate");
    protected internal override void AnimatorStage(float dt) => journal.Add("sys.Animators");
    protected internal override void PreDraw(float dt) => journal.Add("sys.PreDraw");
    protected internal override void SceneUnloading(Scene scene) => journal.Add("sys.Unloading " + scene.Name);
}
