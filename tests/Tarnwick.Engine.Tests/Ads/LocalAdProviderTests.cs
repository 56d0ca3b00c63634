/*
 * Tests LocalAdProvider, the provider that AdsSystem holds from the start, on a manual clock with
 * one second of loading and two of video. Calls go through AdsSystem, and the provider itself is
 * used only for its timings, its progress and closing early. Listen attaches a Recorder whose list
 * keeps the callbacks in order of arrival. The usual path is to set the listener, initialize, let
 * the load time pass, show, and compare the list.
 */
namespace Tarnwick.Engine.Tests.Ads;

public sealed class LocalAdProviderTests : IDisposable
{
    /// <summary>
    /// Has the form the provider accepts: 48 lowercase hexadecimal digits.
    /// </summary>
    private const string Key = "0123456789abcdef0123456789abcdef0123456789abcdef";
    private readonly Runtime rt = new(new ManualClock());
    private readonly CaptureLogSink log = new();
    private readonly AdsSystem ads;
    private readonly LocalAdProvider local;

    public LocalAdProviderTests()
    {
        rt.Log.AddSink(log);
        ads = rt.GetSystem<AdsSystem>();
        local = (LocalAdProvider)ads.Provider;
        local.loadSeconds = 1f;
        local.videoSeconds = 2f;
    }

    public void Dispose() => rt.Dispose();

    /// <summary>
    /// A component and not a plain object, so that a test can destroy it together with its scene
    /// object.
    /// </summary>
    private sealed class Recorder : Component, IRewardedVideoListener
    {
        public readonly List<string> events = new();
        public void onRewardedVideoLoaded(bool s) => events.Add("loaded " + s);
        public void onRewardedVideoFailedToLoad() => events.Add("failed");
        public void onRewardedVideoShown() => events.Add("shown");
        public void onRewardedVideoFinished(double amount, string name) => events.Add($"finished {amount} {name}");
        public void onRewardedVideoClosed(bool finished) => events.Add("closed " + finished);
        public void onRewardedVideoExpired() => events.Add("expired");
        public void onRewardedVideoClicked() => events.Add("clicked");
    }

    /// <summary>
    /// Calling this again replaces the earlier listener, since the callbacks go to the one set
    /// last.
    /// </summary>
    private Recorder Listen()
    {
        var r = new SceneObject(rt, "listener").AddComponent<Recorder>();
        ads.SetRewardedVideoCallbacks(r);
        return r;
    }

    [Fact]
    public void AVideoLoadsPlaysOnTheClockAndRewardsBeforeClosing()
    {
        var r = Listen();
        ads.Initialize(Key, AdKind.Interstitial | AdKind.RewardedVideo);
        // 0.9 s falls short of the one-second load, and 0.2 s more passes it.
        rt.RunFor(0.9);
        Assert.False(ads.IsLoaded(AdKind.RewardedVideo));
        rt.RunFor(0.2);
        Assert.True(ads.IsLoaded(AdKind.RewardedVideo));
        // The interstitial was asked for as well, but this provider does not report it as loaded.
        Assert.False(ads.IsLoaded(AdKind.Interstitial));

        ads.Show(AdKind.RewardedVideo);
        rt.Tick(0.5);
        Assert.True(local.IsPlaying);
        Assert.False(ads.IsLoaded(AdKind.RewardedVideo));
        // Half a second of a two-second video is a progress of 0.25.
        Assert.InRange(local.Progress, 0.2f, 0.3f);
        // Brings the playing time to 2.1 s, just past the end.
        rt.RunFor(1.6);

        // The reward has to come before the close, so a listener already knows of it when the
        // video goes away.
        Assert.Equal(["loaded True", "shown", "finished 1 reward", "closed True"], r.events);
        Assert.False(local.IsPlaying);
        rt.RunFor(1.1);
        Assert.True(ads.IsLoaded(AdKind.RewardedVideo)); // the next one is ready again
    }

    [Fact]
    public void ClosingEarlyGrantsNoRewardAndTheGameClockDoesNotHoldTheVideo()
    {
        var r = Listen();
        ads.Initialize(Key, AdKind.RewardedVideo);
        rt.RunFor(1.1);
        ads.Show(AdKind.RewardedVideo);
        rt.Time.TimeScale = 0f; // a paused game still plays the video on real time
        rt.Tick(0.5);
        Assert.True(local.Progress > 0f);
        // Closed after 0.5 of 2 s, so there is no "finished" event and "closed" carries False.
        local.Close();
        rt.Tick(0.1);
        Assert.Equal(["loaded True", "shown", "closed False"], r.events);
    }

    [Fact]
    public void AMalformedKeyLoadsNothingAndStaysOutOfTheLog()
    {
        var r = Listen();
        // The length is right and only the capitals A to F break the rule, so the check must be
        // strict about case.
        var badKey = "0123456789ABCDEF0123456789abcdef0123456789abcdef";
        ads.Initialize(badKey, AdKind.RewardedVideo);
        rt.RunFor(3);
        Assert.False(ads.IsLoaded(AdKind.RewardedVideo));
        ads.Show(AdKind.RewardedVideo);
        rt.Tick(0.1);
        // A single "failed" covers initializing, three seconds of waiting and the attempt to show.
        Assert.Equal(["failed"], r.events);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("48 lowercase hexadecimal digits"));
        // The warning states the expected form and must not repeat the key it was given.
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains(badKey));
    }

    [Fact]
    public void EventsGoToTheListenerSetLastAndNotToADestroyedOne()
    {
        var first = Listen();
        var second = Listen();
        ads.Initialize(Key, AdKind.RewardedVideo);
        rt.RunFor(1.1);
        Assert.Empty(first.events);
        Assert.Equal(["loaded True"], second.events);

        ads.Show(AdKind.RewardedVideo);
        // Destroyed before any tick follows Show, so not even "shown" is recorded: that event is
        // not delivered inside the call. The earlier listener does not take over either.
        Component.Destroy(second.Object);
        rt.RunFor(2.1);
        Assert.Equal(["loaded True"], second.events);
        Assert.Empty(first.events);
    }
}
