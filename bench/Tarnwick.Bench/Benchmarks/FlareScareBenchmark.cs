using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Bench;

/// <summary>
/// A burning flare's scare test over a crowd of creatures: one squared-distance comparison per
/// creature per physics step. Reports nanoseconds per creature and bytes allocated per test.
/// </summary>
public sealed class FlareScareBenchmark : IBenchmark
{
    private const int Creatures = 500;
    private const int Calls = 200_000;

    public string Name => "flares";

    public string Description => "a flare's scare test over 500 creatures: ns per creature, bytes per test";

    public void Run(TextWriter output)
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        Measuring.AddNavigationHelp(rt);
        for (var i = 0; i < Creatures; i++)
        {
            var o = new SceneObject(rt, "creature");
            // A ring of creatures, a tenth of them inside the default 10 m radius.
            var angle = i * 0.7f;
            var dist = i % 10 == 0 ? 5f : 40f;
            o.Transform.Position = new Vector3(MathF.Cos(angle) * dist, 0f, MathF.Sin(angle) * dist);
            o.AddComponent<Creature>();
        }
        // Not activated: it stays put and only the direct calls below run the test.
        var rocket = new SceneObject(rt, "flare").AddComponent<Rocket>();
        rt.Tick(0.02);

        Measuring.ReportPerCreature(output, "flares", () => rocket.ScareCreatures(), Calls);
    }
}
