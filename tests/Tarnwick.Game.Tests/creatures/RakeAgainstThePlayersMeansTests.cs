/*
 * Confronts the Rake with the player's working rifle and a burning flare instead of calling
 * TakeDamage or ScareByRocket directly. Each test builds a RakeRig in a seeded world, lets the
 * weapon or flare act through world steps, and reads the outcome from the Rake's state and fields.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

/// <summary>The Rake met by the player's real rifle and a real burning flare.</summary>
public sealed class RakeAgainstThePlayersMeansTests : IDisposable
{
    private readonly TestWorld world = new(seed: 51);

    public void Dispose() => world.Dispose();

    [Fact]
    public void RifleShotFromAfarMakesTheRakeScreamAndCharge()
    {
        // The rifle needs something to hit, so setup hangs a 1 m box with a hit box on the Rake at
        // chest height, on the Shootable layer. The player is at the origin, 60 m away.
        var rig = new RakeRig(world, new Vector3(0, 0, 60), Vector3.Zero, setup: r =>
        {
            var chest = world.Create("chest", r.Object);
            chest.Transform.LocalPosition = new Vector3(0, 1.7f, 0);
            chest.Layer = LayerMask.NameToLayer("Shootable");
            chest.AddComponent<BoxCollider>().size = new Vector3(1, 1, 1);
            chest.AddComponent<CreatureHitBox>();
        });
        var weapons = new WeaponRig(world, r =>
        {
            r.magazine = 8;
            r.ammo = 40;
        });
        Assert.Equal("carefulPatrolling", rig.State);

        weapons.Kit.Shoot.Press();
        weapons.Step();
        weapons.Kit.Shoot.Lift();
        // One shot takes 15 of the 100 health; the reaction is read one step later.
        Assert.Equal(85f, rig.Rake.Heals!.hp);
        weapons.Step();
        Assert.Equal("runToTarget", rig.State);
        Assert.Equal(0f, rig.Rake.takenDamage);
        Assert.Equal(1, rig.Plays("aggrScream"));
        Assert.Equal(1, Prefs.GetInt(Monster.WatchBFKey));
    }

    [Fact]
    public void BurningFlareNearThePatrolDrivesTheRakeAwayAndIsIgnoredWhileItFlees()
    {
        var rig = new RakeRig(world, new Vector3(20, 0, -30), new Vector3(20, 0, 30));
        // Built inactive so that Activate is already set when the flare goes live, 4 m beside the
        // Rake.
        var flare = world.CreateInactive("flare");
        flare.Transform.Position = rig.Rake.Transform.Position + new Vector3(4, 0.2f, 0);
        flare.AddComponent<Rocket>().Activate = true;
        flare.SetActive(true);

        Assert.True(rig.RunUntilState("jumpEscaping", 0.1, 0.02));
        rig.Step(0.02);
        Assert.Equal("runAwayFromTarget", rig.State);
        world.RunFor(1.0, 0.02);
        Assert.False(rig.Rake.watchNearFire);
        Assert.Equal("runAwayFromTarget", rig.State);
    }
}
