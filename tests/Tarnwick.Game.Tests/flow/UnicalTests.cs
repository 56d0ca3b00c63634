/*
 * Checks the registry that maps a unical name to one scene object, and how persistence, name
 * clashes, destruction and scene changes affect it. Named builds each object with its settings,
 * and the tests then look it up through Unical.Get or read the shared Unical.all. The first object
 * to take a name holds it until it is destroyed, and later ones are logged or, when persistent,
 * removed.
 */
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class UnicalTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The fields are set while the object is inactive, because Unical registers on activation and
    /// would otherwise see no name or flags.
    /// </summary>
    private SceneObject Named(string objName, string unical, bool persist = false, bool hide = false)
    {
        var o = world.CreateInactive(objName);
        var u = o.AddComponent<Unical>();
        u.unical = unical;
        u.makePersist = persist;
        u.hideAtStartup = hide;
        o.SetActive(true);
        return o;
    }

    [Fact]
    public void PersistentObjectLoadedTwiceExistsOnceAndGetReturnsTheFirst()
    {
        var rt = world.Runtime;
        rt.RegisterScene("S", _ => Named("A", "A", persist: true));
        rt.LoadScene("S");
        var first = Unical.Get("A");
        Assert.NotNull(first);
        Assert.True(first.Scene.IsPersistent);

        // Loading the scene again runs its factory again and makes a second "A". The step lets the
        // frame end, which is when the copy goes.
        rt.LoadScene("S");
        world.Step();

        Assert.Same(first, Unical.Get("A"));
        Assert.Single(rt.AllObjects(includeInactive: true), o => o.Name == "A");
        Assert.DoesNotContain(world.LogSink.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void PersistentCopyIsRemovedAtTheEndOfTheFrame()
    {
        var first = Named("A", "A", persist: true);
        SceneObject? second = null;
        var probe = world.Create("probe").AddComponent<FrameProbe>();
        // Creating the copy inside an update makes the delay visible: it still exists within that
        // frame and is gone after the step.
        probe.onUpdate = () =>
        {
            second = Named("A2", "A", persist: true);
            probe.seenAliveInFrame = second.Exists();
        };
        world.Step();
        Assert.True(probe.seenAliveInFrame);
        Assert.False(second.Exists());
        Assert.Same(first, Unical.Get("A"));
    }

    [Fact]
    public void PersistentWithoutNameIsLoggedAndStaysInItsScene()
    {
        var o = Named("nameless", "", persist: true);
        Assert.True(world.LogSink.Contains(LogLevel.Error, "Persist object must have a unical name."));
        Assert.False(o.Scene.IsPersistent);
        Assert.Empty(Unical.all);
    }

    [Fact]
    public void NameClashIsLoggedAndTheRegistryFollowsTheFirstObject()
    {
        var first = Named("B1", "B");
        var second = Named("B2", "B");
        Assert.True(world.LogSink.Contains(LogLevel.Error, "Unical name 'B' is alredy used by other object"));
        Assert.Same(first, Unical.Get("B"));

        // The second object never held the name, so destroying it must leave the first one's entry
        // alone.
        Component.Destroy(second);
        Assert.Same(first, Unical.Get("B"));

        var third = Named("B3", "B");
        Component.Destroy(first);
        // The third object is alive but was refused when it registered, and it isn't promoted once
        // the name falls free.
        Assert.Null(Unical.Get("B"));
        Assert.True(third.Exists());
    }

    [Fact]
    public void HiddenObjectIsRegisteredBeforeItIsDeactivated()
    {
        var o = Named("hidden", "t4sample", hide: true);
        Assert.False(o.ActiveSelf);
        // Lookup works on an inactive object, so hidden ones can still be found by name and shown
        // later.
        Assert.Same(o, Unical.Get("t4sample"));
        Assert.Null(Unical.Get("never"));
    }

    [Fact]
    public void NewRuntimeStartsWithAnEmptyRegistry()
    {
        Named("keeper", "K", persist: true);
        Assert.NotNull(Unical.Get("K"));
        // The first world is still alive here, so it is the creation of a new one that brings the
        // empty registry, not the disposal of the old.
        using var next = new TestWorld();
        Assert.Empty(Unical.all);
        // The name is free again in the new run.
        var o = next.CreateInactive("keeper");
        var u = o.AddComponent<Unical>();
        u.unical = "K";
        u.makePersist = true;
        o.SetActive(true);
        Assert.Same(o, Unical.Get("K"));
    }

    [Fact]
    public void NonPersistentRegistrationEndsWithItsScene()
    {
        var rt = world.Runtime;
        rt.RegisterScene("S", _ => Named("C", "C"));
        rt.RegisterScene("Other", _ => { });
        rt.LoadScene("S");
        Assert.NotNull(Unical.Get("C"));
        rt.LoadScene("Other");
        Assert.Null(Unical.Get("C"));
        // Get alone could return null for a destroyed object, so the key itself is checked as
        // well.
        Assert.False(Unical.all.ContainsKey("C"));
    }
}
