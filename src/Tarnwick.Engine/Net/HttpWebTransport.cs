/*
 * Fetches a web address into a byte array, refusing anything over the caller's limit. GetAsync
 * sends the request and checks the status and declared length, then ReadLimited counts the body as
 * it arrives. HTTP and network failures are rethrown as WebTransportException, while the caller's
 * own cancellation passes through as OperationCanceledException.
 */
using System.Net.Http;

namespace Tarnwick.Engine;

/// <summary>Downloads over HTTP(S). Responses larger than the caller's limit are cut off with an error.</summary>
public sealed class HttpWebTransport : IWebTransport, IDisposable
{
    private readonly HttpClient client;

    public HttpWebTransport(TimeSpan? timeout = null)
    {
        client = new HttpClient { Timeout = timeout ?? TimeSpan.FromSeconds(30) };
    }

    public async Task<byte[]> GetAsync(Uri address, long maxBytes, CancellationToken cancellation)
    {
        HttpResponseMessage response;
        try
        {
            // Returns once the headers are in, so the checks below run before the body is
            // buffered.
            response = await client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cancellation).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!cancellation.IsCancellationRequested)
        {
            // The client's timeout also surfaces as a cancellation; the caller's token, not being
            // cancelled, tells the two apart.
            throw new WebTransportException($"{address} timed out.", unreachable: true);
        }
        catch (HttpRequestException ex)
        {
            // Without a status code no HTTP answer came back, which is what counts as unreachable.
            throw new WebTransportException($"{address} could not be fetched: {ex.Message}", ex, unreachable: ex.StatusCode == null);
        }
        using (response)
        {
            if (!response.IsSuccessStatusCode)
                throw new WebTransportException($"{address} answered {(int)response.StatusCode} {response.ReasonPhrase}.");
            // A response may omit its length, for example when chunked; then only the count in
            // ReadLimited applies.
            if (response.Content.Headers.ContentLength is long declared && declared > maxBytes)
                throw new WebTransportException($"{address} is {declared} bytes, more than the {maxBytes} allowed.");
            try
            {
                await using var body = await response.Content.ReadAsStreamAsync(cancellation).ConfigureAwait(false);
                return await ReadLimited(body, address, maxBytes, cancellation).ConfigureAwait(false);
            }
            catch (IOException ex)
            {
                throw new WebTransportException($"{address} broke off: {ex.Message}", ex);
            }
            catch (HttpRequestException ex)
            {
                throw new WebTransportException($"{address} broke off: {ex.Message}", ex);
            }
        }
    }

    private static async Task<byte[]> ReadLimited(Stream body, Uri address, long maxBytes, CancellationToken cancellation)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            var n = await body.ReadAsync(chunk, cancellation).ConfigureAwait(false);
            if (n == 0) return buffer.ToArray();
            // Tested before writing, so the buffer never exceeds the limit: with 20000 allowed,
            // 16384 + 3616 passes and one more byte throws.
            if (buffer.Length + n > maxBytes)
                throw new WebTransportException($"{address} is more than the {maxBytes} bytes allowed.");
            buffer.Write(chunk, 0, n);
        }
    }

    public void Dispose() => client.Dispose();
}
