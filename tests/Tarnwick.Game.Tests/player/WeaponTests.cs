/*
 * Tests the rifle and the flare launcher through a rig that builds both, puts the rifle in hand
 * and runs two frames before a test gets it. Tests then press and lift the kit's controls, step
 * frames of 0.0625 s and compare the weapon's state, cartridges and counter text. Reloading
 * depends on animation clips that report their end, so many tests step until the state is idle
 * again. Creatures and walls that a shot should meet are placed before the rig is built.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class WeaponTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The counts are set while the rig is being built, before its first two frames, so a weapon
    /// that starts empty already sees them in its first step.
    /// </summary>
    private WeaponRig Rig(int magazine, int ammo, Action<SignalLauncher>? launcher = null) =>
        new(world, r =>
        {
            r.magazine = magazine;
            r.ammo = ammo;
        }, launcher);

    private static string State(Weapon w) => w.CurrentStateId ?? "none";

    [Fact]
    public void AnEmptyMagazineReloadsByItselfInTheFirstStep()
    {
        // No step is needed here: the rig's own frames have already brought the rifle into its
        // reload.
        var rig = Rig(0, 40);
        Assert.Equal("Reload", State(rig.Rifle));
        Assert.Equal("--/40", rig.RifleCounter.text);
        Assert.Equal(0, rig.Rifle.magazine);

        rig.StepUntil(() => State(rig.Rifle) == "Idle");
        // Eight of the 40 spare cartridges move into the empty magazine, leaving 32.
        Assert.Equal("8/32", rig.RifleCounter.text);
        Assert.Equal((8, 32), (rig.Rifle.magazine, rig.Rifle.ammo));
    }

    /// <summary>
    /// A null for the text during the reload means that no reload may start. In the second case
    /// five cartridges top up 3 to 8, and the spare drops from 40 to 35.
    /// </summary>
    [Theory]
    [InlineData(3, 2, "--/2", 5, 0)]   // fills as far as the spare allows
    [InlineData(3, 40, "--/40", 8, 35)]
    [InlineData(8, 40, null, 8, 40)]   // full magazine: nothing happens
    [InlineData(3, 0, null, 3, 0)]     // no spare: nothing happens
    public void ClickingReloadRefillsTheMagazineWhenTheAnimationEnds(int magazine, int ammo, string? during, int magAfter, int ammoAfter)
    {
        var rig = Rig(magazine, ammo);
        Assert.Equal(magazine + "/" + ammo, rig.RifleCounter.text);

        rig.ClickReload();
        // The click lifts the button after its own step, so the rifle reacts to the release only
        // in this one.
        rig.Step();
        if (during == null)
        {
            Assert.Equal("Idle", State(rig.Rifle));
            Assert.Equal(magazine + "/" + ammo, rig.RifleCounter.text);
        }
        else
        {
            Assert.Equal("Reload", State(rig.Rifle));
            Assert.Equal(during, rig.RifleCounter.text);
            Assert.Equal(magazine, rig.Rifle.magazine); // the cartridges move in at the end
            rig.StepUntil(() => State(rig.Rifle) == "Idle");
        }
        Assert.Equal((magAfter, ammoAfter), (rig.Rifle.magazine, rig.Rifle.ammo));
        Assert.Equal(magAfter + "/" + ammoAfter, rig.RifleCounter.text);
    }

    [Fact]
    public void HoldingShootFiresOncePerFireAnimationThenReloads()
    {
        var rig = Rig(2, 5);
        var shotFrames = new List<int>();
        rig.Kit.Shoot.Press();
        for (var frame = 0; State(rig.Rifle) != "Reload"; frame++)
        {
            // Ends the test with a message if the rifle never reloads, where the loop would
            // otherwise run forever.
            Assert.True(frame < 100, "no reload");
            var before = rig.Flashes;
            rig.Step();
            if (rig.Flashes > before) shotFrames.Add(frame);
        }
        rig.Kit.Shoot.Lift();

        Assert.Equal(2, shotFrames.Count);
        // The fire clip lasts 0.25 s, which is 4 frames of 0.0625 s, so the two shots must be at
        // least 4 frames apart.
        Assert.True(shotFrames[1] - shotFrames[0] >= WeaponRig.FireLength / WeaponRig.Dt,
            "second shot before the first animation ended: frames " + string.Join(",", shotFrames));
        Assert.Equal("--/5", rig.RifleCounter.text);
        Assert.True(rig.RifleSound.IsPlaying);
        Assert.Same(rig.Rifle.sndFire, rig.RifleSound.clip);
        // Each flash is an active copy beside the template.
        var flash = rig.FlashTemplate.Transform.Parent!.GetChild(1).Object;
        Assert.True(flash.ActiveSelf);
        Assert.False(rig.FlashTemplate.ActiveSelf);

        rig.StepUntil(() => State(rig.Rifle) == "Idle");
        // The two shots emptied the magazine, so all five spare cartridges fit.
        Assert.Equal("5/0", rig.RifleCounter.text);
    }

    [Fact]
    public void ShootAndReloadInOneFrameFires()
    {
        var rig = Rig(3, 10);
        rig.Kit.Reload.Press();
        rig.Step();
        // Lifting reload and pressing shoot without a step between them puts both into the same
        // frame. The shot wins: the magazine drops from 3 to 2 and the spare stays at 10.
        rig.Kit.Reload.Lift();
        rig.Kit.Shoot.Press();
        rig.Step();
        Assert.Equal("Fire", State(rig.Rifle));
        Assert.Equal("2/10", rig.RifleCounter.text);
    }

    [Fact]
    public void ShootWithNothingLeftStaysIdleAndSilent()
    {
        var rig = Rig(0, 0);
        rig.Kit.Shoot.Press();
        // Twenty frames are 1.25 s, longer than the fire and reload clips together, so a late shot
        // or reload would show up.
        world.Run(20, WeaponRig.Dt);
        Assert.Equal("Idle", State(rig.Rifle));
        Assert.False(rig.RifleSound.IsPlaying);
        Assert.Equal(0, rig.Flashes);
        Assert.Equal("0/0", rig.RifleCounter.text);
    }

    /// <summary>
    /// A spare of 40 is already full, so nothing is added; from 10 it takes 30 to get there.
    /// </summary>
    [Theory]
    [InlineData(40, 0)]
    [InlineData(10, 30)]
    public void TakeAmmoAllFillsTheSpareAndTellsHowMuchWasAdded(int ammo, int added)
    {
        var rig = Rig(5, ammo);
        Assert.Equal(added, rig.Rifle.TakeAmmoAll());
        Assert.Equal(40, rig.Rifle.ammo);
        Assert.Equal("5/40", rig.RifleCounter.text);
    }

    public enum Target { HitBox, HitBoxOnDefaultLayer, BehindTerrain, OutOfRange, PlainCollider }

    [Theory]
    [InlineData(Target.HitBox, 30f)]               // 15 times the hit box's 2
    [InlineData(Target.HitBoxOnDefaultLayer, 0f)]  // the ray only sees shootable and terrain
    [InlineData(Target.BehindTerrain, 0f)]
    [InlineData(Target.OutOfRange, 0f)]
    [InlineData(Target.PlainCollider, 0f)]
    public void TheShotDamagesTheFirstHitBoxOnItsRay(Target target, float damage)
    {
        // The box is 1 m deep, so at 101 m its near face is 100.5 m away.
        var distance = target == Target.OutOfRange ? 101f : 20f;
        var body = world.CreateInactive("creature");
        body.Transform.Position = new Vector3(0, 0, distance);
        body.AddComponent<Heals>().hp = 100f;
        var creature = body.AddComponent<RecordingCreature>();
        var box = world.Create("chest", body);
        // Level with the rig's view, which stands 1.7 m up, so a straight shot meets the box.
        box.Transform.LocalPosition = new Vector3(0, 1.7f, 0);
        box.Layer = target == Target.HitBoxOnDefaultLayer ? LayerMask.Default : LayerMask.NameToLayer("Shootable");
        box.AddComponent<BoxCollider>().size = new Vector3(1, 1, 1);
        if (target != Target.PlainCollider) box.AddComponent<CreatureHitBox>().hitValue = 2f;
        body.SetActive(true);
        if (target == Target.BehindTerrain)
        {
            var wall = world.Create("bank");
            wall.Layer = LayerMask.NameToLayer("Terrain");
            wall.Transform.Position = new Vector3(0, 1.7f, 10f);
            wall.AddComponent<BoxCollider>().size = new Vector3(4, 4, 1);
        }
        var rig = Rig(8, 40);
        rig.Kit.Shoot.Press();
        rig.Step();
        rig.Kit.Shoot.Lift();

        // The shot costs a cartridge in every case, which proves that the cases without damage did
        // fire.
        Assert.Equal(7, rig.Rifle.magazine);
        Assert.Equal(100f - damage, creature.Heals!.hp);
        Assert.Equal(damage > 0 ? ["hit " + damage + " by rifle"] : [], creature.strikes);
    }

    [Fact]
    public void PuttingTheRifleAwayMidReloadFillsItWhenTakenBackAndReplaysTheReload()
    {
        var rig = Rig(0, 20);
        Assert.Equal("Reload", State(rig.Rifle));

        rig.Inventory.SwitchItemTo(1);
        Assert.False(rig.Rifle.Object.ActiveSelf);
        Assert.True(rig.Launcher.Object.ActiveSelf);
        // Away, the rifle is not stepped: its reload neither ends nor moves cartridges.
        world.Run(30, WeaponRig.Dt);
        // The 30 frames last 1.875 s, well past the 0.5 s reload clip, yet nothing has moved.
        Assert.Equal((0, 20), (rig.Rifle.magazine, rig.Rifle.ammo));
        Assert.Equal("Reload", State(rig.Rifle));

        rig.Inventory.SwitchItemTo(0);
        // The switch itself moves the cartridges, with no step in between: 8 of the 20 go in and
        // 12 remain. The counter still hides the magazine because the reload is played again.
        Assert.Equal((8, 12), (rig.Rifle.magazine, rig.Rifle.ammo));
        Assert.Equal("Reload", State(rig.Rifle));
        Assert.Equal("--/12", rig.RifleCounter.text);
        rig.Step();
        Assert.Equal("Reload", State(rig.Rifle));

        rig.StepUntil(() => State(rig.Rifle) == "Idle");
        // The end of the replayed clip must not take cartridges a second time.
        Assert.Equal((8, 12), (rig.Rifle.magazine, rig.Rifle.ammo));
        Assert.Equal("8/12", rig.RifleCounter.text);
    }

    [Fact]
    public void ReEquippingDuringAShotReturnsToIdle()
    {
        var rig = Rig(8, 40);
        rig.Kit.Shoot.Press();
        rig.Step();
        rig.Kit.Shoot.Lift();
        Assert.Equal("Fire", State(rig.Rifle));
        // Slot 0 is already in hand, and no frame runs before the check, so the switch alone must
        // end the fire state.
        rig.Inventory.SwitchItemTo(0);
        Assert.Equal("Idle", State(rig.Rifle));
        Assert.True(rig.Rifle.IsEquiped());
    }

    [Fact]
    public void TheLauncherSetsOneFlareLoosePerCartridgeAndCastsNoRay()
    {
        // The creature stands 5 m ahead with a hit box on the shootable layer, where a ray from
        // the view would strike it. Its health must still be 100 at the end.
        var body = world.CreateInactive("creature");
        body.Transform.Position = new Vector3(0, 0, 5);
        body.AddComponent<Heals>().hp = 100f;
        var creature = body.AddComponent<RecordingCreature>();
        var box = world.Create("chest", body);
        box.Transform.LocalPosition = new Vector3(0, 1.7f, 0);
        box.Layer = LayerMask.NameToLayer("Shootable");
        box.AddComponent<BoxCollider>();
        box.AddComponent<CreatureHitBox>();
        body.SetActive(true);

        var rig = Rig(8, 40, l =>
        {
            // Two cartridges and no spare limit the launcher to two flares, with no reload to add
            // more.
            l.magazine = 2;
            l.ammo = 0;
        });
        rig.Inventory.SwitchItemTo(1);
        rig.Kit.Shoot.Press();
        rig.Step();
        Assert.Equal("1/0", rig.LauncherCounter.text);
        Assert.True(rig.LauncherSound.IsPlaying);

        // The template carries a Rocket of its own, so it is left out of the count.
        var flares = world.Runtime.FindObjectsOfType<Rocket>().Where(r => r.Object != rig.FlareTemplate).ToList();
        var flare = Assert.Single(flares);
        Assert.True(flare.Object.ActiveSelf);
        Assert.Null(flare.Transform.Parent);
        var t = rig.FlareTemplate.Transform;
        Assert.True(Vector3.Distance(t.Position, flare.Transform.Position) < 1e-4f);
        // A quaternion and its negative describe the same rotation, hence the absolute value of
        // the dot product.
        Assert.True(MathF.Abs(Quaternion.Dot(t.Rotation, flare.Transform.Rotation)) > 0.9999f);

        rig.StepUntil(() => rig.Launcher.magazine == 0);
        rig.Kit.Shoot.Lift();
        // Leaves time for an unwanted third flare to appear after the last cartridge is gone.
        world.Run(20, WeaponRig.Dt);
        Assert.Equal("0/0", rig.LauncherCounter.text);
        Assert.Equal(2, world.Runtime.FindObjectsOfType<Rocket>().Count(r => r.Object != rig.FlareTemplate));
        // The shoot button was held for the launcher only; the rifle put away must not have fired.
        Assert.Equal(8, rig.Rifle.magazine);
        Assert.Equal(100f, creature.Heals!.hp);
    }
}
