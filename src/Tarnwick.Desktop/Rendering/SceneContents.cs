using Tarnwick.Engine;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// What the loaded scenes hold for drawing, collected by one walk of the active objects after
/// the step. Lists are reused, so a walk allocates nothing once they have grown.
/// </summary>
public sealed class SceneContents
{
    public readonly List<MeshRenderer> Renderers = new();
    public readonly List<Light> Lights = new();
    public readonly List<Camera> Cameras = new();
    public readonly List<TerrainRenderer> Terrains = new();
    public readonly List<FirstPersonController> Controllers = new();

    public void Collect(Runtime runtime)
    {
        Renderers.Clear();
        Lights.Clear();
        Cameras.Clear();
        Terrains.Clear();
        Controllers.Clear();
        Walk(runtime.ActiveScene);
        Walk(runtime.PersistentScene);
    }

    private void Walk(Scene scene)
    {
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i]);
    }

    private void Visit(SceneObject o)
    {
        if (!o.ActiveSelf || !o.Exists()) return;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case MeshRenderer r: if (r.mesh != null) Renderers.Add(r); break;
                case Light l: Lights.Add(l); break;
                case Camera cam: Cameras.Add(cam); break;
                case TerrainRenderer t: if (t.heightField != null) Terrains.Add(t); break;
                case FirstPersonController f: Controllers.Add(f); break;
            }
        }
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i].Object);
    }

    /// <summary>True when a player is being walked: the mouse then looks instead of pointing.</summary>
    public bool PlayerInControl()
    {
        foreach (var f in Controllers)
            if (f.inputScreen == null || f.inputScreen.ActiveInHierarchy) return true;
        return false;
    }
}
