/*
 * Checks how the inventory starts, switches, searches and shows messages, mainly through the order
 * of the calls it makes on its items. LoggingItem writes equips, unequips and counter refreshes
 * into one list shared by the items of a test, so whole sequences can be compared; tests clear it
 * after setup to leave out the calls made at start. Inventory fills the slots before activating
 * the object and steps one frame, so the first slot is already held when it returns.
 */
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class ItemControllerTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly List<string> calls = new();

    public void Dispose() => world.Dispose();

    /// <summary>An item that writes down what the inventory does to it.</summary>
    private sealed class LoggingItem : Item
    {
        /// <summary>
        /// Set by Logging right after the component is added; an inventory call before that would
        /// fail on the null list.
        /// </summary>
        public List<string>? calls;

        public override void Equip()
        {
            // The base call keeps the state that IsEquiped reports, so it has to stay for the
            // tests that read it.
            base.Equip();
            calls!.Add("equip " + Name);
        }

        public override void UnEquip()
        {
            base.UnEquip();
            calls!.Add("unequip " + Name);
        }

        /// <summary>
        /// Replaces the base refresh altogether, so these items need no counter of their own.
        /// </summary>
        public override void UpdateCounter() => calls!.Add("counter " + Name);
    }

    private LoggingItem Logging(string name)
    {
        var it = world.Create(name).AddComponent<LoggingItem>();
        it.calls = calls;
        return it;
    }

    /// <summary>
    /// A null argument makes an empty slot, and the argument order is the slot order.
    /// </summary>
    private ItemController Inventory(params Item?[] items)
    {
        var o = world.CreateInactive("inventory");
        var inv = o.AddComponent<ItemController>();
        inv.items = items;
        o.SetActive(true);
        world.Step();
        return inv;
    }

    [Fact]
    public void StartRefreshesEveryCounterThenHoldsTheFirstSlot()
    {
        var a = Logging("a");
        var b = Logging("b");
        Inventory(a, null, b);
        // Counters come first for the whole row, passing over the empty slot, and only then is
        // slot 0 equipped.
        Assert.Equal(["counter a", "counter b", "equip a"], calls);
        Assert.True(a.IsEquiped());
        Assert.False(b.IsEquiped());
    }

    [Fact]
    public void SwitchingPutsAwayTheHeldItemAndChoosingItAgainReEquipsIt()
    {
        var a = Logging("a");
        var b = Logging("b");
        var inv = Inventory(a, b);
        calls.Clear();

        inv.SwitchItemTo(1);
        Assert.Equal(["unequip a", "equip b"], calls);
        Assert.Equal([false, true], new[] { a.IsEquiped(), b.IsEquiped() });

        calls.Clear();
        inv.SwitchItemTo(1);
        // Choosing the held slot is not skipped: the item is put away and taken out again.
        Assert.Equal(["unequip b", "equip b"], calls);
        Assert.True(b.IsEquiped());
    }

    /// <summary>
    /// With three slots the last index is 2, so 3 is the first one past the end.
    /// </summary>
    [Theory]
    [InlineData(1)]  // an empty slot
    [InlineData(3)]  // past the end
    [InlineData(-1)]
    public void ChoosingASlotWithoutAnItemPutsAwayTheHeldOneAndSaysSo(int slot)
    {
        var a = Logging("a");
        var b = Logging("b");
        var inv = Inventory(a, null, b);
        calls.Clear();

        inv.SwitchItemTo(slot);
        Assert.Equal(["unequip a"], calls);
        Assert.False(a.IsEquiped() || b.IsEquiped());
        Assert.True(world.LogSink.Contains(LogLevel.Warning, "no item in slot " + slot));

        calls.Clear();
        inv.SwitchItemTo(2);
        // No unequip comes first, because the failed switch left nothing held.
        Assert.Equal(["equip b"], calls);
    }

    [Fact]
    public void GetItemFindsTheFirstOfAClassOrItsDescendantsInSlotOrder()
    {
        var medkit = world.CreateInactive("medkit").AddComponent<MedKitUsing>();
        var launcher = world.CreateInactive("launcher").AddComponent<SignalLauncher>();
        var rifle = world.CreateInactive("rifle").AddComponent<Rifle>();
        var inv = Inventory(medkit, null, launcher, rifle);

        // The launcher sits before the rifle and counts as a Weapon, so it is the match; the empty
        // slot between is passed over.
        Assert.Same(launcher, inv.GetItem<Weapon>());
        Assert.Same(rifle, inv.GetItem<Rifle>());
        Assert.Same(medkit, inv.GetItem<Item>());
        Assert.Null(inv.GetItem<LoggingItem>());
    }

    [Fact]
    public void AMessageFiresTheLineAnimationAndShowsItsText()
    {
        var controller = new AnimatorController("message");
        controller.AddTrigger("Show");
        // No transition uses the trigger, so nothing consumes it and it can still be read after
        // the message.
        controller.AddState("Hidden", new AnimationClip("hidden", 1f, loop: true));
        var line = world.CreateInactive("messageLine");
        var anim = line.AddComponent<Animator>();
        anim.controller = controller;
        var text = line.AddComponent<Text>();
        line.SetActive(true);
        var inv = Inventory(Logging("a"));
        // Only the animator is handed over, so the inventory has to find the Text through the
        // animator's object.
        inv.messageAnim = anim;

        inv.ShowMessage("You can't take more.");
        Assert.True(anim.IsTriggerSet("Show"));
        Assert.Equal("You can't take more.", text.text);
    }
}
