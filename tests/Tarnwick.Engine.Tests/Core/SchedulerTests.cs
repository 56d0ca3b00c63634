/*
 * Checks the timing of delayed calls and coroutines, frame by frame, against a runtime with a
 * manual clock. Setup and SetupWaiter each give a runtime, one component and its journal. Timeline
 * ticks fixed frames and turns the journal into entries such as "0.5 r.Ping", leaving out the
 * regular callbacks. The tests also read the scheduler's pending and running counts, so that
 * finished or cancelled work is seen to be gone and not merely silent.
 */
using System.Collections;

namespace Tarnwick.Engine.Tests.Core;

public sealed class SchedulerTests
{
    // A binary fraction, so frame times add up exactly.
    private const double Frame = 0.125;

    private static (Runtime rt, Recorder r, List<string> journal) Setup()
    {
        var rt = new Runtime(new ManualClock(), seed: 1);
        var r = new SceneObject(rt, "obj").AddComponent<Recorder>();
        // A new list drops the Awake and OnEnable entries written during AddComponent.
        r.journal = new List<string>();
        return (rt, r, r.journal);
    }

    /// <summary>Runs frames and notes at which game time each callback fired.</summary>
    private static List<string> Timeline(Runtime rt, List<string> journal, int frames, Action<int>? beforeFrame = null)
    {
        var seen = new List<string>();
        for (var i = 0; i < frames; i++)
        {
            // Gets the index of the coming frame, counted from 0. The journal is cleared right
            // after it, so entries written by the callback itself are not reported.
            beforeFrame?.Invoke(i);
            journal.Clear();
            rt.Tick(Frame);
            // Time is read after the tick, so each entry carries the game time of the frame in
            // which it ran.
            seen.AddRange(journal.Where(x => !x.EndsWith("Update") && !x.EndsWith("Late") && !x.EndsWith("Fixed") && !x.EndsWith("Start"))
                .Select(x => $"{rt.Time.Now:0.####} {x}"));
        }
        return seen;
    }

    [Fact]
    public void DelayedCallsFireOnTimeAlsoOnAnInactiveOrDisabledObject()
    {
        var (rt, r, journal) = Setup();
        using var _ = rt;
        r.Invoke(nameof(Recorder.Ping), 0.5f);
        // The first number is the delay and the second the interval: 0.25, 0.625 and 1.0. The next
        // call, at 1.375, lies beyond the nine frames, which end at 1.125.
        r.InvokeRepeating(nameof(Recorder.Pong), 0.25f, 0.375f);
        r.Enabled = false;
        r.Object.SetActive(false);
        Assert.True(r.IsInvoking(nameof(Recorder.Ping)));

        var seen = Timeline(rt, journal, 9);

        Assert.Equal(["0.25 r.Pong", "0.5 r.Ping", "0.625 r.Pong", "1 r.Pong"], seen);
        Assert.False(r.IsInvoking(nameof(Recorder.Ping)));
        Assert.True(r.IsInvoking(nameof(Recorder.Pong)));
    }

    [Fact]
    public void CancellingByNameLeavesTheOthersAndCancellingAllStopsEverything()
    {
        var (rt, r, journal) = Setup();
        using var _ = rt;
        r.InvokeRepeating(nameof(Recorder.Ping), 0.125f, 0.125f);
        r.InvokeRepeating(nameof(Recorder.Pong), 0.125f, 0.125f);

        // Frame 0 ends at 0.125 with both calls. Ping is cancelled before the frame ending at
        // 0.25, and everything before the one ending at 0.5, so Pong gets three calls.
        var seen = Timeline(rt, journal, 4, frame =>
        {
            if (frame == 1) r.CancelInvoke(nameof(Recorder.Ping));
            if (frame == 3) r.CancelInvoke();
        });

        Assert.Equal(["0.125 r.Ping", "0.125 r.Pong", "0.25 r.Pong", "0.375 r.Pong"], seen);
        Assert.False(r.IsInvoking());
        Assert.Equal(0, rt.Scheduler.PendingInvokeCount);
    }

    [Fact]
    public void DelayedCallsOfADestroyedComponentNeverFireAndUnknownNamesAreLogged()
    {
        var (rt, r, journal) = Setup();
        using var _ = rt;
        var capture = new CaptureLogSink();
        rt.Log.AddSink(capture);
        r.Invoke(nameof(Recorder.Ping), 0.25f);
        r.Invoke("NoSuchMethod", 0.25f);
        // The unknown name is reported when Invoke is called and is never queued, so only Ping is
        // pending.
        Assert.Equal(1, rt.Scheduler.PendingInvokeCount);
        Assert.True(capture.Contains(LogLevel.Warning, "Trying to Invoke method: Recorder.NoSuchMethod couldn't be called."));

        Component.Destroy(r);
        var seen = Timeline(rt, journal, 4);

        Assert.DoesNotContain(seen, x => x.EndsWith("Ping"));
        Assert.Equal(0, rt.Scheduler.PendingInvokeCount);
    }

    /// <summary>
    /// Changes the list of pending calls from inside a call, which is when a scheduler walking that
    /// list could skip an entry or run it at a wrong time.
    /// </summary>
    private sealed class Rescheduler : Component
    {
        public readonly List<string> seen = new();
        private int firsts;

        public void First()
        {
            seen.Add($"{Runtime.Time.Now:0.###} first");
            // Removes a Second that is still waiting before queueing a new one, so at most one
            // waits and the latest time counts.
            CancelInvoke(nameof(Second));
            Invoke(nameof(Second), 0.25f);
            // The counter lets First queue itself once more and then stops, so it runs twice.
            if (++firsts < 2) Invoke(nameof(First), 0.125f);
        }

        public void Second() => seen.Add($"{Runtime.Time.Now:0.###} second");
    }

    [Fact]
    public void ACallThatCancelsAndReschedulesOthersWhileTheDueOnesRunKeepsEveryTimeRight()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var c = new SceneObject(rt, "obj").AddComponent<Rescheduler>();
        c.Invoke(nameof(Rescheduler.First), 0.125f);
        c.Invoke(nameof(Rescheduler.Second), 0.125f);
        // Finished entries come back for later calls: the second Second reuses the first First's.
        for (var i = 0; i < 6; i++) rt.Tick(Frame);
        // At 0.125 First cancels the Second due in that same frame and queues it for 0.375. At
        // 0.25 it cancels that one and queues it for 0.5, so Second runs just once.
        Assert.Equal(["0.125 first", "0.25 first", "0.5 second"], c.seen);
        Assert.Equal(0, rt.Scheduler.PendingInvokeCount);

        c.Invoke(nameof(Rescheduler.Second), 0.125f);
        c.InvokeRepeating(nameof(Rescheduler.Second), 0.25f, 0.25f);
        // One cancel by name removes both the single and the repeating call, so the list stays at
        // three entries.
        c.CancelInvoke(nameof(Rescheduler.Second));
        for (var i = 0; i < 4; i++) rt.Tick(Frame);
        Assert.Equal(3, c.seen.Count);
    }

    private class Caller : Component
    {
        public readonly List<string> seen = new();
        /// <summary>
        /// Protected here and private in Bell: a call by name reaches methods that are not public.
        /// </summary>
        protected virtual void Ring() => seen.Add("caller");
    }

    private sealed class LoudCaller : Caller
    {
        /// <summary>
        /// A call by name on this type must end in the override, not in the base method.
        /// </summary>
        protected override void Ring() => seen.Add("loud");
    }

    private sealed class Bell : Component
    {
        public int rung;
        private void Ring() => rung++;
    }

    [Fact]
    public void ACallByNameRunsTheMethodOfEachComponentsOwnTypeAndInstance()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var o = new SceneObject(rt, "obj");
        var plain = o.AddComponent<Caller>();
        var loud = o.AddComponent<LoudCaller>();
        var bell = o.AddComponent<Bell>();
        var other = new SceneObject(rt, "other").AddComponent<Bell>();
        // The same name on three types, twice on one type: each call reaches its own.
        foreach (var c in new Component[] { plain, loud, bell, other, bell }) c.Invoke("Ring", 0.125f);
        rt.Tick(Frame);
        Assert.Equal(["caller"], plain.seen);
        Assert.Equal(["loud"], loud.seen);
        Assert.Equal((2, 1), (bell.rung, other.rung));
    }

    private sealed class Waiter : Recorder
    {
        /// <summary>
        /// Passes through two kinds of wait in turn: a time in game seconds, then another routine
        /// that has to finish first.
        /// </summary>
        public IEnumerator Seconds(float s)
        {
            Note("begin");
            yield return new WaitForSeconds(s);
            Note("after seconds");
            yield return Nested();
            Note("after nested");
        }

        private IEnumerator Nested()
        {
            yield return null;
            Note("nested");
        }

        /// <summary>
        /// Has no end of its own, so its ticks stop only when something outside stops the routine.
        /// </summary>
        public IEnumerator Forever()
        {
            while (true)
            {
                Note("tick");
                yield return null;
            }
        }

        public IEnumerator WaitFor(Coroutine other)
        {
            yield return other;
            Note("other done");
        }
    }

    private static (Runtime rt, Waiter w, List<string> journal) SetupWaiter()
    {
        var rt = new Runtime(new ManualClock(), seed: 1);
        var w = new SceneObject(rt, "obj").AddComponent<Waiter>();
        w.journal = new List<string>();
        return (rt, w, w.journal);
    }

    [Fact]
    public void CoroutinesWaitForGameSecondsNestedRoutinesAndOtherCoroutines()
    {
        var (rt, w, journal) = SetupWaiter();
        using var _ = rt;
        rt.Time.TimeScale = 0.5f;
        var first = w.StartCoroutine(w.Seconds(0.25f))!;
        // Waits on a routine that is already running, so it must resume when that one completes.
        w.StartCoroutine(w.WaitFor(first));
        // The first part of Seconds runs inside StartCoroutine, before any frame.
        Assert.Equal(["r.begin"], journal);
        journal.Clear();

        // At half speed a frame of 0.125 s is 0.0625 s of game time: 0.25 s pass in the 4th frame.
        var seen = Timeline(rt, journal, 7);

        // Nested starts in the 4th frame, waits one frame and ends in the 5th. The routine that
        // yielded it and the one waiting for the whole coroutine both go on in that same frame,
        // with no extra frame lost.
        Assert.Equal(["0.25 r.after seconds", "0.3125 r.nested", "0.3125 r.after nested", "0.3125 r.other done"], seen);
        Assert.True(first.IsDone);
        Assert.Equal(0, rt.Scheduler.RunningCoroutineCount);
    }

    [Fact]
    public void CoroutinesStopWhenTheirObjectIsDeactivatedOrDestroyedOrTheyAreStopped()
    {
        var (rt, w, journal) = SetupWaiter();
        using var _ = rt;
        // A child of w's object, so it becomes inactive along with its parent.
        var onChild = new SceneObject(rt, "child", w.Transform).AddComponent<Waiter>();
        onChild.journal = journal;
        onChild.label = "c";
        var other = new SceneObject(rt, "other").AddComponent<Waiter>();
        other.journal = journal;
        other.label = "o";
        var stopped = other.StartCoroutine(other.Forever());
        w.StartCoroutine(w.Forever());
        onChild.StartCoroutine(onChild.Forever());
        rt.Tick(Frame);
        // Each routine ticks once on starting and once in the frame, and the frame resumes them in
        // the order they were started.
        Assert.Equal(["o.tick", "r.tick", "c.tick", "o.tick", "r.tick", "c.tick"], journal.Where(x => x.EndsWith("tick")));

        // Deactivating the parent stops the child's routine too; reactivating does not resume them.
        w.Object.SetActive(false);
        other.StopCoroutine(stopped);
        journal.Clear();
        rt.Tick(Frame);
        // The routines must stay stopped although their object is active again in the second
        // frame.
        w.Object.SetActive(true);
        rt.Tick(Frame);
        Assert.DoesNotContain(journal, x => x.EndsWith("tick"));

        other.StartCoroutine(other.Forever());
        Component.Destroy(other.Object);
        // Drops the tick written when the routine started, so any tick found below came after the
        // destruction.
        journal.Clear();
        rt.Run(2, Frame);
        Assert.DoesNotContain(journal, x => x.EndsWith("tick"));
        Assert.Equal(0, rt.Scheduler.RunningCoroutineCount);
    }

    [Fact]
    public void ACoroutineCannotStartOnAnInactiveObject()
    {
        var (rt, w, journal) = SetupWaiter();
        using var _ = rt;
        var capture = new CaptureLogSink();
        rt.Log.AddSink(capture);
        w.Object.SetActive(false);

        // The result is null and the body does not begin: Forever would have noted a tick before
        // its first yield.
        Assert.Null(w.StartCoroutine(w.Forever()));

        Assert.DoesNotContain(journal, x => x.EndsWith("tick"));
        Assert.True(capture.Contains(LogLevel.Warning, "Coroutine couldn't be started because the object 'obj' is inactive."));
    }
}
