/*
 * Checks helpers that switch object and component flags with a callback, and geometric helpers
 * that decide whether a point lies in a view cone or a box. The switch tests count callbacks to
 * tell a real change from a repeated request. The geometry tests place points exactly on a limit
 * and just past it, so they fix which limits are inclusive. xUnit builds a new instance of the
 * class per test, so tests share no TestWorld, and Dispose tears it down afterwards.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class SwitchAndLookTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void ControllActiveCallsBackOnlyWhenTheFlagChanges()
    {
        var calls = 0;
        var parent = world.Create("parent");
        var o = world.Create("o", parent);
        // With the parent off, o is inactive in the hierarchy while its own flag stays true. A
        // comparison with the hierarchy state would see a change in the next call and count 1.
        parent.SetActive(false);

        VantorUtils.ControllActive(o, true, () => calls++);   // own flag already true
        Assert.Equal(0, calls);
        VantorUtils.ControllActive(o, false, () => calls++);
        VantorUtils.ControllActive(o, false, () => calls++);
        Assert.Equal(1, calls);
        Assert.False(o.ActiveSelf);
        VantorUtils.ControllActive(null, true, () => calls++);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ControllEnabledSwitchesTheComponentFlag()
    {
        var cam = world.Create("c").AddComponent<Camera>();
        var calls = new List<string>();
        VantorUtils.SimpleFunc f = () => calls.Add("a");
        // Both handlers hang on one delegate, so a single change must run a and then b. The
        // repeated call below changes nothing and must not add a second pair.
        f += () => calls.Add("b");
        VantorUtils.ControllEnabled(cam, false, f);
        VantorUtils.ControllEnabled(cam, false, f);
        Assert.False(cam.Enabled);
        Assert.Equal(["a", "b"], calls);
    }

    [Fact]
    public void IsLookedAcceptsTheRangeBoundaryButRejectsTheAngleBoundary()
    {
        var eye = world.Create("eye").Transform;
        eye.Position = new Vector3(1, 2, 3);
        eye.EulerAngles = new Vector3(0, 90, 0); // facing east
        var east = eye.Position + new Vector3(10, 0, 0);

        Assert.True(TransformUtility.IsLooked(eye, east, 60f, 10f));
        Assert.False(TransformUtility.IsLooked(eye, eye.Position + new Vector3(10.01f, 0, 0), 60f, 10f));
        // Turns 30 degrees from east towards north. The angle argument is the full opening, so 60
        // gives a half-opening of exactly 30, which is rejected, while 60.2 gives 30.1 and accepts
        // the point.
        var at30 = eye.Position + new Vector3(MathF.Cos(30f * Mathx.Deg2Rad), 0, MathF.Sin(30f * Mathx.Deg2Rad)) * 5f;
        Assert.False(TransformUtility.IsLooked(eye, at30, 60f, 10f));
        Assert.True(TransformUtility.IsLooked(eye, at30, 60.2f, 10f));
        Assert.True(TransformUtility.IsLooked(eye, eye.Position, 1f, 0f)); // own position counts as looked at
        // The local offset is in world axes: north of the eye is outside its eastward cone.
        Assert.False(TransformUtility.IsLookedLocal(eye, new Vector3(0, 0, 5), 60f, 10f));
        Assert.True(TransformUtility.IsLookedLocal(eye, new Vector3(5, 0, 0), 60f, 10f));
    }

    [Fact]
    public void CameraLooksWithItsFieldOfViewAndFarClip()
    {
        var cam = world.Create("cam").AddComponent<Camera>();
        cam.fieldOfView = 40f;
        cam.farClipPlane = 50f;
        var t = world.Create("t").Transform;
        t.Position = new Vector3(0, 0, 49);
        Assert.True(TransformUtility.IsLooked(cam, t.Position));
        Assert.True(TransformUtility.IsLooked(cam.Transform, t, 40f, 50f));
        Assert.False(TransformUtility.IsLooked(cam, new Vector3(0, 0, 51)));
        // The distance is about 44.7, inside the far clip of 50, so the angle alone causes the
        // rejection.
        Assert.False(TransformUtility.IsLooked(cam, new Vector3(20, 0, 40))); // ~26.6 degrees off, half-opening 20
    }

    [Fact]
    public void PointInsideBoxCountsTheFacesOfARotatedScaledBox()
    {
        var o = world.CreateInactive("volume");
        o.Transform.Position = new Vector3(10, 0, 5);
        o.Transform.EulerAngles = new Vector3(0, 90, 0);
        o.Transform.LocalScale = new Vector3(2, 1, 1);
        var box = o.AddComponent<BoxCollider>();
        box.center = new Vector3(0, 1, 0);
        box.size = new Vector3(4, 2, 6);
        // Activated last, so the collider comes alive with its final pose and size. The world box
        // is centred at (10, 1, 5) and spans x 7 to 13, y 0 to 2 and z 1 to 9.
        o.SetActive(true);

        // Local x (scaled to 8 m) now runs along world -z; local z (6 m) along world x.
        Assert.True(VantorUtils.PointInsideBox(new Vector3(13, 1, 5), box));      // on the +z face
        Assert.True(VantorUtils.PointInsideBox(new Vector3(10, 1, 1), box));      // on the scaled x face
        Assert.True(VantorUtils.PointInsideBox(new Vector3(10, 2, 5), box));      // on the top
        Assert.False(VantorUtils.PointInsideBox(new Vector3(13.01f, 1, 5), box));
        Assert.False(VantorUtils.PointInsideBox(new Vector3(10, 1, 0.99f), box));
    }
}
