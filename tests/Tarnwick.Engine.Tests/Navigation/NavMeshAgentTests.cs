/*
 * Walks an agent over baked hilly ground with a long wall in the middle and checks its motion
 * frame by frame. The constructor builds the ground and the wall, then bakes them into the mesh
 * that the navigation system keeps and the agents walk on. Tests then create an agent with the
 * helper, give it a destination and advance the runtime, since it moves during ticks. The test
 * framework makes a new instance for each test, so no agent or mesh carries over.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Engine.Tests.Navigation;

public sealed class NavMeshAgentTests : IDisposable
{
    private const double Frame = 1.0 / 60.0;
    private readonly Runtime rt = new(new ManualClock(), seed: 1);
    private readonly HeightField ground = NavTestMaps.Hills();
    private readonly NavMesh mesh;

    public NavMeshAgentTests()
    {
        // The surface and the obstacle must be in the scene before BakeScene, which gathers them.
        new SceneObject(rt, "Ground").AddComponent<NavMeshSurface>().heightField = ground;
        var wall = new SceneObject(rt, "Wall");
        wall.Transform.Position = new Vector3(50, 0, 40);
        var box = wall.AddComponent<NavMeshObstacle>();
        box.shape = NavObstacleShape.Box;
        // Centred on (50, 40), the wall covers z 10 to 70 and so blocks the straight line from x
        // 30 to x 70.
        box.size = new Vector3(1, 1, 60);
        mesh = rt.GetSystem<NavigationSystem>().BakeScene(NavTestMaps.Settings())!;
    }

    public void Dispose() => rt.Dispose();

    private Vector3 At(float x, float z) => new(x, ground.HeightAt(x, z), z);

    private NavMeshAgent Agent(float x, float z)
    {
        var o = new SceneObject(rt, "Walker");
        o.Transform.Position = At(x, z);
        var a = o.AddComponent<NavMeshAgent>();
        // At 8 m/s² the agent reaches 4 m/s in half a second, over 1 m. Starting and braking
        // together add about half a second to a walk at top speed, which the arrival window below
        // has to allow for.
        a.speed = 4f;
        a.acceleration = 8f;
        a.angularSpeed = 360f;
        return a;
    }

    /// <summary>
    /// Distance on the ground plane, so hills do not count towards how close the agent is.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    [Fact]
    public void AgentWalksAroundTheWallOnTheGroundAndStopsAtTheDestination()
    {
        var agent = Agent(30, 40);
        var goal = At(70, 40);
        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.HasPath);
        Assert.False(agent.PathPending);

        var last = agent.RemainingDistance;
        Assert.InRange(last, 73f, 77f);
        var arrivedAt = -1;
        // The limit is 40 s of game time, about twice what 75 m at 4 m/s takes, so an agent that
        // gets stuck fails the test instead of hanging it.
        for (var f = 0; f < 60 * 40 && arrivedAt < 0; f++)
        {
            rt.Tick(Frame);
            var p = agent.Transform.Position;
            Assert.True(mesh.IsWalkable(p), $"left the mesh at {p}");
            Assert.Equal(ground.HeightAt(p.X, p.Z), p.Y, 4);
            Assert.True(agent.RemainingDistance <= last + 1e-4f, "remaining distance grew");
            last = agent.RemainingDistance;
            // Zero velocity in the first frame does not count as arriving, as the agent may not
            // have got going yet.
            if (agent.Velocity == Vector3.Zero && f > 0) arrivedAt = f;
        }

        Assert.True(arrivedAt > 0, "never stopped");
        var end = agent.Transform.Position;
        Assert.True(Flat(end, goal) < 0.05f, $"stopped {Flat(end, goal)} m from the destination");
        Assert.Equal(0f, agent.RemainingDistance, 3);
        // It took about the path length at top speed, and it stays put: no creeping or oscillation.
        Assert.InRange(arrivedAt * Frame, 75 / 4.0, 75 / 4.0 + 2.0);
        rt.RunFor(1.0, Frame);
        Assert.Equal(end, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Turned towards its last leg, which runs south-east from round the wall's end to the goal.
        var forward = agent.Transform.Forward;
        // From the grown wall end near (51, 71) to (70, 40) is (19, -31), or about (0.52, -0.85)
        // as a unit vector, so the X limit leaves little room.
        Assert.True(forward.X > 0.5f && forward.Z < -0.5f, $"facing {forward}");
    }

    [Fact]
    public void DisablingStopsTheAgentAtOnceAndEnablingResumes()
    {
        var agent = Agent(30, 40);
        agent.SetDestination(At(30, 10));
        rt.RunFor(2.0, Frame);
        Assert.True(agent.Velocity.Length() > 3.9f);

        agent.Enabled = false;
        var stopped = agent.Transform.Position;
        // Checked before a tick: the velocity must clear when the agent is disabled, not in the
        // next frame.
        Assert.Equal(Vector3.Zero, agent.Velocity);
        rt.RunFor(1.0, Frame);
        Assert.Equal(stopped, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        agent.Enabled = true;
        // No new destination is given, so the old one must have been kept. About 23 m remain, some
        // 6 s of walking.
        rt.RunFor(10.0, Frame);
        Assert.True(Flat(agent.Transform.Position, At(30, 10)) < 0.05f);
    }

    [Fact]
    public void MovedDestinationReplansAndStoppingDistanceIsHonoured()
    {
        var agent = Agent(30, 40);
        agent.stoppingDistance = 2f;
        agent.SetDestination(At(30, 10));
        rt.RunFor(1.0, Frame);
        // Followed every frame, like a creature running at its target, then left at the far side of the wall.
        for (var f = 0; f < 60; f++)
        {
            // The goal runs at 30 m/s, far faster than the agent, and near f = 40 it lies inside
            // the wall, so replanning has to cope with a goal off the mesh.
            agent.Destination = At(30 + f * 0.5f, 60);
            rt.Tick(Frame);
        }
        var goal = At(70, 60);
        agent.Destination = goal;
        rt.RunFor(30.0, Frame);

        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
        Assert.Equal(2f, Flat(agent.Transform.Position, goal), 1);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void WarpPlacesTheAgentOnTheMeshAndUnloadingTheSceneDropsTheMesh()
    {
        var agent = Agent(30, 40);
        Assert.True(agent.Warp(new Vector3(50, 5, 20)));   // into the wall: snapped out of it
        Assert.True(mesh.IsWalkable(agent.Transform.Position));
        // Half the wall's width plus the agent's radius of 0.5 m puts the nearest free ground 1 m
        // from the centre line.
        Assert.InRange(Flat(agent.Transform.Position, At(50, 20)), 0.9f, 1.1f);

        rt.RegisterScene("Empty", _ => { });
        rt.LoadScene("Empty");
        Assert.Null(rt.GetSystem<NavigationSystem>().NavMesh);
    }
}
