using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// The player's medkits: a press starts a use that needs the player to stand still for
/// <see cref="useTime"/> seconds and then restores full health. With none left the press
/// toggles the offer of a medkit for a rewarded video.
/// </summary>
public class MedKitUsing : Item
{
    /// <summary>A use restarts from this many seconds whenever the player moves, runs or shoots.</summary>
    private const float HeldBackTime = 3f;

    public ControlsKit? playerInput;
    /// <summary>Progress of the use, shown while one is under way.</summary>
    public Bar? bar;
    public TextCounter? counter;
    /// <summary>The medkit button's image; faint when no medkit is left.</summary>
    public Image? btnImg;
    public float useTime = 3f;
    public int count = 1;
    public int countMax = 3;
    /// <summary>The creature healed: the player.</summary>
    public Creature? creature;
    public RewardForMedKit? reward;
    /// <summary>Seconds left of the current use.</summary>
    protected float currTime;
    protected bool isNowUsing;
    protected Heals? heals;
    protected Color btnPositiveColor = new(1f, 1f, 1f, 1f);
    protected Color btnNegativeColor = new(1f, 1f, 1f, 0.05f);

    protected override void Start()
    {
        heals = creature.Exists() ? creature.GetComponent<Heals>() : null;
        if (heals == null) Log.Warning("medkit has no health to restore");
        UpdateCounter();
    }

    /// <summary>The medkit button's action.</summary>
    public void StartUsingMedKit()
    {
        if (count <= 0)
        {
            if (!reward.Exists()) return;
            if (reward.Object.ActiveSelf) reward.Hide();
            else reward.Show();
            return;
        }
        if (isNowUsing) return;
        if (!heals.Exists() || !(heals.hp < heals.hpMax)) return;
        if (bar.Exists()) bar.Object.SetActive(true);
        isNowUsing = true;
        currTime = useTime;
    }

    protected override void Update()
    {
        if (!isNowUsing) return;
        if (IsHeldBack())
        {
            currTime = HeldBackTime;
            SetBar(HeldBackTime / useTime);
            return;
        }
        currTime -= Time.DeltaTime;
        SetBar(currTime / useTime);
        if (!(currTime <= 0f)) return;
        if (bar.Exists()) bar.Object.SetActive(false);
        count -= 1;
        if (creature.Exists()) creature.Heal(1f);
        isNowUsing = false;
        UpdateCounter();
    }

    private bool IsHeldBack() =>
        playerInput != null &&
        (playerInput.MoveInput.LengthSquared() > 0.01f || playerInput.RunHeld || playerInput.ShootHeld);

    private void SetBar(float value)
    {
        if (bar.Exists()) bar.SetValue(value);
    }

    public override void UpdateCounter()
    {
        if (counter.Exists()) counter.SetValue(count, countMax);
        if (btnImg.Exists()) btnImg.color = count <= 0 ? btnNegativeColor : btnPositiveColor;
    }

    /// <summary>One more medkit when there is room.</summary>
    public bool TakeOne()
    {
        if (count >= countMax) return false;
        count += 1;
        UpdateCounter();
        return true;
    }

    /// <summary>Fills up to the maximum; the number added.</summary>
    public int TakeAll()
    {
        var old = count;
        count = countMax;
        UpdateCounter();
        return countMax - old;
    }

    /// <summary>Whether a use is under way.</summary>
    public bool IsNowUsing => isNowUsing;

    /// <summary>Seconds left of the current use.</summary>
    public float TimeLeft => currTime;
}
