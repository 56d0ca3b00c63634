using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// Makes its object's (non-trigger) colliders one moving body. The physics step moves it under
/// gravity, drag and contacts and writes its pose back to the transform; moving the transform
/// by hand places the body there at the next step. A kinematic body follows its transform and
/// pushes dynamic ones. No damping is added beyond <see cref="drag"/> and <see cref="angularDrag"/>.
/// </summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;
    /// <summary>Linear drag per second: the velocity shrinks by drag × step each step.</summary>
    public float drag;
    public float angularDrag = 0.05f;
    public bool useGravity = true;
    /// <summary>Switchable at run time; takes effect at the next physics step.</summary>
    public bool isKinematic;

    internal PhysicsWorld? world;
    internal object? engineBody;
    internal Vector3 velocity, angularVelocity;
    internal bool velocityPending;
    internal Vector3 pendingAcceleration;   // from Force and Acceleration, applied over the next step
    internal uint writtenPose;

    /// <summary>Linear velocity in m/s.</summary>
    public Vector3 Velocity
    {
        get => world?.Dynamics.GetVelocity(this) ?? velocity;
        set
        {
            velocity = value;
            world?.Dynamics.SetVelocity(this, value);
        }
    }

    /// <summary>Angular velocity in rad/s.</summary>
    public Vector3 AngularVelocity
    {
        get => world?.Dynamics.GetAngularVelocity(this) ?? angularVelocity;
        set
        {
            angularVelocity = value;
            world?.Dynamics.SetAngularVelocity(this, value);
        }
    }

    /// <summary>True while the body rests and is not simulated.</summary>
    public bool IsSleeping => world?.Dynamics.IsSleeping(this) ?? false;

    /// <summary>
    /// <see cref="ForceMode.Force"/> and <see cref="ForceMode.Acceleration"/> act over the next
    /// physics step only; <see cref="ForceMode.Impulse"/> and <see cref="ForceMode.VelocityChange"/>
    /// change the velocity at once. Kinematic bodies ignore forces.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !Enabled) return;
        var m = mass > 0f ? mass : 1f;
        switch (mode)
        {
            case ForceMode.Force: pendingAcceleration += force / m; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: Velocity += force / m; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
    }

    public void WakeUp() => world?.Dynamics.WakeUp(this);

    /// <summary>Moves the body to a world position; a kinematic body travels there over the next step, pushing what it meets.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    protected internal override void OnEnable()
    {
        world = Runtime.GetSystem<PhysicsWorld>();
        world.Register(this);
    }

    protected internal override void OnDisable()
    {
        if (world == null) return;
        velocity = world.Dynamics.GetVelocity(this);
        angularVelocity = world.Dynamics.GetAngularVelocity(this);
        world.Unregister(this);
        world = null;
    }
}
