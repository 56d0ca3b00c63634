namespace Tarnwick.Engine.Tests.Net;

public sealed class LinkTests
{
    public static TheoryData<string, string?> Links => new()
    {
        { "market://details?id=com.quillmarsh.plorrin", null },
        { "https://example.org/store/apps/details?id=com.quillmarsh.tarnwick", null },
        { "http://127.0.0.1:8080/page", null },
        { "market://details?id=", "application id" },
        { "market://details?id=com.x;rm -rf ~", "blanks" },
        { "market://details?id=com.x&evil=1", "application id" },
        { "market://search?q=x", "scheme 'market'" },
        { "file:///etc/passwd", "scheme 'file'" },
        { "javascript:alert(1)", "scheme 'javascript'" },
        { "https://user@example.org/", "user name" },
        { "https:///nohost", "absolute" },
        { "example.org/page", "absolute" },
        { "https://example.org/\nrm", "control" },
        { "", "empty" },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void OnlyWebAndStoreLinksOpen(string url, string? refusal)
    {
        using var rt = new Runtime(new ManualClock());
        var log = new CaptureLogSink();
        rt.Log.AddSink(log);
        var net = rt.GetSystem<NetSystem>();
        var handler = (LoggingLinkHandler)net.LinkHandler;

        var opened = net.OpenURL(url);

        Assert.Equal(refusal == null, opened);
        if (refusal == null) Assert.Equal([url], handler.Opened);
        else
        {
            Assert.Empty(handler.Opened);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Link not opened:") && l.Text.Contains(refusal));
        }
    }

    [Fact]
    public void AHandlerThatFailsIsOnlyAWarning()
    {
        using var rt = new Runtime(new ManualClock());
        var log = new CaptureLogSink();
        rt.Log.AddSink(log);
        var net = rt.GetSystem<NetSystem>();
        net.LinkHandler = new Throwing();
        Assert.False(net.OpenURL("https://example.org/"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text == "Link could not be opened: no browser");
    }

    private sealed class Throwing : ILinkHandler
    {
        public void Open(string url) => throw new InvalidOperationException("no browser");
    }
}
