/*
 * Runs the Rake as a state machine: Start sets its numbers, then adds two states, fastFindTarget
 * and jumpEscaping, and hangs links and handlers on the rest. Damage and flares do not move it at
 * once; they leave marks, takenDamage and watchNearFire, which a link condition later turns into a
 * charge or an escape. Several conditions use up the mark they report, so merely asking one
 * changes the monster. JumpEscape prepares a leap on entering jumpEscaping and answers through
 * jumpEscapeNoWay and jumpEscapeFinalPos, which that state's links read. Charges, leaps and traps
 * all restart the clocks behind the timed scream and hunt.
 */
using System.Globalization;
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// The Rake: patrols carefully around the player, charges when it notices or is hurt, strikes
/// with its paws, escapes over the trees, changes its position and comes back; baits and traps
/// steer it, and until the first charge ever it is brought to the player by timed events.
/// </summary>
public class MonsterRake : Monster
{
    public AudioSource? voiceSource;
    public PlaySound? monsterSounds;
    public AudioClip? nearGnarling;
    public float gnarlingDistance = 15f;
    protected float getoutReactionRange = 47f;
    protected float damageForRetreate = 20f;
    /// <summary>
    /// Damage gathered since the last reaction, not the total: the link conditions and not the hit
    /// points decide when it goes back to 0.
    /// </summary>
    protected internal float takenDamage;
    protected float strikesForRetreate = 1f;
    protected float decoyLookRange = 200f;
    protected DifficultLevel? currDiff;
    /// <summary>
    /// A delay in seconds until Start adds the current time to it, and a moment on the clock
    /// afterwards: with a start at 12 s, 90 becomes 102.
    /// </summary>
    protected internal float firstAttackAfter = 90f;
    protected internal bool wasFirstAttack;
    protected internal bool watchNearFire;
    protected internal Heals? targetHeals;
    protected internal bool jumpEscapeNoWay;
    protected internal Vector3 jumpEscapeFinalPos;
    protected internal JumpAgent? jagent;
    // The leap's points, made with the monster and handed to the jump agent at the first leap.
    private readonly Vector3[] escapePoints = new Vector3[4];
    protected int trappingLimit = 3;
    protected float trappingTimeout = 60f;
    protected float trappingLittleTimeout = 30f;
    /// <summary>
    /// Counts traps sprung beside a bait. No time limit clears it here, whatever the name suggests;
    /// it returns to 0 when the count reaches trappingLimit.
    /// </summary>
    protected internal int wasTrapedInLastTime;
    /// <summary>
    /// The moment before which patrolling ignores baits. It starts as the current time, so baits
    /// work from the beginning.
    /// </summary>
    protected internal float timerForMeat;
    protected float minTimedScreamDelay = 180f;
    protected float maxTimedScreamDelay = 240f;
    protected internal float delayTimedScream;
    protected internal float lastTimedScreamTime;
    protected float minTimedAttackDelay = 300f;
    protected float maxTimedAttackDelay = 420f;
    protected internal float delayTimedAttack;
    protected internal float lastTimedAttackTime;
    /// <summary>
    /// The order matters: delays become clock times once, the parameters are set before the spawn
    /// point is chosen and the base starts, and the graph is complete before the first switch, so
    /// carefulPatrolling is entered with its links and handlers in place.
    /// </summary>
    protected override void Start()
    {
        var now = Time.Now;
        lastTimedScreamTime = now;
        delayTimedScream = Runtime.Random.Range(minTimedScreamDelay, maxTimedScreamDelay);
        lastTimedAttackTime = now;
        delayTimedAttack = Runtime.Random.Range(minTimedAttackDelay, maxTimedAttackDelay);
        firstScreamAfter += now;
        firstAttackAfter += now;
        SetMonsterParameters();
        SelectSpawnPoint();
        base.Start();
        stateMachine.isLoggingEnabled = true;
        stateMachine.logName = Name;
        BuildStateGraph();
        stateMachine.SwitchStateTo(stateMachine.GetStateById("carefulPatrolling"));
        StartAttackMachine();
    }

    protected override void FixedUpdate() => FirstPlayEvents();

    /// <summary>
    /// Overwrites the ranges and speeds whatever they held before. damagePerAnim is multiplied in
    /// place, so a second call would apply the difficulty twice: 10 at a factor of 1.5 gives 15,
    /// then 22.5.
    /// </summary>
    public void SetMonsterParameters()
    {
        jagent = GetComponent<JumpAgent>();
        currDiff = Difficult.In(Runtime).GetSelectedLevel();
        walkSpeed = 2.5f;
        runSpeed = 16f;
        runAwayRange = 150f;
        lookRange = 40f;
        changePosForbidenRadius = 130f;
        carefulPatrolForbidenRadius = 75f;
        eatDecoyTime = 120f;
        minRangeForAttack = 2f;
        maxRangeForAttack = 3f;
        decoyLookRange = 200f;
        getoutReactionRange = 47f;
        if (currDiff != null) damagePerAnim *= currDiff.monsterMakeDamage;
        var driver = GetComponent<AgentAnimDriver>();
        if (driver != null)
        {
            driver.walk.realSpd = walkSpeed;
            driver.run.realSpd = runSpeed;
        }
        targetHeals = target.Exists() ? target.Object.GetComponent<Heals>() : null;
        if (targetHeals == null) Log.Warning(Name + " target has no Heals");
        wasTrapedInLastTime = 0;
        timerForMeat = Time.Now;
    }

    // ---- The state graph ----

    private void BuildStateGraph()
    {
        var fastFindTarget = new StateMachine.State("fastFindTarget");
        fastFindTarget.OnEnter += FastFindTarget_OnEnter;
        fastFindTarget.Update += FastFindTarget_Update;
        stateMachine.AddState(fastFindTarget);

        var jumpEscaping = new StateMachine.State("jumpEscaping");
        jumpEscaping.OnEnter += JumpEscaping_OnEnter;
        jumpEscaping.Update += JumpEscaping_Update;
        jumpEscaping.OnExit += JumpEscaping_OnExit;
        stateMachine.AddState(jumpEscaping);

        // Timed events run in this state's update alone, so they cannot interrupt a charge, a meal
        // or an escape.
        State("carefulPatrolling").Update += TimedEvents;
        State("runToTarget").OnEnter += RakeRunToTarget_OnEnter;
        State("runToTarget").OnExit += LeaveAttackState;
        State("attackTarget").OnEnter += EnterAttackState;
        State("attackTarget").OnExit += LeaveAttackState;
        State("runAwayFromTarget").OnEnter += () => isRunAwayNow = true;
        State("runAwayFromTarget").OnExit += () => isRunAwayNow = false;
        State("gotoDecoy").OnEnter += RakeGotoDecoy_OnEnter;
        State("frozen").OnEnter += RakeFrozen_OnEnter;

        var idle = State("idlePatrolling");
        idle.AddLink("carefulPatrolling", IdlePatrolling_WalkPatrolling);
        idle.AddLink("runToTarget", Common_Aggr);
        idle.AddLink("jumpEscaping", IsMonsterScared);

        var careful = State("carefulPatrolling");
        careful.AddLink("idlePatrolling", WalkPatrolling_IdlePatrolling);
        careful.AddLink("runToTarget", Common_Aggr);
        careful.AddLink("jumpEscaping", IsMonsterScared);
        careful.AddLink("gotoDecoy", CarefulPatrolling_GotoDecoy);

        var run = State("runToTarget");
        run.AddLink("attackTarget", RunToTarget_AttackTarget);
        run.AddLink("jumpEscaping", MonsterRetreate);

        var attack = State("attackTarget");
        attack.AddLink("runToTarget", AttackTarget_RunToTarget);
        attack.AddLink("jumpEscaping", MonsterRetreate);

        var runAway = State("runAwayFromTarget");
        // With the target dead and out of range this condition and the next both hold; the
        // narrower one is added first. Keep that order, as waiting for the player is the case that
        // must not be lost.
        runAway.AddLink("waitForPlayerRess", () => !TargetInRadius(runAwayRange) && !TargetAlive());
        runAway.AddLink("changePosByTarget", () => !TargetInRadius(runAwayRange));
        runAway.AddLink("runAwayFromTarget", RunAwayFromTarget_RunAwayFromTarget);

        State("waitForPlayerRess").AddLink("carefulPatrolling", TargetAlive);

        fastFindTarget.AddLink("runToTarget", Common_Aggr);

        // Neither this state nor eatDecoy gets a link to jumpEscaping here. A flare seen meanwhile
        // stays in watchNearFire and is answered by the next state that asks, for example
        // attackTarget through MonsterRetreate. Noticing the player leads straight to
        // attackTarget, so the entry action of runToTarget is skipped.
        var gotoDecoy = State("gotoDecoy");
        gotoDecoy.AddLink("attackTarget", Common_Aggr);
        gotoDecoy.AddLink("eatDecoy", () => TransformInRadius(currDecoy, 0.15f));
        gotoDecoy.AddLink("idlePatrolling", GotoDecoy_IdlePatrolling);

        var eat = State("eatDecoy");
        eat.AddLink("attackTarget", Common_Aggr);
        eat.AddLink("carefulPatrolling", () => Time.Now > eatDecoyStart + eatDecoyTime);

        var frozen = State("frozen");
        frozen.AddLink("runToTarget", () => Frozen_RunAwasFromTarget() && TargetInRadius(lookRange));
        frozen.AddLink("carefulPatrolling", () => Frozen_RunAwasFromTarget() && !TargetInRadius(lookRange));

        var changePos = State("changePosByTarget");
        changePos.AddLink("runAwayFromTarget", () => TargetInRadius(lookRange));
        changePos.AddLink("carefulPatrolling", () => changePosNoPosSelected || PositionInRadius(changePosSelectedPos, 1f));

        // A failed leap falls back to running on the ground. The two links below share the landing
        // test, and the one for a dead target comes first.
        jumpEscaping.AddLink("runAwayFromTarget", () => jumpEscapeNoWay);
        jumpEscaping.AddLink("waitForPlayerRess", () => PositionInRadius(jumpEscapeFinalPos, 1f) && !TargetAlive());
        jumpEscaping.AddLink("changePosByTarget", () => PositionInRadius(jumpEscapeFinalPos, 1f));
    }

    /// <summary>A target without health counts as alive, so a scene error does not send the Rake waiting for ever.</summary>
    private bool TargetAlive() => !targetHeals.Exists() || targetHeals.hp > 0f;

    private void PlayMonsterSound(string group)
    {
        if (monsterSounds.Exists()) monsterSounds.PlayRand(group);
    }

    // ---- Link conditions ----

    /// <summary>Fires when the player is near or the Rake was hurt; the scream belongs to the firing.</summary>
    public bool Common_Aggr()
    {
        // takenDamage is kept on this branch and counts towards the retreat: 12 taken before a
        // near charge and 9 during it make 21, enough for the limit of 20.
        if (TargetInRadius(lookRange))
        {
            PlayMonsterSound("aggrScream");
            return true;
        }
        // Hurt from beyond lookRange, the Rake spends the damage on starting the charge. The same
        // 12 is cleared here, so 9 more leaves it at 9 and it goes on attacking.
        if (takenDamage > 0f)
        {
            takenDamage = 0f;
            PlayMonsterSound("aggrScream");
            return true;
        }
        return false;
    }

    /// <summary>
    /// Reading the flag clears it, so one flare causes one escape. Call this only where a true
    /// result is acted on.
    /// </summary>
    public bool IsMonsterScared()
    {
        if (!watchNearFire) return false;
        watchNearFire = false;
        return true;
    }

    /// <summary>
    /// Clears both marks when it fires, so the cause of this retreat cannot set off another one. A
    /// dead target also ends the attack, whatever the damage.
    /// </summary>
    public bool MonsterRetreate()
    {
        if (watchNearFire)
        {
            watchNearFire = false;
            takenDamage = 0f;
            return true;
        }
        if (takenDamage >= damageForRetreate || !TargetAlive())
        {
            takenDamage = 0f;
            watchNearFire = false;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Sets currDecoy as it fires, because the gotoDecoy state and its links work on that field.
    /// With no bait found, the old value stays.
    /// </summary>
    private bool CarefulPatrolling_GotoDecoy()
    {
        if (Time.Now < timerForMeat) return false;
        var bait = GetNearestDecoyInRange(decoyLookRange);
        if (bait == null) return false;
        currDecoy = bait;
        return true;
    }

    /// <summary>
    /// Gives up only once the bait is gone and the Rake is within 20 m of where it was heading, so
    /// it still walks most of the way to a vanished bait. Squares are compared: 15 m gives 225
    /// against 400.
    /// </summary>
    private bool GotoDecoy_IdlePatrolling()
    {
        if (currDecoy.Exists() || !agent.Exists()) return false;
        return Vector3.DistanceSquared(agent.Destination, Transform.Position) <= 20f * 20f;
    }

    // ---- The Rake's own actions ----

    private void FastFindTarget_OnEnter()
    {
        if (!agent.Exists()) return;
        if (!agent.Enabled) agent.Enabled = true;
        agent.speed = runSpeed;
    }

    private void FastFindTarget_Update()
    {
        if (agent.Exists() && target.Exists()) agent.SetDestination(target.Position);
    }

    private void RakeRunToTarget_OnEnter()
    {
        isAttackState = true;
        Prefs.SetInt(WatchBFKey, 1);
        lastTimedScreamTime = lastTimedAttackTime = Time.Now;
    }

    private void RakeGotoDecoy_OnEnter()
    {
        if (wasTrapedInLastTime == 0) Log.Warning("MEAT YEAH!!!");
    }

    private void JumpEscaping_OnEnter() => JumpEscape();

    private void JumpEscaping_Update()
    {
    }

    /// <summary>
    /// Undoes the swap of movers made by JumpEscape, and does so after a failed leap too. Without
    /// it the Rake would leave the state with its navigation agent off.
    /// </summary>
    private void JumpEscaping_OnExit()
    {
        lastTimedScreamTime = lastTimedAttackTime = Time.Now;
        if (agent.Exists()) agent.Enabled = true;
        if (jagent.Exists()) jagent.Enabled = false;
    }

    /// <summary>The trap bookkeeping: a bait next to the trap is spoilt and baits are shunned for a while.</summary>
    private void RakeFrozen_OnEnter()
    {
        var now = Time.Now;
        lastTimedScreamTime = lastTimedAttackTime = now;
        // A trap with no bait within 2 m leaves the count and the pause alone. With baits, traps
        // at 100, 110 and 150 s set timerForMeat to 130, leave it at 130, then set it to 210 and
        // restart the count.
        var bait = GetNearestDecoyInRange(2f);
        if (bait != null)
        {
            Destroy(bait.Object);
            wasTrapedInLastTime += 1;
            if (wasTrapedInLastTime < trappingLimit)
            {
                Log.Warning("Pain! WTF?");
                // A longer pause still running is kept.
                if (now >= timerForMeat) timerForMeat = now + trappingLittleTimeout;
            }
            else
            {
                Log.Warning("Pain! NO MORE meat!");
                wasTrapedInLastTime = 0;
                timerForMeat = now + trappingTimeout;
            }
        }
        PlayMonsterSound(TargetInRadius(lookRange * 0.5f) ? "trollScream" : "painScream");
    }

    // ---- Reactions ----

    private bool InCalmDownState()
    {
        var id = CurrentStateId;
        return id == "jumpEscaping" || id == "changePosByTarget" || id == "runAwayFromTarget" || id == "frozen";
    }

    private static bool IsTrap(Transform? damager) => damager.Exists() && damager.Object.GetComponent<TrapInstance>() != null;

    /// <summary>
    /// The difficulty factor is applied before the lethal test: a trap dealing 20 at a factor of
    /// 1.5 makes 30, and at 30 hit points the whole blow is dropped, not cut down to leave 1.
    /// </summary>
    public override void TakeDamage(float damage, Transform? damager)
    {
        if (currDiff != null) damage *= currDiff.monsterTakeDamage;
        else Log.Debug("!currDiff");
        // A trap never kills, and nothing kills the Rake in mid-leap.
        if (heals.Exists() && damage >= heals.hp && (IsTrap(damager) || CurrentStateId == "jumpEscaping")) return;
        base.TakeDamage(damage, damager);
    }

    /// <summary>
    /// Hits from traps and hits in calm-down states still reach the base, but do not provoke a
    /// charge or add to the retreat limit.
    /// </summary>
    public override void OnNotLethalStrike(float damage, Transform? damager)
    {
        base.OnNotLethalStrike(damage, damager);
        if (IsTrap(damager) || InCalmDownState()) return;
        takenDamage += damage;
    }

    public override void ScareByRocket()
    {
        if (stateMachine.GetCurrState() == null) return;
        if (!InCalmDownState()) watchNearFire = true;
    }

    // ---- Jump escape ----

    /// <summary>Leaps over three trees near the player (the first in front of the player) and lands at a run-away point.</summary>
    // Scratch of the escape, one per thread (a runtime runs on one); the trees within 40 m of the player fit with room to spare.
    [ThreadStatic] private static List<Transform>? frontTreeScratch;
    /// <summary>
    /// Created on use with ??= and not by an initialiser, because an initialiser on a ThreadStatic
    /// field runs for one thread only and the others would see null.
    /// </summary>
    [ThreadStatic] private static List<Transform>? treeScratch;
    [ThreadStatic] private static RaycastHit[]? hitScratch;
    private const int EscapeHits = 4096;

    /// <summary>
    /// Every way out sets jumpEscapeNoWay, so the links never act on the result of an earlier leap.
    /// All checks come before the agent is switched off, which leaves it usable for the run that
    /// follows a failure.
    /// </summary>
    private void JumpEscape()
    {
        // The tree lists have room for every hit, so a leap among more trees than ever makes nothing.
        var frontTrees = frontTreeScratch ??= new List<Transform>(EscapeHits);
        var trees = treeScratch ??= new List<Transform>(EscapeHits);
        var hitBuffer = hitScratch ??= new RaycastHit[EscapeHits];
        // The lists outlive the call and are shared by all Rakes on the thread, so they still hold
        // the trees of the last leap.
        frontTrees.Clear();
        trees.Clear();
        if (!target.Exists())
        {
            jumpEscapeNoWay = true;
            return;
        }
        var playerPos = target.Position;
        var shadowLayer = LayerMask.NameToLayer("CastShadows");
        // A missing layer gives -1, and C# would turn 1 << -1 into bit 31, a wrong layer; the mask
        // 0 is used instead.
        var count = Runtime.Physics.SphereCastAll(playerPos, 40f, Vector3.UnitY, 0f, hitBuffer, shadowLayer < 0 ? 0 : 1 << shadowLayer);
        Log.Debug("SphereCastAll");
        for (var h = 0; h < count; h++)
        {
            var col = hitBuffer[h].Collider;
            if (col == null || !col.Object.CompareTag("Tree")) continue;
            var t = col.Transform;
            // A front tree goes into both lists, so trees holds every candidate and frontTrees
            // only those fit for the first jump.
            if (VantorUtils.PointInAngle(playerPos, target.Forward, 20f, t.Position) &&
                Vector3.DistanceSquared(playerPos, t.Position) > 10f * 10f)
                frontTrees.Add(t);
            trees.Add(t);
        }
        var template = Unical.Get("t4sample")?.Transform;
        if (trees.Count < 3 || frontTrees.Count == 0)
        {
            jumpEscapeNoWay = true;
            return;
        }
        var j1 = template?.Find("J1");
        var j2 = template?.Find("J2");
        var j3 = template?.Find("J3");
        if (j1 == null || j2 == null || j3 == null)
        {
            Log.Warning("t4sample with J1, J2, J3 not found");
            jumpEscapeNoWay = true;
            return;
        }
        if (!jagent.Exists())
        {
            Log.Warning(Name + " has no jump agent");
            jumpEscapeNoWay = true;
            return;
        }

        var pos = Transform.Position;
        Transform? first = null;
        // Picks the front tree nearest to the Rake itself, not to the player. When all of them are
        // 100 m away or more, none is taken and the leap fails.
        var firstSq = 100f * 100f;
        foreach (var t in frontTrees)
        {
            var sq = Vector3.DistanceSquared(pos, t.Position);
            if (sq < firstSq)
            {
                first = t;
                firstSq = sq;
            }
        }
        if (first == null)
        {
            jumpEscapeNoWay = true;
            return;
        }

        // Each picked entry is taken out before the next draw. The earlier check for three entries
        // keeps the draws valid: 3 become 2 here, then 1 for the last pick.
        trees.Remove(first);
        // The sample tree's markers serve as offsets on the real trees: J1 at (0, 5, 1) on an
        // unturned, unscaled tree at (10, 0, 20) gives (10, 5, 21).
        var p1 = first.TransformPoint(j1.LocalPosition);
        var i = Runtime.Random.Range(0, trees.Count);
        var p2 = trees[i].TransformPoint(j2.LocalPosition);
        trees.RemoveAt(i);
        var j = Runtime.Random.Range(0, trees.Count);
        var p3 = trees[j].TransformPoint(j3.LocalPosition);
        trees.RemoveAt(j);

        if (agent.Exists()) agent.Enabled = false;
        jumpEscapeFinalPos = GetRunAwayPoint();
        // Reuses the jump agent's array when it has exactly four places; null or another length
        // falls back to the Rake's own. The points are filled in before the agent is enabled, so
        // it does not start on old ones.
        var points = jagent.jumpPoints is { Length: 4 } own ? own : escapePoints;
        points[0] = p1;
        points[1] = p2;
        points[2] = p3;
        points[3] = jumpEscapeFinalPos;
        jagent.jumpPoints = points;
        jagent.Enabled = true;
        jumpEscapeNoWay = false;
    }

    // ---- First-play and timed events ----

    private void FirstPlayEvents()
    {
        if (FirstPlayEvents(firstAttackAfter, ref wasFirstAttack, "fastFindTarget")) PlayMonsterSound("farScream");
    }

    /// <summary>While patrolling far from the player after the first charge ever: a scream now and then, and a hunt.</summary>
    private void TimedEvents()
    {
        // The stored key becomes 1 on entering runToTarget; until then FirstPlayEvents is in
        // charge. The Bigfoot's charge sets the same key.
        if (Prefs.GetInt(WatchBFKey) != 1) return;
        var now = Time.Now;
        // Nearness holds events back without restarting their clocks. A scream due after 380 s
        // with the player near until 400 s comes at the first patrol update beyond 100 m.
        var near = TargetInRadius(100f);
        if (!near && now > lastTimedScreamTime + delayTimedScream)
        {
            Log.Warning("TimedScream " + now.ToString(CultureInfo.InvariantCulture));
            PlayMonsterSound("farScream");
            lastTimedScreamTime = now;
            delayTimedScream = Runtime.Random.Range(minTimedScreamDelay, maxTimedScreamDelay);
        }
        if (near) return;
        // lastTimedAttackTime is not touched here. The switch leaves the patrol, and the charge
        // that ends the hunt, or a trap on the way, restarts the clock.
        if (now > lastTimedAttackTime + delayTimedAttack)
        {
            delayTimedAttack = Runtime.Random.Range(minTimedAttackDelay, maxTimedAttackDelay);
            Log.Warning("TimedAttack " + now.ToString(CultureInfo.InvariantCulture));
            SwitchMain("fastFindTarget");
        }
    }

}
