using Raylib_cs;
using Tarnwick.Desktop.Input;
using Tarnwick.Desktop.Rendering;
using Tarnwick.Desktop.Settings;

namespace Tarnwick.Desktop;

/// <summary>
/// The program's own pause screen (Resume, How to play, Settings, Quit to menu, Quit; outside a
/// hunt only Resume, Settings and Quit) and its settings page, drawn over the frozen game with
/// the mouse, the arrow keys and Enter, or the gamepad.
/// </summary>
internal sealed class PauseScreen(FontSet fonts)
{
    public enum Page { Closed, Main, Settings }

    public enum Choice { None, Resume, HowToPlay, QuitToMenu, Quit, SettingsChanged, SaveReplay }

    public const string SaveReplayItem = "Save replay of this hunt";

    private static readonly (string label, Choice choice)[] HuntItems =
        [("Resume", Choice.Resume), ("How to play", Choice.HowToPlay), ("Settings", Choice.None), ("Quit to menu", Choice.QuitToMenu), ("Quit", Choice.Quit)];

    private static readonly (string label, Choice choice)[] OtherItems =
        [("Resume", Choice.Resume), ("Settings", Choice.None), ("Quit", Choice.Quit)];

    private static readonly string[] SettingsButtons = ["Back"];

    private readonly Widgets ui = new(fonts);
    private readonly SettingsPanel panel = new(fonts);
    private int selected;
    private bool inHunt = true;

    public Page Current { get; private set; } = Page.Closed;

    public bool IsOpen => Current != Page.Closed;

    /// <summary>Offer <see cref="SaveReplayItem"/> on the first page (while a hunt's input is kept).</summary>
    public bool OfferReplay { get; set; }

    /// <summary>A line under the title, such as where a replay was saved; cleared when the screen opens.</summary>
    public string? Notice { get; set; }

    /// <summary>True while a key binding waits for its new key (Esc then cancels instead of closing).</summary>
    public bool CapturingKey => panel.CapturingKey;

    /// <summary>The entries of the first page as shown now.</summary>
    public IEnumerable<string> Items => MainItems().Select(i => i.label);

    private (string label, Choice choice)[] MainItems()
    {
        if (!inHunt) return OtherItems;
        if (!OfferReplay) return HuntItems;
        // Saving the replay sits after Settings, before leaving.
        return [.. HuntItems[..3], (SaveReplayItem, Choice.SaveReplay), .. HuntItems[3..]];
    }

    /// <summary>Opens on its first page; outside a hunt there is no "Quit to menu" (nor a card) to offer.</summary>
    public void Open(bool inHunt = true)
    {
        this.inHunt = inHunt;
        Current = Page.Main;
        selected = 0;
        Notice = null;
        panel.CancelCapture();
    }

    public void Close()
    {
        Current = Page.Closed;
        panel.CancelCapture();
    }

    /// <summary>Esc or the gamepad's start button on an open screen: back one page.</summary>
    public void Back()
    {
        if (panel.CapturingKey) { panel.CancelCapture(); return; }
        if (Current == Page.Settings)
        {
            Current = Page.Main;
            selected = Array.FindIndex(MainItems(), i => i.label == "Settings");
        }
        else Close();
    }

    public Choice Draw(DesktopSettings s, List<SettingRow> rows, int width, int height)
    {
        if (!IsOpen) return Choice.None;
        Raylib.DrawRectangle(0, 0, width, height, new Raylib_cs.Color(0, 0, 0, 170));
        if (Current == Page.Main) return DrawMain(width, height);
        var outcome = panel.Draw(s, rows, SettingsButtons, width, height, out _);
        if (outcome == SettingsPanel.Outcome.Button) Back();
        return outcome == SettingsPanel.Outcome.Changed ? Choice.SettingsChanged : Choice.None;
    }

    private const float ItemWidth = 340f, ItemHeight = 48f, ItemGap = 10f;

    /// <summary>Where the first page's item <paramref name="i"/> is drawn.</summary>
    public static Rectangle ItemRect(int i, int width, int height) =>
        new((width - ItemWidth) * 0.5f, height * 0.32f + i * (ItemHeight + ItemGap), ItemWidth, ItemHeight);

    /// <summary>Whether <paramref name="p"/> lies on one of the first page's items as shown now.</summary>
    public bool IsOverItem(System.Numerics.Vector2 p, int width, int height)
    {
        var n = MainItems().Length;
        for (var i = 0; i < n; i++)
        {
            var r = ItemRect(i, width, height);
            if (p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height) return true;
        }
        return false;
    }

    /// <summary>
    /// Where the freed pointer is put as the screen opens: beside Resume, on no item, so a click
    /// meant for the hunt presses nothing (the middle of the screen is over Settings).
    /// </summary>
    public static System.Numerics.Vector2 PointerRest(int width, int height)
    {
        var first = ItemRect(0, width, height);
        return new System.Numerics.Vector2(first.X - 60f, first.Y + first.Height * 0.5f);
    }

    private Choice DrawMain(int width, int height)
    {
        var items = MainItems();
        ui.Title("Paused", width, height * 0.18f, 56f);
        if (Notice != null) ui.Label(Notice, new System.Numerics.Vector2((width - ui.Measure(Notice, 20f)) * 0.5f, height * 0.18f + 66f), 20f, Widgets.Caption);
        if (NavKeys.Down() || NavKeys.Tab(forward: true)) selected = (selected + 1) % items.Length;
        if (NavKeys.Up() || NavKeys.Tab(forward: false)) selected = (selected + items.Length - 1) % items.Length;
        var activate = NavKeys.Activate();
        var chosen = -1;
        for (var i = 0; i < items.Length; i++)
        {
            var r = ItemRect(i, width, height);
            if (ui.Hovered(r)) selected = i;
            if (i == selected) Widgets.Focus(r);
            if (ui.Button(r, items[i].label, i == selected)) chosen = i;
        }
        ui.EndFrame();
        if (activate) chosen = selected;
        if (chosen < 0) return Choice.None;
        var choice = items[chosen].choice;
        if (items[chosen].label == "Settings")
        {
            Current = Page.Settings;
            panel.Reset();
            return Choice.None;
        }
        if (choice is Choice.Resume or Choice.QuitToMenu or Choice.HowToPlay) Close();
        return choice;
    }
}
