using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// A keyboard and gamepad focus over the buttons a click could reach now: interactable, shown,
/// and not covered by anything drawn over their middle (a prompt over a menu keeps the focus on
/// its own buttons). Arrows move it to the nearest button that way, Tab walks the buttons in
/// reading order, Press clicks the focused one, and Back clicks the screen's way back.
/// </summary>
public sealed class UIFocus
{
    public enum Direction { Up, Down, Left, Right }

    /// <summary>Names of the buttons that lead back or close a screen, in the order they are tried.</summary>
    public static readonly string[] BackNames = ["btnBack", "btnClose", "btnLater", "btnNo", "btnCamView", "btnMap"];

    /// <summary>
    /// Harmless choices a prompt opens on when the focus must be placed afresh: the rating
    /// prompt's "Later", so an Enter meant for the screen before does not leave for a store.
    /// </summary>
    public static readonly string[] SafeFirstNames = ["btnLater"];

    private readonly List<Button> found = new();
    private readonly List<Button> reachable = new();
    private Vector2? lastCentre;

    public Button? Focused { get; private set; }

    /// <summary>The buttons the focus can go to now, in reading order (rows from the top, left to right).</summary>
    public IReadOnlyList<Button> Reachable => reachable;

    /// <summary>Finds the reachable buttons and keeps the focus on one of them: the same as before, else the nearest to it, else the first.</summary>
    public void Refresh(UISystem ui)
    {
        reachable.Clear();
        var canvases = ui.CanvasesInDrawOrder();
        for (var i = 0; i < canvases.Count; i++)
        {
            found.Clear();
            canvases[i].Object.GetComponentsInChildren(found);
            foreach (var b in found)
                if (IsReachable(ui, b)) reachable.Add(b);
        }
        found.Clear();
        reachable.Sort(static (a, b) =>
        {
            var ca = Centre(a);
            var cb = Centre(b);
            // Rows a few pixels apart count as one row.
            if (MathF.Abs(ca.Y - cb.Y) > 8f) return ca.Y.CompareTo(cb.Y);
            return ca.X.CompareTo(cb.X);
        });
        if (Focused != null && reachable.Contains(Focused))
        {
            lastCentre = Centre(Focused);
            return;
        }
        Focused = null;
        if (reachable.Count == 0) return;
        if (FirstNamed(SafeFirstNames) is { } safe) Focused = safe;
        else if (lastCentre is { } last)
        {
            var best = float.MaxValue;
            foreach (var b in reachable)
            {
                var d = Vector2.DistanceSquared(Centre(b), last);
                if (d < best) { best = d; Focused = b; }
            }
        }
        else Focused = reachable[0];
        lastCentre = Centre(Focused!);
    }

    /// <summary>Puts the focus on <paramref name="b"/> (the mouse went over it); ignored when it cannot be reached.</summary>
    public void FocusOn(Button? b)
    {
        if (b != null && reachable.Contains(b))
        {
            Focused = b;
            lastCentre = Centre(b);
        }
    }

    /// <summary>To the nearest reachable button in that direction; nothing there leaves the focus.</summary>
    public void Move(Direction dir)
    {
        if (Focused == null) return;
        var from = Centre(Focused);
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var b in reachable)
        {
            if (b == Focused) continue;
            var d = Centre(b) - from;
            var (along, across) = dir switch
            {
                Direction.Up => (-d.Y, d.X),
                Direction.Down => (d.Y, d.X),
                Direction.Left => (-d.X, d.Y),
                _ => (d.X, d.Y),
            };
            // Only what lies that way; straight ahead wins over nearer but off to the side.
            if (along <= 1f) continue;
            var score = along + 2f * MathF.Abs(across);
            if (score < bestScore) { bestScore = score; best = b; }
        }
        if (best != null) FocusOn(best);
    }

    /// <summary>The next (or previous) button in reading order, round at the ends.</summary>
    public void Step(bool forward)
    {
        if (reachable.Count == 0) return;
        var i = Focused == null ? -1 : reachable.IndexOf(Focused);
        var n = reachable.Count;
        i = forward ? (i + 1) % n : (i <= 0 ? n - 1 : i - 1);
        FocusOn(reachable[i]);
    }

    /// <summary>Clicks the focused button; false when there is none.</summary>
    public bool Press()
    {
        if (Focused == null || !Focused.IsInteractable) return false;
        Focused.Press();
        return true;
    }

    /// <summary>Clicks the reachable button that leads back, if the screen has one.</summary>
    public bool Back()
    {
        var b = BackButton();
        b?.Press();
        return b != null;
    }

    /// <summary>The reachable button that leads back, if the screen has one.</summary>
    public Button? BackButton() => FirstNamed(BackNames);

    /// <summary>The reachable button with the earliest of these names.</summary>
    private Button? FirstNamed(string[] names)
    {
        foreach (var name in names)
            foreach (var b in reachable)
                if (b.Object.Name == name) return b;
        return null;
    }

    public static Vector2 Centre(Button b) => b.Object.GetComponent<UIRect>() is { } r ? r.ScreenRect.Center : Vector2.Zero;

    /// <summary>Interactable, with a rectangle on screen, and what a click at its middle would reach.</summary>
    private static bool IsReachable(UISystem ui, Button b)
    {
        if (!b.IsInteractable) return false;
        var r = b.Object.GetComponent<UIRect>();
        if (r == null) return false;
        var rect = r.ScreenRect;
        if (rect.width <= 0 || rect.height <= 0) return false;
        var hit = ui.Raycast(rect.Center);
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            var owner = t.Object.GetComponent<Button>();
            if (owner != null) return owner == b;
        }
        return false;
    }
}
