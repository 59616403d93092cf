namespace WrenchRunner.Engine;

/// <summary>Static facade over the current world's HTTP transport.</summary>
public static class Http
{
    public static IHttpTransport Transport => World.RequireCurrent().Http;

    public static Task<HttpResponse> GetAsync(string url, TimeSpan timeout, CancellationToken cancellationToken = default) =>
        Transport.GetAsync(url, timeout, cancellationToken);
}
