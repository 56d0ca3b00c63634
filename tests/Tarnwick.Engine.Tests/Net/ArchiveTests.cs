/*
 * Checks how asset archives are parsed, opened from disk and turned into objects, and at which
 * stage bad input is refused. The tests pack bytes with AssetArchiveWriter, read them back through
 * Parse or Open, and then call LoadAsset. Damage to the archive as a whole throws
 * InvalidDataException, while a single bad asset loads as null with a warning. Tests that read
 * warnings first create a Runtime and attach a capturing sink to its log.
 */
namespace Tarnwick.Engine.Tests.Net;

public sealed class ArchiveTests
{
    [Fact]
    public void AssetsLoadWithTheirPicturesAndOnlyAsTheirOwnType()
    {
        var archive = AssetArchive.Parse(ArchiveFixtures.CardArchive("Marsh"));
        var card = archive.LoadAsset<ArchiveFixtures.Card>("card");
        Assert.NotNull(card);
        Assert.Equal("Marsh", card.title);
        Assert.Equal(TargetPlatform.Android, card.platform);
        // The two sizes differ, so this also proves that the pictures keep their order.
        Assert.Equal([(4, 2), (3, 3)], card.pictures.Select(p => (p.Texture.Width, p.Texture.Height)));
        Assert.Equal(Color.Red.ToBytes(), card.pictures[0].Texture.GetPixel(1, 1).ToBytes());
        Assert.Equal(Color.Black.ToBytes(), card.pictures[0].Texture.GetPixel(0, 0).ToBytes());

        Assert.Null(archive.LoadAsset<ArchiveFixtures.Card>("nothing"));
        // The name exists, but the asset was stored as a Card, so asking for another type gives
        // null.
        Assert.Null(archive.LoadAsset<Other>("card"));
    }

    /// <summary>
    /// Has a title field like Card, so a matching field is not enough to make the load succeed.
    /// </summary>
    private sealed class Other
    {
        public string title = "";
    }

    [Fact]
    public void EachLoadDecodesItsOwnPicturesWithinTheBudgetGiven()
    {
        // The archive is handed no log, so its warnings are expected through the live runtime;
        // create it and add the sink before loading.
        using var rt = new Runtime(new ManualClock());
        var log = new CaptureLogSink();
        rt.Log.AddSink(log);
        var archive = AssetArchive.Parse(ArchiveFixtures.CardArchive());
        // The pictures decoded: 4x2 and 3x3 pixels of 4 bytes, 32 + 36 bytes.
        var first = archive.LoadAsset<ArchiveFixtures.Card>("card", maxPictureBytes: 68);
        // The same budget suffices again, so it applies to one load and is not used up across
        // loads.
        var second = archive.LoadAsset<ArchiveFixtures.Card>("card", maxPictureBytes: 68);
        Assert.NotNull(first);
        Assert.NotNull(second);
        // Nothing is kept by the archive: pictures live as long as whoever shows them.
        Assert.NotSame(first.pictures[0].Texture, second.pictures[0].Texture);
        // A load that uses the budget exactly is accepted silently.
        Assert.Empty(log.Lines);

        // One byte short of the 68 needed. Either picture alone would fit in 67, so the budget
        // covers their sum.
        Assert.Null(archive.LoadAsset<ArchiveFixtures.Card>("card", maxPictureBytes: 67));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text == "Asset 'card' of the archive is not loaded: its pictures take more than the 67 bytes allowed");
    }

    [Fact]
    public void AnArchiveOnDiskIsReadFromItsFileAndRefusedWhenDamaged()
    {
        using var dir = new Storage.TempFolder();
        var path = dir.File("a.archive");
        File.WriteAllBytes(path, ArchiveFixtures.CardArchive("Marsh"));
        var archive = AssetArchive.Open(path);
        Assert.Equal(path, archive.FilePath);
        Assert.Equal("Marsh", archive.LoadAsset<ArchiveFixtures.Card>("card")!.title);

        // Bytes changed inside a compressed entry (the asset's deflated text, after its local
        // header's name): refused when opened, not when first shown.
        var bytes = ArchiveFixtures.CardArchive("Marsh");
        // The first match is the name in the local header, which stands before the data. Skipping
        // its 10 characters and 4 more bytes lands inside the deflated text.
        var at = bytes.AsSpan().IndexOf("card.asset"u8) + "card.asset".Length + 4;
        // XOR with a non-zero value is certain to change each of the eight bytes, whatever it
        // held.
        for (var i = at; i < at + 8; i++) bytes[i] ^= 0x5A;
        File.WriteAllBytes(path, bytes);
        // The inflater takes the changed bytes without a complaint; the entry's checksum tells.
        Assert.Contains("checksum does not match", Assert.Throws<InvalidDataException>(() => AssetArchive.Open(path)).Message);
        // A missing file must give the same exception type as a damaged one; Assert.Throws accepts
        // no other type, not even a derived one.
        Assert.Throws<InvalidDataException>(() => AssetArchive.Open(dir.File("missing")));
    }

    /// <summary>
    /// Each row pairs a label with the raw bytes of the asset entry. The last two are valid JSON
    /// with the right type, and fail only on the picture list: a name with no entry behind it, and
    /// a number where a name belongs.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenAssets => new()
    {
        { "not json", "{oops"u8.ToArray() },
        { "no type", """{"data":{}}"""u8.ToArray() },
        { "missing picture", """{"type":"Card","data":{"pictures":["gone.png"]}}"""u8.ToArray() },
        { "picture of the wrong kind", """{"type":"Card","data":{"pictures":[7]}}"""u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(BrokenAssets))]
    public void BrokenAssetsLoadAsNothingWithAWarning(string why, byte[] json)
    {
        using var rt = new Runtime(new ManualClock());
        var log = new CaptureLogSink();
        rt.Log.AddSink(log);
        var w = new AssetArchiveWriter();
        // Added as raw bytes under the suffix LoadAsset looks for, which bypasses the serialising
        // done by AddAsset.
        w.Add("card" + AssetArchive.AssetSuffix, json);
        Assert.Null(AssetArchive.Parse(w.ToBytes()).LoadAsset<ArchiveFixtures.Card>("card"));
        // The label is the failure message, so a failing run names its row.
        Assert.True(log.Lines.Any(l => l.Level == LogLevel.Warning && l.Text.StartsWith("Asset 'card' of the archive is broken")), why);
    }

    /// <summary>
    /// The first value is a part of the expected message, not a label, so it may repeat for
    /// different inputs. A picture of 5000x1 has few pixels and is still refused, so the side
    /// length counts and not just the area. Cutting a PNG to 20 bytes keeps the 8-byte signature,
    /// the chunk length and type and the width, but loses the height.
    /// </summary>
    public static TheoryData<string, byte[]> BadImages => new()
    {
        { "not a PNG or JPEG", "GIF89a...."u8.ToArray() },
        { "old raw picture format", [.. "TWIM"u8, 2, 0, 0, 0, 2, 0, 0, 0, .. new byte[16]] },
        { "broken PNG header", PictureFixtures.Png(4, 2)[..20] },
        { "has a size of 5000x1", PictureFixtures.HandMadePng(5000, 1) },
        { "broken PNG header", PictureFixtures.HandMadePng(0, 4) },
        // A few kilobytes that would inflate to 256 MB of pixels: refused on its header alone.
        { "has a size of 4096x4096", PictureFixtures.HandMadePng(4096, 4096) },
        { "has a size of 6000x5000", PictureFixtures.HandMadeJpeg(6000, 5000) },
        { "broken picture", PictureFixtures.HandMadeJpeg(64, 64) },
        { "truncated", PictureFixtures.Png(40, 30)[..^30] },
        { "truncated", PictureFixtures.Jpeg(40, 30)[..^40] },
        { "broken picture", PictureFixtures.HandMadePng(4, 200) },
        { "broken picture", PictureFixtures.PngWithHeight(PictureFixtures.Png(4, 2), 300) },
    };

    [Theory]
    [MemberData(nameof(BadImages))]
    public void BadPicturesAreRefused(string reason, byte[] bytes)
    {
        // The name ends in .png for the JPEG rows too, and their sizes are still reported, so the
        // format is told from the bytes.
        var ex = Assert.Throws<InvalidDataException>(() => ArchiveImage.Decode(bytes, "p.png"));
        Assert.Contains(reason, ex.Message);
    }

    [Fact]
    public void PngAndJpegPicturesDecodeToTheirPixels()
    {
        var png = ArchiveImage.Decode(PictureFixtures.Png(40, 30), "a.png");
        Assert.Equal((40, 30), (png.Width, png.Height));
        // PNG is lossless, so the pixel must match exactly.
        Assert.Equal(PictureFixtures.PixelAt(7, 5), png.GetPixel(7, 5).ToBytes());
        var jpeg = ArchiveImage.Decode(PictureFixtures.Jpeg(40, 30), "a.jpg");
        Assert.Equal((40, 30), (jpeg.Width, jpeg.Height));
        // Lossy: near the original colour, opaque.
        var (r, g, b, a) = jpeg.GetPixel(20, 15).ToBytes();
        var (er, eg, eb, _) = PictureFixtures.PixelAt(20, 15);
        // The limit is on the sum of the three channel differences: 20 off in each channel just
        // passes.
        Assert.InRange(Math.Abs(r - er) + Math.Abs(g - eg) + Math.Abs(b - eb), 0, 60);
        Assert.Equal(255, a);
    }

    [Fact]
    public void ABrokenPictureLoadsItsAssetAsNothingWithOneLine()
    {
        using var rt = new Runtime(new ManualClock());
        var log = new CaptureLogSink();
        rt.Log.AddSink(log);
        var w = new AssetArchiveWriter();
        w.Add("card" + AssetArchive.AssetSuffix, """{"type":"Card","data":{"pictures":["cut.png"]}}"""u8.ToArray());
        // The closing chunk of a PNG takes 12 bytes, so cutting 30 also removes data before it
        // while the header stays whole.
        w.Add("cut.png", PictureFixtures.Png(40, 30)[..^30]);
        Assert.Null(AssetArchive.Parse(w.ToBytes()).LoadAsset<ArchiveFixtures.Card>("card"));
        // The picture's failure and the asset's failure must be reported together, in one line
        // that names the picture.
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("'cut.png' is truncated", line.Text);
    }

    [Fact]
    public void ArchivesWithPicturesInTheOldFormatAreRefusedWhole()
    {
        // Parse itself throws here, before an asset is asked for, unlike a truncated picture,
        // which costs just the asset that uses it.
        var ex = Assert.Throws<InvalidDataException>(() => AssetArchive.Parse(PictureFixtures.OldFormatArchive()));
        Assert.Contains("old raw picture format", ex.Message);
    }

    [Fact]
    public void ArchivesThatUnpackTooLargeAreRefused()
    {
        var w = new AssetArchiveWriter();
        w.Add("zeros", new byte[100_000]);
        // The limit applies to the unpacked size: 100,000 bytes against 10,000. The message gives
        // the limit, not the size found.
        var ex = Assert.Throws<InvalidDataException>(() => AssetArchive.Parse(w.ToBytes(), maxUnpackedBytes: 10_000));
        Assert.Contains("more than 10000 bytes", ex.Message);
    }
}
