/*
 * Covers clicks whose press and release both fall within one frame, so the frame's button state
 * never shows them. The theory checks the bare decision in QuickClicks.IsQuickClick, while the
 * other tests send a quick click through InputRouter.Route to a real button. The constructor
 * builds the menu, Frame routes input and then ticks the runtime, and the clicks field counts what
 * reached the button.
 */
using System.Numerics;
using Tarnwick.Desktop.Input;
using Tarnwick.Engine;

namespace Tarnwick.Desktop.Tests;

public sealed class QuickClickTests : IDisposable
{
    private readonly Runtime rt = new(new ManualClock(), seed: 1);
    private readonly HotkeyButtons hotkeys = new();
    private int clicks;

    public QuickClickTests()
    {
        var canvas = new SceneObject(rt, "Menu", null);
        canvas.AddComponent<Canvas>();
        var b = new SceneObject(rt, "btnPlay", canvas.Transform);
        b.AddComponent<UIRect>().sizeDelta = new Vector2(200, 200);
        b.AddComponent<Tarnwick.Engine.Image>();
        b.AddComponent<Button>().onClick.AddListener(() => clicks++);
        Frame(down: false, quick: false);
    }

    public void Dispose() => rt.Dispose();

    private void Frame(bool down, bool quick, bool covered = false)
    {
        // The pointer stays at (640, 360), which must lie over the 200 by 200 button for a click
        // to count.
        InputRouter.Route(default, covered, cursorFree: true, new Vector2(640, 360), down, false,
            rt.GetSystem<ControlsKit>(), rt.GetSystem<UISystem>(), hotkeys, rt, quick);
        rt.Tick(1f / 60f);
    }

    /// <summary>
    /// A click the frame did see in any form is left to the normal path: (1, 1) with pressed set
    /// gives false, or it would count twice.
    /// </summary>
    [Theory]
    // raw presses, raw releases, frame saw pressed, released, held → a click the frame lost
    [InlineData(1, 1, false, false, false, true)]
    [InlineData(2, 2, false, false, false, true)]
    [InlineData(1, 0, false, false, false, false)]
    [InlineData(0, 1, false, false, false, false)]
    [InlineData(1, 1, true, false, true, false)]
    [InlineData(1, 1, false, true, false, false)]
    [InlineData(1, 1, false, false, true, false)]
    public void OnlyAClickTheFrameStateMissedCountsAsAQuickClick(int presses, int releases, bool pressed, bool released, bool down, bool quick) =>
        Assert.Equal(quick, QuickClicks.IsQuickClick(presses, releases, pressed, released, down));

    [Fact]
    public void AClickWithinOneFrameClicksTheButtonOnceAsAHeldOneDoes()
    {
        Frame(down: false, quick: true);
        Assert.Equal(1, clicks);
        // An idle frame follows to show that the quick click leaves no press behind that would
        // click again.
        Frame(down: false, quick: false);
        Assert.Equal(1, clicks);
        Frame(down: true, quick: false);
        Frame(down: false, quick: false);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void AQuickClickUnderACoverClicksNothing()
    {
        Frame(down: false, quick: true, covered: true);
        // Had the cover merely delayed the click, this uncovered frame would let it through.
        Frame(down: false, quick: false);
        Assert.Equal(0, clicks);
    }
}
