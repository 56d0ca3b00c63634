namespace Tarnwick.Engine;

/// <summary>A download that did not deliver; the message says why in a line fit for the log.</summary>
public sealed class WebTransportException : Exception
{
    public WebTransportException(string message, Exception? inner = null, bool unreachable = false) : base(message, inner)
    {
        Unreachable = unreachable;
    }

    /// <summary>
    /// No server was reached at all (the network is off, no route, no name, a time-out): the
    /// expected failure on a machine without network, as opposed to a server that answered badly.
    /// </summary>
    public bool Unreachable { get; }
}
