namespace Tarnwick.Engine;

/// <summary>The headless default: every download fails at once, so tests and tools never reach a network.</summary>
public sealed class OfflineWebTransport : IWebTransport
{
    public Task<byte[]> GetAsync(Uri address, long maxBytes, CancellationToken cancellation) =>
        Task.FromException<byte[]>(new WebTransportException($"{address} was not fetched: the network is off in this run.", unreachable: true));
}
