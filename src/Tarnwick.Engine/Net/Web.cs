/*
 * Keeps no state of its own; downloads, cache and link handling stay with the system that each
 * member looks up.
 */
namespace Tarnwick.Engine;

/// <summary>Static facade over the current runtime's <see cref="NetSystem"/>.</summary>
public static class Web
{
    /// <summary>
    /// Looked up on every use, so a changed ambient runtime counts from the next call.
    /// </summary>
    private static NetSystem System => Runtime.Ambient.GetSystem<NetSystem>();

    public static string ApplicationId => System.ApplicationId;

    public static WebDownload GetText(string url) => System.GetText(url);

    public static WebDownload GetArchive(string url, int version) => System.GetArchive(url, version);

    public static bool OpenURL(string url) => System.OpenURL(url);
}
