using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Content;

/// <summary>
/// A second health bar for a screen that hides the HUD (the camera viewer): a player watching a
/// camera still sees the blows land. It only reads the creature's health.
/// </summary>
public sealed class HealthMirror : Component
{
    public Bar? bar;
    public Creature? creature;

    protected override void Update()
    {
        if (!bar.Exists() || !creature.Exists()) return;
        var heals = creature.GetComponent<Heals>();
        if (!heals.Exists() || heals.hpMax <= 0f) return;
        bar.SetValue(Math.Clamp(heals.hp / heals.hpMax, 0f, 1f));
    }
}
