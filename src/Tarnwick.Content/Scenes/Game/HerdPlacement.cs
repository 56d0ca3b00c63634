using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>
/// Where the deer and the wild boars start: in small herds of two to four, deer and boars in
/// herds of their own, spread over the walkable ground of the camp's part of the map. The
/// first two herds graze within reach of the camp, beside a path out of it, so a player who
/// walks out meets one early. The animals of a herd stand a little over 20 m apart: closer, they
/// would notice each other and bolt at once.
/// </summary>
public static class HerdPlacement
{
    /// <summary>How far apart the animals of a herd stand (just beyond the 20 m they notice each other at).</summary>
    public const float MemberSpacing = 21.5f;

    /// <summary>The first herds lie this far from the camp's centre.</summary>
    public const float NearMin = 60f, NearMax = 140f;

    public const int NearHerds = 2;

    public readonly record struct Animal(Vector3 Position, bool IsDeer, int Herd);

    /// <summary>Herd sizes for <paramref name="count"/> animals: 2 to 4 each (a single animal only when it is all there is).</summary>
    public static List<int> HerdSizes(int count, SeededRandom rng)
    {
        var sizes = new List<int>();
        var left = count;
        while (left > 0)
        {
            var size = left <= 4 ? left : rng.Range(2, 5);
            if (left - size == 1) size = size == 4 ? 3 : size + 1;
            sizes.Add(size);
            left -= size;
        }
        return sizes;
    }

    public static List<Animal> Place(ForestMap map, NavMesh? nav, int deer, int boars, int seed)
    {
        var rng = SeededRandom.For(seed, "herds");
        var deerHerds = HerdSizes(deer, rng);
        var boarHerds = HerdSizes(boars, rng);
        // Deer and boars by turns, so the herds near the camp are one of each.
        var herds = new List<(int size, bool deer)>();
        for (var i = 0; i < Math.Max(deerHerds.Count, boarHerds.Count); i++)
        {
            if (i < deerHerds.Count) herds.Add((deerHerds[i], true));
            if (i < boarHerds.Count) herds.Add((boarHerds[i], false));
        }

        var region = nav?.RegionAt(map.PlayerStart) ?? 0;
        var half = map.Settings.size / 2f - 12f;
        bool Walkable(Vector3 p) =>
            MathF.Abs(p.X) < half && MathF.Abs(p.Z) < half && (nav == null || (nav.IsWalkable(p) && (region == 0 || nav.RegionAt(p) == region)));

        var spacing = Math.Clamp(MathF.Sqrt(map.Settings.size * map.Settings.size / Math.Max(1, herds.Count)) * 0.55f, 30f, 140f);
        var centres = new List<Vector3>();
        var result = new List<Animal>();
        for (var h = 0; h < herds.Count; h++)
        {
            var (size, isDeer) = herds[h];
            var near = h < NearHerds;
            var placed = false;
            for (var attempt = 0; attempt < 400 && !placed; attempt++)
            {
                // Constraints loosen as attempts fail, so a crowded map still takes every animal.
                var slack = attempt / 100;
                var c = near ? NearCentre(map, rng, slack) : AnyCentre(map, rng, half);
                if (!Walkable(c)) continue;
                if (Vector2.Distance(Flat(c), Flat(map.PlayerStart)) < 45f) continue;
                if (!near && slack < 2 && map.DistanceToCamp(c.X, c.Z) < NearMin) continue;
                if (slack < 3 && TooClose(centres, c, spacing / (1 + slack))) continue;
                var members = Members(map, c, size, rng, Walkable, slack);
                if (members == null) continue;
                centres.Add(c);
                foreach (var m in members) result.Add(new Animal(m, isDeer, h));
                placed = true;
            }
            if (placed) continue;
            // Nowhere for a herd of this size: each animal on any walkable ground left.
            for (var i = 0; i < size; i++)
                for (var attempt = 0; attempt < 2000; attempt++)
                {
                    var p = AnyCentre(map, rng, half);
                    if (!Walkable(p)) continue;
                    result.Add(new Animal(p, isDeer, h));
                    break;
                }
        }
        return result;
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    private static bool TooClose(List<Vector3> centres, Vector3 c, float spacing)
    {
        foreach (var o in centres)
            if (Vector2.Distance(Flat(o), Flat(c)) < spacing) return true;
        return false;
    }

    /// <summary>Within reach of the camp and a little off one of the paths out of it.</summary>
    private static Vector3 NearCentre(ForestMap map, SeededRandom rng, int slack)
    {
        var camp = map.CampCenter;
        for (var k = 0; k < 50; k++)
        {
            var angle = rng.Range(0f, MathF.Tau);
            var d = rng.Range(NearMin, NearMax);
            var p = map.Ground(camp.X + MathF.Cos(angle) * d, camp.Z + MathF.Sin(angle) * d);
            var toPath = map.DistanceToPath(p.X, p.Z);
            if (slack >= 2 || (toPath > 12f && toPath < 35f)) return p;
        }
        return map.Ground(camp.X + NearMin, camp.Z);
    }

    private static Vector3 AnyCentre(ForestMap map, SeededRandom rng, float half) =>
        map.Ground(rng.Range(-half, half), rng.Range(-half, half));

    /// <summary>The herd on a ring around its centre, each animal <see cref="MemberSpacing"/> or more from the others.</summary>
    private static List<Vector3>? Members(ForestMap map, Vector3 c, int size, SeededRandom rng, Func<Vector3, bool> walkable, int slack)
    {
        if (size == 1) return [c];
        // The radius at which neighbours on the ring stand the spacing apart.
        var radius = MemberSpacing / (2f * MathF.Sin(MathF.PI / size)) + 0.5f;
        for (var attempt = 0; attempt < 12; attempt++)
        {
            var turn = rng.Range(0f, MathF.Tau);
            var list = new List<Vector3>(size);
            for (var i = 0; i < size; i++)
            {
                var a = turn + i * MathF.Tau / size + rng.Range(-0.05f, 0.05f);
                var p = map.Ground(c.X + MathF.Cos(a) * radius, c.Z + MathF.Sin(a) * radius);
                if (!walkable(p)) break;
                list.Add(p);
            }
            if (list.Count == size) return list;
        }
        if (slack < 3) return null;
        // A crowded map: anywhere walkable near the centre.
        var loose = new List<Vector3>(size);
        for (var k = 0; k < 200 && loose.Count < size; k++)
        {
            var o = rng.InsideCircle() * 40f;
            var p = map.Ground(c.X + o.X, c.Z + o.Y);
            if (walkable(p)) loose.Add(p);
        }
        return loose.Count == size ? loose : null;
    }
}
