/*
 * Measures what one Rake adds to a frame by running the same flat clearing three times: without
 * it, with it far from the player, and with it close to a moving player. Each Measure call makes a
 * new runtime, then builds the clearing with its baked navigation, the player and, if asked for,
 * the Rake, in that order. It warms up before it counts time and bytes, and also returns the state
 * the Rake ended in, so a reader can see which behaviour was running.
 */
using System.Diagnostics;
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Bench;

/// <summary>
/// The Rake's share of a frame on a baked 160 m clearing: the same scene stepped with the player
/// alone, with a Rake patrolling far from it, and with a Rake charging and attacking it.
/// Reports microseconds and bytes per frame once warmed up.
/// </summary>
public sealed class RakeBenchmark : IBenchmark
{
    /// <summary>
    /// At 60 frames per second the warm-up is 10 simulated seconds and the measured part 50.
    /// </summary>
    private const int WarmupFrames = 600;
    private const int MeasuredFrames = 3_000;
    private const double FrameSeconds = 1.0 / 60.0;

    public string Name => "rake";

    public string Description => "a patrolling and a charging Rake on a baked clearing: us and bytes per frame against the empty scene";

    public void Run(TextWriter output)
    {
        // z = 300 lies far outside the clearing, which ends at 80, so here and in the patrol case
        // the player stays out of the Rake's reach.
        var (emptyUs, emptyBytes, _) = Measure(rake: null, playerAt: new Vector3(0, 0, 300));
        var (patrolUs, patrolBytes, patrolState) = Measure(rake: new Vector3(0, 0, -10), playerAt: new Vector3(0, 0, 300));
        // The Rake starts 20 m from the centre, and the player circles that centre at 4 m.
        var (chargeUs, chargeBytes, chargeState) = Measure(rake: new Vector3(0, 0, 20), playerAt: new Vector3(0, 0, 0), moving: true);
        output.WriteLine(FormattableString.Invariant($"player alone:      {emptyUs:0.0} us/frame, {emptyBytes:0.#} bytes/frame"));
        output.WriteLine(FormattableString.Invariant($"patrolling Rake:   {patrolUs:0.0} us/frame, {patrolBytes:0.#} bytes/frame (ends in {patrolState})"));
        output.WriteLine(FormattableString.Invariant($"charging Rake:     {chargeUs:0.0} us/frame, {chargeBytes:0.#} bytes/frame (the player walks a circle; ends in {chargeState})"));
        output.WriteLine(FormattableString.Invariant($"rake: frames={MeasuredFrames} empty_us={emptyUs:0.0} patrol_us={patrolUs:0.0} charge_us={chargeUs:0.0} patrol_bytes={patrolBytes:0.#} charge_bytes={chargeBytes:0.#}"));
    }

    /// <summary>
    /// A null rake gives the baseline scene; the difference to that run is the Rake's own cost.
    /// </summary>
    private static (double us, double bytes, string state) Measure(Vector3? rake, Vector3 playerAt, bool moving = false)
    {
        using var rt = new Runtime(new ManualClock(), seed: 3);
        // Written before any object is built, so components already find the value when they
        // start.
        Prefs.SetInt(Monster.WatchBFKey, 1);
        // The clearing comes first because it bakes the navigation mesh that the Rake's agent
        // needs, and the player precedes the Rake, which takes it as its target.
        BuildClearing(rt);
        var player = BuildPlayer(rt, playerAt);
        var monster = rake != null ? BuildRake(rt, rake.Value, player) : null;

        var angle = 0f;
        void Frame()
        {
            if (moving)
            {
                // A slow circle keeps the charge re-aiming and the attack turning.
                angle += 0.01f;
                // The position is written directly. 0.01 radians per frame on a 4 m radius comes
                // to about 2.4 m per second.
                player.Position = new Vector3(MathF.Sin(angle) * 4f, 0, MathF.Cos(angle) * 4f);
            }
            rt.Tick(FrameSeconds);
        }

        for (var i = 0; i < WarmupFrames; i++) Frame();
        // Read after the warm-up, so building the scene and the first frames don't count.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < MeasuredFrames; i++) Frame();
        var us = Stopwatch.GetElapsedTime(start).TotalMicroseconds / MeasuredFrames;
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)MeasuredFrames;
        // The pattern fails for a missing Rake as well as for a null or empty state, and a dash is
        // returned in those cases.
        return (us, bytes, monster is { CurrentStateId: { Length: > 0 } id } ? id : "-");
    }

    private static void BuildClearing(Runtime rt)
    {
        const int cols = 161;
        // 161 samples at 1 m span 160 m, from -80 to 80. No heights are written, so the ground
        // keeps the field's initial level.
        var field = new HeightField(cols, cols, 1f, new Vector3(-80f, 0f, -80f));
        field.RecalculateRange();
        var terrain = new SceneObject(rt, "Terrain") { Layer = LayerMask.NameToLayer("Terrain") };
        // Switched off until both components hold the same height field, so walking surface and
        // collider start out matching.
        terrain.SetActive(false);
        terrain.AddComponent<NavMeshSurface>().heightField = field;
        terrain.AddComponent<TerrainCollider>().heightField = field;
        terrain.SetActive(true);

        var nav = new SceneObject(rt, "NavigationHelp");
        var points = new SceneObject(rt, "TravelPoints", nav.Transform);
        new SceneObject(rt, "Boxes", nav.Transform);
        for (var i = 0; i < 12; i++)
        {
            // Twelve points 30 degrees apart on a 60 m circle, well inside the clearing; i = 3
            // lands at (60, 0, 0).
            var a = i * MathF.PI / 6f;
            new SceneObject(rt, "point" + i, points.Transform).Transform.Position = new Vector3(MathF.Sin(a) * 60f, 0, MathF.Cos(a) * 60f);
        }
        // Must follow the activation of the terrain, whose NavMeshSurface supplies the ground to
        // bake.
        rt.GetSystem<NavigationSystem>().BakeScene(new NavBakeSettings());
    }

    private static Transform BuildPlayer(Runtime rt, Vector3 at)
    {
        var body = new SceneObject(rt, "Player");
        body.SetActive(false);
        body.Transform.Position = at;
        // Enough health to outlast every attack of the run; a player who died would end the charge
        // being measured.
        body.AddComponent<Heals>().hp = 1e9f;
        // Raises the capsule's centre 1 m above the object's origin, which rests on the ground.
        body.AddComponent<CapsuleCollider>().center = new Vector3(0, 1, 0);
        body.AddComponent<CreatureHitBox>();
        body.AddComponent<Player>();
        body.SetActive(true);
        return body.Transform;
    }

    /// <summary>
    /// Assembles the Rake in code while it is inactive, so animator, driver and target are
    /// connected before its components start.
    /// </summary>
    private static MonsterRake BuildRake(Runtime rt, Vector3 at, Transform player)
    {
        var o = new SceneObject(rt, "Rake");
        o.SetActive(false);
        o.Transform.Position = at;
        o.AddComponent<Heals>().hp = 100f;
        o.AddComponent<NavMeshAgent>();
        var anim = o.AddComponent<Animator>();
        var ctl = new AnimatorController("rake");
        // Parameters and state are added before the controller is handed to the animator.
        foreach (var t in new[] { "Eat", "OnGround", "Death", "Jump" }) ctl.AddTrigger(t);
        ctl.AddFloat("AgentSpd");
        ctl.AddFloat("JumpTime");
        ctl.AddBool("ToAttack");
        ctl.AddState("Move");
        anim.controller = ctl;
        var driver = o.AddComponent<AgentAnimDriver>();
        driver.anim = anim;
        driver.walk.movingBlend = 0.5f;
        driver.run.movingBlend = 1f;
        // Starts disabled, unlike the other components, which come on with the object.
        o.AddComponent<JumpAgent>().Enabled = false;
        var rake = o.AddComponent<MonsterRake>();
        rake.anim = anim;
        // The target is handed over directly and must be set before the activation below.
        rake.target = player;
        o.SetActive(true);
        return rake;
    }
}
