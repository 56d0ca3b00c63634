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

    private void BeginFade()
    {
        fading = true;
        fadeBegin = Time.Now;
        // Copies share their template's materials: fade private ones, so other flares keep theirs.
        var renderers = rendererScratch ??= new List<MeshRenderer>();
        renderers.Clear();
        Object.GetComponentsInChildren(renderers);
        var n = 0;
        foreach (var r in renderers)
            foreach (var m in r.materials)
                if (m != null) n++;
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
