/*
 * Loads each asset scene on a manual clock without a window, runs it for 90 frames and then
 * inspects what is there. Animator states are gathered during the run, while object names and
 * meshes are read after it. Both scenes share the log, camera and mesh checks, and the branch at
 * the end holds what differs between them.
 */
using Tarnwick.Content;
using Tarnwick.Engine;

namespace Tarnwick.Content.Tests.Scenes;

public sealed class AssetTestSceneTests
{
    [Theory]
    [InlineData(AssetTestScene.Name)]
    [InlineData(AssetTestScene.Forest)]
    public void TheAssetScenesLoadAndRunHeadless(string scene)
    {
        // The manual clock and fixed seed make a run repeatable, with time moving by the step
        // given to Tick.
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var log = new CaptureLogSink();
        rt.Log.AddSink(log);
        ContentScenes.RegisterAll(rt);
        foreach (var name in AssetTestScene.All) Assert.True(rt.HasScene(name));
        rt.LoadScene(scene);
        var states = new HashSet<string>();
        // 90 frames of 1/60 s make 1.5 s. States are collected on each frame because a short one
        // such as Fire may be over by the last.
        for (var f = 0; f < 90; f++)
        {
            rt.Tick(1.0 / 60);
            foreach (var a in rt.FindObjectsOfType<Animator>()) states.Add(a.CurrentStateName);
        }
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        Assert.NotNull(rt.FindObjectOfType<Camera>());
        var names = rt.AllObjects().Select(o => o.Name).ToHashSet();
        // Every mesh on the stage is sound: unit normals, indices in range, finite positions.
        foreach (var r in rt.FindObjectsOfType<MeshRenderer>())
            foreach (var m in new[] { r.mesh, r.lowDetailMesh })
            {
                // A renderer may lack either mesh, for instance one without a low-detail version,
                // and a null is passed over rather than failed.
                if (m == null) continue;
                Assert.True(m.TriangleCount > 0, $"{r.Object.Name}: empty mesh {m.Name}");
                Assert.All(m.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
                Assert.All(m.Positions, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)));
                Assert.All(m.Indices, i => Assert.InRange(i, 0, m.VertexCount - 1));
            }
        if (scene == AssetTestScene.Name)
        {
            // These are object names matched exactly, so renaming a model in the scene breaks this
            // list.
            foreach (var model in new[] { "Rake", "Bigfoot", "Deer", "WildBoar", "Pine", "Fir", "Birch", "DeadTree", "Cabin", "Campfire", "HandsRifle", "HandsFlareLauncher", "Trap", "TrailCamera", "MeatBait", "Medkit", "AmmoBox", "FlareBox", "SupplyCrate" })
                Assert.Contains(model, names);
            // The stage plays the animations it shows: some monster is dead, some attacks.
            foreach (var s in new[] { "Locomotion", "Attack", "Eat", "Death", "Jump", "Fire", "Reload", "Open", "Shut" }) Assert.True(states.Contains(s), $"no animator in state {s}: {string.Join(", ", states)}");
        }
        else
        {
            Assert.Contains("NavigationHelp", names);
            Assert.Contains("Rake", names);
        }
    }
}
