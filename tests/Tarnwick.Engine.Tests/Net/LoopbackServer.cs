/*
 * Answers HTTP requests for the tests from a table of paths. The constructor starts listening and
 * leaves AcceptLoop running in the background, which passes each connection to its own Handle
 * task. Tests fill the routes with Serve and read the counts with Hits while those tasks run, so
 * both tables are concurrent.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tarnwick.Engine.Tests.Net;

/// <summary>A tiny HTTP/1.1 server on 127.0.0.1 serving fixed bodies by path; counts the requests it gets.</summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so several servers can run at once.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly ConcurrentDictionary<string, (int status, byte[] body)> routes = new();
    private readonly ConcurrentDictionary<string, int> hits = new();
    private readonly CancellationTokenSource stop = new();

    public LoopbackServer()
    {
        listener.Start();
        // The chosen port is known only after Start.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public void Serve(string path, byte[] body, int status = 200) => routes[path] = (status, body);

    public void Serve(string path, string body, int status = 200) => Serve(path, Encoding.UTF8.GetBytes(body), status);

    public int Hits(string path) => hits.TryGetValue(path, out var n) ? n : 0;

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception)
            {
                // Cancelling or stopping the listener ends the pending accept with an exception,
                // which is the normal way out.
                return;
            }
            _ = Task.Run(() => Handle(client));
        }
    }

    private async Task Handle(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var reader = new StreamReader(stream, Encoding.ASCII);
                var requestLine = await reader.ReadLineAsync() ?? "";
                // Skips the headers up to the blank line; a closed connection gives null and ends
                // the loop too.
                while (!string.IsNullOrEmpty(await reader.ReadLineAsync())) { }
                var path = requestLine.Split(' ') is { Length: >= 2 } parts ? parts[1] : "/";
                // Counted before the route lookup and the reply, so unknown paths count and a
                // client that has its answer finds its hit recorded.
                hits.AddOrUpdate(path, 1, static (_, n) => n + 1);
                var (status, body) = routes.TryGetValue(path, out var r) ? r : (404, "missing"u8.ToArray());
                // Each connection serves one request, so the client is told not to reuse it.
                var head = $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Not Found")}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
                await stream.WriteAsync(body);
            }
            catch (IOException)
            {
            }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
