namespace Tarnwick.Engine;

/// <summary>
/// Fetches the bytes behind a web address. Called on a background thread; a failure is a
/// <see cref="WebTransportException"/> whose message the player-facing log can show as it is.
/// </summary>
public interface IWebTransport
{
    Task<byte[]> GetAsync(Uri address, long maxBytes, CancellationToken cancellation);
}
