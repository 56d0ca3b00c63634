using System.Text;

namespace Tarnwick.Engine;

/// <summary>
/// The runtime's web service: text and archive downloads in the background, published once per
/// frame before the end-of-frame coroutines; the archive cache; link opening after validation;
/// the application's own id. Headless it is offline and opens no links; the program sets
/// <see cref="Transport"/>, <see cref="Cache"/> and <see cref="LinkHandler"/> to real ones.
/// </summary>
public sealed class NetSystem : RuntimeSystem
{
    public override int Order => ServiceOrder.Net;

    public const string DefaultApplicationId = "com.quillmarsh.tarnwick";

    private readonly List<WebDownload> running = new();

    public IWebTransport Transport { get; set; } = new OfflineWebTransport();

    public DownloadCache Cache { get; set; } = new();

    public ILinkHandler LinkHandler { get; set; } = new LoggingLinkHandler();

    public string ApplicationId { get; set; } = DefaultApplicationId;

    public long MaxTextBytes { get; set; } = 1L << 20;

    public long MaxArchiveBytes { get; set; } = 16L << 20;

    // Cache warnings come from background threads, where only the runtime's own log is known.
    protected override void OnAttached() => Cache = new DownloadCache(null, Runtime.Log);

    /// <summary>Downloads started and not yet finished.</summary>
    public int RunningCount => running.Count;

    public WebDownload GetText(string url)
    {
        var d = new WebDownload(url, null);
        if (!TryAddress(url, out var address, out var error))
        {
            d.Fail(error);
            return d;
        }
        var transport = Transport;
        var max = MaxTextBytes;
        d.Begin(async token =>
        {
            try
            {
                var bytes = await transport.GetAsync(address, max, token).ConfigureAwait(false);
                return (null, DecodeText(bytes), null, false);
            }
            catch (WebTransportException ex)
            {
                d.Unreachable = ex.Unreachable;
                return (ex.Message, "", null, false);
            }
        });
        running.Add(d);
        return d;
    }

    /// <summary>An archive through the cache: the network is asked only for an address and version not kept yet.</summary>
    public WebDownload GetArchive(string url, int version)
    {
        var d = new WebDownload(url, version);
        if (!TryAddress(url, out var address, out var error))
        {
            d.Fail(error);
            return d;
        }
        var transport = Transport;
        var cache = Cache;
        var max = MaxArchiveBytes;
        var log = Runtime.Log;
        d.Begin(async token =>
        {
            // A kept file is read from disk when an asset is loaded, never held whole in memory.
            try
            {
                var file = cache.FileOf(url, version);
                if (file != null) return (null, "", AssetArchive.Open(file), true);
                var cached = cache.TryRead(url, version);
                if (cached != null) return (null, "", AssetArchive.Parse(cached), true);
            }
            catch (InvalidDataException ex)
            {
                log.Write(LogLevel.Warning, $"Cached copy of {url} is damaged ({ex.Message}); fetching it again.");
                cache.Remove(url, version);
            }
            try
            {
                var bytes = await transport.GetAsync(address, max, token).ConfigureAwait(false);
                var archive = AssetArchive.Parse(bytes);
                // Once on disk, the bytes in memory can go.
                var kept = cache.Store(url, version, bytes);
                return (null, "", kept != null ? archive.KeptIn(kept) : archive, false);
            }
            catch (WebTransportException ex)
            {
                d.Unreachable = ex.Unreachable;
                return (ex.Message, "", null, false);
            }
            catch (InvalidDataException ex)
            {
                return ($"{url}: {ex.Message}", "", null, false);
            }
        });
        running.Add(d);
        return d;
    }

    /// <summary>
    /// Opens a link with <see cref="LinkHandler"/> when <see cref="LinkValidator"/> allows it, in
    /// the escaped form the validator gives; false (with a warning) otherwise.
    /// </summary>
    public bool OpenURL(string url)
    {
        var why = LinkValidator.Prepare(url, out var handed);
        return Hand(handed, why, "Link");
    }

    /// <summary>Opens a folder in the system's file manager through <see cref="LinkHandler"/>, when <see cref="FolderLink"/> allows it.</summary>
    public bool OpenFolder(string folder)
    {
        var why = FolderLink.Check(folder, out var address);
        return Hand(address, why, "Folder");
    }

    private bool Hand(string address, string? why, string what)
    {
        if (why != null)
        {
            Runtime.Log.Write(LogLevel.Warning, $"{what} not opened: {why}.");
            return false;
        }
        try
        {
            LinkHandler.Open(address);
            return true;
        }
        catch (Exception ex)
        {
            Runtime.Log.Write(LogLevel.Warning, $"{what} could not be opened: {ex.Message}");
            return false;
        }
    }

    private static bool TryAddress(string url, out Uri address, out string error)
    {
        error = "";
        if (!Uri.TryCreate(url, UriKind.Absolute, out address!))
            error = $"'{url}' is not a web address.";
        else if (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps)
            error = $"'{url}' is not fetched: only http and https addresses are.";
        else if (address.UserInfo.Length > 0)
            error = $"'{url}' is not fetched: it carries a user name.";
        return error.Length == 0;
    }

    private static string DecodeText(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }

    protected internal override void PreDraw(float dt)
    {
        for (var i = running.Count - 1; i >= 0; i--)
            if (running[i].IsReleased || running[i].TryPublish()) running.RemoveAt(i);
    }

    public override void Dispose()
    {
        foreach (var d in running) d.Dispose();
        running.Clear();
    }
}
