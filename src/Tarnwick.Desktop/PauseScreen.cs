using System.Numerics;
using Raylib_cs;
using Tarnwick.Desktop.Input;
using Tarnwick.Desktop.Rendering;
using Tarnwick.Desktop.Settings;

namespace Tarnwick.Desktop;

/// <summary>
/// The program's own pause screen (Resume, Settings, Quit to menu, Quit) and its settings page,
/// drawn over the frozen game with the mouse, the arrow keys and Enter, or the gamepad.
/// </summary>
internal sealed class PauseScreen(FontSet fonts)
{
    public enum Page { Closed, Main, Settings }

    public enum Choice { None, Resume, QuitToMenu, Quit, SettingsChanged, SaveReplay }

    public const string SaveReplayItem = "Save replay of this hunt";

    private static readonly string[] MainItems = ["Resume", "Settings", "Quit to menu", "Quit"];
    private static readonly int[] FpsChoices = [30, 60, 120, 144, 0];
    private static readonly InputAction[] Bindable = Enum.GetValues<InputAction>();

    /// <summary>The seven value rows of the settings page, then its Back button.</summary>
    private const int SettingsRows = 7;
    private static readonly GraphicsQuality[] Qualities = [GraphicsQuality.Low, GraphicsQuality.Medium, GraphicsQuality.High];

    private int selected;
    private int settingsRow;
    private int stepperRow;
    private int scroll;
    private InputAction? waitingFor;

    public Page Current { get; private set; } = Page.Closed;

    public bool IsOpen => Current != Page.Closed;

    /// <summary>Offer <see cref="SaveReplayItem"/> on the first page (while a hunt's input is kept).</summary>
    public bool OfferReplay { get; set; }

    /// <summary>A line under the title, such as where a replay was saved; cleared when the screen opens.</summary>
    public string? Notice { get; set; }

    /// <summary>True while a key binding waits for its new key (Esc then cancels instead of closing).</summary>
    public bool CapturingKey => waitingFor != null;

    public void Open()
    {
        Current = Page.Main;
        selected = 0;
        waitingFor = null;
        Notice = null;
    }

    public void Close()
    {
        Current = Page.Closed;
        waitingFor = null;
    }

    /// <summary>Esc or the gamepad's start button on an open screen: back one page.</summary>
    public void Back()
    {
        if (waitingFor != null) { waitingFor = null; return; }
        if (Current == Page.Settings) { Current = Page.Main; selected = 1; }
        else Close();
    }

    public Choice Draw(DesktopSettings s, int width, int height)
    {
        if (!IsOpen) return Choice.None;
        Raylib.DrawRectangle(0, 0, width, height, new Raylib_cs.Color(0, 0, 0, 170));
        return Current == Page.Main ? DrawMain(width, height) : DrawSettings(s, width, height);
    }

    private Choice DrawMain(int width, int height)
    {
        Title("Paused", width, height * 0.22f);
        if (Notice != null)
        {
            var m = TextDraw.Measure(fonts.For(20f), Notice, 20f);
            Label(Notice, new Vector2((width - m.X) * 0.5f, height * 0.22f + 66f), 20f, new Raylib_cs.Color(200, 220, 190, 255));
        }
        string[] items = OfferReplay ? [.. MainItems[..2], SaveReplayItem, .. MainItems[2..]] : MainItems;
        if (Raylib.IsKeyPressed(KeyboardKey.Down) || Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceDown)) selected = (selected + 1) % items.Length;
        if (Raylib.IsKeyPressed(KeyboardKey.Up) || Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceUp)) selected = (selected + items.Length - 1) % items.Length;
        var activate = Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown);
        var w = 320f;
        var h = 52f;
        var x = (width - w) * 0.5f;
        var y = height * 0.36f;
        var chosen = -1;
        for (var i = 0; i < items.Length; i++)
        {
            var r = new Rectangle(x, y + i * (h + 14f), w, h);
            if (Hover(r)) selected = i;
            if (ButtonBox(r, items[i], i == selected)) chosen = i;
        }
        if (activate) chosen = selected;
        switch (chosen < 0 ? null : items[chosen])
        {
            case "Resume": Close(); return Choice.Resume;
            case "Settings": Current = Page.Settings; scroll = 0; settingsRow = 0; return Choice.None;
            case SaveReplayItem: return Choice.SaveReplay;
            case "Quit to menu": Close(); return Choice.QuitToMenu;
            case "Quit": return Choice.Quit;
            default: return Choice.None;
        }
    }

    private Choice DrawSettings(DesktopSettings s, int width, int height)
    {
        Title("Settings", width, height * 0.08f);
        var changed = false;
        if (waitingFor == null)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.Down) || Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceDown)) settingsRow = Math.Min(settingsRow + 1, SettingsRows);
            if (Raylib.IsKeyPressed(KeyboardKey.Up) || Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceUp)) settingsRow = Math.Max(settingsRow - 1, 0);
        }
        stepperRow = 0;
        var colW = MathF.Min(760f, width - 40f);
        var x = (width - colW) * 0.5f;
        var y = height * 0.17f;
        var rowH = 40f;
        changed |= Stepper(x, ref y, colW, rowH, "Mouse sensitivity", $"{s.MouseSensitivity:0.0}", out var d1);
        if (d1 != 0) s.MouseSensitivity = Math.Clamp(MathF.Round((s.MouseSensitivity + d1 * 0.1f) * 10f) / 10f, 0.1f, 5f);
        changed |= Stepper(x, ref y, colW, rowH, "Invert Y", s.InvertY ? "On" : "Off", out var d2);
        if (d2 != 0) s.InvertY = !s.InvertY;
        changed |= Stepper(x, ref y, colW, rowH, "Master volume", $"{MathF.Round(s.MasterVolume * 100f):0} %", out var d3);
        if (d3 != 0) s.MasterVolume = Math.Clamp(MathF.Round(s.MasterVolume * 10f + d3) / 10f, 0f, 1f);
        changed |= Stepper(x, ref y, colW, rowH, "Full screen", s.FullScreen ? "On" : "Off", out var d4);
        if (d4 != 0) s.FullScreen = !s.FullScreen;
        changed |= Stepper(x, ref y, colW, rowH, "Frame limit", s.FpsLimit == 0 ? "None" : s.FpsLimit.ToString(), out var d5);
        if (d5 != 0)
        {
            var i = Array.IndexOf(FpsChoices, s.FpsLimit);
            if (i < 0) i = 1;
            s.FpsLimit = FpsChoices[(i + d5 + FpsChoices.Length) % FpsChoices.Length];
        }
        changed |= Stepper(x, ref y, colW, rowH, "Graphics quality", QualityProfile.For(s.Quality).Name, out var d6);
        if (d6 != 0) s.Quality = Qualities[Math.Clamp(Array.IndexOf(Qualities, s.Quality) + d6, 0, Qualities.Length - 1)];
        changed |= Stepper(x, ref y, colW, rowH, "Brightness", $"{s.Brightness:0.0}", out var d7);
        if (d7 != 0) s.Brightness = BrightnessScreen.Stepped(s.Brightness, d7);

        Label("Keys (click one, then press the new key)", new Vector2(x, y + 6f), 20f, new Raylib_cs.Color(200, 210, 200, 255));
        y += 34f;
        var listBottom = height - 80f;
        var visible = Math.Max(1, (int)((listBottom - y) / 34f));
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) scroll = Math.Clamp(scroll - Math.Sign(wheel), 0, Math.Max(0, Bindable.Length - visible));
        for (var row = 0; row < visible && row + scroll < Bindable.Length; row++)
        {
            var a = Bindable[row + scroll];
            var r = new Rectangle(x, y + row * 34f, colW, 30f);
            var label = waitingFor == a ? "press a key..." : InputCodes.Name(s.Bindings.Primary(a)) + (s.Bindings.Secondary(a) != InputCodes.None ? "  /  " + InputCodes.Name(s.Bindings.Secondary(a)) : "");
            Label(ActionName(a), new Vector2(r.X + 10f, r.Y + 5f), 20f, new Raylib_cs.Color(220, 220, 220, 255));
            var br = new Rectangle(r.X + colW * 0.5f, r.Y, colW * 0.5f, 30f);
            if (ButtonBox(br, label, waitingFor == a, 20f)) waitingFor = a;
        }
        if (waitingFor is { } w)
        {
            var code = PressedCode();
            if (code != InputCodes.None && code != (int)KeyboardKey.Escape)
            {
                s.Bindings.Rebind(w, code);
                waitingFor = null;
                changed = true;
            }
        }
        var back = new Rectangle((width - 200f) * 0.5f, height - 66f, 200f, 48f);
        var backSelected = settingsRow == SettingsRows;
        var activate = backSelected && waitingFor == null && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown));
        if (ButtonBox(back, "Back", backSelected) || activate) Back();
        return changed ? Choice.SettingsChanged : Choice.None;
    }

    /// <summary>The key or mouse button pressed in this frame, if any (the click that started the wait does not count).</summary>
    private static int PressedCode()
    {
        var k = Raylib.GetKeyPressed();
        if (k != 0) return k;
        for (var b = MouseButton.Left; b <= MouseButton.Back; b++)
            if (Raylib.IsMouseButtonPressed(b)) return InputCodes.Mouse(b);
        return InputCodes.None;
    }

    private static string ActionName(InputAction a) => a switch
    {
        InputAction.MoveForward => "Move forward",
        InputAction.MoveBack => "Move back",
        InputAction.MoveLeft => "Move left",
        InputAction.MoveRight => "Move right",
        InputAction.CameraViewer => "Camera viewer",
        InputAction.TakePut => "Take / put",
        InputAction.FreeCursor => "Free the cursor",
        InputAction.Item1 => "Item 1",
        InputAction.Item2 => "Item 2",
        InputAction.Item3 => "Item 3",
        InputAction.Item4 => "Item 4",
        InputAction.Item5 => "Item 5",
        InputAction.Item6 => "Item 6",
        _ => a.ToString(),
    };

    /// <summary>A row with a value and − / + buttons; the selected row also answers the arrow keys and the d-pad.</summary>
    private bool Stepper(float x, ref float y, float w, float h, string name, string value, out int delta)
    {
        delta = 0;
        var row = stepperRow++;
        if (row == settingsRow)
        {
            Raylib.DrawRectangleRec(new Rectangle(x, y - 2f, w, h), new Raylib_cs.Color(60, 80, 60, 120));
            if (Raylib.IsKeyPressed(KeyboardKey.Left) || Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceLeft)) delta = -1;
            if (Raylib.IsKeyPressed(KeyboardKey.Right) || Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceRight)) delta = 1;
        }
        Label(name, new Vector2(x + 10f, y + 8f), 24f, new Raylib_cs.Color(230, 230, 230, 255));
        var vx = x + w * 0.5f;
        if (ButtonBox(new Rectangle(vx, y, h, h - 4f), "<", false, 24f)) delta = -1;
        var tw = TextDraw.Measure(fonts.For(24f), value, 24f).X;
        Label(value, new Vector2(vx + (w * 0.5f - tw) * 0.5f, y + 8f), 24f, new Raylib_cs.Color(255, 240, 200, 255));
        if (ButtonBox(new Rectangle(x + w - h, y, h, h - 4f), ">", false, 24f)) delta = 1;
        y += h + 6f;
        return delta != 0;
    }

    private void Title(string text, int width, float y)
    {
        var size = 56f;
        var font = fonts.For(size);
        var w = TextDraw.Measure(font, text, size).X;
        TextDraw.Draw(font, text, new Vector2((width - w) * 0.5f, y), size, new Raylib_cs.Color(235, 235, 225, 255));
    }

    private void Label(string text, Vector2 pos, float size, Raylib_cs.Color c) => TextDraw.Draw(fonts.For(size), text, pos, size, c);

    private static bool Hover(Rectangle r) => Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), r);

    /// <summary>A button that reports a click (press and release inside it).</summary>
    private bool ButtonBox(Rectangle r, string label, bool highlighted, float size = 28f)
    {
        var hover = Hover(r);
        var down = hover && Raylib.IsMouseButtonDown(MouseButton.Left);
        var fill = down ? new Raylib_cs.Color(70, 90, 70, 235) : hover || highlighted ? new Raylib_cs.Color(55, 70, 55, 235) : new Raylib_cs.Color(30, 36, 32, 225);
        Raylib.DrawRectangleRec(r, fill);
        Raylib.DrawRectangleLinesEx(r, 2f, hover || highlighted ? new Raylib_cs.Color(170, 200, 160, 255) : new Raylib_cs.Color(90, 100, 90, 255));
        var font = fonts.For(size);
        var m = TextDraw.Measure(font, label, size);
        TextDraw.Draw(font, label, new Vector2(r.X + (r.Width - m.X) * 0.5f, r.Y + (r.Height - m.Y) * 0.5f), size, new Raylib_cs.Color(235, 235, 225, 255));
        return hover && Raylib.IsMouseButtonReleased(MouseButton.Left);
    }
}
