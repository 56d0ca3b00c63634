/*
 * Checks the HUD's damage arrow, flashlight button, map button and minimap marker, with a new
 * TestWorld for each test that Dispose tears down. In the arrow tests, Arrow builds a player and a
 * started arrow, Source places a monster, and ShowDamageArrow begins the fade; stepped frames are
 * then judged by the image's alpha and the arrow's z angle. Components that need references are
 * mostly wired on an inactive object and then activated, so they start with everything set. Arrow
 * frames last 0.125 s, exact in binary, so timer values can be compared without drift.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class HudWidgetsTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    private (DamageArrow arrow, Transform player, Image image) Arrow(float heading = 0f)
    {
        var player = world.Create("player");
        player.Transform.EulerAngles = new Vector3(0, heading, 0);
        var hud = world.CreateInactive("hud");
        var turn = world.Create("arrowTurn", hud);
        var image = turn.AddComponent<Image>();
        // Alpha begins at 1 and the channels differ, so a test can tell that starting the arrow
        // clears the alpha and leaves the colour alone.
        image.color = new Color(1f, 0.2f, 0.1f, 1f);
        var arrow = hud.AddComponent<DamageArrow>();
        arrow.playerTrans = player.Transform;
        arrow.rotateTrans = turn.Transform;
        arrow.image = image;
        hud.SetActive(true);
        // One frame lets the arrow start before it is handed out; the fade tests count their
        // frames from here.
        world.Step(0.125);
        return (arrow, player.Transform, image);
    }

    private Transform Source(Vector3 at)
    {
        var s = world.Create("monster");
        s.Transform.Position = at;
        return s.Transform;
    }

    private static float ArrowZ(DamageArrow a) => a.rotateTrans!.EulerAngles.Z;

    /// <summary>
    /// The bearing runs clockwise from +Z and the result wraps into 0 to 360. With heading 0, a
    /// source at (5, 0) has bearing 90, so z is -90, read as 270; one at (3, -3) has bearing 135
    /// and gives 225. Heading 90 towards (5, 0) cancels to 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, 0f)]      // ahead
    [InlineData(0f, 5f, 0f, 270f)]    // to the right: turned clockwise on screen
    [InlineData(0f, -5f, 0f, 90f)]    // to the left
    [InlineData(90f, 5f, 0f, 0f)]     // ahead once the player faces east
    [InlineData(0f, 3f, -3f, 225f)]   // behind on the right
    public void ArrowTurnsByHeadingMinusBearing(float heading, float x, float z, float expectedZ)
    {
        var (arrow, player, _) = Arrow(heading);
        arrow.ShowDamageArrow(Source(player.Position + new Vector3(x, 0, z)));
        var got = ArrowZ(arrow);
        // The shortest angular difference is compared, because 359.999 is as good a result as 0.
        Assert.True(MathF.Abs(Mathx.DeltaAngle(got, expectedZ)) < 0.01f, $"z = {got}, expected {expectedZ}");
    }

    [Fact]
    public void HitFromStraightBehindTurnsTheArrowHalfWay()
    {
        var (arrow, player, _) = Arrow();
        arrow.ShowDamageArrow(Source(player.Position - new Vector3(0, 0, 5)));
        // Half a turn may come out as 180 or -180, which look the same on screen, so only the size
        // of the angle is checked.
        Assert.True(MathF.Abs(MathF.Abs(Mathx.DeltaAngle(0f, ArrowZ(arrow))) - 180f) < 0.01f);
    }

    [Fact]
    public void ArrowIsInvisibleAtStartFadesLinearlyAndStopsTurningWhenFaded()
    {
        var (arrow, player, image) = Arrow();
        Assert.Equal(0f, image.color.a);
        Assert.Equal(1f, image.color.r); // the colour stays

        var src = Source(player.Position + new Vector3(5, 0, 0));
        arrow.ShowDamageArrow(src);
        // 20 frames are 2.5 s of the 5 s fade, which leaves half the alpha.
        world.Run(20, 0.125);
        Assert.Equal(0.5f, image.color.a, 4);
        Assert.Equal(0.2f, image.color.g);

        // While fading the arrow follows the source.
        src.Position = player.Position + new Vector3(-5, 0, 0);
        world.Step(0.125);
        Assert.Equal(90f, ArrowZ(arrow), 2);

        // With the 21 frames already run these make 40, exactly 5 s, so alpha and timer reach zero
        // with no tolerance needed.
        world.Run(19, 0.125);
        Assert.Equal(0f, image.color.a);
        Assert.Equal(0f, arrow.ArrowTimer);

        // The source is now straight ahead, which would turn a live arrow to 0; staying at 90
        // shows that a spent timer ends the tracking.
        src.Position = player.Position + new Vector3(0, 0, 5);
        world.Run(4, 0.125);
        Assert.Equal(90f, ArrowZ(arrow), 2);
    }

    [Fact]
    public void WithoutUpdateDirectionTheArrowKeepsTheBearingOfTheHitWhileItFades()
    {
        var (arrow, player, image) = Arrow();
        arrow.updateDirection = false;
        var src = Source(player.Position + new Vector3(5, 0, 0));
        arrow.ShowDamageArrow(src);
        // Following the source would turn the arrow to 90; 270 is the bearing it had when the hit
        // was shown.
        src.Position = player.Position + new Vector3(-5, 0, 0);
        world.Run(8, 0.125);
        Assert.Equal(270f, ArrowZ(arrow), 2);
        Assert.Equal(0.8f, image.color.a, 4); // the fade itself goes on
    }

    [Fact]
    public void NewHitRestartsTheFadeAndPointsAtTheNewSourceAndAGoneSourceKeepsTheDirection()
    {
        var (arrow, player, image) = Arrow();
        var first = Source(player.Position + new Vector3(5, 0, 0));
        arrow.ShowDamageArrow(first);
        // 2 s of fading bring the alpha down to 0.6. The second hit refills the timer to 5 s, so
        // one frame later the alpha is 4.875 / 5 = 0.975 and not a continuation of the old fade.
        world.Run(16, 0.125);
        var second = Source(player.Position + new Vector3(-5, 0, 0));
        arrow.ShowDamageArrow(second);
        world.Step(0.125);
        Assert.Equal(0.975f, image.color.a, 4);
        Assert.Equal(90f, ArrowZ(arrow), 2);

        // The arrow must cope with its source vanishing in mid-fade: the angle stays, and after
        // four frames in all the alpha is 4.5 / 5 = 0.9.
        Component.Destroy(second.Object);
        world.Run(3, 0.125);
        Assert.Equal(90f, ArrowZ(arrow), 2);
        Assert.Equal(0.9f, image.color.a, 4);

        // A hit without a source still refills the timer but has no bearing to give, so the last
        // angle remains.
        arrow.ShowDamageArrow(null);
        Assert.Equal(5f, arrow.ArrowTimer);
        Assert.Equal(90f, ArrowZ(arrow), 2);
    }

    [Fact]
    public void TestModeHoldsTheArrowAtFullStrengthOnTheTestTarget()
    {
        var (arrow, player, image) = Arrow();
        arrow.testTransform = Source(player.Position + new Vector3(-5, 0, 0));
        arrow.testMode = true;
        // 100 frames are 12.5 s, well past the 5 s fade, so a full timer can only come from test
        // mode refilling it.
        world.Run(100, 0.125);
        Assert.Equal(5f, arrow.ArrowTimer);
        Assert.Equal(90f, ArrowZ(arrow), 2);
        // The bound leaves room for one frame of fading, 4.875 / 5 = 0.975.
        Assert.True(image.color.a > 0.97f);

        arrow.testMode = false;
        arrow.ShowDamageArrow(); // the no-argument form aims at the test target too
        Assert.Equal(90f, ArrowZ(arrow), 2);
    }

    [Fact]
    public void FlashlightButtonMirrorsTheLightsOwnFlag()
    {
        var holder = world.Create("hands");
        var light = world.Create("flashlight", holder);
        var btn = world.CreateInactive("btnLight");
        var img = btn.AddComponent<Image>();
        var use = btn.AddComponent<FlashLightUsing>();
        use.lightObj = light;
        use.btnImg = img;
        holder.SetActive(false); // the light's own flag counts, not its hierarchy
        btn.SetActive(true);
        world.Step();
        Assert.Equal(new Color(1, 1, 1, 1), img.color);

        use.OnClick();
        Assert.False(light.ActiveSelf);
        Assert.Equal(new Color(1, 1, 1, 0.5f), img.color);
        use.OnClick();
        Assert.True(light.ActiveSelf);
        Assert.Equal(new Color(1, 1, 1, 1), img.color);

        use.lightObj = null;
        // Red differs from both the lit and the unlit tint, so a click that still wrote a colour
        // would show.
        img.color = Color.Red;
        use.OnClick(); // no light: the click does nothing
        Assert.Equal(Color.Red, img.color);
    }

    [Fact]
    public void MiniMapButtonOpensTheMapScreen()
    {
        var inGame = world.Create("InGameUI");
        var map = world.Create("MapUI");
        map.SetActive(false);
        var use = world.Create("btnMap").AddComponent<MiniMapUsing>();
        use.InGameUI = inGame;
        use.MapUI = map;
        // One click swaps the two screens, so both flags are checked: the map opening over a
        // visible HUD would fail.
        use.OnClick();
        Assert.True(map.ActiveSelf);
        Assert.False(inGame.ActiveSelf);
        Assert.True(world.LogSink.Contains(LogLevel.Debug, "Click"));
    }

    [Theory]
    [InlineData(true, false, true, false)]   // hidden marker is shown quietly
    [InlineData(true, true, true, true)]     // already shown: logged, unchanged
    [InlineData(false, false, false, true)]  // no renderer: logged
    public void MiniMapMarkShowsAHiddenMarker(bool withRenderer, bool enabledAtStart, bool enabledAfter, bool logged)
    {
        var o = world.CreateInactive("mark");
        MeshRenderer? r = null;
        if (withRenderer)
        {
            r = o.AddComponent<MeshRenderer>();
            r.Enabled = enabledAtStart;
        }
        o.AddComponent<MiniMapMark>();
        o.SetActive(true);
        world.Step();
        if (r != null) Assert.Equal(enabledAfter, r.Enabled);
        // The same message covers a missing renderer and one that is already enabled. The count is
        // exact, so logging it twice would fail as well.
        Assert.Equal(logged ? 1 : 0, world.LogSink.Count("no renderer finded"));
    }
}
