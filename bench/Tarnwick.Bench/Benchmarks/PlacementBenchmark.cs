/*
 * Measures what carrying a trap costs per frame compared with free hands and an active look ray,
 * then times the two rays alone. Run builds terrain, traps, zones, player and inventory by hand,
 * and its local Walk moves the view and ticks the runtime. Switching the inventory between item 0,
 * the traps, and item 1, a plain item, chooses which case Measure sees. PerCall comes last and
 * repeats single calls without ticking.
 */
using System.Diagnostics;
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Bench;

/// <summary>
/// Frames with a trap in the hands on a 256 m terrain among 400 placed traps and 16 forbidden
/// zones: the ghost's snap ray each frame, its trigger overlaps and zone test each physics
/// step. Then the same frames with the hands free and the look ray on. Reports microseconds
/// and bytes per frame for both, and the snap ray and look ray alone in nanoseconds.
/// </summary>
public sealed class PlacementBenchmark : IBenchmark
{
    /// <summary>
    /// Used both as the number of timed frames and as the divisor in Measure.
    /// </summary>
    private const int Frames = 3000;
    private const int Calls = 200_000;
    private const double Dt = 0.02;

    public string Name => "placement";

    public string Description => "a device in the hands and the look ray among 400 placed traps: us and bytes per frame, ns per ray";

    public void Run(TextWriter output)
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        // 257 samples at 1 m span 256 m, from -128 to 128 on both axes.
        var field = new HeightField(257, 257, 1f, new Vector3(-128f, 0f, -128f));
        for (var j = 0; j < 257; j++)
            for (var i = 0; i < 257; i++)
                field[i, j] = MathF.Sin(i * 0.05f) * 2f + MathF.Cos(j * 0.07f) * 1.5f;
        field.RecalculateRange();
        var terrain = new SceneObject(rt, "Terrain");
        // Stays inactive until the height field is assigned, so the collider is switched on with
        // its data in place.
        terrain.SetActive(false);
        terrain.Layer = LayerMask.NameToLayer("Terrain");
        terrain.AddComponent<TerrainCollider>().heightField = field;
        terrain.SetActive(true);

        var view = new SceneObject(rt, "view");
        // The template itself stays inactive and takes no part in the scene; each copy is switched
        // on after it is placed.
        var trapTemplate = Inactive(rt, "trapPfb");
        var trigger = trapTemplate.AddComponent<BoxCollider>();
        trigger.size = new Vector3(1f, 1f, 1f);
        trigger.IsTrigger = true;
        trapTemplate.AddComponent<TrapInstance>();
        trapTemplate.AddComponent<PickUpItem>().id = "idTrap";
        for (var k = 0; k < 400; k++)
        {
            // Remainders scatter the traps without a random generator: k = 1 gives (-63, -9) and k
            // = 6 gives (-78, 46). The pattern repeats after 200 steps and stays within -100 to
            // 99.
            var p = new Vector3((k * 37) % 200 - 100f, 0f, (k * 91) % 200 - 100f);
            p.Y = field.HeightAt(p.X, p.Z);
            rt.Instantiate(trapTemplate, p, Quaternion.Identity).SetActive(true);
        }
        var zones = new BoxCollider?[16];
        for (var k = 0; k < zones.Length; k++)
        {
            var z = new SceneObject(rt, "zone");
            z.SetActive(false);
            // The zones stand in a row at z = 60 from x = -96 to 84, each 6 m wide with a 6 m gap
            // to the next.
            z.Transform.Position = new Vector3(k * 12f - 96f, 0f, 60f);
            var b = z.AddComponent<BoxCollider>();
            b.size = new Vector3(6f, 10f, 6f);
            b.IsTrigger = true;
            z.SetActive(true);
            zones[k] = b;
        }

        // Player and inventory are switched on only after the references between ray, dialog,
        // hands and items are set.
        var player = Inactive(rt, "player");
        var ray = player.AddComponent<PickUpRay>();
        ray.lookCamera = view.Transform;
        var dialog = Inactive(rt, "dialog").AddComponent<PickUpUi>();

        var hands = Inactive(rt, "trapHands", view);
        var ghost = new SceneObject(rt, "ghost", hands.Transform) { Layer = LayerMask.IgnoreRaycast };
        var ghostBox = ghost.AddComponent<BoxCollider>();
        ghostBox.size = new Vector3(1f, 1f, 1f);
        ghostBox.IsTrigger = true;
        var target = ghost.AddComponent<TrapTarget>();
        target.renderers = [ghost.AddComponent<MeshRenderer>()];
        target.positive = new Material("positive");
        target.negative = new Material("negative");
        target.forbidenZones = zones;
        var traps = hands.AddComponent<TrapInHands>();
        traps.ammount = traps.ammountMax = 3;
        traps.itemMulage = ghost.Transform;
        traps.itemTarget = target;
        traps.rotationObject = view.Transform;
        traps.itemPfb = trapTemplate;
        traps.disablePickUpRay = ray;
        var plain = Inactive(rt, "plain").AddComponent<Item>();

        var inv = Inactive(rt, "inventory").AddComponent<ItemController>();
        // The order matters: SwitchItemTo below takes 0 for the traps and 1 for the plain item.
        inv.items = [traps, plain];
        // The name must equal the id given to the trap template's PickUpItem.
        ray.items = [new PickUpRay.ItemCongruence { name = "idTrap", pickUpUi = dialog, itemController = inv }];
        player.SetActive(true);
        inv.Object.SetActive(true);

        // Shared by every Measure call, so the walk goes on where the last phase stopped. One
        // phase of 3,300 frames turns 33 radians, a little over five laps.
        var frame = 0;
        void Walk()
        {
            // A slow circle with the view pitched down, so the ghost and the look ray sweep over traps.
            var a = frame++ * 0.01f;
            var pos = new Vector3(MathF.Cos(a) * 90f, 0f, MathF.Sin(a) * 90f);
            pos.Y = field.HeightAt(pos.X, pos.Z) + 1.7f;
            view.Transform.Position = pos;
            // 57.29578 turns radians into degrees. The negative angle makes the yaw follow the
            // circle.
            view.Transform.EulerAngles = new Vector3(25f, -a * 57.29578f, 0f);
            rt.Tick(Dt);
        }

        // Tiered compilation settles over the first thousands of frames: warm both paths first.
        Measure(Walk);
        // Both items run once with their results dropped, so neither measured phase pays for
        // first-time compilation.
        inv.SwitchItemTo(1);
        Measure(Walk);
        inv.SwitchItemTo(0);
        var (inHandsUs, inHandsBytes) = Measure(Walk);
        inv.SwitchItemTo(1);
        var (freeUs, freeBytes) = Measure(Walk);

        // No tick runs from here on, so the view rests where the last frame left it and each call
        // repeats the ray from that pose.
        var snapNs = PerCall(() => traps.GetPositionForTrap());
        var lookNs = PerCall(() => ray.CheckItemByRay());

        output.WriteLine(FormattableString.Invariant($"trap in the hands: {inHandsUs:0.0} us per frame, {inHandsBytes:0.##} bytes per frame over {Frames} frames"));
        output.WriteLine(FormattableString.Invariant($"hands free, look ray on: {freeUs:0.0} us per frame, {freeBytes:0.##} bytes per frame"));
        output.WriteLine(FormattableString.Invariant($"snap ray {snapNs:0} ns, look ray {lookNs:0} ns per call"));
        output.WriteLine(FormattableString.Invariant($"placement: in_hands_us={inHandsUs:0.0} in_hands_bytes={inHandsBytes:0.##} free_us={freeUs:0.0} free_bytes={freeBytes:0.##} snap_ns={snapNs:0} look_ns={lookNs:0}"));
    }

    /// <summary>
    /// Creates an object switched off, so the caller can add and wire components before anything is
    /// activated; without a parent it becomes a root object.
    /// </summary>
    private static SceneObject Inactive(Runtime rt, string name, SceneObject? parent = null)
    {
        var o = new SceneObject(rt, name, parent?.Transform);
        o.SetActive(false);
        return o;
    }

    private static (double us, double bytes) Measure(Action step)
    {
        // These unrecorded frames let the scene settle after an item switch before the timing
        // starts.
        for (var i = 0; i < 300; i++) step();
        var (elapsed, bytes) = Measuring.Time(step, Frames);
        // Only the time is divided here; the bytes are passed on as Measuring.Time returns them
        // and printed as bytes per frame.
        return (elapsed.TotalMilliseconds * 1000.0 / Frames, bytes);
    }

    private static double PerCall(Action call)
    {
        for (var i = 0; i < 10_000; i++) call();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < Calls; i++) call();
        // Milliseconds times 1e6 are nanoseconds: 20 ms over 200,000 calls is 100 ns each. The
        // delegate call is part of the figure.
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1e6 / Calls;
    }
}
