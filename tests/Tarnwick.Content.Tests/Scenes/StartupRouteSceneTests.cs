/*
 * Plays the route from program start through the consent question and the menu to the hunt, on a
 * runtime that moves only when it is ticked. Each test builds a Route over an in-memory preference
 * store; the store outlives the Route, so a second Route on the same store stands for a later
 * start of the program. Tests that begin at the menu first store an answered consent and then load
 * the menu themselves. Buttons are reached in three ways that prove different things: Route.Click
 * presses the button itself, UISystem.Click goes through a screen position, and UIFocus goes the
 * way the keys do.
 */
using System.Numerics;
using Tarnwick.Content;
using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Content.Tests.Scenes;

public sealed class StartupRouteSceneTests
{
    private sealed class Route : IDisposable
    {
        /// <summary>
        /// The log sink goes in before any scene is registered or loaded, so that warnings from the
        /// very first load are captured too. GamePlay is given the small settings here, which keeps
        /// the hunt behind the Play button cheap to build.
        /// </summary>
        public Route(IPreferences prefs)
        {
            Runtime = new Runtime(new ManualClock(), seed: 5) { Preferences = prefs };
            Runtime.Log.AddSink(Log);
            ContentScenes.RegisterAll(Runtime);
            Runtime.RegisterScene(SceneNames.GamePlay, GamePlayScene.Builder(GamePlaySettings.Small()));
            Runtime.LoadScene(ContentScenes.StartScene);
        }

        public Runtime Runtime { get; }
        public CaptureLogSink Log { get; } = new();
        public string Scene => Runtime.ActiveScene.Name;

        /// <summary>
        /// One frame is a sixtieth of a second, so Step(30) lets half a second of game time pass.
        /// </summary>
        public void Step(int frames = 1)
        {
            for (var i = 0; i < frames; i++) Runtime.Tick(1.0 / 60);
        }

        /// <summary>
        /// Looks at the scene before each tick, so it returns without ticking when the scene is
        /// already there. A limit of 0.5 seconds allows at most 30 frames, and the last comparison
        /// still counts an arrival in the final one.
        /// </summary>
        public bool StepUntilScene(string name, double seconds)
        {
            for (var i = 0; i < seconds * 60 && Scene != name; i++) Step();
            return Scene == name;
        }

        /// <summary>
        /// Presses the button directly, without a screen position or raycast, so a button covered
        /// by something else would still be pressed. Tests about covering or locks go through
        /// UISystem.Click instead. A missing button throws InvalidOperationException, while one
        /// that is not interactable fails the assertion with another exception type.
        /// </summary>
        public void Click(string name)
        {
            var b = Runtime.FindObjectsOfType<Button>().FirstOrDefault(x => x.Object.Name == name) ?? throw new InvalidOperationException("no button " + name);
            Assert.True(b.IsInteractable, name + " cannot be pressed");
            b.Press();
        }

        public void Dispose() => Runtime.Dispose();
    }

    [Theory]
    [InlineData("btnYes", 1)]
    [InlineData("btnNo", 0)]
    public void AFirstRunAnswersTheConsentQuestionAndReachesTheMenuALaterRunGoesStraightPast(string answer, int personalised)
    {
        var prefs = new MemoryPreferences();
        // The first route is disposed at the end of this block, before the later one starts; only
        // the preferences carry over.
        using (var first = new Route(prefs))
        {
            Assert.True(first.StepUntilScene(SceneNames.Consent, 0.5));
            first.Step(2);
            // The continue button must not be found before an answer is given. Assert.Throws wants
            // exactly InvalidOperationException, so a button that is present but disabled would
            // fail here.
            Assert.Throws<InvalidOperationException>(() => first.Click("btnContinue"));
            first.Click(answer);
            // Both answers mark the question as answered; only the second value tells them apart:
            // Yes stores (1, 1), No stores (1, 0).
            Assert.Equal((1, personalised), (prefs.GetInt("result_gdpr"), prefs.GetInt("result_gdpr_sdk")));
            first.Step();
            first.Click("btnContinue");
            Assert.True(first.StepUntilScene(SceneNames.AfterConsent, 0.5));
            Assert.True(first.StepUntilScene(SceneNames.MainMenu, WelcomeScene.Seconds + 0.5));
        }

        using var later = new Route(prefs);
        later.Step(3);
        // Three frames are enough for a later start to be past the question; a route that stopped
        // at Consent would fail this comparison.
        Assert.Equal(SceneNames.AfterConsent, later.Scene);
    }

    [Fact]
    public void ClosingTheConsentQuestionUnansweredMovesOnAndAsksAgainAtTheNextStart()
    {
        var prefs = new MemoryPreferences();
        using (var first = new Route(prefs))
        {
            Assert.True(first.StepUntilScene(SceneNames.Consent, 0.5));
            first.Step(2);
            first.Click("btnClose");
            Assert.True(first.StepUntilScene(SceneNames.AfterConsent, 0.5));
            // Closing stores no answer, and that is what brings the question back for the later
            // route.
            Assert.Equal(0, prefs.GetInt("result_gdpr"));
        }

        using var later = new Route(prefs);
        Assert.True(later.StepUntilScene(SceneNames.Consent, 0.5));
    }

    [Fact]
    public void APointerClickOnALockedLevelChangesNothingUntilTheLevelBeforeIsWon()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("result_gdpr", 1);
        using var r = new Route(prefs);
        var ui = r.Runtime.GetSystem<UISystem>();

        // Clicks at the centre of the level's button on the screen, so whatever lies on top of the
        // button gets the click first. Returns the level selected afterwards, which is the old one
        // when the click had no effect.
        int ClickLevel(int level)
        {
            var b = r.Runtime.FindObjectsOfType<Button>().First(x => x.Object.Name == "btnLevel" + level);
            ui.Click(b.Object.GetComponent<UIRect>()!.ScreenRect.Center);
            r.Step(2);
            return Difficult.Instance.selectedLevelNum;
        }

        r.Runtime.LoadScene(SceneNames.MainMenu);
        r.Step(3);
        Assert.Equal(1, ClickLevel(2));
        Assert.Equal(1, ClickLevel(3));

        // The first level won: the second opens to the pointer, the third stays shut.
        prefs.SetInt(Difficult.MaxLevelKey, 1);
        // The menu is loaded anew after the progress changes; the test claims nothing about a menu
        // that was already open.
        r.Runtime.LoadScene(SceneNames.MainMenu);
        r.Step(3);
        // The third level is tried while the first is still selected, so an unchanged 1 shows that
        // the click was refused. Clicking the second level first would change the expected number.
        Assert.Equal(1, ClickLevel(3));
        Assert.Equal(2, ClickLevel(2));
    }

    [Fact]
    public void TheKeysReachEveryButtonOfTheMenuThatAClickCouldAndThePromptsOwnWhileItIsOpen()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("result_gdpr", 1);
        using var r = new Route(prefs);
        r.Runtime.LoadScene(SceneNames.MainMenu);
        r.Step(10);
        var ui = r.Runtime.GetSystem<UISystem>();
        var focus = new UIFocus();
        // The focus works on what it gathered at the last Refresh, so it is refreshed again after
        // the settings open and after the prompt appears.
        focus.Refresh(ui);
        // The chosen level is pressed already and the others lie under their locks.
        Assert.Equal(["btnPlay", "btnSettings", "btnEvidence", "btnQuit", "btnMoreGames"], focus.Reachable.Select(b => b.Object.Name));
        Assert.Equal("btnPlay", focus.Focused!.Object.Name);
        // One step down from btnPlay must land on btnSettings; the settings panel opening below is
        // the proof.
        focus.Move(UIFocus.Direction.Down);
        focus.Press();
        r.Step(2);
        // The panel is looked up through its parent's transform, which finds it whether or not it
        // is active.
        var settings = r.Runtime.ActiveScene.RootObjects.Select(o => o.Transform.Find("Settings")).First(t => t != null)!.Object;
        Assert.True(settings.ActiveSelf);
        focus.Refresh(ui);
        Assert.True(focus.Back());
        r.Step(2);
        Assert.False(settings.ActiveSelf);

        // The menu's Quit asks the program to end.
        Assert.False(r.Runtime.QuitRequested);
        r.Click("btnQuit");
        // The request is only a flag: the same runtime goes on ticking and loading scenes below.
        Assert.True(r.Runtime.QuitRequested);

        // Under the rating prompt only its own buttons can be reached, and Back is "Later".
        prefs.SetInt("wasGamePlay", 1);
        r.Runtime.LoadScene(SceneNames.MainMenu);
        r.Step(60);
        var rate = r.Runtime.FindObjectOfType<RateUs>()!;
        focus.Refresh(ui);
        Assert.Equal(["btnRate", "btnLater", "btnNever"], focus.Reachable.Select(b => b.Object.Name));
        // Opened on "Later": an Enter left over from the screen before does not leave for the store.
        Assert.Equal("btnLater", focus.Focused!.Object.Name);
        Assert.True(focus.Back());
        r.Step(60);
        Assert.False(rate.Object.ActiveInHierarchy);
        // Back must leave this at 0, because a 1 is what btnNever stores to stop the prompt for
        // good.
        Assert.Equal(0, prefs.GetInt("doNotShowRateUs"));
    }

    [Fact]
    public void TheRatingPromptCoversTheWholeMenuAndCatchesItsClicks()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("result_gdpr", 1);
        prefs.SetInt("wasGamePlay", 1);
        using var r = new Route(prefs);
        r.Runtime.LoadScene(SceneNames.MainMenu);
        r.Step(60);
        var rate = r.Runtime.FindObjectOfType<RateUs>()!;
        Assert.True(rate.Exists() && rate.Object.ActiveInHierarchy);

        // Nothing of the menu is drawn over the backdrop, and the backdrop hides what lies under it.
        var drawn = new List<Graphic>();
        // The list runs from the bottom to the top, so whatever comes after the backdrop is
        // painted over it.
        r.Runtime.GetSystem<UISystem>().GetGraphicsInDrawOrder(drawn);
        var backdrop = rate.Object.GetComponent<Image>()!;
        Assert.Equal(rate.Object.GetComponentInParent<Canvas>()!.Object.GetComponent<UIRect>()!.ScreenRect, rate.Object.GetComponent<UIRect>()!.ScreenRect);
        Assert.Equal(1f, backdrop.color.a);
        // Drops everything up to and including the backdrop. The check for a non-empty rest
        // matters because Assert.All passes on an empty list, which is also what a backdrop
        // missing from the drawing would give.
        var after = drawn.SkipWhile(g => g != backdrop).Skip(1).ToList();
        Assert.NotEmpty(after);
        Assert.All(after, g => Assert.True(g.Transform.IsChildOf(rate.Transform), g.Object.Name + " is drawn over the prompt's backdrop"));

        // The pointer finds only the prompt over the menu's buttons; a click on one behind it does nothing.
        var ui = r.Runtime.GetSystem<UISystem>();
        // Looks the button up at each call, so the position is the current one.
        Vector2 Centre(string name) => r.Runtime.FindObjectsOfType<Button>().First(b => b.Object.Name == name).Object.GetComponent<UIRect>()!.ScreenRect.Center;
        foreach (var name in new[] { "btnLevel2", "btnPlay", "btnSettings", "btnMoreGames" })
            Assert.True(ui.Raycast(Centre(name))!.Transform.IsChildOf(rate.Transform), name + " is reachable under the prompt");
        ui.Click(Centre("btnSettings"));
        r.Step(30);
        Assert.False(r.Runtime.ActiveScene.RootObjects.Select(o => o.Transform.Find("Settings")).First(t => t != null)!.Object.ActiveSelf);
        ui.Click(Centre("btnLater"));
        r.Step(60);
        // Accepts a prompt that was destroyed as well as one that was only switched off; Exists is
        // asked first so that a destroyed one is not read further.
        Assert.False(rate.Exists() && rate.Object.ActiveInHierarchy);
    }

    [Fact]
    public void TheMenuUnlocksLevelsByProgressPlayLoadsTheHuntAndTheNextMenuAsksForARating()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("result_gdpr", 1);
        // With one level won, levels 1 and 2 are open and 3 keeps its lock, hence [false, false,
        // true] below.
        prefs.SetInt(Difficult.MaxLevelKey, 1);
        using var r = new Route(prefs);
        r.Runtime.LoadScene(SceneNames.MainMenu);
        r.Step(3);
        Assert.Equal(SceneNames.MainMenu, r.Scene);

        // Sorted by level, so that the comparisons do not rest on the order in which the search
        // finds the buttons.
        var levels = r.Runtime.FindObjectsOfType<DifficultButtonScript>().OrderBy(b => b.level).ToArray();
        Assert.Equal(["NORMAL", "HARD", "HELL"], levels.Select(b => b.nameText!.text));
        Assert.Equal([false, false, true], levels.Select(b => b.lockObj!.ActiveSelf));
        Assert.False(r.Runtime.FindObjectOfType<RateUs>().Exists(), "the rating prompt before any play");

        r.Click("btnLevel2");
        Assert.Equal(2, prefs.GetInt(Difficult.SelectedLevelKey));
        // The chosen level's own button goes dead and the other open one becomes pressable.
        Assert.Equal([true, false], levels.Take(2).Select(b => b.button!.interactable));

        r.Click("btnPlay");
        r.Step();
        Assert.Contains(r.Runtime.FindObjectsOfType<Text>(), t => t.text.StartsWith("Loading", StringComparison.Ordinal));
        Assert.True(r.StepUntilScene(SceneNames.GamePlay, 0.4));
        r.Step(2);
        Assert.NotNull(r.Runtime.FindObjectOfType<Player>());
        // The second level is the Bigfoot's hunt.
        Assert.IsType<MonsterBigFoot>(r.Runtime.FindObjectOfType<Monster>());

        // Back in the menu after a game, the rating prompt opens over it.
        r.Runtime.LoadScene(SceneNames.MainMenu);
        r.Step(3);
        Assert.True(r.Runtime.FindObjectOfType<RateUs>().Exists());
        r.Click("btnNever");
        r.Step(30);
        Assert.False(r.Runtime.FindObjectOfType<RateUs>().Exists());
        Assert.Equal(1, prefs.GetInt("doNotShowRateUs"));

        // A second hunt starts as clean as the first: only its own creatures and objects are known.
        r.Click("btnPlay");
        Assert.True(r.StepUntilScene(SceneNames.GamePlay, 0.4));
        r.Step(2);
        // The creature list is static and outlives a scene. Leftovers of the first hunt would
        // raise the count above five or belong to another scene than the active one.
        Assert.Equal(5, Creature.allCreatures.Count);
        Assert.All(Creature.allCreatures, c => Assert.True(c.Exists() && c.Object.Scene == r.Runtime.ActiveScene));
        Assert.True(Unical.Get("t4sample").Exists());
        Assert.True(EnvirometSettings.sets.Exists());
        // Offline, the banner's list cannot be fetched (a warning, once the download has given up);
        // nothing else may go wrong on the way.
        Assert.All(r.Log.Lines.Where(l => l.Level == LogLevel.Warning), l => Assert.Contains("gameList.xml", l.Text));
        Assert.DoesNotContain(r.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
