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
        Measuring.AddNavigationHelp(rt);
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

        Measuring.ReportPerCreature(output, "animals", () => deer.GetNearestCreatureInRange(20f), Calls);
    }
}
