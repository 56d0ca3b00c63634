using System.Numerics;
using Raylib_cs;
using Tarnwick.Desktop.Input;
using Tarnwick.Desktop.Rendering;
using Tarnwick.Desktop.Settings;

namespace Tarnwick.Desktop;

/// <summary>
/// The settings page the pause screen and the main menu share: the value rows of
/// <see cref="SettingRows"/>, the key bindings in a scrolling list with a scroll bar, and a row
/// of buttons at the bottom (Back, and what the caller adds). One focus moves over all of it
/// with the arrows, Tab and the d-pad; Left and Right change a value, Enter or A presses; the
/// mouse hovers, clicks and scrolls the key list with its wheel.
/// </summary>
internal sealed class SettingsPanel(FontSet fonts)
{
    public enum Outcome { None, Changed, Button }

    private const float RowH = 38f;
    private const float KeyRowH = 32f;

    /// <summary>The actions listed for binding: the sixth item key has no slot on the HUD (the medkit has its own key).</summary>
    internal static readonly InputAction[] Bindable = Enum.GetValues<InputAction>().Where(a => a != InputAction.Item6).ToArray();

    private readonly Widgets ui = new(fonts);
    private int focus;
    private int scroll;
    private InputAction? waitingFor;
    private long waitBegan = -1;
    private long lastDrawn = -10;
    /// <summary>False in the first frame the page is drawn: the click or key that opened it is not one of its own.</summary>
    private bool clicksLive;

    /// <summary>True while a key binding waits for its new key (Esc then cancels it).</summary>
    public bool CapturingKey => waitingFor != null;

    /// <summary>The first key row shown; rows above it are scrolled away.</summary>
    public int Scroll => scroll;

    public void Reset()
    {
        focus = 0;
        scroll = 0;
        waitingFor = null;
    }

    public void CancelCapture() => waitingFor = null;

    /// <summary>Key rows the list keeps in view however many value rows there are.</summary>
    internal const int MinVisibleKeys = 5;

    /// <summary>
    /// Height of a value row: full size while they fit, smaller (not below 26 px) when many rows
    /// would squeeze the key list under <see cref="MinVisibleKeys"/> rows.
    /// </summary>
    internal static float ValueRowHeight(float height, float top, int rows)
    {
        if (rows <= 0) return RowH;
        var keysBottom = height - 84f;
        var room = keysBottom - top - 36f - MinVisibleKeys * KeyRowH;
        return Math.Clamp(room / rows, 26f, RowH);
    }

    /// <summary>Key rows shown below <paramref name="rows"/> value rows on a page <paramref name="height"/> high.</summary>
    internal static int VisibleKeyRows(float height, int rows)
    {
        var top = height * 0.06f + 70f;
        var y = top + rows * ValueRowHeight(height, top, rows) + 36f;
        return Math.Max(1, (int)(MathF.Max(KeyRowH, height - 84f - y) / KeyRowH));
    }

    /// <summary>
    /// Draws the page in the whole window. <paramref name="pressed"/> is the index in
    /// <paramref name="buttons"/> of a button pressed in this frame.
    /// </summary>
    public Outcome Draw(DesktopSettings s, IReadOnlyList<SettingRow> rows, IReadOnlyList<string> buttons, int width, int height, out int pressed)
    {
        pressed = -1;
        clicksLive = lastDrawn == FrameKeys.Frame - 1;
        lastDrawn = FrameKeys.Frame;
        var changed = false;
        var total = rows.Count + Bindable.Length + buttons.Count;
        var firstKey = rows.Count;
        var firstButton = rows.Count + Bindable.Length;
        if (waitingFor == null && clicksLive) MoveFocus(total, firstButton, buttons.Count);
        var activate = waitingFor == null && clicksLive && NavKeys.Activate();

        ui.Title("Settings", width, height * 0.06f);
        var colW = MathF.Min(760f, width - 40f);
        var x = (width - colW) * 0.5f;
        var y = height * 0.06f + 70f;
        var rowH = ValueRowHeight(height, y, rows.Count);
        var font = MathF.Min(22f, rowH - 8f);
        var textY = (rowH - 4f - font) * 0.5f;

        for (var i = 0; i < rows.Count; i++)
        {
            var delta = 0;
            var r = new Rectangle(x, y, colW, rowH - 4f);
            if (ui.Hovered(r)) focus = i;
            if (focus == i)
            {
                Widgets.Focus(r);
                if (waitingFor == null && clicksLive)
                {
                    if (NavKeys.Left()) delta = -1;
                    if (NavKeys.Right() || activate) delta = 1;
                }
            }
            ui.Label(rows[i].Name, new Vector2(x + 10f, y + textY), font, Widgets.Ink);
            var vx = x + colW * 0.5f;
            if (ui.Button(new Rectangle(vx, y, rowH, rowH - 4f), "<", false, font) && clicksLive) delta = -1;
            var value = rows[i].Value;
            var tw = ui.Measure(value, font);
            ui.Label(value, new Vector2(vx + (colW * 0.5f - tw) * 0.5f, y + textY), font, Widgets.Value);
            if (ui.Button(new Rectangle(x + colW - rowH, y, rowH, rowH - 4f), ">", false, font) && clicksLive) delta = 1;
            if (delta != 0)
            {
                rows[i].Step(delta);
                changed = true;
            }
            y += rowH;
        }

        ui.Label("Keys (choose one, then press the new key)", new Vector2(x, y + 8f), 19f, Widgets.Caption);
        y += 36f;
        var visible = VisibleKeyRows(height, rows.Count);
        var maxScroll = Math.Max(0, Bindable.Length - visible);
        var listRect = new Rectangle(x, y, colW, visible * KeyRowH);
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0 && ui.Hovered(listRect, anyMotion: true)) scroll -= Math.Sign(wheel);
        // The focused key stays in view when the focus moves with the keys.
        if (focus >= firstKey && focus < firstButton && ui.KeyboardDriven)
        {
            var k = focus - firstKey;
            if (k < scroll) scroll = k;
            if (k >= scroll + visible) scroll = k - visible + 1;
        }
        scroll = Math.Clamp(scroll, 0, maxScroll);
        for (var row = 0; row < visible && row + scroll < Bindable.Length; row++)
        {
            var index = row + scroll;
            var a = Bindable[index];
            var r = new Rectangle(x, y + row * KeyRowH, colW - 16f, KeyRowH - 3f);
            if (ui.Hovered(r)) focus = firstKey + index;
            var focused = focus == firstKey + index;
            if (focused) Widgets.Focus(r);
            ui.Label(ActionName(a), new Vector2(r.X + 10f, r.Y + 5f), 19f, Widgets.Ink);
            var label = waitingFor == a ? "press a key..." : BindingText(s, a);
            var br = new Rectangle(r.X + r.Width * 0.5f, r.Y, r.Width * 0.5f, r.Height);
            if (ui.Button(br, label, waitingFor == a, 19f) && clicksLive || (focused && activate))
            {
                waitingFor = a;
                waitBegan = FrameKeys.Frame;
            }
        }
        DrawScrollBar(new Rectangle(x + colW - 8f, y, 8f, visible * KeyRowH), visible, maxScroll);
        if (waitingFor is { } w)
        {
            var code = PressedCode();
            // F12 stays the screenshot key (it reads as held down between frames, see Screenshots).
            if (code != InputCodes.None && code != InputCodes.Key(KeyboardKey.Escape) && code != InputCodes.Key(KeyboardKey.F12))
            {
                s.Bindings.Rebind(w, code);
                waitingFor = null;
                changed = true;
            }
        }

        const float bw = 260f, bh = 48f, gap = 24f;
        var bx = (width - (buttons.Count * bw + (buttons.Count - 1) * gap)) * 0.5f;
        for (var i = 0; i < buttons.Count; i++)
        {
            var r = new Rectangle(bx + i * (bw + gap), height - 74f, bw, bh);
            if (ui.Hovered(r)) focus = firstButton + i;
            var focused = focus == firstButton + i;
            if (focused) Widgets.Focus(r);
            if (ui.Button(r, buttons[i], focused, 22f) && clicksLive || (focused && activate)) pressed = i;
        }
        ui.EndFrame();
        if (pressed >= 0) return Outcome.Button;
        return changed ? Outcome.Changed : Outcome.None;
    }

    /// <summary>Up and down (and Tab) walk all entries; left and right walk the bottom buttons.</summary>
    private void MoveFocus(int total, int firstButton, int buttonCount)
    {
        if (NavKeys.Down() || NavKeys.Tab(forward: true)) focus = (focus + 1) % total;
        if (NavKeys.Up() || NavKeys.Tab(forward: false)) focus = (focus + total - 1) % total;
        if (focus >= firstButton && buttonCount > 1)
        {
            if (NavKeys.Left()) focus = Math.Max(firstButton, focus - 1);
            if (NavKeys.Right()) focus = Math.Min(firstButton + buttonCount - 1, focus + 1);
        }
    }

    /// <summary>The track and a thumb as long as the share of the list in view, plus "more" marks at the ends that hide rows.</summary>
    private void DrawScrollBar(Rectangle track, int visible, int maxScroll)
    {
        if (maxScroll == 0) return;
        Raylib.DrawRectangleRec(track, new Raylib_cs.Color(40, 46, 42, 220));
        var share = (float)visible / (visible + maxScroll);
        var thumbH = MathF.Max(18f, track.Height * share);
        var thumbY = track.Y + (track.Height - thumbH) * scroll / maxScroll;
        Raylib.DrawRectangleRec(new Rectangle(track.X, thumbY, track.Width, thumbH), new Raylib_cs.Color(170, 200, 160, 255));
        var cx = track.X + track.Width * 0.5f;
        var mark = new Raylib_cs.Color(200, 220, 190, 255);
        if (scroll > 0)
        {
            Raylib.DrawTriangle(new Vector2(cx, track.Y - 12f), new Vector2(cx - 7f, track.Y - 3f), new Vector2(cx + 7f, track.Y - 3f), mark);
            ui.Label("more above", new Vector2(track.X - 110f, track.Y - 18f), 15f, Widgets.Caption);
        }
        if (scroll < maxScroll)
        {
            var b = track.Y + track.Height;
            Raylib.DrawTriangle(new Vector2(cx - 7f, b + 3f), new Vector2(cx, b + 12f), new Vector2(cx + 7f, b + 3f), mark);
            ui.Label("more below", new Vector2(track.X - 110f, b - 1f), 15f, Widgets.Caption);
        }
    }

    private static string BindingText(DesktopSettings s, InputAction a) =>
        InputCodes.Name(s.Bindings.Primary(a)) + (s.Bindings.Secondary(a) != InputCodes.None ? "  /  " + InputCodes.Name(s.Bindings.Secondary(a)) : "");

    /// <summary>The key or mouse button pressed in this frame, if any; nothing in the frame the wait began (its own click or Enter).</summary>
    private int PressedCode()
    {
        if (FrameKeys.Frame == waitBegan) return InputCodes.None;
        var k = FrameKeys.First;
        if (k != 0) return k;
        for (var b = MouseButton.Left; b <= MouseButton.Back; b++)
            if (FrameMouse.Pressed(b)) return InputCodes.Mouse(b);
        return InputCodes.None;
    }

    public static string ActionName(InputAction a) => a switch
    {
        InputAction.MoveForward => "Move forward",
        InputAction.MoveBack => "Move back",
        InputAction.MoveLeft => "Move left",
        InputAction.MoveRight => "Move right",
        InputAction.CameraViewer => "Camera viewer",
        InputAction.TakePut => "Take / put",
        InputAction.FreeCursor => "Free the cursor",
        // Named after what the HUD's item buttons hold, in their order.
        InputAction.Item1 => "Rifle",
        InputAction.Item2 => "Flare launcher",
        InputAction.Item3 => "Traps",
        InputAction.Item4 => "Trail cameras",
        InputAction.Item5 => "Baits",
        InputAction.Item6 => "Item 6",
        _ => a.ToString(),
    };
}
