using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// A trigger on a monster's paw. The attack animation arms it; while armed and its monster lives,
/// the first hit box of another creature it touches takes one blow, and the paw is disarmed.
/// </summary>
public class MonsterPaw : Component
{
    public Vector3 punchVec;
    private float power;
    private Collider? targetCollider;
    public PlaySound? sound;
    private Monster? monster;

    /// <summary>The damage a touch of this paw deals now; 0 between swings.</summary>
    public float Power => power;

    protected override void Start()
    {
        monster = GetComponentInParent<Monster>();
        if (monster == null)
        {
            Log.Debug("paw cant find a monster");
            return;
        }
        targetCollider = monster.target.Exists() ? monster.target.Object.GetComponent<Collider>() : null;
    }

    public void SetPower(float pow) => power = pow;

    protected override void OnTriggerEnter(Collider other)
    {
        // A swing cut by death leaves the paws armed; the body must not strike.
        if (power <= 0f || !monster.Exists() || !monster.IsAlive()) return;
        var hitBox = other.Object.GetComponent<CreatureHitBox>();
        if (hitBox == null || hitBox.GetCreature() == monster) return;
        monster.StrikeSucces();
        hitBox.TakeDamage(power, monster.Transform);
        if (sound.Exists()) sound.PlayRand("punch");
        power = 0f;
    }
}
