/*
 * Checks how arguments and the CI variable decide between online and offline, and what each choice
 * installs in a runtime's NetSystem. CommandLine.Parse gives the options, NetSetup.IsOnline makes
 * the decision, and NetSetup.Apply sets the transport and link handler. Offline, downloads fail
 * with a message and links are merely logged. Online, links go to the desktop's opener, which the
 * last test replaces with a recording script.
 */
using Tarnwick.Engine;

namespace Tarnwick.Desktop.Tests;

/// <summary>
/// The last test changes PATH for the whole process. xUnit runs the classes of one collection one
/// after another, so others in it do not meet the changed value.
/// </summary>
[Collection(nameof(ProcessPathCollection))]
public sealed class NetSetupTests
{
    /// <summary>
    /// An explicit flag outranks the variable, and an empty variable counts as not set.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, true)]
    [InlineData(new string[0], "true", false)]
    [InlineData(new string[0], "", true)]
    [InlineData(new[] { "--online" }, "true", true)]
    [InlineData(new[] { "--offline" }, null, false)]
    [InlineData(new[] { "--offline" }, "1", false)]
    public void CiStaysOfflineUnlessAskedAndOfflineAlwaysWins(string[] args, string? ci, bool online)
    {
        var o = CommandLine.Parse(args);
        // The environment is passed in as a lookup, so a CI variable on the machine running the
        // tests has no influence.
        Assert.Equal(online, NetSetup.IsOnline(o, name => name == "CI" ? ci : null));
    }

    [Fact]
    public void OfflineAndOnlineTogetherAreRefused() =>
        Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--offline", "--online"]));

    [Fact]
    public void OfflineDownloadsFailWithAMessageAndLinksAreOnlyLogged()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var net = rt.GetSystem<NetSystem>();
        NetSetup.Apply(net, online: false, rt.Log);
        var d = net.GetText("http://127.0.0.1:9/gameList.xml");
        // The result arrives through the runtime's ticks, so they must keep running; the limit of
        // 200 rounds of 5 ms is about a second.
        for (var i = 0; i < 200 && !d.IsDone; i++)
        {
            Thread.Sleep(5);
            rt.Tick(1 / 60.0);
        }
        Assert.True(d.IsDone);
        Assert.Contains("network is off", d.Error);
        // Offline, OpenURL still reports success, so a caller sees no difference between a logged
        // and an opened link.
        Assert.True(net.OpenURL("https://example.com/page"));
        Assert.Equal(["https://example.com/page"], ((LoggingLinkHandler)net.LinkHandler).Opened);
    }

    [Fact]
    public void OnlineUsesTheWebAndTheDesktopsOpener()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var net = rt.GetSystem<NetSystem>();
        NetSetup.Apply(net, online: true, rt.Log);
        Assert.IsType<HttpWebTransport>(net.Transport);
        Assert.Equal(NetSetup.StoreWebPage, Assert.IsType<SystemLinkHandler>(net.LinkHandler).storeWebPage);
        // Without a default folder the cache is expected to have none either; otherwise the paths
        // are compared in full form.
        Assert.Equal(DownloadCache.DefaultFolder() is { } f ? Path.GetFullPath(f) : null, net.Cache.Folder);
    }

    /// <summary>
    /// A stand-in opener on PATH records its arguments: a link full of shell syntax must arrive
    /// as one argument, store links as the store's page, and refused links must not start it.
    /// </summary>
    [Fact]
    public void LinksReachTheOpenerAsOneArgumentAndNeverThroughAShell()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("tarnwick-opener-");
        var record = Path.Combine(dir.FullName, "args");
        var script = Path.Combine(dir.FullName, "xdg-open");
        // The script appends the number of its arguments and then each argument on its own line. A
        // link passed whole therefore adds two lines, the first being 1.
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" >> '{record}'\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var oldPath = Environment.GetEnvironmentVariable("PATH");
        // The folder goes in front, so the search finds this script before an installed opener.
        Environment.SetEnvironmentVariable("PATH", dir.FullName + ":" + oldPath);
        try
        {
            using var rt = new Runtime(new ManualClock(), seed: 1);
            var net = rt.GetSystem<NetSystem>();
            NetSetup.Apply(net, online: true, rt.Log);
            // Holds a separator, a variable, back quotes, a pipe and both kinds of quote. A shell
            // would split or expand it, which would change the recorded count or text.
            var tricky = "https://example.com/a;touch$IFS/tmp/x&b=`id`|c'\"";
            Assert.True(net.OpenURL(tricky));
            // Characters that may not stand unescaped arrive escaped; the rest as written.
            Assert.Equal(["1", "https://example.com/a;touch$IFS/tmp/x&b=%60id%60%7Cc'%22"], WaitForLines(record, 2));
            Assert.True(net.OpenURL("market://details?id=com.example.other"));
            // The record grows with each link, so the first link's two lines are skipped.
            Assert.Equal(["1", NetSetup.StoreWebPage + "com.example.other"], WaitForLines(record, 4)[2..]);
            Assert.False(net.OpenURL("file:///etc/passwd"));
            Assert.False(net.OpenURL("--help"));
            // Gives a wrongly started opener time to write. The count must stay at 4, two lines
            // for each of the two accepted links.
            Thread.Sleep(100);
            Assert.Equal(4, File.ReadAllLines(record).Length);
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", oldPath);
            dir.Delete(true);
        }
    }

    /// <summary>
    /// The opener is a separate process that writes at its own time, so the file is polled for up
    /// to 500 rounds of 10 ms, about 5 s. On a timeout it returns what is there, and the caller's
    /// assertion then shows the shortfall.
    /// </summary>
    private static string[] WaitForLines(string path, int count)
    {
        for (var i = 0; i < 500; i++)
        {
            if (File.Exists(path))
            {
                var lines = File.ReadAllLines(path);
                if (lines.Length >= count) return lines;
            }
            Thread.Sleep(10);
        }
        return File.Exists(path) ? File.ReadAllLines(path) : [];
    }
}
