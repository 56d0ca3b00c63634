/*
 * Forwards static calls to the ads system of the ambient runtime, so callers need no runtime
 * reference.
 */
namespace Tarnwick.Engine;

/// <summary>Static facade over the current runtime's <see cref="AdsSystem"/>.</summary>
public static class AdService
{
    /// <summary>
    /// Looked up on every call, so a changed Runtime.Ambient takes effect at once.
    /// </summary>
    private static AdsSystem System => Runtime.Ambient.GetSystem<AdsSystem>();

    public static void initialize(string appKey, int adTypes) => System.Initialize(appKey, adTypes);

    public static bool isLoaded(int adType) => System.IsLoaded(adType);

    public static void show(int adType) => System.Show(adType);

    public static void setRewardedVideoCallbacks(IRewardedVideoListener listener) => System.SetRewardedVideoCallbacks(listener);
}
