/*
 * Checks that creatures, meat and the resurrection count belong to one runtime each, and that the
 * static names reach whichever runtime is current on the calling thread. One test switches between
 * two worlds; the other calls the static names from a thread that has no runtime.
 */
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class RuntimeRegistriesTests
{
    private static Creature Started(TestWorld w, string name)
    {
        // The step lets the new creature start before the registries are read.
        var c = w.Create(name).AddComponent<RecordingCreature>();
        c.Object.AddComponent<Heals>();
        w.Step();
        return c;
    }

    [Fact]
    public void EachRuntimeKeepsItsOwnRegistriesAndANewOneWipesNothing()
    {
        using var a = new TestWorld();
        var inA = Started(a, "a");
        a.Create("meat").AddComponent<MeatInstance>();
        a.Step();
        // World a was the last one stepped, so the static name writes to its runtime.
        Player.numberOfRessurections = 1;

        using var b = new TestWorld();
        var inB = Started(b, "b");

        Assert.Equal([inA], Creature.AllIn(a.Runtime));
        Assert.Equal([inB], Creature.AllIn(b.Runtime));
        Assert.Single(MeatInstance.AllIn(a.Runtime));
        Assert.Empty(MeatInstance.AllIn(b.Runtime));
        // The static names read the runtime last created or stepped on this thread.
        Assert.Equal([inB], Creature.allCreatures);
        Assert.Equal(0, Player.numberOfRessurections);
        // Stepping a makes it current again, and its count of 1 returns untouched.
        a.Step();
        Assert.Equal([inA], Creature.allCreatures);
        Assert.Equal(1, Player.numberOfRessurections);
    }

    [Fact]
    public void TheStaticNamesFailLoudlyOnAThreadWithoutARuntime()
    {
        var failures = new List<Exception?>();
        // A new thread has no current runtime, even if the test's own thread has one.
        var t = new Thread(() =>
        {
            Action[] calls =
            [
                () => _ = Creature.allCreatures,
                () => Physics.Raycast(System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitY),
                () => Prefs.GetInt("x"),
                () => _ = new SceneObject("orphan"),
            ];
            foreach (var call in calls)
            {
                // A call that doesn't throw adds null, which fails the type check below instead of
                // going unnoticed.
                try { call(); failures.Add(null); }
                catch (Exception e) { failures.Add(e); }
            }
        });
        t.Start();
        t.Join();
        Assert.All(failures, e => Assert.IsType<InvalidOperationException>(e));
    }
}
