using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// Holds the loaded scene's navigation mesh and moves the agents, once per frame after every
/// Update. The mesh is dropped when its scene unloads.
/// </summary>
public sealed class NavigationSystem : RuntimeSystem
{
    public override int Order => ServiceOrder.Navigation;

    private readonly List<NavMeshAgent> agents = new();
    private NavMesh? navMesh;

    /// <summary>The mesh agents walk on. Setting another makes every agent re-plan its path.</summary>
    public NavMesh? NavMesh
    {
        get => navMesh;
        set
        {
            navMesh = value;
            Version++;
        }
    }

    /// <summary>Changes with every new mesh, so agents know their paths are stale.</summary>
    internal int Version { get; private set; }

    /// <summary>The enabled agents.</summary>
    public IReadOnlyList<NavMeshAgent> Agents => agents;

    /// <summary>Bakes the loaded scenes (see <see cref="Engine.NavMesh.BakeFromScene"/>) and makes the result the mesh.</summary>
    public NavMesh? BakeScene(NavBakeSettings settings)
    {
        var mesh = Engine.NavMesh.BakeFromScene(Runtime, settings);
        if (mesh != null) NavMesh = mesh;
        return mesh;
    }

    public bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (navMesh != null) return navMesh.CalculatePath(from, to, path);
        path.Clear();
        return false;
    }

    public bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance)
    {
        hit = default;
        return navMesh != null && navMesh.SamplePosition(point, out hit, maxDistance);
    }

    public bool Raycast(Vector3 from, Vector3 to, out NavMeshHit hit)
    {
        hit = default;
        return navMesh != null && navMesh.Raycast(from, to, out hit);
    }

    public bool FindClosestEdge(Vector3 point, out NavMeshHit hit)
    {
        hit = default;
        return navMesh != null && navMesh.FindClosestEdge(point, out hit);
    }

    internal void Add(NavMeshAgent agent)
    {
        if (!agents.Contains(agent)) agents.Add(agent);
    }

    internal void Remove(NavMeshAgent agent) => agents.Remove(agent);

    protected internal override void AfterUpdate(float dt)
    {
        for (var i = 0; i < agents.Count; i++) agents[i].Step(dt);
    }

    protected internal override void SceneUnloading(Scene scene)
    {
        if (!scene.IsPersistent) NavMesh = null;
    }
}
