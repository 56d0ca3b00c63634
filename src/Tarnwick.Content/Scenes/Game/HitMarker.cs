using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Content;

/// <summary>
/// A small X at the crosshair when a shot lands on a creature, fading out over
/// <see cref="Seconds"/>; a head shot shows the larger, red one. It only shows what the rifle reports.
/// </summary>
public sealed class HitMarker : Component
{
    public const float Seconds = 0.3f;

    /// <summary>The body hit's X and the head hit's X, each a set of strokes.</summary>
    public SceneObject? body, head;
    public Image[] bodyStrokes = [], headStrokes = [];
    private float left;

    /// <summary>The head's X is showing (else the body's, while any shows).</summary>
    public bool HeadHit { get; private set; }

    /// <summary>0..1, how visible the marker is now.</summary>
    public float Alpha => left <= 0f ? 0f : left / Seconds;

    /// <summary>A hit box that counts more than the body is the head.</summary>
    public void Show(CreatureHitBox box)
    {
        HeadHit = box.hitValue > 1f;
        left = Seconds;
        Apply();
    }

    protected override void Start() => Apply();

    protected override void Update()
    {
        if (left <= 0f) return;
        left = Math.Max(0f, left - Time.DeltaTime);
        Apply();
    }

    private void Apply()
    {
        var a = Alpha;
        if (body.Exists()) body.SetActive(a > 0f && !HeadHit);
        if (head.Exists()) head.SetActive(a > 0f && HeadHit);
        foreach (var s in HeadHit ? headStrokes : bodyStrokes)
            if (s.Exists()) s.SetAlpha(a);
    }
}
