using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Content;

/// <summary>
/// The main menu: the page with the three level buttons, Play, Settings, Evidence and Quit, the
/// settings page (progress reset; the program draws its own settings on it), the trail cameras'
/// evidence photos, the loading page shown while the hunt loads, the rating prompt, the
/// cross-promotion banner and the pulsing button of the maker's other game.
/// </summary>
public static class MainMenuScene
{
    public const string Name = SceneNames.MainMenu;
    private static readonly Vector2 Mid = new(0.5f, 0.5f);

    public static void Build(Runtime rt, Scene scene)
    {
        var canvas = FlowScreens.Screen(rt, "Menu", title: true);
        var menu = canvas.AddComponent<MainMenuController>();
        menu.currItemName = "Main";

        var main = UiKit.Fill(rt, "Main", canvas.Transform);
        UiKit.Label(rt, "Choose", main.Transform, Mid, new Vector2(600, 30), new Vector2(0, 170), "Choose the hunt", 22);
        var levels = new DifficultButtonScript[3];
        for (var i = 0; i < 3; i++) levels[i] = LevelButton(rt, main.Transform, i + 1, new Vector2((i - 1) * 250, 80));
        // A choice moves the marker: every button shows the new selection, not only the pressed one.
        foreach (var l in levels) l.button!.onClick.AddListener(() => { foreach (var other in levels) other.Refresh(); });
        UiKit.Button(rt, "btnPlay", main.Transform, Mid, new Vector2(320, 70), new Vector2(0, -40), "PLAY", menu.OnClickPlay, 32);
        UiKit.Button(rt, "btnSettings", main.Transform, Mid, new Vector2(220, 46), new Vector2(0, -130), "Settings", () => menu.OnClickMenuItem("Settings"), 18);
        UiKit.Button(rt, "btnEvidence", main.Transform, Mid, new Vector2(220, 46), new Vector2(0, -186), "Evidence", () => menu.OnClickMenuItem(EvidencePageAssembly.PageName), 18);
        UiKit.Button(rt, "btnQuit", main.Transform, Mid, new Vector2(220, 46), new Vector2(0, -242), "Quit", rt.Quit, 18);

        var settings = UiKit.Fill(rt, "Settings", canvas.Transform);
        UiKit.Label(rt, "Heading", settings.Transform, Mid, new Vector2(600, 40), new Vector2(0, 150), "Settings", 30);
        var rate = RatePrompt(rt, canvas.Transform, out var rateUs);
        UiKit.Button(rt, "btnReset", settings.Transform, Mid, new Vector2(360, 50), new Vector2(0, 60), "Forget all progress", () =>
        {
            levels[0].ResetDifficultPrefs();
            menu.ResetWatchBF();
            rateUs.ResetRateUs();
        }, 18);
        UiKit.Button(rt, "btnBack", settings.Transform, Mid, new Vector2(220, 46), new Vector2(0, -30), "Back", () => menu.OnClickMenuItem("Main"), 18);

        var evidence = EvidencePageAssembly.Build(rt, canvas.Transform, menu);

        var loadingPage = UiKit.Fill(rt, "Loading", canvas.Transform);
        UiKit.Label(rt, "Text", loadingPage.Transform, Mid, new Vector2(600, 60), Vector2.Zero, "Loading the woods...", 30);

        menu.items =
        [
            new MainMenuController.MenuItem { name = "Main", gameObj = main },
            new MainMenuController.MenuItem { name = "Settings", gameObj = settings },
            new MainMenuController.MenuItem { name = "Loading", gameObj = loadingPage },
            new MainMenuController.MenuItem { name = EvidencePageAssembly.PageName, gameObj = evidence },
        ];
        menu.rateUs = rateUs;

        Banner(rt, canvas.Transform);
        // The prompt is drawn over everything else on the menu, the banner too.
        rate.Transform.SetParent(null);
        rate.Transform.SetParent(canvas.Transform, false);
        new SceneObject(rt, "Adverts", null).AddComponent<AdverController>();
    }

    /// <summary>A level's button: its name from the level, a lock over it until the level before is won, a marker when chosen.</summary>
    private static DifficultButtonScript LevelButton(Runtime rt, Transform parent, int level, Vector2 at)
    {
        var b = UiKit.Button(rt, "btnLevel" + level, parent, Mid, new Vector2(220, 70), at, "", fontSize: 24);
        var marker = UiKit.Rect(rt, "Selected", b.Transform, new Vector2(0.5f, 0), new Vector2(200, 6), new Vector2(0, 6));
        UiKit.Image(marker, new Color(0.9f, 0.75f, 0.3f));
        // The lock lies over the button and takes its clicks: a sibling drawn after it, since a
        // click on a child of the button would still reach the button.
        var lockObj = UiKit.Rect(rt, "Lock" + level, parent, Mid, new Vector2(220, 70), at);
        UiKit.Image(lockObj, new Color(0f, 0f, 0f, 0.7f)).raycastTarget = true;
        UiKit.Label(rt, "Text", lockObj.Transform, Mid, new Vector2(220, 30), new Vector2(0, -20), "win the level before", 14);
        var script = b.Object.AddComponent<DifficultButtonScript>();
        script.level = level;
        script.unlockAfter = level - 1;
        script.lockObj = lockObj;
        script.button = b;
        script.nameText = b.Transform.Find("Text")!.Object.GetComponent<Text>();
        script.marker = marker;
        b.onClick.AddListener(script.ApplyDifficult);
        return script;
    }

    /// <summary>The rating prompt: rate (opens the store page and stops asking), later, never.</summary>
    private static SceneObject RatePrompt(Runtime rt, Transform parent, out RateUs rateUs)
    {
        var blocker = UiKit.Fill(rt, "RateBlocker", parent);
        UiKit.Image(blocker, new Color(0, 0, 0, 0.4f));
        // The prompt opens with an opaque backdrop of its own over the whole menu, so the
        // buttons underneath neither show through nor take clicks while the question is open.
        var prompt = UiKit.Fill(rt, "RateUs", parent);
        UiKit.Image(prompt, new Color(0.02f, 0.025f, 0.03f, 1f));
        var panel = UiKit.Rect(rt, "Panel", prompt.Transform, Mid, new Vector2(560, 240), Vector2.Zero);
        UiKit.Image(panel, UiKit.Panel with { a = 1f });
        UiKit.Label(rt, "Text", panel.Transform, new Vector2(0.5f, 1), new Vector2(520, 90), new Vector2(0, -16), "Enjoying the hunt?\nA rating helps other hunters find the game.", 22);
        var anim = prompt.AddComponent<Animator>();
        anim.controller = ScreenAnimations.PromptController();
        var r = prompt.AddComponent<RateUs>();
        r.anim = anim;
        r.blocker = blocker;
        UiKit.Button(rt, "btnRate", panel.Transform, new Vector2(0.5f, 0), new Vector2(160, 50), new Vector2(-175, 30), "Rate", () => { r.GotoLink(); r.SetDoNotShow(true); r.Hide(); }, 18);
        UiKit.Button(rt, "btnLater", panel.Transform, new Vector2(0.5f, 0), new Vector2(160, 50), new Vector2(0, 30), "Later", r.Hide, 18);
        UiKit.Button(rt, "btnNever", panel.Transform, new Vector2(0.5f, 0), new Vector2(160, 50), new Vector2(175, 30), "Never", () => { r.SetDoNotShow(true); r.Hide(); }, 18);
        prompt.SetActive(false);
        blocker.SetActive(false);
        rateUs = r;
        return prompt;
    }

    /// <summary>The downloaded cross-promotion banner (shown once it has arrived) and the pulsing button of the maker's other game.</summary>
    private static void Banner(Runtime rt, Transform parent)
    {
        var banner = UiKit.Rect(rt, "GameBaner", parent, new Vector2(1, 1), new Vector2(300, 150), new Vector2(-20, -20));
        banner.AddComponent<Image>();
        banner.AddComponent<Button>();
        banner.AddComponent<GameBaner>();

        var like = UiKit.Button(rt, "btnMoreGames", parent, new Vector2(1, 0), new Vector2(180, 54), new Vector2(-30, 30), "More games", fontSize: 18);
        var scaler = like.Object.AddComponent<LikeScaler>();
        scaler.firstState = new Vector2(200, 60);
        scaler.secondState = new Vector2(170, 50);
        scaler.finalState = new Vector2(180, 54);
        scaler.speed = 20f;
        scaler.loop = true;
        scaler.loopDelay = 3f;
        like.onClick.AddListener(scaler.Banner);
    }
}
