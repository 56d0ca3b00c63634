/*
 * Runs the program's hotkeys against a small gameplay scene with its real HUD. Press turns one
 * action into input, lets HotkeyButtons find and press the matching button, and ticks the runtime
 * once; the tests then look at the number of buttons pressed and at which screens are active. The
 * test framework makes a new instance for each case, so each has its own runtime, which Dispose
 * releases.
 */
using Tarnwick.Content;
using Tarnwick.Desktop.Input;
using Tarnwick.Engine;

namespace Tarnwick.Desktop.Tests;

/// <summary>The program's keys against the real gameplay HUD: every key whose button the HUD has must find it.</summary>
public sealed class GamePlayHotkeyTests : IDisposable
{
    private readonly Runtime rt;
    private readonly HotkeyButtons hotkeys = new();

    public GamePlayHotkeyTests()
    {
        rt = new Runtime(new ManualClock(), seed: 3);
        ContentScenes.RegisterAll(rt);
        rt.RegisterScene(GamePlayScene.Name, GamePlayScene.Builder(GamePlaySettings.Small()));
        // A player who has read the card; with it open it covers the HUD (see below).
        rt.Preferences.SetInt(HowToPlayCard.SeenPref, 1);
        // Loaded only after the preference is set, so that the scene starts with the card already
        // seen.
        rt.LoadScene(GamePlayScene.Name);
        for (var i = 0; i < 3; i++) rt.Tick(1 / 60.0);
    }

    public void Dispose() => rt.Dispose();

    /// <summary>
    /// Returns how many buttons the key pressed, 0 when none could be reached. New input each time
    /// keeps an earlier key from counting again, and the tick lets the press take effect before the
    /// caller looks.
    /// </summary>
    private int Press(InputAction a)
    {
        var input = new PlayerInput();
        input.SetPressed(a);
        var n = hotkeys.Apply(input, rt);
        rt.Tick(1 / 60.0);
        return n;
    }

    /// <summary>
    /// Searches by name below each canvas, so a screen that is closed at the moment, such as
    /// GameOverUI before a death, is found too. It throws unless exactly one canvas has it.
    /// </summary>
    private SceneObject Screen(string name) => rt.FindObjectsOfType<Canvas>().Select(c => c.Transform.Find(name)).Single(t => t != null)!.Object;

    [Theory]
    [InlineData(InputAction.Item1)]
    [InlineData(InputAction.Item2)]
    [InlineData(InputAction.Item3)]
    [InlineData(InputAction.Item4)]
    [InlineData(InputAction.Item5)]
    [InlineData(InputAction.Flashlight)]
    [InlineData(InputAction.Map)]
    [InlineData(InputAction.CameraViewer)]
    [InlineData(InputAction.Medkit)]
    public void TheKeyPressesTheHudsButton(InputAction a)
    {
        // Taken before the key is pressed, since the press itself can change which buttons are
        // shown. An action may have several button names; one of them on screen is enough.
        var shown = rt.FindObjectsOfType<Button>().Where(b => b.IsInteractable).Select(b => b.Object.Name).ToHashSet();
        Assert.Contains(hotkeys.Names[a], shown.Contains);
        Assert.Equal(1, Press(a));
    }

    [Fact]
    public void TakePutPressesThePutButtonOnceADeviceIsInTheHands()
    {
        // The put button can be reached only while a device is held: not at the start, then after
        // Item3, and no longer after Item1.
        Assert.Equal(0, Press(InputAction.TakePut));
        Press(InputAction.Item3);
        Assert.Equal(1, Press(InputAction.TakePut));
        Press(InputAction.Item1);
        Assert.Equal(0, Press(InputAction.TakePut));
    }

    [Fact]
    public void TheMapAndTheViewerOpenAndCloseWithTheirKey()
    {
        var inGame = Screen("InGameUI");
        var map = Screen("MapUI");
        Press(InputAction.Map);
        Assert.True(map.ActiveSelf);
        Assert.False(inGame.ActiveSelf);
        Press(InputAction.Map);
        Assert.False(map.ActiveSelf);
        Assert.True(inGame.ActiveSelf);

        var viewer = Screen("CamViewer");
        Press(InputAction.CameraViewer);
        Assert.True(viewer.ActiveSelf);
        // The press is accepted at once but the viewer takes time to close, so 90 ticks, 1.5 s,
        // pass before the check. The map above closes within the single tick of Press.
        Assert.Equal(1, Press(InputAction.CameraViewer));
        for (var i = 0; i < 90; i++) rt.Tick(1 / 60.0);
        Assert.False(viewer.ActiveSelf);
        Assert.True(inGame.ActiveSelf);
    }

    [Fact]
    public void TheSettingsListNamesEachItemKeyAfterTheToolOnItsHudButtonAndListsNoKeyWithoutOne()
    {
        // Lets singular and plural match: "Traps" and "trap" both become "trap".
        static string Stem(string w) => w.ToLowerInvariant().TrimEnd('s');
        var items = new[] { InputAction.Item1, InputAction.Item2, InputAction.Item3, InputAction.Item4, InputAction.Item5, InputAction.Item6 };
        foreach (var a in items)
        {
            // Null means the HUD has no button for this item; two buttons of the same name would
            // throw.
            var button = rt.FindObjectsOfType<Button>().SingleOrDefault(b => b.Object.Name == hotkeys.Names[a][0]);
            // Holds both ways: an item with a button must be listed, and one without must not be.
            Assert.Equal(button != null, SettingsPanel.Bindable.Contains(a));
            if (button == null) continue;
            var caption = button.Object.Transform.Find("Text")!.Object.GetComponent<Text>()!.text;
            // Words, not the key's number: "Item 1" would share the "1" of "1 Rifle".
            static IEnumerable<string> Words(string t) => t.Split(' ').Where(w => !w.All(char.IsDigit)).Select(Stem);
            var shared = Words(SettingsPanel.ActionName(a)).Intersect(Words(caption));
            Assert.True(shared.Any(), $"'{SettingsPanel.ActionName(a)}' does not name the tool of the button '{caption}'");
        }
    }

    [Fact]
    public void WhileTheHowToPlayCardIsOpenTheHudsKeysPressNothing()
    {
        var card = rt.FindObjectOfType<HowToPlayCard>()!;
        card.Open();
        Assert.Equal(0, Press(InputAction.Item2));
        Assert.Equal(0, Press(InputAction.Map));
        card.Close();
        // The same key works again once the card is closed, which shows that the card was what
        // blocked it.
        Assert.Equal(1, Press(InputAction.Map));
    }

    [Fact]
    public void NoKeyReachesTheCameraViewerBehindTheDeathScreen()
    {
        var inGame = Screen("InGameUI");
        var viewer = Screen("CamViewer");
        var gameOver = Screen("GameOverUI");
        Press(InputAction.CameraViewer);
        for (var i = 0; i < 60; i++) rt.Tick(1 / 60.0);
        Assert.True(viewer.ActiveSelf);
        rt.FindObjectOfType<Tarnwick.Game.Player>()!.Die();
        // Six seconds of game time, enough for the death screen to appear.
        for (var i = 0; i < 6 * 60; i++) rt.Tick(1 / 60.0);
        Assert.True(gameOver.ActiveSelf);

        // The viewer's way out lies under the death screen: its key, like a click there, does nothing,
        // so the HUD does not come back over the death screen.
        Assert.Equal(0, Press(InputAction.CameraViewer));
        Assert.Equal(0, Press(InputAction.Item2));
        for (var i = 0; i < 60; i++) rt.Tick(1 / 60.0);
        Assert.False(inGame.ActiveSelf);
        Assert.True(gameOver.ActiveSelf);
    }
}
