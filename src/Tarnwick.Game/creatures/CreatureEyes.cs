using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>A viewer: an eye with a cone, a range and the layers its sight ray can hit.</summary>
public class CreatureEyes : Component
{
    public Transform? testTarget;
    public Transform? eyesTransform;
    public Vector3 dirAxis = new(0f, 0f, 1f);
    public float horAngle = 90f;
    public float distance = 10f;
    public bool checkVisionAuto;
    public int inVision;
    public List<CreatureVisible>? visibleCreatures;
    public int layers;
    private Transform? _thisTransform;
    // The list handed out before the last one: each check fills the one not handed out last time.
    private List<CreatureVisible>? spareList;

    public Transform thisTransform
    {
        get
        {
            if (!_thisTransform.Exists()) _thisTransform = Transform;
            return _thisTransform;
        }
        set => _thisTransform = value;
    }

    public Transform GetEyesTransfrom() => eyesTransform.Exists() ? eyesTransform : thisTransform;

    // Beyond its sight range: a creature's body reaches past its centre, and it moves a little
    // before far colliders next catch up.
    private const float ExactMargin = 10f;
    private Transform? registeredEyes;
    private float registeredRange;

    // What these eyes can check is posed and placed as at the full rate (see LodViewers).
    protected override void OnEnable() => KeepRegistered();

    protected override void OnDisable() => Unregister();

    /// <summary>Registers the eyes as a viewer, again when they or their range changed since.</summary>
    private void KeepRegistered()
    {
        if (!IsActiveAndEnabled) return;
        var at = GetEyesTransfrom();
        if (ReferenceEquals(at, registeredEyes) && registeredRange == distance) return;
        Unregister();
        registeredEyes = at;
        registeredRange = distance;
        Runtime.GetSystem<AnimatorSystem>().Viewers.Add(at, distance + ExactMargin);
        Runtime.GetSystem<PhysicsWorld>().Viewers.Add(at, distance + ExactMargin);
    }

    private void Unregister()
    {
        if (registeredEyes == null) return;
        Runtime.FindSystem<AnimatorSystem>()?.Viewers.Remove(registeredEyes);
        Runtime.FindSystem<PhysicsWorld>()?.Viewers.Remove(registeredEyes);
        registeredEyes = null;
    }

    public bool IsCreatureVisible(Transform target)
    {
        KeepRegistered();
        var vis = target.Object.GetComponent<CreatureVisible>();
        if (vis == null)
        {
            Log.Error("CreatureVisible is not exiss on target");
            return false;
        }
        return vis.IsCreatureVisibleFor(this);
    }

    public void CheckVision()
    {
        KeepRegistered();
        // Two lists taken in turn: the result of the previous check stays as it was, and no check allocates.
        var all = CreatureVisible.AllIn(Runtime);
        var list = spareList ?? new List<CreatureVisible>(all.Count);
        spareList = visibleCreatures;
        list.Clear();
        // Room for every creature: a list grows only when the crowd does.
        list.EnsureCapacity(all.Count);
        foreach (var v in all)
            if (v.IsCreatureVisibleFor(this)) list.Add(v);
        visibleCreatures = list;
        inVision = list.Count;
    }

    protected override void Update()
    {
        if (testTarget.Exists()) Log.Debug(">> " + (IsCreatureVisible(testTarget) ? "True" : "False"));
        if (checkVisionAuto) CheckVision();
    }
}
