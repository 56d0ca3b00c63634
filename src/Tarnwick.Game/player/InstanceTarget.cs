using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// The placement ghost's judge: the place is refused while a placed device of the same kind
/// overlaps the ghost's trigger volume or the ghost stands in a forbidden zone, and the ghost's
/// meshes show which.
/// </summary>
public class InstanceTarget : Component
{
    public Material? positive;
    public Material? negative;
    public MeshRenderer?[] renderers = [];
    /// <summary>Zones where nothing of this kind may be placed; may be missing.</summary>
    public BoxCollider?[]? forbidenZones;
    protected Transform? thisTransform;
    private readonly List<Collider> collisions = new();
    protected bool isInForbidenZone;
    private float? hiddenAtStep;

    protected override void Start() => thisTransform = Transform;

    /// <summary>
    /// Overlaps that ended while the ghost was hidden were never reported, so it starts clean and
    /// hears the ones still there afresh. Hidden and shown again before any physics step, it
    /// hears nothing afresh, so it keeps what it knew.
    /// </summary>
    protected override void OnEnable()
    {
        thisTransform = Transform;
        if (!hiddenAtStep.HasValue || hiddenAtStep.Value != Time.FixedTime) collisions.Clear();
        hiddenAtStep = null;
        UpdateStatus();
    }

    protected override void OnDisable() => hiddenAtStep = Time.FixedTime;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsColliderMatch(other)) return;
        collisions.Add(other);
        UpdateStatus();
    }

    protected override void OnTriggerExit(Collider other)
    {
        // A device destroyed while overlapping has lost its components by the time its exit
        // arrives, so a listed collider is let go without the match test.
        if (!IsColliderMatch(other) && !collisions.Contains(other)) return;
        collisions.Remove(other);
        UpdateStatus();
    }

    protected override void FixedUpdate()
    {
        var z = IsInForbidenZone();
        if (z == isInForbidenZone) return;
        isInForbidenZone = z;
        UpdateStatus();
    }

    /// <summary>Inside any present zone, faces included.</summary>
    public virtual bool IsInForbidenZone()
    {
        if (forbidenZones == null || forbidenZones.Length == 0) return false;
        var pos = (thisTransform ?? Transform).Position;
        for (var i = 0; i < forbidenZones.Length; i++)
        {
            var zone = forbidenZones[i];
            if (zone.Exists() && VantorUtils.PointInsideBox(pos, zone)) return true;
        }
        return false;
    }

    /// <summary>Whether <paramref name="other"/> belongs to a placed device that blocks this ghost.</summary>
    public virtual bool IsColliderMatch(Collider other) => other.Object.GetComponent<TrapInstance>() != null;

    public bool IsCanBeInstalled() => collisions.Count == 0 && !isInForbidenZone;

    public void UpdateStatus() => SetMaterial(collisions.Count > 0 || isInForbidenZone ? negative : positive);

    public void SetMaterial(Material? material)
    {
        for (var i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            if (r.Exists()) r.material = material;
        }
    }

    /// <summary>
    /// Forgets a device taken back while this ghost is in the hands; the device's destruction is
    /// not waited for, so the look turns at once.
    /// </summary>
    public void RemoveCollisionManualy(Collider collider)
    {
        Log.Debug("RemoveCollisionManualy ");
        Log.Debug(collider.ToString());
        collisions.Remove(collider);
        UpdateStatus();
        for (var i = 0; i < collisions.Count; i++) Log.Debug(collisions[i].ToString());
    }
}
