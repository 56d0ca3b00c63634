/*
 * Checks that the static list of baits follows their lives: a bait joins when it starts and leaves
 * when destroyed, and a new runtime begins with none.
 */
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class MeatInstanceTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void BaitsAreListedFromStartUntilDestroyed()
    {
        var a = world.Create("meatA").AddComponent<MeatInstance>();
        var b = world.Create("meatB").AddComponent<MeatInstance>();
        Assert.Empty(MeatInstance.all); // listed when they start, not when created
        world.Step();
        Assert.Equal([a, b], MeatInstance.all);

        Component.Destroy(a.Object);
        Assert.Equal([b], MeatInstance.all);
    }

    [Fact]
    public void NewRuntimeStartsWithNoBaits()
    {
        world.Create("meat").AddComponent<MeatInstance>();
        world.Step();
        Assert.Single(MeatInstance.all);
        // The list is static, so the first world's bait would still be in it if a new runtime did
        // not empty it.
        using var next = new TestWorld();
        Assert.Empty(MeatInstance.all);
    }
}
