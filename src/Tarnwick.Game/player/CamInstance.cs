using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>A placed trail camera; its index in <see cref="allCams"/> is its number in the viewer.</summary>
public class CamInstance : Component
{
    public Camera? cam;
    public Transform? camTransform;
    public static readonly List<CamInstance> allCams = new();
    public CreatureEyes? eyes;

    static CamInstance() => Runtime.RegisterResetHook(allCams.Clear);

    protected override void Start()
    {
        allCams.Add(this);
        eyes = GetComponent<CreatureEyes>();
        if (eyes == null) Log.Warning("camera have no Eyes!");
    }

    protected override void OnDestroy() => allCams.Remove(this);

    /// <summary>A fresh vision test on every call.</summary>
    public bool IsCamLookSomebody()
    {
        if (!eyes.Exists()) return false;
        eyes.CheckVision();
        return eyes.inVision > 0;
    }
}
