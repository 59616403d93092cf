namespace WrenchRunner.Engine;

/// <summary>
/// Fetches URLs. A request never throws to its caller: failures come back as an
/// <see cref="HttpResponse"/> with <see cref="HttpOutcome.NetworkError"/> or
/// <see cref="HttpOutcome.HttpError"/>. The returned task may complete on any thread; game code
/// waits for it on the game thread (a routine yields it, or an await resumes through the game's
/// synchronisation context), so completions reach the game in a later frame, never inside the call.
/// </summary>
public interface IHttpTransport
{
    /// <summary>A plain GET of <paramref name="url"/>; a request still running after <paramref name="timeout"/> ends as a network error.</summary>
    Task<HttpResponse> GetAsync(string url, TimeSpan timeout, CancellationToken cancellationToken = default);
}
