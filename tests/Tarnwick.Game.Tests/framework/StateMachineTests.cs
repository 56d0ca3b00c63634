/*
 * Checks the state machine's order of work, its links and its logging. An update runs the current
 * state's Update callbacks, then tests the links of whichever state is current by then, and
 * follows the first whose condition is true. Add builds states that write each callback to the
 * shared calls list, and tests clear that list after the opening switch so that it holds only the
 * steps of interest. The last tests check which runtime a machine logs to, and what happens when
 * it has none.
 */
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class StateMachineTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly List<string> calls = new();
    private readonly StateMachine sm;

    public StateMachineTests() => sm = new StateMachine(world.Runtime);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The recording callbacks are attached first, so they run before any that a test adds later.
    /// </summary>
    private StateMachine.State Add(string id)
    {
        var s = new StateMachine.State(id);
        s.OnEnter += () => calls.Add(id + ".enter");
        s.Update += () => calls.Add(id + ".update");
        s.OnExit += () => calls.Add(id + ".exit");
        sm.AddState(s);
        return s;
    }

    [Fact]
    public void NewMachineIsIdleAndUpdateRunsNothing()
    {
        var a = Add("a");
        var tested = 0;
        // The link would fire if it were tested, so a count of zero shows that an idle machine
        // doesn't look at links.
        a.AddLink("a", () => { tested++; return true; });
        sm.Update();
        Assert.Null(sm.GetCurrState());
        Assert.Empty(calls);
        Assert.Equal(0, tested);
    }

    [Fact]
    public void OnlyTheFirstTrueLinkFiresAndLaterConditionsAreNotCalled()
    {
        var a = Add("a");
        Add("b");
        Add("c");
        var order = new List<string>();
        a.AddLink("b", () => { order.Add("false"); return false; });
        // A link without a condition never fires. Its target doesn't exist either, but the machine
        // goes on to the next link.
        a.AddLink("x", null);
        a.AddLink("b", () => { order.Add("b"); return true; });
        a.AddLink("c", () => { order.Add("c"); return true; });
        sm.SwitchStateTo(sm.GetStateById("a"));
        calls.Clear();

        sm.Update();

        // The first condition is tested and false, the third link is true and ends the search, so
        // "c" is never added.
        Assert.Equal(["false", "b"], order);
        Assert.Equal("b", sm.GetCurrState()!.id);
        // The new state's update waits for the next step.
        Assert.Equal(["a.update", "a.exit", "b.enter"], calls);
        // The switch happened at the end of the last update, so b gets its first update only now.
        sm.Update();
        Assert.Equal("b.update", calls[^1]);
    }

    [Fact]
    public void EnterAndExitSeeThePreviousStateAndSlotsRunInAttachOrder()
    {
        var a = Add("a");
        var b = Add("b");
        string? seenOnExit = null, seenOnEnter = null;
        // Both callbacks read the current state during the switch. It changes only after the enter
        // callbacks have run, so even b's OnEnter still sees "a".
        a.OnExit += () => seenOnExit = sm.GetCurrState()?.id;
        b.OnEnter += () => seenOnEnter = sm.GetCurrState()?.id;
        b.OnEnter += () => calls.Add("b.enter2");

        sm.SwitchStateTo(a);
        sm.SwitchStateTo(b);

        Assert.Equal("a", seenOnExit);
        Assert.Equal("a", seenOnEnter);
        Assert.Equal(["a.enter", "a.exit", "b.enter", "b.enter2"], calls);
    }

    [Fact]
    public void SelfLinkReentersEveryTimeItFires()
    {
        var a = Add("a");
        // A link to its own state is a full switch: exit and enter both run, and not just the
        // update.
        a.AddLink("a", () => true);
        sm.SwitchStateTo(a);
        calls.Clear();
        sm.Update();
        sm.Update();
        Assert.Equal(["a.update", "a.exit", "a.enter", "a.update", "a.exit", "a.enter"], calls);
    }

    [Fact]
    public void MissingTargetIsLoggedEachStepAndLaterLinksAreNotTested()
    {
        sm.logName = "M";
        var a = Add("a");
        Add("b");
        var laterCalls = 0;
        // The condition is true but the target is unknown. That still ends the search, so the
        // valid link after it isn't tried, and the state stays as it was.
        a.AddLink("nowhere", () => true);
        a.AddLink("b", () => { laterCalls++; return true; });
        sm.SwitchStateTo(a);
        calls.Clear();

        sm.Update();
        sm.Update();

        Assert.Equal(2, world.LogSink.Count("M SateMahine cant find state with id 'nowhere'"));
        Assert.Equal(0, laterCalls);
        Assert.Equal("a", sm.GetCurrState()!.id);
        // No exit is recorded, so the target is looked up before the current state is left.
        Assert.Equal(["a.update", "a.update"], calls);
    }

    [Fact]
    public void UpdateCallbackThatSwitchesLeadsToTheNewStatesLinks()
    {
        // Built without Add because its Update has to switch states and needs no recording.
        var a = new StateMachine.State("a");
        var b = Add("b");
        Add("c");
        sm.AddState(a);
        // The update moves a to b, then b's link is tested in the same step and leads to c. One
        // Update call thus makes two switches, and a's own link is never asked.
        a.Update += () => sm.SwitchStateTo(b);
        var aLinkCalls = 0;
        a.AddLink("c", () => { aLinkCalls++; return true; });
        b.AddLink("c", () => true);
        sm.SwitchStateTo(a);

        sm.Update();

        Assert.Equal(0, aLinkCalls);
        Assert.Equal("c", sm.GetCurrState()!.id);
    }

    [Fact]
    public void UpdateCallbackThatStopsTheMachineEndsTheStep()
    {
        var a = new StateMachine.State("a");
        sm.AddState(a);
        // Switching to null stops the machine in the middle of a step. The links have to be
        // skipped then, as there is no current state to take them from.
        a.Update += () => sm.SwitchStateTo(null);
        var linkCalls = 0;
        a.AddLink("a", () => { linkCalls++; return true; });
        sm.SwitchStateTo(a);
        sm.Update();
        Assert.Null(sm.GetCurrState());
        Assert.Equal(0, linkCalls);
    }

    [Fact]
    public void LoggingWritesNullForMissingStatesAndTheGameTime()
    {
        sm.logName = "JAg";
        sm.isLoggingEnabled = true;
        var a = Add("a");
        // 0.125 is exact in binary, so the time in the log text has no rounding digits.
        world.Step(0.125);
        sm.SwitchStateTo(a);
        sm.SwitchStateTo(null);

        var lines = world.LogSink.Lines.Where(l => l.Level == LogLevel.Debug).Select(l => l.Text).ToList();
        Assert.Equal(
        [
            "JAg switch state 'null' -- 'a'  time:0.125",
            "JAg switch state 'a' -- 'null'  time:0.125",
        ], lines);
        // Stopping the machine still runs the exit callbacks of the state it leaves.
        Assert.Equal("a.exit", calls[^1]);
        Assert.Null(sm.GetCurrState());
    }

    [Fact]
    public void DuplicateIdIsRefusedAndTheFirstStateStays()
    {
        var a = Add("a");
        // A duplicate throws here, and the lookup below shows that the failed call replaced
        // nothing.
        Assert.Throws<ArgumentException>(() => sm.AddState(new StateMachine.State("a")));
        Assert.Same(a, sm.GetStateById("a"));
    }

    [Fact]
    public void StateWithoutCallbacksOrLinksStaysCurrent()
    {
        var s = new StateMachine.State("empty");
        sm.AddState(s);
        sm.SwitchStateTo(s);
        sm.Update();
        sm.Update();
        Assert.Same(s, sm.GetCurrState());
    }

    [Fact]
    public void AnOwnedMachineLogsToItsOwnersRuntimeWithThatRuntimesTime()
    {
        var owner = world.Create("owner").AddComponent<Heals>();
        var owned = new StateMachine(owner) { logName = "Own", isLoggingEnabled = true };
        owned.AddState(new StateMachine.State("a"));
        world.Step(0.125);
        // With a second world current on this thread, a machine that used the thread's runtime
        // would log there with time 0.
        using var later = new TestWorld(); // now the thread's current runtime, at time 0

        owned.SwitchStateTo(owned.GetStateById("a"));
        // An unknown id is logged even when switch logging is off; here it shows that this line
        // too goes to the owner's runtime.
        owned.GetStateById("gone");

        Assert.Equal(
        [
            "Own switch state 'null' -- 'a'  time:0.125",
            "Own SateMahine cant find state with id 'gone'",
        ], world.LogSink.Lines.Where(l => l.Level == LogLevel.Debug).Select(l => l.Text));
        Assert.Empty(later.LogSink.Lines);
    }

    [Fact]
    public void AMachineWithoutARuntimeRunsUntilItHasALineToLogAndThenThrows()
    {
        // The fixture's world is current on this thread, but a machine built without a runtime
        // doesn't fall back to it.
        var alone = new StateMachine { logName = "Alone" };
        var a = new StateMachine.State("a");
        alone.AddState(a);
        alone.SwitchStateTo(a);
        // Switching and updating work because neither writes a line while logging is off.
        alone.Update();
        Assert.Same(a, alone.GetCurrState());

        // A missing id has to be logged, and that is the first moment a runtime is needed.
        Assert.Throws<InvalidOperationException>(() => alone.GetStateById("missing"));
        alone.isLoggingEnabled = true;
        Assert.Throws<InvalidOperationException>(() => alone.SwitchStateTo(null));
        // An owner not attached yet has no runtime either.
        var unattached = new StateMachine(new Heals()) { isLoggingEnabled = true };
        // The owner's runtime isn't demanded when the machine is built, so the failure comes at
        // the first logged line.
        Assert.Throws<InvalidOperationException>(() => unattached.SwitchStateTo(null));
    }
}
