/*
 * Times whole runtime frames, each advanced by one fixed step, under three loads in the forest
 * that RaycastBenchmark builds. Run calls Measure once to settle the JIT and once per load, and
 * every call builds and disposes its own world, so no bodies carry over. The three nested
 * components keep the load going while frames are counted: the player walks, the agents circle and
 * the flares are launched again and again.
 */
using System.Diagnostics;
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Bench;

/// <summary>
/// Physics steps in the forest of <see cref="RaycastBenchmark"/>: a quiet world with only the
/// walking player; the play load of the player, 5 flying flares and 20 kinematic agent bodies;
/// and 50 boxes falling onto the terrain. Time per physics step and bytes allocated per step.
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    public string Name => "physics";

    public string Description => "physics step in the forest: quiet, player + 5 flares + 20 agents + 6 triggers, 50 falling boxes";

    /// <summary>
    /// Keeps the character controller busy with a move in every frame.
    /// </summary>
    private sealed class PlayerWalk : Component
    {
        public CharacterController cc = null!;
        private float t;
        protected override void Update()
        {
            t += Time.DeltaTime;
            // Sine and cosine form a unit vector, so the speed stays at 3 while the heading turns
            // by 0.3 radians per second; the player walks in a curve and not off the map.
            cc.SimpleMove(new Vector3(MathF.Sin(t * 0.3f), 0f, MathF.Cos(t * 0.3f)) * 3f);
        }
    }

    /// <summary>
    /// Moves a kinematic body by writing its transform in each fixed step, around a 6 m circle
    /// about its centre.
    /// </summary>
    private sealed class AgentBody : Component
    {
        public Vector3 centre;
        public float phase;
        public HeightField field = null!;
        protected override void FixedUpdate()
        {
            // At 0.2 radians per second on a 6 m radius the body covers about 1.2 m per second.
            phase += Time.DeltaTime * 0.2f;
            var p = centre + new Vector3(MathF.Cos(phase), 0f, MathF.Sin(phase)) * 6f;
            // The height is looked up again in each step, so the agent follows the terrain; the Y
            // of centre has no effect.
            p.Y = field.HeightAt(p.X, p.Z);
            Transform.Position = p;
        }
    }

    /// <summary>
    /// Sends a flare back to its start every 2.5 seconds, so that it doesn't come to rest and drop
    /// out of the load.
    /// </summary>
    private sealed class FlareLoop : Component
    {
        public Rigidbody body = null!;
        public Vector3 start, launch;
        private float age;
        protected override void FixedUpdate()
        {
            age += Time.DeltaTime;
            if (age < 2.5f) return;
            age = 0f;
            Transform.Position = start;
            // The velocity must be set along with the position, or the flare would go on from its
            // start with the speed it had at the end of its flight.
            body.Velocity = launch;
        }
    }

    public void Run(TextWriter output)
    {
        Measure(withPlayLoad: false, falling: 0, out _); // settles the JIT for the runs that count
        var quiet = Measure(withPlayLoad: false, falling: 0, out var quietBytes);
        var play = Measure(withPlayLoad: true, falling: 0, out var playBytes);
        var fall = Measure(withPlayLoad: false, falling: 50, out var fallBytes);
        output.WriteLine($"quiet world (player only): {quiet:F4} ms/step, {quietBytes:F1} B/step");
        output.WriteLine($"player + 5 flares + 20 agents + 6 triggers: {play:F4} ms/step, {playBytes:F1} B/step");
        output.WriteLine($"50 boxes falling: {fall:F4} ms/step, {fallBytes:F1} B/step");
        // bytes_per_step is the worse of the quiet and play loads; the falling boxes have a field
        // of their own. The goal is only printed, not checked.
        output.WriteLine($"physics: quiet_ms={quiet:F4} play_ms={play:F4} falling50_ms={fall:F4} bytes_per_step={Math.Max(quietBytes, playBytes):F1} falling_bytes_per_step={fallBytes:F1} goal_ms=0.2");
    }

    /// <summary>Median milliseconds per frame of one physics step (runtime frame included).</summary>
    private static double Measure(bool withPlayLoad, int falling, out double bytesPerStep)
    {
        // Disposed when the method returns, so the next load starts from a new world.
        using var rt = RaycastBenchmark.BuildForest(out var hf);
        var player = new SceneObject(rt, "Player") { Layer = LayerMask.Player };
        player.Transform.Position = new Vector3(10f, hf.HeightAt(10f, 10f) + 0.1f, 10f);
        var cc = player.AddComponent<CharacterController>();
        cc.center = new Vector3(0f, 1f, 0f);
        cc.radius = 0.4f;
        player.AddComponent<PlayerWalk>().cc = cc;
        // The fixed seed gives agents and boxes the same places in every run of the benchmark.
        var random = new Random(3);

        if (withPlayLoad)
        {
            // Trigger volumes of play: the placement ghost ahead of the player, three traps, two paws.
            var ghost = new SceneObject(rt, "Ghost", player.Transform);
            // Being a child of the player, the ghost is carried along 4 m ahead, and its trigger
            // keeps meeting new surroundings.
            ghost.Transform.LocalPosition = new Vector3(0f, 0.3f, 4f);
            var gs = ghost.AddComponent<SphereCollider>();
            gs.radius = 0.5f;
            gs.IsTrigger = true;
            for (var k = 0; k < 3; k++)
            {
                var trap = new SceneObject(rt, "Trap");
                // Puts the traps at x = 12, 15 and 18, close to the player's start at (10, 10).
                var x = k * 3f + 12f;
                trap.Transform.Position = new Vector3(x, hf.HeightAt(x, 14f), 14f);
                var tb = trap.AddComponent<BoxCollider>();
                tb.size = new Vector3(0.8f, 0.4f, 0.8f);
                tb.IsTrigger = true;
            }
            for (var k = 0; k < 20; k++)
            {
                var agent = new SceneObject(rt, "Agent") { Layer = LayerMask.Creature };
                var body = agent.AddComponent<CapsuleCollider>();
                body.radius = 0.4f;
                body.height = 1.6f;
                body.center = new Vector3(0f, 0.8f, 0f);
                // Kinematic, because AgentBody sets the position itself and forces should not move
                // the body.
                agent.AddComponent<Rigidbody>().isKinematic = true;
                var move = agent.AddComponent<AgentBody>();
                move.centre = new Vector3(random.NextSingle() * 400f - 200f, 0f, random.NextSingle() * 400f - 200f);
                move.field = hf;
                // The first two agents carry a paw each; with the ghost and three traps that makes
                // the 6 triggers named in the output.
                if (k < 2)
                {
                    var paw = new SceneObject(rt, "Paw", agent.Transform);
                    paw.Transform.LocalPosition = new Vector3(0.6f, 1f, 0.5f);
                    var ps = paw.AddComponent<SphereCollider>();
                    ps.radius = 0.25f;
                    ps.IsTrigger = true;
                }
            }
            for (var k = 0; k < 5; k++)
            {
                var flare = new SceneObject(rt, "Flare");
                // The flares start side by side at x = -40 to 40 in steps of 20, near the map's
                // edge, and fly inwards along +Z.
                var start = new Vector3(k * 20f - 40f, hf.HeightAt(k * 20f - 40f, -200f) + 2f, -200f);
                flare.Transform.Position = start;
                flare.AddComponent<SphereCollider>().radius = 0.05f;
                var rb = flare.AddComponent<Rigidbody>();
                rb.mass = 0.2f;
                var loop = flare.AddComponent<FlareLoop>();
                loop.body = rb;
                loop.start = start;
                loop.launch = new Vector3(0f, 12f, 80f);
                // The first launch has to happen here, since FlareLoop doesn't set a velocity
                // until its age reaches 2.5 seconds.
                rb.Velocity = loop.launch;
            }
        }
        for (var k = 0; k < falling; k++)
        {
            var box = new SceneObject(rt, "Box");
            var x = random.NextSingle() * 40f - 20f;
            var z = random.NextSingle() * 40f - 20f;
            // Each box starts 0.6 m higher above its ground than the one before, from 3 m up to
            // 32.4 m for the last, so the landings are spread over time.
            box.Transform.Position = new Vector3(x, hf.HeightAt(x, z) + 3f + k * 0.6f, z);
            box.AddComponent<BoxCollider>().size = new Vector3(0.6f);
            box.AddComponent<Rigidbody>().mass = 5f;
        }

        // Ticking by exactly the fixed step makes a frame hold one physics step, which is what
        // lets the results be read per step.
        var dt = (double)rt.Time.FixedDeltaTime;
        var frames = falling > 0 ? 150 : 600;
        // Warm up until the JIT has settled (falling boxes are measured while they fall, from a fresh drop).
        rt.Run(falling > 0 ? 5 : 1500, dt);
        // Leaves background compilation time to finish while no frame is being timed.
        Thread.Sleep(300);
        var samples = new double[frames];

        // Taken after the samples array is allocated, so only the frames count.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < frames; f++)
        {
            var t0 = Stopwatch.GetTimestamp();
            rt.Tick(dt);
            samples[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        bytesPerStep = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        Array.Sort(samples);
        // The median, element 300 of 600 or 75 of 150, keeps a few slow frames from shifting the
        // result.
        return samples[frames / 2];
    }
}
