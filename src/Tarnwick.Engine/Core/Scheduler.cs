/*
 * Keeps two lists, timed calls to component methods and running coroutines, and moves them on only
 * when its run methods are called with the runtime's clock at a new value. A delayed call is
 * turned from type and name into a cached delegate, queued with its due time, fired by the due
 * run, then requeued or recycled. A coroutine runs at once up to its first wait, and a later pass
 * for the matching stage resumes it. Cancelling and stopping mostly work by setting flags, so user
 * code may do either from inside a call while the lists are being walked.
 */
using System.Collections;
using System.Reflection;

namespace Tarnwick.Engine;

/// <summary>Delayed calls by method name and coroutines of one runtime.</summary>
public sealed class Scheduler
{
    /// <summary>
    /// Reused through the spare stack, so AddInvoke must set each field again; one left out would
    /// carry over from the previous call.
    /// </summary>
    private sealed class InvokeEntry
    {
        public Component target = null!;
        public string name = "";
        public Action<Component> call = null!;
        public double due;
        /// <summary>
        /// Game seconds between calls; zero or less means the call fires once.
        /// </summary>
        public double repeat;
        /// <summary>
        /// Breaks ties between equal due times, so calls due together run in the order they were
        /// added.
        /// </summary>
        public long seq;
        public bool cancelled;
    }

    private readonly Runtime runtime;
    private readonly List<InvokeEntry> invokes = new();
    /// <summary>
    /// Snapshot of the entries due in this run. Calls may add to or compact the main list meanwhile
    /// without disturbing the loop.
    /// </summary>
    private readonly List<InvokeEntry> dueScratch = new();
    private readonly List<Coroutine> coroutines = new();
    private long nextSeq;

    internal Scheduler(Runtime runtime)
    {
        this.runtime = runtime;
        // Room for a busy hunt's delayed calls at once (a blow and its after-effects, flares, alarms).
        invokes.Capacity = dueScratch.Capacity = InvokesAhead;
        for (var i = 0; i < InvokesAhead; i++) spare.Push(new InvokeEntry());
    }

    private const int InvokesAhead = 32;

    public int PendingInvokeCount => invokes.Count;

    /// <summary>
    /// Counts by flag because a finished or stopped coroutine stays in the list until the next
    /// RunCoroutines sweep.
    /// </summary>
    public int RunningCoroutineCount => coroutines.Count(c => !c.done);

    internal void AddInvoke(Component target, string methodName, float delay, float repeat)
    {
        var call = CallOf(target.GetType(), methodName);
        if (call == null)
        {
            runtime.Log.Warning($"Trying to Invoke method: {target.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        var e = spare.Count > 0 ? spare.Pop() : new InvokeEntry();
        e.target = target;
        e.name = methodName;
        e.call = call;
        // A negative delay counts as zero. Even then, a call added from inside a due call waits
        // for the next run, since the snapshot is already taken.
        e.due = runtime.Time.now + Math.Max(0f, delay);
        e.repeat = repeat;
        e.seq = nextSeq++;
        e.cancelled = false;
        invokes.Add(e);
    }

    // Finished entries wait here for the next Invoke (never while the due ones are running).
    private readonly Stack<InvokeEntry> spare = new();
    /// <summary>
    /// While set, removed entries go to the retired list. If they went straight to the spares, an
    /// Invoke made by a running call could refill an entry the loop has yet to reach, and it would
    /// fire early.
    /// </summary>
    private bool runningInvokes;

    // One call per component type and method name, for every component and every scene: a
    // component's first Invoke makes nothing.
    private static readonly Dictionary<(Type, string), Action<Component>?> Calls = new();
    private static readonly MethodInfo MakeCallOf = typeof(Scheduler).GetMethod(nameof(MakeCall), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>
    /// A failed lookup is cached as null too, so a wrong name costs reflection only once per type.
    /// The lock is needed because the cache is static and shared by every runtime.
    /// </summary>
    private static Action<Component>? CallOf(Type type, string name)
    {
        lock (Calls)
        {
            if (Calls.TryGetValue((type, name), out var call)) return call;
            var mi = Resolve(type, name);
            call = mi == null ? null : (Action<Component>)MakeCallOf.MakeGenericMethod(mi.DeclaringType!).Invoke(null, [mi])!;
            Calls[(type, name)] = call;
            return call;
        }
    }

    private static Action<Component> MakeCall<T>(MethodInfo mi) where T : Component
    {
        // The delegate is not bound to an instance: the component is passed as its first argument,
        // so one delegate serves all components of the type.
        var call = mi.CreateDelegate<Action<T>>();
        return c => call((T)c);
    }

    /// <summary>Drops the cancelled entries; outside a run of the due ones they are kept for reuse.</summary>
    private void RemoveCancelled()
    {
        // Compacts in place and keeps the order of the surviving entries.
        var write = 0;
        for (var i = 0; i < invokes.Count; i++)
        {
            var e = invokes[i];
            if (!e.cancelled) { invokes[write++] = e; continue; }
            // A due entry may still be ahead in the run: it goes to the spares after the run.
            if (runningInvokes) retired.Add(e);
            else Retire(e);
        }
        invokes.RemoveRange(write, invokes.Count - write);
    }

    private readonly List<InvokeEntry> retired = new();

    /// <summary>
    /// Clears the references so that a waiting spare does not keep a component alive.
    /// </summary>
    private void Retire(InvokeEntry e)
    {
        e.target = null!;
        e.call = null!;
        spare.Push(e);
    }

    // Looked up once per type and name: CallOf keeps what it finds.
    private static MethodInfo? Resolve(Type type, string name)
    {
        MethodInfo? mi = null;
        // Climbs one class at a time because a lookup on the derived type does not return private
        // methods of its base classes. The nearest parameterless match wins; if it returns a
        // value, the result is null and the search goes no further.
        for (var t = type; t != null && mi == null; t = t.BaseType)
            mi = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                null, Type.EmptyTypes, null);
        return mi != null && mi.ReturnType != typeof(void) ? null : mi;
    }

    /// <summary>
    /// A null name cancels every call of the target. The flag also stops entries already in the due
    /// snapshot, which removal from the list alone would not.
    /// </summary>
    internal void CancelInvokes(Component target, string? name)
    {
        foreach (var e in invokes)
            if (e.target == target && (name == null || e.name == name)) e.cancelled = true;
        RemoveCancelled();
    }

    internal bool IsInvoking(Component target, string? name)
    {
        foreach (var e in invokes)
            if (!e.cancelled && e.target == target && (name == null || e.name == name)) return true;
        return false;
    }

    /// <summary>Fires every delayed call that is due, earliest first.</summary>
    internal void RunDueInvokes()
    {
        if (invokes.Count == 0) return;
        var now = runtime.Time.now;
        dueScratch.Clear();
        foreach (var e in invokes)
            if (e.due <= now) dueScratch.Add(e);
        if (dueScratch.Count == 0) return;
        runningInvokes = true;
        try { RunDue(now); }
        finally { runningInvokes = false; }
        // The order matters: the snapshot is emptied and the running flag is down before any entry
        // returns to the spares. Entries removed during the run are no longer in the main list, so
        // each is recycled once.
        dueScratch.Clear();
        RemoveCancelled();
        foreach (var e in retired) Retire(e);
        retired.Clear();
    }

    private void RunDue(double now)
    {
        dueScratch.Sort(static (a, b) => a.due != b.due ? a.due.CompareTo(b.due) : a.seq.CompareTo(b.seq));
        foreach (var e in dueScratch)
        {
            if (e.cancelled) continue;
            if (e.target.destroyed)
            {
                e.cancelled = true;
                continue;
            }
            if (e.repeat > 0)
            {
                // Rescheduled before the call, so the call can cancel its own repetition. With due
                // 1.0 and repeat 0.5, a run at 1.2 gives 1.5 and keeps the rhythm; a run at 3.0
                // gives 3.5, skipping the missed calls instead of firing them in a burst.
                e.due += e.repeat;
                if (e.due <= now) e.due = now + e.repeat;
            }
            else e.cancelled = true;
            try
            {
                e.call(e.target);
            }
            catch (Exception ex)
            {
                // A failing call is logged and the remaining due calls still run; a repeating one
                // stays scheduled.
                runtime.Log.Error($"{e.target}.{e.name}: {ex}");
            }
        }
    }

    internal Coroutine? StartCoroutine(Component owner, IEnumerator routine)
    {
        if (owner.destroyed || !owner.Object.ActiveInHierarchy)
        {
            runtime.Log.Warning($"Coroutine couldn't be started because the object '{owner.Name}' is inactive.");
            return null;
        }
        var co = new Coroutine(owner);
        co.stack.Push(routine);
        // Listed before its first step, so a StopAllCoroutines made inside that step finds it. The
        // coroutine returned may already be done.
        coroutines.Add(co);
        Advance(co);
        return co;
    }

    /// <summary>
    /// Only sets the flag: a routine that stops itself still runs on to its next yield, and the
    /// sweep removes it later.
    /// </summary>
    internal void StopCoroutine(Coroutine co) => co.done = true;

    internal void StopAllCoroutines(Component owner)
    {
        foreach (var co in coroutines)
            if (co.owner == owner) co.done = true;
    }

    internal void StopAllCoroutines(SceneObject obj)
    {
        foreach (var co in coroutines)
            if (co.owner.Object == obj) co.done = true;
    }

    /// <summary>Resumes the coroutines whose wait of this stage is over.</summary>
    internal void RunCoroutines(WaitKind stage)
    {
        // Coroutines started during this pass land beyond this count; they have already taken
        // their first step and wait for a later pass.
        var count = coroutines.Count;
        if (count == 0) return;
        var time = runtime.Time;
        for (var i = 0; i < count; i++)
        {
            var co = coroutines[i];
            if (co.done) continue;
            bool ready;
            if (stage == WaitKind.EndOfFrame) ready = co.wait == WaitKind.EndOfFrame;
            else if (stage == WaitKind.FixedUpdate) ready = co.wait == WaitKind.FixedUpdate;
            else
            {
                // A coroutine waiting for another resumes in this same pass if the other stands
                // earlier in the list and finishes now, otherwise in the next one.
                ready = co.wait switch
                {
                    WaitKind.NextFrame => time.FrameCount >= co.resumeFrame,
                    WaitKind.GameSeconds => time.now >= co.until,
                    WaitKind.RealSeconds => time.realNow >= co.until,
                    WaitKind.Coroutine => co.waitingFor == null || co.waitingFor.done,
                    WaitKind.Until => SafeCondition(co),
                    _ => false,
                };
            }
            if (ready) Advance(co);
        }
        coroutines.RemoveAll(static c => c.done);
    }

    /// <summary>
    /// A missing condition counts as met. One that throws ends its coroutine, and the false result
    /// keeps it from being advanced.
    /// </summary>
    private bool SafeCondition(Coroutine co)
    {
        try
        {
            return co.condition == null || co.condition();
        }
        catch (Exception ex)
        {
            runtime.Log.Error($"{co.owner}: coroutine condition failed: {ex}");
            co.done = true;
            return false;
        }
    }

    /// <summary>
    /// Steps the innermost routine until it yields a real wait, ends or fails. An exception in a
    /// nested routine ends the whole stack; the outer routines get no chance to catch it.
    /// </summary>
    private void Advance(Coroutine co)
    {
        while (!co.done)
        {
            var top = co.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                runtime.Log.Error($"{co.owner}: coroutine failed: {ex}");
                co.done = true;
                return;
            }
            if (co.done) return; // stopped from inside
            if (!moved)
            {
                // The outer routine goes on in the same pass, so finishing a nested one costs no
                // extra frame.
                co.stack.Pop();
                if (co.stack.Count == 0)
                {
                    co.done = true;
                    return;
                }
                continue;
            }
            var time = runtime.Time;
            switch (top.Current)
            {
                case null:
                    co.wait = WaitKind.NextFrame;
                    // Yielding in frame 10 sets 11, so another pass within frame 10 does not
                    // resume it.
                    co.resumeFrame = time.FrameCount + 1;
                    return;
                case WaitForSeconds w:
                    co.wait = WaitKind.GameSeconds;
                    co.until = time.now + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    co.wait = WaitKind.RealSeconds;
                    co.until = time.realNow + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    co.wait = WaitKind.EndOfFrame;
                    return;
                case WaitForFixedUpdate:
                    co.wait = WaitKind.FixedUpdate;
                    return;
                case WaitUntil u:
                    co.wait = WaitKind.Until;
                    co.condition = u.Condition;
                    // A condition that already holds costs no wait; a failed one has set done, so
                    // returning here leaves the coroutine to the sweep.
                    if (SafeCondition(co)) continue;
                    return;
                case Coroutine other:
                    co.wait = WaitKind.Coroutine;
                    co.waitingFor = other;
                    // Stopped and failed coroutines count as done as well, so waiting for one does
                    // not hang.
                    if (other.done) continue;
                    return;
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                default:
                    co.wait = WaitKind.NextFrame;
                    co.resumeFrame = time.FrameCount + 1;
                    return;
            }
        }
    }

    internal void Clear()
    {
        invokes.Clear();
        // Flagged before being dropped, so a coroutine that is mid-step ends at its next yield.
        foreach (var co in coroutines) co.done = true;
        coroutines.Clear();
    }
}
