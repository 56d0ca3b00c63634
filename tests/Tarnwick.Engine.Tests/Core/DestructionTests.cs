/*
 * Checks when destroyed objects and components disappear and in which order their callbacks run.
 * `Recorder` components write their calls to a shared journal, and the tests compare it with the
 * exact expected sequence. A request made during a frame is carried out after that frame's
 * drawing, one with a delay waits for game time, and one made between frames runs at once. Most
 * tests clear the journal after a first tick, so that start-up calls don't mix with the
 * destruction.
 */
namespace Tarnwick.Engine.Tests.Core;

public sealed class DestructionTests
{
    /// <summary>
    /// An exact binary fraction, so summed frame times have no rounding error and 4 * 0.125 can be
    /// compared with 0.5 exactly.
    /// </summary>
    private const double Frame = 0.125;

    /// <summary>
    /// The journal is attached after `AddComponent`, so `Awake` and `OnEnable` go to the recorder's
    /// own list and the shared one begins with `Start`.
    /// </summary>
    private static Recorder Add(Runtime rt, string name, List<string> journal, Transform? parent = null)
    {
        var r = new SceneObject(rt, name, parent).AddComponent<Recorder>();
        r.journal = journal;
        r.label = name;
        return r;
    }

    [Fact]
    public void DestroyingDuringAFrameTakesEffectAtItsEnd()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var journal = new List<string>();
        var victim = Add(rt, "victim", journal);
        var child = Add(rt, "child", journal, victim.Transform);
        var killer = Add(rt, "killer", journal);
        var lateSaw = "";
        var dropped = Add(rt, "dropped", journal, killer.Transform);
        rt.Tick(Frame);
        killer.onUpdate = k =>
        {
            // Clears itself first so that the requests are made in a single frame.
            k.onUpdate = null;
            Component.Destroy(victim.Object);
            Component.Destroy(dropped);   // only the component, the object stays
            // Read right after the request, within the same `Update`: the object still exists but
            // is already marked.
            lateSaw = $"exists={victim.Object.Exists()} beingDestroyed={victim.Object.IsBeingDestroyed}";
        };
        journal.Clear();
        rt.Tick(Frame);

        Assert.Equal("exists=True beingDestroyed=True", lateSaw);
        // Everyone still gets this frame's calls; the destructions come after the drawing.
        Assert.Equal(
        [
            "victim.Update", "child.Update", "killer.Update", "dropped.Update",
            "victim.Late", "child.Late", "killer.Late", "dropped.Late",
            "victim.OnDisable", "child.OnDisable", "victim.OnDestroy", "child.OnDestroy",
            "dropped.OnDisable", "dropped.OnDestroy",
        ], journal.Where(x => !x.EndsWith(".Fixed")));
        // Destroying an object takes its children and components along, while `dropped` below
        // loses the component and keeps its object.
        Assert.False(victim.Object.Exists());
        Assert.False(child.Object.Exists());
        Assert.False(victim.Exists());
        Assert.DoesNotContain(victim.Object, rt.ActiveScene.RootObjects);
        Assert.True(dropped.Object.Exists());
        Assert.False(dropped.Exists());
        Assert.Null(dropped.Object.GetComponent<Recorder>());

        journal.Clear();
        rt.Tick(Frame);
        Assert.Equal(["killer.Update", "killer.Late"], journal.Where(x => !x.EndsWith(".Fixed")));
    }

    [Fact]
    public void ADelayedDestructionWaitsForItsTime()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var journal = new List<string>();
        var r = Add(rt, "flare", journal);
        Component.Destroy(r.Object, 0.5f);
        var destroyedAt = -1f;
        // The limit of 8 frames, or 1 s, ends the loop if nothing is destroyed; -1 then fails the
        // check below.
        for (var i = 0; i < 8 && destroyedAt < 0; i++)
        {
            rt.Tick(Frame);
            if (!r.Object.Exists()) destroyedAt = rt.Time.Now;
        }
        Assert.Equal(0.5f, destroyedAt);
        Assert.Single(journal, "flare.OnDestroy");
    }

    [Fact]
    public void ExistsIsFalseForNull()
    {
        SceneObject? none = null;
        Component? noComponent = null;
        // `Exists` can be called on a null reference and answers false instead of throwing.
        Assert.False(none.Exists());
        Assert.False(noComponent.Exists());
    }

    private sealed class ChainDestroyer : Recorder
    {
        public SceneObject? alsoDestroy;

        protected internal override void OnDestroy()
        {
            base.OnDestroy();
            // Requests another destruction while one is in progress, after the base call has noted
            // this one.
            Destroy(alsoDestroy);
        }
    }

    [Fact]
    public void AnOnDestroyThatDestroysMoreCallsEveryOnDestroyOnceAlsoOutsideAFrame()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var journal = new List<string>();
        var first = new SceneObject(rt, "first").AddComponent<ChainDestroyer>();
        var second = first.Object.AddComponent<Recorder>();
        var other = Add(rt, "other", journal);
        first.journal = second.journal = journal;
        first.label = "first";
        second.label = "second";
        first.alsoDestroy = other.Object;
        rt.Tick(Frame);
        journal.Clear();

        // Called between ticks, so the whole chain is finished when it returns. `other` is handled
        // after both components of `first` have had their `OnDestroy`, not in the middle of them.
        Component.Destroy(first.Object);

        Assert.Equal(["first.OnDisable", "second.OnDisable", "first.OnDestroy", "second.OnDestroy", "other.OnDisable", "other.OnDestroy"],
            journal);
        Assert.False(other.Object.Exists());
    }
}
