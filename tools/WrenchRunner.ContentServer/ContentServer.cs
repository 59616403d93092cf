using System.Net;
using System.Net.Sockets;

namespace WrenchRunner.ContentServer;

/// <summary>
/// Serves the files of one folder over plain HTTP on 127.0.0.1: GET and HEAD of a path below the
/// folder answer the file's bytes, anything else 404 (missing, a folder, a path that leaves the
/// folder) or 405 (other methods). Requests are answered on thread-pool threads, one at a time.
/// Tests start one on a free port and set <see cref="StatusOverride"/> or <see cref="ResponseDelay"/>
/// to drill failures.
/// </summary>
public sealed class ContentServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly string _root;
    private readonly CancellationTokenSource _stop = new();
    private Task? _loop;
    private bool _disposed;

    public ContentServer(string folder, int port = 0)
    {
        _root = Path.GetFullPath(folder);
        Port = port == 0 ? FreePort() : port;
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
    }

    public int Port { get; }

    /// <summary>The server's address without a trailing slash, e.g. "http://127.0.0.1:8780".</summary>
    public string BaseAddress => $"http://127.0.0.1:{Port}";

    /// <summary>When it returns a status for a request path ("/key/config.json"), that status is sent with an empty body.</summary>
    public Func<string, int?>? StatusOverride { get; set; }

    /// <summary>Waited before each answer (a slow or hanging server).</summary>
    public TimeSpan ResponseDelay { get; set; }

    /// <summary>Paths requested so far, in order.</summary>
    public IReadOnlyList<string> Requests
    {
        get { lock (_requests) return _requests.ToArray(); }
    }

    private readonly List<string> _requests = new();

    public void Start()
    {
        _listener.Start();
        _loop = Task.Run(() => ServeAsync(_stop.Token));
    }

    /// <summary>A port nobody listens on right now (the operating system's pick).</summary>
    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task ServeAsync(CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            _ = Task.Run(() => AnswerAsync(context, token), token);
        }
    }

    private async Task AnswerAsync(HttpListenerContext context, CancellationToken token)
    {
        var response = context.Response;
        try
        {
            string path = context.Request.Url?.AbsolutePath ?? "/";
            lock (_requests) _requests.Add(path);
            if (ResponseDelay > TimeSpan.Zero) await Task.Delay(ResponseDelay, token).ConfigureAwait(false);
            if (StatusOverride?.Invoke(path) is int status)
            {
                Send(response, status, Array.Empty<byte>());
                return;
            }
            if (context.Request.HttpMethod is not ("GET" or "HEAD"))
            {
                Send(response, 405, Array.Empty<byte>());
                return;
            }
            var file = Resolve(path);
            if (file is null)
            {
                Send(response, 404, Array.Empty<byte>());
                return;
            }
            var bytes = await File.ReadAllBytesAsync(file, token).ConfigureAwait(false);
            response.ContentType = ContentTypeOf(file);
            Send(response, 200, context.Request.HttpMethod == "HEAD" ? Array.Empty<byte>() : bytes, bytes.Length);
        }
        catch (Exception e) when (e is IOException or HttpListenerException or OperationCanceledException or UnauthorizedAccessException or ObjectDisposedException)
        {
            try
            {
                response.Abort();
            }
            catch (ObjectDisposedException)
            {
            }
        }
    }

    /// <summary>The file for a request path, or null when it is missing or lies outside the folder.</summary>
    internal string? Resolve(string requestPath)
    {
        string relative;
        try
        {
            relative = Uri.UnescapeDataString(requestPath).TrimStart('/');
        }
        catch (UriFormatException)
        {
            return null;
        }
        if (relative.Length == 0 || relative.Contains('\0')) return null;
        var full = Path.GetFullPath(Path.Combine(_root, relative));
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return File.Exists(full) ? full : null;
    }

    private static void Send(HttpListenerResponse response, int status, byte[] body, long? length = null)
    {
        response.StatusCode = status;
        response.ContentLength64 = length ?? body.Length;
        if (body.Length > 0) response.OutputStream.Write(body);
        response.Close();
    }

    private static string ContentTypeOf(string file) => Path.GetExtension(file).ToLowerInvariant() switch
    {
        ".json" => "application/json",
        ".png" => "image/png",
        ".gif" => "image/gif",
        ".mp4" => "video/mp4",
        _ => "application/octet-stream",
    };

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _stop.Cancel();
        try
        {
            _listener.Stop();
            _listener.Close();
        }
        catch (ObjectDisposedException)
        {
        }
        try
        {
            _loop?.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
        _stop.Dispose();
    }
}
