/*
 * Exercises the indicator that lights a child object, a sound and an image while a trail camera
 * sees a creature. Marker builds one indicator with its targets, the rig supplies cameras and
 * creatures, and running the rig advances time to the periodic checks. The cases cover one watched
 * camera, all cameras together, missing cameras and disabling. Camera numbers are zero-based
 * indexes here, in the order the cameras were added.
 */
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class CamDetectIndicatorTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly ViewerRig rig;
    private readonly Sprite on = Sprite.Create(new Texture2D(2, 2), "on");
    private readonly Sprite off = Sprite.Create(new Texture2D(2, 2), "off");
    private readonly Color red = new(1f, 0f, 0f, 1f);
    private readonly Color grey = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>
    /// The world field is initialised before the constructor body runs, so the rig can be built in
    /// it.
    /// </summary>
    public CamDetectIndicatorTests() => rig = new ViewerRig(world, buttons: 0);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Builds the marker inactive and activates it last, so the indicator wakes with its references
    /// in place. The setup callback runs after the defaults and can override them. The lit object
    /// is a child of the marker, while sound and image sit on the marker itself.
    /// </summary>
    private (CamDetectIndicator ind, SceneObject mark, AudioSource beep, Image image) Marker(Action<CamDetectIndicator> setup)
    {
        var o = world.CreateInactive("marker");
        var mark = world.Create("lit", o);
        var beep = o.AddComponent<AudioSource>();
        var image = o.AddComponent<Image>();
        var ind = o.AddComponent<CamDetectIndicator>();
        ind.highlightObj = mark;
        ind.beep = beep;
        ind.highlightedImage = image;
        ind.spriteOn = on;
        ind.colorOn = red;
        ind.spriteOff = off;
        ind.colorOff = grey;
        setup(ind);
        o.SetActive(true);
        return (ind, mark, beep, image);
    }

    [Fact]
    public void LightsWhileItsCameraSeesACreatureCheckingOncePerDelay()
    {
        rig.AddCam();
        rig.AddCam();
        var (ind, mark, beep, image) = Marker(i => i.checkNum = 1);
        var deer = rig.AddCreatureBefore(1);

        // The first check is due one delay after the start.
        rig.Run(0.9375);
        // Before the first check the indicator has written nothing: child and sound are still on
        // from their creation, and the image has no sprite. The two runs add up to exactly 1
        // second (0.9375 + 0.0625), both binary fractions without rounding error.
        Assert.True(mark.ActiveSelf);
        Assert.True(beep.Enabled);
        Assert.Null(image.sprite);
        rig.Run(0.0625);
        Assert.True(ind.isHighlighted);
        Assert.True(mark.ActiveSelf);
        Assert.True(beep.Enabled);
        Assert.Same(on, image.sprite);
        Assert.Equal(red, image.color);

        // The picture is only replaced when the wanted sprite differs.
        image.color = Color.White;
        rig.Run(1.0);
        Assert.True(ind.isHighlighted);
        Assert.Equal(Color.White, image.color);

        // A disabled creature is no longer seen, but the light stays on until the next check, one
        // full second after the previous one.
        deer.Enabled = false;
        rig.Run(0.9375);
        Assert.True(ind.isHighlighted);
        rig.Run(0.0625);
        Assert.False(ind.isHighlighted);
        Assert.False(mark.ActiveSelf);
        Assert.False(beep.Enabled);
        Assert.Same(off, image.sprite);
        Assert.Equal(grey, image.color);

        // The same probe for the unlit state: a white tint survives a check that finds the off
        // sprite already in place.
        image.color = Color.White;
        rig.Run(1.0);
        Assert.Same(off, image.sprite);
        Assert.Equal(Color.White, image.color);
    }

    /// <summary>
    /// Two cameras exist, so the valid indexes are 0 and 1. Both 3 and -1 must leave the indicator
    /// dark without throwing.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]  // its camera sees nothing
    [InlineData(3, false)]  // no such camera
    [InlineData(-1, false)]
    public void WatchesOnlyItsOwnCamera(int checkNum, bool lit)
    {
        rig.AddCam();
        rig.AddCam();
        rig.AddCreatureBefore(0);
        var (ind, mark, _, _) = Marker(i => i.checkNum = checkNum);
        rig.Run(1.0);
        Assert.Equal(lit, ind.isHighlighted);
        Assert.Equal(lit, mark.ActiveSelf);
    }

    [Fact]
    public void WatchingAllCamerasStopsTestingAtTheFirstThatSeesSomething()
    {
        for (var i = 0; i < 3; i++) rig.AddCam();
        rig.AddCreatureBefore(1);
        rig.AddCreatureBefore(2);
        var (ind, mark, _, _) = Marker(i => i.checkAll = true);
        rig.Run(1.0);
        Assert.True(ind.isHighlighted);
        Assert.True(mark.ActiveSelf);
        Assert.Equal(1, rig.Cams[1].eyes!.inVision);
        // A creature stands before this camera too, so a count of 0 shows that its eyes were not
        // tested once camera 1 had succeeded.
        Assert.Equal(0, rig.Cams[2].eyes!.inVision);
    }

    [Fact]
    public void WatchingAllWithNoCameraPlacedNeverLights()
    {
        rig.AddCreatureBefore(0);
        var (ind, mark, beep, image) = Marker(i => i.checkAll = true);
        // Three seconds cover several checks, each meeting an empty camera list.
        rig.Run(3.0);
        Assert.False(ind.isHighlighted);
        Assert.False(mark.ActiveSelf);
        Assert.False(beep.Enabled);
        Assert.Same(off, image.sprite);
    }

    [Fact]
    public void DisablingALitIndicatorPutsItOut()
    {
        rig.AddCam();
        rig.AddCreatureBefore(0);
        var (ind, mark, beep, image) = Marker(i => i.checkNum = 0);
        rig.Run(1.0);
        Assert.True(mark.ActiveSelf);

        // No time is run after this line, so the component must put everything out while it is
        // being disabled, not at its next check.
        ind.Enabled = false;
        Assert.False(ind.isHighlighted);
        Assert.False(mark.ActiveSelf);
        Assert.False(beep.Enabled);
        Assert.Same(off, image.sprite);
    }
}
