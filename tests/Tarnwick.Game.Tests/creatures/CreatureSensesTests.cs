/*
 * Checks when eyes can see a creature: one of its visible points has to lie within range and
 * inside the view cone, and the line of sight has to meet that point's own collider first. The
 * constructor sets the eyes at (0, 1, 0) looking along +Z with a mask of Shootable and Terrain.
 * Point, Body and Wall build the scene, and tests step the world before asking, so that new or
 * changed colliders are in effect. Questions go either straight to CreatureVisible for one
 * creature or through CheckVision, which refreshes inVision and visibleCreatures for the eyes.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class CreatureSensesTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly CreatureEyes eyes;
    private readonly int shootable = LayerMask.NameToLayer("Shootable");

    public CreatureSensesTests()
    {
        var cam = world.Create("trailCam");
        cam.Transform.Position = new Vector3(0, 1, 0);
        eyes = cam.AddComponent<CreatureEyes>();
        eyes.layers = LayerMask.GetMask("Shootable", "Terrain");
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Built inactive so that layer, position and radius are settled before the collider goes live.
    /// The small sphere on the Shootable layer gives the line of sight something to hit at the
    /// point.
    /// </summary>
    private SceneObject Point(SceneObject owner, Vector3 at, string name = "point")
    {
        var p = world.CreateInactive(name, owner);
        p.Layer = shootable;
        p.Transform.Position = at;
        p.AddComponent<SphereCollider>().radius = 0.2f;
        p.SetActive(true);
        return p;
    }

    /// <summary>
    /// The body has no collider of its own, so only its points can be hit. Points are children of
    /// the body and follow when it moves.
    /// </summary>
    private CreatureVisible Body(params Vector3[] points)
    {
        var o = world.CreateInactive("deer");
        var vis = o.AddComponent<CreatureVisible>();
        o.SetActive(true);
        vis.visiblePoints = points.Select(p => Point(o, p).Transform).ToArray();
        return vis;
    }

    private SceneObject Wall(Vector3 at, int layer)
    {
        var w = world.CreateInactive("tree");
        w.Layer = layer;
        w.Transform.Position = at;
        w.AddComponent<BoxCollider>().size = new Vector3(1, 4, 0.5f);
        w.SetActive(true);
        return w;
    }

    /// <summary>
    /// Places a point at eye height: 0 degrees is straight ahead on +Z and positive angles turn
    /// towards +X, so Ahead(0, 10) is (0, 1, 10).
    /// </summary>
    private static Vector3 Ahead(float degrees, float distance) =>
        new Vector3(MathF.Sin(degrees * Mathx.Deg2Rad), 0, MathF.Cos(degrees * Mathx.Deg2Rad)) * distance + new Vector3(0, 1, 0);

    /// <summary>
    /// The default range is 10 and includes its end, while 10.01 is out. The angle is measured from
    /// straight ahead to one side, so with a limit of 45 degrees 40 is seen and 50 is not.
    /// CheckVision must agree with the direct question in each case.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, true)]
    [InlineData(0f, 10.01f, false)]
    [InlineData(40f, 5f, true)]
    [InlineData(50f, 5f, false)]
    [InlineData(180f, 1f, false)]
    public void DefaultConeAndRange(float degrees, float distance, bool visible)
    {
        var vis = Body(Ahead(degrees, distance));
        world.Step();
        Assert.Equal(visible, vis.IsCreatureVisibleFor(eyes));
        eyes.CheckVision();
        Assert.Equal(visible ? 1 : 0, eyes.inVision);
    }

    /// <summary>
    /// The registered range is the sight distance plus 10: 10 gives 20, and 30 gives 40. Changing
    /// the fields alone does nothing until CheckVision, which must also drop the entry of the old
    /// transform. Disabling removes the entry from both systems and enabling puts it back with the
    /// current values.
    /// </summary>
    [Fact]
    public void EnabledEyesKeepWhatTheyCanSeeAtTheFullRateOfFarAnimationAndColliders()
    {
        var rt = world.Runtime;
        var systems = new[] { rt.GetSystem<AnimatorSystem>().Viewers, rt.GetSystem<PhysicsWorld>().Viewers };
        foreach (var v in systems) Assert.Equal(20f, v.RangeOf(eyes.Transform));   // 10 m of sight and a body's reach
        // A longer sight and other eyes are taken up at the next check.
        var lens = world.Create("lens", eyes.Object);
        eyes.eyesTransform = lens.Transform;
        eyes.distance = 30f;
        eyes.CheckVision();
        foreach (var v in systems)
        {
            Assert.Null(v.RangeOf(eyes.Transform));
            Assert.Equal(40f, v.RangeOf(lens.Transform));
        }
        eyes.Enabled = false;
        foreach (var v in systems) Assert.Equal(0, v.Count);
        eyes.Enabled = true;
        foreach (var v in systems) Assert.Equal(40f, v.RangeOf(lens.Transform));
    }

    [Fact]
    public void RangeAndConeBoundariesAreInclusive()
    {
        var eye = eyes.Transform;
        // Both limits are met exactly: the point is at angle 0 with a cone of 0, and at distance
        // 10 with a range of 10.
        Assert.True(CreatureVisible.IsAvailablePoint(eye, Vector3.UnitX, eye.Position + new Vector3(0, 0, 10), 0f, 10f));
        Assert.False(CreatureVisible.IsAvailablePoint(eye, Vector3.UnitZ, eye.Position + new Vector3(0, 0, 10.001f), 45f, 10f));
        Assert.False(CreatureVisible.IsAvailablePoint(null, Vector3.UnitZ, Vector3.Zero, 180f, 100f));
        var p = eye.Position + Ahead(60f, 5f) - new Vector3(0, 1, 0);
        // Worked out from the actual positions instead of written as 60, because rounding could
        // put the real angle a hair to either side of 60. Lowering the limit by 0.001 degrees is
        // then enough to lose the point.
        var exact = MathF.Acos(Vector3.Dot(eye.Forward, Vector3.Normalize(p - eye.Position))) * 57.29578f;
        Assert.True(CreatureVisible.IsAvailablePoint(eye, Vector3.UnitZ, p, exact, 10f));
        Assert.False(CreatureVisible.IsAvailablePoint(eye, Vector3.UnitZ, p, exact - 1e-3f, 10f));
    }

    /// <summary>
    /// An empty list of points is replaced by the creature's own transform. The sphere sits on that
    /// same object, so the line of sight hits what it is looking for.
    /// </summary>
    [Fact]
    public void CreatureWithoutPointsIsSeenAtItsOwnTransform()
    {
        var o = world.CreateInactive("boar");
        o.Layer = shootable;
        o.Transform.Position = new Vector3(0, 1, 6);
        o.AddComponent<SphereCollider>().radius = 0.5f;
        var vis = o.AddComponent<CreatureVisible>();
        vis.visiblePoints = [];
        o.SetActive(true);
        world.Step();
        Assert.True(vis.IsCreatureVisibleFor(eyes));
        Assert.Equal([o.Transform], vis.visiblePoints);
    }

    /// <summary>
    /// One clear point is enough. The tree is 1 wide and hides the point straight ahead, but the
    /// line to (3, 1, 7) passes z = 4 at about x = 1.7, well clear of its edge at 0.5.
    /// </summary>
    [Fact]
    public void FirstPointBehindATreeAndSecondInTheOpen()
    {
        var vis = Body(new Vector3(0, 1, 8), new Vector3(3, 1, 7), new Vector3(-3, 1, 7));
        Wall(new Vector3(0, 1, 4), shootable);
        world.Step();
        Assert.True(vis.IsCreatureVisibleFor(eyes));
        Assert.False(CreatureVisible.IsVisibleObject(eyes.Transform, Vector3.UnitZ, vis.visiblePoints![0].Position,
            vis.visiblePoints[0], 45f, 10f, eyes.layers));
    }

    [Fact]
    public void ObstacleOutsideTheMaskDoesNotBlockAndAParentDoes()
    {
        var vis = Body(new Vector3(0, 1, 8));
        var wall = Wall(new Vector3(0, 1, 4), LayerMask.Default);
        world.Step();
        Assert.True(vis.IsCreatureVisibleFor(eyes));

        // Only the layer changes, so the lost sight comes from the mask and not from a different
        // position.
        wall.Layer = shootable;
        world.Step();
        Assert.False(vis.IsCreatureVisibleFor(eyes));
    }

    /// <summary>
    /// The box's near face is at z = 7.3 and the point's sphere begins at 7.8, so the line of sight
    /// meets the body first. A hit on the point's parent does not count as a hit on the point.
    /// </summary>
    [Fact]
    public void HitOnTheBodyInsteadOfThePointBlocksSight()
    {
        var vis = Body(new Vector3(0, 1, 8));
        var body = vis.Object;
        body.Layer = shootable;
        body.Transform.Position = new Vector3(0, 1, 7.5f);
        body.AddComponent<BoxCollider>().size = new Vector3(2, 2, 0.4f);
        // Moving the body carried its child point along, so the point has to be put back at z = 8.
        vis.visiblePoints![0].Position = new Vector3(0, 1, 8);
        world.Step();
        Assert.False(vis.IsCreatureVisibleFor(eyes));
    }

    [Fact]
    public void DisabledAndDeadCreaturesAreNotCounted()
    {
        var a = Body(new Vector3(0, 1, 5));
        var b = Body(new Vector3(2, 1, 5));
        world.Step();
        eyes.CheckVision();
        Assert.Equal(2, eyes.inVision);
        var firstList = eyes.visibleCreatures;

        a.Enabled = false;
        eyes.CheckVision();
        Assert.Equal(1, eyes.inVision);
        Assert.Equal([b], eyes.visibleCreatures);
        // Each check makes a new list, so code that still holds the earlier one doesn't see it
        // change.
        Assert.NotSame(firstList, eyes.visibleCreatures);

        // Destroys just the component; the object and its point colliders remain, and the creature
        // must still drop out of the count.
        Component.Destroy(b);
        eyes.CheckVision();
        Assert.Equal(0, eyes.inVision);
    }

    /// <summary>
    /// With a testTarget set, stepping the world logs the answer. The target is behind the camera,
    /// so the answer turns true only once the lens, turned by 180 degrees, serves as the eyes. When
    /// the lens is destroyed the eyes fall back to their own transform.
    /// </summary>
    [Fact]
    public void EyesTransformAndTestTarget()
    {
        var vis = Body(new Vector3(0, 1, -6)); // behind the camera
        var look = world.Create("lens", eyes.Object);
        look.Transform.EulerAngles = new Vector3(0, 180, 0);
        eyes.testTarget = vis.Transform;
        world.Step();
        Assert.True(world.LogSink.Contains(LogLevel.Debug, ">> False"));
        eyes.eyesTransform = look.Transform;
        world.Step();
        Assert.True(world.LogSink.Contains(LogLevel.Debug, ">> True"));
        Component.Destroy(look);
        Assert.Same(eyes.Transform, eyes.GetEyesTransfrom());
    }

    /// <summary>
    /// A target that carries no CreatureVisible gives false and an error in the log, not an
    /// exception.
    /// </summary>
    [Fact]
    public void TargetWithoutVisibilityIsAnError()
    {
        var stone = world.Create("stone").Transform;
        Assert.False(eyes.IsCreatureVisible(stone));
        Assert.True(world.LogSink.Contains(LogLevel.Error, "CreatureVisible is not exiss on target"));
    }

    [Fact]
    public void CheckVisionAutoRunsEveryFrame()
    {
        // CheckVision is not called in this test, so both counts come from the world step alone.
        eyes.checkVisionAuto = true;
        var vis = Body(new Vector3(0, 1, 5));
        world.Step();
        Assert.Equal(1, eyes.inVision);
        vis.Object.SetActive(false);
        world.Step();
        Assert.Equal(0, eyes.inVision);
    }
}
