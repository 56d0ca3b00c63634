using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// The HUD arrow that turns towards whatever hurt the player and fades out over
/// <see cref="showTime"/> seconds.
/// </summary>
public class DamageArrow : Component
{
    public Transform? testTransform;
    public bool testMode;
    public bool updateDirection = true;
    public Transform? playerTrans;
    public Transform? rotateTrans;
    public Image? image;
    public float showTime = 5f;
    private float arrowTimer;
    private Transform? currTransform;

    /// <summary>Seconds the arrow stays shown; 0 when hidden.</summary>
    public float ArrowTimer => arrowTimer;

    protected override void Start()
    {
        if (image.Exists()) image.SetAlpha(0f);
    }

    public void ShowDamageArrow(Transform? target)
    {
        currTransform = target;
        arrowTimer = showTime;
        RotateDamageArrowBy(target);
    }

    public void ShowDamageArrow() => ShowDamageArrow(testTransform);

    /// <summary>Hides the arrow at once, as if its fade had ended.</summary>
    public void Clear()
    {
        arrowTimer = 0f;
        currTransform = null;
        if (image.Exists()) image.SetAlpha(0f);
    }

    /// <summary>
    /// Turns the arrow in the screen plane by the player's heading minus the bearing of the source.
    /// A source that is gone (or none) leaves the arrow where it points.
    /// </summary>
    public void RotateDamageArrowBy(Transform? target)
    {
        if (!target.Exists() || !playerTrans.Exists() || !rotateTrans.Exists()) return;
        var q = QuaternionMath.LookRotation(target.Position - playerTrans.Position);
        var d = playerTrans.EulerAngles - QuaternionMath.ToEuler(q);
        rotateTrans.EulerAngles = new System.Numerics.Vector3(0f, 0f, d.Y);
    }

    protected override void Update()
    {
        if (arrowTimer > 0f)
        {
            arrowTimer = Mathx.MoveTowards(arrowTimer, 0f, Time.DeltaTime);
            if (image.Exists()) image.SetAlpha(arrowTimer / showTime);
            if (updateDirection) RotateDamageArrowBy(currTransform);
        }
        if (testMode && testTransform.Exists())
        {
            currTransform = testTransform;
            arrowTimer = showTime;
            RotateDamageArrowBy(testTransform);
        }
    }
}
