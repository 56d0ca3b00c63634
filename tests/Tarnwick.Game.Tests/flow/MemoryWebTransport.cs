/*
 * Stands in for the network in the banner tests, using concurrent collections because requests may
 * arrive from other threads while a test reads them.
 */
using System.Collections.Concurrent;
using System.Text;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

/// <summary>Serves fixed bodies by address without any network; records what was asked for, in order.</summary>
public sealed class MemoryWebTransport : IWebTransport
{
    private readonly ConcurrentDictionary<string, byte[]> bodies = new();
    private readonly ConcurrentQueue<string> requests = new();

    public void Serve(string url, byte[] body) => bodies[url] = body;

    public void Serve(string url, string body) => Serve(url, Encoding.UTF8.GetBytes(body));

    public string[] Requests => requests.ToArray();

    /// <summary>
    /// Looks up the normalised absolute address, so bodies must be served under that form. An
    /// unknown address returns a faulted task instead of throwing; the size limit and cancellation
    /// are ignored.
    /// </summary>
    public Task<byte[]> GetAsync(Uri address, long maxBytes, CancellationToken cancellation)
    {
        var url = address.AbsoluteUri;
        requests.Enqueue(url);
        return bodies.TryGetValue(url, out var b)
            ? Task.FromResult(b)
            : Task.FromException<byte[]>(new WebTransportException($"{url} answered 404 Not Found."));
    }
}
