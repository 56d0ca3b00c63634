using System.Diagnostics;

namespace Tarnwick.Engine;

/// <summary>
/// Opens links with the desktop's handler (xdg-open, open, or the shell on Windows). The link
/// goes as one argument, never through a shell command line. Store links have no handler on a
/// desktop, so they are turned into the store's web page when <see cref="storeWebPage"/> is set.
/// </summary>
public sealed class SystemLinkHandler : ILinkHandler
{
    /// <summary>Web address that an application id is appended to; empty passes store links on unchanged.</summary>
    public string storeWebPage = "";

    public void Open(string url)
    {
        if (storeWebPage.Length > 0 && url.StartsWith(LinkValidator.StorePrefix, StringComparison.Ordinal))
            url = storeWebPage + url[LinkValidator.StorePrefix.Length..];
        ProcessStartInfo info;
        if (OperatingSystem.IsWindows()) info = new ProcessStartInfo(url) { UseShellExecute = true };
        else
        {
            info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            info.ArgumentList.Add(url);
        }
        using var p = Process.Start(info);
    }
}
