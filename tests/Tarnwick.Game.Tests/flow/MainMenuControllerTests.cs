/*
 * Tests the main menu's page switching, its start page and the delayed start of the game, using
 * the scene and world supplied by MenuSceneFixture. Loading the scene builds the menu and runs one
 * frame, so preferences and the designer's page name must be set beforehand. Pages are then judged
 * by which page objects are active, and the play delay by advancing game time.
 */
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class MainMenuControllerTests : MenuSceneFixture
{
    [Fact]
    public void StartShowsOnlyTheDesignersPage()
    {
        var menu = scene.Load();
        Assert.Equal(["Main"], scene.ShownPages());
        Assert.Equal("Main", menu.Current!.name);
        Assert.Equal(1, world.LogSink.Count("MainMenu.Start()"));
        Assert.Equal(1, world.LogSink.Count("GetItem(currItemName)"));
    }

    [Fact]
    public void AskedForPageOpensOnceAndTheKeyIsCleared()
    {
        Prefs.SetString("GotoMenuItem", "Settings");
        scene.Load();
        Assert.Equal(["Settings"], scene.ShownPages());
        Assert.Equal(1, world.LogSink.Count("GotoMenuItemSettings"));
        Assert.Equal("", Prefs.GetString("GotoMenuItem"));

        // The second load finds the key empty and returns to the designer's page, so a request
        // lasts for one visit.
        scene.Load();
        Assert.Equal(["Main"], scene.ShownPages());
    }

    /// <summary>
    /// In the first case the designer's page is unknown, in the second the requested one. An
    /// unknown request does not fall back to the valid "Main".
    /// </summary>
    [Theory]
    [InlineData("Nowhere", "")]
    [InlineData("Main", "Nowhere")]
    public void UnknownStartPageShowsNothingUntilAKnownPageIsClicked(string currItemName, string asked)
    {
        scene.CurrItemName = currItemName;
        Prefs.SetString("GotoMenuItem", asked);
        var menu = scene.Load();
        Assert.Empty(scene.ShownPages());
        Assert.Null(menu.Current);

        menu.OnClickMenuItem("Levels");
        Assert.Equal(["Levels"], scene.ShownPages());
    }

    [Fact]
    public void ClickingSwitchesPagesAndTheShownPageIsShownAfresh()
    {
        var menu = scene.Load();
        menu.OnClickMenuItem("Levels");
        Assert.Equal(["Levels"], scene.ShownPages());
        Assert.True(scene.HardButton.lockObj!.ActiveSelf);

        // A win while the page is up shows only after the page's buttons refresh on enable.
        Difficult.Instance.playerMaxLevelNum = 1;
        menu.OnClickMenuItem("Levels");
        Assert.Equal(["Levels"], scene.ShownPages());
        Assert.False(scene.HardButton.lockObj!.ActiveSelf);

        menu.OnClickMenuItem("nonsense");
        Assert.Equal(["Levels"], scene.ShownPages());
        Assert.Equal("Levels", menu.Current!.name);
    }

    [Fact]
    public void PlayShowsLoadingThenLoadsTheGameAQuarterSecondLater()
    {
        var menu = scene.Load();
        Player.numberOfRessurections = 1;
        var pressed = world.Runtime.Time.Now;
        menu.OnClickPlay();

        Assert.Equal(1, Prefs.GetInt("wasGamePlay"));
        Assert.Equal(0, Player.numberOfRessurections);
        Assert.Equal(["Loading"], scene.ShownPages());

        // At 0.2 s the quarter second isn't over; the further 0.1 s below passes it, and one load
        // shows that the second press queued nothing.
        world.RunFor(0.2);
        Assert.Equal(0, scene.GamePlayLoads);
        Assert.Equal(SceneNames.MainMenu, world.Runtime.ActiveScene.Name);

        // Busy from the first press: a second one neither switches pages nor resets anything.
        menu.OnClickMenuItem("Main");
        Player.numberOfRessurections = 1;
        menu.OnClickPlay();
        Assert.Equal(["Main"], scene.ShownPages());
        Assert.Equal(1, Player.numberOfRessurections);

        world.RunFor(0.1);
        Assert.Equal(1, scene.GamePlayLoads);
        Assert.Equal(SceneNames.GamePlay, world.Runtime.ActiveScene.Name);
        Assert.True(world.Runtime.Time.Now - pressed >= 0.25f);
    }

    [Fact]
    public void ResetWatchBFClearsTheKeyTheMonstersRead()
    {
        var menu = scene.Load();
        Prefs.SetInt(Monster.WatchBFKey, 1);
        menu.ResetWatchBF();
        // The fallback of 7 tells a stored 0 from a deleted key: the reset writes 0.
        Assert.Equal(0, Prefs.GetInt(Monster.WatchBFKey, 7));
    }

    [Fact]
    public void MissingPromptStillLetsTheMenuStartAndPlay()
    {
        // Registered under the fixture's scene name, so the load builds this bare menu with no
        // rating prompt and a single page.
        world.Runtime.RegisterScene(SceneNames.MainMenu, _ =>
        {
            var o = world.Create("MainMenu");
            var m = o.AddComponent<MainMenuController>();
            m.items = [new MainMenuController.MenuItem { name = "Loading", gameObj = world.Create("loading", o) }];
        });
        world.Runtime.LoadScene(SceneNames.MainMenu);
        world.Step();
        var menu = world.Runtime.FindObjectOfType<MainMenuController>()!;
        menu.OnClickPlay();
        world.RunFor(0.3);

        Assert.Equal(SceneNames.GamePlay, world.Runtime.ActiveScene.Name);
        Assert.Equal(2, world.LogSink.Count("MainMenuController: rateUs is not set"));
    }
}
