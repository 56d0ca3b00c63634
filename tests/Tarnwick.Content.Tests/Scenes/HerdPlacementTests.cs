/*
 * Checks where the herds of deer and boar are put on generated forest maps, without loading a
 * scene. Map turns a seed into a map and the navigation mesh baked from it, and
 * HerdPlacement.Place needs both. The tests then read each animal's position, kind and herd
 * number. HerdSizes, which splits a count into herds, is tested by itself.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Content.Tests.Scenes;

public sealed class HerdPlacementTests
{
    private static (ForestMap map, NavMesh nav) Map(int seed)
    {
        var map = ForestMapGenerator.Generate(seed);
        return (map, ForestMapBuilder.BakeNavMesh(map));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(23)]
    public void TheHuntsAnimalsStandInSmallHerdsOnWalkableGroundWithTwoNearTheCamp(int seed)
    {
        var (map, nav) = Map(seed);
        var s = new GamePlaySettings();
        var animals = HerdPlacement.Place(map, nav, s.deerCount, s.boarCount, seed);

        Assert.True(animals.Count >= 20);
        Assert.Equal(s.deerCount, animals.Count(a => a.IsDeer));
        var region = nav.RegionAt(map.PlayerStart);
        // Sharing the region of the player's start means the player can reach the animal on foot,
        // not just that it stands on walkable ground.
        Assert.All(animals, a => Assert.True(nav.IsWalkable(a.Position) && nav.RegionAt(a.Position) == region, $"off the walkable ground at {a.Position}"));
        var herds = animals.GroupBy(a => a.Herd).ToList();
        Assert.All(herds, h =>
        {
            Assert.InRange(h.Count(), 2, 4);
            Assert.Single(h.Select(a => a.IsDeer).Distinct());
            // Closer than 20 m they would notice each other and run at once.
            var members = h.ToList();
            for (var i = 0; i < members.Count; i++)
                for (var j = i + 1; j < members.Count; j++)
                    Assert.True(Vector3.Distance(members[i].Position, members[j].Position) > 20f);
        });
        // The members' distances are averaged, so a herd at 140, 145 and 155 m counts as near with
        // 146.7.
        var near = herds.Count(h => h.Average(a => map.DistanceToCamp(a.Position.X, a.Position.Z)) < 150f);
        Assert.True(near >= 2, $"{near} herds within 150 m of the camp");
        Assert.All(animals, a => Assert.True(Vector2.Distance(new(a.Position.X, a.Position.Z), new(map.PlayerStart.X, map.PlayerStart.Z)) > 40f));
    }

    [Fact]
    public void AThousandAnimalsAllFindWalkableGroundOnTheMap()
    {
        var (map, nav) = Map(5);
        var animals = HerdPlacement.Place(map, nav, 500, 500, 5);
        Assert.Equal(1000, animals.Count);
        var half = map.Settings.size / 2f;
        Assert.All(animals, a => Assert.True(nav.IsWalkable(a.Position) && MathF.Abs(a.Position.X) < half && MathF.Abs(a.Position.Z) < half));
        Assert.All(animals, a => Assert.Equal(map.Terrain.HeightAt(a.Position.X, a.Position.Z), a.Position.Y, 3));
    }

    [Fact]
    public void HerdSizesAddUpAndNeverLeaveALoneAnimal()
    {
        // One animal cannot be grouped, so it is the sole exception to herds of 2 to 4.
        Assert.Equal([1], HerdPlacement.HerdSizes(1, new SeededRandom(1)));
        // A count of 5 must come out as 2 and 3, since 4 and 1 would leave one alone.
        for (var count = 2; count < 60; count++)
        {
            var sizes = HerdPlacement.HerdSizes(count, new SeededRandom(count));
            Assert.Equal(count, sizes.Sum());
            Assert.All(sizes, n => Assert.InRange(n, 2, 4));
        }
    }
}
