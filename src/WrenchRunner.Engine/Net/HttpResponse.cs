namespace WrenchRunner.Engine;

/// <summary>How an HTTP request ended.</summary>
public enum HttpOutcome
{
    /// <summary>A response with a success status (2xx) arrived in full.</summary>
    Success,

    /// <summary>The server answered with a status outside 2xx; the body may still be present.</summary>
    HttpError,

    /// <summary>No usable response: refused, unreachable, reset, timed out, or a body over the size limit.</summary>
    NetworkError,
}

/// <summary>The result of one request. <see cref="Body"/> is null unless the response arrived.</summary>
public sealed record HttpResponse(HttpOutcome Outcome, int StatusCode, byte[]? Body, string Error)
{
    public bool IsSuccess => Outcome == HttpOutcome.Success;

    public static HttpResponse Ok(byte[] body, int statusCode = 200) => new(HttpOutcome.Success, statusCode, body, string.Empty);

    public static HttpResponse Status(int statusCode, string reason, byte[]? body = null) =>
        new(HttpOutcome.HttpError, statusCode, body, $"HTTP/1.1 {statusCode} {reason}".TrimEnd());

    public static HttpResponse Network(string error) => new(HttpOutcome.NetworkError, 0, null, error);
}
