using Tarnwick.Desktop.Settings;
using Tarnwick.Engine;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// The lighting variants a playable scene can ask for, each to be drawn once ahead, in the scene's
/// first frames. A software driver builds a shader's machine code at its first draw, for the state
/// bound then (textures, blending, depth writes, the target), not when the program is linked: so
/// a light coming into view (the first flare, a shot's flash) would otherwise pay for two or three
/// builds in one frame, 5 ms each with the driver's disk cache and 100 ms without. What is warmed:
/// every look of the scene's materials, inactive templates included (the flare's smoke is only
/// copied in when fired), plain and instanced, with every point-light slot count, and at a quality
/// with the flare's map, with and without it. Pure data: the renderer does the drawing.
/// </summary>
internal sealed class ShaderWarmUp
{
    /// <summary>What sets one material's draw apart for the driver: the variant's parts and the texture's sampling.</summary>
    public readonly record struct Look(bool Textured, bool Lit, bool EyeShine, bool Transparent, bool Smooth, bool PowerOfTwo);

    /// <summary>One draw to make: a material of that look, with that many point lights, with or without the flare's map.</summary>
    public readonly record struct Item(Look Look, Material Material, bool Instanced, int Points, bool FlareMap);

    /// <summary>One point-light count for each slot count a view can compile (see <see cref="LitVariant.PointSlots"/>).</summary>
    public static readonly int[] PointCounts = Enumerable.Range(0, Shaders.MaxPoints + 1).DistinctBy(LitVariant.PointSlots).ToArray();

    private readonly Queue<Item> pending = new();
    private readonly HashSet<(Scene, QualityProfile, bool)> planned = new();

    /// <summary>Draws still to make.</summary>
    public int Pending => pending.Count;

    /// <summary>
    /// Queues the draws for <paramref name="scene"/> and <paramref name="persistent"/> at
    /// <paramref name="quality"/> (and the gamma, compiled in when not 1) unless that was planned
    /// already; true when it queued any. Called every frame: a planned scene costs one lookup.
    /// </summary>
    public bool Plan(Scene scene, Scene persistent, QualityProfile quality, bool gamma)
    {
        if (!planned.Add((scene, quality, gamma))) return false;
        var before = pending.Count;
        foreach (var item in Items([scene, persistent], quality)) pending.Enqueue(item);
        return pending.Count > before;
    }

    /// <summary>Forgets what is queued (the renderer's variants were thrown away, or the window closes).</summary>
    public void Clear()
    {
        pending.Clear();
        planned.Clear();
    }

    public bool TryNext(out Item item) => pending.TryDequeue(out item);

    /// <summary>Every draw that warms the looks of <paramref name="scenes"/> at <paramref name="quality"/>.</summary>
    public static List<Item> Items(IEnumerable<Scene> scenes, QualityProfile quality)
    {
        var items = new List<Item>();
        foreach (var (look, material) in Looks(scenes))
            foreach (var instanced in (ReadOnlySpan<bool>)[false, true])
            {
                if (!look.Lit)
                {
                    // Unlit looks take no lights: one variant each.
                    items.Add(new Item(look, material, instanced, 0, false));
                    continue;
                }
                foreach (var points in PointCounts)
                {
                    items.Add(new Item(look, material, instanced, points, false));
                    // The flare's map is sampled through point slot 0.
                    if (quality.Shadows && quality.FlareShadow && points > 0) items.Add(new Item(look, material, instanced, points, true));
                }
            }
        return items;
    }

    /// <summary>
    /// The distinct looks of every material in <paramref name="scenes"/>, active or not, with one
    /// material for each. Materials that show a trail camera's picture are left to its first showing.
    /// </summary>
    public static List<(Look, Material)> Looks(IEnumerable<Scene> scenes)
    {
        var seen = new Dictionary<Look, Material>();
        void Add(Material? m)
        {
            if (m == null || m.renderTexture != null) return;
            var t = m.texture;
            var look = new Look(t != null, m.mode == MaterialMode.Lit, m.mode == MaterialMode.Lit && m.eyeShine > 0f,
                m.mode == MaterialMode.Transparent, t?.Smooth ?? false, t != null && IsPowerOfTwo(t.Width) && IsPowerOfTwo(t.Height));
            seen.TryAdd(look, m);
        }
        void Visit(SceneObject o)
        {
            foreach (var c in o.Components)
                switch (c)
                {
                    case MeshRenderer r:
                        foreach (var m in r.materials) Add(m);
                        break;
                    case TerrainRenderer t: Add(t.material); break;
                    case GroundCover g:
                        foreach (var layer in g.layers) Add(layer.material);
                        break;
                }
            foreach (var child in o.Transform.Children) Visit(child.Object);
        }
        foreach (var s in scenes)
            foreach (var root in s.RootObjects) Visit(root);
        return seen.Select(kv => (kv.Key, kv.Value)).ToList();
    }

    private static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;
}
