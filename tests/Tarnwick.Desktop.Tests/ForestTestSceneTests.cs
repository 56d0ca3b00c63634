/*
 * Pins down the contents of the forest test scene, so that rendering measurements made on it stay
 * comparable. One test counts and inspects what the loaded scene holds, the other loads it with
 * different seeds and compares a tree position.
 */
using Tarnwick.Content;
using Tarnwick.Engine;

namespace Tarnwick.Desktop.Tests;

public sealed class ForestTestSceneTests
{
    [Fact]
    public void TheForestHoldsWhatTheRendererIsMeasuredOn()
    {
        using var rt = new Runtime(new ManualClock(), seed: 5);
        ContentScenes.RegisterAll(rt);
        rt.LoadScene(ContentScenes.ForestTest);
        rt.Tick(1 / 60.0);

        Assert.Equal((45f, 80f), (rt.RenderSettings.fogStartDistance, rt.RenderSettings.fogEndDistance));
        var terrain = rt.FindObjectOfType<TerrainRenderer>()!;
        Assert.InRange(terrain.heightField!.Width, 599f, 601f);
        // The low detail mesh is required as well as the layer, so other shadow casters without
        // one are not counted as trees.
        var trees = rt.FindObjectsOfType<MeshRenderer>().Count(r => r.Layer == LayerMask.CastShadows && r.lowDetailMesh != null);
        Assert.InRange(trees, 2500, 3500);

        var lights = rt.FindObjectsOfType<Light>();
        var flashlight = Assert.Single(lights, l => l.type == LightType.Spot);
        Assert.NotNull(flashlight.GetComponentInParent<Camera>());
        Assert.Equal(2, lights.Count(l => l.type == LightType.Point && l.color.r > 0.8f && l.color.g < 0.3f && l.Object.Transform.Parent?.Name == "Flare"));

        var trail = Assert.Single(rt.FindObjectsOfType<Camera>(), c => c.targetTexture != null);
        var screen = rt.FindObjectsOfType<RawImage>();
        // The camera's picture must also be shown: some RawImage has to hold the same texture the
        // camera draws into.
        Assert.Contains(screen, r => r.renderTexture == trail.targetTexture);
    }

    [Fact]
    public void TheSeedDecidesTheForest()
    {
        // Each call loads the scene in a fresh runtime, so nothing but the seed can carry over;
        // the first tree's X stands for the whole layout.
        static float FirstTreeX(int seed)
        {
            using var rt = new Runtime(new ManualClock(), seed);
            ContentScenes.RegisterAll(rt);
            rt.LoadScene(ContentScenes.ForestTest);
            return rt.FindObjectsOfType<MeshRenderer>().First(r => r.Layer == LayerMask.CastShadows).Transform.Position.X;
        }
        Assert.Equal(FirstTreeX(11), FirstTreeX(11));
        Assert.NotEqual(FirstTreeX(11), FirstTreeX(12));
    }
}
