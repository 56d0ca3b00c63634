/*
 * Checks that a template with ReuseCopies set can hand a destroyed copy out again, with nothing
 * left over from its earlier life. World builds one inactive template with two children and an
 * Effect whose fields cover the kinds of state a copy carries. The tests dirty or damage a copy,
 * destroy it, run frames and instantiate again. Reference identity shows whether a copy was
 * reused, and the Effect's counters and fields show whether it was reset.
 */
using System.Numerics;

namespace Tarnwick.Engine.Tests;

/// <summary>Copies of a template that recycles them look exactly like new copies to everyone.</summary>
public sealed class ReusedCopyTests
{
    /// <summary>
    /// Holds settings taken from the template next to state that only grows while running, some of
    /// it private. A reset that missed one kind of field would show up in the asserted values.
    /// </summary>
    private sealed class Effect : Component
    {
        public float strength = 1f;
        public Transform? part;
        /// <summary>
        /// Points at an object outside the template, so a copy must keep the same reference,
        /// whereas part has to point at the copy's own child.
        /// </summary>
        public Transform? outside;
        public int[] counts = [0, 0];
        private float burnt;
        private readonly List<int> seen = new();
        public int awakes, starts, updates;

        public float Burnt => burnt;
        public int Seen => seen.Count;

        protected internal override void Awake() => awakes++;

        protected internal override void Start() => starts++;

        /// <summary>
        /// Changes a private number, a private list, an array element and a public counter each
        /// frame, so a copy that has run is dirty in all four.
        /// </summary>
        protected internal override void Update()
        {
            updates++;
            burnt += 1f;
            seen.Add(updates);
            counts[0]++;
        }
    }

    private static (Runtime rt, SceneObject template, SceneObject outside) World()
    {
        var rt = new Runtime(new ManualClock(), seed: 1);
        var outside = new SceneObject(rt, "Outside");
        var template = new SceneObject(rt, "Flash");
        // Deactivated before the Effect is added, so the template's Effect does not wake. Its
        // copies start inactive as well, which is why the tests call SetActive(true) on them.
        template.SetActive(false);
        template.ReuseCopies = true;
        var part = new SceneObject(rt, "Part", template.Transform);
        part.Transform.LocalPosition = new Vector3(0, 0, 2);
        new SceneObject(rt, "Tail", template.Transform).Transform.LocalPosition = new Vector3(0, 0, -1);
        var e = template.AddComponent<Effect>();
        e.strength = 3f;
        e.part = part.Transform;
        e.outside = outside.Transform;
        return (rt, template, outside);
    }

    [Fact]
    public void ADestroyedCopyIsGoneAndComesBackAsAFreshCopy()
    {
        var (rt, template, outside) = World();
        using var _ = rt;
        var first = rt.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        first.SetActive(true);
        var e1 = first.GetComponent<Effect>()!;
        // Three frames leave updates, burnt, seen and counts[0] at 3; the lines below then also
        // overwrite a setting, the second array element, a child's position and the layer.
        rt.Run(3);
        e1.strength = 9f;
        e1.counts[1] = 7;
        e1.part!.LocalPosition = new Vector3(1, 1, 1);
        first.Layer = 4;
        var tail = first.Transform.Find("Tail")!;
        // A part let go of and destroyed on its own later, as a flare's smoke is.
        tail.SetParent(null);
        rt.Destroy(tail.Object, 0.5f);
        rt.Destroy(first);
        rt.Run(1);

        Assert.False(first.Exists());
        Assert.False(e1.Exists());
        Assert.True(tail.Object.Exists());
        Assert.DoesNotContain(e1, rt.FindObjectsOfType<Effect>());
        // Not back while its tail is still out.
        var other = rt.Instantiate(template);
        Assert.NotSame(first, other);
        rt.Destroy(other);
        // 0.6 seconds passes the tail's 0.5 second delay. From here both first and other are
        // complete and destroyed, so either one may be handed out next.
        rt.RunFor(0.6);
        Assert.False(tail.Object.Exists());

        var second = rt.Instantiate(template, new Vector3(-2, 0, 0), Quaternion.Identity, outside.Transform);
        Assert.True(ReferenceEquals(second, first) || ReferenceEquals(second, other));
        var e2 = second.GetComponent<Effect>()!;
        // Read before activation: Instantiate alone must not wake the copy, and the count of 1
        // from the earlier life must be back at 0.
        var inactiveFirst = e2.awakes;
        second.SetActive(true);
        rt.Run(1);
        Assert.Equal(0, inactiveFirst);
        Assert.True(second.Exists());
        Assert.Same(outside.Transform, second.Transform.Parent);
        Assert.Equal(new Vector3(-2, 0, 0), second.Transform.Position);
        Assert.Equal(0, second.Layer);
        // One frame after activation each counter is 1 and strength is the template's 3, not the 9
        // written into the first life.
        Assert.Equal((3f, 1, 1, 1, 1f, 1), (e2.strength, e2.awakes, e2.starts, e2.updates, e2.Burnt, e2.Seen));
        // The single Update raised counts[0] from 0 to 1, and the 7 written earlier is gone.
        Assert.Equal([1, 0], e2.counts);
        Assert.Same(second.Transform.Find("Part"), e2.part);
        Assert.Same(outside.Transform, e2.outside);
        Assert.Equal(new Vector3(0, 0, 2), e2.part!.LocalPosition);
        // The order of children counts too: a tail that was detached in the earlier life has to
        // come back after Part.
        Assert.Equal(["Part", "Tail"], second.Transform.Children.Select(c => c.Name));
        Assert.Equal(new Vector3(0, 0, -1), second.Transform.Find("Tail")!.LocalPosition);
    }

    [Fact]
    public void ACopyMissingAPartOrWithALateDestructionPendingIsNotHandedOutAgain()
    {
        var (rt, template, _) = World();
        using var __ = rt;
        var a = rt.Instantiate(template);
        a.SetActive(true);
        // Part is destroyed on its own a frame before its root, so the copy is incomplete when it
        // is destroyed itself and cannot serve again.
        rt.Destroy(a.Transform.Find("Part")!.Object);
        rt.Run(1);
        rt.Destroy(a);
        rt.Run(1);
        var b = rt.Instantiate(template);
        Assert.NotSame(a, b);
        Assert.NotNull(b.Transform.Find("Part"));

        // Destroyed now with a delayed destruction still pending: the next life is not cut short.
        b.SetActive(true);
        // The order matters: the 5 second request is still waiting when the immediate one ends
        // this life. If it stayed attached to the object, it would destroy c, which is the same
        // object.
        rt.Destroy(b, 5f);
        rt.Destroy(b);
        rt.Run(1);
        var c = rt.Instantiate(template);
        Assert.Same(b, c);
        c.SetActive(true);
        // Six seconds goes past the moment at which the old 5 second request would have fired.
        rt.RunFor(6.0);
        Assert.True(c.Exists());
    }

    [Fact]
    public void ALoadedSceneStartsWithEmptyPools()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        SceneObject? kept = null;
        rt.RegisterScene("a", _ =>
        {
            var t = new SceneObject(rt, "T");
            t.SetActive(false);
            t.ReuseCopies = true;
            t.AddComponent<Effect>();
            var copy = rt.Instantiate(t);
            rt.Destroy(copy);
            // Only the first load assigns kept, so after the second load it still refers to the
            // copy made in the old scene.
            kept ??= copy;
        });
        rt.LoadScene("a");
        rt.Run(1);
        // Single holds because the destroyed copy is not found even with includeInactive, which
        // leaves only the template's Effect.
        var template = rt.FindObjectsOfType<Effect>(includeInactive: true).Single().Object;
        rt.LoadScene("a");
        rt.Run(1);
        // The new scene's template reuses its own copy, never one of the old scene.
        var fresh = rt.Instantiate(rt.FindObjectsOfType<Effect>(includeInactive: true).Single().Object);
        Assert.NotSame(kept, fresh);
        Assert.False(template.Exists());
    }
    [Fact]
    public void ReadyingATemplateForCopiesChangesNothingAndItsCopiesAreAsBefore()
    {
        var (rt, template, _) = World();
        using var __ = rt;
        var objects = rt.AllObjects(includeInactive: true).Count();
        // Called before any copy exists; the assertions below compare what can be observed from
        // outside with the state before the call.
        template.PrepareCopies();
        // No copy, no callback, nothing new in the scene, the template still inactive.
        Assert.Equal(0, rt.CopiesMade);
        Assert.Equal(objects, rt.AllObjects(includeInactive: true).Count());
        Assert.Equal(0, template.GetComponent<Effect>()!.awakes);
        Assert.False(template.ActiveSelf);

        var copy = rt.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        copy.SetActive(true);
        rt.Run(2);
        var e = copy.GetComponent<Effect>()!;
        Assert.Equal(3f, e.strength);
        Assert.Equal((1, 1, 2), (e.awakes, e.starts, e.updates));
        rt.Destroy(copy);
        rt.Run(1);
        var again = rt.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        again.SetActive(true);
        Assert.Same(copy, again);
        // No frame has run since activation, so the 2 gathered during the first life must have
        // been cleared by the reuse itself.
        Assert.Equal(0f, again.GetComponent<Effect>()!.Burnt);
    }

    [Fact]
    public void CopiesMadeAheadWaitUnseenAndAreHandedOutAsFreshCopies()
    {
        var (rt, template, outside) = World();
        using var _ = rt;
        var objects = rt.AllObjects(includeInactive: true).Count();
        template.MakeCopiesAhead(2);
        // The number is how many copies should be waiting, not how many to add: two already wait,
        // so the second call makes none.
        template.MakeCopiesAhead(2);
        // Two copies and no more, gone for everyone, and none of them woke.
        Assert.Equal(2, rt.CopiesMade);
        Assert.Equal(objects, rt.AllObjects(includeInactive: true).Count());
        Assert.DoesNotContain(rt.FindObjectsOfType<Effect>(includeInactive: true), e => e.Object != template);
        rt.Run(2);

        // Changed after the copies were made, so they must take their values from the template
        // when handed out. A copy that kept its early state would still have 3.
        template.GetComponent<Effect>()!.strength = 4f;
        var a = rt.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var b = rt.Instantiate(template, new Vector3(6, 0, 0), Quaternion.Identity);
        a.SetActive(true);
        b.SetActive(true);
        rt.Run(2);
        Assert.Equal(2, rt.CopiesMade);
        Assert.Equal(2, rt.CopiesReused);
        foreach (var copy in new[] { a, b })
        {
            var e = copy.GetComponent<Effect>()!;
            // The template as it is when copied, every callback once, its own parts and the world's objects.
            Assert.Equal(4f, e.strength);
            // The two frames run while the copies were waiting add nothing; only the two after
            // activation count.
            Assert.Equal((1, 1, 2), (e.awakes, e.starts, e.updates));
            Assert.Equal((2f, 2), (e.Burnt, e.Seen));
            Assert.Same(copy.Transform.Find("Part"), e.part);
            Assert.Same(outside.Transform, e.outside);
            // Each copy needs its own array, or one copy's Update would change the template's
            // counts.
            Assert.NotSame(template.GetComponent<Effect>()!.counts, e.counts);
        }
        // The copy stands at (6, 0, 0) without rotation and Part's local offset is (0, 0, 2),
        // which gives (6, 0, 2).
        Assert.Equal(new Vector3(6, 0, 2), b.Transform.Find("Part")!.Position);
        // The third copy is a new one.
        rt.Instantiate(template);
        Assert.Equal(3, rt.CopiesMade);
    }
}
