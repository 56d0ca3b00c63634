/*
 * Drives the look ray, the pick-up dialogs and the inventory together through a PlacementRig, as a
 * player looking at an object and pressing its button would. A typical test places an object,
 * steps the world so the ray can see it and open the dialog for its id, calls OnClick, then steps
 * again before checking counts, the object's existence, the dialog and the refusal message. The
 * steps matter because the ray reacts to the scene only when a frame runs. The few checks made
 * straight after a click or a switch cover effects that must not wait for a frame.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class PickingUpTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no objects or log lines
    /// carry over between cases or theory rows.
    /// </summary>
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>A rig with nothing device-like in the hands, so the look ray is on.</summary>
    private PlacementRig FreeHands(int devices = 3)
    {
        var rig = new PlacementRig(world, devices);
        // The rig starts with traps in hand, and its devices hold the look ray in
        // disablePickUpRay; the plain item has no such link.
        rig.Inventory.SwitchItemTo(PlacementRig.PlainSlot);
        return rig;
    }

    private static bool Open(PlacementRig rig, string id) => rig.Dialogs[id].Object.ActiveSelf;

    /// <summary>
    /// The distance runs to the near face of the box: Supply puts the centre 0.25 m further, half
    /// the box's depth. The two rows therefore bracket the reach between 4.9 and 5.1 m.
    /// </summary>
    [Theory]
    [InlineData(4.9f, true)]
    [InlineData(5.1f, false)]
    public void DialogOffersWhatIsInReach(float dist, bool shown)
    {
        var rig = FreeHands();
        var medkit = rig.Supply("idMedKit", dist);
        rig.Step();
        Assert.Equal(shown, Open(rig, "idMedKit"));
        if (!shown) return;
        // The default name and inventory come from the id's entry.
        Assert.Equal("Take item", rig.Dialogs["idMedKit"].txtItemName!.text);
        Assert.Same(rig.Inventory, medkit.itemCon);
    }

    [Fact]
    public void AnObjectWhosePickUpIsOffOffersNothing()
    {
        // As a living deer's meat is not on offer until it dies.
        var rig = FreeHands();
        var meat = rig.Supply("idDeerBody", 2f);
        // Only the pick-up component goes off. The object and its collider stay active, so the
        // dialog has to depend on the component's own state and not on whether the ray hits
        // something.
        meat.Enabled = false;
        rig.Step();
        Assert.False(Open(rig, "idDeerBody"));

        meat.Enabled = true;
        rig.Step();
        Assert.True(Open(rig, "idDeerBody"));
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(2, true)]
    public void MedkitIsTakenOnlyWithRoom(int carried, bool taken)
    {
        var rig = FreeHands();
        rig.MedKits.count = carried;
        var medkit = rig.Supply("idMedKit", 2f, "Medkit");
        rig.Step();
        Assert.Equal("Medkit", rig.Dialogs["idMedKit"].txtItemName!.text);

        rig.Dialogs["idMedKit"].OnClick();
        rig.Step();
        // Both rows end at the limit of 3: two carried plus one taken, or three carried and the
        // medkit refused.
        Assert.Equal(3, rig.MedKits.count);
        Assert.Equal(!taken, medkit.Exists());
        Assert.Equal(!taken, Open(rig, "idMedKit"));
        // Asking also resets the trigger, so a second call would report false until the message is
        // shown again.
        Assert.Equal(!taken, rig.TakeMessageShow());
        if (taken) Assert.Equal("3/3", rig.MedKits.counter!.text!.text);
        else Assert.Equal("You can't take more.", rig.MessageText);
        Assert.True(world.LogSink.Contains(LogLevel.Debug, "PickUpItem idMedKit"));
    }

    /// <summary>
    /// Rows where spare equals max start full and must be refused with the message; the others must
    /// be filled up silently. The box and its dialog stay in both cases.
    /// </summary>
    [Theory]
    [InlineData("idRifleAmmo", 40, 40)]
    [InlineData("idRifleAmmo", 40, 10)]
    [InlineData("idSignalRocket", 5, 5)]
    [InlineData("idSignalRocket", 5, 0)]
    public void AmmunitionBoxRefillsAndStays(string id, int max, int spare)
    {
        var rig = FreeHands();
        Weapon weapon = id == "idSignalRocket" ? rig.Launcher : rig.Rifle;
        weapon.ammoMax = max;
        weapon.ammo = spare;
        var box = rig.Supply(id, 2f);
        rig.Step();

        rig.Dialogs[id].OnClick();
        rig.Step();
        // Worked out from the spare parameter, since weapon.ammo has already been changed by the
        // click.
        var wasFull = spare == weapon.ammoMax;
        Assert.Equal(weapon.ammoMax, weapon.ammo);
        Assert.Equal(wasFull, rig.TakeMessageShow());
        Assert.True(box.Exists());
        Assert.True(Open(rig, id));
        Assert.Equal("0/" + weapon.ammoMax, weapon.counter!.text!.text);
    }

    [Fact]
    public void SupplyCrateFillsRifleAndMedkitsAndStays()
    {
        var rig = FreeHands();
        rig.Rifle.ammo = 5;
        rig.MedKits.count = 1;
        var crate = rig.Supply("idConsumables", 2f);
        rig.Step();
        rig.Dialogs["idConsumables"].OnClick();
        rig.Step();
        // Neither the test nor the rig sets these limits; 40 and 3 come from the rifle and medkit
        // components themselves.
        Assert.Equal(40, rig.Rifle.ammo);
        Assert.Equal(3, rig.MedKits.count);
        Assert.Equal("3/3", rig.MedKits.counter!.text!.text);
        // Unlike an ammunition box, the crate closes its dialog on a take although it is still in
        // view, and the look step after the click does not reopen it.
        Assert.False(Open(rig, "idConsumables"));
        Assert.True(crate.Exists());
        Assert.False(rig.TakeMessageShow());
    }

    [Fact]
    public void DeerBodyGivesItsPiecesAndGoesWithTheLast()
    {
        var rig = FreeHands(devices: 0);
        // Builds a pick-up node under a carcass at the same spot, 2.25 m from the eye. The node
        // holds the pieces, while target names the whole carcass that must go once they run out.
        PickUpItem Body(string name)
        {
            var carcass = world.Create(name);
            carcass.Transform.Position = rig.Eye.Transform.Position + new Vector3(0, 0, 2.25f);
            var node = rig.Supply("idDeerBody", 2f);
            node.Transform.SetParent(carcass.Transform);
            node.ammount = 3;
            node.target = carcass;
            return node;
        }
        var body = Body("deer");
        rig.Step();
        var dialog = rig.Dialogs["idDeerBody"];
        for (var i = 1; i <= 3; i++)
        {
            Assert.True(Open(rig, "idDeerBody"));
            dialog.OnClick();
            rig.Step();
            // Each click moves one piece: after the first the player has 1 and the body 2; after
            // the third it is 3 and 0, and only then is the carcass gone.
            Assert.Equal(i, rig.Meat.ammount);
            Assert.Equal(3 - i, body.ammount);
            Assert.Equal(i < 3, body.target.Exists());
        }
        // The emptied carcass went by no button of its own: the next look step closes the dialog.
        rig.Step();
        Assert.False(Open(rig, "idDeerBody"));
        Assert.False(rig.TakeMessageShow());

        // The player now carries the maximum of 3, so a second body must refuse and keep all its
        // pieces.
        var full = Body("deer2");
        rig.Step();
        dialog.OnClick();
        rig.Step();
        Assert.True(rig.TakeMessageShow());
        Assert.Equal(3, full.ammount);
        Assert.True(full.target.Exists());
        Assert.True(Open(rig, "idDeerBody"));
    }

    [Theory]
    [InlineData(PlacementRig.TrapSlot, 2, true)]
    [InlineData(PlacementRig.CameraSlot, 2, true)]
    [InlineData(PlacementRig.MeatSlot, 2, true)]
    [InlineData(PlacementRig.TrapSlot, 3, false)]
    [InlineData(PlacementRig.MeatSlot, 3, false)]
    public void PlacedDeviceIsTakenBackWithRoom(int slot, int carried, bool taken)
    {
        var rig = FreeHands(devices: carried);
        var device = (DeviceInstaller)rig.Inventory.items[slot]!;
        // Read from the template's own pick-up, so a row needs only the slot and cannot disagree
        // with the id the placed copy carries.
        var id = device.itemPfb!.GetComponent<PickUpItem>()!.id!;
        var placed = rig.PlaceCopy(device, 0, 3);
        // The rig gives the template only a trigger collider, so the look ray has to hit triggers
        // for this dialog to open.
        rig.Look(rig.Map.Ground(0, 3));
        rig.Step();
        Assert.True(Open(rig, id));

        rig.Dialogs[id].OnClick();
        rig.Step();
        Assert.Equal(taken ? carried + 1 : carried, device.ammount);
        Assert.Equal(!taken, placed.Exists());
        Assert.Equal(!taken, Open(rig, id));
        Assert.Equal(!taken, rig.TakeMessageShow());
        Assert.Equal(device.ammount + "/3", PlacementRig.CounterOf(device));
    }

    [Fact]
    public void TakingBackTrapsUnderTheGhostFreesItWhenTheLastOneGoes()
    {
        var rig = FreeHands(devices: 1);
        // Cut after FreeHands has switched the ray on, so that taking the traps in hand next
        // leaves it on. Otherwise nothing could be picked up with the ghost showing.
        rig.Traps.disablePickUpRay = null;
        rig.Inventory.SwitchItemTo(PlacementRig.TrapSlot);
        // The boxes are 1 m deep and span 3.1 to 4.1 and 3.9 to 4.9 along z, close enough for one
        // ghost to touch both.
        var first = rig.PlaceCopy(rig.Traps, 0, 3.6f);
        first.Name = "trapA";
        rig.PlaceCopy(rig.Traps, 0, 4.4f).Name = "trapB";
        rig.Settle();
        Assert.True(rig.Ray.Enabled);
        Assert.Same(rig.Negative, PlacementRig.LookOf(rig.Traps));

        rig.Look(rig.Map.Ground(0, 3.6f));
        rig.Step();
        world.LogSink.Clear();
        rig.Dialogs["idTrap"].OnClick();
        Assert.Equal(2, rig.Traps.ammount);
        // One trap is back in the inventory, but trapB still overlaps the ghost, so placing stays
        // blocked.
        Assert.False(rig.Traps.itemTarget!.IsCanBeInstalled());
        Assert.Same(rig.Negative, PlacementRig.LookOf(rig.Traps));
        // The collider let go, then what the ghost still knows.
        Assert.Equal(["PickUpItem idTrap", "RemoveCollisionManualy ", "trapA (BoxCollider)", "trapB (BoxCollider)"], DebugLines());
        rig.Step();
        Assert.False(first.Exists());
        Assert.Same(rig.Negative, PlacementRig.LookOf(rig.Traps));

        rig.Look(rig.Map.Ground(0, 4.4f));
        rig.Step();
        world.LogSink.Clear();
        rig.Dialogs["idTrap"].OnClick();
        // At once, before the physics step that would report the trap gone.
        Assert.True(rig.Traps.itemTarget.IsCanBeInstalled());
        Assert.Same(rig.Positive, PlacementRig.LookOf(rig.Traps));
        Assert.Equal(3, rig.Traps.ammount);
        // Only the released collider is listed, with nothing after it: the ghost has no overlaps
        // left.
        Assert.Equal(["PickUpItem idTrap", "RemoveCollisionManualy ", "trapB (BoxCollider)"], DebugLines());
    }

    /// <summary>
    /// Debug texts in the order written since the last Clear; tests clear just before a click to
    /// isolate its lines.
    /// </summary>
    private string[] DebugLines() =>
        world.LogSink.Lines.Where(l => l.Level == LogLevel.Debug).Select(l => l.Text).ToArray();

    [Fact]
    public void AnItemWithItsOwnInventoryIsTakenByThatOne()
    {
        var rig = FreeHands();
        // One medkit leaves room for more, so an unchanged count shows that the player's inventory
        // was not asked, rather than that it was full.
        rig.MedKits.count = 1;
        var other = world.Create("otherInventory").AddComponent<ItemController>();
        var medkit = rig.Supply("idMedKit", 2f);
        // Set before the first look step, which fills in the entry's inventory only where the item
        // has none.
        medkit.itemCon = other;
        rig.Step();
        Assert.True(Open(rig, "idMedKit"));
        Assert.Same(other, medkit.itemCon);

        // The other inventory holds no medkits: it refuses, and the player's own is not asked.
        rig.Dialogs["idMedKit"].OnClick();
        Assert.Equal(1, rig.MedKits.count);
        Assert.True(medkit.Exists());
        Assert.True(Open(rig, "idMedKit"));
    }

    [Fact]
    public void LookingFromOneItemToAnotherSwapsTheDialogsInOneStep()
    {
        var rig = FreeHands();
        // The half-metre boxes stand 1 m to either side, so a ray aimed at one centre misses the
        // other.
        var medkit = rig.Supply("idMedKit", 3f, x: -1f);
        var ammo = rig.Supply("idRifleAmmo", 3f, x: 1f);
        rig.Look(medkit.Transform.Position);
        rig.Step();
        Assert.True(Open(rig, "idMedKit"));
        Assert.False(Open(rig, "idRifleAmmo"));

        rig.Look(ammo.Transform.Position);
        rig.Step();
        Assert.False(Open(rig, "idMedKit"));
        Assert.True(Open(rig, "idRifleAmmo"));
    }

    [Fact]
    public void DialogClosesWhenTheViewLeavesTheRayGoesOffOrTheObjectIsDestroyed()
    {
        var rig = FreeHands();
        var medkit = rig.Supply("idMedKit", 3f);
        rig.Step();
        Assert.True(Open(rig, "idMedKit"));
        rig.Look(new Vector3(0, 1f, -10f));
        rig.Step();
        Assert.False(Open(rig, "idMedKit"));

        // Taking a device in the hands switches the look ray off.
        rig.Look(medkit.Transform.Position);
        rig.Step();
        Assert.True(Open(rig, "idMedKit"));
        rig.Inventory.SwitchItemTo(PlacementRig.MeatSlot);
        // Checked without a step: the switch itself must close the dialog. The step that follows
        // shows that it does not come back.
        Assert.False(Open(rig, "idMedKit"));
        rig.Step();
        Assert.False(Open(rig, "idMedKit"));

        // Destroyed by something other than its own button while in view.
        rig.Inventory.SwitchItemTo(PlacementRig.PlainSlot);
        // Two look steps are needed before the destroy; after just one the dialog would stay up,
        // as the next test shows.
        rig.Step(2);
        Assert.True(Open(rig, "idMedKit"));
        Component.Destroy(medkit.Object);
        rig.Step();
        Assert.False(Open(rig, "idMedKit"));
    }

    [Fact]
    public void DialogOfAnItemDestroyedAtFirstSightTakesNothing()
    {
        var rig = FreeHands();
        rig.MedKits.count = 1;
        var medkit = rig.Supply("idMedKit", 3f);
        rig.Step();
        Component.Destroy(medkit.Object);
        rig.Step();
        // Seen for one step only, so the look step leaves the dialog up; its button must not pay out.
        Assert.True(Open(rig, "idMedKit"));
        rig.Dialogs["idMedKit"].OnClick();
        Assert.Equal(1, rig.MedKits.count);
        Assert.False(Open(rig, "idMedKit"));
    }

    [Fact]
    public void UnknownIdsAndItemsWithoutInventoryTakeNothing()
    {
        var rig = FreeHands();
        var strange = world.CreateInactive("strangeUi").AddComponent<PickUpUi>();
        var orphan = world.CreateInactive("orphanUi").AddComponent<PickUpUi>();
        // One entry has an inventory but an id it does not handle; the other has no inventory, so
        // its item's itemCon stays unset.
        rig.Ray.items = [.. rig.Ray.items,
            new PickUpRay.ItemCongruence { name = "idStrange", pickUpUi = strange, itemController = rig.Inventory },
            new PickUpRay.ItemCongruence { name = "idOrphan", pickUpUi = orphan }];

        var thing = rig.Supply("idStrange", 2f);
        rig.Step();
        strange.OnClick();
        rig.Step();
        Assert.True(thing.Exists());
        Assert.True(strange.Object.ActiveSelf);
        Assert.False(rig.TakeMessageShow());
        Assert.True(world.LogSink.Contains(LogLevel.Debug, "PickUpItem idStrange"));

        // Both supplies stand at the same spot, so the first must go before the ray can find the
        // second.
        Component.Destroy(thing.Object);
        var lost = rig.Supply("idOrphan", 2f);
        rig.Step();
        Assert.True(orphan.Object.ActiveSelf);
        orphan.OnClick();
        Assert.True(world.LogSink.Contains(LogLevel.Error, "Item don't know his item controller!"));
        Assert.True(orphan.Object.ActiveSelf);
        Assert.True(lost.Exists());
    }
}
