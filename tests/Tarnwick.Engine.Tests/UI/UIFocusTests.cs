/*
 * Drives UIFocus, the keyboard or pad focus over buttons, against a real canvas. Refresh collects
 * the buttons that can be clicked now and settles the focus. Move, Step, FocusOn, Press and Back
 * then act on that list, so a test calls Refresh again after changing the scene. Add builds each
 * button and logs its name to the shared pressed list on a click. The test framework builds a new
 * instance per test, so the runtime, focus and log start fresh.
 */
using System.Numerics;

namespace Tarnwick.Engine.Tests.UI;

public sealed class UIFocusTests : IDisposable
{
    private readonly Runtime rt = new(new ManualClock(), seed: 1);
    private readonly SceneObject canvas;
    private readonly List<string> pressed = new();
    private readonly UIFocus focus = new();

    public UIFocusTests()
    {
        canvas = new SceneObject(rt, "canvas", null);
        canvas.AddComponent<Canvas>();
        var r = canvas.AddComponent<UIRect>();
        // Anchors at opposite corners with no extra size make the rectangle fill its parent.
        r.anchorMin = Vector2.Zero;
        r.anchorMax = Vector2.One;
        r.sizeDelta = Vector2.Zero;
    }

    public void Dispose() => rt.Dispose();

    /// <summary>A button centred at (x, y) from the canvas's middle, layout y up.</summary>
    private Button Add(string name, float x, float y, Transform? parent = null)
    {
        var o = new SceneObject(rt, name, parent ?? canvas.Transform);
        var r = o.AddComponent<UIRect>();
        r.sizeDelta = new Vector2(100, 40);
        r.anchoredPosition = new Vector2(x, y);
        o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        b.onClick.AddListener(() => pressed.Add(name));
        return b;
    }

    private string? Focused => focus.Focused?.Object.Name;

    [Fact]
    public void ArrowsGoToTheNearestButtonThatWayAndTabWalksTheReadingOrder()
    {
        //   a   b
        //     c
        //   d   e
        Add("a", -100, 100); Add("b", 100, 100); Add("c", 0, 0); Add("d", -100, -100); Add("e", 100, -100);
        focus.Refresh(rt.GetSystem<UISystem>());
        // Reading order is rows from the top, then left to right within a row.
        Assert.Equal(["a", "b", "c", "d", "e"], focus.Reachable.Select(b => b.Object.Name));
        Assert.Equal("a", Focused);
        focus.Move(UIFocus.Direction.Right);
        Assert.Equal("b", Focused);
        // From b, c is nearer in a straight line (about 141 against 200) but lies 100 to the side,
        // so e directly below wins.
        focus.Move(UIFocus.Direction.Down);
        Assert.Equal("e", Focused);
        // Nothing lies below e, so the focus stays instead of wrapping as Step does.
        focus.Move(UIFocus.Direction.Down);
        Assert.Equal("e", Focused);
        focus.Move(UIFocus.Direction.Left);
        Assert.Equal("d", Focused);
        focus.Move(UIFocus.Direction.Right);
        focus.Move(UIFocus.Direction.Up);
        focus.Move(UIFocus.Direction.Left);
        Assert.Equal("a", Focused);
        // Straight down from a is d, past c off to the side; Tab reaches c.
        focus.Move(UIFocus.Direction.Down);
        Assert.Equal("d", Focused);
        focus.Step(forward: false);
        Assert.Equal("c", Focused);
        // Index 4 is e, the last entry, so one step forward wraps to a and one step back returns
        // to e.
        focus.FocusOn(focus.Reachable[4]);
        focus.Step(forward: true);
        Assert.Equal("a", Focused);
        focus.Step(forward: false);
        Assert.Equal("e", Focused);
        Assert.True(focus.Press());
        Assert.Equal(["e"], pressed);
    }

    [Fact]
    public void ButtonsThatCannotBeClickedNowAreSkippedAndAPromptOverThemKeepsTheFocus()
    {
        var menu = Add("btnPlay", 0, 0);
        var off = Add("btnOff", 0, 100);
        // Not interactable rules this one out, and being inactive rules out the next.
        off.interactable = false;
        var hidden = Add("btnHidden", 0, -100);
        hidden.Object.SetActive(false);
        var ui = rt.GetSystem<UISystem>();
        focus.Refresh(ui);
        Assert.Equal(["btnPlay"], focus.Reachable.Select(b => b.Object.Name));

        // A prompt drawn over the menu: its backdrop covers the menu's button.
        var prompt = new SceneObject(rt, "prompt", canvas.Transform);
        var pr = prompt.AddComponent<UIRect>();
        pr.anchorMin = Vector2.Zero;
        pr.anchorMax = Vector2.One;
        pr.sizeDelta = Vector2.Zero;
        prompt.AddComponent<Image>();
        // The backdrop must not count as covering these two, which are its own children.
        Add("btnRate", -150, 0, prompt.Transform);
        Add("btnLater", 150, 0, prompt.Transform);
        focus.Refresh(ui);
        Assert.Equal(["btnRate", "btnLater"], focus.Reachable.Select(b => b.Object.Name));
        Assert.NotSame(menu, focus.Focused);
        // It opens on the harmless choice, not the first in reading order.
        Assert.Equal("btnLater", focus.Focused!.Object.Name);
        // Back presses a button and returns true here. With only btnPlay left, it returns false
        // below.
        Assert.True(focus.Back());
        Assert.Equal(["btnLater"], pressed);

        // Hiding the prompt uncovers btnPlay, which the next Refresh picks up again.
        prompt.SetActive(false);
        focus.Refresh(ui);
        Assert.Same(menu, focus.Focused);
        Assert.False(focus.Back());
    }
}
