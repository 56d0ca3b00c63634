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
        Assert.Equal([(4, 2), (3, 3)], card.pictures.Select(p => (p.Texture.Width, p.Texture.Height)));
        Assert.Equal(Color.Red.ToBytes(), card.pictures[0].Texture.GetPixel(1, 1).ToBytes());
        Assert.Equal(Color.Black.ToBytes(), card.pictures[0].Texture.GetPixel(0, 0).ToBytes());

        Assert.Null(archive.LoadAsset<ArchiveFixtures.Card>("nothing"));
        Assert.Null(archive.LoadAsset<Other>("card"));
    }

    private sealed class Other
    {
        public string title = "";
    }

    [Fact]
    public void EachLoadDecodesItsOwnPicturesWithinTheBudgetGiven()
    {
        using var rt = new Runtime(new ManualClock());
        var log = new CaptureLogSink();
        rt.Log.AddSink(log);
        var archive = AssetArchive.Parse(ArchiveFixtures.CardArchive());
        // The pictures unpacked: 4x2 and 3x3 pixels of 4 bytes behind a 12-byte header, 44 + 48 bytes.
        var first = archive.LoadAsset<ArchiveFixtures.Card>("card", maxPictureBytes: 92);
        var second = archive.LoadAsset<ArchiveFixtures.Card>("card", maxPictureBytes: 92);
        Assert.NotNull(first);
        Assert.NotNull(second);
        // Nothing is kept by the archive: pictures live as long as whoever shows them.
        Assert.NotSame(first.pictures[0].Texture, second.pictures[0].Texture);
        Assert.Empty(log.Lines);

        Assert.Null(archive.LoadAsset<ArchiveFixtures.Card>("card", maxPictureBytes: 91));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text == "Asset 'card' of the archive is not loaded: its pictures take more than the 91 bytes allowed");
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

        // One byte changed inside a compressed entry: refused when opened, not when first shown.
        var bytes = ArchiveFixtures.CardArchive("Marsh");
        bytes[40] ^= 0x5A;
        File.WriteAllBytes(path, bytes);
        Assert.Throws<InvalidDataException>(() => AssetArchive.Open(path));
        Assert.Throws<InvalidDataException>(() => AssetArchive.Open(dir.File("missing")));
    }

    public static TheoryData<string, byte[]> BrokenAssets => new()
    {
        { "not json", "{oops"u8.ToArray() },
        { "no type", """{"data":{}}"""u8.ToArray() },
        { "missing picture", """{"type":"Card","data":{"pictures":["gone.image"]}}"""u8.ToArray() },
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
        w.Add("card" + AssetArchive.AssetSuffix, json);
        Assert.Null(AssetArchive.Parse(w.ToBytes()).LoadAsset<ArchiveFixtures.Card>("card"));
        Assert.True(log.Lines.Any(l => l.Level == LogLevel.Warning && l.Text.StartsWith("Asset 'card' of the archive is broken")), why);
    }

    public static TheoryData<string, byte[]> BadImages => new()
    {
        { "not an archive image", "PNG?"u8.ToArray() },
        { "has a size of 0x4", Image(0, 4, 0) },
        { "has a size of 5000x1", Image(5000, 1, 5000 * 4) },
        { "pixel bytes", Image(2, 2, 15) },
    };

    private static byte[] Image(int w, int h, int pixelBytes)
    {
        var b = new byte[12 + pixelBytes];
        "TWIM"u8.CopyTo(b);
        BitConverter.TryWriteBytes(b.AsSpan(4), w);
        BitConverter.TryWriteBytes(b.AsSpan(8), h);
        return b;
    }

    [Theory]
    [MemberData(nameof(BadImages))]
    public void BadPicturesAreRefused(string reason, byte[] bytes)
    {
        var ex = Assert.Throws<InvalidDataException>(() => ArchiveImage.Decode(bytes, "p.image"));
        Assert.Contains(reason, ex.Message);
    }

    [Fact]
    public void ArchivesThatUnpackTooLargeAreRefused()
    {
        var w = new AssetArchiveWriter();
        w.Add("zeros", new byte[100_000]);
        var ex = Assert.Throws<InvalidDataException>(() => AssetArchive.Parse(w.ToBytes(), maxUnpackedBytes: 10_000));
        Assert.Contains("more than 10000 bytes", ex.Message);
    }
}
