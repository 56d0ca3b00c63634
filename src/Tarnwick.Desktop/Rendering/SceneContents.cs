using Tarnwick.Engine;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// What the loaded scenes hold for drawing, collected by one walk of the active objects after
/// the step. Lists are reused, so a walk allocates nothing once they have grown.
/// </summary>
public sealed class SceneContents
{
    /// <summary>Renderers under a screen camera this close to it are its hands and what they hold.</summary>
    public const float ViewModelReach = 2.5f;

    public readonly List<MeshRenderer> Renderers = new();
    /// <summary>The renderers of <see cref="Renderers"/> that cast shadows: what a shadow pass looks through.</summary>
    public readonly List<MeshRenderer> Casters = new();
    /// <summary>The first-person hands and held items: drawn in a depth range of their own, casting no shadow.</summary>
    public readonly List<MeshRenderer> ViewModels = new();
    public readonly List<Light> Lights = new();
    public readonly List<Camera> Cameras = new();
    public readonly List<TerrainRenderer> Terrains = new();
    public readonly List<FirstPersonController> Controllers = new();
    public readonly List<GroundCover> GroundCovers = new();

    public void Collect(Runtime runtime)
    {
        Renderers.Clear();
        Casters.Clear();
        ViewModels.Clear();
        Lights.Clear();
        Cameras.Clear();
        Terrains.Clear();
        Controllers.Clear();
        GroundCovers.Clear();
        Walk(runtime.ActiveScene);
        Walk(runtime.PersistentScene);
    }

    private void Walk(Scene scene)
    {
        foreach (var root in Items(scene.RootObjects)) Visit(root, null);
    }

    /// <summary>
    /// The engine's lists as spans where they are plain lists (they are): the walk visits every
    /// object each frame, and an interface call per item was a good share of it.
    /// </summary>
    private static ReadOnlySpan<T> Items<T>(IReadOnlyList<T> items) =>
        items is List<T> list ? System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list) : items.ToArray();

    private void Visit(SceneObject o, Transform? view)
    {
        if (!o.ActiveSelf || !o.Exists()) return;
        var comps = Items(o.Components);
        if (view == null)
            for (var i = 0; i < comps.Length; i++)
                if (comps[i] is Camera { targetTexture: null } sc && sc.IsActiveAndEnabled) view = sc.Transform;
        for (var i = 0; i < comps.Length; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case MeshRenderer r:
                    if (r.mesh == null) break;
                    if (view != null && System.Numerics.Vector3.Distance(r.WorldBounds.center, view.Position) < ViewModelReach) ViewModels.Add(r);
                    else
                    {
                        Renderers.Add(r);
                        if (r.castShadows) Casters.Add(r);
                    }
                    break;
                case Light l: Lights.Add(l); break;
                case Camera cam: Cameras.Add(cam); break;
                case TerrainRenderer t: if (t.heightField != null) Terrains.Add(t); break;
                case FirstPersonController f: Controllers.Add(f); break;
                case GroundCover g: GroundCovers.Add(g); break;
            }
        }
        foreach (var child in Items(o.Transform.Children)) Visit(child.Object, view);
    }

    /// <summary>True when a player is being walked: the mouse then looks instead of pointing.</summary>
    public bool PlayerInControl()
    {
        foreach (var f in Controllers)
            if (f.inputScreen == null || f.inputScreen.ActiveInHierarchy) return true;
        return false;
    }
}
