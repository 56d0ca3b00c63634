/*
 * Follows a rewarded video from the button press to the granted reward, and checks which button is
 * paid and when nothing is. Most tests use the local provider with short times: StartAdverts sets
 * it up, simulated time passes until a video is loaded, a press plays it and more time ends it.
 * One test swaps in a recording provider to see the exact calls made and to raise the video events
 * by hand. Rewards are collected as button names, so a list shows both who was paid and how often.
 */
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class RewardedVideoTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly LocalAdProvider local;

    public RewardedVideoTests()
    {
        // The cast relies on the local provider being the runtime's default. Loading takes 1 s and
        // a video 3 s, so the tests run 1.1 s and 3.1 s to land just past each end.
        local = (LocalAdProvider)world.Runtime.GetSystem<AdsSystem>().Provider;
        local.loadSeconds = 1f;
        local.videoSeconds = 3f;
    }

    public void Dispose() => world.Dispose();

    private sealed class Rewards
    {
        public readonly List<string> granted = new();
    }

    /// <summary>
    /// Builds the button on an inactive object so that the error line and the reward listener are
    /// in place before it is enabled. The error line's animator has one state and no transition, so
    /// nothing consumes a "Show" trigger and a test can still find it set.
    /// </summary>
    private (RewardedVideoButton rv, Button button, Text error) VideoButton(string name, Rewards rewards)
    {
        var o = world.CreateInactive(name);
        var button = o.AddComponent<Button>();
        var rv = o.AddComponent<RewardedVideoButton>();
        var errorObj = world.Create(name + " error");
        var error = errorObj.AddComponent<Text>();
        var ctl = new AnimatorController("error line");
        ctl.AddTrigger("Show");
        ctl.AddState("idle");
        errorObj.AddComponent<Animator>().controller = ctl;
        rv.errorText = error;
        rv.onRewardEvent.AddListener(() => rewards.granted.Add(name));
        o.SetActive(true);
        return (rv, button, error);
    }

    /// <summary>
    /// The step after creation gives the controller a frame in which to start and initialize the
    /// provider.
    /// </summary>
    private void StartAdverts()
    {
        world.Create("adverts").AddComponent<AdverController>();
        world.Step();
    }

    [Fact]
    public void PressingBeforeAVideoIsReadyShowsTheErrorAndLaterPlaysOneThatRewardsOnce()
    {
        var rewards = new Rewards();
        var (_, button, error) = VideoButton("medkit", rewards);
        Assert.False(error.Object.ActiveSelf); // hidden when the button is enabled
        StartAdverts();
        Assert.True(local.IsInitialized);

        // No time has passed for the 1 s load, so this press has to take the error path.
        button.Press();
        Assert.True(error.Object.ActiveSelf);
        Assert.Equal("Error: Video is not ready!", error.text);
        Assert.True(error.Object.GetComponent<Animator>()!.IsTriggerSet("Show"));
        Assert.False(local.IsPlaying);

        world.RunFor(1.1);
        button.Press();
        Assert.False(error.Object.ActiveSelf);
        Assert.True(local.IsPlaying);
        world.RunFor(3.1);

        Assert.Equal(["medkit"], rewards.granted);
        foreach (var line in new[] { "Video loaded", "Video shown", "Reward: 1 reward", "onRewardedVideoClosed" })
            Assert.True(world.LogSink.Contains(LogLevel.Debug, line), line);
    }

    [Fact]
    public void TheRewardGoesToTheButtonPressedLastNotTheOneStartedLast()
    {
        var rewards = new Rewards();
        var (_, revive, _) = VideoButton("revive", rewards);
        StartAdverts();
        // The medkit button starts after revive. If starting a button claimed the reward, medkit
        // would be paid below.
        VideoButton("medkit", rewards);
        world.RunFor(1.1);

        revive.Press();
        world.RunFor(3.1);
        Assert.Equal(["revive"], rewards.granted);
    }

    [Fact]
    public void AVideoClosedBeforeItsEndGrantsNothing()
    {
        var rewards = new Rewards();
        var (_, button, _) = VideoButton("revive", rewards);
        StartAdverts();
        world.RunFor(1.1);
        button.Press();
        world.RunFor(1);
        // Closes the video at 1 s of 3. The 3 s that follow go past its natural end, so a late
        // grant would show up too.
        local.Close();
        world.RunFor(3);
        Assert.Empty(rewards.granted);
        Assert.True(world.LogSink.Contains(LogLevel.Debug, "onRewardedVideoClosed"));
    }

    [Fact]
    public void SellRewardPriceGrantsWithoutAVideoAndAButtonWithoutErrorLineStaysQuiet()
    {
        var rewards = new Rewards();
        var (rv, _, _) = VideoButton("revive", rewards);
        rv.SellRewardPrice();
        Assert.Equal(["revive"], rewards.granted);
        // Adverts were never started, so the reward came without any help from the provider.
        Assert.False(local.IsInitialized);

        var bare = world.Create("bare");
        var bareButton = bare.AddComponent<Button>();
        bare.AddComponent<RewardedVideoButton>();
        world.Step();
        bareButton.Press(); // no video, no error line: nothing to show, nothing thrown
        Assert.DoesNotContain(world.LogSink.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>A provider that only writes down what it was asked, with a video ready on demand.</summary>
    private sealed class RecordingProvider : IAdProvider
    {
        public readonly List<string> calls = new();
        public bool ready;
        /// <summary>
        /// Kept so that a test can raise the video events itself, at a moment it chooses.
        /// </summary>
        public IRewardedVideoListener? events;

        public void Initialize(string appKey, int adTypes) => calls.Add($"initialize {appKey} {adTypes}");

        public bool IsLoaded(int adType)
        {
            calls.Add($"isLoaded {adType}");
            return ready;
        }

        public void Show(int adType) => calls.Add($"show {adType}");

        public void SetRewardedVideoCallbacks(IRewardedVideoListener listener) => events = listener;
    }

    [Fact]
    public void TheProviderIsAskedWithTheBuildKeyForBothKindsAndOnlyForRewardedVideos()
    {
        var rec = new RecordingProvider();
        world.Runtime.GetSystem<AdsSystem>().Provider = rec;
        StartAdverts();
        // 131 is 128 + 3, so the set-up mask includes the 128 that is passed alone when a rewarded
        // video is asked for.
        Assert.Equal([$"initialize {BuildSettings.AdAppKey} 131"], rec.calls);

        var rewards = new Rewards();
        var (_, button, error) = VideoButton("revive", rewards);
        world.Step();
        // Dropping the earlier calls lets the next assertion compare the whole list with what this
        // one press caused.
        rec.calls.Clear();
        button.Press();
        Assert.Equal(["isLoaded 128"], rec.calls);
        Assert.True(error.Object.ActiveSelf);

        rec.ready = true;
        rec.calls.Clear();
        button.Press();
        // The order matters: the provider is asked whether a video is loaded before it is told to
        // show one.
        Assert.Equal(["isLoaded 128", "show 128"], rec.calls);
        Assert.False(error.Object.ActiveSelf);

        // Events reach the game on its next frame; a finished video grants once, the close nothing more.
        rec.events!.onRewardedVideoShown();
        rec.events.onRewardedVideoFinished(2.5, "coins");
        rec.events.onRewardedVideoClosed(true);
        // Nothing is granted inside the callback itself; the reward waits for the next step, which
        // keeps game code out of the provider's call.
        Assert.Empty(rewards.granted);
        world.Step();
        Assert.Equal(["revive"], rewards.granted);
        Assert.True(world.LogSink.Contains(LogLevel.Debug, "Reward: 2.5 coins"));
    }

    [Fact]
    public void AControllerSetsTheProviderUpUnlessAlreadyInited()
    {
        // With the static flag already true the controller leaves the provider alone. Clearing it
        // lets a second controller do the set-up.
        AdverController.isInited = true;
        StartAdverts();
        Assert.False(local.IsInitialized);

        AdverController.isInited = false;
        StartAdverts();
        Assert.True(local.IsInitialized);
        world.RunFor(1.1);
        Assert.True(AdService.isLoaded(AdKind.RewardedVideo)); // the build's key is well formed
    }
}
