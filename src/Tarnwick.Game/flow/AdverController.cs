using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>Sets the advert provider up when its scene starts.</summary>
public class AdverController : Component
{
    /// <summary>The provider's application key; a setting of the build, not a constant.</summary>
    public static string appKey => BuildSettings.AdAppKey;

    private sealed class Registry
    {
        public bool isInited;
    }

    /// <summary>Whether the provider was set up in the current runtime.</summary>
    public static bool isInited
    {
        get => Runtime.Ambient.Registry<Registry>().isInited;
        set => Runtime.Ambient.Registry<Registry>().isInited = value;
    }

    protected override void Start()
    {
        if (!Runtime.Registry<Registry>().isInited) Runtime.Ads.Initialize(appKey, AdKind.Interstitial | AdKind.RewardedVideo);
    }
}
