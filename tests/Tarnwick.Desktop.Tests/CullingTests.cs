/*
 * Checks which renderers DrawList.Build keeps for a camera. Each test sets up a Runtime, places a
 * camera, gathers the renderers through SceneContents.Collect, makes a ViewCone from the camera's
 * transform and builds the list from these. Three tests use the forest scene and compare the list
 * with a count worked out in the test; the last places a few objects by hand, so that the cause of
 * each rejection is known. The camera must have its final pose before the cone is made, because
 * the cone takes position, forward and up as plain values.
 */
using System.Numerics;
using Tarnwick.Content;
using Tarnwick.Desktop.Rendering;
using Tarnwick.Engine;

namespace Tarnwick.Desktop.Tests;

public sealed class CullingTests
{
    /// <summary>True when any corner of the box, in front of the camera, lands on the screen.</summary>
    private static bool OnScreen(Camera cam, Bounds b, float w, float h)
    {
        // The three low bits of i choose the sign on each axis, so the eight values give the eight
        // corners: i = 5 (binary 101) is +x, -y, +z. A box that covers the screen with all its
        // corners outside gives false, so true proves the box is in view, but false does not prove
        // it is hidden.
        for (var i = 0; i < 8; i++)
        {
            var corner = b.center + b.extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            var s = cam.WorldToScreenPoint(corner, w, h);
            if (s.Z > cam.nearClipPlane && s.X >= 0 && s.X <= w && s.Y >= 0 && s.Y <= h) return true;
        }
        return false;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 10f)]
    [InlineData(200f, -20f)]
    [InlineData(315f, 30f)]
    public void NoTreeInViewIsDroppedAndTreesBehindAre(float yaw, float pitch)
    {
        using var rt = new Runtime(new ManualClock(), seed: 7);
        ContentScenes.RegisterAll(rt);
        rt.LoadScene(ContentScenes.ForestTest);
        var cam = rt.Find("Player")!.GetComponentInChildren<Camera>()!;
        // Turned before the cone is created below, otherwise the cone would look along the old
        // direction.
        cam.Transform.Rotation = QuaternionMath.Euler(pitch, yaw, 0f);
        var contents = new SceneContents();
        contents.Collect(rt);
        const float w = 1280, h = 720;
        var fogEnd = rt.RenderSettings.fogEndDistance;
        var t = cam.Transform;
        var cone = ViewCone.Create(t.Position, t.Forward, t.Up, cam.fieldOfView, w / h);
        var list = new DrawList();
        list.Build(contents.Renderers, cam, cone, fogEnd);

        var trees = contents.Renderers.Where(r => r.Layer == LayerMask.CastShadows).ToList();
        Assert.True(trees.Count >= 2500, $"the forest holds {trees.Count} trees");
        var inView = 0;
        foreach (var r in trees)
        {
            var b = r.WorldBounds;
            // Distance from the camera to the nearest point of the sphere around the box. It turns
            // negative when the camera is inside that sphere.
            var near = Vector3.Distance(b.center, t.Position) - b.extents.Length();
            // Trees within half a unit of the distance limit are left out, so rounding at the edge
            // cannot fail the test. With a fog end of 80 and no shorter layer distance, a tree
            // counts only if its sphere starts at 79.5 or nearer.
            if (near > MathF.Min(fogEnd, cam.CullDistanceForLayer(r.Layer)) - 0.5f || !OnScreen(cam, b, w, h)) continue;
            inView++;
            var sphere = cone.SphereVisible(b.center, b.extents.Length(), fogEnd);
            Assert.True(sphere, $"tree at {b.center} is in view but culled");
        }
        // Without this the loop could skip every tree and the test would pass having checked
        // nothing.
        Assert.True(inView > 0, "the test looks at some trees");
        // Everything the list draws, counted over both detail levels, covers the visible ones, and far fewer than all.
        Assert.InRange(list.InstanceCount, inView, contents.Renderers.Count / 4);
    }

    /// <summary>A map camera far above the forest sees nothing through the fog unless it is told to look past it.</summary>
    [Fact]
    public void ACameraOutOfTheFogSeesTheForestFromAbove()
    {
        using var rt = new Runtime(new ManualClock(), seed: 7);
        ContentScenes.RegisterAll(rt);
        rt.LoadScene(ContentScenes.ForestTest);
        var o = new SceneObject(rt, "MapCamera", null);
        // A pitch of 90 degrees points the camera straight down at the forest, 500 units below.
        o.Transform.SetPositionAndRotation(new Vector3(0, 500f, 0), QuaternionMath.Euler(90f, 0f, 0f));
        var cam = o.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.farClipPlane = 1200f;
        var contents = new SceneContents();
        contents.Collect(rt);
        var t = cam.Transform;
        var cone = ViewCone.Create(t.Position, t.Forward, t.Up, cam.fieldOfView, 1f);
        var list = new DrawList();

        // With fog on, the view distance ends with the fog, far short of the 500 units to the
        // ground, so nothing is drawn although the far clip is 1200.
        list.Build(contents.Renderers, cam, cone, SceneRenderer.ViewFar(rt.RenderSettings, cam));
        Assert.Equal(0, list.InstanceCount);

        // Only the camera's own switch changes. The cone is kept, since the fog affects the far
        // distance handed to Build and not the cone's direction or angle.
        cam.fog = false;
        Assert.False(SceneRenderer.Fogged(rt.RenderSettings, cam));
        list.Build(contents.Renderers, cam, cone, SceneRenderer.ViewFar(rt.RenderSettings, cam));
        Assert.True(list.InstanceCount > 1000, $"{list.InstanceCount} drawn from above");
    }

    [Fact]
    public void NearTreesDrawTheirFullMeshAndFarOnesTheLowDetailOne()
    {
        using var rt = new Runtime(new ManualClock(), seed: 3);
        ContentScenes.RegisterAll(rt);
        rt.LoadScene(ContentScenes.ForestTest);
        var cam = rt.Find("Player")!.GetComponentInChildren<Camera>()!;
        var contents = new SceneContents();
        contents.Collect(rt);
        var t = cam.Transform;
        var cone = ViewCone.Create(t.Position, t.Forward, t.Up, cam.fieldOfView, 16f / 9f);
        var list = new DrawList();
        list.Build(contents.Renderers, cam, cone, 80f);
        // Trees of one kind share a mesh object, so one sample stands for its kind and CountOf can
        // be compared with a count over that mesh.
        var sample = contents.Renderers.First(r => r.lowDetailMesh != null);
        int near = 0, far = 0;
        foreach (var r in contents.Renderers.Where(r => r.mesh == sample.mesh))
        {
            var b = r.WorldBounds;
            // This must repeat the limits given to Build, the 80 and the layer's own distance, or
            // the two counts would cover different trees.
            if (!cone.SphereVisible(b.center, b.extents.Length(), MathF.Min(80f, cam.CullDistanceForLayer(r.Layer)))) continue;
            // Measured to the centre of the bounds, and a tree exactly at lodDistance counts as
            // near.
            if (Vector3.Distance(b.center, t.Position) > r.lodDistance) far++;
            else near++;
        }
        Assert.True(near > 0 && far > 0, $"the view should hold near ({near}) and far ({far}) trees of one kind");
        Assert.Equal(near, list.CountOf(sample.mesh!));
        Assert.Equal(far, list.CountOf(sample.lowDetailMesh!));
    }

    [Fact]
    public void LayerCullDistancesTheCullingMaskAndTheFarClipAreHonoured()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var cam = new SceneObject(rt, "cam", null).AddComponent<Camera>();
        cam.farClipPlane = 50f;
        // One entry for each of the 32 layers. An entry left at zero sets no limit of its own: the
        // rock at 40 on the Default layer is kept, and only the far clip of 50 bounds it.
        var cull = new float[32];
        cull[LayerMask.CastShadows] = 10f;
        cam.LayerCullDistances = cull;
        cam.cullingMask = ~(1 << LayerMask.UI);
        var material = new Material();
        // Each object gets a mesh of its own, so CountOf on that mesh tells whether this one
        // object was drawn.
        MeshRenderer At(string name, int layer, float z)
        {
            var o = new SceneObject(rt, name, null) { Layer = layer };
            o.Transform.Position = new Vector3(0, 0, z);
            var r = o.AddComponent<MeshRenderer>();
            r.mesh = new Mesh(name);
            r.mesh.SetData([new(-0.5f, 0, 0), new(0.5f, 0, 0), new(0, 1, 0)], [0, 1, 2]);
            r.material = material;
            return r;
        }
        var kept = new[] { At("near tree", LayerMask.CastShadows, 5f), At("rock", LayerMask.Default, 40f) };
        // Each of these fails for one reason: 15 is past the layer's 10, 60 is past the far clip
        // of 50, the widget's layer is masked out though it is near, and -5 lies behind the
        // camera.
        var dropped = new[]
        {
            At("far tree", LayerMask.CastShadows, 15f),
            At("beyond the far clip", LayerMask.Default, 60f),
            At("widget", LayerMask.UI, 5f),
            At("behind", LayerMask.Default, -5f),
        };

        var contents = new SceneContents();
        contents.Collect(rt);
        var t = cam.Transform;
        var list = new DrawList();
        list.Build(contents.Renderers, cam, ViewCone.Create(t.Position, t.Forward, t.Up, cam.fieldOfView, 16f / 9f), cam.farClipPlane);
        foreach (var r in kept) Assert.True(list.CountOf(r.mesh!) == 1, $"{r.Name} should be drawn");
        foreach (var r in dropped) Assert.True(list.CountOf(r.mesh!) == 0, $"{r.Name} should be culled");
    }
}
