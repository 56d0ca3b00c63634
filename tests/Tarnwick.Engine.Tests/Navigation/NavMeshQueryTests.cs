/*
 * Queries one baked mesh, with a wall, a closed pen and a block on hilly ground, for paths,
 * nearest points, rays and edges. The mesh is built once and shared, and the tests do not change
 * it. Expected positions come from the obstacles' edges after growing by the agent's radius;
 * windows around them leave room for the mesh's cells. A ray returns true when it is blocked,
 * which the path helper uses to prove that each segment stays on the mesh.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Engine.Tests.Navigation;

public sealed class NavMeshQueryTests
{
    private static readonly HeightField Ground = NavTestMaps.Hills();
    /// <summary>
    /// Must stay below Ground: static fields are initialised in the order they are written, and
    /// this one reads Ground.
    /// </summary>
    private static readonly NavMesh Mesh = NavMesh.Bake(Ground, NavTestMaps.WallPenAndBlock(), NavTestMaps.Settings());

    private static Vector3 At(float x, float z) => new(x, Ground.HeightAt(x, z), z);

    private static void AssertWalkableOnGround(NavMeshPath path)
    {
        for (var i = 0; i < path.CornerCount; i++)
        {
            var c = path.Corners[i];
            Assert.Equal(Ground.HeightAt(c.X, c.Z), c.Y, 3);
            // The first corner has no segment before it. Checking corners alone would miss a line
            // that cuts through an obstacle between two good ones.
            if (i > 0) Assert.False(Mesh.Raycast(path.Corners[i - 1], c, out _), $"segment {i} leaves the mesh");
        }
    }

    [Fact]
    public void PathGoesAroundTheWallStraightBetweenCorners()
    {
        var path = new NavMeshPath();
        Assert.True(Mesh.CalculatePath(At(30, 40), At(70, 40), path));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.Equal(At(30, 40), path.Corners[0]);
        Assert.Equal(At(70, 40), path.Corners[^1]);
        AssertWalkableOnGround(path);
        Assert.Contains(path.Corners, c => c.Z > 70f);   // round the open end of the wall
        // The shortest way round the grown wall end (51, 71) is about 2 × 37.1 m horizontally; cell
        // zig-zags left in would add metres.
        var flat = 0f;
        for (var i = 1; i < path.CornerCount; i++)
            flat += Vector2.Distance(new(path.Corners[i - 1].X, path.Corners[i - 1].Z), new(path.Corners[i].X, path.Corners[i].Z));
        Assert.InRange(flat, 73.5f, 76f);
        // The start, the goal and one to three corners at the wall's end; more would mean that
        // cell steps were left in the path.
        Assert.InRange(path.CornerCount, 3, 5);
    }

    [Theory]
    [InlineData(20f, 80f, 6f)]     // inside the closed pen: the closest point is just outside its grown wall
    [InlineData(150f, 40f, 50.5f)] // off the map: the edge, an agent radius in
    [InlineData(80f, 20f, 5.5f)]   // inside the block
    public void UnreachableDestinationGivesPartialPathToClosestReachablePoint(float x, float z, float expectedGap)
    {
        var path = new NavMeshPath();
        // A partial path still counts as success, so callers must read Status to learn whether the
        // goal itself is reached.
        Assert.True(Mesh.CalculatePath(At(40, 60), new Vector3(x, 0, z), path));

        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        AssertWalkableOnGround(path);
        var end = path.Corners[^1];
        // The end must be in the start's region: ground inside the closed pen may be nearer the
        // goal but cannot be reached.
        Assert.Equal(Mesh.RegionAt(path.Corners[0]), Mesh.RegionAt(end));
        // Off the map the edge is at x 100, and 0.5 m in from it is 99.5, which is 50.5 m from x
        // 150.
        Assert.InRange(Vector2.Distance(new(end.X, end.Z), new(x, z)), expectedGap - 0.5f, expectedGap + 0.1f);
    }

    [Fact]
    public void StartFarFromTheMeshIsInvalidButNearIsSnapped()
    {
        var path = new NavMeshPath();
        // The start is the middle of the block, 5.5 m from its nearest grown edge, which is too
        // far to be moved onto the mesh.
        Assert.False(Mesh.CalculatePath(At(80, 20), At(60, 20), path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.Status);
        Assert.Equal(0, path.CornerCount);

        // 1 m inside the block's grown edge: moved out onto the mesh first.
        Assert.True(Mesh.CalculatePath(At(86.5f - 1f, 20), At(95, 20), path));
        // The same path object was invalid a moment ago, so a new calculation must replace its
        // status and corners completely.
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.True(Mesh.IsWalkable(path.Corners[0]));
        Assert.InRange(path.Corners[0].X, 85.5f, 86.6f);
    }

    [Fact]
    public void SamplePositionSnapsToTheMeshWithinItsRange()
    {
        // The point hangs 3 m above the ground, yet a range of 0.1 m finds it at distance 0: range
        // and distance are measured on the plane.
        Assert.True(Mesh.SamplePosition(At(10, 10) + new Vector3(0, 3, 0), out var on, 0.1f));
        Assert.Equal(At(10, 10), on.Position);
        Assert.Equal(0f, on.Distance);

        // The wall's grown band is x 49..51: from x = 49.8 the nearest walkable ground is at 49.
        var p = At(49.8f, 40);
        Assert.True(Mesh.SamplePosition(p, out var hit, 2f));
        Assert.True(hit.Hit);
        Assert.True(Mesh.IsWalkable(hit.Position));
        Assert.Equal(Ground.HeightAt(hit.Position.X, hit.Position.Z), hit.Position.Y, 4);
        Assert.InRange(hit.Position.X, 48.9f, 49.01f);
        Assert.Equal(40f, hit.Position.Z, 3);
        Assert.InRange(hit.Distance, 0.79f, 0.91f);

        // The nearest ground is 0.8 m away, beyond this 0.5 m range.
        Assert.False(Mesh.SamplePosition(p, out var none, 0.5f));
        Assert.False(none.Hit);
    }

    [Fact]
    public void RaycastStopsAtTheWallAndClosestEdgeFindsIt()
    {
        Assert.True(Mesh.Raycast(At(40, 40), At(60, 40), out var hit));
        Assert.InRange(hit.Position.X, 48.9f, 49.01f);
        // The normal points away from the wall, back towards where the ray came from.
        Assert.Equal(new Vector3(-1, 0, 0), hit.Normal);
        Assert.InRange(hit.Distance, 8.9f, 9.01f);

        Assert.False(Mesh.Raycast(At(40, 40), At(40, 5), out var clear));
        // With nothing in the way the result is false, and the hit still holds the end of the ray.
        Assert.Equal(At(40, 5), clear.Position);

        Assert.True(Mesh.FindClosestEdge(At(46.2f, 40), out var edge));
        // From x 46.2 to the grown edge at 49 is 2.8 m.
        Assert.InRange(edge.Distance, 2.7f, 2.81f);
        Assert.Equal(new Vector3(-1, 0, 0), edge.Normal);
        // Inside the wall there is no walkable ground to measure from, so the search fails and
        // does not snap to the mesh.
        Assert.False(Mesh.FindClosestEdge(At(50, 40), out _));
    }
}
