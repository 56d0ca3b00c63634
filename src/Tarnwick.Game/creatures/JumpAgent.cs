/*
 * Moves a transform along straight lines between given points, with a parabolic height added, and
 * drives the animator to match. Enabling the component starts the chain at the first point, so
 * jumpPoints must be filled before that. Each frame Update runs a state machine: the jump state
 * advances a 0 to 1 progress value and places the body from it, a short wait follows each landing
 * but the last, and then an idle state holds until the component is enabled again. The handlers
 * share the progress, the point index and the arrival flags.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// Carries its transform through a chain of parabolic jumps, off the navigation mesh: turn
/// towards the next point at the start, land at the end, pause, jump again.
/// </summary>
public class JumpAgent : Component
{
    public Vector3[] jumpPoints = [];
    public Vector3 prev;
    public Vector3 next;
    protected Transform? thisTransform;
    private readonly StateMachine jumpSm;
    private int currNum;
    private float jumpSpeed = 12.5f;
    /// <summary>
    /// Share of the current jump's time already spent, from 0 to 1; position, rotation and arrival
    /// are all derived from it.
    /// </summary>
    private float jumpCurrVal;
    private float timeForJump;
    private float jumpDistance;
    private float turnDefPart = 0.25f;
    private float turnMaxTime = 0.75f;
    private float turnPart;
    private float landDefPart = 0.25f;
    private float landMaxTime = 0.75f;
    private float landPart;
    private Quaternion jumpNextLook = Quaternion.Identity;
    private Quaternion jumpNextLand = Quaternion.Identity;
    private Quaternion jumpStartLook = Quaternion.Identity;
    private float waitAfterJumpFactor = 0.3f;
    private float waitAfterJumpStart;
    private float waitAfterJumpTime;
    private bool atNextPoint;
    private bool atEndOfTheWay;
    public Animator? anim;
    private bool isInited;
    // Set by enabling: the old jump's exit would otherwise move the restarted chain past point 0.
    private bool restartChain;

    public JumpAgent() => jumpSm = new StateMachine(this);

    public void Init()
    {
        // Awake, Start and OnEnable all call this, so the guard keeps the states and their
        // handlers from being added twice.
        if (isInited) return;
        isInited = true;
        thisTransform = Transform;
        ConfigureStateMachine();
    }

    public void ConfigureStateMachine()
    {
        var jumpFromTo = new StateMachine.State("jumpFromTo");
        jumpFromTo.OnEnter += JumpFromTo_OnEnter;
        jumpFromTo.Update += JumpFromTo_Update;
        jumpFromTo.OnExit += JumpFromTo_OnExit;
        jumpSm.AddState(jumpFromTo);

        var waitAfterJump = new StateMachine.State("waitAfterJump");
        waitAfterJump.OnEnter += WaitAfterJump_OnEnter;
        jumpSm.AddState(waitAfterJump);

        // Has no links or handlers, so the chain rests here until OnEnable switches the state.
        jumpSm.AddState(new StateMachine.State("unActive"));

        jumpFromTo.AddLink("waitAfterJump", () => atNextPoint && !atEndOfTheWay);
        jumpFromTo.AddLink("unActive", () => atNextPoint && atEndOfTheWay);
        waitAfterJump.AddLink("jumpFromTo", () => Time.Now > waitAfterJumpStart + waitAfterJumpTime);

        jumpSm.isLoggingEnabled = true;
        jumpSm.logName = "JAg";
    }

    // Built with the scene: the agent is first enabled mid-hunt, at the monster's first leap.
    protected override void Awake() => Init();

    protected override void Start() => Init();

    protected override void OnEnable()
    {
        Init();
        if (anim.Exists()) anim.SetTrigger("Jump");
        currNum = 0;
        if (jumpPoints == null || jumpPoints.Length == 0)
        {
            Log.Warning(Name + " jump agent was enabled without jump points");
            jumpSm.SwitchStateTo(jumpSm.GetStateById("unActive"));
            return;
        }
        restartChain = true;
        jumpSm.SwitchStateTo(jumpSm.GetStateById("jumpFromTo"));
    }

    /// <summary>
    /// Only the animator is told; the state machine keeps its state, which is why OnEnable has to
    /// rewind the chain.
    /// </summary>
    protected override void OnDisable()
    {
        if (anim.Exists()) anim.SetTrigger("OnGround");
    }

    protected override void Update() => jumpSm.Update();

    /// <summary>The arc profile: 0 at both ends, 1 half way.</summary>
    public float JumpSimple(float t)
    {
        var u = 2f * t - 1f;
        // At t = 0.25, u is -0.5 and the result 0.75.
        return 1f - u * u;
    }

    public StateMachine.State? CurrentState => jumpSm.GetCurrState();

    private void JumpFromTo_OnEnter()
    {
        if (restartChain)
        {
            restartChain = false;
            currNum = 0;
        }
        var t = thisTransform!;
        // Starts from where the body really is, so the first jump needs no start point in
        // jumpPoints.
        prev = t.Position;
        next = jumpPoints[currNum];
        jumpCurrVal = 0f;
        jumpDistance = Vector3.Distance(prev, next);
        timeForJump = jumpDistance / jumpSpeed;
        // Turning takes a quarter of the jump but at most 0.75 s: 25 units last 2 s and give 0.25,
        // 50 units last 4 s and give 0.1875. Landing follows the same rule, so the two windows
        // never overlap.
        turnPart = MathF.Min(turnDefPart, turnMaxTime / timeForJump);
        landPart = MathF.Min(landDefPart, landMaxTime / timeForJump);
        jumpNextLook = QuaternionMath.LookRotation((next - t.Position) with { Y = 0f }, Vector3.UnitY);
        jumpNextLand = jumpNextLook * QuaternionMath.AngleAxis(-90f, Vector3.UnitX);
        jumpStartLook = t.Rotation;
    }

    private void JumpFromTo_Update()
    {
        var t = thisTransform!;
        var p = jumpCurrVal;
        // At arrival take the point itself: prev + (next - prev) * 1 can round off it by an ulp.
        var along = p >= 1f ? next : prev + (next - prev) * p;
        // The peak is a quarter of the jump's length: 20 units rise 5 at half way.
        t.Position = along + Vector3.UnitY * (jumpDistance * 0.25f * JumpSimple(p));
        if (0f <= p && p <= turnPart)
        {
            var k = p / turnPart;
            t.Rotation = Blend(jumpStartLook, jumpNextLook, k);
            if (anim.Exists()) anim.SetFloat("JumpTime", k * 0.5f);
        }
        if (1f - landPart <= p && p <= 1f)
        {
            var k = (p - (1f - landPart)) / landPart;
            t.Rotation = Blend(jumpNextLook, jumpNextLand, k);
            if (anim.Exists()) anim.SetFloat("JumpTime", 0.5f + k * 0.5f);
        }
        // Uses the progress from before this frame's advance, so the body is placed exactly on the
        // point before the jump counts as finished.
        atNextPoint = p >= 1f;
        atEndOfTheWay = currNum + 1 == jumpPoints.Length;
        if (p < 1f)
        {
            // A jump of no length has no duration: it arrives at once.
            jumpCurrVal = timeForJump > 0f ? MathF.Min(1f, p + Time.DeltaTime / timeForJump) : 1f;
        }
    }

    private void JumpFromTo_OnExit()
    {
        // Stops at the last index, so jumpPoints[currNum] stays in range.
        if (currNum < jumpPoints.Length - 1) currNum++;
    }

    private void WaitAfterJump_OnEnter()
    {
        waitAfterJumpTime = jumpCurrVal * waitAfterJumpFactor;
        waitAfterJumpStart = Time.Now;
    }

    private static Quaternion Blend(Quaternion a, Quaternion b, float t) =>
        Quaternion.Normalize(Quaternion.Lerp(a, b, Math.Clamp(t, 0f, 1f)));
}
