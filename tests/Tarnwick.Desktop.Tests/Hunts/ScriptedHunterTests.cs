/*
 * Tests the decisions of scripted hunters without a running hunt. A test fills a HunterView by
 * hand, calls Decide and looks at the output, so it has to play the game's part itself: advancing
 * Now, turning Yaw or lowering the item counts between calls. The hunters are Reset before their
 * first decision. The last test needs no hunter; it passes a view through ScriptedHunt.InView and
 * checks which sight flags survive.
 */
using System.Numerics;
using Tarnwick.Desktop.Hunts;
using Tarnwick.Desktop.Input;

namespace Tarnwick.Desktop.Tests.Hunts;

public sealed class ScriptedHunterTests
{
    /// <summary>A hunter standing at the origin, eyes 1.7 m up, looking north with the rifle in the hands.</summary>
    private static HunterView At(float now = 10f) => new()
    {
        Now = now, FrameSeconds = 0.05f, Eye = new Vector3(0, 1.7f, 0), LookDegreesPerUnit = 0.15f, Health = 100, HealthMax = 100, Alive = true,
        Equipped = 0, Magazine = 8, Ammo = 40, Traps = 3, Cameras = 2, Baits = 2, Medkits = 1, MonsterState = "carefulPatrolling",
        MonsterPosition = new Vector3(0, 0, 300), MonsterAim = new Vector3(0, 1.2f, 300),
    };

    /// <summary>
    /// Pressed is a set of bits with the action's enum value as bit number, so value 3 is tested
    /// with mask 8. The shift is done on 1UL so that values above 31 work too.
    /// </summary>
    private static bool Pressed(in HunterOutput o, InputAction a) => (o.Pressed & (1UL << (int)a)) != 0;

    [Fact]
    public void TheShooterTurnsAtAHumanPaceAndFiresOnlyOnAMonsterInSight()
    {
        var hunter = new ShooterHunter();
        hunter.Reset(1);
        var v = At();
        v.MonsterPosition = new Vector3(20, 0, 0);
        v.MonsterAim = new Vector3(20, 1.7f, 0);
        v.MonsterAlive = true;
        v.MonsterInSight = true;
        // Due east, 90 degrees to the right: one frame turns 12 degrees (240 a second) and does not fire yet.
        var o = hunter.Decide(v);
        // 240 degrees a second for 0.05 s is 12 degrees, and at 0.15 degrees per unit that makes
        // 80 units of look.
        Assert.Equal(240f * 0.05f / 0.15f, o.Look.X, 3);
        Assert.False(o.Shoot);
        // Yaw 90 faces the monster, and its aim point is at eye height, so no turn or tilt is left
        // before the shot.
        v.Yaw = 90f;
        Assert.True(hunter.Decide(v).Shoot);
        v.MonsterInSight = false;
        // A second passes, so a pause between shots cannot be what holds the fire; the lost sight
        // is.
        v.Now += 1;
        Assert.False(hunter.Decide(v).Shoot);
    }

    [Fact]
    public void ADeadHunterTakesTheResurrectionWhenOfferedAndWaitsOutTheVideo()
    {
        var hunter = new IdleHunter();
        hunter.Reset(1);
        var v = At();
        v.Alive = false;
        Assert.Null(hunter.Decide(v).Press);
        v.ResurrectionOffered = true;
        Assert.Equal("btnRessurection", hunter.Decide(v).Press);
        // The offer still stands here, so this shows that a running video outranks it.
        v.VideoShowing = true;
        var o = hunter.Decide(v);
        Assert.Equal((null, 0UL, false), (o.Press, o.Pressed, o.Shoot));
    }

    [Fact]
    public void TheTrapperLaysItsBaitThenATrapOnIt()
    {
        var hunter = new TrapperHunter();
        hunter.Reset(1);
        var v = At();
        var presses = new List<InputAction>();
        // At most 400 frames of 0.05 s, or 20 s of game time; the loop ends earlier once a trap is
        // laid.
        for (var i = 0; i < 400 && v.Traps == 3; i++)
        {
            var o = hunter.Decide(v);
            foreach (var a in Enum.GetValues<InputAction>())
                if (Pressed(o, a)) presses.Add(a);
            // Equipped counts from zero, so Item5 puts slot 4 in the hands and Item3 slot 2.
            if (Pressed(o, InputAction.Item5)) v.Equipped = 4;
            if (Pressed(o, InputAction.Item3)) v.Equipped = 2;
            if (Pressed(o, InputAction.TakePut) && v.Equipped == 4) v.Baits--;
            if (Pressed(o, InputAction.TakePut) && v.Equipped == 2) v.Traps--;
            // Set after the decision, so the hunter learns that placing is allowed one frame after
            // the item came into its hands.
            v.PlaceAllowed = v.Equipped is 2 or 4;
            v.Now += v.FrameSeconds;
        }
        Assert.Equal([InputAction.Item5, InputAction.TakePut, InputAction.Item3, InputAction.TakePut], presses);
        Assert.Equal((1, 2), (v.Baits, v.Traps));
    }

    [Theory]
    [InlineData(0f, 30f, false, true)]     // straight ahead
    [InlineData(170f, 30f, false, false)]  // behind, far
    [InlineData(170f, 4f, false, true)]    // behind, at arm's length
    [InlineData(-60f, 30f, false, false)]  // off to the left, beyond 45 degrees
    [InlineData(170f, 30f, true, true)]    // behind, but its charge is heard
    public void APlayersEyesSeeTheMonsterOnlyInTheViewConeOrClose(float bearing, float distance, bool charging, bool seen)
    {
        var v = At();
        v.Yaw = 10f;
        // The bearing is relative to a view already turned 10 degrees, so 10 is added before
        // converting to radians: -60 becomes -50 in the world. Yaw 0 looks along +z, hence sine
        // for x and cosine for z.
        var a = (bearing + 10f) / 57.29578f;
        v.MonsterPosition = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * distance;
        // Both flags start true, so a false one afterwards was cleared by InView.
        v.MonsterInSight = v.HeadInSight = true;
        v.MonsterState = charging ? "runToTarget" : "carefulPatrolling";
        var seenView = ScriptedHunt.InView(v, 45f, hearsCharge: true);
        Assert.Equal(seen, seenView.MonsterInSight);
        Assert.Equal(seen, seenView.HeadInSight);
    }
}
