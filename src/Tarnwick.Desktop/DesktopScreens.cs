using Raylib_cs;
using Tarnwick.Content;
using Tarnwick.Desktop.Input;
using Tarnwick.Desktop.Rendering;
using Tarnwick.Desktop.Settings;
using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Desktop;

/// <summary>
/// What the program adds to the scenes' own screens: the keyboard and gamepad focus over their
/// buttons (with its frame), the desktop settings on the main menu's Settings page, and the
/// how-to-play card's hold on the hunt while it is open.
/// </summary>
internal sealed class DesktopScreens(FontSet fonts)
{
    private static readonly string[] MenuSettingsButtons = ["Forget all progress", "Back"];

    private readonly SettingsPanel menuPanel = new(fonts);
    private readonly Widgets widgets = new(fonts);
    private UIFocus focus = new();
    private Scene? scanned;
    private MainMenuController? menu;
    private SceneObject? menuSettingsPage;
    private HowToPlayCard? card;
    private ViewerHint? viewerHint;
    private RewardForMedKit? medkitOffer;
    private bool cardHolds;
    private float cardTimeScale = 1f;
    private bool focusActive;
    private bool showFocus;
    private float forgotUntil = -1f;

    /// <summary>The main menu's Settings page is shown, with the desktop settings drawn over it.</summary>
    public bool MenuSettingsShown => menuSettingsPage.Exists() && menuSettingsPage.ActiveInHierarchy;

    public bool CardOpen => card.Exists() && card.IsOpen;

    /// <summary>A question asked while the player walks (the medkit offer): its buttons take the keys too.</summary>
    public bool DialogOpen => CardOpen || (medkitOffer.Exists() && medkitOffer.Object.ActiveInHierarchy);

    public bool CapturingKey => MenuSettingsShown && menuPanel.CapturingKey;

    /// <summary>Finds the active scene's menu and card once per scene.</summary>
    public void Scan(Runtime rt, DesktopSettings settings)
    {
        if (ReferenceEquals(scanned, rt.ActiveScene)) return;
        scanned = rt.ActiveScene;
        menu = rt.FindObjectOfType<MainMenuController>();
        menuSettingsPage = menu?.items.FirstOrDefault(i => i.name == "Settings")?.gameObj;
        card = rt.FindObjectOfType<HowToPlayCard>();
        medkitOffer = rt.FindObjectOfType<RewardForMedKit>(includeInactive: true);
        viewerHint = rt.FindObjectOfType<ViewerHint>(includeInactive: true);
        RefreshKeys(settings);
        cardHolds = false;
        menuPanel.Reset();
        // Where the focus was on the last scene means nothing on this one.
        focus = new UIFocus();
    }

    /// <summary>The card names the keys as they are bound now.</summary>
    public void RefreshKeys(DesktopSettings settings)
    {
        card?.SetKeys(HowToPlayKeys.Line(settings.Bindings));
        if (viewerHint.Exists()) HowToPlayKeys.Name(viewerHint, settings.Bindings);
    }

    /// <summary>Opens the how-to-play card of the hunt, if there is one.</summary>
    public void OpenCard() => card?.Open();

    /// <summary>
    /// Esc or B on the scenes' screens: the button that goes back, if there is one to press
    /// (the card's close, a prompt's, the map's or the viewer's way back). <paramref name="handled"/>
    /// tells that the key was used here and the pause screen must not open: on the main menu it
    /// never does, for the menu has its own Quit, and the menu's Settings page goes back itself.
    /// </summary>
    public Button? Back(Runtime rt, bool playerInControl, out bool handled)
    {
        handled = true;
        if (CardOpen) return card!.closeButton;
        if (MenuSettingsShown)
        {
            if (menuPanel.CapturingKey) menuPanel.CancelCapture();
            else PressOnSettingsPage("btnBack");
            return null;
        }
        if (menu.Exists() || !playerInControl || DialogOpen)
        {
            focus.Refresh(rt.GetSystem<UISystem>());
            if (focus.BackButton() is { } b) return b;
            if (menu.Exists()) return null;
        }
        handled = false;
        return null;
    }

    /// <summary>The hunt's "How to play" button (the pause screen's item presses it).</summary>
    public Button? CardButton => card.Exists() ? card.openButton : null;

    /// <summary>While the card is open the hunt stands still; closing it gives the time back.</summary>
    public void HoldTimeForCard(Runtime rt)
    {
        if (CardOpen && !cardHolds)
        {
            cardHolds = true;
            cardTimeScale = rt.Time.TimeScale;
            rt.Time.TimeScale = 0f;
        }
        else if (!CardOpen && cardHolds)
        {
            cardHolds = false;
            rt.Time.TimeScale = cardTimeScale;
        }
    }

    /// <summary>
    /// The focus over the scene's buttons: on when nothing of the program covers them and the
    /// player is not walking (menus, dialogs, game over, the map, the viewer, the card). The
    /// button that Enter (or A, or Space on the card) presses comes back, for the caller to press.
    /// </summary>
    public Button? Navigate(Runtime rt, bool active)
    {
        focusActive = active;
        if (!active) return null;
        var ui = rt.GetSystem<UISystem>();
        focus.Refresh(ui);
        var moved = NavKeys.AnyNavigation();
        if (!moved && Raylib.GetMouseDelta() != System.Numerics.Vector2.Zero)
        {
            showFocus = false;
            focus.FocusOn(ui.HoveredButton);
        }
        // The first arrow only shows where the focus is; the next ones move it.
        if (moved && !showFocus)
        {
            showFocus = true;
            return null;
        }
        if (NavKeys.Activate()) showFocus = true;
        if (NavKeys.Up()) focus.Move(UIFocus.Direction.Up);
        if (NavKeys.Down()) focus.Move(UIFocus.Direction.Down);
        if (NavKeys.Left()) focus.Move(UIFocus.Direction.Left);
        if (NavKeys.Right()) focus.Move(UIFocus.Direction.Right);
        if (NavKeys.Tab(forward: true)) focus.Step(forward: true);
        if (NavKeys.Tab(forward: false)) focus.Step(forward: false);
        // The card goes with one key: Space as well as Enter and Esc.
        if (CardOpen && FrameKeys.Pressed(KeyboardKey.Space)) return card!.closeButton;
        return NavKeys.Activate() && focus.Focused is { IsInteractable: true } b ? b : null;
    }

    /// <summary>The frame around the focused button, once keys or the pad move the focus.</summary>
    public void DrawFocus()
    {
        if (!focusActive || !showFocus || focus.Focused is not { } b || !b.IsInteractable) return;
        var r = b.Object.GetComponent<UIRect>()!.ScreenRect;
        Widgets.Focus(new Rectangle(r.x, r.y, r.width, r.height));
    }

    /// <summary>The desktop settings over the main menu's Settings page; true when a setting changed.</summary>
    public bool DrawMenuSettings(Runtime rt, DesktopSettings s, List<SettingRow> rows, int width, int height)
    {
        if (!MenuSettingsShown) return false;
        var back = FlowScreens.Backdrop;
        Raylib.DrawRectangle(0, 0, width, height, new Raylib_cs.Color((byte)(back.r * 255), (byte)(back.g * 255), (byte)(back.b * 255), (byte)255));
        var outcome = menuPanel.Draw(s, rows, MenuSettingsButtons, width, height, out var pressed);
        if (pressed == 0)
        {
            PressOnSettingsPage("btnReset");
            forgotUntil = rt.Time.RealTimeSinceStart + 3f;
        }
        else if (pressed == 1) PressOnSettingsPage("btnBack");
        if (rt.Time.RealTimeSinceStart < forgotUntil)
        {
            const string done = "Progress forgotten: the levels are locked again.";
            widgets.Label(done, new System.Numerics.Vector2((width - widgets.Measure(done, 18f)) * 0.5f, height - 22f), 18f, Widgets.Value);
        }
        return outcome == SettingsPanel.Outcome.Changed;
    }

    private void PressOnSettingsPage(string name)
    {
        if (!menuSettingsPage.Exists()) return;
        menuSettingsPage.Transform.Find(name)?.Object.GetComponent<Button>()?.Press();
    }
}
