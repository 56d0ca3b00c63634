using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// Walks and turns the player from the runtime's <see cref="ControlsKit"/> every frame: the stick
/// moves the body along its own heading at <see cref="walkSpeed"/> (<see cref="runSpeed"/> while
/// run is held), the look pad turns the body about y and the <see cref="head"/> about its x axis,
/// kept within ±<see cref="maxPitch"/> degrees. With a <see cref="CharacterController"/> on the
/// body it walks through that (sliding along trunks, falling under <see cref="gravity"/> to the
/// ground); without one the transform moves directly and keeps its height.
/// </summary>
public sealed class FirstPersonController : Component
{
    public float walkSpeed = 2.5f;
    public float runSpeed = 5f;
    /// <summary>Degrees turned per unit of look input.</summary>
    public float sensitivity = 0.15f;
    public bool invertY;
    public float maxPitch = 85f;
    /// <summary>Downward acceleration in m/s².</summary>
    public float gravity = 9.81f;
    /// <summary>The head (camera holder) turned up and down.</summary>
    public Transform? head;
    /// <summary>When set, input counts only while this object (the in-game screen) is shown.</summary>
    public SceneObject? inputScreen;

    private float pitch;
    private float fallSpeed;

    /// <summary>The head's angle in degrees, positive looking down.</summary>
    public float Pitch => pitch;

    /// <summary>How the body moved in the last frame, in metres per second.</summary>
    public Vector3 Velocity { get; private set; }

    protected internal override void Start()
    {
        if (head != null)
        {
            var x = head.LocalEulerAngles.X;
            pitch = x > 180f ? x - 360f : x;
        }
    }

    protected internal override void Update()
    {
        var dt = Time.DeltaTime;
        var kit = Runtime.GetSystem<ControlsKit>();
        var live = inputScreen == null || inputScreen.ActiveInHierarchy;
        var move = live ? kit.MoveInput : Vector2.Zero;
        var look = live ? kit.LookInput : Vector2.Zero;

        if (look.X != 0f) Transform.Rotate(Vector3.UnitY, look.X * sensitivity, worldSpace: true);
        if (look.Y != 0f && head != null)
        {
            pitch = Math.Clamp(pitch + (invertY ? look.Y : -look.Y) * sensitivity, -maxPitch, maxPitch);
            head.LocalRotation = QuaternionMath.Euler(pitch, 0f, 0f);
        }

        var speed = kit.RunHeld ? runSpeed : walkSpeed;
        var forward = Vector3.Normalize(Transform.Forward with { Y = 0f } + new Vector3(0, 0, 1e-9f));
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var horizontal = (right * move.X + forward * move.Y) * speed;
        var grounded = MoveBody(horizontal * dt, dt);
        Velocity = dt > 0f ? horizontal + new Vector3(0, grounded ? 0f : -fallSpeed, 0) : Vector3.Zero;
    }

    /// <summary>Moves the body; true when it stands on the ground.</summary>
    private bool MoveBody(Vector3 horizontalStep, float dt)
    {
        var cc = Object.GetComponent<CharacterController>();
        if (cc == null || !cc.IsActiveAndEnabled)
        {
            fallSpeed = 0f;
            Transform.Position += horizontalStep;
            return true;
        }
        if (cc.IsGrounded) fallSpeed = 0f;
        fallSpeed += gravity * dt;
        cc.Move(horizontalStep + new Vector3(0f, -fallSpeed * dt, 0f));
        if (cc.IsGrounded) fallSpeed = 0f;
        return cc.IsGrounded;
    }
}
