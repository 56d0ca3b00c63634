/*
 * Runs a two-state animator to check that entering and leaving a state calls the delegates whose
 * keys its AnimConfirmation lists. The keys are looked up in a SimpleDelegation table on the
 * animator's object, and each table entry writes to the shared calls list. Swing triggers one
 * attack and waits for the return to idle, so each test compares the calls of whole swings.
 */
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class AnimConfirmationTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly Animator animator;
    private readonly List<string> calls = new();

    public AnimConfirmationTests()
    {
        var controller = new AnimatorController("swing");
        controller.AddTrigger("Go");
        var idle = controller.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        // The event sits at the very end of the 0.5 s clip and the exit time is the full clip, so
        // "clip" must come before "end".
        var attack = controller.AddState("Attack", new AnimationClip("attack", 0.5f).AddEvent(0.5f, "ClipKey"));
        var notifier = attack.AddNotifier<AnimConfirmation>();
        // The unknown key stands between two known ones, so a stop at the first miss would lose
        // the second "start".
        notifier.onEnterDelegates = ["OnAnimAttackStart", "nobody", "OnAnimAttackStart"];
        notifier.onExitDelegates = ["OnAnimAttackEnd"];
        idle.AddNotifier<AnimConfirmation>(); // empty lists
        idle.AddTransition(attack).AddCondition(AnimatorConditionMode.If, "Go");
        attack.AddTransition(idle).WithExitTime(1f);

        var o = world.CreateInactive("monster");
        animator = o.AddComponent<Animator>();
        animator.controller = controller;
        o.SetActive(true);
    }

    public void Dispose() => world.Dispose();

    private SimpleDelegation AddTable()
    {
        var table = animator.Object.AddComponent<SimpleDelegation>();
        table.Add("OnAnimAttackStart", () => calls.Add("start"));
        table.Add("OnAnimAttackEnd", () => calls.Add("end"));
        table.Add("ClipKey", () => calls.Add("clip"));
        return table;
    }

    private void Swing()
    {
        animator.SetTrigger("Go");
        world.Run(60);
        // Guards the tests: the attack has to be over, or its exit keys would not have fired yet.
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    private int GameLogLines() =>
        world.LogSink.Lines.Count(l => l.Text.StartsWith("Cant find delegate", StringComparison.Ordinal));

    [Fact]
    public void EnterAndExitKeysFireInListOrderAndAMissingKeyDoesNotStopTheRest()
    {
        AddTable();
        world.Step();
        Swing();
        Assert.Equal(["start", "start", "clip", "end"], calls);
        Assert.Equal(1, world.LogSink.Count("Cant find delegate with Key nobody"));
        // The total is one as well, so the empty lists on the idle state log nothing.
        Assert.Equal(1, GameLogLines());
    }

    [Fact]
    public void WithoutATableNothingHappensUntilOneIsAdded()
    {
        world.Step();
        Swing();
        Assert.Empty(calls);
        // With no table at all, keys are skipped silently; a missing key is logged only when there
        // is a table to search.
        Assert.Equal(0, GameLogLines());

        AddTable();
        Swing();
        Assert.Equal(["start", "start", "clip", "end"], calls);
    }

    [Fact]
    public void DestroyedTableIsLookedUpAgain()
    {
        var first = AddTable();
        world.Step();
        Swing();
        // The first swing used this table, so a reference kept from then would now point at a
        // destroyed component.
        Component.Destroy(first);
        calls.Clear();
        var second = animator.Object.AddComponent<SimpleDelegation>();
        second.Add("OnAnimAttackEnd", () => calls.Add("second end"));
        Swing();
        Assert.Equal(["second end"], calls);
    }
}
