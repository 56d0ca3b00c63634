using System.Collections.Concurrent;

namespace Tarnwick.Engine;

/// <summary>
/// The runtime's advert service. Calls go to <see cref="Provider"/>; its rewarded-video events,
/// from whatever thread it uses, are queued and delivered once per frame after Update, on the
/// main thread, to the listener registered last. A listener component that no longer exists
/// gets nothing. Headless and on the desktop the provider is the local one.
/// </summary>
public sealed class AdsSystem : RuntimeSystem
{
    public override int Order => ServiceOrder.Ads;

    private readonly ConcurrentQueue<Action<IRewardedVideoListener>> pending = new();
    private readonly Relay relay;
    private IAdProvider provider;
    private IRewardedVideoListener? listener;

    public AdsSystem()
    {
        relay = new Relay(pending);
        provider = new LocalAdProvider();
        provider.SetRewardedVideoCallbacks(relay);
    }

    public IAdProvider Provider
    {
        get => provider;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            provider = value;
            provider.SetRewardedVideoCallbacks(relay);
        }
    }

    /// <summary>The listener the next events go to.</summary>
    public IRewardedVideoListener? Listener => listener;

    public void Initialize(string appKey, int adTypes) => Guard(() => provider.Initialize(appKey, adTypes));

    public bool IsLoaded(int adType)
    {
        try
        {
            return provider.IsLoaded(adType);
        }
        catch (Exception ex)
        {
            Report(ex);
            return false;
        }
    }

    public void Show(int adType) => Guard(() => provider.Show(adType));

    public void SetRewardedVideoCallbacks(IRewardedVideoListener? value) => listener = value;

    protected internal override void AfterUpdate(float dt)
    {
        // Not through Guard: a lambda here would be a fresh closure every frame.
        try
        {
            provider.Step(Runtime.Time.UnscaledDeltaTime);
        }
        catch (Exception ex)
        {
            Report(ex);
        }
        while (pending.TryDequeue(out var call))
        {
            var target = listener;
            if (target == null || (target is EngineObject eo && !eo.Exists())) continue;
            try
            {
                call(target);
            }
            catch (Exception ex)
            {
                Runtime.Log.Write(LogLevel.Error, $"Rewarded video listener failed: {ex}");
            }
        }
    }

    private void Guard(Action a)
    {
        try
        {
            a();
        }
        catch (Exception ex)
        {
            Report(ex);
        }
    }

    private void Report(Exception ex) => Runtime.Log.Write(LogLevel.Warning, $"Ad provider failed: {ex.Message}");

    private sealed class Relay(ConcurrentQueue<Action<IRewardedVideoListener>> queue) : IRewardedVideoListener
    {
        public void onRewardedVideoLoaded(bool s) => queue.Enqueue(l => l.onRewardedVideoLoaded(s));

        public void onRewardedVideoFailedToLoad() => queue.Enqueue(static l => l.onRewardedVideoFailedToLoad());

        public void onRewardedVideoShown() => queue.Enqueue(static l => l.onRewardedVideoShown());

        public void onRewardedVideoFinished(double amount, string name) => queue.Enqueue(l => l.onRewardedVideoFinished(amount, name));

        public void onRewardedVideoClosed(bool finished) => queue.Enqueue(l => l.onRewardedVideoClosed(finished));

        public void onRewardedVideoExpired() => queue.Enqueue(static l => l.onRewardedVideoExpired());

        public void onRewardedVideoClicked() => queue.Enqueue(static l => l.onRewardedVideoClicked());
    }
}
