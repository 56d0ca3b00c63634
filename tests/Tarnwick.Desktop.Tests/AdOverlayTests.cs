/*
 * Checks that a rewarded video takes the game's input and time while it covers the screen, and
 * gives both back afterwards. The fixture wires a runtime, an ad overlay with a local provider and
 * one button that can be hit by pointer and by key. Frame then repeats the program's loop: route
 * input, tick, update the overlay. The listener records the callbacks in order, so the tests can
 * compare the whole course of a video.
 */
using System.Numerics;
using Tarnwick.Desktop.Input;
using Tarnwick.Engine;

namespace Tarnwick.Desktop.Tests;

public sealed class AdOverlayTests : IDisposable
{
    private const string Key = "0123456789abcdef0123456789abcdef0123456789abcdef";

    private sealed class Listener : IRewardedVideoListener
    {
        public readonly List<string> events = new();
        public void onRewardedVideoLoaded(bool s) => events.Add("loaded");
        public void onRewardedVideoFailedToLoad() => events.Add("failed");
        public void onRewardedVideoShown() => events.Add("shown");
        public void onRewardedVideoFinished(double amount, string name) => events.Add("finished");
        public void onRewardedVideoClosed(bool finished) => events.Add($"closed {finished}");
        public void onRewardedVideoExpired() => events.Add("expired");
        public void onRewardedVideoClicked() => events.Add("clicked");
    }

    private readonly Runtime rt = new(new ManualClock(), seed: 1);
    private readonly AdsSystem ads;
    private readonly AdOverlay overlay;
    private readonly Listener listener = new();
    private readonly HotkeyButtons hotkeys = new();
    private readonly ControlsKit kit;
    private readonly UISystem pointer;
    private int torchClicks;

    public AdOverlayTests()
    {
        // No loading time and a video of one second keep the tests short. The overlay gets the
        // runtime's own clock, because it stops and restores the game's time scale.
        overlay = new AdOverlay(new LocalAdProvider { loadSeconds = 0f, videoSeconds = 1f }, rt.Time);
        ads = rt.GetSystem<AdsSystem>();
        // The ads system must be given the overlay's provider, not the bare local one, and before
        // Initialize below; the listener is set early too, so that it hears the first load.
        ads.Provider = overlay.Provider;
        ads.SetRewardedVideoCallbacks(listener);
        kit = rt.GetSystem<ControlsKit>();
        pointer = rt.GetSystem<UISystem>();
        // An on-screen button in the middle of the window, also bound to the flashlight key.
        var canvas = new SceneObject(rt, "HUD", null);
        canvas.AddComponent<Canvas>();
        var b = new SceneObject(rt, "btnFlashlight", canvas.Transform);
        b.AddComponent<UIRect>().sizeDelta = new Vector2(200, 200);
        b.AddComponent<Tarnwick.Engine.Image>();
        b.AddComponent<Button>().onClick.AddListener(() => torchClicks++);
        ads.Initialize(Key, AdKind.RewardedVideo);
        // One idle frame lets the ad finish loading, which Show requires.
        Frame(default, down: false);
    }

    public void Dispose() => rt.Dispose();

    /// <summary>One program frame: route the input as the window loop does, step, follow the provider.</summary>
    private void Frame(PlayerInput input, bool down, float dt = 0.1f)
    {
        // Whether the overlay blocks input is read before the tick, so a change made by Update at
        // the end of a frame takes effect in the next one.
        InputRouter.Route(input, overlay.BlocksGameInput, cursorFree: true, new Vector2(640, 360), down, false, kit, pointer, hotkeys, rt);
        rt.Tick(dt);
        overlay.Update();
    }

    private static PlayerInput Walking()
    {
        var p = new PlayerInput { Move = new Vector2(0, 1), ShootHeld = true };
        p.SetPressed(InputAction.Flashlight);
        return p;
    }

    /// <summary>
    /// The overlay notices the started video in Update, without a tick of the game.
    /// </summary>
    private void Show()
    {
        Assert.True(ads.IsLoaded(AdKind.RewardedVideo));
        ads.Show(AdKind.RewardedVideo);
        overlay.Update();
        Assert.Equal(AdOverlay.Phase.Playing, overlay.Current);
    }

    [Fact]
    public void WhileTheVideoPlaysNoKeyMoveOrClickReachesTheGame()
    {
        // A scale other than 1 shows that the old value is restored and not simply reset.
        rt.Time.TimeScale = 0.5f;
        Show();
        Assert.Equal(0f, rt.Time.TimeScale);
        Frame(Walking(), down: true);
        // Press and release together would make a full click on the button, and the flashlight key
        // is down as well; neither may count.
        Frame(Walking(), down: false);
        Assert.Equal(Vector2.Zero, kit.MoveInput);
        Assert.False(kit.ShootHeld);
        Assert.Equal(0, torchClicks);

        // Escape ends it early: closed without a reward, and the game has its input back.
        overlay.Escape();
        Assert.False(overlay.BlocksGameInput);
        Assert.Equal(0.5f, rt.Time.TimeScale);
        Frame(Walking(), down: false);
        Assert.Equal(new Vector2(0, 1), kit.MoveInput);
        // The pointer is up in this frame, so the one click comes from the flashlight key.
        Assert.Equal(1, torchClicks);
        Assert.Equal(["loaded", "shown", "closed False"], listener.events.Take(3));
        Assert.DoesNotContain("finished", listener.events);
        Assert.Equal(AdOverlay.Phase.Hidden, overlay.Current);
    }

    [Fact]
    public void AVideoThatRunsToItsEndRewardsAndWaitsForTheCloseButton()
    {
        Show();
        overlay.ClickVideo();
        // Twelve frames of 0.1 seconds outlast the one-second video. The game's time scale is 0
        // meanwhile, so the video must run on unscaled time.
        for (var i = 0; i < 12; i++) Frame(default, down: false);
        Assert.Equal(["loaded", "shown", "clicked", "finished", "closed True"], listener.events.Take(5));
        // The listener has already heard of the close, yet the overlay stays up and keeps the game
        // stopped until Dismiss.
        Assert.Equal(AdOverlay.Phase.Ended, overlay.Current);
        Assert.Equal(1f, overlay.Progress);
        Assert.Equal(0f, rt.Time.TimeScale);

        // Still covering the game until dismissed; clicks on the picture no longer count.
        overlay.ClickVideo();
        Frame(Walking(), down: false);
        Assert.Equal(0, torchClicks);
        // Skips loaded, shown and the one click that counted, so any further click event would be
        // found.
        Assert.DoesNotContain("clicked", listener.events.Skip(3));
        overlay.Dismiss();
        Assert.False(overlay.Visible);
        Assert.Equal(1f, rt.Time.TimeScale);
        Frame(Walking(), down: false);
        Assert.Equal(1, torchClicks);
    }
}
