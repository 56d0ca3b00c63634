/*
 * Checks how a runtime registers, loads and replaces scenes, and how objects are looked up by
 * path, type and tag. WithScenes registers two scenes whose builders each create a recorder
 * writing to one shared journal. A load asked for outside a tick happens at once, while one asked
 * for during Update waits until the end of that frame. Loader makes the second kind of request,
 * and the journal shows its place among the callbacks.
 */
namespace Tarnwick.Engine.Tests.Core;

public sealed class SceneTests
{
    private const double Frame = 0.125;

    /// <summary>
    /// Asks for a scene from inside Update and then notes the active scene, which proves that the
    /// load has not happened yet at that point.
    /// </summary>
    private sealed class Loader : Recorder
    {
        public string? load;

        protected internal override void Update()
        {
            base.Update();
            if (load == null) return;
            Runtime.LoadScene(load);
            Note($"asked {load}, still in {Runtime.ActiveScene.Name}");
            // Cleared so that one assignment leads to one request; otherwise each later frame
            // would ask again.
            load = null;
        }
    }

    private static Runtime WithScenes(List<string> journal)
    {
        var rt = new Runtime(new ManualClock(), seed: 1);
        foreach (var name in new[] { "MainMenu", "GamePlay" })
        {
            rt.RegisterScene(name, scene =>
            {
                var r = new SceneObject(rt, name + "Root").AddComponent<Recorder>();
                // Awake and OnEnable already ran inside AddComponent and went to the recorder's
                // own list, so neither appears in the shared journal.
                r.journal = journal;
                r.label = name;
                journal.Add($"built {scene.Name}");
            });
        }
        return rt;
    }

    [Fact]
    public void ALoadReplacesTheSceneAtTheEndOfTheFrameAndKeepsPersistentObjects()
    {
        var journal = new List<string>();
        using var rt = WithScenes(journal);
        rt.LoadScene("MainMenu");
        // Found without running a frame, since this load was asked for outside a tick.
        var menuRoot = rt.Find("MainMenuRoot")!;
        var keeper = new SceneObject(rt, "t4sample").AddComponent<Loader>();
        var keptChild = new SceneObject(rt, "J1", keeper.Transform);
        keeper.journal = journal;
        keeper.label = "keeper";
        rt.DontDestroyOnLoad(keptChild);   // keeps the whole root
        // Gets the Start calls out of the way, so the next frame holds only updates and the scene
        // change.
        rt.Tick(Frame);
        journal.Clear();

        keeper.load = "GamePlay";
        rt.Tick(Frame);

        // LateUpdate still runs in the old scene, which is torn down before the new one is built.
        // The keeper gets neither OnDisable nor OnDestroy. Fixed steps are filtered out, as their
        // number depends on the frame length.
        Assert.Equal(
        [
            "MainMenu.Update", "keeper.Update", "keeper.asked GamePlay, still in MainMenu", "MainMenu.Late", "keeper.Late",
            "MainMenu.OnDisable", "MainMenu.OnDestroy", "built GamePlay",
        ], journal.Where(x => !x.EndsWith(".Fixed")));
        Assert.Equal("GamePlay", rt.ActiveScene.Name);
        Assert.False(menuRoot.Exists());
        Assert.True(keeper.Exists());
        Assert.Same(rt.PersistentScene, keeper.Object.Scene);
        Assert.Same(rt.PersistentScene, keptChild.Scene);
        // A path lookup also reaches objects in the persistent scene.
        Assert.Same(keptChild, rt.Find("t4sample/J1"));

        journal.Clear();
        rt.Tick(Frame);
        // The new root starts in the frame after its scene was built. The keeper has no second
        // Start, and it now updates before the new scene's object.
        Assert.Equal(["GamePlay.Start", "keeper.Update", "GamePlay.Update", "keeper.Late", "GamePlay.Late"],
            journal.Where(x => !x.EndsWith(".Fixed")));
    }

    [Fact]
    public void AnUnknownSceneNameLogsOneErrorAndChangesNothing()
    {
        var journal = new List<string>();
        using var rt = WithScenes(journal);
        var capture = new CaptureLogSink();
        rt.Log.AddSink(capture);
        rt.LoadScene("MainMenu");
        var root = rt.Find("MainMenuRoot")!;
        var loader = root.AddComponent<Loader>();
        // Deliberately not one of the two registered names.
        loader.load = "GamePlai";

        // The first frame makes the request; the second would reveal a repeated error or a request
        // that stayed pending.
        rt.Run(2, Frame);

        Assert.Equal("MainMenu", rt.ActiveScene.Name);
        Assert.True(root.Exists());
        Assert.Null(rt.PendingSceneLoad);
        var error = Assert.Single(capture.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal("Scene 'GamePlai' couldn't be loaded because it is not registered.", error.Text);
    }

    private sealed class Marker : Component
    {
    }

    [Fact]
    public void FindingSeesActiveObjectsUnlessAskedOtherwise()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var shown = new SceneObject(rt, "NavigationHelp");
        var points = new SceneObject(rt, "TravelPoints", shown.Transform);
        var hidden = new SceneObject(rt, "Boxes", shown.Transform);
        // Only this branch is inactive; its parent and its sibling stay visible to the lookups.
        hidden.SetActive(false);
        var visibleMarker = points.AddComponent<Marker>();
        var hiddenMarker = hidden.AddComponent<Marker>();
        var kept = new SceneObject(rt, "Kept");
        rt.DontDestroyOnLoad(kept);

        Assert.Same(points, rt.Find("TravelPoints"));
        Assert.Same(points, rt.Find("NavigationHelp/TravelPoints"));
        // A leading and a trailing slash make no difference to the result.
        Assert.Same(points, rt.Find("/NavigationHelp/TravelPoints/"));
        Assert.Null(rt.Find("NavigationHelp/Boxes"));
        Assert.Null(rt.Find("Boxes"));
        Assert.Same(kept, rt.Find("Kept"));
        // Transform.Find returns an inactive child, unlike the runtime's Find, which gave null for
        // the same object above.
        Assert.Same(hidden.Transform, shown.Transform.Find("Boxes"));
        Assert.Equal([visibleMarker], rt.FindObjectsOfType<Marker>());
        Assert.Equal([visibleMarker, hiddenMarker], rt.FindObjectsOfType<Marker>(includeInactive: true));
        Assert.Same(visibleMarker, rt.FindObjectOfType<Marker>());
        // Starts with a marker that the search must not return, so the result shows that the list
        // is emptied before it is filled.
        var results = new List<Marker> { hiddenMarker };
        rt.FindObjectsOfType(results);
        Assert.Equal([visibleMarker], results);
        // Both objects get the tag, so finding only points shows that inactive objects are left
        // out.
        hidden.Tag = points.Tag = "Tree";
        Assert.Same(points, rt.FindWithTag("Tree"));
        Assert.Equal([points], rt.FindObjectsWithTag("Tree"));
        Assert.Equal([visibleMarker], shown.GetComponentsInChildren<Marker>());
        Assert.Equal([visibleMarker, hiddenMarker], shown.GetComponentsInChildren<Marker>(includeInactive: true));

        // A disabled component is not found by default.
        visibleMarker.Enabled = false;
        Assert.Null(rt.FindObjectOfType<Marker>());
        Assert.Same(visibleMarker, rt.FindObjectOfType<Marker>(includeInactive: true));
    }

    [Fact]
    public void ABuilderIsHandedTheRuntimeThatLoadsAndTheNewScene()
    {
        using var loading = new Runtime(new ManualClock(), seed: 1);
        // Never loads anything. It is there so that a builder handed the wrong runtime would be
        // noticed.
        using var other = new Runtime(new ManualClock(), seed: 2);
        (Runtime rt, Scene scene)? got = null;
        loading.RegisterScene("Woods", (rt, scene) => got = (rt, scene));
        loading.LoadScene("Woods");
        Assert.Same(loading, got!.Value.rt);
        Assert.Same(loading.ActiveScene, got.Value.scene);
        Assert.Equal("Woods", got.Value.scene.Name);
    }
}
