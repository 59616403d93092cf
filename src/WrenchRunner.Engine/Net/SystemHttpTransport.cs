using System.Net.Http;

namespace WrenchRunner.Engine;

/// <summary>
/// <see cref="IHttpTransport"/> over the framework's HTTP client: one shared client, no cookies, no
/// request headers beyond the framework's, redirects followed, a per-request timeout, and a cap on
/// the body size so that a server sending without end cannot exhaust memory. Thread-safe.
/// </summary>
public sealed class SystemHttpTransport : IHttpTransport, IDisposable
{
    /// <summary>Bodies larger than this end as a network error.</summary>
    public const long DefaultMaxBodyBytes = 32L * 1024 * 1024;

    private static readonly Lazy<SystemHttpTransport> s_shared = new(() => new SystemHttpTransport());
    private readonly HttpClient _client;

    public SystemHttpTransport(long maxBodyBytes = DefaultMaxBodyBytes)
    {
        MaxBodyBytes = maxBodyBytes;
        var handler = new SocketsHttpHandler
        {
            UseCookies = false,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            ConnectTimeout = TimeSpan.FromSeconds(10),
        };
        // Per-request timeouts are set with cancellation; the client's own would apply to every call.
        _client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>One client for the whole process (the framework pools its connections).</summary>
    public static SystemHttpTransport Shared => s_shared.Value;

    public long MaxBodyBytes { get; }

    public async Task<HttpResponse> GetAsync(string url, TimeSpan timeout, CancellationToken cancellationToken = default)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return HttpResponse.Network($"Cannot request '{url}': not an absolute http or https address.");
        }
        using var timeoutSource = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeoutSource.CancelAfter(timeout);
        try
        {
            using var response = await _client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, timeoutSource.Token).ConfigureAwait(false);
            if (response.Content.Headers.ContentLength is long declared && declared > MaxBodyBytes)
            {
                return HttpResponse.Network($"The response of {declared} bytes is larger than the limit of {MaxBodyBytes} bytes.");
            }
            var body = await ReadBodyAsync(response.Content, timeoutSource.Token).ConfigureAwait(false);
            if (body is null) return HttpResponse.Network($"The response is larger than the limit of {MaxBodyBytes} bytes.");
            int status = (int)response.StatusCode;
            return response.IsSuccessStatusCode ? HttpResponse.Ok(body, status) : HttpResponse.Status(status, response.ReasonPhrase ?? string.Empty, body);
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            return HttpResponse.Network($"Request timeout: no complete answer within {timeout.TotalSeconds:0.###} s.");
        }
        catch (OperationCanceledException)
        {
            return HttpResponse.Network("Request cancelled.");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or NotSupportedException)
        {
            return HttpResponse.Network(e.Message);
        }
    }

    private async Task<byte[]?> ReadBodyAsync(HttpContent content, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int read = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0) break;
            if (buffer.Length + read > MaxBodyBytes) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    public void Dispose() => _client.Dispose();
}
