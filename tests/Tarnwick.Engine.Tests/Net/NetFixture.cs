using System.Diagnostics;

namespace Tarnwick.Engine.Tests.Net;

/// <summary>A headless runtime whose web service talks HTTP (to the loopback server only) with its log captured.</summary>
public sealed class NetFixture : IDisposable
{
    public NetFixture(string? cacheFolder = null)
    {
        Runtime = new Runtime(new ManualClock(), seed: 1);
        Runtime.Log.AddSink(Log);
        Net = Runtime.GetSystem<NetSystem>();
        Net.Transport = transport;
        Net.Cache = new DownloadCache(cacheFolder, Runtime.Log);
    }

    private readonly HttpWebTransport transport = new(TimeSpan.FromSeconds(10));

    public Runtime Runtime { get; }

    public NetSystem Net { get; }

    public CaptureLogSink Log { get; } = new();

    /// <summary>Steps frames until the download is published; gives up after a generous wall-clock wait.</summary>
    public WebDownload Await(WebDownload d)
    {
        StepUntilDone(Runtime, d);
        Assert.True(d.IsDone, $"{d.Url} did not finish");
        return d;
    }

    /// <summary>
    /// Steps <paramref name="runtime"/> until <paramref name="d"/> is published or 20 s of wall
    /// clock have passed: the outcome comes from a background task on a possibly busy machine.
    /// </summary>
    public static void StepUntilDone(Runtime runtime, WebDownload d)
    {
        var watch = Stopwatch.StartNew();
        while (!d.IsDone && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            runtime.Tick(1.0 / 60.0);
            if (!d.IsDone) Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        Runtime.Dispose();
        transport.Dispose();
    }
}
