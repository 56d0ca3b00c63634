/*
 * Checks the store that keeps trail photos as PNG files beside a catalogue, using real files in a
 * temporary folder. Photos go in through Keep, which asks for a name, writes the picture and then
 * lists it; Flush writes the catalogue, and opening a second store on the folder shows what
 * survives. Between those steps the tests shrink the caps or damage files by hand, then compare
 * the list, the folder and the captured log.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class EvidenceStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly Logger log = new();
    private readonly CaptureLogSink lines = new();

    public EvidenceStoreTests() => log.AddSink(lines);

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The minute sets both the hunt time and the time taken, so a larger minute is a newer photo.
    /// It must lie between 0 and 59, or DateTime throws.
    /// </summary>
    public static TrailPhoto Photo(int minute, string kind = "Rake", int camera = 1) => new()
    {
        CameraNumber = camera, CreatureKind = kind, IsMonster = kind is "Rake" or "Bigfoot", HuntTime = minute * 60,
        Position = new Vector3(1, 2, 3), Level = "HARD", Distance = 4, OffAxis = 2, Score = 0.5f,
        TakenUtc = new DateTime(2026, 12, 24, 20, minute, 0, DateTimeKind.Utc),
    };

    /// <summary>Writes a small real picture for the photo, as the program does, and lists it.</summary>
    public static EvidenceEntry Keep(EvidenceStore store, TrailPhoto photo, int side = 4)
    {
        // The picture is on disk before it is listed, so the catalogue does not name a file that
        // was never written. The encoder gets four bytes per pixel, which makes 64 for the default
        // side of 4.
        var name = store.NewFileName(photo);
        var png = PngImage.Encode(new byte[side * side * 4], side, side);
        AtomicFile.Write(store.PathOf(name), png);
        return store.Add(photo, name, png.Length);
    }

    private EvidenceStore Open(int photoCap = EvidenceStore.MaxPhotos, long byteCap = EvidenceStore.MaxBytes) => new(folder.Path, log, photoCap, byteCap);

    /// <summary>
    /// File names begin with the time taken, so sorting them by name also sorts these photos from
    /// oldest to newest.
    /// </summary>
    private string[] Pngs() => Directory.GetFiles(folder.Path, "*.png").Select(Path.GetFileName).Order().ToArray()!;

    [Fact]
    public void TheOldestPhotosGoFirstBeyondTheCountOrSizeCap()
    {
        var store = Open(photoCap: 3);
        var kept = Enumerable.Range(0, 5).Select(m => Keep(store, Photo(m))).ToList();
        // Five photos under a cap of 3 lose minutes 0 and 1. Newest lists the rest as 4, 3, 2,
        // hence the Reverse, and the dropped files must be gone from the folder too.
        Assert.Equal(kept.Skip(2).Reverse(), store.Newest());
        Assert.Equal(kept.Skip(2).Select(e => e.File).Order(), Pngs());
        store.Flush();
        var again = Open(photoCap: 3);
        Assert.Equal(kept.Skip(2).Select(e => e.File).Reverse(), again.Newest().Select(e => e.File));
        Assert.Equal("Camera 1, Rake, HARD, " + kept[4].TakenUtc.ToLocalTime().ToString("d MMM yyyy, HH:mm", System.Globalization.CultureInfo.InvariantCulture), again.Newest()[0].Caption);

        // Room for two pictures and one byte. The folder holds three and Keep adds a fourth, so
        // the two oldest have to go.
        var bySize = Open(byteCap: kept[0].Bytes * 2 + 1);
        Keep(bySize, Photo(9));
        Assert.Equal(2, bySize.Count);
        Assert.True(bySize.TotalBytes <= bySize.ByteCap);
        Assert.Equal(2, Pngs().Length);
    }

    [Fact]
    public void FileNamesComeFromTheGamesOwnDataOnly()
    {
        var store = Open();
        // Path characters and the space are dropped from the kind, and the camera number is
        // limited to 999, so no part of the name can lead out of the folder.
        var name = store.NewFileName(Photo(5, kind: "../../etc/pass wd", camera: 12345) with { Level = "" });
        Assert.Equal("20261224-200500-cam999-etcpasswd-none-0001.png", name);
        Assert.Equal(folder.Path, Path.GetDirectoryName(store.PathOf(name)));
    }

    public static TheoryData<string, string> DamagedCatalogues => new()
    {
        { "not json", "{ oops" },
        { "no list", """{"version":1}""" },
        { "a name the game does not make", """{"photos":[{"File":"../../home/x.png","Camera":1}]}""" },
    };

    [Theory]
    [MemberData(nameof(DamagedCatalogues))]
    public void ADamagedCatalogueIsRebuiltFromThePicturesThatReadWell(string why, string catalogue)
    {
        var store = Open();
        var good = Keep(store, Photo(1, "Wild boar", camera: 2));
        var broken = Keep(store, Photo(2));
        Keep(store, Photo(3, "Deer"));
        store.Flush();
        // One picture is cut to its first 30 bytes and the newest is deleted, so of three photos
        // only the first can be read when the folder is searched.
        File.WriteAllBytes(store.PathOf(broken), File.ReadAllBytes(store.PathOf(broken))[..30]);
        File.Delete(store.PathOf(store.Newest()[0]));
        File.WriteAllText(store.CataloguePath, catalogue);
        File.WriteAllText(Path.Combine(folder.Path, ".left" + AtomicFile.TempMarker + "1234"), "half a picture");

        var rebuilt = Open();
        var e = Assert.Single(rebuilt.Newest());
        // The encoder was given only pixels and sizes, so the picture itself does not hold these
        // details; the rebuild has to recover them without the catalogue.
        Assert.Equal((good.File, 2, "Wild boar", "HARD", good.TakenUtc), (e.File, e.Camera, e.Creature, e.Level, e.TakenUtc));
        Assert.Contains(lines.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("The evidence catalogue is damaged"));
        Assert.Contains(lines.Lines, l => l.Text.Contains(broken.File + " is skipped"));
        Assert.False(File.Exists(Path.Combine(folder.Path, ".left" + AtomicFile.TempMarker + "1234")));
        // Once flushed, the rebuilt catalogue must give the same list at the next opening.
        rebuilt.Flush();
        Assert.Equal([good.File], Open().Newest().Select(x => x.File));
        // The text only labels the case in the test output; this line makes use of the parameter.
        Assert.True(why.Length > 0);
    }

    [Fact]
    public void MissingOrDamagedPicturesAreSkippedAndForgotten()
    {
        var store = Open();
        var gone = Keep(store, Photo(1));
        var cut = Keep(store, Photo(2));
        // The different size lets the last check tell by its width of 8 that the right picture was
        // loaded.
        var fine = Keep(store, Photo(3), side: 8);
        store.Flush();
        File.Delete(store.PathOf(gone));
        var reopened = Open();
        Assert.Equal([fine.File, cut.File], reopened.Newest().Select(e => e.File));
        Assert.Contains(lines.Lines, l => l.Text.Contains("1 evidence photo(s) are missing or damaged"));

        // A picture that only looks whole from outside fails when it is decoded to be shown.
        var bytes = File.ReadAllBytes(reopened.PathOf(cut.File));
        // Flipping bits keeps the file's length, so the damage shows only on decoding. LoadPicture
        // then returns null and also takes the entry off the list.
        bytes[40] ^= 0xFF;
        bytes[45] ^= 0xFF;
        File.WriteAllBytes(reopened.PathOf(cut.File), bytes);
        var cutEntry = reopened.Newest()[1];
        Assert.Null(reopened.LoadPicture(cutEntry));
        Assert.Equal([fine.File], reopened.Newest().Select(e => e.File));
        Assert.Equal(8, reopened.LoadPicture(reopened.Newest()[0])!.Width);
    }

    [Fact]
    public void ADiskThatRefusesWritesSaysSoOnceAndLosesNothingInMemory()
    {
        var store = Open();
        // A directory standing where the catalogue file belongs makes every write of it fail,
        // without needing a full disk.
        Directory.CreateDirectory(store.CataloguePath); // the catalogue cannot be replaced
        Keep(store, Photo(1));
        store.Flush();
        Keep(store, Photo(2));
        store.Flush();
        // Two failed flushes and this direct report make three failures, but the log may hold just
        // one message. Both photos stay listed in memory.
        store.WriteFailed("No space left on device");
        Assert.Single(lines.Lines, l => l.Text.StartsWith("Evidence photos cannot be kept"));
        Assert.Equal(2, store.Count);
    }
}
