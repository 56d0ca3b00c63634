namespace Tarnwick.Engine;

/// <summary>
/// One download, run in the background. Its outcome becomes visible on the main thread once
/// per frame, before the end-of-frame coroutines run: until then <see cref="IsDone"/> stays
/// false. Dispose releases it (and stops it when still running).
/// </summary>
public sealed class WebDownload : IDisposable
{
    private readonly CancellationTokenSource cancel = new();
    private Task<(string? error, string text, AssetArchive? archive, bool fromCache)>? work;

    internal WebDownload(string url, int? version)
    {
        Url = url;
        Version = version;
    }

    public string Url { get; }

    /// <summary>The cache version of an archive download; null for text.</summary>
    public int? Version { get; }

    /// <summary>Finished, with or without success.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Why it failed, in a line fit for the log; null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>It failed without reaching a server (no network): an expected failure offline.</summary>
    public bool Unreachable { get; internal set; }

    /// <summary>The downloaded text (UTF-8); empty for archives and failures.</summary>
    public string Text { get; private set; } = "";

    public AssetArchive? Archive { get; private set; }

    /// <summary>The archive came from the cache rather than the network.</summary>
    public bool FromCache { get; private set; }

    public bool IsReleased { get; private set; }

    internal CancellationToken Token => cancel.Token;

    internal void Begin(Func<CancellationToken, Task<(string?, string, AssetArchive?, bool)>> body) =>
        work = Task.Run(() => body(cancel.Token));

    internal void Fail(string error)
    {
        Error = error;
        IsDone = true;
    }

    /// <summary>Makes a finished outcome visible; false while the work still runs.</summary>
    internal bool TryPublish()
    {
        if (IsDone) return true;
        if (work == null || !work.IsCompleted) return false;
        if (work.IsCompletedSuccessfully)
        {
            var (error, text, archive, fromCache) = work.Result;
            Error = error;
            Text = text;
            Archive = archive;
            FromCache = fromCache;
        }
        else Error = $"{Url} failed: {work.Exception?.GetBaseException().Message ?? "cancelled"}";
        IsDone = true;
        return true;
    }

    public void Dispose()
    {
        if (IsReleased) return;
        IsReleased = true;
        if (!IsDone) cancel.Cancel();
    }
}
