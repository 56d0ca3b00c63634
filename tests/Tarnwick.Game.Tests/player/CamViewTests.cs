/*
 * Drives the viewer screen that shows the placed trail cameras. Opening, switching and leaving
 * first raise a cover with a caption and turn the camera lenses off; half a second later the
 * pending step lowers the cover and shows the target view. A new request replaces the pending one,
 * so the tests run time to just before and just after the half second. The remaining cases cover
 * missing cameras or lenses and turning the shown camera with the look pad.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class CamViewTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly ViewerRig rig;

    public CamViewTests()
    {
        rig = new ViewerRig(world);
        world.Step(ViewerRig.Dt);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// One flag per camera in placement order. It assumes that every camera in the rig has a lens.
    /// </summary>
    private bool[] LensesOn() => rig.Cams.Select(c => c.cam!.Enabled).ToArray();

    [Fact]
    public void OpeningShowsTheFirstCameraThatSawACreatureAtItsLastTest()
    {
        for (var i = 0; i < 3; i++) rig.AddCam();
        rig.AddCreatureBefore(1);
        world.Step(ViewerRig.Dt);
        // Leaves a stored result in each camera, which opening the viewer then reads.
        foreach (var c in rig.Cams) c.IsCamLookSomebody();
        // Seen by camera 2 only after the last test: the viewer must not test again.
        rig.AddCreatureBefore(2);
        // A fresh test would now find camera 0 first, so opening on camera 1 proves that the
        // stored results were used.
        rig.AddCreatureBefore(0);

        rig.View.OnEnterClick();

        Assert.True(world.LogSink.Contains(LogLevel.Debug, "OnEnterClick"));
        Assert.True(rig.Screen.ActiveSelf);
        Assert.False(rig.InGame.ActiveSelf);
        Assert.True(rig.Black.ActiveSelf);
        Assert.Equal("OPENING", rig.CoverText);
        Assert.False(rig.PlayerCam.Enabled);
        Assert.Equal([false, false, false], LensesOn());

        // The cover lasts 0.5 seconds: at 0.4375 it is still up, and another 0.0625 completes the
        // switch.
        rig.Run(0.4375);
        Assert.True(rig.Black.ActiveSelf);
        Assert.Equal([false, false, false], LensesOn());
        rig.Run(0.0625);
        Assert.False(rig.Black.ActiveSelf);
        Assert.Equal([false, true, false], LensesOn());

        // Button 1 is the shown one; the rest are live; the spare fourth button is hidden.
        for (var i = 0; i < 3; i++)
        {
            var b = rig.Buttons[i];
            Assert.True(b.ActiveSelf);
            Assert.Equal(i == 1 ? rig.View.bthToggled : rig.View.btnUnToggled, b.GetComponent<Image>()!.color);
            Assert.Equal(i != 1, b.GetComponent<Button>()!.interactable);
            Assert.Equal(i != 1, rig.Indicator(i).Enabled);
            if (i != 1) Assert.Equal(i, rig.Indicator(i).checkNum);
        }
        Assert.False(rig.Buttons[3].ActiveSelf);
    }

    [Fact]
    public void OnlyTheLastSwitchMadeUnderTheCoverCompletes()
    {
        for (var i = 0; i < 3; i++) rig.AddCam();
        world.Step(ViewerRig.Dt);
        rig.View.OnEnterClick();
        rig.Run(0.5);
        // No camera has seen a creature, so the viewer falls back to the first one.
        Assert.Equal([true, false, false], LensesOn());

        // Gathered over the three runs below, so a lens that came on briefly would be noticed as
        // well as one left on at the end.
        var seen = new HashSet<int>();
        rig.View.SwitchCamToNum(2);
        Assert.Equal([false, false, false], LensesOn());
        rig.Run(0.1875, seen);
        rig.View.SwitchCamToNum(0);
        // The time since the switch to camera 2 is now 0.625 seconds, past its half second, yet
        // just 0.4375 since the switch to 0. If the older step were still pending, the cover would
        // already be down.
        rig.Run(0.4375, seen);
        Assert.True(rig.Black.ActiveSelf, "the first switch's pending step must be cancelled");
        Assert.Equal("OPENING", rig.CoverText);
        rig.Run(0.0625, seen);

        Assert.False(rig.Black.ActiveSelf);
        Assert.Equal([true, false, false], LensesOn());
        Assert.DoesNotContain(2, seen);
        Assert.False(rig.PlayerCam.Enabled);
        Assert.Equal(rig.View.bthToggled, rig.Buttons[0].GetComponent<Image>()!.color);
        Assert.False(rig.Indicator(0).Enabled);
        Assert.True(rig.Indicator(2).Enabled);
    }

    /// <summary>
    /// Leaving at 0.25 happens with the opening step still pending. That step would fall due 0.25
    /// seconds into the exit cover and light a lens, which the empty set of seen cameras rules out.
    /// </summary>
    [Theory]
    [InlineData(0.25)] // still under the opening cover
    [InlineData(1.0)]  // while a camera is shown
    public void ExitPassesThroughTheLogOutCoverBackToThePlayersView(double exitAfter)
    {
        rig.AddCam();
        rig.AddCam();
        world.Step(ViewerRig.Dt);
        rig.View.OnEnterClick();
        rig.Run(exitAfter);

        rig.View.OnExitClick();
        Assert.True(world.LogSink.Contains(LogLevel.Debug, "OnExitClick"));
        Assert.True(rig.Black.ActiveSelf);
        Assert.Equal("LOG OUT", rig.CoverText);
        Assert.Equal([false, false], LensesOn());
        // The player's camera returns together with the cover's removal, not at the click, so no
        // view is live in between.
        Assert.False(rig.PlayerCam.Enabled);

        var seen = new HashSet<int>();
        rig.Run(0.4375, seen);
        Assert.False(rig.PlayerCam.Enabled);
        Assert.True(rig.Screen.ActiveSelf);
        rig.Run(0.0625, seen);

        Assert.Empty(seen);
        Assert.True(rig.PlayerCam.Enabled);
        Assert.False(rig.Screen.ActiveSelf);
        Assert.False(rig.Black.ActiveSelf);
        Assert.True(rig.InGame.ActiveSelf);

        // Opening again starts from the player's camera once more.
        rig.View.OnEnterClick();
        Assert.False(rig.PlayerCam.Enabled);
        rig.Run(0.5);
        Assert.Equal([true, false], LensesOn());
    }

    [Fact]
    public void NoCameraPlacedShowsNoSignalAndHidesEveryButton()
    {
        // With no camera to show, opening stops at the caption. No step is scheduled that would
        // lower the cover, and the player's camera is not turned off.
        rig.View.OnEnterClick();
        Assert.Equal("NO SIGNAL", rig.CoverText);
        Assert.True(rig.Black.ActiveSelf);
        Assert.All(rig.Buttons, b => Assert.False(b.ActiveSelf));
        rig.Run(1.0);
        // Nothing was pending: the cover stays and the player's camera was left as it was.
        Assert.Equal("NO SIGNAL", rig.CoverText);
        Assert.True(rig.Black.ActiveSelf);
        Assert.True(rig.PlayerCam.Enabled);
    }

    [Fact]
    public void ChoosingACameraWithoutALensShowsNoSignalAndCancelsThePendingSwitch()
    {
        rig.AddCam();
        rig.AddCam(withLens: false);
        world.Step(ViewerRig.Dt);
        rig.View.OnEnterClick();
        // Camera 0 is still waiting under the opening cover at this point. The run of 1 second is
        // twice the cover time, so a surviving step would light its lens and lower the cover.
        rig.View.SwitchCamToNum(1);
        Assert.Equal("NO SIGNAL", rig.CoverText);
        rig.Run(1.0);
        Assert.Equal("NO SIGNAL", rig.CoverText);
        Assert.False(rig.Cams[0].cam!.Enabled);
        // The button is marked as chosen even though its camera has no picture.
        Assert.Equal(rig.View.bthToggled, rig.Buttons[1].GetComponent<Image>()!.color);
    }

    /// <summary>
    /// The expected values follow 0.15 * x * sens * fov / 60: 10 * 1 * 0.15 gives 1.5 at 60
    /// degrees, half of that at 30, and -4 * 2.5 * 0.15 gives -1.5.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, 60f, 1.5f)]
    [InlineData(10f, 1f, 30f, 0.75f)] // narrower view turns slower
    [InlineData(-4f, 2.5f, 60f, -1.5f)]
    public void LookPadTurnsTheShownCameraAboutItsForwardAxisPerFrame(float x, float sens, float fov, float degrees)
    {
        var cam = rig.AddCam();
        cam.cam!.fieldOfView = fov;
        var turn = cam.camTransform!;
        // A tilted start makes the camera's own forward axis differ from the world z axis, so a
        // turn about the wrong one would show.
        turn.LocalEulerAngles = new Vector3(30f, 45f, 0f);
        rig.View.sens = sens;
        world.Step(ViewerRig.Dt);
        rig.View.OnEnterClick();

        // No turning under the cover.
        var before = turn.LocalRotation;
        rig.Kit.LookPad.Feed(new Vector2(x, 0f));
        world.Step(ViewerRig.Dt);
        Assert.Equal(before, turn.LocalRotation);
        rig.Run(0.5);

        before = turn.LocalRotation;
        var forward = turn.Forward;
        // The vertical part of 7 must have no effect on the turn.
        rig.Kit.LookPad.Feed(new Vector2(x, 7f));
        world.Step(0.25); // a long frame turns no further than a short one
        // Multiplying on the right applies the turn in the camera's own frame, where z is forward.
        // The picture rolls and the viewing direction stays the same.
        var expected = before * QuaternionMath.AngleAxis(degrees, Vector3.UnitZ);
        Assert.True(QuaternionMath.Angle(expected, turn.LocalRotation) < 1e-3f,
            $"turned by {QuaternionMath.Angle(before, turn.LocalRotation)} degrees, expected {degrees}");
        Assert.True(Vector3.Distance(forward, turn.Forward) < 1e-5f);

        // The pad is empty in the next frame.
        before = turn.LocalRotation;
        world.Step(ViewerRig.Dt);
        Assert.Equal(before, turn.LocalRotation);
    }
}
