namespace WrenchRunner.BriskoSdk;

/// <summary>
/// Brings the local cache in line with the configuration's content list at start: drops assets no
/// longer listed, downloads new and changed files, refreshes changed configuration data, and raises
/// <see cref="OnContentDownloaded"/> once when everything has arrived (failed downloads count as
/// arrived; they are tried again at the next start). Game thread only.
/// </summary>
public sealed class ContentManager
{
    private readonly ContentEntry[]? _content;
    private readonly ContentDownloader _downloader;
    private readonly LocalContent _localContent;
    private int _assetsToDownloadCount;

    public ContentManager(ContentEntry[]? content)
    {
        _content = content;
        _downloader = new ContentDownloader();
        _localContent = new LocalContent();
        OnContentDownloaded += () => IsReady = true;
    }

    public event Action OnContentDownloaded = delegate { };

    public bool IsReady { get; private set; }

    public void Process()
    {
        _localContent.UpdateAssetsExistance(_content);
        if (_content is null)
        {
            OnContentDownloaded();
            return;
        }
        var toDownload = new List<ContentEntry>();
        foreach (var entry in _content)
        {
            int index = FindCached(entry.Name);
            if (index < 0)
            {
                toDownload.Add(entry);
                continue;
            }
            var asset = _localContent.Assets[index];
            if (entry.FileTimestamp > asset.FileTimestamp) toDownload.Add(entry);
            else if (entry.MetaTimestamp > asset.MetaTimestamp) _localContent.UpdateAssetMetadata(entry);
        }
        if (toDownload.Count == 0)
        {
            OnContentDownloaded();
            return;
        }
        _assetsToDownloadCount = toDownload.Count;
        Logger.Info("Downloading " + _assetsToDownloadCount);
        _downloader.OnAssetDownloadCompleted += OnAssetDownloadCompleted;
        foreach (var entry in toDownload) _downloader.DownloadAsset(entry);
    }

    public bool GetAsset(string id, out ContentAsset asset) => _localContent.GetAsset(id, out asset);

    public IEnumerable<ContentAsset> GetAllAssets() => _localContent.GetAllAssets();

    private int FindCached(string name)
    {
        var assets = _localContent.Assets;
        for (int i = 0; i < assets.Count; i++)
        {
            if (assets[i].Id == name) return i;
        }
        return -1;
    }

    private void OnAssetDownloadCompleted(ContentAsset asset, bool success)
    {
        if (success) _localContent.SaveAsset(asset);
        _assetsToDownloadCount--;
        if (_assetsToDownloadCount == 0) OnContentDownloaded();
    }
}
