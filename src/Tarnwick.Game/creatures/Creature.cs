using System.Globalization;
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// Base of every living actor: the registry of all creatures, the shared behaviour states and
/// their destination choices, and the damage pipeline that weapons, traps and paws go through.
/// </summary>
public class Creature : Component
{
    // Kept by the runtime, so two runtimes never share their creatures.
    private sealed class Registry
    {
        public readonly List<Creature> creatures = new();
        public Transform? navHelp;
        // The creatures filed by where they stand, for the neighbour searches.
        public readonly TransformGrid<Creature> grid = new(40f);
        public int nextStartOrder;
        public bool gridReserved;
    }

    /// <summary>The started creatures of the current runtime; a creature's own code reads its runtime's.</summary>
    public static List<Creature> allCreatures => Runtime.Ambient.Registry<Registry>().creatures;

    // Looked up once: the neighbour searches read it for every animal every frame.
    [NotCopied] private Registry? own;
    private Registry Own => own ??= Runtime.Registry<Registry>();

    /// <summary>Place in the start order, which is the order of the runtime's list of creatures.</summary>
    internal int startOrder;
    // Scratch of the destination choices, one per thread (a runtime runs on one): a state switch allocates nothing.
    [ThreadStatic] private static List<int>? retainedScratch;
    [ThreadStatic] private static List<Vector3>? farPointScratch;
    [ThreadStatic] private static List<BoxCollider>? boxScratch;

    protected internal Transform? walkPoints;
    protected internal Transform? boxes;
    public List<MeshRenderer> renderers = new();
    public Animator? anim;
    public Transform? target;
    protected NavMeshAgent? agent;
    // Each copy of a creature needs a machine of its own.
    [NotCopied] protected internal StateMachine stateMachine;
    protected float rayCastHeight = 100f;
    protected internal Vector3 walkingPos;
    public float walkSpeed = 3.5f;
    protected internal float idlePatrollBegin;
    protected internal float idlePatrollMax = 3f;
    public float runSpeed = 16f;
    protected internal float runAwayRange = 50f;
    protected internal Vector3 runAwayPoint;
    protected internal float runAwayPointRadius = 10f;
    protected internal Vector3 huntPoint;
    protected float huntPointRadius = 10f;
    protected internal float watchTimeMin = 20f;
    protected internal float watchTimeMax = 60f;
    protected internal float watchTime;
    protected internal float watchBegin;
    protected internal float freezeBegin;
    protected internal float freezeMax = 5f;
    protected internal float changePosForbidenRadius = 75f;
    protected internal bool changePosNoPosSelected;
    protected internal Vector3 changePosSelectedPos;
    protected internal float lookRange = 10f;
    protected float minRangeForAttack = 1.5f;
    protected float maxRangeForAttack = 2f;
    protected internal float eatDecoyStart;
    protected float eatDecoyTime = 10f;
    protected internal float carefulPatrolForbidenRadius;
    protected Vector3 lastValidDestination;
    protected bool isAlive = true;
    protected internal Transform? thisTransform;
    protected Heals? heals;
    private Ray rayToTerrain;
    protected bool relocationEnd;
    public Transform? currDecoy;

    public Creature() => stateMachine = new StateMachine(this);

    /// <summary>The base start sequence; every derived start runs it first.</summary>
    protected override void Start()
    {
        var driver = GetComponent<AgentAnimDriver>();
        if (driver != null)
        {
            driver.walk.realSpd = walkSpeed;
            driver.run.realSpd = runSpeed;
        }
        var own = Own;
        own.creatures.Add(this);
        startOrder = own.nextStartOrder++;
        if (!own.gridReserved && Runtime.FindSystem<NavigationSystem>()?.NavMesh is { } mesh)
        {
            // Creatures walk the navigation's ground: its cells are made once, before the herds roam.
            var area = mesh.Terrain.Bounds;
            own.grid.Reserve(area.Min, area.Max, 8);
            own.gridReserved = true;
        }
        own.grid.Add(Transform, this);
        if (!own.navHelp.Exists())
        {
            own.navHelp = Runtime.Find("NavigationHelp")?.Transform;
            if (own.navHelp == null) Log.Warning(Name + " cant find NavigationHelp");
        }
        walkPoints = own.navHelp?.Find("TravelPoints");
        boxes = own.navHelp?.Find("Boxes");
        heals = GetComponent<Heals>();
        thisTransform = Transform;
        agent = GetComponent<NavMeshAgent>();
        RegisterSharedStates();
    }

    protected override void OnDestroy()
    {
        var own = Own;
        own.creatures.Remove(this);
        own.grid.Remove(Transform);
    }

    /// <summary>The started creatures of <paramref name="runtime"/>.</summary>
    public static List<Creature> AllIn(Runtime runtime) => runtime.Registry<Registry>().creatures;

    /// <summary>This creature's runtime's creatures, and the same filed by where they stand.</summary>
    internal (List<Creature> all, TransformGrid<Creature> grid) Neighbours
    {
        get
        {
            var r = Own;
            return (r.creatures, r.grid);
        }
    }

    private void AddShared(string id, StateMachine.OnEvent? onEnter, StateMachine.OnEvent? update, StateMachine.OnEvent? onExit)
    {
        var s = new StateMachine.State(id);
        if (onEnter != null) s.OnEnter += onEnter;
        if (update != null) s.Update += update;
        if (onExit != null) s.OnExit += onExit;
        stateMachine.AddState(s);
    }

    private void RegisterSharedStates()
    {
        AddShared("waitForPlayerRess", WaitForPlayerRess_OnEnter, null, null);
        AddShared("goAwayFromTarget", GoAwayFromTarget_OnEnter, GoAwayFromTarget_Update, null);
        AddShared("carefulPatrolling", CarefulPatrolling_OnEnter, null, null);
        AddShared("walkPatrolling", WalkPatrolling_OnEnter, null, null);
        AddShared("idlePatrolling", IdlePatrolling_OnEnter, null, IdlePatrolling_OnExit);
        AddShared("runToTarget", RunToTarget_OnEnter, RunToTarget_Update, null);
        AddShared("attackTarget", AttackTarget_OnEnter, AttackTarget_Update, null);
        AddShared("runAwayFromTarget", RunAwayFromTarget_OnEnter, RunAwayFromTarget_Update, null);
        AddShared("huntTarget", HuntTarget_OnEnter, null, null);
        AddShared("watchTarget", WatchTarget_OnEnter, WatchTarget_Update, null);
        AddShared("frozen", Frozen_OnEnter, null, null);
        AddShared("gotoDecoy", GotoDecoy_OnEnter, null, null);
        AddShared("eatDecoy", EatDecoy_OnEnter, null, EatDecoy_OnExit);
        AddShared("changePosByTarget", ChangePosByTarget_OnEnter, ChangePosByTarget_Update, null);
    }

    // ---- Queries ----

    public bool IsAlive() => isAlive;

    /// <summary>The navigation agent that walks this creature (its own, found at start); null before the start.</summary>
    public NavMeshAgent? Agent => agent;

    /// <summary>The health of this creature (its own, found at start); null before the start or without one.</summary>
    public Heals? Heals => heals;

    /// <summary>The id of the state the behaviour is in; empty before its first.</summary>
    public string CurrentStateId => stateMachine.GetCurrState()?.id ?? "";

    /// <summary>The state the behaviour is in; null before its first and after it stopped.</summary>
    public StateMachine.State? CurrentState => stateMachine.GetCurrState();

    /// <summary>The behaviour's state <paramref name="id"/> (its callbacks may be added to); null, with a debug line, when it has none.</summary>
    public StateMachine.State? FindState(string id) => stateMachine.GetStateById(id);

    /// <summary>Health left (it may go below zero); 0 for a creature without health.</summary>
    public float Health => (heals ?? GetComponent<Heals>())?.hp ?? 0f;

    /// <summary>
    /// Puts the behaviour into the state <paramref name="id"/> at once, as a link would: the old
    /// state's exit, then the new one's enter. The states exist from the creature's start on.
    /// </summary>
    /// <exception cref="ArgumentException">The creature has no state with this id.</exception>
    public void ForceState(string id)
    {
        var next = stateMachine.GetStateById(id) ?? throw new ArgumentException($"{Name} has no state '{id}'.", nameof(id));
        stateMachine.SwitchStateTo(next);
    }

    public bool PositionInRadius(Vector3 pos, float radius) =>
        Vector3.DistanceSquared(Transform.Position, pos) < radius * radius;

    public bool TransformInRadius(Transform? t, float radius) =>
        t.Exists() && Vector3.DistanceSquared(Transform.Position, t.Position) < radius * radius;

    public bool TargetInRadius(float radius) => TransformInRadius(target, radius);

    protected bool TargetFartherThan(float radius) =>
        target.Exists() && Vector3.DistanceSquared(Transform.Position, target.Position) > radius * radius;

    // ---- Damage pipeline ----

    public virtual void TakeDamage(float damage, Transform? damager)
    {
        if (heals!.hp <= 0f) return;
        if (Log.DebugEnabled) Log.Debug(Name + " take damage " + damage.ToString(CultureInfo.InvariantCulture));
        heals.TakeDamage(damage);
        if (heals.hp > 0f) OnNotLethalStrike(damage, damager);
        else OnLethalStrike();
    }

    public virtual void ScareByRocket()
    {
    }

    public virtual void ScareBySound()
    {
    }

    public virtual void OnNotLethalStrike(float damage, Transform? damager)
    {
    }

    public virtual void OnLethalStrike()
    {
        isAlive = false;
        Die();
    }

    public virtual void Die()
    {
        var visible = GetComponent<CreatureVisible>();
        if (visible != null) Destroy(visible);
        stateMachine.SwitchStateTo(null);
        if (anim.Exists()) anim.SetTrigger("Death");
        if (agent.Exists()) agent.Enabled = false;
        var body = GetComponent<Collider>();
        if (body != null) body.IsTrigger = true;
    }

    public virtual void Heal(float heal) => heals!.Heal(heal);

    /// <summary>Holds the creature in "frozen"; freezing again restarts the freeze.</summary>
    public virtual void Freeze(float time)
    {
        if (heals!.hp <= 0f) return;
        freezeMax = time;
        stateMachine.SwitchStateTo(stateMachine.GetStateById("frozen"));
    }

    // ---- Movement ----

    private void Go(float speed, Vector3 destination)
    {
        if (!agent.Exists()) return;
        agent.Enabled = true;
        agent.speed = speed;
        agent.SetDestination(destination);
    }

    private void Stop()
    {
        if (agent.Exists()) agent.Enabled = false;
    }

    private int TravelPointCount => walkPoints.Exists() ? walkPoints.ChildCount : 0;

    private Vector3 TravelPoint(int i) => walkPoints!.GetChild(i).Position;

    private int RandomIndex(int count) => Runtime.Random.Range(0, count);

    /// <summary>
    /// Half-angle under which the circle of radius r around the target is seen; NaN when the
    /// creature stands inside the circle, where the cone excludes nothing.
    /// </summary>
    private float ForbiddenHalfAngle(float r)
    {
        var d = Vector3.Distance(Transform.Position, target!.Position);
        return 90f - MathF.Acos(r / d) * Mathx.Rad2Deg;
    }

    private bool InForbiddenCone(Vector3 dir, float h, Vector3 point) =>
        !float.IsNaN(h) && VantorUtils.PointInAngle(Transform.Position, dir, h, point);

    // ---- Shared state handlers ----

    protected void WaitForPlayerRess_OnEnter() => Stop();

    protected void GoAwayFromTarget_OnEnter()
    {
        runAwayPoint = GetRunAwayPoint();
        Go(walkSpeed, runAwayPoint);
    }

    protected void GoAwayFromTarget_Update()
    {
    }

    protected void CarefulPatrolling_OnEnter()
    {
        var count = TravelPointCount;
        if (count == 0) return;
        var chosen = -1;
        if (target.Exists())
        {
            var h = ForbiddenHalfAngle(carefulPatrolForbidenRadius);
            var dir = target.Position - Transform.Position;
            var retained = retainedScratch ??= new List<int>();
            retained.Clear();
            for (var i = 0; i < count; i++)
                if (!InForbiddenCone(dir, h, TravelPoint(i))) retained.Add(i);
            if (retained.Count > 0) chosen = retained[RandomIndex(retained.Count)];
        }
        if (chosen < 0) chosen = RandomIndex(count);
        walkingPos = TravelPoint(chosen);
        Go(walkSpeed, walkingPos);
        currDecoy = null;
    }

    protected void WalkPatrolling_OnEnter()
    {
        var count = TravelPointCount;
        if (count == 0) return;
        walkingPos = TravelPoint(RandomIndex(count));
        Go(walkSpeed, walkingPos);
        currDecoy = null;
    }

    protected void IdlePatrolling_OnEnter()
    {
        Stop();
        idlePatrollBegin = Time.Now;
    }

    protected void IdlePatrolling_OnExit()
    {
    }

    protected void RunToTarget_OnEnter()
    {
        if (!agent.Exists()) return;
        agent.Enabled = true;
        agent.speed = runSpeed;
        if (target.Exists()) agent.SetDestination(target.Position);
    }

    protected void RunToTarget_Update()
    {
        if (agent.Exists() && target.Exists()) agent.SetDestination(target.Position);
    }

    protected void AttackTarget_OnEnter() => Stop();

    /// <summary>Turns about the vertical axis only, so a target on a slope does not tilt the body.</summary>
    protected void AttackTarget_Update()
    {
        if (!target.Exists()) return;
        var v = (target.Position - Transform.Position) with { Y = 0f };
        if (v.LengthSquared() < 1e-12f) return;
        Transform.Rotation = QuaternionMath.LookRotation(v, Vector3.UnitY);
    }

    protected void RunAwayFromTarget_OnEnter()
    {
        runAwayPoint = GetRunAwayPoint();
        Go(runSpeed, runAwayPoint);
    }

    protected void RunAwayFromTarget_Update()
    {
    }

    protected void HuntTarget_OnEnter()
    {
        if (target.Exists()) huntPoint = target.Position;
        Go(walkSpeed, huntPoint);
        currDecoy = null;
    }

    protected void WatchTarget_OnEnter()
    {
        Stop();
        watchTime = Runtime.Random.Range(watchTimeMin, watchTimeMax);
        watchBegin = Time.Now;
    }

    protected void WatchTarget_Update()
    {
    }

    protected void Frozen_OnEnter()
    {
        Stop();
        freezeBegin = Time.Now;
    }

    protected void GotoDecoy_OnEnter()
    {
        if (!agent.Exists()) return;
        agent.Enabled = true;
        if (currDecoy.Exists()) agent.SetDestination(currDecoy.Position);
        agent.speed = walkSpeed;
    }

    protected void EatDecoy_OnEnter()
    {
        Stop();
        if (anim.Exists()) anim.SetTrigger("Eat");
        eatDecoyStart = Time.Now;
    }

    protected void EatDecoy_OnExit()
    {
        if (anim.Exists()) anim.SetTrigger("OnGround");
        if (currDecoy.Exists()) Destroy(currDecoy.Object);
    }

    protected void ChangePosByTarget_OnEnter()
    {
        var count = TravelPointCount;
        var retained = retainedScratch ??= new List<int>();
        retained.Clear();
        if (target.Exists())
        {
            var tar = target.Position;
            var pos = Transform.Position;
            var h = ForbiddenHalfAngle(changePosForbidenRadius);
            var dir = tar - pos;
            var c = VantorUtils.AzimuthOfPointByTarget(pos, tar);
            for (var i = 0; i < count; i++)
            {
                var p = TravelPoint(i);
                if (InForbiddenCone(dir, h, p)) continue;
                if (VantorUtils.AngleInRage(VantorUtils.AzimuthOfPointByTarget(p, tar), c, 90f)) continue;
                retained.Add(i);
            }
        }
        if (retained.Count == 0)
        {
            changePosNoPosSelected = true;
            Stop();
            return;
        }
        changePosNoPosSelected = false;
        changePosSelectedPos = TravelPoint(retained[RandomIndex(retained.Count)]);
        Go(runSpeed, changePosSelectedPos);
    }

    protected void ChangePosByTarget_Update()
    {
    }

    // ---- Destinations and conditions ----

    public Vector3 GetRunAwayPoint()
    {
        var pos = Transform.Position;
        var away = target.Exists() ? pos - target.Position : Vector3.Zero;
        var u = VectorMath.NormalizedOrZero(away);
        var candidate = pos + u * (runAwayRange + 20f);
        if (DestinationVerifyByBoxes(candidate) && DestinationVerifyByTerrain(candidate, out var hit)) return hit;
        return GetOverRunAwayRangeWalkPoint();
    }

    /// <summary>Inside one run-away box, counted by its world axis-aligned bounds.</summary>
    public bool DestinationVerifyByBoxes(Vector3 point)
    {
        if (!boxes.Exists()) return false;
        var found = boxScratch ??= new List<BoxCollider>();
        found.Clear();
        boxes.Object.GetComponentsInChildren(found);
        var inside = false;
        for (var i = 0; i < found.Count && !inside; i++) inside = found[i].Bounds.Contains(point);
        found.Clear();
        return inside;
    }

    public bool DestinationVerifyByTerrain(Vector3 point, out Vector3 hit)
    {
        rayToTerrain = new Ray(new Vector3(point.X, point.Y + rayCastHeight, point.Z), -Vector3.UnitY);
        // The mask of one name without the array a list of names would need.
        var layer = LayerMask.NameToLayer("Terrain");
        var mask = layer < 0 ? 0 : 1 << layer;
        if (Runtime.Physics.Raycast(rayToTerrain.Origin, rayToTerrain.Direction, out var h, rayCastHeight * 2f, mask))
        {
            hit = h.Point;
            return true;
        }
        hit = Vector3.Zero;
        return false;
    }

    public Vector3 GetOverRunAwayRangeWalkPoint()
    {
        var far = runAwayRange + 20f;
        var pos = Transform.Position;
        var collected = farPointScratch ??= new List<Vector3>();
        collected.Clear();
        for (var i = 0; i < TravelPointCount; i++)
        {
            var p = TravelPoint(i);
            if (Vector3.DistanceSquared(pos, p) > far * far) collected.Add(p);
        }
        return collected.Count == 0 ? Vector3.Zero : collected[RandomIndex(collected.Count)];
    }

    public Vector3 GetMostFarWalkPoint()
    {
        var count = TravelPointCount;
        if (count == 0) return Vector3.Zero;
        var pos = Transform.Position;
        var best = TravelPoint(0);
        var bestSq = Vector3.DistanceSquared(pos, best);
        for (var i = 0; i < count; i++)
        {
            var p = TravelPoint(i);
            var sq = Vector3.DistanceSquared(pos, p);
            if (sq > bestSq)
            {
                best = p;
                bestSq = sq;
            }
        }
        return best;
    }

    public bool Frozen_RunAwasFromTarget() => Time.Now > freezeBegin + freezeMax;

    // Link conditions that the monsters' and the animals' graphs share.

    public bool IdlePatrolling_WalkPatrolling() => Time.Now >= idlePatrollBegin + idlePatrollMax;

    public bool WalkPatrolling_IdlePatrolling() => PositionInRadius(walkingPos, 3f);

    public bool RunAwayFromTarget_RunAwayFromTarget() =>
        PositionInRadius(runAwayPoint, runAwayPointRadius) && TargetInRadius(runAwayRange);
}
