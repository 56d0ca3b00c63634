/*
 * Covers placing traps, cameras and meat with a ghost that previews the spot ahead of the player.
 * PlacementRig provides the view, the inventory and the put button: a test turns the view or
 * switches the item, lets the rig settle, then reads the ghost's look or presses the button. A
 * place is refused when a device of the same kind overlaps the ghost or a forbidden zone contains
 * it. Overlaps are reported by physics steps, so settling has to come before a verdict that
 * depends on them.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class DevicePlacementTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Allows 1 mm of rounding and names both points when it fails.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 got)
    {
        Assert.True(Vector3.Distance(expected, got) < 1e-3f, $"expected {expected}, got {got}");
    }

    // Ground: flat at 0, rising 0.25 m per metre east of x = 45 (1.5 m at x = 51).
    [Theory]
    [InlineData(0f, 1.7f, 0f, 0f, 0f, 0f, 4f)]       // ahead on flat ground
    [InlineData(47f, 0.2f, 0f, 90f, 51f, 1.5f, 0f)]   // ground above the point: lifted
    [InlineData(0f, 30f, 0f, 0f, 0f, 0f, 4f)]         // 30 m below the point: still found
    [InlineData(0f, 50f, 0f, 0f, 0f, 50f, 4f)]        // beyond the ray's reach: left where it is
    public void GhostStandsFourMetresAheadOnTheTerrain(float vx, float vy, float vz, float yaw, float gx, float gy, float gz)
    {
        // In the second row yaw 90 carries the point from x = 47 to 51, where the ground is (51 -
        // 45) * 0.25 = 1.5 m high, above the view at 0.2. Looking downwards from the view's height
        // would miss that ground.
        var rig = new PlacementRig(world);
        rig.Face(new Vector3(vx, vy, vz), yaw);
        rig.Step();
        var ghost = rig.Traps.itemMulage!;
        Near(new Vector3(gx, gy, gz), ghost.Position);
        // For unit quaternions a dot product near 1 means the same orientation, so the ghost takes
        // over the full rotation of the view.
        Assert.True(Quaternion.Dot(rig.View.Transform.Rotation, ghost.Rotation) > 0.9999f);
    }

    [Fact]
    public void ObjectsOtherThanTheTerrainDoNotLiftTheGhost()
    {
        var rig = new PlacementRig(world);
        var rock = world.CreateInactive("rock");
        rock.Transform.Position = new Vector3(0, 0.5f, 4);
        // The rock's top lies at 1 m, right where the ghost stands. A ray that accepted any
        // collider would lift the ghost to it.
        rock.AddComponent<BoxCollider>().size = new Vector3(2, 1, 2);
        rock.SetActive(true);
        rig.Step();
        Near(new Vector3(0, 0, 4), rig.Traps.itemMulage!.Position);
    }

    [Fact]
    public void PutPlacesAtTheGhostCountsDownAndTheSpotIsThenRefused()
    {
        var rig = new PlacementRig(world, devices: 1);
        Assert.Equal("1/3", PlacementRig.CounterOf(rig.Traps));
        rig.Face(new Vector3(0, 1.7f, 0), 30f);
        rig.Settle();
        Assert.Same(rig.Positive, PlacementRig.LookOf(rig.Traps));

        rig.Put();
        var placed = world.Runtime.FindObjectsOfType<TrapInstance>().Single();
        Near(rig.Traps.itemMulage!.Position, placed.Transform.Position);
        Assert.True(Quaternion.Dot(rig.Traps.itemMulage.Rotation, placed.Transform.Rotation) > 0.9999f);
        // Without a parent the placed trap stays put when the player moves on.
        Assert.Null(placed.Transform.Parent);
        Assert.True(placed.Object.ActiveInHierarchy);
        Assert.Equal("0/3", PlacementRig.CounterOf(rig.Traps));
        Assert.False(rig.TakeCantPutShow());

        // The new trap overlaps the ghost: refused, and the place is judged before the count.
        rig.Settle();
        Assert.Same(rig.Negative, PlacementRig.LookOf(rig.Traps));
        rig.Put();
        Assert.True(rig.TakeCantPutShow());
        Assert.Equal("You can not put it here", rig.CantPutText);

        // Off the trap the place is allowed, but none is left.
        rig.Face(new Vector3(0, 1.7f, 0), -30f);
        // Turning from 30 to -30 degrees moves the ghost from x = 2 to x = -2 at the same z, 4 m
        // away from the placed trap.
        rig.Settle();
        Assert.Same(rig.Positive, PlacementRig.LookOf(rig.Traps));
        rig.Put();
        Assert.True(rig.TakeCantPutShow());
        Assert.Equal("You have no items.", rig.CantPutText);
        Assert.Single(world.Runtime.FindObjectsOfType<TrapInstance>());
        Assert.Equal(0, rig.Traps.ammount);
    }

    // Zone: a 4 m cube centred 10 m north, its south face at z = 8.
    [Theory]
    [InlineData(6f, true)]     // ghost at z = 10, inside
    [InlineData(4f, true)]     // ghost exactly on the face
    [InlineData(3.5f, false)]  // ghost half a metre outside
    public void ForbiddenZoneRefusesThePlaceFacesIncluded(float viewZ, bool refused)
    {
        var rig = new PlacementRig(world);
        var zone = world.CreateInactive("zone");
        zone.Transform.Position = new Vector3(0, 0, 10);
        var box = zone.AddComponent<BoxCollider>();
        box.size = new Vector3(4, 4, 4);
        box.IsTrigger = true;
        zone.SetActive(true);
        // The empty entry comes first on purpose: it must be skipped without throwing and without
        // hiding the zone behind it.
        rig.Traps.itemTarget!.forbidenZones = [null, box];

        rig.Face(new Vector3(0, 1.7f, viewZ));
        rig.Settle();
        Assert.Equal(!refused, rig.Traps.itemTarget.IsCanBeInstalled());
        Assert.Same(refused ? rig.Negative : rig.Positive, PlacementRig.LookOf(rig.Traps));

        rig.Put();
        Assert.Equal(refused, rig.TakeCantPutShow());
        // The rig starts with 3 devices, and a refused press must not use one up.
        Assert.Equal(refused ? 3 : 2, rig.Traps.ammount);
    }

    [Fact]
    public void EachKindIsBlockedOnlyByItsOwnKind()
    {
        var rig = new PlacementRig(world);
        // The copy stands exactly where the ghost appears for a view at the origin facing north.
        rig.PlaceCopy(rig.Traps, 0, 4);
        rig.Settle();
        Assert.False(rig.Traps.itemTarget!.IsCanBeInstalled());

        rig.Inventory.SwitchItemTo(PlacementRig.CameraSlot);
        rig.Settle();
        // The camera ghost overlaps the trap here and is still allowed. After the put, the new
        // camera blocks the next camera ghost but not the meat ghost, which then overlaps both
        // devices.
        Assert.True(rig.Cameras.itemTarget!.IsCanBeInstalled());
        rig.Put();
        Assert.Equal(2, rig.Cameras.ammount);
        rig.Settle();
        Assert.False(rig.Cameras.itemTarget.IsCanBeInstalled());

        rig.Inventory.SwitchItemTo(PlacementRig.MeatSlot);
        rig.Settle();
        Assert.True(rig.Meat.itemTarget!.IsCanBeInstalled());
        Assert.Same(rig.Positive, PlacementRig.LookOf(rig.Meat));
    }

    [Fact]
    public void TakingAKindRebindsThePutButtonAndPuttingAwayRestoresShootAndLookRay()
    {
        var rig = new PlacementRig(world);
        Assert.True(rig.Traps.Object.ActiveSelf);
        Assert.True(rig.PutBtn.ActiveSelf);
        Assert.False(rig.ShootBtn.ActiveSelf);
        Assert.False(rig.Ray.Enabled);

        rig.Inventory.SwitchItemTo(PlacementRig.CameraSlot);
        Assert.False(rig.Traps.Object.ActiveSelf);
        Assert.True(rig.Cameras.Object.ActiveSelf);
        // The trap's listener has to go when the camera takes over. If it stayed, one press would
        // place both kinds, and the trap count below would drop to 2.
        Assert.Equal(1, rig.PutButton.onClick.ListenerCount);
        rig.Step();
        rig.Put();
        Assert.Equal(3, rig.Traps.ammount);
        Assert.Equal(2, rig.Cameras.ammount);
        rig.Step();
        // One entry after a step: the placed camera has registered itself, and the camera ghost is
        // not counted.
        Assert.Single(CamInstance.allCams);

        rig.Inventory.SwitchItemTo(PlacementRig.PlainSlot);
        Assert.False(rig.Cameras.Object.ActiveSelf);
        Assert.False(rig.PutBtn.ActiveSelf);
        Assert.True(rig.ShootBtn.ActiveSelf);
        Assert.True(rig.Ray.Enabled);
    }

    [Fact]
    public void GhostTakenAgainStartsWithoutTheOverlapsThatEndedWhileItWasAway()
    {
        var rig = new PlacementRig(world);
        var trap = rig.PlaceCopy(rig.Traps, 0, 4);
        rig.Settle();
        Assert.Same(rig.Negative, PlacementRig.LookOf(rig.Traps));

        rig.Inventory.SwitchItemTo(PlacementRig.PlainSlot);
        // The trap moves off while the ghost is inactive, so the ghost gets no chance to see the
        // overlap end and must drop its record of it.
        trap.Transform.Position = rig.Map.Ground(20, 20);
        rig.Settle();
        rig.Inventory.SwitchItemTo(PlacementRig.TrapSlot);
        // Checked straight after the switch, without settling, so the verdict cannot come from a
        // later physics step.
        Assert.True(rig.Traps.itemTarget!.IsCanBeInstalled());
        Assert.Same(rig.Positive, PlacementRig.LookOf(rig.Traps));

        // An overlap that is still there when the ghost returns is reported afresh.
        trap.Transform.Position = rig.Map.Ground(0, 4);
        rig.Inventory.SwitchItemTo(PlacementRig.PlainSlot);
        rig.Settle();
        rig.Inventory.SwitchItemTo(PlacementRig.TrapSlot);
        rig.Settle();
        Assert.False(rig.Traps.itemTarget.IsCanBeInstalled());
    }

    [Fact]
    public void ChoosingTheKindAlreadyInTheHandsKeepsTheGhostRefused()
    {
        // Put away and taken again within one frame: no physics step passes, so no overlap is reported afresh.
        var rig = new PlacementRig(world);
        rig.PlaceCopy(rig.Traps, 0, 4);
        rig.Settle();
        Assert.False(rig.Traps.itemTarget!.IsCanBeInstalled());

        // Clearing the overlaps on this switch would leave the ghost allowed on top of the trap.
        rig.Inventory.SwitchItemTo(PlacementRig.TrapSlot);
        rig.Settle();
        Assert.False(rig.Traps.itemTarget.IsCanBeInstalled());
        Assert.Same(rig.Negative, PlacementRig.LookOf(rig.Traps));
        rig.Put();
        // The press was refused. The copy placed by the rig does not reduce the count either, so
        // it is still 3.
        Assert.Equal(3, rig.Traps.ammount);
    }

    [Fact]
    public void ADeviceDestroyedUnderTheGhostNoLongerBlocksIt()
    {
        // A bait eaten by a monster while the bait ghost stands on it.
        var rig = new PlacementRig(world);
        rig.Inventory.SwitchItemTo(PlacementRig.MeatSlot);
        var bait = rig.PlaceCopy(rig.Meat, 0, 4);
        rig.Settle();
        Assert.False(rig.Meat.itemTarget!.IsCanBeInstalled());

        // The ghost still holds an overlap with the bait when the bait disappears, and an overlap
        // with a destroyed device must not count.
        Component.Destroy(bait);
        rig.Settle();
        Assert.True(rig.Meat.itemTarget.IsCanBeInstalled());
        Assert.Same(rig.Positive, PlacementRig.LookOf(rig.Meat));
    }
}
