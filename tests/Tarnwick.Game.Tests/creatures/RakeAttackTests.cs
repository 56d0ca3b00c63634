/*
 * Tests the Rake's melee: when the attack machine swings, how armed paws deal blows, and how a
 * whole charge, fight and flight play out on a baked mesh. The animation keys OnAnimAttackStart
 * and OnAnimAttackEnd arm and disarm the paws; a touch on the player's hit box while armed costs
 * 15 health and spends that paw. Tests without a controller send the keys by hand and move the
 * paws themselves, while the mesh test lets the shared swing animation do both.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class RakeAttackTests : IDisposable
{
    private readonly TestWorld world = new(seed: 41);

    public void Dispose() => world.Dispose();

    private static readonly Vector3 RakeAt = new(20, 0, -30);

    // Out of reach of every body, above the Rake's head.
    private static readonly Vector3 PawRest = new(0, 5, 0);

    /// <summary>A Rake with its own hit box and two paws, each a small trigger with a punch sound.</summary>
    private RakeRig ArmedRig(float playerDistance, Func<Animator, AnimatorController>? controller = null)
    {
        // The mesh is baked only when a controller is passed, since only that test has the Rake
        // walk. Both paws share one PlaySound, so the punches in the recorder are the sum over
        // both.
        return new RakeRig(world, RakeAt, RakeAt + new Vector3(0, 0, playerDistance), bake: controller != null, setup: r =>
        {
            r.Object.AddComponent<CapsuleCollider>().center = new Vector3(0, 1, 0);
            r.Object.AddComponent<CreatureHitBox>();
            var punch = r.Object.AddComponent<PlaySound>();
            punch.source = r.Object.AddComponent<AudioSource>();
            punch.randSounds = [new PlaySound.RandClipInfo { name = "punch", clips = [new AudioClip("punch", new float[4410], 44100)] }];
            foreach (var name in new[] { "pawL", "pawR" })
            {
                var paw = world.Create(name, r.Object);
                paw.Transform.LocalPosition = PawRest;
                paw.AddComponent<SphereCollider>().radius = 0.2f;
                paw.GetComponent<SphereCollider>()!.IsTrigger = true;
                paw.AddComponent<MonsterPaw>().sound = punch;
            }
            if (controller != null) r.anim!.controller = controller(r.anim);
        });
    }

    private static SceneObject Paw(RakeRig rig, string name) => rig.Rake.Transform.Find(name)!.Object;

    /// <summary>
    /// Raises an animation key directly on the animator's object, so a test can arm or disarm the
    /// paws without a clip playing.
    /// </summary>
    private static void Key(RakeRig rig, string key) =>
        rig.Rake.anim!.Object.GetComponent<SimpleDelegation>()!.OnAnimationKey(key);

    [Theory]
    [InlineData("runToTarget", 4.9f, true)]
    [InlineData("runToTarget", 5f, false)]
    [InlineData("attackTarget", 1f, true)]
    [InlineData("runAwayFromTarget", 1f, false)]
    [InlineData("changePosByTarget", 4f, false)]
    public void AttackMachineSwingsWhileChargingOrAttackingWithin5m(string state, float distance, bool swings)
    {
        // The Rake starts with the player 80 m off and is forced into the state first; the player
        // is moved into place just before the one step that decides. The 4.9 and 5 rows show that
        // the bound is strict: exactly 5 m gives no swing.
        var rig = new RakeRig(world, RakeAt, RakeAt + new Vector3(0, 0, 80));
        rig.Switch(state);
        rig.PlacePlayer(RakeAt + new Vector3(0, 0, distance));
        rig.Step();
        Assert.Equal(swings ? "attackingNow" : "waitForAttack", rig.Rake.AttackStateId);
        Assert.Equal(swings, rig.Rake.anim!.GetBool("ToAttack"));

        // At 6 m the same machine must fall back to waiting, whichever state the row began in.
        rig.PlacePlayer(RakeAt + new Vector3(0, 0, 6));
        rig.Step();
        Assert.Equal("waitForAttack", rig.Rake.AttackStateId);
        Assert.False(rig.Rake.anim.GetBool("ToAttack"));
    }

    [Fact]
    public void ArmedPawsLandOneBlowEachOnAnotherCreaturesHitBoxOnly()
    {
        var rig = ArmedRig(playerDistance: 1.5f);
        var r = rig.Rake;
        Assert.Equal(2, r.Paws.Count);
        var left = Paw(rig, "pawL");
        var right = Paw(rig, "pawR");
        var wall = world.CreateInactive("wall");
        wall.Transform.Position = RakeAt + new Vector3(3, 1, 0);
        wall.AddComponent<BoxCollider>();
        wall.SetActive(true);

        // Moves a paw relative to the Rake and steps once so that physics sees the new overlap.
        // Tests go back to PawRest between touches so that the next contact is a fresh one.
        void Touch(SceneObject paw, Vector3 local)
        {
            paw.Transform.LocalPosition = local;
            rig.Step(0.02);
        }
        // In the Rake's local space this is the player's capsule centre: 1 m up and 1.5 m ahead,
        // the distance given to ArmedRig.
        var atPlayer = new Vector3(0, 1, 1.5f);

        // Unarmed: nothing.
        Touch(left, atPlayer);
        Touch(left, PawRest);
        Assert.Equal(100f, rig.Player.Heals!.hp);

        Key(rig, "OnAnimAttackStart");
        Assert.True(world.LogSink.Contains(LogLevel.Debug, "OnAnimAttackStart"));
        Assert.All(r.Paws, p => Assert.Equal(15f, p.Power));

        // Its own body and a plain collider take nothing, and the paw stays armed.
        Touch(left, new Vector3(0, 1, 0));
        Touch(left, new Vector3(3, 1, 0));
        Touch(left, PawRest);
        Assert.Equal(100f, r.Heals!.hp);
        Assert.Equal(15f, r.Paws[0].Power);
        Assert.Equal(0f, r.strikesMaked);

        // Both paws in one swing: two blows, then both are spent.
        left.Transform.LocalPosition = atPlayer;
        Touch(right, atPlayer + new Vector3(0.2f, 0, 0));
        Assert.Equal(70f, rig.Player.Heals.hp);
        Assert.Equal(2f, r.strikesMaked);
        Assert.Equal(2, rig.Voices.TimesOf("punch").Length);
        Assert.All(r.Paws, p => Assert.Equal(0f, p.Power));

        // A new contact with a spent paw must cost nothing until the next start key.
        Touch(left, PawRest);
        Touch(left, atPlayer);
        Assert.Equal(70f, rig.Player.Heals.hp);

        Key(rig, "OnAnimAttackStart");
        Key(rig, "OnAnimAttackEnd");
        Assert.All(r.Paws, p => Assert.Equal(0f, p.Power));
    }

    [Fact]
    public void PawsArmedWhenTheRakeDiesDealNoBlowFromTheBody()
    {
        // The death cuts the swing before its end key, so the paws are still armed.
        var rig = ArmedRig(playerDistance: 1.5f);
        var r = rig.Rake;
        Key(rig, "OnAnimAttackStart");
        r.TakeDamage(100f, rig.Player.Transform);
        Assert.False(r.IsAlive());

        var left = Paw(rig, "pawL");
        // Puts a still armed paw right on the living player, a contact that would cost 15 health
        // if the Rake were alive.
        left.Transform.LocalPosition = new Vector3(0, 1, 1.5f);
        rig.Step(0.02);
        rig.Step(0.02);
        Assert.Equal(100f, rig.Player.Heals!.hp);
        Assert.Equal(0f, r.strikesMaked);
        Assert.Empty(rig.Voices.TimesOf("punch"));
    }

    /// <summary>The shared swing through both paws; the jump agent also drives "JumpTime".</summary>
    private static AnimatorController SwingController(Animator _)
    {
        var ctl = TestMap.SwingController("pawL", "pawR");
        ctl.AddFloat("JumpTime");
        return ctl;
    }

    [Fact]
    public void OnTheMeshTheRakeChargesStrikesWithEachSwingAndFleesAfter20Damage()
    {
        var rig = ArmedRig(playerDistance: 30f, SwingController);
        var r = rig.Rake;
        rig.Player.Heals!.hp = 1000f; // survives every swing
        rig.Step();
        Assert.Equal("runToTarget", rig.State);
        Assert.Equal(1, rig.Plays("aggrScream"));

        Assert.True(rig.RunUntilState("attackTarget", 5.0));
        Assert.True(Vector3.Distance(r.Transform.Position, rig.Player.Transform.Position) < 2f);
        world.RunFor(3.0);
        Assert.Equal("attackTarget", rig.State);
        Assert.Equal("attack", r.anim!.CurrentStateName);
        // One blow per paw and swing: every arming but perhaps the last has landed with both paws.
        var swings = world.LogSink.Count("OnAnimAttackStart");
        Assert.InRange(swings, 3, 5);
        Assert.InRange(r.strikesMaked, 2 * (swings - 1), 2 * swings);
        // Ties health to the strike count, so no blow can land uncounted or cost anything but 15.
        Assert.Equal(1000f - 15f * r.strikesMaked, rig.Player.Heals.hp);

        // 12 damage leaves it fighting; 8 more brings the total to 20, which is enough to make it
        // flee.
        r.TakeDamage(12f, rig.Player.Transform);
        rig.Step();
        Assert.Equal("attackTarget", rig.State);
        r.TakeDamage(8f, rig.Player.Transform);
        rig.Step();
        // The rig has no jump trees, so the leaping escape lasts one step and turns into running
        // away.
        Assert.Equal("jumpEscaping", rig.State);
        rig.Step();
        Assert.Equal("runAwayFromTarget", rig.State);
        rig.Step();
        Assert.False(r.anim.GetBool("ToAttack"));
        // Health is noted after ToAttack has cleared, so the 2 s that follow prove that no late
        // blow lands during the flight.
        var hp = rig.Player.Heals.hp;
        world.RunFor(2.0);
        Assert.Equal(hp, rig.Player.Heals.hp);
        Assert.True(r.IsRunAwayNow);
        Assert.True(Vector3.Distance(r.Transform.Position, rig.Player.Transform.Position) > 5f, "it runs off");
    }
}
