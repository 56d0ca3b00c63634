/*
 * Builds the whole forest in one pass from a seed, starting with the lines of the stream and
 * paths, then the distance grids around them, then the heights shaped by those distances, and last
 * the objects and creature places that stand on the finished ground. The layout and placement
 * steps draw from one shared random sequence, so adding, removing or reordering a draw changes
 * everything placed after it. The Place steps also share one spatial hash of occupied circles,
 * which gives earlier steps first claim on the ground. Most placement works by trying random
 * points and dropping those that break a rule, within a limit on tries, so a crowded map can end
 * up with fewer objects than asked for.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>
/// Makes a <see cref="ForestMap"/> from a seed: rolling hills with a few steep ridges, a flat
/// clearing with the camp, paths leading out of it, a stream bed that deepens into a ravine,
/// then trees, rocks, logs and bushes kept off the clearing, the paths and each other, and the
/// travel, spawn and run-away places of the creatures. The same seed always gives the same map.
/// </summary>
public static class ForestMapGenerator
{
    /// <summary>
    /// Farthest distance the grids record; anything beyond reads as exactly this value. Height
    /// shaping looks at most 26 m from a path for steepness and 16.5 m from the stream, so the cap
    /// lies outside both ramps. Raising it widens the box stamped around each segment and slows the
    /// grids down.
    /// </summary>
    private const float DistanceCap = 50f;

    /// <summary>
    /// Null settings mean the defaults. Validate throws on a bad value before anything is drawn or
    /// allocated, and hands back the same settings object, which the map then keeps.
    /// </summary>
    public static ForestMap Generate(int seed, ForestMapSettings? settings = null)
    {
        var s = (settings ?? new ForestMapSettings()).Validate();
        var rng = SeededRandom.For(seed, "map");
        // The noise has its own seed and generator, so building its tables takes no draws from the
        // layout sequence.
        var noise = new Noise(SeededRandom.StableHash("terrain") ^ seed);
        var half = s.size / 2;
        // Samples sit on both outer edges, hence one more than the number of cells: 640 m at 2 m
        // gives 320 cells and 321 samples per side.
        var cols = (int)MathF.Round(s.size / s.cellSize) + 1;
        var origin = new Vector3(-half, 0, -half);

        var camp = new Vector2(rng.Range(-60f, 60f), rng.Range(-60f, 60f));
        var stream = StreamLine(rng, noise, camp, s);
        var paths = new List<Vector2[]>();
        // The first path leaves near this angle and the others follow at equal turns, each shifted
        // by up to 0.4 radians (about 23 degrees). PlaceCamp takes the same angle to set the cabin
        // between paths and turn the player towards the first one.
        var baseAngle = rng.Range(0f, MathF.Tau);
        for (var k = 0; k < s.pathCount; k++)
            paths.Add(PathLine(rng, noise, camp, baseAngle + k * MathF.Tau / s.pathCount + rng.Range(-0.4f, 0.4f), s));

        // Both grids must exist before the heights, which read them sample by sample with the same
        // index.
        var pathDist = DistanceGrid(cols, origin, s.cellSize, paths);
        var streamDist = DistanceGrid(cols, origin, s.cellSize, [stream]);

        var heights = Heights(noise, cols, origin, s, camp, pathDist, streamDist);
        var terrain = new HeightField(cols, cols, s.cellSize, origin, heights);
        var map = new ForestMap(seed, s, terrain, pathDist, streamDist) { Stream = stream, StreamWidth = 5f };
        map.Paths.AddRange(paths);
        // Needs the finished terrain for its height, and must be set before the placement steps,
        // since the camp and the run-away boxes are measured from it.
        map.CampCenter = map.Ground(camp.X, camp.Y);

        var trunks = new SpatialHash(4f) { MaxRadius = 3f };
        PlaceCamp(map, rng, trunks, baseAngle);
        PlaceRocks(map, rng, trunks);
        PlaceTrees(map, rng, noise, trunks);
        PlaceLogs(map, rng, trunks);
        PlaceBushes(map, rng, noise, trunks);
        PlaceTravelPoints(map, rng, trunks);
        PlaceSpawnPoints(map, rng, trunks);
        PlaceRunAwayBoxes(map);
        return map;
    }

    // ---- layout lines ----

    private static Vector2[] StreamLine(SeededRandom rng, Noise noise, Vector2 camp, ForestMapSettings s)
    {
        // The stream is a straight line in a random direction, moved sideways from the camp by
        // 0.19 to 0.26 of the map side (about 122 to 166 m at 640 m) and bent by noise of roughly
        // 22 m either way. That keeps it well clear of the default clearing.
        var phi = rng.Range(0f, MathF.Tau);
        var dir = new Vector2(MathF.Cos(phi), MathF.Sin(phi));
        var nrm = new Vector2(-dir.Y, dir.X);
        var offset = rng.Range(s.size * 0.19f, s.size * 0.26f) * (rng.Chance(0.5f) ? 1 : -1);
        var pts = new List<Vector2>();
        for (var t = -s.size; t <= s.size; t += 8f)
        {
            var p = camp + nrm * (offset + 22f * noise.Fbm(t / 130f, 3.7f, 2)) + dir * t;
            // Points up to 20 m outside the map are kept so that the bed runs through the border
            // instead of stopping short of it.
            if (MathF.Abs(p.X) < s.size / 2 + 20 && MathF.Abs(p.Y) < s.size / 2 + 20) pts.Add(p);
        }
        return pts.ToArray();
    }

    /// <summary>
    /// Walks outward from the camp in 6 m steps, with noise turning the heading by at most about
    /// 0.22 radians a step. The random start in the noise gives each path its own bends.
    /// </summary>
    private static Vector2[] PathLine(SeededRandom rng, Noise noise, Vector2 camp, float angle, ForestMapSettings s)
    {
        var pts = new List<Vector2> { camp };
        var p = camp;
        var limit = s.size / 2 - 12f;
        var wander = rng.Range(0f, 100f);
        // The step count ends a path that curls round and never comes within 12 m of the border.
        // The point that crosses that limit is still added before the loop stops.
        for (var k = 0; k < 200; k++)
        {
            angle += 0.22f * noise.Sample(wander + k * 0.13f, 41.3f);
            p += new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 6f;
            pts.Add(p);
            if (MathF.Abs(p.X) > limit || MathF.Abs(p.Y) > limit) break;
        }
        return pts.ToArray();
    }

    /// <summary>Per-sample distance to the nearest polyline, capped; stamped segment by segment.</summary>
    private static float[] DistanceGrid(int cols, Vector3 origin, float cell, List<Vector2[]> lines)
    {
        var d = new float[cols * cols];
        Array.Fill(d, DistanceCap);
        // Cap distance in whole cells, rounded up: 50 m at 2 m cells gives 25. Each segment's box
        // grows by this much on all sides, so no sample nearer than the cap is missed, and the
        // clamps keep the box on the grid even for points outside the map.
        var reach = (int)MathF.Ceiling(DistanceCap / cell);
        foreach (var line in lines)
            for (var k = 0; k + 1 < line.Length; k++)
            {
                var a = line[k]; var b = line[k + 1];
                int i0 = Math.Max(0, (int)((Math.Min(a.X, b.X) - origin.X) / cell) - reach);
                int i1 = Math.Min(cols - 1, (int)((Math.Max(a.X, b.X) - origin.X) / cell) + reach);
                int j0 = Math.Max(0, (int)((Math.Min(a.Y, b.Y) - origin.Z) / cell) - reach);
                int j1 = Math.Min(cols - 1, (int)((Math.Max(a.Y, b.Y) - origin.Z) / cell) + reach);
                for (var j = j0; j <= j1; j++)
                    for (var i = i0; i <= i1; i++)
                    {
                        var p = new Vector2(origin.X + i * cell, origin.Z + j * cell);
                        var dist = SegmentDistance(p, a, b);
                        ref var slot = ref d[j * cols + i];
                        // Keeping the smaller value makes the result independent of the order of
                        // lines and segments, and the initial fill supplies the cap.
                        if (dist < slot) slot = dist;
                    }
            }
        return d;
    }

    /// <summary>
    /// Projects p on the line through a and b, then clamps to the segment. With a (0,0), b (10,0)
    /// and p (13,4) the raw t of 1.3 becomes 1, so the answer is the distance to b, which is 5. A
    /// segment of almost no length counts as the point a, which avoids dividing by zero.
    /// </summary>
    internal static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var t = len2 > 1e-9f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    // ---- ground ----

    private static float[] Heights(Noise noise, int cols, Vector3 origin, ForestMapSettings s, Vector2 camp, float[] pathDist, float[] streamDist)
    {
        // Broad hills of about 11 m with a feature size of 170 m, plus small bumps of about 1 m.
        float Rolling(float x, float z) => 11f * noise.Fbm(x / 170f, z / 170f, 4) + 1.0f * noise.Fbm(x / 23f + 50, z / 23f, 2);

        // Sharp ridges, only where a slow mask allows them: a few steep places, not everywhere.
        float Ridges(float x, float z)
        {
            // The mask is 0 while the slow noise is at or below 0.1 and full from about 0.43.
            var steepMask = Mathx.SmoothStep(0f, 1f, (noise.Fbm(x / 260f - 20, z / 260f + 7, 2) - 0.1f) * 3f);
            return 13f * noise.Ridge(x / 85f + 3, z / 85f - 11, 2) * steepMask;
        }

        var h = new float[cols * cols];
        // Level that the clearing is pulled towards, taken from the rolling ground alone so that
        // no ridge can lift it.
        var campH = Rolling(camp.X, camp.Y);
        var r = s.clearingRadius;
        for (var j = 0; j < cols; j++)
            for (var i = 0; i < cols; i++)
            {
                var idx = j * cols + i;
                float x = origin.X + i * s.cellSize, z = origin.Z + j * s.cellSize;
                // Steep features stay away from the clearing and the paths so those remain walkable.
                var calm = Mathx.SmoothStep(0f, 1f, (pathDist[idx] - 6f) / 20f);
                var campD = Vector2.Distance(new Vector2(x, z), camp);
                calm *= Mathx.SmoothStep(0f, 1f, (campD - r - 10f) / 50f);
                var v = Rolling(x, z) + Ridges(x, z) * calm;
                // Inside the clearing only a quarter of the height difference to the camp is left,
                // so ground 4 m above it ends up 1 m above. The full difference is back 45 m
                // outside the edge. This comes before the stream is cut, so the bed keeps its
                // depth.
                v = campH + (v - campH) * (0.25f + 0.75f * Mathx.SmoothStep(0f, 1f, (campD - r) / 45f));
                // The stream bed, deeper (a ravine) where the calm allows it.
                var sd = streamDist[idx];
                // The bed is 2.2 m deep at the least and up to 6.7 m where calm is 1 and the noise
                // is high. Near paths calm is 0, which gives a shallow bed with banks 14 m wide
                // instead of 8 m, so a path can cross it.
                var depth = 2.2f + 4.5f * calm * Mathx.Clamp01(noise.Fbm(x / 90f + 9, z / 90f, 2) * 2f + 0.3f);
                var bank = 8f + 6f * (1 - calm);
                v -= depth * (1 - Mathx.SmoothStep(0f, 1f, (sd - 2.5f) / bank));
                h[idx] = v;
            }

        // Paths: blend towards a blurred ground so their cross-slope and bumps soften.
        var blur = Blur(h, cols, 4);
        for (var k = 0; k < h.Length; k++)
        {
            // Full weight on the path itself, fading to none 6 m beyond its edge. At full weight,
            // a height of 10 over a blurred 8 becomes 8.3.
            var w = 1 - Mathx.SmoothStep(0f, 1f, (pathDist[k] - s.pathWidth / 2) / 6f);
            h[k] += (blur[k] - h[k]) * w * 0.85f;
        }
        return h;
    }

    /// <summary>
    /// Box average done as two one-way passes, along the rows into tmp and then along the columns
    /// into outp, which costs far less than visiting the full square for each sample. The input is
    /// left unchanged. At the borders the edge sample is counted again, so n is the same
    /// everywhere.
    /// </summary>
    private static float[] Blur(float[] h, int cols, int radius)
    {
        var tmp = new float[h.Length];
        var outp = new float[h.Length];
        for (var pass = 0; pass < 2; pass++)
        {
            var src = pass == 0 ? h : tmp;
            var dst = pass == 0 ? tmp : outp;
            for (var j = 0; j < cols; j++)
                for (var i = 0; i < cols; i++)
                {
                    float sum = 0; var n = 0;
                    for (var k = -radius; k <= radius; k++)
                    {
                        var ii = pass == 0 ? Math.Clamp(i + k, 0, cols - 1) : i;
                        var jj = pass == 0 ? j : Math.Clamp(j + k, 0, cols - 1);
                        sum += src[jj * cols + ii]; n++;
                    }
                    dst[j * cols + i] = sum / n;
                }
        }
        return outp;
    }

    // ---- placement ----

    private static bool InsideMap(ForestMap m, float x, float z, float margin) =>
        MathF.Abs(x) < m.Settings.size / 2 - margin && MathF.Abs(z) < m.Settings.size / 2 - margin;

    /// <summary>
    /// True means the spot is reserved and the candidate must be dropped. With the default
    /// settings, an object of radius 1 is refused within 31 m of the camp centre and within 4 m of
    /// a path's middle line.
    /// </summary>
    private static bool KeptFree(ForestMap m, float x, float z, float radius) =>
        m.DistanceToCamp(x, z) < m.ClearingRadius + radius + 2f || m.DistanceToPath(x, z) < m.Settings.pathWidth / 2 + radius + 1f;

    private static Vector2 RandomPoint(SeededRandom rng, ForestMapSettings s, float margin) =>
        new(rng.Range(-s.size / 2 + margin, s.size / 2 - margin), rng.Range(-s.size / 2 + margin, s.size / 2 - margin));

    /// <summary>
    /// Runs first so that the cabin, stumps and crates are in the hash before anything else is
    /// tried.
    /// </summary>
    private static void PlaceCamp(ForestMap m, SeededRandom rng, SpatialHash hash, float pathAngle)
    {
        var c = new Vector2(m.CampCenter.X, m.CampCenter.Z);
        // The cabin sits between two paths, at the clearing's edge, facing the fire.
        var a = pathAngle + MathF.PI / m.Settings.pathCount;
        var cabin = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (m.ClearingRadius - 9f);
        var toFire = c - cabin;
        // Yaw is measured from +Z towards +X, hence Atan2 with X first. The player's yaw and the
        // log direction follow the same rule.
        var yaw = MathF.Atan2(toFire.X, toFire.Y) * Mathx.Rad2Deg;
        m.CampProps.Add(new PropPlacement(PropKind.Cabin, 0, m.Ground(cabin.X, cabin.Y), yaw, 1f, 0, 0, 4.5f));
        hash.Add(cabin.X, cabin.Y, 4.5f);
        m.CampProps.Add(new PropPlacement(PropKind.Campfire, 0, m.CampCenter, rng.Range(0f, 360f), 1f, 0, 0, 0.8f));
        for (var k = 0; k < 4; k++)
        {
            var ang = rng.Range(0f, MathF.Tau);
            var p = c + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * rng.Range(2.2f, 3f);
            // A stump that lands too close to another is skipped, not retried, so there may be
            // fewer than four. Stump centres end up at least 1 m apart: two radii of 0.35 plus the
            // 0.3 gap.
            if (hash.Overlaps(p.X, p.Y, 0.35f, 0.3f)) continue;
            m.CampProps.Add(new PropPlacement(PropKind.Stump, k, m.Ground(p.X, p.Y), rng.Range(0f, 360f), rng.Range(0.9f, 1.1f), 0, 0, 0.35f));
            hash.Add(p.X, p.Y, 0.35f);
        }
        for (var k = 0; k < 3; k++)
        {
            var side = new Vector2(MathF.Cos(a + MathF.PI / 2), MathF.Sin(a + MathF.PI / 2));
            // Crates line up beside the cabin, the first 5.6 m from its centre, past the cabin's
            // 4.5 m and its own 0.5 m. Each next one is 1.1 m further out and a tenth of the way
            // closer to the fire, so they clear each other without an overlap test.
            var p = cabin + side * (5.6f + k * 1.1f) + toFire * 0.1f * k;
            m.CampProps.Add(new PropPlacement(PropKind.Crate, k, m.Ground(p.X, p.Y), yaw + rng.Range(-20f, 20f), 1f, 0, 0, 0.5f));
            hash.Add(p.X, p.Y, 0.5f);
        }
        // The player starts a few steps from the fire, at the head of the first path, looking down it.
        var look = new Vector2(MathF.Cos(pathAngle), MathF.Sin(pathAngle));
        var start = c + look * 6f;
        m.PlayerStart = m.Ground(start.X, start.Y);
        m.PlayerStartYaw = MathF.Atan2(look.X, look.Y) * Mathx.Rad2Deg;
        // Atan2 gives -180 to 180 degrees; negative angles are turned round, so -90 becomes 270.
        if (m.PlayerStartYaw < 0) m.PlayerStartYaw += 360f;
    }

    /// <summary>
    /// Allows 20 tries per wanted rock. The radius serves both as the scale and as the footprint,
    /// and the rock is sunk by a quarter of it.
    /// </summary>
    private static void PlaceRocks(ForestMap m, SeededRandom rng, SpatialHash hash)
    {
        var s = m.Settings;
        for (var attempt = 0; attempt < s.rockCount * 20 && m.Rocks.Count < s.rockCount; attempt++)
        {
            var p = RandomPoint(rng, s, 4f);
            // Rocks gather on the ridges and in the ravine.
            var want = 0.25f + 0.6f * Mathx.Clamp01(m.Terrain.SlopeAt(p.X, p.Y) / 30f) + (m.DistanceToStream(p.X, p.Y) < 8 ? 0.4f : 0);
            if (!rng.Chance(want)) continue;
            var big = rng.Chance(0.15f);
            var radius = big ? rng.Range(1.4f, 2.6f) : rng.Range(0.3f, 1.1f);
            if (KeptFree(m, p.X, p.Y, radius) || hash.Overlaps(p.X, p.Y, radius, 0.3f)) continue;
            var ground = m.Ground(p.X, p.Y) - new Vector3(0, radius * 0.25f, 0);
            m.Rocks.Add(new PropPlacement(PropKind.Rock, rng.Range(0, 4), ground, rng.Range(0f, 360f), radius, rng.Range(-10f, 10f), rng.Range(-10f, 10f), radius));
            hash.Add(p.X, p.Y, radius);
        }
    }

    private static void PlaceTrees(ForestMap m, SeededRandom rng, Noise noise, SpatialHash hash)
    {
        var s = m.Settings;
        for (var attempt = 0; attempt < s.treeCount * 12 && m.Trees.Count < s.treeCount; attempt++)
        {
            var p = RandomPoint(rng, s, 2f);
            // Together with the 0.25 below, the chance is 0.7 plus 0.55 times the noise: 70% at
            // noise 0 and about 43% at -0.5, which makes thinner and denser patches.
            var density = 0.45f + 0.55f * noise.Fbm(p.X / 90f + 31, p.Y / 90f - 5, 2);
            if (!rng.Chance(0.25f + density)) continue;
            var streamD = m.DistanceToStream(p.X, p.Y);
            if (streamD < 4.5f) continue;
            var slope = m.Terrain.SlopeAt(p.X, p.Y);
            if (slope > 40f) continue;
            // Birches by the water, firs on the heights, pines elsewhere, some dead trees.
            var damp = streamD < 25f || noise.Fbm(p.X / 70f - 13, p.Y / 70f + 2, 2) > 0.35f;
            var high = m.Terrain.HeightAt(p.X, p.Y) > 6f;
            PropKind kind;
            // One roll is tested against rising limits, so the order of the branches sets the
            // shares. Damp low ground gets 6% dead trees, 54% birches, 40% pines and no firs,
            // because a roll past 0.6 is already above the 0.45 limit. Dry high ground gets 69%
            // firs and 25% pines.
            var roll = rng.NextFloat();
            if (roll < 0.06f) kind = PropKind.DeadTree;
            else if (damp && roll < 0.6f) kind = PropKind.Birch;
            else if (high ? roll < 0.75f : roll < 0.45f) kind = PropKind.Fir;
            else kind = PropKind.Pine;
            var scale = rng.Range(0.75f, 1.35f);
            var radius = kind switch
            {
                PropKind.Birch => 0.16f,
                PropKind.Fir => 0.24f,
                PropKind.DeadTree => 0.2f,
                _ => 0.28f,
            } * scale;
            if (KeptFree(m, p.X, p.Y, radius)) continue;
            // Leaves at least 1.1 m between this trunk and the circles already stored.
            if (hash.Overlaps(p.X, p.Y, radius, 1.1f)) continue;
            var tilt = kind == PropKind.DeadTree ? 9f : 4f;
            m.Trees.Add(new PropPlacement(kind, rng.Range(0, 3), m.Ground(p.X, p.Y) - new Vector3(0, 0.15f, 0), rng.Range(0f, 360f), scale,
                rng.Range(-tilt, tilt), rng.Range(-tilt, tilt), radius));
            hash.Add(p.X, p.Y, radius);
        }
    }

    /// <summary>
    /// A log is long, so it is tested and stored as a row of circles along its length. A single bad
    /// spot rejects the whole log.
    /// </summary>
    private static void PlaceLogs(ForestMap m, SeededRandom rng, SpatialHash hash)
    {
        var s = m.Settings;
        for (var attempt = 0; attempt < s.logCount * 30 && m.Logs.Count < s.logCount; attempt++)
        {
            var p = RandomPoint(rng, s, 10f);
            var len = rng.Range(3.5f, 9f);
            var radius = rng.Range(0.18f, 0.38f);
            var yaw = rng.Range(0f, 360f);
            var dir = new Vector2(MathF.Sin(yaw * Mathx.Deg2Rad), MathF.Cos(yaw * Mathx.Deg2Rad));
            var ok = true;
            // Rounding up keeps the test points at most 1 m apart: a 3.5 m log gets 4 steps, so 5
            // points 0.875 m apart, both ends included.
            var steps = (int)MathF.Ceiling(len);
            for (var k = 0; k <= steps && ok; k++)
            {
                var q = p + dir * (len * (k / (float)steps - 0.5f));
                ok = !KeptFree(m, q.X, q.Y, radius) && !hash.Overlaps(q.X, q.Y, radius, 0.2f) && m.Terrain.SlopeAt(q.X, q.Y) < 30f;
            }
            if (!ok) continue;
            var a = p - dir * len / 2; var b = p + dir * len / 2;
            var ha = m.Terrain.HeightAt(a.X, a.Y); var hb = m.Terrain.HeightAt(b.X, b.Y);
            // Tilts the log to the line between the ground heights at its ends. An end b that is 1
            // m higher over a length of 4 m gives a pitch of about -14 degrees.
            var pitch = -MathF.Atan2(hb - ha, len) * Mathx.Rad2Deg;
            var centre = m.Ground(p.X, p.Y) + new Vector3(0, radius * 0.7f, 0);
            m.Logs.Add(new PropPlacement(PropKind.Log, rng.Range(0, 3), centre, yaw, 1f, pitch, 0, radius, len));
            for (var k = 0; k <= steps; k++)
            {
                var q = p + dir * (len * (k / (float)steps - 0.5f));
                hash.Add(q.X, q.Y, radius);
            }
        }
    }

    private static void PlaceBushes(ForestMap m, SeededRandom rng, Noise noise, SpatialHash hash)
    {
        var s = m.Settings;
        for (var attempt = 0; attempt < s.bushCount * 10 && m.Bushes.Count < s.bushCount; attempt++)
        {
            var p = RandomPoint(rng, s, 2f);
            // Works out to 0.6 plus half the noise, so bushes also grow in loose patches.
            if (!rng.Chance(0.3f + 0.5f * noise.Fbm(p.X / 60f - 77, p.Y / 60f, 2) + 0.3f)) continue;
            var radius = rng.Range(0.5f, 1.3f);
            // Only half the radius is tested, so foliage may reach over trunks and rocks. Bushes
            // are not added to the hash, so they may overlap each other and do not block travel or
            // spawn points.
            if (KeptFree(m, p.X, p.Y, radius) || hash.Overlaps(p.X, p.Y, radius * 0.5f, 0f)) continue;
            m.Bushes.Add(new PropPlacement(PropKind.Bush, rng.Range(0, 3), m.Ground(p.X, p.Y), rng.Range(0f, 360f), radius, 0, 0, radius));
        }
    }

    /// <summary>
    /// Shared test for travel and spawn points. It asks for ground 8 degrees gentler than the
    /// walkable limit, 22 by default, at the point and 1.5 m away along both axes. The hash must
    /// already hold the rocks, trees and logs.
    /// </summary>
    private static bool Walkable(ForestMap m, float x, float z, SpatialHash hash, float clearance)
    {
        var slack = m.Settings.walkableSlope - 8f;
        if (m.DistanceToStream(x, z) < 7f) return false;
        // The ground around the point must be gentle too, not just the triangle under it.
        for (var k = 0; k < 5; k++)
        {
            var ox = k == 1 ? 1.5f : k == 2 ? -1.5f : 0;
            var oz = k == 3 ? 1.5f : k == 4 ? -1.5f : 0;
            if (m.Terrain.SlopeAt(x + ox, z + oz) > slack) return false;
        }
        return !hash.Overlaps(x, z, clearance, 0f);
    }

    /// <summary>
    /// Tries each grid cell up to 40 times and leaves it without a point if none fits, so a place
    /// in the list does not tell the cell. The jitter stays within 0.15 to 0.85 of a cell, which
    /// keeps neighbours at least 0.3 of a cell apart, about 20 m by default.
    /// </summary>
    private static void PlaceTravelPoints(ForestMap m, SeededRandom rng, SpatialHash hash)
    {
        var s = m.Settings;
        var g = s.travelGrid;
        var margin = 20f;
        var cell = (s.size - 2 * margin) / g;
        for (var j = 0; j < g; j++)
            for (var i = 0; i < g; i++)
                for (var attempt = 0; attempt < 40; attempt++)
                {
                    var x = -s.size / 2 + margin + (i + rng.Range(0.15f, 0.85f)) * cell;
                    var z = -s.size / 2 + margin + (j + rng.Range(0.15f, 0.85f)) * cell;
                    if (m.DistanceToCamp(x, z) < m.ClearingRadius + 8f || !Walkable(m, x, z, hash, 1.5f)) continue;
                    m.TravelPoints.Add(m.Ground(x, z));
                    break;
                }
    }

    private static void PlaceSpawnPoints(ForestMap m, SeededRandom rng, SpatialHash hash)
    {
        var s = m.Settings;
        // The fixed number of tries ends the search when the distance to the camp, the ground and
        // the 50 m spacing leave too little room; the list is then shorter than asked.
        for (var attempt = 0; attempt < 4000 && m.SpawnPoints.Count < s.spawnPointCount; attempt++)
        {
            var p = RandomPoint(rng, s, 15f);
            if (m.DistanceToCamp(p.X, p.Y) < s.spawnMinDistance || !Walkable(m, p.X, p.Y, hash, 2f)) continue;
            var g = m.Ground(p.X, p.Y);
            if (m.SpawnPoints.Any(q => Vector3.Distance(q, g) < 50f)) continue;
            m.SpawnPoints.Add(g);
        }
    }

    /// <summary>
    /// Uses no random draws. The area inside the margin is cut into 4 by 4 tiles, 155 m wide by
    /// default, and the boxes reach from below the lowest ground to above the highest.
    /// </summary>
    private static void PlaceRunAwayBoxes(ForestMap m)
    {
        var s = m.Settings;
        const int tiles = 4;
        var margin = 10f;
        var tile = (s.size - 2 * margin) / tiles;
        var y0 = m.Terrain.Origin.Y + m.Terrain.MinHeight - 10f;
        var y1 = m.Terrain.Origin.Y + m.Terrain.MaxHeight + 20f;
        var c = new Vector2(m.CampCenter.X, m.CampCenter.Z);
        for (var j = 0; j < tiles; j++)
            for (var i = 0; i < tiles; i++)
            {
                var min = new Vector2(-s.size / 2 + margin + i * tile, -s.size / 2 + margin + j * tile);
                var max = min + new Vector2(tile);
                // Nobody flees into the camp: skip tiles that reach near it.
                var nearest = Vector2.Clamp(c, min, max);
                if (Vector2.Distance(nearest, c) < m.ClearingRadius + 30f) continue;
                m.RunAwayBoxes.Add(Bounds.FromMinMax(new Vector3(min.X, y0, min.Y), new Vector3(max.X, y1, max.Y)));
            }
    }
}
