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
    private Material[] own = [];
    private float[] startAlpha = [];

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
        var mats = new List<Material>();
        foreach (var r in GetComponentsInChildren<MeshRenderer>())
        {
            for (var i = 0; i < r.materials.Length; i++)
            {
                if (r.materials[i] == null) continue;
                r.materials[i] = r.materials[i].Clone();
                mats.Add(r.materials[i]);
            }
        }
        own = mats.ToArray();
        startAlpha = own.Select(m => m.color.a).ToArray();
    }
}
