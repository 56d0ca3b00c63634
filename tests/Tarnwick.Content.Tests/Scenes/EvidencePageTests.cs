/*
 * Drives the evidence page through the real main menu, with photos stored in a temporary folder.
 * Fill writes pictures and catalogue entries, OpenPage then loads the menu and presses its button,
 * and Step advances the runtime so that the page can react. The store must be opened on the test
 * folder before the page is, because the page lists what that store holds. Pictures load over
 * several frames, so tests that look at textures wait for them first.
 */
using System.Numerics;
using Tarnwick.Content;
using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Content.Tests.Scenes;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters here because
/// EvidencePage.Shown and the reset hooks are static and so shared by the whole process.
/// </summary>
[Collection(GameScenesCollection.Name)]
public sealed class EvidencePageTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the Guid gives every test a folder of its own.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tarnwick-evidence-" + Guid.NewGuid().ToString("N"));
    private readonly Runtime rt;
    private readonly CaptureLogSink log = new();

    public EvidencePageTests()
    {
        // Static state left by an earlier test is reset before the runtime exists, and Dispose
        // resets it again for the next one.
        Runtime.RunResetHooks();
        rt = new Runtime(new ManualClock(), seed: 3) { Preferences = new MemoryPreferences() };
        rt.Log.AddSink(log);
        ContentScenes.RegisterAll(rt);
    }

    public void Dispose()
    {
        rt.Dispose();
        Runtime.RunResetHooks();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The minute sets the camera number, the hunt time and the time taken, so entries differ and
    /// sort by age. It must stay below 60 or the DateTime constructor throws.
    /// </summary>
    private static TrailPhoto Photo(int minute, string kind) => new()
    {
        CameraNumber = minute % 3 + 1, CreatureKind = kind, IsMonster = kind == "Rake", HuntTime = minute * 60, Position = Vector3.Zero,
        Level = "NORMAL", Distance = 5, OffAxis = 3, Score = 0.4f, TakenUtc = new DateTime(2026, 12, 20, 21, minute, 0, DateTimeKind.Utc),
    };

    /// <summary>
    /// Adds photos from oldest to newest, even ones Deer and odd ones Rake, and returns the entries
    /// in that order. The file is written before its entry is added, so the catalogue does not name
    /// a picture that is missing.
    /// </summary>
    private List<EvidenceEntry> Fill(EvidenceStore store, int count)
    {
        var kept = new List<EvidenceEntry>();
        for (var m = 0; m < count; m++)
        {
            var photo = Photo(m, m % 2 == 0 ? "Deer" : "Rake");
            var name = store.NewFileName(photo);
            var pixels = new byte[64 * 36 * 4];
            Array.Fill(pixels, (byte)(m * 20));
            var png = PngImage.Encode(pixels, 64, 36);
            AtomicFile.Write(store.PathOf(name), png);
            kept.Add(store.Add(photo, name, png.Length));
        }
        return kept;
    }

    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) rt.Tick(1.0 / 60);
    }

    /// <summary>
    /// First throws when no interactable button has that name, so a hidden or disabled button fails
    /// the test here.
    /// </summary>
    private void Click(string name) =>
        rt.FindObjectsOfType<Button>().First(b => b.Object.Name == name && b.IsInteractable).Press();

    private EvidencePage OpenPage()
    {
        rt.LoadScene(MainMenuScene.Name);
        Step(2);
        Click("btnEvidence");
        Step();
        var page = EvidencePage.Shown;
        Assert.NotNull(page);
        return page;
    }

    /// <summary>
    /// Waits at most 200 rounds of 10 ms and then returns quietly, leaving the failure to the
    /// caller's assertions. The index k counts active thumbnails, so it matches thumbImages only
    /// while the active ones come first, as the page fills them.
    /// </summary>
    private void StepUntilPicturesLoad(EvidencePage page)
    {
        for (var i = 0; i < 200 && page.thumbs.Where(t => t.Object.ActiveSelf).Select((t, k) => page.thumbImages[k].texture).Any(x => x == null); i++)
        {
            Thread.Sleep(10);
            Step();
        }
    }

    [Fact]
    public void ThePageListsTheCatalogueNewestFirstAPageAtATime()
    {
        var store = rt.GetSystem<Evidence>().Open(folder);
        var kept = Fill(store, 11);
        var page = OpenPage();

        Assert.Equal(11, page.Listed.Count);
        Assert.Equal(kept.AsEnumerable().Reverse(), page.Listed);
        Assert.All(page.thumbs, t => Assert.True(t.Object.ActiveSelf));
        // The newest photo has minute 10: 10 % 3 + 1 gives camera 2, and an even number is a Deer.
        Assert.Equal("CAM 2  Deer", page.thumbCaptions[0].text);
        Assert.Equal("Page 1 / 2   (11 photos)", page.pageText!.text);
        StepUntilPicturesLoad(page);
        Assert.All(page.thumbImages, i => Assert.Equal(64, i.texture!.Width));

        Click("btnNextPage");
        // Eight thumbnails fit a page, so 11 photos leave three for the second. They are kept[2],
        // kept[1] and kept[0], which is why pressing the second thumbnail below opens kept[1].
        Assert.Equal([true, true, true, false, false, false, false, false], page.thumbs.Select(t => t.Object.ActiveSelf));
        Assert.Same(kept[0], page.Listed[10]);

        // Keys and gamepad move the menus' focus: it reaches the thumbnails, and pressing one opens it.
        var ui = rt.GetSystem<UISystem>();
        var focus = new UIFocus();
        focus.Refresh(ui);
        focus.FocusOn(page.thumbs[0]);
        focus.Move(UIFocus.Direction.Right);
        Assert.Same(page.thumbs[1], focus.Focused);
        Assert.True(focus.Press());
        Assert.Same(kept[1], page.Large);
        Assert.True(page.viewer!.ActiveSelf);
        Assert.Equal(kept[1].Caption, page.viewerCaption!.text);
        Assert.StartsWith("Camera 2, Rake, NORMAL, ", kept[1].Caption);
        Step();
        focus.Refresh(ui);
        // With the large picture open, focus must not reach the thumbnails behind it, only
        // controls such as the delete button.
        Assert.DoesNotContain(page.thumbs[0], focus.Reachable);
        Assert.Contains(focus.Reachable, b => b.Object.Name == "btnDelete");

        Click("btnDelete");
        Assert.False(page.viewer.ActiveSelf);
        Assert.Equal(10, store.Count);
        Assert.False(File.Exists(store.PathOf(kept[1])));
        Assert.DoesNotContain(kept[1], page.Listed);

        Click("btnOpenFolder");
        // The handler in use here records links instead of opening them, so the test can read back
        // the folder's address.
        var opened = Assert.Single(((LoggingLinkHandler)rt.GetSystem<NetSystem>().LinkHandler).Opened);
        Assert.Equal(new Uri(store.Folder + "/").AbsoluteUri, opened);

        Step();
        focus.Refresh(ui);
        Assert.True(focus.Back());
        Step();
        Assert.Null(EvidencePage.Shown);
        Assert.True(rt.Find("Main")!.ActiveSelf);
    }

    [Fact]
    public void ADamagedPictureIsSkippedAndTheRestStillShow()
    {
        var store = rt.GetSystem<Evidence>().Open(folder);
        var kept = Fill(store, 3);
        var bytes = File.ReadAllBytes(store.PathOf(kept[1]));
        // A PNG's signature and header chunk fill its first 33 bytes and its end chunk the last
        // 12. Those survive, so the file still looks like a PNG while its image data is spoilt.
        for (var i = 40; i < bytes.Length - 12; i++) bytes[i] = 0x5A;
        File.WriteAllBytes(store.PathOf(kept[1]), bytes);
        var page = OpenPage();
        StepUntilPicturesLoad(page);

        // The damaged middle photo leaves no gap: the other two move up, newest first, and the
        // store's count drops to two as well.
        Assert.Equal([kept[2], kept[0]], page.Listed);
        Assert.Equal([true, true, false], page.thumbs.Take(3).Select(t => t.Object.ActiveSelf));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(kept[1].File + " is skipped"));
        Assert.Equal(2, store.Count);
    }

    [Fact]
    public void WithoutPhotosThePageSaysHowToGetThem()
    {
        rt.GetSystem<Evidence>().Open(folder);
        var page = OpenPage();
        Assert.True(page.emptyText!.Object.ActiveSelf);
        Assert.All(page.thumbs, t => Assert.False(t.Object.ActiveSelf));
        // Opening an index with no photo behind it must do nothing, rather than throw or show an
        // empty viewer.
        page.Open(0);
        Assert.Null(page.Large);
    }
}
