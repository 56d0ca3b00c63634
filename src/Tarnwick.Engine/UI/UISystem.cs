using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// The canvases of the runtime and the pointer. The program reports the pointer (screen pixels,
/// top-left origin) before each step; the events are routed in the frame, right after Update:
/// down, up, click and drag go to the topmost widget under the pointer that takes pointer input
/// (an active, enabled graphic with <see cref="Graphic.raycastTarget"/>, not part of a button that
/// is not interactable), then to the nearest handler on that object or its parents. Topmost means
/// drawn last: canvases by sorting order, then hierarchy order; graphics in hierarchy order.
/// A click needs the press and the release on the same handler.
/// </summary>
public sealed class UISystem : RuntimeSystem
{
    public override int Order => ServiceOrder.UI;

    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> sorted = new();
    private readonly List<Graphic> graphics = new();
    private readonly Queue<(PointerEventKind kind, Vector2 position, PointerButton button)> queue = new();
    private Vector2 pointer;
    private bool hasPointer;
    private readonly bool[] down = new bool[3];
    private readonly SceneObject?[] pressedOn = new SceneObject?[3];
    private readonly Vector2[] pressPosition = new Vector2[3];
    private readonly Component?[] clickTarget = new Component?[3];
    private readonly Component?[] dragTarget = new Component?[3];
    private SceneObject? hovered;

    private enum PointerEventKind { Move, Down, Up }

    /// <summary>The pointer position last reported.</summary>
    public Vector2 PointerPosition => pointer;

    /// <summary>The button the pointer rests on (null when none or not interactable).</summary>
    public Button? HoveredButton { get; private set; }

    /// <summary>
    /// Follow what the pointer rests on (enter and exit events, <see cref="HoveredButton"/>). A run
    /// that nobody sees turns it off: the hover only shows (tints, focus), and finding it means a hit
    /// test of the whole HUD every frame. Presses, releases, clicks and drags work the same without it.
    /// </summary>
    public bool TracksHover
    {
        get => tracksHover;
        set
        {
            tracksHover = value;
            if (value) return;
            hovered = null;
            HoveredButton = null;
        }
    }

    private bool tracksHover = true;

    /// <summary>The button a held primary press began on.</summary>
    public Button? PressedButton { get; private set; }

    /// <summary>True when the pointer is over a widget that takes pointer input.</summary>
    public bool IsPointerOverWidget => hasPointer && Raycast(pointer) != null;

    internal void AddCanvas(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    /// <summary>Active canvases in draw order (later on top).</summary>
    public IReadOnlyList<Canvas> CanvasesInDrawOrder()
    {
        sorted.Clear();
        foreach (var c in canvases)
            if (c.IsActiveAndEnabled) sorted.Add(c);
        sorted.Sort(static (a, b) =>
        {
            var o = a.sortingOrder.CompareTo(b.sortingOrder);
            return o != 0 ? o : HierarchyOrder.Compare(a.Transform, b.Transform);
        });
        return sorted;
    }

    /// <summary>Every graphic to draw this frame, back to front, for the renderer.</summary>
    public void GetGraphicsInDrawOrder(List<Graphic> results)
    {
        var order = CanvasesInDrawOrder();
        for (var i = 0; i < order.Count; i++) order[i].GetGraphics(results);
    }

    private readonly List<Button> buttonScratch = new();

    /// <summary>
    /// The topmost shown, interactable button whose object carries one of <paramref name="objectNames"/>,
    /// as a click would find it: later canvases and, inside one, later objects are drawn over earlier ones.
    /// </summary>
    public Button? TopmostButton(IReadOnlyList<string> objectNames)
    {
        var order = CanvasesInDrawOrder();
        try
        {
            for (var i = order.Count - 1; i >= 0; i--)
            {
                buttonScratch.Clear();
                order[i].Object.GetComponentsInChildren(buttonScratch);
                for (var j = buttonScratch.Count - 1; j >= 0; j--)
                {
                    var b = buttonScratch[j];
                    if (!b.IsInteractable) continue;
                    for (var k = 0; k < objectNames.Count; k++)
                        if (b.Object.Name == objectNames[k]) return b;
                }
            }
            return null;
        }
        finally
        {
            buttonScratch.Clear();
        }
    }

    // ---- Feeding ----

    public void PointerMove(Vector2 position) => queue.Enqueue((PointerEventKind.Move, position, PointerButton.Primary));

    public void PointerDown(Vector2 position, PointerButton button = PointerButton.Primary) =>
        queue.Enqueue((PointerEventKind.Down, position, button));

    public void PointerUp(Vector2 position, PointerButton button = PointerButton.Primary) =>
        queue.Enqueue((PointerEventKind.Up, position, button));

    /// <summary>A press and release at one point.</summary>
    public void Click(Vector2 position, PointerButton button = PointerButton.Primary)
    {
        PointerMove(position);
        PointerDown(position, button);
        PointerUp(position, button);
    }

    /// <summary>The pointer's state for this frame: turned into move, down and up events as it changed.</summary>
    public void Feed(Vector2 position, bool primaryDown, bool secondaryDown = false)
    {
        if (!hasPointer || position != LastQueuedPosition()) PointerMove(position);
        var wantPrimary = QueuedDown(PointerButton.Primary);
        if (primaryDown != wantPrimary)
        {
            if (primaryDown) PointerDown(position);
            else PointerUp(position);
        }
        var wantSecondary = QueuedDown(PointerButton.Secondary);
        if (secondaryDown != wantSecondary)
        {
            if (secondaryDown) PointerDown(position, PointerButton.Secondary);
            else PointerUp(position, PointerButton.Secondary);
        }
    }

    private Vector2 LastQueuedPosition()
    {
        var p = pointer;
        foreach (var e in queue) p = e.position;
        return p;
    }

    private bool QueuedDown(PointerButton b)
    {
        var d = down[(int)b];
        foreach (var e in queue)
            if (e.button == b && e.kind != PointerEventKind.Move) d = e.kind == PointerEventKind.Down;
        return d;
    }

    // ---- Hit testing ----

    /// <summary>The topmost graphic under a screen point that takes pointer input, or null.</summary>
    public Graphic? Raycast(Vector2 position)
    {
        var order = CanvasesInDrawOrder();
        for (var ci = order.Count - 1; ci >= 0; ci--)
        {
            graphics.Clear();
            order[ci].GetGraphics(graphics);
            for (var gi = graphics.Count - 1; gi >= 0; gi--)
            {
                var g = graphics[gi];
                if (!g.raycastTarget || !g.IsActiveAndEnabled) continue;
                var r = g.Rect;
                if (r == null || !r.ContainsScreenPoint(position)) continue;
                if (BlockedByButton(g)) continue;
                graphics.Clear();
                return g;
            }
        }
        graphics.Clear();
        return null;
    }

    /// <summary>A graphic of a button that cannot be pressed lets the pointer through.</summary>
    private static bool BlockedByButton(Graphic g)
    {
        for (var t = g.Transform; t != null; t = t.Parent)
        {
            var b = t.Object.GetComponent<Button>();
            if (b != null) return !b.IsInteractable;
            if (t.Object.GetComponent<Canvas>() != null) break;
        }
        return false;
    }

    private static T? Handler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var comps = t.Object.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is T h && comps[i].IsActiveAndEnabled) return h;
            if (t.Object.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    // ---- Routing ----

    protected internal override void AfterUpdate(float dt)
    {
        while (queue.Count > 0)
        {
            var (kind, position, button) = queue.Dequeue();
            switch (kind)
            {
                case PointerEventKind.Move: Move(position); break;
                case PointerEventKind.Down: Down(position, button); break;
                default: Up(position, button); break;
            }
        }
        RefreshHover();
    }

    private void Move(Vector2 position)
    {
        var delta = hasPointer ? position - pointer : Vector2.Zero;
        pointer = position;
        hasPointer = true;
        RefreshHover();
        if (delta == Vector2.Zero) return;
        for (var b = 0; b < 3; b++)
        {
            if (!down[b] || dragTarget[b] is not { } d) continue;
            if (!d.IsActiveAndEnabled) continue;
            var data = new PointerEventData(position, delta, (PointerButton)b, pressPosition[b], pressedOn[b]);
            try { ((IDragHandler)d).OnDrag(data); }
            catch (Exception ex) { Report(d, ex); }
        }
    }

    private void Down(Vector2 position, PointerButton button)
    {
        if (position != pointer || !hasPointer) Move(position);
        var b = (int)button;
        if (down[b]) Up(position, button);
        var hit = Raycast(position)?.Object;
        down[b] = true;
        pressedOn[b] = hit;
        pressPosition[b] = position;
        clickTarget[b] = Handler<IPointerClickHandler>(hit) as Component;
        dragTarget[b] = Handler<IDragHandler>(hit) as Component;
        if (button == PointerButton.Primary) PressedButton = clickTarget[b] as Button;
        var data = new PointerEventData(position, Vector2.Zero, button, position, hit);
        if (Handler<IPointerDownHandler>(hit) is { } h)
        {
            try { h.OnPointerDown(data); }
            catch (Exception ex) { Report(h, ex); }
        }
    }

    private void Up(Vector2 position, PointerButton button)
    {
        if (position != pointer || !hasPointer) Move(position);
        var b = (int)button;
        if (!down[b]) return;
        down[b] = false;
        var pressed = pressedOn[b];
        var data = new PointerEventData(position, Vector2.Zero, button, pressPosition[b], pressed);
        if (pressed.Exists() && pressed.ActiveInHierarchy && Handler<IPointerUpHandler>(pressed) is { } h)
        {
            try { h.OnPointerUp(data); }
            catch (Exception ex) { Report(h, ex); }
        }
        var click = clickTarget[b];
        pressedOn[b] = null;
        clickTarget[b] = null;
        dragTarget[b] = null;
        if (button == PointerButton.Primary) PressedButton = null;
        if (click == null || !click.IsActiveAndEnabled) return;
        var now = Raycast(position)?.Object;
        if (Handler<IPointerClickHandler>(now) is { } c && ReferenceEquals(c, click))
        {
            try { c.OnPointerClick(data); }
            catch (Exception ex) { Report(c, ex); }
        }
    }

    private void RefreshHover()
    {
        if (!tracksHover) return;
        var now = hasPointer ? Raycast(pointer)?.Object : null;
        if (now != hovered)
        {
            var data = new PointerEventData(pointer, Vector2.Zero, PointerButton.Primary, pointer, pressedOn[0]);
            var oldHandler = Handler<IPointerExitHandler>(hovered);
            var newHandler = Handler<IPointerEnterHandler>(now);
            if (oldHandler != null && !ReferenceEquals(oldHandler, Handler<IPointerExitHandler>(now)))
            {
                try { oldHandler.OnPointerExit(data); }
                catch (Exception ex) { Report(oldHandler, ex); }
            }
            if (newHandler != null && !ReferenceEquals(newHandler, Handler<IPointerEnterHandler>(hovered)))
            {
                try { newHandler.OnPointerEnter(data); }
                catch (Exception ex) { Report(newHandler, ex); }
            }
            hovered = now;
        }
        HoveredButton = Handler<IPointerClickHandler>(hovered) as Button;
    }

    private void Report(object target, Exception ex) =>
        Runtime.Log.Write(LogLevel.Error, $"{target}: pointer event failed: {ex}");

    protected internal override void SceneUnloading(Scene scene)
    {
        canvases.RemoveAll(c => c.IsBeingDestroyed);
        hovered = null;
        HoveredButton = null;
        PressedButton = null;
        for (var b = 0; b < 3; b++)
        {
            pressedOn[b] = null;
            clickTarget[b] = null;
            dragTarget[b] = null;
        }
    }
}
