/*
 * Checks that a folder path is validated and escaped before it is handed on as a file address.
 * FolderLink.Check is tested directly, then through NetSystem.OpenFolder with the headless
 * runtime's recording handler.
 */
using Tarnwick.Engine.Tests.Storage;

namespace Tarnwick.Engine.Tests.Net;

public sealed class FolderLinkTests
{
    [Fact]
    public void OnlyAnExistingAbsoluteFolderIsHandedOnAsItsEscapedAddress()
    {
        using var folder = new TempFolder();
        var odd = Directory.CreateDirectory(Path.Combine(folder.Path, "-x $(id) a b#")).FullName;
        // Null means accepted; otherwise the result is the reason for refusal.
        Assert.Null(FolderLink.Check(odd, out var address));
        Assert.StartsWith("file:///", address);
        // An unescaped # would start a fragment and cut the path short, so it becomes %23; $ and
        // brackets may stand as they are.
        Assert.EndsWith("/-x%20$(id)%20a%20b%23/", address);
        Assert.Equal(odd + "/", new Uri(address).LocalPath);

        foreach (var (bad, why) in new[]
        {
            ("", "no folder"), ("relative/dir", "not an absolute path"), (Path.Combine(folder.Path, "gone"), "does not exist"),
            (folder.Path + "\n/etc", "control characters"),
        })
            Assert.Contains(why, FolderLink.Check(bad, out _));
    }

    [Fact]
    public void TheRuntimeOpensFoldersThroughTheLinkHandler()
    {
        using var folder = new TempFolder();
        using var rt = new Runtime(new ManualClock());
        var net = rt.GetSystem<NetSystem>();
        Assert.True(net.OpenFolder(folder.Path));
        Assert.False(net.OpenFolder("nowhere"));
        // One entry for two calls: the refused folder never reached the handler.
        Assert.Equal([new Uri(folder.Path + "/").AbsoluteUri], ((LoggingLinkHandler)net.LinkHandler).Opened);
    }
}
