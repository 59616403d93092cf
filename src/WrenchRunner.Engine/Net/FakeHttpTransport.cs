using System.Collections.Concurrent;

namespace WrenchRunner.Engine;

/// <summary>
/// An <see cref="IHttpTransport"/> for tests: answers from a table of URLs (unknown ones as a
/// network error "Cannot connect to destination host"), records every request, and can hold answers
/// back until <see cref="ReleaseAll"/> so a test decides when a download finishes.
/// </summary>
public sealed class FakeHttpTransport : IHttpTransport
{
    private readonly ConcurrentDictionary<string, Func<HttpResponse>> _routes = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> _requests = new();
    private readonly List<(TaskCompletionSource<HttpResponse> Source, Func<HttpResponse> Answer)> _held = new();

    /// <summary>When true, answers wait for <see cref="ReleaseAll"/>.</summary>
    public bool HoldAnswers { get; set; }

    public IReadOnlyList<string> Requests => _requests.ToArray();

    public void Set(string url, HttpResponse response) => _routes[url] = () => response;

    public void Set(string url, Func<HttpResponse> answer) => _routes[url] = answer;

    public void SetBody(string url, byte[] body) => Set(url, HttpResponse.Ok(body));

    public void SetText(string url, string text) => SetBody(url, System.Text.Encoding.UTF8.GetBytes(text));

    public void Remove(string url) => _routes.TryRemove(url, out _);

    public Task<HttpResponse> GetAsync(string url, TimeSpan timeout, CancellationToken cancellationToken = default)
    {
        _requests.Enqueue(url);
        Func<HttpResponse> answer = _routes.TryGetValue(url, out var route) ? route : static () => HttpResponse.Network("Cannot connect to destination host");
        if (!HoldAnswers) return Task.FromResult(answer());
        var source = new TaskCompletionSource<HttpResponse>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_held) _held.Add((source, answer));
        return source.Task;
    }

    /// <summary>Completes every held request with its answer.</summary>
    public void ReleaseAll()
    {
        (TaskCompletionSource<HttpResponse>, Func<HttpResponse>)[] held;
        lock (_held)
        {
            held = _held.ToArray();
            _held.Clear();
        }
        foreach (var (source, answer) in held) source.TrySetResult(answer());
    }
}
