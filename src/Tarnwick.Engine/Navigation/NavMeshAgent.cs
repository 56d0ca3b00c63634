using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// Walks its object along paths on the scene's navigation mesh, on the ground, once per frame
/// after every Update. It speeds up and slows down with <see cref="acceleration"/>, brakes so it
/// stops at <see cref="stoppingDistance"/> from the end of its path without overshooting, and
/// turns the object about y towards its motion. Paths are planned at once when the destination
/// is set (<see cref="PathPending"/> is always false). Disabling it stops the object where it
/// stands; enabling it again resumes the walk to the same destination. Distances are horizontal.
/// </summary>
public sealed class NavMeshAgent : Component
{
    /// <summary>Top speed, m/s.</summary>
    public float speed = 3.5f;

    /// <summary>m/s²; 0 or less changes speed at once.</summary>
    public float acceleration = 8f;

    /// <summary>Turning speed about y, degrees per second.</summary>
    public float angularSpeed = 120f;

    /// <summary>The agent stops this far (m) before the end of its path.</summary>
    public float stoppingDistance;

    /// <summary>The agent's size, for the game's own checks. Paths keep the radius the mesh was baked for.</summary>
    public float radius = 0.5f;

    /// <summary>Slow down before the end of the path so the agent stops on it.</summary>
    public bool autoBraking = true;

    // Room for a long walk's corners from the start: a crowd of agents replanning all the time
    // would otherwise each grow their buffers now and then for many minutes.
    private const int PathRoom = 64;
    private readonly NavMeshPath path = new(PathRoom);
    private float[] tail = new float[PathRoom];   // horizontal length from corner i to the end
    private int next;                       // the corner being walked to
    private bool hasDestination;
    private Vector3 destination;
    private bool needsPath;
    private bool isStopped;
    private float currentSpeed;
    private Vector3 velocity;
    private Vector3 desiredVelocity;
    private int meshVersion = -1;
    private NavigationSystem? system;

    /// <summary>Where the agent is going; setting it plans a path (see <see cref="SetDestination"/>).</summary>
    public Vector3 Destination
    {
        get => hasDestination ? destination : Transform.Position;
        set => SetDestination(value);
    }

    /// <summary>The current velocity (zero when stopped or disabled). Setting it sets the speed along the path.</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set
        {
            if (!VectorMath.IsFinite(value)) return;
            velocity = value;
            currentSpeed = new Vector2(value.X, value.Z).Length();
        }
    }

    /// <summary>The velocity the agent aims for: towards the next corner at the speed it may have there.</summary>
    public Vector3 DesiredVelocity => desiredVelocity;

    /// <summary>Distance left along the path (0 without a path).</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath || next >= path.CornerCount) return 0f;
            var p = Transform.Position;
            var c = path.Corners[next];
            return new Vector2(c.X - p.X, c.Z - p.Z).Length() + tail[next];
        }
    }

    /// <summary>True while the agent has a path (complete or partial), also once it has arrived.</summary>
    public bool HasPath => hasDestination && path.Status != NavMeshPathStatus.PathInvalid && path.CornerCount > 0;

    /// <summary>Always false: paths are planned at once.</summary>
    public bool PathPending => false;

    public NavMeshPathStatus PathStatus => path.Status;

    /// <summary>The current path: its corners on the ground. Read only.</summary>
    public NavMeshPath Path => path;

    /// <summary>The corner the agent walks to now (its position without a path).</summary>
    public Vector3 SteeringTarget => HasPath && next < path.CornerCount ? path.Corners[next] : Transform.Position;

    /// <summary>A stopped agent keeps its path and stands still until released.</summary>
    public bool IsStopped
    {
        get => isStopped;
        set
        {
            isStopped = value;
            if (value) Halt();
        }
    }

    public bool IsOnNavMesh => System.NavMesh?.IsWalkable(Transform.Position) ?? false;

    private NavigationSystem System => system ??= Runtime.GetSystem<NavigationSystem>();

    /// <summary>
    /// Plans a path to <paramref name="target"/>. True when one exists, complete or partial (to
    /// the reachable point closest to the target). A disabled agent keeps the destination and
    /// plans when enabled.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!VectorMath.IsFinite(target)) return false;
        if (hasDestination && !needsPath && HasPath && meshVersion == System.Version && Vector3.DistanceSquared(target, destination) < 1e-6f)
            return true;
        destination = target;
        hasDestination = true;
        if (!IsActiveAndEnabled)
        {
            needsPath = true;
            return System.NavMesh != null;
        }
        return Plan();
    }

    /// <summary>Plans a path from where the agent stands to <paramref name="target"/> without following it.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath result)
    {
        ArgumentNullException.ThrowIfNull(result);
        return System.CalculatePath(Transform.Position, target, result);
    }

    /// <summary>Drops the path and the destination; the agent stops.</summary>
    public void ResetPath()
    {
        hasDestination = false;
        needsPath = false;
        path.Clear();
        Halt();
    }

    /// <summary>
    /// Moves the agent to the mesh point nearest <paramref name="position"/> (within the mesh's
    /// start snap distance) and re-plans to its destination. False, leaving it exactly at the
    /// position, when that is off the mesh.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        if (!VectorMath.IsFinite(position)) return false;
        var mesh = System.NavMesh;
        NavMeshHit hit = default;
        var onMesh = mesh != null && mesh.SamplePosition(position, out hit, mesh.StartSnapDistance);
        Transform.Position = onMesh ? hit.Position : position;
        Halt();
        if (hasDestination)
        {
            if (IsActiveAndEnabled) Plan();
            else needsPath = true;
        }
        return onMesh;
    }

    protected internal override void OnEnable()
    {
        System.Add(this);
        if (hasDestination) needsPath = true;
    }

    protected internal override void OnDisable()
    {
        system?.Remove(this);
        Halt();
    }

    private void Halt()
    {
        currentSpeed = 0f;
        velocity = Vector3.Zero;
        desiredVelocity = Vector3.Zero;
    }

    private bool Plan()
    {
        needsPath = false;
        var sys = System;
        meshVersion = sys.Version;
        var mesh = sys.NavMesh;
        if (mesh == null || !mesh.CalculatePath(Transform.Position, destination, path))
        {
            path.Clear();
            Halt();
            return false;
        }
        var n = path.CornerCount;
        if (tail.Length < n) tail = new float[Math.Max(n, tail.Length * 2)];
        tail[n - 1] = 0f;
        for (var i = n - 2; i >= 0; i--) tail[i] = tail[i + 1] + Flat(path.Corners[i + 1] - path.Corners[i]).Length();
        // The first corner is where the agent stands, or the mesh point it was snapped to.
        var p = Transform.Position;
        next = Flat(path.Corners[0] - p).LengthSquared() > 1e-6f ? 0 : 1;
        return true;
    }

    internal void Step(float dt)
    {
        var sys = System;
        var mesh = sys.NavMesh;
        if (hasDestination && (needsPath || meshVersion != sys.Version)) Plan();
        if (mesh == null)
        {
            Halt();
            return;
        }
        var t = Transform;
        var pos = t.Position;
        if (!HasPath || isStopped || next >= path.CornerCount || !(dt > 0))
        {
            Halt();
            KeepOnGround(t, pos, mesh);
            return;
        }

        var corners = path.Corners;
        var p = new Vector2(pos.X, pos.Z);
        var toStop = Vector2.Distance(p, Flat(corners[next])) + tail[next] - stoppingDistance;
        if (toStop <= 1e-4f)
        {
            Halt();
            KeepOnGround(t, pos, mesh);
            return;
        }

        var top = MathF.Max(0f, speed);
        var brake = autoBraking && acceleration > 0 ? MathF.Sqrt(2f * acceleration * toStop) : float.PositiveInfinity;
        if (acceleration > 0)
            currentSpeed = currentSpeed < top ? MathF.Min(currentSpeed + acceleration * dt, top) : MathF.Max(top, currentSpeed - acceleration * dt);
        else
            currentSpeed = top;
        currentSpeed = MathF.Min(currentSpeed, brake);

        // Follow the corners exactly: the segments are walkable, cutting them is not.
        var move = MathF.Min(currentSpeed * dt, toStop);
        var dir = Vector2.Zero;
        while (move > 0f && next < corners.Count)
        {
            var c = Flat(corners[next]);
            var seg = c - p;
            var len = seg.Length();
            if (len <= move)
            {
                p = c;
                move -= len;
                next++;
                if (len > 1e-6f) dir = seg / len;
            }
            else
            {
                dir = seg / len;
                p += dir * move;
                move = 0f;
            }
        }

        var moved = mesh.Ground(p.X, p.Y);
        velocity = (moved - pos) / dt;
        var steer = next < corners.Count ? Flat(corners[next]) - p : Vector2.Zero;
        var steerLen = steer.Length();
        var aim = steerLen > 1e-6f ? steer / steerLen : dir;
        desiredVelocity = new Vector3(aim.X, 0f, aim.Y) * MathF.Min(top, brake);
        // The turn reads only the rotation, so the move and the turn go in as one pose change.
        if (dir != Vector2.Zero && Turned(t, dir, dt) is { } turned) t.SetPositionAndRotation(moved, turned);
        else t.Position = moved;
    }

    /// <summary>The rotation one turning step towards <paramref name="dir"/> gives; null when it stays.</summary>
    private Quaternion? Turned(Transform t, Vector2 dir, float dt)
    {
        if (!(angularSpeed > 0)) return null;
        var rotation = t.Rotation;
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        if (f.X * f.X + f.Z * f.Z < 1e-8f) return null;
        var yaw = MathF.Atan2(f.X, f.Z) * Mathx.Rad2Deg;
        var want = MathF.Atan2(dir.X, dir.Y) * Mathx.Rad2Deg;
        var delta = Mathx.DeltaAngle(yaw, want);
        var stepDeg = Math.Clamp(delta, -angularSpeed * dt, angularSpeed * dt);
        return MathF.Abs(stepDeg) > 1e-4f ? QuaternionMath.AngleAxis(stepDeg, Vector3.UnitY) * rotation : null;
    }

    private static void KeepOnGround(Transform t, Vector3 pos, NavMesh mesh)
    {
        if (!mesh.Terrain.Contains(pos.X, pos.Z)) return;
        var y = mesh.Terrain.HeightAt(pos.X, pos.Z);
        if (MathF.Abs(y - pos.Y) > 1e-5f) t.Position = new Vector3(pos.X, y, pos.Z);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
