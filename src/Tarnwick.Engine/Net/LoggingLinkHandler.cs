namespace Tarnwick.Engine;

/// <summary>The headless default: remembers and logs the links instead of opening them.</summary>
public sealed class LoggingLinkHandler : ILinkHandler
{
    private readonly List<string> opened = new();

    public IReadOnlyList<string> Opened => opened;

    public void Open(string url)
    {
        opened.Add(url);
        Log.Debug("Link: " + url);
    }
}
