using System.Diagnostics;
using System.Globalization;
using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Desktop.Hunts;

/// <summary>
/// <c>--soak MINUTES</c>: the real hunt headless on the manual clock, at each level, under a
/// seeded random-input player. It reports exceptions and error lines, positions that are no
/// longer finite, and the object count and managed memory at the start and the end.
/// Exit code 1 when anything went wrong.
/// </summary>
public static class Soak
{
    public static int Run(double minutes, int seed, TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        var bad = 0;
        for (var level = 1; level <= 3; level++)
        {
            var watch = Stopwatch.StartNew();
            var hunt = 0;
            var current = new HuntRun(ScriptedHunt.Header(level, seed + 100 * hunt), keepFrames: false);
            var objectsAtStart = Objects(current.Runtime);
            var memoryAtStart = GC.GetTotalMemory(forceFullCollection: true);
            var hunter = new RandomHunter();
            var thrown = 0;
            var nonFinite = 0;
            var errors = 0;
            string? firstThrown = null;
            var firstErrors = new List<string>();
            var left = minutes * 60.0;
            var played = 0.0;
            // Hunt after hunt: one that ended (won, or lost twice) starts again, as a player would, until the time is played.
            while (true)
            {
                try
                {
                    while (!current.Over && current.Runtime.Time.NowDouble < left)
                    {
                        ScriptedHunt.Play(current, hunter, Math.Min(left, current.Runtime.Time.NowDouble + 10.0) / 60.0);
                        nonFinite = Math.Max(nonFinite, NonFinite(current.Runtime));
                    }
                }
                catch (Exception e)
                {
                    thrown++;
                    firstThrown ??= e.ToString();
                }
                errors += current.Errors.Count;
                foreach (var e in current.Errors.First)
                    if (firstErrors.Count < 5) firstErrors.Add(e);
                var t = current.Runtime.Time.NowDouble;
                played += t;
                left -= t;
                if (left <= 0.5 || firstThrown != null || t < 1.0) break;
                current.Dispose();
                hunt++;
                current = new HuntRun(ScriptedHunt.Header(level, seed + 100 * hunt), keepFrames: false);
            }
            var objectsAtEnd = Objects(current.Runtime);
            var memoryAtEnd = GC.GetTotalMemory(forceFullCollection: true);
            output.WriteLine(string.Create(inv,
                $"soak: level={level} game_s={played:0} hunts={hunt + 1} exceptions={thrown} errors={errors} non_finite={nonFinite} objects_start={objectsAtStart} objects_end={objectsAtEnd} memory_start_mb={memoryAtStart / 1048576.0:0.0} memory_end_mb={memoryAtEnd / 1048576.0:0.0} seconds={watch.Elapsed.TotalSeconds:0.0}"));
            current.Dispose();
            foreach (var e in firstErrors) output.WriteLine("  error: " + FirstLine(e));
            if (firstThrown != null) output.WriteLine("  exception: " + firstThrown);
            if (thrown > 0 || errors > 0 || nonFinite > 0) bad++;
        }
        return bad == 0 ? 0 : 1;
    }

    private static int Objects(Runtime rt) => rt.AllObjects(includeInactive: true).Count();

    /// <summary>Objects whose world position is no longer a finite point.</summary>
    private static int NonFinite(Runtime rt)
    {
        var n = 0;
        foreach (var o in rt.AllObjects(includeInactive: true))
        {
            var p = o.Transform.Position;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) n++;
        }
        foreach (var c in Creature.AllIn(rt))
            if (!float.IsFinite(c.Health)) n++;
        return n;
    }

    private static string FirstLine(string s)
    {
        var i = s.IndexOf('\n');
        return i < 0 ? s : s[..i];
    }
}
