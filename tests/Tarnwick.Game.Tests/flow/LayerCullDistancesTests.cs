/*
 * Checks that LayerCullDistances turns its list of layer names and distances into a camera's
 * per-layer table, and which camera receives it. The list is filled in while the object is
 * inactive; activating it and stepping one frame applies it.
 */
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class LayerCullDistancesTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    private static LayerCullDistances.Dist D(string name, float distance) => new() { name = name, distance = distance };

    private LayerCullDistances Cull(SceneObject o, params LayerCullDistances.Dist[] dists)
    {
        var c = o.AddComponent<LayerCullDistances>();
        c.layerDistances = dists;
        return c;
    }

    [Fact]
    public void OwnCameraGetsTheTableLaterEntriesWinUnknownNamesAreSkipped()
    {
        var o = world.CreateInactive("eye");
        var cam = o.AddComponent<Camera>();
        cam.farClipPlane = 300f;
        // Shootable is listed twice, so 60 must replace 40, and the unknown Nowhere must cost a
        // warning without stopping Terrain after it.
        Cull(o, D("Shootable", 40f), D("Nowhere", 5f), D("Terrain", 90f), D("Shootable", 60f));
        o.SetActive(true);
        world.Step();

        var table = cam.LayerCullDistances;
        Assert.Equal(60f, table[LayerMask.Shootable]);
        Assert.Equal(90f, table[LayerMask.Terrain]);
        Assert.Equal(2, table.Count(d => d != 0f)); // only those two layers are set
        // An entry of 0 means no distance of its own, so the Default layer falls back to the far
        // plane at 300.
        Assert.Equal(300f, cam.CullDistanceForLayer(LayerMask.Default));
        Assert.Contains(world.LogSink.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("Nowhere"));
    }

    [Fact]
    public void WithoutACameraOfItsOwnTheMainCameraIsUsed()
    {
        var low = world.Create("low").AddComponent<Camera>();
        var main = world.Create("main").AddComponent<Camera>();
        // The higher depth makes this the main camera. It is created second, so simply taking the
        // first camera found would fail the test.
        main.depth = 1f;
        var o = world.CreateInactive("settings");
        Cull(o, D("CastShadows", 25f));
        o.SetActive(true);
        world.Step();

        Assert.Equal(25f, main.LayerCullDistances[LayerMask.CastShadows]);
        Assert.Equal(0f, low.LayerCullDistances[LayerMask.CastShadows]);
    }
}
