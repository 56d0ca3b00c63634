/*
 * Checks how a camera picks a layer's cull distance: the layer's own value capped at the far clip
 * plane, or the far clip plane itself for a layer left at zero or beyond the table.
 */
namespace Tarnwick.Engine.Tests.Rendering;

public sealed class RenderingDataTests
{
    [Fact]
    public void LayerCullDistancesFallBackToTheFarClipAndNeverExceedIt()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var cam = new SceneObject(rt, "cam", null).AddComponent<Camera>();
        cam.farClipPlane = 300f;
        var d = new float[32];
        d[3] = 50f;
        d[4] = 900f;
        cam.LayerCullDistances = d;
        d[3] = 1f; // the camera keeps its own copy
        Assert.Equal(50f, cam.CullDistanceForLayer(3));
        Assert.Equal(300f, cam.CullDistanceForLayer(4));
        Assert.Equal(300f, cam.CullDistanceForLayer(0));
        Assert.Equal(300f, cam.CullDistanceForLayer(40));
        // A table of 8 entries is refused outright, not filled up to 32.
        Assert.Throws<ArgumentException>(() => cam.LayerCullDistances = new float[8]);
    }
}
