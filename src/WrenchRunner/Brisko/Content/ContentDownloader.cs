/*
 * Turns configuration entries into cacheable assets by pairing each finished download with the
 * entry that requested it. DownloadAsset remembers the entry and starts the shared downloader's
 * routine; OnDownloadedData later finds the entry by name and raises OnAssetDownloadCompleted.
 * ContentManager counts those events down to learn when all its downloads are done, so each result
 * must be reported, failures included.
 */
namespace WrenchRunner.BriskoSdk;

/// <summary>
/// Fetches content files through the shared downloader, tagged with their entry names, and hears
/// every record of it for the rest of the run. Videos are never fetched: they complete at once,
/// without bytes. Game thread only.
/// </summary>
public sealed class ContentDownloader
{
    private readonly List<ContentEntry> _downloadingContent = new();

    public ContentDownloader() => Brisko.DataDownloader.OnDataDownloadCompleted += OnDownloadedData;

    public event Action<ContentAsset, bool> OnAssetDownloadCompleted = delegate { };

    public void DownloadAsset(ContentEntry info)
    {
        if (info.Type == ContentType.Video)
        {
            // Raised before DownloadAsset returns, so listeners must subscribe, and set up any
            // counters, before calling it.
            OnAssetDownloadCompleted(CreateContentAsset(info, null), true);
            return;
        }
        // Must precede the routine's start, so that the entry can be found when its data arrives.
        _downloadingContent.Add(info);
        var downloader = Brisko.DataDownloader;
        downloader.StartRoutine(downloader.GetData(info.Name, Brisko.GetUrlFromFilePath(info.FilePath)));
    }

    private void OnDownloadedData(BriskoDataDownloader.DownloadedData downloadedData)
    {
        // The configuration travels through the same shared downloader; counting its record as an
        // asset would upset ContentManager's countdown.
        if (downloadedData.DataId == ConfigurationDownloader.ConfigDataId) return;
        if (!downloadedData.Success)
        {
            Logger.Error("Failed while downloading file");
            // The asset is default here, so listeners must check the flag before using it.
            OnAssetDownloadCompleted(default, false);
            return;
        }
        ContentAsset asset;
        try
        {
            Logger.Info("Downloaded " + (downloadedData.Data?.Length ?? 0) + " bytes");
            // Names act as keys: if two entries share one, the first added supplies the data for
            // both downloads.
            var entry = _downloadingContent.Find(e => e.Name == downloadedData.DataId);
            asset = CreateContentAsset(entry, downloadedData.Data);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            OnAssetDownloadCompleted(default, false);
            return;
        }
        OnAssetDownloadCompleted(asset, true);
    }

    private static ContentAsset CreateContentAsset(ContentEntry entry, byte[]? data) => new()
    {
        Id = entry.Name ?? string.Empty,
        Type = entry.Type,
        FilePath = entry.FilePath ?? string.Empty,
        Bytes = data,
        FileTimestamp = entry.FileTimestamp,
        MetaTimestamp = entry.MetaTimestamp,
        TargetUrl = entry.Url ?? string.Empty,
        ShowLimit = entry.Limit,
        ValidTo = entry.ValidTo,
    };
}
