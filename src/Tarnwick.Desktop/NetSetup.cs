using Tarnwick.Engine;

namespace Tarnwick.Desktop;

/// <summary>
/// Puts the real web services into the runtime: downloads over HTTP, the archive cache on disk
/// and links opened by the desktop's handler. Offline (asked for, or under CI unless --online
/// says otherwise) downloads fail at once and links are only logged, so a test run never
/// reaches a network or starts a browser.
/// </summary>
public static class NetSetup
{
    /// <summary>Store links have no handler on a desktop: they open the store's web page for the id instead.</summary>
    public const string StoreWebPage = "https://play.google.com/store/apps/details?id=";

    public static bool IsOnline(DesktopOptions options, Func<string, string?> env)
    {
        if (options.Offline) return false;
        if (options.Online) return true;
        return string.IsNullOrEmpty(env("CI"));
    }

    public static void Apply(NetSystem net, bool online, Logger log)
    {
        net.Cache = new DownloadCache(DownloadCache.DefaultFolder(), log);
        if (!online)
        {
            net.Transport = new OfflineWebTransport();
            net.LinkHandler = new LoggingLinkHandler();
            log.Write(LogLevel.Debug, "Offline: downloads fail at once and links are logged, not opened.");
            return;
        }
        net.Transport = new HttpWebTransport();
        net.LinkHandler = new SystemLinkHandler { storeWebPage = StoreWebPage };
    }
}
