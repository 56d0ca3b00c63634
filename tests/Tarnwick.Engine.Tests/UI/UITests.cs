/*
 * Exercises the UI from layout to input: canvas scaling, hit testing, hover, clicks, drags, copied
 * listeners and sliders. Each test builds a Runtime with a manual clock, adds a canvas through
 * Screen and widgets through Widget, then feeds pointer positions to UISystem and calls Tick
 * before reading the handlers' logs. Layout positions have y up from the anchor, while pointer
 * positions and ScreenRect have y down from the window's top left. The pointer positions assume a
 * 1280 by 720 window, whose centre is (640, 360).
 */
using System.Numerics;

namespace Tarnwick.Engine.Tests.UI;

public sealed class UITests
{
    /// <summary>
    /// Logs the order of events and sums the drag deltas, so a lost or repeated movement shows up
    /// in the total.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
    {
        public readonly List<string> events = new();
        public Vector2 dragged;
        public void OnPointerDown(PointerEventData data) => events.Add("down");
        public void OnPointerUp(PointerEventData data) => events.Add("up");
        public void OnDrag(PointerEventData data)
        {
            events.Add("drag");
            dragged += data.Delta;
        }
    }

    private static SceneObject Widget(Runtime rt, string name, Transform parent, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(rt, name, parent);
        var r = o.AddComponent<UIRect>();
        r.anchoredPosition = position;
        r.sizeDelta = size;
        // The Image gives the widget a graphic for the pointer to hit; without an enabled one the
        // pointer passes through.
        o.AddComponent<Image>();
        return o;
    }

    private static (SceneObject canvas, UISystem ui) Screen(Runtime rt, int sortingOrder = 0)
    {
        var c = new SceneObject(rt, "canvas" + sortingOrder, null);
        c.AddComponent<Canvas>().sortingOrder = sortingOrder;
        return (c, rt.GetSystem<UISystem>());
    }

    [Fact]
    public void CanvasScalesRectanglesFromTheReferenceResolutionToTheWindow()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var (canvas, _) = Screen(rt);
        var bar = new SceneObject(rt, "bar", canvas.Transform).AddComponent<UIRect>();
        bar.anchorMin = bar.anchorMax = new Vector2(0, 1);   // top-left corner
        bar.pivot = new Vector2(0, 1);
        // Layout y points up, so -10 from the top edge is 10 pixels down on screen.
        bar.anchoredPosition = new Vector2(20, -10);
        bar.sizeDelta = new Vector2(200, 30);
        var fill = new SceneObject(rt, "fill", bar.Transform).AddComponent<UIRect>();
        fill.anchorMin = Vector2.Zero;
        // The anchors meet in x and span the full height in y, so the width is the 50 set below
        // and the height is the bar's 30 plus 0.
        fill.anchorMax = new Vector2(0, 1);
        fill.pivot = new Vector2(0, 0.5f);
        fill.sizeDelta = new Vector2(50, 0);

        // The scale is the window size over 1280 by 720. At 1920 by 1080 it is 1.5, which turns
        // 20, 10, 200, 30 into 30, 15, 300, 45.
        var cases = new (int w, int h, Rect bar, Rect fill)[]
        {
            (1280, 720, new Rect(20, 10, 200, 30), new Rect(20, 10, 50, 30)),
            (2560, 1440, new Rect(40, 20, 400, 60), new Rect(40, 20, 100, 60)),
            (1920, 1080, new Rect(30, 15, 300, 45), new Rect(30, 15, 75, 45)),
        };
        foreach (var (w, h, wantBar, wantFill) in cases)
        {
            rt.Screen.width = w;
            rt.Screen.height = h;
            // No tick is needed: the rectangle follows the new window size as soon as it is read.
            AssertRect(wantBar, bar.ScreenRect);
            AssertRect(wantFill, fill.ScreenRect);
        }

        // A stretched fill keeps its anchors when its width is set; the bar's width is what a health bar reads.
        rt.Screen.width = 1280;
        rt.Screen.height = 720;
        // Width is in layout units, so a quarter of 200 is 50 at this or another window size.
        fill.SetSizeWithCurrentAnchors(RectAxis.Horizontal, bar.Width * 0.25f);
        Assert.Equal(50f, fill.Width, 3);
        Assert.Equal(30f, fill.Height, 3);

        // Matching by width only: a wide window scales by its width.
        canvas.GetComponent<Canvas>()!.matchWidthOrHeight = 0f;
        rt.Screen.width = 2560;
        rt.Screen.height = 720;
        // The width gives 2560 / 1280 = 2 and the height 720 / 720 = 1. The doubled rectangle
        // shows that the height has no say.
        AssertRect(new Rect(40, 20, 400, 60), bar.ScreenRect);
    }

    private static void AssertRect(Rect want, Rect got)
    {
        Assert.Equal(want.x, got.x, 2);
        Assert.Equal(want.y, got.y, 2);
        Assert.Equal(want.width, got.width, 2);
        Assert.Equal(want.height, got.height, 2);
    }

    [Fact]
    public void ClickLandsOnTheTopmostWidgetAndNeverOnADisabledOrHiddenOne()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var (low, ui) = Screen(rt, 0);
        var (high, _) = Screen(rt, 5);
        var clicks = new List<string>();
        Button Make(SceneObject canvas, string name)
        {
            // The three buttons share one position and size, so only canvas order, hierarchy order
            // and state decide which one is hit.
            var b = Widget(rt, name, canvas.Transform, Vector2.Zero, new Vector2(200, 100)).AddComponent<Button>();
            b.onClick.AddListener(() => clicks.Add(name));
            return b;
        }
        var bottom = Make(low, "bottom");
        var sameCanvasLater = Make(low, "lowLater");   // later in the hierarchy of the lower canvas
        var top = Make(high, "top");                   // on the canvas with the higher sorting order
        var centre = new Vector2(640, 360);
        var outside = new Vector2(10, 10);

        void Click(Vector2 p)
        {
            ui.Click(p);
            // The tick comes before the next scene change, so each click is handled under the
            // state it was made in.
            rt.Tick(1 / 60.0);
        }

        Click(centre);
        Click(outside);
        top.Object.SetActive(false);                     // hidden
        Click(centre);
        sameCanvasLater.GetComponent<Image>()!.Enabled = false; // its graphic is disabled: the pointer passes
        Click(centre);
        sameCanvasLater.GetComponent<Image>()!.Enabled = true;
        sameCanvasLater.interactable = false;            // fires nothing, swallows nothing
        Click(centre);
        bottom.Enabled = false;                          // a disabled button fires nothing either
        Click(centre);

        // Six clicks leave four entries. The one outside hits nothing and the last finds bottom
        // disabled. With lowLater not interactable, the click goes through to bottom although its
        // graphic is enabled.
        Assert.Equal(["top", "lowLater", "bottom", "bottom"], clicks);
    }

    private sealed class HoverRecorder : Component, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> events = new();
        public void OnPointerEnter(PointerEventData data) => events.Add("enter");
        public void OnPointerExit(PointerEventData data) => events.Add("exit");
    }

    [Fact]
    public void WithoutHoverTrackingNothingIsHoveredButPressesAndClicksStillWork()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var (canvas, ui) = Screen(rt);
        var w = Widget(rt, "b", canvas.Transform, Vector2.Zero, new Vector2(200, 100));
        var button = w.AddComponent<Button>();
        var hover = w.AddComponent<HoverRecorder>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var centre = new Vector2(640, 360);

        ui.Feed(centre, false);
        rt.Tick(1 / 60.0);
        Assert.Same(button, ui.HoveredButton);
        Assert.Equal(["enter"], hover.events);

        // Turning tracking off clears the hovered button at once, before a tick, and sends no exit
        // event.
        ui.TracksHover = false;
        Assert.Null(ui.HoveredButton);
        // Moving off the button would normally send an exit; the unchanged log below shows that
        // none arrives.
        ui.Feed(new Vector2(10, 10), false);
        rt.Tick(1 / 60.0);
        ui.Click(centre);
        rt.Tick(1 / 60.0);
        Assert.Null(ui.HoveredButton);
        Assert.Equal(["enter"], hover.events);
        Assert.Equal(1, clicks);
        // The lookup by name doesn't depend on hover, so it still finds the button.
        Assert.Same(button, ui.TopmostButton(["b"]));

        // The last click left the pointer at the centre, so the next tick enters the button again.
        // The log therefore holds two enters with no exit between them.
        ui.TracksHover = true;
        rt.Tick(1 / 60.0);
        Assert.Same(button, ui.HoveredButton);
        Assert.Equal(["enter", "enter"], hover.events);
    }

    [Fact]
    public void ClickNeedsPressAndReleaseOnTheSameWidgetAndActionsCanBeReplaced()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var (canvas, ui) = Screen(rt);
        var a = Widget(rt, "a", canvas.Transform, new Vector2(-200, 0), new Vector2(100, 100)).AddComponent<Button>();
        var b = Widget(rt, "b", canvas.Transform, new Vector2(200, 0), new Vector2(100, 100)).AddComponent<Button>();
        var log = new List<string>();
        a.onClick.AddListener(() => log.Add("first"));
        // Button a sits 200 left of the centre, at 640 - 200 = 440, and b at 640 + 200 = 840.
        var pa = new Vector2(440, 360);
        var pb = new Vector2(840, 360);

        ui.PointerDown(pa);
        // Press and release land on different widgets, so a must not fire although it took the
        // press.
        ui.PointerUp(pb);
        rt.Tick(1 / 60.0);
        Assert.Empty(log);

        ui.PointerDown(pa);
        // A tick while the button is still held lets the test see the Pressed state.
        rt.Tick(1 / 60.0);
        Assert.Equal(ButtonVisualState.Pressed, a.VisualState);
        Assert.Equal(ButtonVisualState.Normal, b.VisualState);
        ui.PointerUp(pa);
        rt.Tick(1 / 60.0);
        Assert.Equal(["first"], log);
        // After the release the pointer is still over a, so it goes to Hovered, not Normal.
        Assert.Equal(ButtonVisualState.Hovered, a.VisualState);

        a.onClick.RemoveAllListeners();
        a.onClick.AddListener(() => log.Add("second"));
        ui.Click(pa);
        rt.Tick(1 / 60.0);
        Assert.Equal(["first", "second"], log);
        a.interactable = false;
        // Disabled shows at once, without a tick, and wins over the pointer still resting on the
        // button.
        Assert.Equal(ButtonVisualState.Disabled, a.VisualState);
        Assert.Equal(a.colors.disabledColor, a.CurrentTint);
    }

    [Fact]
    public void PressDragAndReleaseReachTheHandlerOnTheWidgetOrItsParent()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var (canvas, ui) = Screen(rt);
        var pad = Widget(rt, "pad", canvas.Transform, Vector2.Zero, new Vector2(400, 400));
        var rec = pad.AddComponent<Recorder>();
        // The label covers x 615 to 665 and y 335 to 385, so all three pointer positions land on
        // it and the events must climb to the pad.
        var label = Widget(rt, "label", pad.Transform, Vector2.Zero, new Vector2(50, 50)); // child graphic, no handler of its own

        ui.Feed(new Vector2(640, 360), primaryDown: true);
        rt.Tick(1 / 60.0);
        ui.Feed(new Vector2(650, 350), primaryDown: true);
        rt.Tick(1 / 60.0);
        // This feed both moves and releases, so it must give a drag before the up. The two moves
        // of (10, -10) add up to (20, -20).
        ui.Feed(new Vector2(660, 340), primaryDown: false);
        rt.Tick(1 / 60.0);

        Assert.Equal(["down", "drag", "drag", "up"], rec.events);
        Assert.Equal(new Vector2(20, -20), rec.dragged);
        Assert.True(label.Exists());
    }

    [Fact]
    public void CopiedButtonCallsTheCopiedComponent()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var (canvas, ui) = Screen(rt);
        var template = Widget(rt, "item", canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        var counter = template.AddComponent<ClickCounter>();
        // The listener is bound to the template's own counter. Copying must point it at the copy's
        // counter, or the copied button would count on the template.
        template.AddComponent<Button>().onClick.AddListener(counter.Count);
        // The copy lies in the same place, so the template is hidden to leave only the copy in
        // reach.
        template.SetActive(false);

        var copy = rt.Instantiate(template, canvas.Transform);
        copy.SetActive(true);
        ui.Click(new Vector2(640, 360));
        rt.Tick(1 / 60.0);
        Assert.Equal(0, counter.count);
        Assert.Equal(1, copy.GetComponent<ClickCounter>()!.count);
        // Making the copy must not add to or remove from the template's own listeners.
        Assert.Equal(1, template.GetComponent<Button>()!.onClick.ListenerCount);
    }

    private sealed class ClickCounter : Component
    {
        public int count;
        public void Count() => count++;
    }

    [Fact]
    public void SliderFollowsPressAndDragWithinItsRange()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var (canvas, ui) = Screen(rt);
        var track = Widget(rt, "volume", canvas.Transform, Vector2.Zero, new Vector2(400, 40)); // x 440..840 on screen
        var slider = track.AddComponent<Slider>();
        slider.minValue = 0f;
        slider.maxValue = 10f;
        slider.wholeNumbers = true;
        var seen = new List<float>();
        slider.ValueChanged += seen.Add;

        // (540 - 440) / 400 is a quarter of the track, or 2.5 in the range 0 to 10, which whole
        // numbers round up to 3.
        ui.Feed(new Vector2(540, 360), primaryDown: true);
        rt.Tick(1 / 60.0);
        ui.Feed(new Vector2(1000, 360), primaryDown: true);   // dragged past the end
        rt.Tick(1 / 60.0);
        // Releasing at the same spot leaves the value at 10, so no third change is reported.
        ui.Feed(new Vector2(1000, 360), primaryDown: false);
        rt.Tick(1 / 60.0);
        Assert.Equal([3f, 10f], seen);

        slider.SetValueWithoutNotify(4f);
        slider.interactable = false;
        // The left end would set the value to 0, so a value still at 4 shows that the click was
        // ignored.
        ui.Click(new Vector2(440, 360));
        rt.Tick(1 / 60.0);
        Assert.Equal(4f, slider.Value);
        // The fraction is the value's place in the range: (4 - 0) / (10 - 0) = 0.4.
        Assert.Equal(0.4f, slider.FillFraction, 4);
    }
}
