/*
 * Runs creatures inside a simulated world and checks how they register, take damage, die, heal,
 * freeze, test distances, get copied and cope with a map that lacks navigation. xUnit builds a
 * fresh instance per test, so the world and the map belong to one test and end with Dispose. Spawn
 * puts a RecordingCreature on the map and steps the world once, so its start logic has run before
 * a test touches it. The lists Creature.allCreatures and CreatureVisible.all are static and shared
 * by every world, which is why the order of spawning, destroying and creating worlds matters here.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class CreatureCoreTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly TestMap map;

    public CreatureCoreTests() => map = new TestMap(world);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The callback adds the collider and the CreatureVisible that the death test later looks up. A
    /// null position means the origin, so two default spawns stand on the same spot.
    /// </summary>
    private RecordingCreature Spawn(string name = "rake", float hp = 100f, Vector3? at = null)
    {
        var c = map.AddCreature<RecordingCreature>(name, at ?? Vector3.Zero, hp, c =>
        {
            c.Object.AddComponent<CapsuleCollider>();
            c.Object.AddComponent<CreatureVisible>();
        });
        world.Step();
        return c;
    }

    [Fact]
    public void StartRegistersTheCreatureFindsTheMapAndTheFourteenStates()
    {
        var a = Spawn("a");
        var b = Spawn("b");
        // The comparison includes order: creatures are listed in the order in which they were
        // spawned.
        Assert.Equal([a, b], Creature.allCreatures);
        Assert.Same(map.TravelPoints.Transform, a.walkPoints);
        Assert.Same(map.Boxes.Transform, b.boxes);
        Assert.Same(a.GetComponent<Heals>(), a.Heals);
        Assert.Same(a.GetComponent<NavMeshAgent>(), a.Agent);
        Assert.Same(a.Transform, a.thisTransform);
        // States are found by these exact strings, the same ones that Switch takes, so a renamed
        // id has to change here and at its callers.
        string[] ids =
        [
            "waitForPlayerRess", "goAwayFromTarget", "carefulPatrolling", "walkPatrolling", "idlePatrolling",
            "runToTarget", "attackTarget", "runAwayFromTarget", "huntTarget", "watchTarget", "frozen",
            "gotoDecoy", "eatDecoy", "changePosByTarget",
        ];
        Assert.All(ids, id => Assert.NotNull(a.FindState(id)));
        Assert.Null(a.CurrentState); // the base picks no first state
    }

    [Fact]
    public void NonLethalDamageIsLoggedAndReported()
    {
        var c = Spawn();
        var trap = world.Create("trap").Transform;
        c.TakeDamage(30f, trap);
        Assert.Equal(70f, c.Heals!.hp);
        Assert.Equal(["hit 30 by trap"], c.strikes);
        Assert.True(world.LogSink.Contains(LogLevel.Debug, "rake take damage 30"));
        Assert.True(c.IsAlive());
    }

    /// <summary>
    /// Covers the boundary of a lethal strike: 25 health minus 25 damage leaves exactly 0, and that
    /// already counts as death. The only strike recorded is "die", with no "hit" entry before it.
    /// </summary>
    [Fact]
    public void DamageEqualToHealthKillsAndTheBodyStopsCounting()
    {
        var c = Spawn(hp: 25f);
        c.Switch("walkPatrolling");
        var vis = c.GetComponent<CreatureVisible>()!;
        Assert.Contains(vis, CreatureVisible.all);
        // Counting exits shows that death leaves the running state through its OnExit event, and
        // does so once, instead of just clearing the current state.
        var exits = 0;
        c.FindState("walkPatrolling")!.OnExit += () => exits++;

        c.TakeDamage(25f, null);

        Assert.Equal(0f, c.Heals!.hp);
        Assert.False(c.IsAlive());
        Assert.Equal(["die"], c.strikes);
        Assert.Equal(1, exits);
        Assert.Null(c.CurrentState);
        Assert.True(c.anim!.IsTriggerSet("Death"));
        Assert.False(c.Agent!.Enabled);
        Assert.True(c.GetComponent<Collider>()!.IsTrigger);
        // CreatureVisible is looked for only after a step, which leaves room for its removal to
        // happen during the frame.
        world.Step();
        Assert.Null(c.GetComponent<CreatureVisible>());
        Assert.DoesNotContain(vis, CreatureVisible.all);
        Assert.Contains(c, Creature.allCreatures); // dead bodies stay listed

        // Emptied so that log lines from the lethal strike can't be mistaken for a reaction to the
        // strike on the dead body below.
        world.LogSink.Clear();
        c.TakeDamage(10f, null);
        c.Freeze(3f);
        Assert.Equal(0f, c.Heals.hp);
        Assert.DoesNotContain(world.LogSink.Lines, l => l.Text.Contains("take damage"));
        Assert.Null(c.CurrentState);
    }

    /// <summary>
    /// Heal sets health to a fraction of 100, whatever the current value: 0.5 takes 90 down to 50.
    /// The strike of 60 then kills, Heal(1) puts health back to 100, and a strike of 10 gets
    /// through to leave 90, although IsAlive still says false.
    /// </summary>
    [Fact]
    public void HealingSetsAFractionAndMakesDamageWorkAgain()
    {
        var c = Spawn(hp: 90f);
        c.Heal(0.5f);
        Assert.Equal(50f, c.Heals!.hp);
        c.TakeDamage(60f, null);
        Assert.False(c.IsAlive());
        c.Heal(1f);
        c.TakeDamage(10f, null);
        Assert.Equal(90f, c.Heals.hp);
        Assert.False(c.IsAlive()); // only a lethal strike changes the flag
    }

    [Fact]
    public void FreezingAgainRestartsTheFreeze()
    {
        var c = Spawn();
        c.Switch("walkPatrolling");
        c.Freeze(2f);
        var firstBegin = c.freezeBegin;
        Assert.Equal("frozen", c.State);
        Assert.False(c.Agent!.Enabled);
        world.RunFor(1.5);
        c.Freeze(4f);
        Assert.Equal(4f, c.freezeMax);
        Assert.True(c.freezeBegin > firstBegin);
        // The second freeze began 1.5 s after the first. At 3.9 s into it the first freeze's 2 s
        // are long over, yet the creature must still be held; 0.2 s later the 4 s have passed and
        // the check turns true.
        world.RunFor(3.9);
        Assert.False(c.Frozen_RunAwasFromTarget());
        world.RunFor(0.2);
        Assert.True(c.Frozen_RunAwasFromTarget());
    }

    /// <summary>
    /// The head doubles 15 to 30, so the rake drops to 70. The borrowed box sits on the rake but
    /// sends its plain 15 to the deer, which drops to 85. The stray box has neither a creature
    /// above it nor one assigned, so its damage goes nowhere.
    /// </summary>
    [Fact]
    public void HitBoxesScaleDamageAndCanPointAtAnotherCreature()
    {
        var rake = Spawn("rake");
        var deer = Spawn("deer", at: new Vector3(5, 0, 5));
        var head = world.Create("head", rake.Object).AddComponent<CreatureHitBox>();
        head.hitValue = 2f;
        var borrowed = world.Create("borrowed", rake.Object).AddComponent<CreatureHitBox>();
        borrowed.useOtherCreature = deer;
        var stray = world.Create("stray").AddComponent<CreatureHitBox>();
        world.Step();

        head.TakeDamage(15f, null);
        borrowed.TakeDamage(15f, null);
        stray.TakeDamage(15f, null);

        Assert.Equal(70f, rake.Heals!.hp);
        Assert.Equal(85f, deer.Heals!.hp);
        Assert.Same(deer, borrowed.GetCreature());
        Assert.Null(stray.GetCreature());
        // The stray box has by now been stepped, struck and asked for its creature, and the
        // message must still have been logged just once.
        Assert.Equal(1, world.LogSink.Count("hit box cant find a creature"));
    }

    /// <summary>
    /// An offset of (3, 0, 4) is exactly 5 long, so a radius of 5 fails and 5.001 passes. A null
    /// transform or an unset target gives false, not an exception.
    /// </summary>
    [Fact]
    public void RadiusTestsAreStrict()
    {
        var c = Spawn();
        var p = c.Transform.Position;
        Assert.False(c.PositionInRadius(p + new Vector3(3, 0, 4), 5f));
        Assert.True(c.PositionInRadius(p + new Vector3(3, 0, 4), 5.001f));
        Assert.False(c.TransformInRadius(null, 100f));
        Assert.False(c.TargetInRadius(100f));
        var t = world.Create("t").Transform;
        t.Position = p + new Vector3(0, 0, 2);
        c.target = t;
        Assert.True(c.TargetInRadius(2.5f));
        // The creature's target field is not cleared here, so a destroyed target has to count as
        // no target.
        Component.Destroy(t.Object);
        Assert.False(c.TargetInRadius(2.5f));
    }

    [Fact]
    public void DestroyedCreaturesLeaveTheListAndANewRuntimeClearsIt()
    {
        var a = Spawn("a");
        var b = Spawn("b");
        Component.Destroy(a.Object);
        Assert.Equal([b], Creature.allCreatures);
        // The list is static, so starting another runtime empties it even though b's own world is
        // still running.
        using var other = new TestWorld();
        Assert.Empty(Creature.allCreatures);
    }

    /// <summary>
    /// A copy taken from a frozen creature does not inherit the running state: it starts with a
    /// machine of its own and no current state. Its Heals must be the component on the copy, or
    /// damage to one would reach the other.
    /// </summary>
    [Fact]
    public void CopiedCreatureHasItsOwnMachineAndJoinsTheList()
    {
        var a = Spawn("a");
        a.Switch("frozen");
        var copy = world.Runtime.Instantiate(a.Object).GetComponent<RecordingCreature>()!;
        world.Step();
        Assert.NotSame(a.stateMachine, copy.stateMachine);
        Assert.Equal("frozen", a.State);
        Assert.Equal("null", copy.State);
        Assert.NotNull(copy.FindState("frozen"));
        Assert.Equal([a, copy], Creature.allCreatures);
        Assert.Same(copy.GetComponent<Heals>(), copy.Heals);
    }

    [Fact]
    public void MapWithoutNavigationHelpIsReportedAndPatrolsDoNothing()
    {
        // A separate world without a TestMap, so there is no NavigationHelp to find. The object
        // stays inactive until its components are in place, and the missing map may cause a
        // warning but no error, even when states that need map points are entered.
        using var bare = new TestWorld();
        var o = bare.CreateInactive("lost");
        o.AddComponent<Heals>().hp = 100f;
        o.AddComponent<NavMeshAgent>();
        var c = o.AddComponent<RecordingCreature>();
        o.SetActive(true);
        bare.Step();
        Assert.True(bare.LogSink.Contains(LogLevel.Warning, "lost cant find NavigationHelp"));
        c.Switch("walkPatrolling");
        c.Switch("runAwayFromTarget");
        Assert.Equal(Vector3.Zero, c.runAwayPoint);
        Assert.DoesNotContain(bare.LogSink.Lines, l => l.Level == LogLevel.Error);
    }
}
