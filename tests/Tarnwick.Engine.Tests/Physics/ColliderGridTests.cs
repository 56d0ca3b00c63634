/*
 * Checks ColliderGrid against a plain model and through the physics queries. Two tests give the
 * same placements to the grid and to ListModel, then walk the chain of each cell the model knows
 * with First, Next and At, and compare both the colliders and their order. They set worldBounds by
 * hand, so no frame has to run. The third test moves real boxes in a running scene and asks
 * overlaps and rays where they are.
 */
using System.Numerics;

namespace Tarnwick.Engine.Tests;

public class ColliderGridTests
{
    // The grid as plain lists per cell: what every query walked before the cells became chains.
    private sealed class ListModel
    {
        /// <summary>
        /// A cell that empties keeps its empty list, so later comparisons also check that the grid
        /// holds nothing there.
        /// </summary>
        public readonly Dictionary<(int, int), List<Collider>> Cells = new();
        /// <summary>
        /// The cell rectangle each collider was last placed in, both ends inclusive; Remove needs
        /// it to find the lists again.
        /// </summary>
        private readonly Dictionary<Collider, (int x0, int z0, int x1, int z1)> at = new();

        public void Place(Collider c, Bounds b)
        {
            // Cell numbers come from ColliderGrid.Cell, so a mismatch means the grid filed a
            // collider in cells other than those this function gives.
            var r = (ColliderGrid.Cell(b.Min.X), ColliderGrid.Cell(b.Min.Z), ColliderGrid.Cell(b.Max.X), ColliderGrid.Cell(b.Max.Z));
            // A move within the same cells must leave the lists alone: removing and adding again
            // would put the collider last, and the order is compared.
            if (at.TryGetValue(c, out var old) && old == r) return;
            Remove(c);
            for (var z = r.Item2; z <= r.Item4; z++)
                for (var x = r.Item1; x <= r.Item3; x++)
                {
                    if (!Cells.TryGetValue((x, z), out var l)) Cells[(x, z)] = l = new List<Collider>();
                    l.Add(c);
                }
            at[c] = r;
        }

        public void Remove(Collider c)
        {
            // A collider that was not placed is ignored, so Place can call this for a first
            // placement too.
            if (!at.Remove(c, out var r)) return;
            // The indexer cannot miss, since Place made a list for each cell of the rectangle.
            for (var z = r.z0; z <= r.z1; z++)
                for (var x = r.x0; x <= r.x1; x++) Cells[(x, z)].Remove(c);
        }
    }

    // Reserved areas (cells in the flat array) from the start, only midway (cells move over from
    // the dictionary, then the area grows), or never; colliders also stray beyond them.
    [Theory]
    [InlineData(0)]
    [InlineData(150)]
    [InlineData(-1)]
    public void CellsHoldWhatListsWouldInTheSameOrderWhileCollidersMoveGrowAndLeave(int reserveAt)
    {
        using var rt = PhysicsFixture.NewRuntime();
        var colliders = Enumerable.Range(0, 40).Select(i => (Collider)PhysicsFixture.Sphere(rt, $"s{i}", Vector3.Zero, 1f)).ToList();
        var grid = new ColliderGrid();
        var model = new ListModel();
        // The fixed seed gives each of the three cases the same moves, so they differ only in when
        // areas are reserved.
        var random = new Random(5);
        for (var round = 0; round < 400; round++)
        {
            // Covers x -40 to 20 and z -50 to 50. With -1 this never matches a round, and the
            // guard below keeps round 99 from reserving.
            if (round == reserveAt) grid.Reserve(new Bounds(new Vector3(-10f, 0f, 0f), new Vector3(60f, 10f, 100f)));
            // Widens x to -50 to 50 while colliders are already filed.
            if (reserveAt >= 0 && round == reserveAt + 100) grid.Reserve(new Bounds(Vector3.Zero, new Vector3(100f, 10f, 100f)));
            var c = colliders[random.Next(colliders.Count)];
            // The collider drawn may not be in the grid at this point, so removing an absent one
            // is exercised as well.
            if (random.Next(6) == 0)
            {
                grid.Remove(c);
                model.Remove(c);
                Assert.False(c.inGrid);
                continue;
            }
            // Mostly small moves within a cell or two, now and then a wide collider or a jump across the map.
            var centre = new Vector3(random.NextSingle() * 80f - 40f, 0f, random.NextSingle() * 80f - 40f);
            var size = random.Next(8) == 0 ? new Vector3(30f, 2f, 20f) : new Vector3(random.NextSingle() * 3f + 0.1f, 2f, random.NextSingle() * 3f + 0.1f);
            c.worldBounds = new Bounds(centre, size);
            grid.Place(c);
            model.Place(c, c.worldBounds);

            // Goes over the cells used so far, not just those of the collider that moved, so
            // damage to a neighbour's chain shows up too. A bad removal is caught here in the next
            // round that places something.
            foreach (var ((x, z), expected) in model.Cells)
            {
                var got = new List<Collider>();
                // First and Next return entry indices, and a negative one ends the chain.
                for (var e = grid.First(x, z); e >= 0; e = grid.Next(e)) got.Add(grid.At(e));
                Assert.Equal(expected, got);
            }
        }
        Assert.Equal(-1, grid.First(1000, 1000));
    }

    [Fact]
    public void ACollidersCellsFollowItAcrossCellEdgesExactly()
    {
        using var rt = PhysicsFixture.NewRuntime();
        var c = (Collider)PhysicsFixture.Sphere(rt, "s", Vector3.Zero, 1f);
        var grid = new ColliderGrid();
        grid.Reserve(new Bounds(Vector3.Zero, new Vector3(100f, 10f, 100f)));
        var model = new ListModel();
        // Edges of cells and the floats either side of them, zero of both signs, the smallest
        // values below zero, and a far place beyond the reserved area.
        float[] xs = [0f, -0f, 8f, BitDecrement(8f), BitIncrement(8f), -8f, BitDecrement(-8f), BitIncrement(-8f), -3f, -float.Epsilon,
            float.Epsilon, -3f, -1e-40f, 16f, BitDecrement(16f), -16f, 1e6f, -1e6f, 7.999f, 3f];
        foreach (var width in new[] { 0f, 0.5f, 8f })
            foreach (var minX in xs)
            {
                // Z runs against x, so while one axis sits just above an edge the other sits just
                // below the mirrored one. Width 0 makes both ends fall in the same cell.
                c.worldBounds = Bounds.FromMinMax(new Vector3(minX, 0f, -minX), new Vector3(minX + width, 1f, -minX + width));
                grid.Place(c);
                model.Place(c, c.worldBounds);
                foreach (var ((x, z), expected) in model.Cells)
                {
                    var got = new List<Collider>();
                    for (var e = grid.First(x, z); e >= 0; e = grid.Next(e)) got.Add(grid.At(e));
                    Assert.True(expected.SequenceEqual(got), $"cell ({x}, {z}) for min x {minX:R}, width {width}");
                }
            }

        static float BitDecrement(float v) => MathF.BitDecrement(v);
        static float BitIncrement(float v) => MathF.BitIncrement(v);
    }

    [Fact]
    public void RaysAndOverlapsFindCollidersWhereTheyNowStandAndNotWhereTheyStood()
    {
        using var rt = PhysicsFixture.NewRuntime();
        PhysicsFixture.Terrain(rt, 200f, (_, _) => 0f);
        var boxes = Enumerable.Range(0, 12).Select(i => PhysicsFixture.Box(rt, $"b{i}", new Vector3(i * 9f - 50f, 1f, 0f), Vector3.One)).ToList();
        // Frames run both before and after the move, so the boxes have been in the stepped world
        // at z = 0 before they leave it.
        rt.Run(2);
        var physics = rt.Physics;
        for (var i = 0; i < boxes.Count; i++) boxes[i].Transform.Position = new Vector3(i * 9f - 50f, 1f, 40f);
        rt.Run(2);
        var found = new Collider[16];
        // The sphere covers x -20 to 10. The boxes stand 9 m apart from x = -50, so numbers 4, 5
        // and 6 at -14, -5 and 4 are inside, while those at -23 and 13 are not. The terrain is
        // masked out because the sphere reaches it.
        Assert.Equal(0, physics.OverlapSphere(new Vector3(-5f, 1f, 0f), 15f, found, ~(1 << LayerMask.Terrain)));
        Assert.Equal(3, physics.OverlapSphere(new Vector3(-5f, 1f, 40f), 15f, found, ~(1 << LayerMask.Terrain)));
        Assert.Equal([boxes[4], boxes[5], boxes[6]], found[..3]);
        Assert.True(physics.Raycast(new Vector3(-70f, 1f, 40f), Vector3.UnitX, out var hit, 200f, ~(1 << LayerMask.Terrain)));
        // All twelve boxes lie on this line; the one at x = -50 is the nearest to the start.
        Assert.Same(boxes[0], hit.Collider);
        Assert.False(physics.Raycast(new Vector3(-70f, 1f, 0f), Vector3.UnitX, out _, 200f, ~(1 << LayerMask.Terrain)));
    }
}
