using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>Sets the advert provider up when its scene starts.</summary>
public class AdverController : Component
{
    /// <summary>The provider's application key; a setting of the build, not a constant.</summary>
    public static string appKey => BuildSettings.AdAppKey;

    public static bool isInited;

    static AdverController() => Runtime.RegisterResetHook(() => isInited = false);

    protected override void Start()
    {
        if (!isInited) AdService.initialize(appKey, AdKind.Interstitial | AdKind.RewardedVideo);
    }
}
