using System.Collections;
using WrenchRunner.Engine;

namespace WrenchRunner.BriskoSdk;

/// <summary>
/// The one downloader of the SDK, on a persistent object: every fetch is a routine on this object
/// that polls the world's HTTP transport once per frame and then raises
/// <see cref="OnDataDownloadCompleted"/> to every listener (each picks its downloads by
/// <see cref="DownloadedData.DataId"/>). Game thread only.
/// </summary>
public sealed class BriskoDataDownloader : Component
{
    /// <summary>The result of one download: the caller's tag, the body (null on failure) and whether it arrived.</summary>
    public readonly record struct DownloadedData(string DataId, byte[]? Data, bool Success);

    public event Action<DownloadedData> OnDataDownloadCompleted = delegate { };

    public void Download(string dataId, string url) => StartRoutine(GetData(dataId, url));

    /// <summary>
    /// The download routine. A request that takes longer than
    /// <see cref="BriskoSettings.DownloadTimeoutSeconds"/> ends as a network error.
    /// </summary>
    public IEnumerator GetData(string dataId, string url)
    {
        Logger.Info("Downloading from: " + url);
        var request = Send(url);
        yield return new WaitUntil(() => request.IsCompleted);
        var response = request.IsCompletedSuccessfully
            ? request.Result
            : HttpResponse.Network(request.Exception?.GetBaseException().Message ?? "Request cancelled.");
        if (!response.IsSuccess)
        {
            Logger.Error("error occurred while downloading: " + response.Error);
            OnDataDownloadCompleted(new DownloadedData(dataId, null, false));
        }
        else
        {
            OnDataDownloadCompleted(new DownloadedData(dataId, response.Body ?? Array.Empty<byte>(), true));
        }
    }

    private Task<HttpResponse> Send(string url)
    {
        try
        {
            return World.Http.GetAsync(url, TimeSpan.FromSeconds(BriskoSettings.DownloadTimeoutSeconds));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return Task.FromResult(HttpResponse.Network(e.Message));
        }
    }
}
