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

    public bool IsCreatureVisible(Transform target)
    {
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
