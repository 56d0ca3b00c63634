/*
 * Checks how `Runtime.Instantiate` copies an object with its children and components. `Linked`
 * carries one field for each kind of value or reference the copier must treat differently, and the
 * first test fills them and compares template and copy one by one. References into the template's
 * hierarchy must point to their counterparts in the copy, and references outside it must stay as
 * they are. The other tests cover copying through a component, inactive templates and destroyed
 * ones.
 */
using System.Numerics;

namespace Tarnwick.Engine.Tests.Core;

public sealed class CopyTests
{
    /// <summary>
    /// Copied as a new instance with its contents, so the copy's `anchor` can be remapped without
    /// touching the template's.
    /// </summary>
    [Serializable]
    public sealed class ClipInfo
    {
        public string name = "";
        public Transform? anchor;
        public float[] weights = [];
    }

    /// <summary>
    /// A reference inside a struct has to be remapped as well, although the struct itself is a
    /// plain value.
    /// </summary>
    public struct Slot
    {
        public Transform? target;
        public int count;
    }

    private sealed class Linked : Component
    {
        public Linked? partner;           // on the template's own object
        public Transform? hand;           // a child of the template
        public SceneObject? world;        // outside the template
        public List<Transform?> points = new();
        public Component[] parts = [];
        public ClipInfo clip = new();
        public Slot slot;
        public Vector3 offset;
        public int speed;
        /// <summary>
        /// Private but marked, so it is copied. The unmarked private `counter` and the public
        /// `scratch` marked `NotCopied` keep their defaults in the copy.
        /// </summary>
        [Serialized] private int tuned;
        [NotCopied] public int scratch;
        private int counter;
        /// <summary>
        /// On the template this is written during `AddComponent`, when `speed` is still 0 and
        /// `hand` is null. Seeing 7 and the hand's name in the copy therefore proves that its own
        /// `Awake` ran after the fields were filled.
        /// </summary>
        public string awakeSaw = "";

        public int Tuned { get => tuned; set => tuned = value; }
        public int Counter { get => counter; set => counter = value; }

        protected internal override void Awake() => awakeSaw = $"speed={speed} hand={hand?.Name}";
    }

    private sealed class Marker : Component
    {
    }

    [Fact]
    public void ACopyRemapsReferencesIntoItsHierarchyAndKeepsTheOthers()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var world = new SceneObject(rt, "world");
        var template = new SceneObject(rt, "template");
        var hand = new SceneObject(rt, "hand", template.Transform);
        var link = template.AddComponent<Linked>();
        var marker = hand.AddComponent<Marker>();
        link.partner = link;
        link.hand = hand.Transform;
        link.world = world;
        link.points = [hand.Transform, world.Transform, null];
        // One component from a child, one from the template itself and one from outside, so a
        // single array holds two entries to remap and one to keep.
        link.parts = [marker, link, world.AddComponent<Marker>()];
        link.clip = new ClipInfo { name = "walk", anchor = hand.Transform, weights = [1f, 2f] };
        link.slot = new Slot { target = hand.Transform, count = 3 };
        link.offset = new Vector3(1, 2, 3);
        link.speed = 7;
        link.Tuned = 5;
        link.scratch = 9;
        link.Counter = 11;

        var copy = rt.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var c = copy.GetComponent<Linked>()!;
        var copyHand = copy.Transform.Find("hand")!;

        Assert.NotSame(link, c);
        // The template's link to itself becomes the copy's link to itself.
        Assert.Same(c, c.partner);
        Assert.Same(copyHand, c.hand);
        Assert.Same(world, c.world);
        Assert.Equal([copyHand, world.Transform, null], c.points);
        Assert.NotSame(link.points, c.points);
        Assert.Same(copyHand.Object.GetComponent<Marker>(), c.parts[0]);
        Assert.Same(c, c.parts[1]);
        Assert.Same(link.parts[2], c.parts[2]);
        Assert.NotSame(link.clip, c.clip);
        Assert.Equal("walk", c.clip.name);
        Assert.Same(copyHand, c.clip.anchor);
        Assert.NotSame(link.clip.weights, c.clip.weights);
        Assert.Equal([1f, 2f], c.clip.weights);
        Assert.Same(copyHand, c.slot.target);
        Assert.Equal(3, c.slot.count);
        Assert.Equal((new Vector3(1, 2, 3), 7, 5), (c.offset, c.speed, c.Tuned));
        // The template holds 9 and 11 here, so zeros show that neither field was carried over.
        Assert.Equal((0, 0), (c.scratch, c.Counter));
        // Fields are in place before the copy's Awake.
        Assert.Equal("speed=7 hand=hand", c.awakeSaw);
        Assert.Equal(new Vector3(10, 0, 0), copy.Transform.Position);

        // The template is untouched.
        Assert.Same(hand.Transform, link.hand);
        // Remapping the copy's struct must not write through to the template.
        Assert.Same(hand.Transform, link.slot.target);
        Assert.Equal((1, 1), (template.Transform.ChildCount, copy.Transform.ChildCount));
    }

    [Fact]
    public void CopyingAComponentReturnsTheCopysComponentUnderTheGivenParent()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var template = new SceneObject(rt, "template");
        var inner = new SceneObject(rt, "inner", template.Transform);
        var marker = inner.AddComponent<Marker>();
        var holder = new SceneObject(rt, "holder");
        holder.Transform.Position = new Vector3(0, 5, 0);

        var copied = rt.Instantiate(marker, holder.Transform);

        Assert.NotSame(marker, copied);
        Assert.Equal("inner", copied.Name);
        // The component's own object is copied (with its children), not the template's root.
        Assert.Same(holder.Transform, copied.Transform.Parent);
        // The inner object keeps its zero offset relative to its new parent, so it lands at the
        // holder's position instead of staying at the origin.
        Assert.Equal(new Vector3(0, 5, 0), copied.Transform.Position);
        Assert.Same(holder.Scene, copied.Object.Scene);
    }

    [Fact]
    public void ACopyOfAnInactiveTemplateStaysInactiveUntilActivated()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var template = new SceneObject(rt, "template");
        var r = template.AddComponent<Recorder>();
        template.SetActive(false);
        var hiddenChild = new SceneObject(rt, "hidden", template.Transform);
        hiddenChild.SetActive(false);
        hiddenChild.AddComponent<Recorder>();
        // The recorder was added while the object was active and has already noted its `Awake`. A
        // fresh list drops those entries, so the copy starts with an empty journal.
        r.journal = new List<string>();

        var copy = rt.Instantiate(template);
        var cr = copy.GetComponent<Recorder>()!;
        var hiddenCopy = copy.Transform.Find("hidden")!.Object;
        Assert.False(copy.ActiveSelf);
        // An inactive copy gets its fields but no `Awake`.
        Assert.Empty(cr.journal);
        Assert.NotSame(r.journal, cr.journal);   // lists are copied, not shared

        copy.SetActive(true);
        Assert.Equal(["r.Awake", "r.OnEnable"], cr.journal);
        // The copy wrote to its own list, so nothing reached the template's.
        Assert.Empty(r.journal);
        // The child's own inactive flag is copied too. Activating the parent leaves it off, and
        // its recorder still gets no `Awake`.
        Assert.False(hiddenCopy.ActiveSelf);
        Assert.Empty(hiddenCopy.GetComponent<Recorder>()!.journal);
    }

    [Fact]
    public void ADestroyedTemplateCannotBeCopied()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var template = new SceneObject(rt, "gone");
        // Outside a frame the destruction takes effect at once, so no tick is needed before the
        // copy is tried.
        Component.Destroy(template);
        Assert.Throws<ArgumentException>(() => rt.Instantiate(template));
    }
}
