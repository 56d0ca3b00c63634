using System.Globalization;
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>A creature that hunts the player: it starts at one of its spawn points and counts the blows its paws land.</summary>
public abstract class Monster : Creature
{
    /// <summary>Preference set to 1 when any monster starts a charge, ending the first-play events; the main menu sets it back to 0.</summary>
    public const string WatchBFKey = "WatchBF";

    public float damagePerAnim = 15f;
    // Each copy needs a machine of its own, like the main one.
    [NotCopied] protected internal StateMachine attackMachine;
    protected MonsterPaw[] paws = [];
    protected bool isRunAwayNow;
    protected bool isAttackState;

    /// <summary>The paws on the monster's body (found when the attack machine is built), in child order.</summary>
    public IReadOnlyList<MonsterPaw> Paws => paws;

    /// <summary>Whether the monster is fleeing now.</summary>
    public bool IsRunAwayNow => isRunAwayNow;

    /// <summary>Whether the monster is in its attack now.</summary>
    public bool IsAttackState => isAttackState;

    /// <summary>The id of the attack machine's state; empty before its first.</summary>
    public string AttackStateId => attackMachine.GetCurrState()?.id ?? "";

    public List<Transform?> spawnPoints = new();

    /// <summary>Seconds into the hunt (from the start on) of the first play's far scream.</summary>
    protected internal float firstScreamAfter = 15f;
    protected internal bool wasFirstScream;

    /// <summary>Blows the monster's paws have landed.</summary>
    protected internal float strikesMaked;

    protected Monster() => attackMachine = new StateMachine(this);

    /// <summary>One of the monster's paws has landed a blow.</summary>
    public virtual void StrikeSucces() => strikesMaked += 1f;

    /// <summary>The player wins first; then the body goes down like any creature's.</summary>
    public override void Die()
    {
        var player = target.Exists() ? target.Object.GetComponent<Player>() : null;
        if (player != null) player.OnMonsterDie();
        else Log.Warning(Name + " target is not the player");
        base.Die();
    }

    /// <summary>
    /// The first play's events, while no charge has ever been seen: past <paramref name="attackAfter"/> the
    /// monster is sent into <paramref name="attackState"/>, past <see cref="firstScreamAfter"/> it screams from
    /// afar, each once. Returns whether the scream is due now; the caller plays it.
    /// </summary>
    protected bool FirstPlayEvents(float attackAfter, ref bool attacked, string attackState)
    {
        if (Prefs.GetInt(WatchBFKey) != 0) return false;
        // A dead monster stays down: the forced attack would set its body moving again.
        if (!heals.Exists() || heals.hp <= 0f) return false;
        var now = Time.Now;
        if (now > attackAfter && !attacked)
        {
            if (Log.DebugEnabled) Log.Debug("First play -- force attack!" + now.ToString(CultureInfo.InvariantCulture));
            SwitchMain(attackState);
            attacked = true;
        }
        if (now <= firstScreamAfter || wasFirstScream) return false;
        if (Log.DebugEnabled) Log.Debug("First play -- scream!" + now.ToString(CultureInfo.InvariantCulture));
        wasFirstScream = true;
        return true;
    }

    public bool RunToTarget_AttackTarget() => TargetInRadius(minRangeForAttack);

    public bool AttackTarget_RunToTarget() => TargetFartherThan(maxRangeForAttack);

    /// <summary>Moves the monster to a random spawn point; an empty slot leaves it where the scene put it.</summary>
    public virtual void SelectSpawnPoint()
    {
        if (spawnPoints == null || spawnPoints.Count == 0) return;
        var point = spawnPoints[Runtime.Random.Range(0, spawnPoints.Count)];
        if (point.Exists()) Transform.Position = point.Position;
    }

    protected override void Update()
    {
        stateMachine.Update();
        attackMachine.Update();
    }

    protected StateMachine.State State(string id) => stateMachine.GetStateById(id)!;

    protected void SwitchMain(string id) => stateMachine.SwitchStateTo(stateMachine.GetStateById(id));

    protected void EnterAttackState() => isAttackState = true;

    protected void LeaveAttackState() => isAttackState = false;

    // ---- Baits ----

    /// <summary>The nearest placed bait strictly within <paramref name="maxRadius"/>; of equally near ones the earlier wins.</summary>
    public Transform? GetNearestDecoyInRange(float maxRadius)
    {
        Transform? best = null;
        var bound = maxRadius;
        var pos = Transform.Position;
        foreach (var meat in MeatInstance.AllIn(Runtime))
        {
            if (!meat.Exists()) continue;
            var d = Vector3.Distance(pos, meat.Transform.Position);
            if (d < bound)
            {
                best = meat.Transform;
                bound = d;
            }
        }
        return best;
    }

    // ---- Attacks ----

    /// <summary>The second machine: the swing runs while the monster is in an attack state and the target within reach.</summary>
    protected void BuildAttackMachine()
    {
        var wait = new StateMachine.State("waitForAttack");
        wait.OnEnter += WaitForAttack_OnEnter;
        var attacking = new StateMachine.State("attackingNow");
        attacking.OnEnter += AttackingNow_OnEnter;
        wait.AddLink("attackingNow", MonsterCanAttack);
        attacking.AddLink("waitForAttack", () => !MonsterCanAttack());
        attackMachine.AddState(wait);
        attackMachine.AddState(attacking);
    }

    /// <summary>Builds the attack machine, puts it in waiting, hooks the animation keys and finds the paws.</summary>
    protected void StartAttackMachine()
    {
        BuildAttackMachine();
        attackMachine.SwitchStateTo(attackMachine.GetStateById("waitForAttack"));
        SetAnimDelegates();
        paws = GetComponentsInChildren<MonsterPaw>();
    }

    public void SetAnimDelegates()
    {
        if (!anim.Exists())
        {
            Log.Warning(Name + " has no animator for its attack keys");
            return;
        }
        var delegation = anim.Object.AddComponent<SimpleDelegation>();
        delegation.Add("OnAnimAttackStart", OnAnimAttackStart);
        delegation.Add("OnAnimAttackEnd", OnAnimAttackEnd);
    }

    public void OnAnimAttackStart()
    {
        Log.Debug("OnAnimAttackStart");
        foreach (var paw in paws)
            if (paw.Exists()) paw.SetPower(damagePerAnim);
    }

    public void OnAnimAttackEnd()
    {
        Log.Debug("OnAnimAttackEnd");
        foreach (var paw in paws)
            if (paw.Exists()) paw.SetPower(0f);
    }

    public bool MonsterCanAttack() =>
        isAttackState && !isRunAwayNow && heals.Exists() && heals.hp > 0f && TargetInRadius(5f);

    public void WaitForAttack_OnEnter()
    {
        if (anim.Exists()) anim.SetBool("ToAttack", false);
    }

    public void AttackingNow_OnEnter()
    {
        if (anim.Exists()) anim.SetBool("ToAttack", true);
    }
}
