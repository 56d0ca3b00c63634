namespace Tarnwick.Engine;

public sealed partial class Runtime
{
    // ---- Scenes ----

    private readonly Dictionary<string, Action<Runtime, Scene>> sceneBuilders = new(StringComparer.Ordinal);
    private string? pendingScene;

    /// <summary>Registers the builder of a scene; a load hands it this runtime and the new, empty scene.</summary>
    public void RegisterScene(string name, Action<Runtime, Scene> builder) => sceneBuilders[name] = builder;

    /// <summary>Registers a builder that needs only the scene (the runtime is <see cref="Scene"/>'s objects' own).</summary>
    public void RegisterScene(string name, Action<Scene> builder) => sceneBuilders[name] = (_, scene) => builder(scene);

    public bool HasScene(string name) => sceneBuilders.ContainsKey(name);

    public IEnumerable<string> SceneNames => sceneBuilders.Keys;

    /// <summary>Replaces the loaded scene at the end of this frame (at once outside a frame).</summary>
    public void LoadScene(string name)
    {
        if (!sceneBuilders.ContainsKey(name))
        {
            Log.Write(LogLevel.Error, $"Scene '{name}' couldn't be loaded because it is not registered.");
            return;
        }
        if (inFrame) pendingScene = name;
        else DoLoadScene(name);
    }

    public string? PendingSceneLoad => pendingScene;

    private void DoLoadScene(string name)
    {
        current = this;
        var old = ActiveScene;
        for (var i = 0; i < systems.Count; i++) systems[i].SceneUnloading(old);
        destroying = true;
        unloadingScene = true;
        try
        {
            foreach (var root in old.RootObjects.ToArray()) DestroyObjectNow(root);
        }
        finally
        {
            destroying = false;
            unloadingScene = false;
        }
        ForgetPools();
        ProcessDestroys();
        RenderSettings.Reset();
        var scene = new Scene(name);
        ActiveScene = scene;
        inFrame = true;
        try
        {
            sceneBuilders[name](this, scene);
        }
        catch (Exception ex)
        {
            Log.Write(LogLevel.Error, $"Scene '{name}' failed to build: {ex}");
        }
        finally
        {
            inFrame = false;
        }
        ProcessDestroys();
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>Keeps the object's root across scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject o)
    {
        var root = o.Transform.Root.Object;
        if (root.Scene.IsPersistent) return;
        root.Scene.RemoveRoot(root);
        PersistentScene.AddRoot(root);
    }
}
