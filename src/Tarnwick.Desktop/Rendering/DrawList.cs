using Tarnwick.Engine;
using EngineCamera = Tarnwick.Engine.Camera;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// The meshes one camera sees this frame, grouped by mesh and material: culled to the view cone,
/// the layer's cull distance, the far clip and the fog's end, with the level of detail chosen by
/// distance. Pure data, so culling can be checked without a window.
/// </summary>
public sealed class DrawList
{
    private readonly Dictionary<BatchKey, InstanceBatch> batches = new();

    internal List<InstanceBatch> Opaque { get; } = new();
    internal List<InstanceBatch> Transparent { get; } = new();

    /// <summary>Renderers in view whose eyes throw the torch back (not gathered for shadows).</summary>
    internal List<MeshRenderer> Shiny { get; } = new();

    /// <summary>Render textures shown on the meshes of this list.</summary>
    public HashSet<int> ShownTextures { get; } = new();

    public int InstanceCount
    {
        get
        {
            var n = 0;
            foreach (var b in Opaque) n += b.Count;
            foreach (var b in Transparent) n += b.Count;
            return n;
        }
    }

    /// <summary>How many instances of <paramref name="mesh"/> this list draws.</summary>
    public int CountOf(Mesh mesh)
    {
        var n = 0;
        foreach (var b in Opaque) if (b.Mesh == mesh) n += b.Count;
        foreach (var b in Transparent) if (b.Mesh == mesh) n += b.Count;
        return n;
    }

    /// <summary>Forgets every batch (a new scene).</summary>
    public void Reset()
    {
        batches.Clear();
        Opaque.Clear();
        Transparent.Clear();
        ShownTextures.Clear();
        Shiny.Clear();
    }

    /// <summary>
    /// Beyond this a shadow caster that has a far mesh casts with it: its shadow falls where the
    /// torch is faint, and the far mesh's silhouette is close enough.
    /// </summary>
    public const float CasterLowDetailDistance = 15f;

    /// <summary>
    /// Collects what <paramref name="cam"/> would draw inside <paramref name="cone"/>; with
    /// <paramref name="castersOnly"/>, only the opaque meshes of renderers that cast shadows.
    /// </summary>
    public void Build(List<MeshRenderer> renderers, EngineCamera cam, in ViewCone cone, float far, bool castersOnly = false)
    {
        foreach (var b in Opaque) b.Count = 0;
        foreach (var b in Transparent) b.Count = 0;
        Opaque.Clear();
        Transparent.Clear();
        ShownTextures.Clear();
        Shiny.Clear();
        // A span over the list: thousands of renderers a view, without an interface call for each.
        var all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(renderers);
        for (var ri = 0; ri < all.Length; ri++)
        {
            var r = all[ri];
            var layer = r.Layer;
            if ((cam.cullingMask & (1 << layer)) == 0) continue;
            if (castersOnly && !r.castShadows) continue;
            var mesh = r.mesh!;
            var world = r.Transform.LocalToWorld;
            var bounds = mesh.Bounds.Transformed(world);
            var radius = bounds.extents.Length();
            var maxDist = MathF.Min(far, cam.CullDistanceForLayer(layer));
            if (!cone.SphereVisible(bounds.center, radius, maxDist)) continue;
            var dist = System.Numerics.Vector3.Distance(bounds.center, cone.Eye);
            if (r.lowDetailMesh != null && r.lodDistance > 0f && dist > (castersOnly ? MathF.Min(r.lodDistance, CasterLowDetailDistance) : r.lodDistance)) mesh = r.lowDetailMesh;
            var model = RaylibSpace.Model(world);
            var mats = r.materials;
            for (var mi = 0; mi < mats.Length; mi++)
            {
                var mat = mats[mi];
                if (mat == null) continue;
                if (castersOnly && mat.mode == MaterialMode.Transparent) continue;
                var key = new BatchKey(mesh, mat);
                if (!batches.TryGetValue(key, out var batch)) batches[key] = batch = new InstanceBatch(mesh, mat);
                if (batch.Count == 0)
                {
                    batch.NearestDistance = float.MaxValue;
                    (mat.mode == MaterialMode.Transparent ? Transparent : Opaque).Add(batch);
                }
                batch.Add(model, dist);
                if (mat.renderTexture != null) ShownTextures.Add(mat.renderTexture.Id);
                if (mat.eyeShine > 0f && !castersOnly && (Shiny.Count == 0 || !ReferenceEquals(Shiny[^1], r))) Shiny.Add(r);
            }
        }
        // Nearest first: cheaper on a software rasteriser thanks to the depth test.
        foreach (var b in Opaque) if (b.Count > 1) b.SortNearestFirst();
        Opaque.Sort(static (a, b) => a.NearestDistance.CompareTo(b.NearestDistance));
        Transparent.Sort(static (a, b) => b.NearestDistance.CompareTo(a.NearestDistance));
    }
}
