/*
 * Exercises text and archive downloads against a loopback server, and the disk cache behind the
 * archives. A request returns a WebDownload at once; the work runs in the background and its
 * outcome is published by a runtime tick, which is why the tests step frames through NetFixture
 * before reading Error, Text or Archive. The server's hit counts show whether an answer came over
 * the network or from the cache.
 */
using System.Text;
using System.Text.RegularExpressions;
using Tarnwick.Engine.Tests.Storage;

namespace Tarnwick.Engine.Tests.Net;

public sealed class DownloadTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so routes and hit counts start
    /// empty each time.
    /// </summary>
    private readonly LoopbackServer server = new();

    public void Dispose() => server.Dispose();

    [Fact]
    public void TextArrivesAtAFrameWithItsByteOrderMarkRemoved()
    {
        using var f = new NetFixture();
        // The byte order mark goes in front of the body, and the letters outside ASCII show that
        // the rest is read as UTF-8.
        server.Serve("/list.xml", [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes("<games>ünï</games>")]);
        var d = f.Net.GetText(server.Url("/list.xml"));
        // Long enough for a loopback answer to arrive, so the check below tests the wait for a
        // frame and not a slow transfer.
        Thread.Sleep(200);
        Assert.False(d.IsDone); // nothing is published between frames
        f.Await(d);
        Assert.Null(d.Error);
        Assert.Equal("<games>ünï</games>", d.Text);
        Assert.Equal(0, f.Net.RunningCount);
    }

    /// <summary>
    /// An address with a leading slash is a path on the loopback server; the others are used as
    /// they stand. The second value is a part of the expected error.
    /// </summary>
    public static TheoryData<string, string> FailingAddresses => new()
    {
        { "/nothing-here", "404" },
        { "file:///etc/passwd", "only http and https" },
        { "ftp://127.0.0.1/list.xml", "only http and https" },
        { "http://user:pw@127.0.0.1/list.xml", "user name" },
        { "not an address", "not a web address" },
        { "http://127.0.0.1:1/refused", "could not be fetched" },
    };

    [Theory]
    [MemberData(nameof(FailingAddresses))]
    public void FailuresEndWithAClearErrorAndNoText(string address, string reason)
    {
        using var f = new NetFixture();
        var url = address.StartsWith('/') ? server.Url(address) : address;
        // Malformed addresses also come back as a finished download with an error; GetText does
        // not throw for them.
        var d = f.Await(f.Net.GetText(url));
        Assert.NotNull(d.Error);
        Assert.Contains(reason, d.Error);
        Assert.Equal("", d.Text);
    }

    [Fact]
    public void TooLargeBodiesAreRefused()
    {
        using var f = new NetFixture();
        f.Net.MaxTextBytes = 1000;
        server.Serve("/big", new string('x', 5000));
        var d = f.Await(f.Net.GetText(server.Url("/big")));
        // The error names the limit, not the size of the body.
        Assert.Contains("more than the 1000", d.Error);
    }

    [Fact]
    public void ArchivesComeFromTheCacheUntilTheAddressOrVersionChanges()
    {
        using var folder = new TempFolder();
        server.Serve("/a.zip", ArchiveFixtures.CardArchive());
        // The dots are resolved before the request is sent, so the server counts it as /a.zip,
        // while the cache key is made from the address as written here.
        var url = server.Url("/games/../a.zip");
        using (var f = new NetFixture(folder.Path))
        {
            var first = f.Await(f.Net.GetArchive(url, 1));
            Assert.Null(first.Error);
            Assert.False(first.FromCache);
            Assert.NotNull(first.Archive!.LoadAsset<ArchiveFixtures.Card>("card"));
            // Kept on disk, the archive is read from its cache file rather than held in memory.
            Assert.Equal(folder.File(DownloadCache.KeyName(url, 1)), first.Archive.FilePath);

            var again = f.Await(f.Net.GetArchive(url, 1));
            Assert.True(again.FromCache);
            Assert.Equal(first.Archive.FilePath, again.Archive!.FilePath);
            Assert.NotNull(again.Archive.LoadAsset<ArchiveFixtures.Card>("card"));
            // The version is part of the cache key, so the same address misses the cache and is
            // fetched anew.
            var newVersion = f.Await(f.Net.GetArchive(url, 2));
            Assert.False(newVersion.FromCache);
        }
        // One request for each version; the repeated request for version 1 added none.
        Assert.Equal(2, server.Hits("/a.zip"));

        // A later run on the same device reads the kept copy.
        using (var f = new NetFixture(folder.Path))
            Assert.True(f.Await(f.Net.GetArchive(url, 1)).FromCache);
        Assert.Equal(2, server.Hits("/a.zip"));

        // The address never becomes a path: every file is a hash inside the cache folder.
        Assert.Equal(2, folder.Names().Length);
        Assert.All(folder.Names(), n => Assert.Matches(new Regex("^[0-9a-f]{64}\\.archive$"), n));
    }

    [Fact]
    public void TheCacheFolderStaysWithinItsLimitDroppingWhatWasUsedLongestAgo()
    {
        using var folder = new TempFolder();
        var bytes = ArchiveFixtures.CardArchive();
        // Entries of earlier runs, the oldest first.
        var old = new DownloadCache(folder.Path);
        // The write time stands for the last use: version 1 is set nine days back, version 4 six
        // days back.
        for (var v = 1; v <= 4; v++)
        {
            var kept = old.Store("http://127.0.0.1/old.zip", v, bytes)!;
            File.SetLastWriteTimeUtc(kept, DateTime.UtcNow.AddDays(v - 10));
        }
        // A second cache object plays the new run, so what the first one stored counts as left
        // over. The limit has room for three archives of this size.
        var cache = new DownloadCache(folder.Path) { MaxBytes = bytes.Length * 3L };
        // Version 1 is used in this run: the oldest, but not to be removed under the run's feet.
        Assert.NotNull(cache.FileOf("http://127.0.0.1/old.zip", 1));
        // With this store and the next, six archives compete for three places. Versions 2, 3 and 4
        // of the old address go; version 1 stays because it was used above, although its file was
        // the oldest.
        cache.Store("http://127.0.0.1/new.zip", 1, bytes);
        cache.Store("http://127.0.0.1/new.zip", 2, bytes);

        Assert.NotNull(cache.FileOf("http://127.0.0.1/old.zip", 1));
        Assert.Null(cache.FileOf("http://127.0.0.1/old.zip", 2));
        Assert.Null(cache.FileOf("http://127.0.0.1/old.zip", 3));
        Assert.Null(cache.FileOf("http://127.0.0.1/old.zip", 4));
        Assert.NotNull(cache.FileOf("http://127.0.0.1/new.zip", 1));
        Assert.NotNull(cache.FileOf("http://127.0.0.1/new.zip", 2));
        Assert.Equal(3, folder.Names().Length);
    }

    [Fact]
    public void BrokenArchivesFailAndAreNotKept()
    {
        using var folder = new TempFolder();
        using var f = new NetFixture(folder.Path);
        server.Serve("/junk.zip", "this is no archive");
        // The server answers with status 200, so the transfer succeeds and the failure comes from
        // parsing the body.
        var d = f.Await(f.Net.GetArchive(server.Url("/junk.zip"), 1));
        Assert.Contains("Not an asset archive", d.Error);
        Assert.Null(d.Archive);
        // Had the bytes been kept, a later request would find junk in the cache.
        Assert.Empty(folder.Names());
    }

    public static TheoryData<string, byte[]> StaleCopies => new()
    {
        { "scribbled over", "scribbled over"u8.ToArray() },
        { "old picture format", PictureFixtures.OldFormatArchive() },
    };

    [Theory]
    [MemberData(nameof(StaleCopies))]
    public void ADamagedOrOldCachedCopyIsFetchedAgainUnderItsVersion(string why, byte[] stale)
    {
        using var folder = new TempFolder();
        using var f = new NetFixture(folder.Path);
        server.Serve("/a.zip", ArchiveFixtures.CardArchive());
        var url = server.Url("/a.zip");
        f.Await(f.Net.GetArchive(url, 3));
        // Overwrites the kept file under its own key, so the next request finds a copy and must
        // judge it by its content.
        File.WriteAllBytes(folder.File(DownloadCache.KeyName(url, 3)), stale);

        var d = f.Await(f.Net.GetArchive(url, 3));
        Assert.Null(d.Error);
        Assert.False(d.FromCache);
        // The first fetch and the one that replaces the stale copy.
        Assert.Equal(2, server.Hits("/a.zip"));
        // A copy in the old picture format is reported as damaged too, and just once.
        Assert.Single(f.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("damaged"));
        // The good bytes have replaced the stale ones on disk. Comparing them needs CardArchive to
        // give identical bytes on each call.
        Assert.Equal(ArchiveFixtures.CardArchive(), File.ReadAllBytes(folder.File(DownloadCache.KeyName(url, 3))));
        Assert.NotNull(d.Archive!.LoadAsset<ArchiveFixtures.Card>("card"));
        Assert.True(why.Length > 0);
    }

    [Fact]
    public void AReleasedDownloadIsDroppedWithoutAnOutcome()
    {
        using var f = new NetFixture();
        server.Serve("/list.xml", "<x/>");
        var d = f.Net.GetText(server.Url("/list.xml"));
        // Released while the request may still be running.
        d.Dispose();
        Thread.Sleep(200);
        // This tick would publish a finished download. A released one never becomes done here, so
        // code that waits for IsDone must not release it first.
        f.Runtime.Tick(1.0 / 60.0);
        Assert.False(d.IsDone);
        Assert.Equal(0, f.Net.RunningCount);
    }

    [Fact]
    public void HeadlessRunsStayOffline()
    {
        // A plain runtime is used because NetFixture would install an HTTP transport.
        using var rt = new Runtime(new ManualClock());
        var net = rt.GetSystem<NetSystem>();
        server.Serve("/list.xml", "<x/>");
        var d = net.GetText(server.Url("/list.xml"));
        NetFixture.StepUntilDone(rt, d);
        Assert.Contains("network is off", d.Error);
        // The route exists and would have answered, so zero hits prove that no request was sent.
        Assert.Equal(0, server.Hits("/list.xml"));
    }
}
