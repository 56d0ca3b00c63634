/*
 * Pins down the order in which the runtime calls components, systems, coroutines and drawing
 * within a frame. `Recorder` and `StageRecorder` append each call to one journal, which the tests
 * compare entry by entry, usually clearing it between ticks. The tests then cover components added
 * during play, later activation and enabling, and callbacks that throw. Creation order matters in
 * these tests, because components are called in the order in which they were enabled.
 */
using System.Collections;

namespace Tarnwick.Engine.Tests.Core;

public sealed class LifecycleTests
{
    // Exactly one physics step per frame.
    private const double Frame = 0.02;

    /// <summary>
    /// Schedules one thing for each late stage of a frame: a delayed call, a coroutine, a
    /// destruction and a scene load.
    /// </summary>
    private sealed class StageProbe : Recorder
    {
        public Recorder? victim;

        protected internal override void Start()
        {
            base.Start();
            // A delay of zero still doesn't call at once: `Ping` runs later in the same frame,
            // after the systems' `AfterUpdate`.
            Invoke(nameof(Ping), 0f);
            StartCoroutine(Waits());
        }

        protected internal override void Update()
        {
            base.Update();
            // Runs in the first frame alone, since `victim` is cleared afterwards. Both requests
            // are made in `Update` but take effect after drawing, the destruction before the scene
            // change.
            if (victim != null)
            {
                Destroy(victim.Object);
                Runtime.LoadScene("Next");
                victim = null;
            }
        }

        /// <summary>
        /// Each wait ends in a different frame: end of the first, fixed step of the second, after
        /// `Update` in the third.
        /// </summary>
        private IEnumerator Waits()
        {
            yield return WaitForEndOfFrame.Instance;
            Note("co.EndOfFrame");
            yield return WaitForFixedUpdate.Instance;
            Note("co.FixedUpdate");
            // Reached in the second frame's fixed step, yet it resumes in the third frame and not
            // in the `Update` that follows directly.
            yield return null;
            Note("co.NextFrame");
        }
    }

    [Fact]
    public void AFrameRunsItsStagesInTheWrittenOrder()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var journal = new List<string>();
        rt.AddSystem(new StageRecorder { journal = journal });
        rt.Drawing += _ => journal.Add("draw");
        rt.RegisterScene("Next", _ => journal.Add("build Next"));

        var probeObj = new SceneObject(rt, "probe");
        // Keeps the probe alive through the scene load, so the second and third frames still have
        // something to record.
        rt.DontDestroyOnLoad(probeObj);
        // This recorder is added before the probe, which is why "v" comes before "p" in each stage
        // although the probe's object is older.
        var victim = new SceneObject(rt, "victim").AddComponent<Recorder>();
        victim.journal = journal;
        victim.label = "v";
        var probe = probeObj.AddComponent<StageProbe>();
        probe.journal = journal;
        probe.label = "p";
        probe.victim = victim;
        journal.Clear();

        rt.Tick(Frame);
        Assert.Equal(
        [
            "v.Start", "p.Start",
            "v.Fixed", "p.Fixed", "sys.FixedStep",
            "v.Update", "p.Update", "sys.AfterUpdate",
            "p.Ping",
            "sys.Animators",
            "v.Late", "p.Late",
            "sys.PreDraw", "draw",
            "p.co.EndOfFrame",
            "v.OnDisable", "v.OnDestroy",
            "sys.Unloading Untitled", "build Next",
        ], journal);

        journal.Clear();
        rt.Tick(Frame);
        // The victim is gone, and the coroutine resumes after the systems' fixed step.
        Assert.Equal(
        [
            "p.Fixed", "sys.FixedStep", "p.co.FixedUpdate",
            "p.Update", "sys.AfterUpdate", "sys.Animators", "p.Late", "sys.PreDraw", "draw",
        ], journal);

        journal.Clear();
        rt.Tick(Frame);
        // A plain `null` wait resumes after `Update` and `AfterUpdate` but before the animators.
        Assert.Equal(
        [
            "p.Fixed", "sys.FixedStep",
            "p.Update", "sys.AfterUpdate", "p.co.NextFrame", "sys.Animators", "p.Late", "sys.PreDraw", "draw",
        ], journal);
    }

    [Fact]
    public void ComponentsAddedDuringPlayAwakeAtOnceAndStartInTheNextFrame()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var journal = new List<string>();
        var spawner = new SceneObject(rt, "spawner").AddComponent<Recorder>();
        spawner.journal = journal;
        spawner.label = "s";
        spawner.onUpdate = s =>
        {
            s.onUpdate = null;
            var born = new SceneObject(rt, "born").AddComponent<Recorder>();
            var sibling = s.Object.AddComponent<Recorder>();
            // Reads the new recorders' own lists before they are switched to the shared journal.
            // `Awake` and `OnEnable` are already there, so both ran inside `AddComponent`.
            journal.Add("born: " + string.Join(",", born.journal) + "; sibling: " + string.Join(",", sibling.journal));
            born.journal = sibling.journal = journal;
            born.label = "b";
            sibling.label = "sib";
        };
        rt.Tick(Frame);
        // The newcomers get no call in the rest of this frame, not even the late update that `s`
        // still receives.
        Assert.Equal(["s.Start", "s.Fixed", "s.Update", "born: r.Awake,r.OnEnable; sibling: r.Awake,r.OnEnable", "s.Late"],
            journal);

        journal.Clear();
        rt.Tick(Frame);
        Assert.Equal(["b.Start", "sib.Start", "s.Fixed", "b.Fixed", "sib.Fixed", "s.Update", "b.Update", "sib.Update", "s.Late", "b.Late", "sib.Late"],
            journal);
    }

    [Fact]
    public void AnObjectActivatedLaterAwakesThenAndDisabledComponentsWaitForTheirEnable()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var journal = new List<string>();
        var obj = new SceneObject(rt, "later");
        obj.SetActive(false);
        var a = obj.AddComponent<Recorder>();
        a.journal = journal;
        a.label = "a";
        var off = obj.AddComponent<Recorder>();
        off.journal = journal;
        off.label = "off";
        // Disabled before its first `Awake`, while the object is still inactive.
        off.Enabled = false;
        var child = new SceneObject(rt, "child", obj.Transform).AddComponent<Recorder>();
        child.journal = journal;
        child.label = "c";

        rt.Run(3, Frame);
        Assert.Empty(journal);
        Assert.False(child.Object.ActiveInHierarchy);

        obj.SetActive(true);
        // The disabled component is created (Awake) but not enabled.
        Assert.Equal(["a.Awake", "a.OnEnable", "off.Awake", "c.Awake", "c.OnEnable"], journal);
        journal.Clear();
        rt.Tick(Frame);
        // `off` is missing because a disabled component gets neither `Start` nor frame calls.
        Assert.Equal(["a.Start", "c.Start", "a.Fixed", "c.Fixed", "a.Update", "c.Update", "a.Late", "c.Late"], journal);

        journal.Clear();
        off.Enabled = true;
        a.Enabled = false;
        rt.Tick(Frame);
        // The first two entries are written by the setters, before the tick. `off` then gets its
        // delayed `Start` and runs after `c`, because it was enabled later.
        Assert.Equal(["off.OnEnable", "a.OnDisable", "off.Start", "c.Fixed", "off.Fixed", "c.Update", "off.Update", "c.Late", "off.Late"], journal);

        // Deactivating the parent disables the children; reactivating enables again without a second
        // Awake or Start. The frame lists then follow the order of enabling.
        journal.Clear();
        obj.SetActive(false);
        rt.Tick(Frame);
        obj.SetActive(true);
        rt.Tick(Frame);
        // `a` is absent because its own disabled flag outlasts the parent's reactivation. `off`
        // now precedes `c`, since reactivation enables the parent's components before the child's.
        Assert.Equal(["off.OnDisable", "c.OnDisable", "off.OnEnable", "c.OnEnable", "off.Fixed", "c.Fixed", "off.Update", "c.Update", "off.Late", "c.Late"],
            journal);
        Assert.False(a.IsActiveAndEnabled);
        Assert.True(off.IsActiveAndEnabled);
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndTheFrameGoesOn()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var capture = new CaptureLogSink();
        rt.Log.AddSink(capture);
        var journal = new List<string>();
        var bad = new SceneObject(rt, "bad").AddComponent<Recorder>();
        bad.onUpdate = _ => throw new InvalidOperationException("boom");
        // Created after `bad`, so its `Update` comes after the throwing one and shows that the
        // frame continued.
        var good = new SceneObject(rt, "good").AddComponent<Recorder>();
        good.journal = journal;
        good.label = "g";
        journal.Clear();

        rt.Run(2, Frame);

        Assert.Equal(2, journal.Count(x => x == "g.Update"));
        // One error for each of the two frames: a component that throws is logged and called again
        // in the next frame, not switched off.
        Assert.Equal(2, capture.Lines.Count(l => l.Level == LogLevel.Error && l.Text.Contains("boom")));
    }
}
