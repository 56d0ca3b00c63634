using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// A flare's smoke trail. While the flare carries it, it only follows; once the flare has let
/// it go (it has no parent any more) it fades out over <see cref="fadeTime"/>, where it was left.
/// </summary>
public class RocketSmoke : Component
{
    /// <summary>Seconds from full to gone; the flare removes the smoke after 7 s.</summary>
    public float fadeTime = 7f;
    private bool fading;
    private float fadeBegin;
    // The private materials of the fade; a recycled smoke keeps them and fills them again.
    [KeptOnReuse] private Material[] own = [];
    [KeptOnReuse] private float[] startAlpha = [];
    [ThreadStatic] private static List<MeshRenderer>? rendererScratch;

    public bool IsFading => fading;

    protected override void Update()
    {
        if (!fading)
        {
            if (Transform.Parent != null) return;
            BeginFade();
        }
        var k = fadeTime > 0f ? 1f - Mathx.Clamp01((Time.Now - fadeBegin) / fadeTime) : 0f;
        for (var i = 0; i < own.Length; i++) own[i].color = own[i].color.WithAlpha(startAlpha[i] * k);
    }

    /// <summary>
    /// The private materials are made with the copy (flares are copied ahead when the hunt is
    /// built), so a copy's first fade makes nothing; the fade fills them from the shared ones.
    /// </summary>
    protected override void OnCopied(Component source, CopyMap map)
    {
        // A copy waits switched off: its renderers are counted as the fade will see them, switched on.
        var renderers = Renderers(out var n, includeInactive: true);
        if (n > 0 && (own.Length != n || startAlpha.Length != n))
        {
            own = new Material[n];
            startAlpha = new float[n];
            var k = 0;
            foreach (var r in renderers)
                foreach (var m in r.materials)
                    if (m != null) own[k++] = m.Clone();
        }
        renderers.Clear();
    }

    private List<MeshRenderer> Renderers(out int materials, bool includeInactive = false)
    {
        var renderers = rendererScratch ??= new List<MeshRenderer>();
        renderers.Clear();
        Object.GetComponentsInChildren(renderers, includeInactive);
        materials = 0;
        foreach (var r in renderers)
            foreach (var m in r.materials)
                if (m != null) materials++;
        return renderers;
    }

    private void BeginFade()
    {
        fading = true;
        fadeBegin = Time.Now;
        // Copies share their template's materials: fade private ones, so other flares keep theirs.
        var renderers = Renderers(out var n);
        var reuse = own.Length == n && startAlpha.Length == n;
        if (!reuse)
        {
            own = new Material[n];
            startAlpha = new float[n];
        }
        var k = 0;
        foreach (var r in renderers)
        {
            for (var i = 0; i < r.materials.Length; i++)
            {
                var shared = r.materials[i];
                if (shared == null) continue;
                own[k] = reuse ? own[k].CopyFrom(shared) : shared.Clone();
                r.materials[i] = own[k];
                startAlpha[k] = own[k].color.a;
                k++;
            }
        }
        renderers.Clear();
    }
}
