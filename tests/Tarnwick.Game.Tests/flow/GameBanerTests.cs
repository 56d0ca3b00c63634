/*
 * Tests GameBaner from the downloaded XML game list to the picture on screen and the store link
 * behind it. A test puts the list and the archives it names into an in-memory transport, activates
 * a banner object, then steps frames until one of GameBaner's static flags (inited, shown) turns
 * true. Content has to be served before the banner is activated, because an address with no body
 * answers 404. Results are read from GameBaner's static members, the image and button, the
 * recorded requests and the log. RunUntil waits for something to happen; Settle gives time to show
 * that nothing does.
 */
using System.Diagnostics;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class GameBanerTests : IDisposable
{
    private const string ListUrl = "http://127.0.0.1/banners/gameList.xml";
    /// <summary>
    /// The id the banner must recognise as the running app, and so pass over while another game is
    /// loaded.
    /// </summary>
    private const string Own = NetSystem.DefaultApplicationId;
    private const string Other = "com.quillmarsh.plorrin";

    private readonly TestWorld world = new();
    private readonly MemoryWebTransport web = new();
    private readonly NetSystem net;

    public GameBanerTests()
    {
        net = world.Runtime.GetSystem<NetSystem>();
        // Transport and list address are set before a test creates its banner, since activating
        // one starts the download.
        net.Transport = web;
        GameBaner.URLGameList = ListUrl;
    }

    public void Dispose() => world.Dispose();

    private static string Archive(string id) => $"http://127.0.0.1/banners/{id}.zip";

    /// <summary>
    /// The default name matches the default asset name in ServeArchive. A test that changes one
    /// without the other gets an archive in which the banner asset can't be found.
    /// </summary>
    private static string Game(string id, string name = "baner", string version = "1") =>
        $"""<Game id="{id}" name="{name}" version="{version}">{Archive(id)}</Game>""";

    /// <summary>
    /// Builds a real archive in memory. Textures are named by id and index, so an assertion can
    /// tell from the shown sprite which game and which picture was picked; with three pictures the
    /// widths are 2, 3 and 4.
    /// </summary>
    private void ServeArchive(string id, int pictures = 2, string assetName = "baner")
    {
        var w = new AssetArchiveWriter();
        var sprites = Enumerable.Range(0, pictures).Select(i => Sprite.Create(new Texture2D(2 + i, 2, $"{id}-{i}"))).ToArray();
        w.AddAsset(assetName, new BanerStructure { Identifier = id, platform = TargetPlatform.Android, sprites = sprites });
        web.Serve(Archive(id), w.ToBytes());
    }

    private void ServeList(params string[] games) => web.Serve(ListUrl, "<games><list>" + string.Concat(games) + "</list></games>");

    /// <summary>
    /// The object stays inactive until Image and Button are attached, so GameBaner finds both when
    /// it wakes. Activating it first would run the banner without them.
    /// </summary>
    private (GameBaner baner, Image image, Button button) Banner(string name = "banner")
    {
        var o = world.CreateInactive(name);
        var image = o.AddComponent<Image>();
        var button = o.AddComponent<Button>();
        var b = o.AddComponent<GameBaner>();
        o.SetActive(true);
        return (b, image, button);
    }

    /// <summary>
    /// Steps frames until the condition holds or 20 real seconds pass. The short sleep lets
    /// downloads on other threads advance, and the condition is checked once more after the loop,
    /// so a timeout fails here and not in a later assertion.
    /// </summary>
    private void RunUntil(Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done() && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            world.Step();
            Thread.Sleep(1);
        }
        Assert.True(done(), "timed out");
    }

    /// <summary>Frames with pauses between them, so background work has time to finish.</summary>
    private void Settle()
    {
        for (var i = 0; i < 40; i++)
        {
            world.Step();
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void ABannerShowsTheOtherGameAndOpensItsStorePage()
    {
        ServeList(Game(Own), Game(Other));
        ServeArchive(Own);
        ServeArchive(Other, pictures: 3);
        var (_, image, button) = Banner();
        // Image and button are off straight after activation, before a frame has run, so no empty
        // picture is visible during the download.
        Assert.False(image.Enabled);
        Assert.False(button.Enabled);

        RunUntil(() => GameBaner.shown);
        // The app's own game is loaded and kept in list order too; it is passed over when picking,
        // not when loading.
        Assert.Equal([Own, Other], GameBaner.gameIDs);
        Assert.True(image.Enabled && button.Enabled);
        Assert.StartsWith(Other + "-", image.sprite!.Texture.Name);

        button.Press();
        Assert.Equal(["market://details?id=" + Other], ((LoggingLinkHandler)net.LinkHandler).Opened);
        // The showing flag is true while a banner still waits for its picture, and falls once one
        // is shown.
        Assert.False(GameBaner.showing);
    }

    [Fact]
    public void BannersOfLaterScenesShowANewPickAtOnceWithoutDownloading()
    {
        ServeList(Game(Own), Game(Other));
        ServeArchive(Own);
        ServeArchive(Other, pictures: 3);
        world.Runtime.RegisterScene("Menu", _ => Banner());
        world.Runtime.LoadScene("Menu");
        RunUntil(() => GameBaner.shown);
        // Counted after the first banner is shown, so the list and both archives are already
        // included and a later increase would mean a repeated download.
        var requests = web.Requests.Length;

        var pictures = new HashSet<string>();
        for (var i = 0; i < 12; i++)
        {
            // No frame is stepped between loading the scene and reading the image, so the picture
            // must be set during activation itself.
            world.Runtime.LoadScene("Menu");
            var image = world.Runtime.FindObjectOfType<Image>()!;
            Assert.True(image.Enabled);
            pictures.Add(image.sprite!.Texture.Name);
        }
        Assert.Equal(requests, web.Requests.Length);
        // The app itself is never advertised while another game is loaded; all pictures come up.
        Assert.Equal([Other + "-0.png", Other + "-1.png", Other + "-2.png"], pictures.Order());
    }

    /// <summary>
    /// With no other game loaded, the app's own entry is the fallback instead of a hidden banner.
    /// </summary>
    [Fact]
    public void AListHoldingOnlyThisAppAdvertisesItself()
    {
        ServeList(Game(Own));
        ServeArchive(Own);
        var (_, image, _) = Banner();
        RunUntil(() => GameBaner.shown);
        Assert.StartsWith(Own + "-", image.sprite!.Texture.Name);
    }

    /// <summary>
    /// Rows cover, in order: Game elements at any depth; a repeated id, where the first entry wins;
    /// versions, where "1.5" and "x" are dropped but "-2" is a valid integer; a missing version or
    /// name; element names being case-sensitive; and a 404 archive, which is requested but not
    /// loaded. The last four reject the list as a whole: an entry without an id (even beside a
    /// valid one), an unclosed root, a DOCTYPE and an empty body.
    /// </summary>
    public static TheoryData<string, string[], string[]> Lists => new()
    {
        // list body, archives requested in order, games loaded
        { "<a>" + Game("g.one") + "<b><c>" + Game("g.two") + "</c></b></a>", [Archive("g.one"), Archive("g.two")], ["g.one", "g.two"] },
        { "<a>" + Game("g.one") + $"""<Game id="g.one" name="baner" version="1">http://127.0.0.1/other.zip</Game>""" + "</a>", [Archive("g.one")], ["g.one"] },
        { "<a>" + Game("g.one", version: "1.5") + Game("g.two", version: "x") + Game("g.three", version: "-2") + "</a>", [Archive("g.three")], ["g.three"] },
        { "<a>" + """<Game id="g.one" version="1">x</Game><Game id="g.two" name="baner">y</Game>""" + Game("g.three") + "</a>", [Archive("g.three")], ["g.three"] },
        { "<a>" + Game("g.one") + """<game id="g.two" name="baner" version="1">x</game>""" + "</a>", [Archive("g.one")], ["g.one"] },
        { "<a>" + Game("g.one") + Game("g.missing") + Game("g.two") + "</a>", [Archive("g.one"), Archive("g.missing"), Archive("g.two")], ["g.one", "g.two"] },
        { "<a>" + Game("g.one") + """<Game name="baner" version="1">x</Game>""" + "</a>", [], [] },
        { "<a>" + Game("g.one"), [], [] },
        { """<!DOCTYPE a [<!ENTITY e SYSTEM "file:///etc/passwd">]><a><Game id="g.one" name="baner" version="1">&e;</Game></a>""", [], [] },
        { "", [], [] },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void TheListDecidesWhichArchivesAreFetchedAndWhichGamesLoad(string list, string[] fetched, string[] loaded)
    {
        web.Serve(ListUrl, list);
        // The id g.missing is left out on purpose, so its archive answers 404.
        foreach (var id in new[] { "g.one", "g.two", "g.three" }) ServeArchive(id);
        Banner();
        RunUntil(() => GameBaner.inited);
        Assert.Equal([ListUrl, .. fetched], web.Requests);
        Assert.Equal(loaded, GameBaner.gameIDs);
        // An error line is expected exactly when nothing was fetched and nothing loaded. A list
        // that merely loses some entries must not log one.
        Assert.Equal(loaded.Length == 0 && fetched.Length == 0, world.LogSink.Lines.Any(l => l.Level == LogLevel.Error && l.Text.StartsWith("Game list rejected: ")));
    }

    [Fact]
    public void DroppedEntriesAreCountedInOneLinePerListAndAtMostFiftyGamesAreTaken()
    {
        // With MaxGames at 50 this makes 53 ids. Adding one repeat, one entry without a name and
        // two bad versions gives 57 entries, of which 1 + 2 + 1 + 3 = 7 are dropped. The value
        // 12345678901 exceeds the 32-bit range, and an empty version counts as a bad number, not
        // as a missing one.
        var good = Enumerable.Range(0, GameBaner.MaxGames + 3).Select(i => $"g.n{i}").ToArray();
        web.Serve(ListUrl, "<a>" + Game(good[0]) + Game(good[0]) + """<Game id="g.x" version="1">x</Game>"""
            + Game("g.y", version: "12345678901") + Game("g.z", version: "") + string.Concat(good.Skip(1).Select(id => Game(id))) + "</a>");
        foreach (var id in good) ServeArchive(id, pictures: 1);
        Banner();
        RunUntil(() => GameBaner.inited);

        Assert.Equal(good.Take(GameBaner.MaxGames), GameBaner.gameIDs);
        // Games past the limit are not even requested, so the cap also bounds the downloads.
        Assert.Equal([ListUrl, .. good.Take(GameBaner.MaxGames).Select(Archive)], web.Requests);
        var line = Assert.Single(world.LogSink.Lines, l => l.Text.StartsWith("Game list: "));
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Equal("Game list: 7 of 57 entries dropped (1 without a name or version, 2 with a version that is not a 32-bit integer, "
            + "1 repeating an earlier id, 3 past the first 50 games).", line.Text);
    }

    [Fact]
    public void AListWithNothingToDropSaysNothing()
    {
        ServeList(Game(Own), Game(Other));
        ServeArchive(Own);
        ServeArchive(Other);
        Banner();
        RunUntil(() => GameBaner.shown);
        Assert.DoesNotContain(world.LogSink.Lines, l => l.Text.StartsWith("Game list"));
    }

    [Fact]
    public void TheInnerTextIsTheArchiveAddressAsWritten()
    {
        // The line breaks and spaces around the address must survive parsing, since the stored URL
        // is compared with the untrimmed text.
        var spaced = "\n  " + Archive(Other) + "  \n";
        web.Serve(ListUrl, $"""<a><Game id="{Other}" name="baner" version="7">{spaced}</Game></a>""");
        ServeArchive(Other);
        Banner();
        RunUntil(() => GameBaner.inited);
        Assert.Equal(spaced, GameBaner.urlDictionary[Other].URL);
        Assert.Equal(7, GameBaner.urlDictionary[Other].Version);
        Assert.Equal("baner", GameBaner.urlDictionary[Other].MainName);
    }

    [Fact]
    public void AFailedListIsLoggedAndTheBannerStaysHidden()
    {
        // Nothing was served, so the list request itself fails. Loading still counts as finished
        // (inited true, initing false), while showing stays true because no picture ever arrived.
        var (_, image, button) = Banner();
        RunUntil(() => GameBaner.inited);
        Assert.True(world.LogSink.Contains(LogLevel.Error, ListUrl + " answered 404 Not Found."));
        Assert.Empty(GameBaner.gameIDs);
        Assert.False(GameBaner.initing);
        Assert.True(GameBaner.showing);
        Assert.False(image.Enabled || button.Enabled);
    }

    [Fact]
    public void AListThatCannotBeFetchedOfflineIsAWarningNotAnError()
    {
        // Replaces the in-memory transport before the banner exists, so the list request meets the
        // offline one.
        net.Transport = new OfflineWebTransport();
        var (_, image, button) = Banner();
        RunUntil(() => GameBaner.inited);
        Assert.Contains(world.LogSink.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith(ListUrl) && l.Text.Contains("network is off"));
        Assert.DoesNotContain(world.LogSink.Lines, l => l.Level == LogLevel.Error);
        Assert.Empty(GameBaner.gameIDs);
        Assert.False(image.Enabled || button.Enabled);
    }

    [Fact]
    public void AMissingArchiveIsLeftOutWithAWarning()
    {
        // The missing game comes first, which proves that a failed archive doesn't stop the ones
        // after it.
        ServeList(Game("g.gone"), Game(Other));
        ServeArchive(Other);
        Banner();
        RunUntil(() => GameBaner.shown);
        Assert.Equal([Other], GameBaner.gameIDs);
        Assert.Contains(world.LogSink.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Banner of 'g.gone' left out: "));
    }

    /// <summary>
    /// The first case has an archive whose asset name differs from the list's "baner"; the second
    /// has the right asset with zero sprites. Both finish loading but leave nothing to pick.
    /// </summary>
    [Theory]
    [InlineData("another name", 2)]
    [InlineData("baner", 0)]
    public void WithoutABannerAssetOrPicturesNothingIsShownForTheRun(string assetName, int pictures)
    {
        ServeList(Game(Other));
        ServeArchive(Other, pictures, assetName);
        var (_, image, _) = Banner();
        RunUntil(() => GameBaner.inited);
        world.Run(3);
        Assert.True(GameBaner.showing);
        Assert.False(GameBaner.shown);
        Assert.False(image.Enabled);

        // The first banner must be gone before another is made, because a second one in the scene
        // removes itself and its hidden image would then prove nothing.
        Component.Destroy(image.Object);
        world.Step();
        var (_, later, _) = Banner("later");
        world.Run(3);
        Assert.False(later.Enabled);
    }

    [Fact]
    public void ASecondBannerInTheSceneRemovesItself()
    {
        ServeList(Game(Other));
        ServeArchive(Other);
        var (first, _, _) = Banner("first");
        var (second, _, _) = Banner("second");
        // Logged during activation, without a frame in between. The expected text has to match the
        // logged line character for character, including its line break.
        Assert.True(world.LogSink.Contains(LogLevel.Warning,
            "Component GameBanerremoved, because there must be only one on the stage. \n There is already an object first (SceneObject) with such a componen"));
        Assert.True(second.IsDestroyed);
        // Only the extra component goes; the object carrying it stays in the scene.
        Assert.True(second.Object.Exists());
        Assert.Same(first, GameBaner.Instance);
    }

    [Fact]
    public void DeactivatingTheBannerBeforeTheListLoadsStopsItForTheRun()
    {
        ServeList(Game(Other));
        ServeArchive(Other);
        var (_, image, _) = Banner();
        image.Object.SetActive(false);
        RunUntil(() => web.Requests.Length > 0); // the list download itself goes on
        // There is no flag to wait for, as the expected result is that initing stays true and
        // inited false.
        Settle();
        Assert.True(GameBaner.initing);
        Assert.True(GameBaner.showing);
        Assert.False(GameBaner.inited);

        Component.Destroy(image.Object);
        world.Step();
        var (_, later, _) = Banner("later");
        Settle();
        Assert.False(later.Enabled);
        // The flags left behind keep the later banner from starting over: there is no second list
        // request, and no archive is fetched.
        Assert.Equal([ListUrl], web.Requests);
    }

    [Fact]
    public void AnIdThatIsNoApplicationIdOpensNothing()
    {
        // The archive is served under the plain name "bad", so loading succeeds and the odd id
        // first matters when the button is pressed.
        var bad = "com.x;rm -rf";
        web.Serve(ListUrl, $"""<a><Game id="{bad}" name="baner" version="1">{Archive("bad")}</Game></a>""");
        ServeArchive("bad");
        var (_, _, button) = Banner();
        RunUntil(() => GameBaner.shown);
        button.Press();
        Assert.Empty(((LoggingLinkHandler)net.LinkHandler).Opened);
        Assert.Contains(world.LogSink.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Link not opened:"));
    }

    [Fact]
    public void ShowWithoutABannerCreatesAnEmptyOneThatShowsNothing()
    {
        ServeList(Game(Other));
        ServeArchive(Other);
        GameBaner.Show();
        var made = world.Runtime.Find("Game Baner");
        Assert.NotNull(made);
        Assert.Same(made, GameBaner.Instance.Object);
        // The shown flag turns true even though the created object has no image to draw on, so
        // shown alone doesn't mean that a picture is visible.
        RunUntil(() => GameBaner.shown);
        Assert.Null(GameBaner.Instance.image);
    }
}
