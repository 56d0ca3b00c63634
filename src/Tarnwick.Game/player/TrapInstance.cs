using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>A placed leg trap: it catches the first creature that steps in, then stays shut for good.</summary>
public class TrapInstance : Component
{
    public Animator? anim;
    protected float damage = 20f;
    protected float freezeTime = 2f;
    protected bool opened = true;

    /// <summary>Whether the trap is set and will catch what steps in.</summary>
    public bool IsOpened => opened;

    public void SetOpened(bool value)
    {
        opened = value;
        if (anim.Exists()) anim.SetBool("Open", value);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!opened) return;
        var creature = other.Object.GetComponent<Creature>();
        if (creature == null) return;
        // The creature's own rules decide: a dead creature is not frozen, the player is not held.
        creature.TakeDamage(damage, Transform);
        creature.Freeze(freezeTime);
        SetOpened(false);
    }
}
