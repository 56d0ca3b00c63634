using System.Globalization;
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// The Bigfoot: walks between travel points, stops to watch the player, charges, strikes, and
/// after one blow, a flare or enough damage runs far away, changes its position and stalks the
/// player again. It goes for baits, screams in traps and growls while the player is near; until
/// the first charge ever it is brought to the player by two timed events.
/// </summary>
public class MonsterBigFoot : Monster
{
    public AudioSource? voiceSource;
    public PlaySound? monsterFarSounds;
    public AudioClip? nearGnarling;
    public float gnarlingDistance = 15f;
    /// <summary>The cue of the near growl starting, for the captions.</summary>
    public const string GrowlCue = "growl";
    protected float damageForScare = 20f;
    protected internal float takenDamage;
    protected float strikesForRetreate = 1f;
    protected DifficultLevel? currDiff;
    protected internal float forceAttackAfter = 120f;
    protected bool wasForeceAttack;
    protected internal bool watchNearFire;
    protected override void Start()
    {
        var now = Time.Now;
        firstScreamAfter += now;
        forceAttackAfter += now;
        SetMonsterParameters();
        SelectSpawnPoint();
        base.Start();
        stateMachine.isLoggingEnabled = true;
        stateMachine.logName = Name;
        BuildStateGraph();
        SwitchMain("walkPatrolling");
        StartAttackMachine();
    }

    protected override void FixedUpdate()
    {
        FirstPlayEvents();
        Gnarling();
    }

    public void SetMonsterParameters()
    {
        currDiff = Difficult.In(Runtime).GetSelectedLevel();
        walkSpeed = 2.5f;
        runSpeed = 10f;
        runAwayRange = 100f;
        lookRange = 45f;
        // An unknown level leaves the blow as designed; the damage path logs the missing level.
        if (currDiff != null) damagePerAnim *= currDiff.monsterMakeDamage;
        var driver = GetComponent<AgentAnimDriver>();
        if (driver != null)
        {
            driver.walk.realSpd = walkSpeed;
            driver.run.realSpd = runSpeed;
        }
        else Log.Warning(Name + " has no AgentAnimDriver");
    }

    // ---- The state graph ----

    private void BuildStateGraph()
    {
        var idle = State("idlePatrolling");
        idle.AddLink("walkPatrolling", IdlePatrolling_WalkPatrolling);
        idle.AddLink("watchTarget", Patrolling_RunToTarget);
        idle.AddLink("runAwayFromTarget", IsMonsterScared);

        var walk = State("walkPatrolling");
        walk.AddLink("idlePatrolling", WalkPatrolling_IdlePatrolling);
        walk.AddLink("watchTarget", Patrolling_RunToTarget);
        walk.AddLink("runAwayFromTarget", IsMonsterScared);
        walk.AddLink("gotoDecoy", FindDecoy);

        var run = State("runToTarget");
        run.OnEnter += BigFootRunToTarget_OnEnter;
        run.OnExit += LeaveAttackState;
        run.AddLink("attackTarget", RunToTarget_AttackTarget);
        run.AddLink("runAwayFromTarget", MonsterRetreate);

        var attack = State("attackTarget");
        attack.OnEnter += EnterAttackState;
        attack.OnExit += LeaveAttackState;
        attack.AddLink("runToTarget", AttackTarget_RunToTarget);
        attack.AddLink("runAwayFromTarget", MonsterRetreate);

        var runAway = State("runAwayFromTarget");
        runAway.OnEnter += BigFootRunAwayFromTarget_OnEnter;
        runAway.OnExit += RunAwayFromTarget_OnExit;
        runAway.OnExit += BigFootRunAwayFromTarget_OnExit;
        runAway.AddLink("changePosByTarget", RunAwayFromTarget_HuntTarget);
        runAway.AddLink("runAwayFromTarget", RunAwayFromTarget_RunAwayFromTarget);

        var hunt = State("huntTarget");
        hunt.AddLink("watchTarget", HuntTarget_RunToTarget);
        hunt.AddLink("huntTarget", HuntTarget_HuntTarget);
        hunt.AddLink("runAwayFromTarget", IsMonsterScared);
        hunt.AddLink("gotoDecoy", FindDecoy);

        var watch = State("watchTarget");
        watch.OnEnter += BigFootWatchTarget_OnEnter;
        watch.AddLink("runAwayFromTarget", IsMonsterScared);
        watch.AddLink("runToTarget", WatchTarget_RunToTarget);

        var gotoDecoy = State("gotoDecoy");
        gotoDecoy.AddLink("attackTarget", () => TargetInRadius(lookRange * 0.5f));
        gotoDecoy.AddLink("eatDecoy", () => TransformInRadius(currDecoy, 0.1f));
        gotoDecoy.AddLink("runAwayFromTarget", IsMonsterScared);

        var eat = State("eatDecoy");
        eat.AddLink("attackTarget", () => TargetInRadius(lookRange * 0.5f));
        eat.AddLink("runAwayFromTarget", IsMonsterScared);
        eat.AddLink("walkPatrolling", () => Time.Now > eatDecoyStart + eatDecoyTime);

        var frozen = State("frozen");
        frozen.OnEnter += BigFootFrozen_OnEnter;
        frozen.AddLink("runAwayFromTarget", () => Frozen_RunAwasFromTarget() && TargetInRadius(lookRange));
        frozen.AddLink("walkPatrolling", () => Frozen_RunAwasFromTarget() && !TargetInRadius(lookRange));

        var changePos = State("changePosByTarget");
        changePos.AddLink("runAwayFromTarget", () => TransformInRadius(target, lookRange));
        changePos.AddLink("huntTarget", () => PositionInRadius(changePosSelectedPos, 1f) || changePosNoPosSelected);
    }

    private void PlayFarSound(string group)
    {
        if (monsterFarSounds.Exists()) monsterFarSounds.PlayRand(group);
    }

    // ---- Link conditions ----

    public bool IsMonsterScared() => takenDamage >= damageForScare || watchNearFire;

    public bool MonsterRetreate() => IsMonsterScared() || strikesMaked >= strikesForRetreate;

    public bool Patrolling_RunToTarget() => TargetInRadius(lookRange);

    public bool RunAwayFromTarget_HuntTarget() => TargetFartherThan(runAwayRange);

    public bool HuntTarget_RunToTarget() => TargetInRadius(lookRange);

    public bool HuntTarget_HuntTarget() => PositionInRadius(huntPoint, huntPointRadius);

    /// <summary>Too near, walked off, watched long enough, or hurt: the watch turns into a charge.</summary>
    private bool WatchTarget_RunToTarget() =>
        TargetInRadius(lookRange - 5f) || !TargetInRadius(lookRange + 5f) ||
        Time.Now > watchBegin + watchTime || takenDamage > 0f;

    /// <summary>A bait in sight becomes the current one; with none the current one is kept.</summary>
    private bool FindDecoy()
    {
        var bait = GetNearestDecoyInRange(lookRange);
        if (bait == null) return false;
        currDecoy = bait;
        return true;
    }

    // ---- The Bigfoot's extra actions ----

    private void BigFootRunToTarget_OnEnter()
    {
        isAttackState = true;
        Prefs.SetInt(WatchBFKey, 1);
    }

    private void BigFootRunAwayFromTarget_OnEnter()
    {
        watchNearFire = false;
        isRunAwayNow = true;
        takenDamage = 0f;
    }

    protected void RunAwayFromTarget_OnExit()
    {
        strikesMaked = 0f;
        takenDamage = 0f;
        watchNearFire = false;
    }

    private void BigFootRunAwayFromTarget_OnExit()
    {
        watchNearFire = false;
        isRunAwayNow = false;
        takenDamage = 0f;
    }

    private void BigFootWatchTarget_OnEnter()
    {
        takenDamage = 0f;
        // The draw comes first, so the random sequence does not depend on the stored key.
        if (Runtime.Random.Range(0, 3) == 0 || Prefs.GetInt(WatchBFKey) == 0) PlayFarSound("farScream");
    }

    private void BigFootFrozen_OnEnter()
    {
        if (TransformInRadius(currDecoy, 2f)) Destroy(currDecoy!.Object);
        PlayFarSound(TargetInRadius(lookRange * 0.5f) ? "trollScream" : "painScream");
    }

    // ---- Reactions ----

    public override void TakeDamage(float damage, Transform? damager)
    {
        if (currDiff != null) damage *= currDiff.monsterTakeDamage;
        else Log.Debug("!currDiff");
        base.TakeDamage(damage, damager);
    }

    /// <summary>Taken in every state; the graph turns it into a run-away where a link asks.</summary>
    public override void ScareByRocket() => watchNearFire = true;

    public override void OnNotLethalStrike(float damage, Transform? damager)
    {
        base.OnNotLethalStrike(damage, damager);
        takenDamage += damage;
    }

    // ---- First-play events and the growl ----

    private void FirstPlayEvents()
    {
        if (FirstPlayEvents(forceAttackAfter, ref wasForeceAttack, "runToTarget")) PlayFarSound("farScream");
    }

    private void Gnarling()
    {
        if (!voiceSource.Exists()) return;
        if (TargetInRadius(gnarlingDistance))
        {
            if (voiceSource.IsPlaying) return;
            voiceSource.clip = nearGnarling;
            voiceSource.loop = true;
            voiceSource.Play();
            Runtime.GetSystem<AudioSystem>().Cue(GrowlCue, voiceSource);
        }
        else if (voiceSource.IsPlaying) voiceSource.Stop();
    }

}
