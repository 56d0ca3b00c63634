/*
 * Checks which links NetSystem.OpenURL hands to the platform's link handler, and in what form. The
 * Open helper runs one link through a fresh headless runtime and returns the result, the addresses
 * handed over and the log. Refused links must leave the handler untouched and log a warning with
 * the reason; a handler that throws must end as a warning too.
 */
namespace Tarnwick.Engine.Tests.Net;

public sealed class LinkTests
{
    /// <summary>
    /// Null marks a link that must open; other values are a part of the expected warning. The order
    /// of the checks shows: an id with both a semicolon and spaces is reported for its blanks, not
    /// as a bad application id.
    /// </summary>
    public static TheoryData<string, string?> Links => new()
    {
        { "market://details?id=com.quillmarsh.plorrin", null },
        { "https://example.org/store/apps/details?id=com.quillmarsh.tarnwick", null },
        { "http://127.0.0.1:8080/page", null },
        { "https://example.org/a%20b?q=%7Bx%7D", null },
        { "market://details?id=", "application id" },
        { "market://details?id=com.x;rm -rf ~", "blanks" },
        { "market://details?id=com.x&evil=1", "application id" },
        { "market://details?id=com.x\"|y", "application id" },
        { "market://search?q=x", "scheme 'market'" },
        { "file:///etc/passwd", "scheme 'file'" },
        { "javascript:alert(1)", "scheme 'javascript'" },
        { "https://user@example.org/", "user name" },
        { "https:///nohost", "absolute" },
        { "example.org/page", "absolute" },
        { "https://example.org/\nrm", "control" },
        { "https://example.org/a b", "blanks" },
        { "https://example.org\\@evil.example/", "backslash" },
        { "https://example.org/a\\b", "backslash" },
        { "", "empty" },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void OnlyWebAndStoreLinksOpen(string url, string? refusal)
    {
        var (opened, handed, log) = Open(url);

        Assert.Equal(refusal == null, opened);
        // The link arrives unchanged, so escapes already in it, such as %20 and %7B, are not
        // escaped a second time.
        if (refusal == null) Assert.Equal([url], handed);
        else
        {
            Assert.Empty(handed);
            Assert.Contains(log, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Link not opened:") && l.Text.Contains(refusal));
        }
    }

    // Characters that may not stand unescaped in an address reach the handler percent-encoded.
    [Theory]
    [InlineData("https://example.org/a\"b", "https://example.org/a%22b")]
    [InlineData("https://example.org/<script>", "https://example.org/%3Cscript%3E")]
    [InlineData("https://example.org/p?x=a|b&y=^{z}`", "https://example.org/p?x=a%7Cb&y=%5E%7Bz%7D%60")]
    [InlineData("https://example.org/$(id)';x", "https://example.org/$(id)';x")]
    public void UnsafeCharactersAreHandedOverEscaped(string url, string expected)
    {
        var (opened, handed, _) = Open(url);

        Assert.True(opened);
        Assert.Equal([expected], handed);
        // Tests the expected values as well: a row that wrongly expected one of these characters
        // would pass the equality above but fail here.
        Assert.DoesNotContain(handed[0], c => "\"<>|\\^{}` ".Contains(c));
    }

    private static (bool opened, IReadOnlyList<string> handed, IReadOnlyList<LogLine> log) Open(string url)
    {
        using var rt = new Runtime(new ManualClock());
        var log = new CaptureLogSink();
        rt.Log.AddSink(log);
        var net = rt.GetSystem<NetSystem>();
        // The cast relies on a headless runtime starting with the recording handler and fails
        // loudly if that changes.
        var handler = (LoggingLinkHandler)net.LinkHandler;
        var opened = net.OpenURL(url);
        // The handed-over list is copied because the runtime is disposed on return.
        return (opened, handler.Opened.ToArray(), log.Lines);
    }

    [Fact]
    public void AHandlerThatFailsIsOnlyAWarning()
    {
        using var rt = new Runtime(new ManualClock());
        var log = new CaptureLogSink();
        rt.Log.AddSink(log);
        var net = rt.GetSystem<NetSystem>();
        net.LinkHandler = new Throwing();
        // OpenURL must catch the handler's exception and return false, so a caller needs no try
        // block of its own.
        Assert.False(net.OpenURL("https://example.org/"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text == "Link could not be opened: no browser");
    }

    private sealed class Throwing : ILinkHandler
    {
        /// <summary>
        /// This message is the tail of the warning the test expects, so the two must change
        /// together.
        /// </summary>
        public void Open(string url) => throw new InvalidOperationException("no browser");
    }
}
