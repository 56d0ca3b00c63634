namespace Tarnwick.Engine;

/// <summary>A download that did not deliver; the message says why in a line fit for the log.</summary>
public sealed class WebTransportException : Exception
{
    public WebTransportException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}
