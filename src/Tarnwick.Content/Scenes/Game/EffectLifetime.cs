using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>
/// Removes a copied one-shot effect (a muzzle flash) a moment after it shows. The template itself
/// stays inactive, so only its copies ever start and go.
/// </summary>
public sealed class EffectLifetime : Component
{
    public float seconds = 0.08f;

    protected override void Start() => Destroy(Object, seconds);
}
