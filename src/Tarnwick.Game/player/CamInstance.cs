using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>A placed trail camera; its index in <see cref="allCams"/> is its number in the viewer.</summary>
public class CamInstance : Component
{
    public Camera? cam;
    public Transform? camTransform;
    private sealed class Registry
    {
        public readonly List<CamInstance> cams = new();
    }

    /// <summary>The placed cameras of the current runtime.</summary>
    public static List<CamInstance> allCams => Runtime.Ambient.Registry<Registry>().cams;

    /// <summary>The placed cameras of <paramref name="runtime"/>, in the viewer's order.</summary>
    public static List<CamInstance> AllIn(Runtime runtime) => runtime.Registry<Registry>().cams;
    public CreatureEyes? eyes;

    protected override void Start()
    {
        AllIn(Runtime).Add(this);
        eyes = GetComponent<CreatureEyes>();
        if (eyes == null) Log.Warning("camera have no Eyes!");
    }

    protected override void OnDestroy() => AllIn(Runtime).Remove(this);

    /// <summary>A fresh vision test on every call.</summary>
    public bool IsCamLookSomebody()
    {
        if (!eyes.Exists()) return false;
        eyes.CheckVision();
        return eyes.inVision > 0;
    }
}
