/*
 * Checks the generated map as plain data, without a runtime or scene: the same seed repeats,
 * placed things keep clear of each other, and the ground suits walking. The maps of seeds 7 and 8
 * are generated once and shared by the tests, which therefore only read them. Distances are
 * measured in the ground plane through two small helpers, one that drops the height and one that
 * finds the nearest path. The last test covers settings that the generator must refuse.
 */
using System.Numerics;
using Tarnwick.Content;

namespace Tarnwick.Content.Tests.Map;

public sealed class ForestMapGeneratorTests
{
    /// <summary>
    /// Generated at first use and then kept, so tests that share a seed pay for it once. A test
    /// that changed the map would disturb the others.
    /// </summary>
    private static readonly Lazy<ForestMap> Seed7 = new(() => ForestMapGenerator.Generate(7));
    private static readonly Lazy<ForestMap> Seed8 = new(() => ForestMapGenerator.Generate(8));

    /// <summary>
    /// Any seed but 7 gets the map of seed 8, so a new seed in the test data needs its own case
    /// here.
    /// </summary>
    private static ForestMap MapFor(int seed) => seed == 7 ? Seed7.Value : Seed8.Value;

    [Fact]
    public void SameSeedGivesTheSameMapAndAnotherSeedAnotherOne()
    {
        // Generated anew and not taken from the shared field, which would only compare the map
        // with itself.
        var again = ForestMapGenerator.Generate(7);
        var a = Seed7.Value;
        Assert.Equal(a.Terrain.Heights, again.Terrain.Heights);
        Assert.Equal(a.Trees, again.Trees);
        Assert.Equal(a.Rocks, again.Rocks);
        Assert.Equal(a.Logs, again.Logs);
        Assert.Equal(a.TravelPoints, again.TravelPoints);
        Assert.Equal(a.CampCenter, again.CampCenter);

        var b = Seed8.Value;
        Assert.NotEqual(a.Terrain.Heights, b.Terrain.Heights);
        Assert.NotEqual(a.CampCenter, b.CampCenter);
        Assert.NotEqual(a.Trees.Take(50), b.Trees.Take(50));
    }

    /// <summary>
    /// The shortest distance from a ground point to the path lines, measured to their middle and
    /// not to their edge. Without any path it stays at the largest float, and a clearance check
    /// would pass.
    /// </summary>
    private static float PathDistance(ForestMap m, Vector2 p)
    {
        var best = float.MaxValue;
        foreach (var line in m.Paths)
            for (var k = 0; k + 1 < line.Length; k++)
            {
                var ab = line[k + 1] - line[k];
                // The share of the segment at which the point's foot falls, held to its ends. For
                // a segment from (0, 0) to (10, 0) and the point (12, 3) it is 1.2, cut to 1, so
                // the distance runs to the end point: about 3.6.
                var t = Math.Clamp(Vector2.Dot(p - line[k], ab) / ab.LengthSquared(), 0f, 1f);
                best = Math.Min(best, Vector2.Distance(p, line[k] + ab * t));
            }
        return best;
    }

    /// <summary>
    /// Drops the height: the result's Y holds the world's Z, here and wherever a ground point is
    /// passed on.
    /// </summary>
    private static Vector2 Xz(Vector3 v) => new(v.X, v.Z);

    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    public void PlacementKeepsTheClearingAndPathsFreeAndTrunksApart(int seed)
    {
        var m = MapFor(seed);
        Assert.True(m.Terrain.Width >= 600 && m.Terrain.Depth >= 600);
        Assert.InRange(m.Trees.Count, 2700, 3000);
        Assert.True(m.Trees.Select(t => t.Kind).Distinct().Count() >= 4, "several kinds of trees");
        Assert.True(m.Trees.Select(t => t.Scale).Max() > 1.2f * m.Trees.Select(t => t.Scale).Min());
        Assert.Contains(m.Trees, t => MathF.Abs(t.TiltX) > 2f);
        Assert.True(m.Rocks.Count > 100 && m.Logs.Count > 50 && m.Bushes.Count > 400);
        Assert.Contains(m.CampProps, p => p.Kind == PropKind.Cabin);
        Assert.Equal(m.Settings.pathCount, m.Paths.Count);

        var camp = Xz(m.CampCenter);
        var halfPath = m.Settings.pathWidth / 2;
        foreach (var p in m.Trees.Concat(m.Rocks).Concat(m.Bushes))
        {
            var q = Xz(p.Position);
            Assert.True(Vector2.Distance(q, camp) >= m.ClearingRadius + p.Radius, $"{p.Kind} at {q} stands in the clearing");
            // The item's whole radius must stay off the path, so half the path's width is added to
            // it. The factor 0.99 leaves a little room for rounding.
            Assert.True(PathDistance(m, q) >= halfPath + p.Radius * 0.99f, $"{p.Kind} at {q} stands on a path");
        }
        // No two trunks inside each other, nor a log through a trunk.
        var trunks = m.Trees.OrderBy(t => t.Position.X).ToArray();
        // The trunks are sorted by X, so the inner loop can stop at the first one 2 or more
        // further along. That skips no overlap as long as two radii together stay below 2.
        for (var i = 0; i < trunks.Length; i++)
            for (var j = i + 1; j < trunks.Length && trunks[j].Position.X - trunks[i].Position.X < 2f; j++)
                Assert.True(Vector2.Distance(Xz(trunks[i].Position), Xz(trunks[j].Position)) > trunks[i].Radius + trunks[j].Radius,
                    $"trunks at {trunks[i].Position} and {trunks[j].Position} overlap");
        foreach (var log in m.Logs)
        {
            // Yaw 0 points the log along Z and yaw 90 along X; half its length each way from the
            // centre gives the two ends.
            var dir = new Vector2(MathF.Sin(log.Yaw * MathF.PI / 180), MathF.Cos(log.Yaw * MathF.PI / 180));
            var a = Xz(log.Position) - dir * log.Length / 2; var b = Xz(log.Position) + dir * log.Length / 2;
            foreach (var t in m.Trees)
            {
                var q = Xz(t.Position);
                // A cheap way out: the log reaches only half its length from its centre. With a
                // length of 6, a skipped trunk is more than 3 from any point of its axis.
                if (Vector2.Distance(q, Xz(log.Position)) > log.Length) continue;
                var ab = b - a;
                var k = Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f);
                Assert.True(Vector2.Distance(q, a + ab * k) > t.Radius + log.Radius, $"log at {log.Position} passes through a trunk");
            }
        }
    }

    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    public void TheCampPathsAndCreaturePlacesAreOnWalkableGround(int seed)
    {
        var m = MapFor(seed);
        var walkable = m.Settings.walkableSlope;
        var camp = Xz(m.CampCenter);
        for (var a = 0; a < 24; a++)
            for (var r = 0f; r <= m.ClearingRadius; r += 3f)
            {
                // Samples the clearing on 24 rays, 15 degrees apart, from the centre outwards in
                // steps of 3.
                var p = camp + new Vector2(MathF.Cos(a * MathF.Tau / 24), MathF.Sin(a * MathF.Tau / 24)) * r;
                Assert.True(m.Terrain.SlopeAt(p.X, p.Y) < 15f, $"clearing too steep at {p}");
            }
        var steepest = 0f;
        foreach (var line in m.Paths)
            for (var k = 0; k + 1 < line.Length; k++)
                for (var f = 0f; f < 1f; f += 0.25f)
                {
                    // Four samples per segment, at 0, 0.25, 0.5 and 0.75; its end is sampled as
                    // the start of the next one.
                    var p = Vector2.Lerp(line[k], line[k + 1], f);
                    if (Math.Abs(p.X) > 318 || Math.Abs(p.Y) > 318) continue;
                    steepest = Math.Max(steepest, m.Terrain.SlopeAt(p.X, p.Y));
                }
        Assert.True(steepest < walkable, $"a path climbs {steepest:0.0} degrees");
        // Somewhere off the paths the ground does get steep.
        var steepCells = 0;
        // A grid of 150 by 150 samples, 4 apart. It guards against a generator that passes the
        // slope checks above by making the whole map flat.
        for (var x = -300f; x < 300; x += 4) for (var z = -300f; z < 300; z += 4) if (m.Terrain.SlopeAt(x, z) > 25f) steepCells++;
        Assert.True(steepCells > 50, $"only {steepCells} steep samples");
        // The stream runs in a bed below the ground on either side of it.
        var mid = m.Stream.Length / 2;
        var along = Vector2.Normalize(m.Stream[mid + 1] - m.Stream[mid]);
        // The stream's direction turned by a quarter and made 20 long, to reach the ground on both
        // sides.
        var across = new Vector2(-along.Y, along.X) * 20f;
        var bed = m.Stream[mid];
        // The mean of both sides cancels a slope across the stream: with banks at 12 and 8 the bed
        // must lie below 9.
        var banks = (m.Terrain.HeightAt(bed.X + across.X, bed.Y + across.Y) + m.Terrain.HeightAt(bed.X - across.X, bed.Y - across.Y)) / 2;
        Assert.True(m.Terrain.HeightAt(bed.X, bed.Y) < banks - 1f, "the stream bed is not sunken");

        Assert.True(m.TravelPoints.Count >= 50, $"{m.TravelPoints.Count} travel points");
        foreach (var p in m.TravelPoints)
        {
            Assert.True(m.Terrain.SlopeAt(p.X, p.Z) < walkable);
            Assert.Equal(m.Terrain.HeightAt(p.X, p.Z), p.Y, 3);
        }
        // Spread over the whole map: every quadrant has a fair share.
        Assert.All(new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) }, q =>
            Assert.True(m.TravelPoints.Count(p => Math.Sign(p.X) == q.Item1 && Math.Sign(p.Z) == q.Item2) >= 8));
        Assert.True(m.SpawnPoints.Count >= 6);
        Assert.All(m.SpawnPoints, p => Assert.True(Vector2.Distance(Xz(p), camp) >= m.Settings.spawnMinDistance));
        Assert.NotEmpty(m.RunAwayBoxes);
        Assert.DoesNotContain(m.RunAwayBoxes, b => b.Contains(m.CampCenter));
        // Along with the check above, this keeps the boxes useful: none covers the camp's centre,
        // yet at least one holds a travel point.
        Assert.Contains(m.TravelPoints, p => m.RunAwayBoxes.Any(b => b.Contains(p)));
        Assert.True(Vector2.Distance(Xz(m.PlayerStart), camp) < m.ClearingRadius);
    }

    [Fact]
    public void BadSettingsAreRefusedWithAReason()
    {
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => ForestMapGenerator.Generate(1, new ForestMapSettings { size = 10 }));
        // The message must name the allowed range, so whoever set a size of 10 learns what would
        // be accepted.
        Assert.Contains("100..4000", ex.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => ForestMapGenerator.Generate(1, new ForestMapSettings { treeCount = -1 }));
    }
}
