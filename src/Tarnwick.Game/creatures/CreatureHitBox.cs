using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>A body collider through which bullets and paws hurt a creature, scaled by <see cref="hitValue"/>.</summary>
public class CreatureHitBox : Component
{
    protected Creature? creature;
    public Creature? useOtherCreature;
    public float hitValue = 1f;

    protected override void Start()
    {
        creature = useOtherCreature.Exists() ? useOtherCreature : GetComponentInParent<Creature>();
        if (creature == null) Log.Debug("hit box cant find a creature");
    }

    public void TakeDamage(float dmg, Transform? damager)
    {
        if (creature.Exists()) creature.TakeDamage(hitValue * dmg, damager);
    }

    public Creature? GetCreature() => creature;
}
