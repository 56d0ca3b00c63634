using System.Diagnostics;
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Bench;

/// <summary>
/// An animal's notice test, run by every pausing or walking deer and boar each frame: one
/// distance per registered creature. Reports nanoseconds per creature and bytes per test.
/// </summary>
public sealed class AnimalNoticeBenchmark : IBenchmark
{
    private const int Creatures = 300;
    private const int Calls = 200_000;

    public string Name => "animals";

    public string Description => "an animal's nearest-creature test over 300 creatures: ns per creature, bytes per test";

    public void Run(TextWriter output)
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var nav = new SceneObject(rt, "NavigationHelp");
        new SceneObject(rt, "TravelPoints", nav.Transform);
        new SceneObject(rt, "Boxes", nav.Transform);
        for (var i = 0; i < Creatures; i++)
        {
            var o = new SceneObject(rt, "creature");
            // Spread over a square kilometre, so the bound tightens as on a real map.
            o.Transform.Position = new Vector3((i * 37) % 1000 - 500f, 0f, (i * 91) % 1000 - 500f);
            o.AddComponent<Heals>().hp = 100f;
            o.AddComponent<Creature>();
        }
        // No agent and never stepped: only the direct calls below run.
        var deerObject = new SceneObject(rt, "deer");
        deerObject.SetActive(false);
        deerObject.AddComponent<Heals>().hp = 100f;
        var deer = deerObject.AddComponent<Deer>();
        deerObject.SetActive(true);
        rt.Tick(0.02);
        deer.Enabled = false;

        var warm = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(warm).TotalSeconds < 1.0) deer.GetNearestCreatureInRange(20f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < Calls; i++) deer.GetNearestCreatureInRange(20f);
        var elapsed = Stopwatch.GetElapsedTime(start);
        var bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / Calls;
        var nsPerCreature = elapsed.TotalMilliseconds * 1e6 / Calls / Creature.allCreatures.Count;

        output.WriteLine(FormattableString.Invariant($"{Creature.allCreatures.Count} creatures: {nsPerCreature:0.00} ns per creature, {bytes:0.##} bytes per test over {Calls} tests"));
        output.WriteLine(FormattableString.Invariant($"animals: ns_per_creature={nsPerCreature:0.00} bytes_per_test={bytes:0.##} creatures={Creature.allCreatures.Count}"));
    }
}
