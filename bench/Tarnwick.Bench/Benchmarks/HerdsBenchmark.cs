using System.Diagnostics;
using Tarnwick.Content;
using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Bench;

/// <summary>
/// Whether the animals show up: the full hunt headless on 20 map seeds, the player at the camp,
/// five minutes each; a hunt counts when some deer or boar comes within 40 m of the paths out of
/// the camp (their first 250 m) in that time. Herds that start near a path count at once, so the
/// stricter figures ask whether some animal is near the paths at the 1, 3 and 5 minute marks,
/// when the herds have long wandered off from where they started.
/// </summary>
public sealed class HerdsBenchmark : IBenchmark
{
    private const int Seeds = 20;
    private const double Minutes = 5;
    private const float PathReach = 40f;
    private const float PathLength = 250f;

    public string Name => "herds";

    public string Description => "share of hunts (20 seeds) in which an animal comes within 40 m of the camp paths in the first 5 minutes";

    public void Run(TextWriter output)
    {
        var firsts = new List<double>();
        var met = 0;
        var marks = new[] { 60.0, 180.0, 300.0 };
        var atMark = new int[marks.Length];
        var animals = 0;
        var clock = Stopwatch.StartNew();
        for (var seed = 1; seed <= Seeds; seed++)
        {
            var options = new HuntSessionOptions { Seed = seed, Level = 1, Settings = new GamePlaySettings { mapSeed = seed } };
            using var hunt = new HuntSession(options);
            hunt.Runtime.Log.RemoveSink(hunt.Log);
            var map = ForestMapGenerator.Generate(seed);
            var herd = new List<Creature>();
            foreach (var c in hunt.Creatures)
                if (c is Deer or WildBoar) herd.Add(c);
            animals = herd.Count;
            double? first = null;
            var frames = (int)(Minutes * 60 / hunt.FrameSeconds);
            var mark = 0;
            var seen = "";
            for (var f = 0; f < frames; f += 30)
            {
                hunt.Step(30);
                var near = 0;
                foreach (var a in herd)
                {
                    if (!a.Exists()) continue;
                    var p = a.Transform.Position;
                    if (map.DistanceToPath(p.X, p.Z) < PathReach && map.DistanceToCamp(p.X, p.Z) <= PathLength) near++;
                }
                if (near > 0) first ??= hunt.Now;
                if (mark < marks.Length && hunt.Now >= marks[mark])
                {
                    if (near > 0) atMark[mark]++;
                    seen += FormattableString.Invariant($", {near} near at {marks[mark] / 60:0} min");
                    mark++;
                }
            }
            output.WriteLine(FormattableString.Invariant($"seed {seed}: {herd.Count} animals, first near the camp paths {(first.HasValue ? $"after {first:0} s" : "never")}{seen}"));
            if (first == null) continue;
            met++;
            firsts.Add(first.Value);
        }
        firsts.Sort();
        var median = firsts.Count == 0 ? double.NaN : firsts[firsts.Count / 2];
        var share = met / (double)Seeds;
        output.WriteLine(FormattableString.Invariant($"{met} of {Seeds} hunts ({share:P0}) met an animal within {PathReach} m of the camp paths in {Minutes} minutes; median first at {median:0} s ({clock.Elapsed.TotalSeconds:0} s)"));
        output.WriteLine(FormattableString.Invariant($"herds: share={share:0.00} seeds={Seeds} median_first_s={median:0} animals={animals} share_1min={atMark[0] / (double)Seeds:0.00} share_3min={atMark[1] / (double)Seeds:0.00} share_5min={atMark[2] / (double)Seeds:0.00}"));
    }
}
