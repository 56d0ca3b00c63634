namespace Tarnwick.Engine;

/// <summary>
/// A source of video adverts. It may report from any thread: <see cref="AdsSystem"/> hands the
/// events to the game's main thread. Kinds are <see cref="AdKind"/> bit sets.
/// </summary>
public interface IAdProvider
{
    void Initialize(string appKey, int adTypes);

    bool IsLoaded(int adType);

    void Show(int adType);

    /// <summary>Where this provider sends its rewarded-video events.</summary>
    void SetRewardedVideoCallbacks(IRewardedVideoListener listener);

    /// <summary>Once per frame on the main thread, with the real frame time; for providers that run on the game's clock.</summary>
    void Step(float realDeltaTime) { }
}
