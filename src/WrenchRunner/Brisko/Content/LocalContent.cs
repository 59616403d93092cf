using WrenchRunner.Engine;

namespace WrenchRunner.BriskoSdk;

/// <summary>
/// The cached content files, kept whole in "BriskoData.dat" in the persistent data directory and
/// rewritten after every change (atomically, so a crash leaves the old file or the new one). A file
/// that cannot be read leaves the cache empty; a file that cannot be written is logged and the cache
/// carries on in memory. Game thread only.
/// </summary>
public sealed class LocalContent
{
    private readonly List<ContentAsset> _assets = new();

    public LocalContent()
    {
        LoadLocalFiles();
        foreach (var a in _assets)
        {
            Logger.Info("Asset id: " + a.Id);
            Logger.Info("Asset type: " + a.Type);
            Logger.Info("Asset file path: " + a.FilePath);
            Logger.Info("Asset bytes count: " + (a.Bytes?.Length ?? 0));
            Logger.Info("Asset timestamp: " + a.FileTimestamp);
            Logger.Info("Asset target url: " + a.TargetUrl);
            Logger.Info("Asset show limit: " + a.ShowLimit);
        }
    }

    public IReadOnlyList<ContentAsset> Assets => _assets;

    public static string FilePath => Path.Combine(Application.PersistentDataPath, BriskoSettings.LocalAssetsFileName);

    public void SaveAsset(ContentAsset asset)
    {
        Logger.Info("Saving: " + asset.Id);
        int index = _assets.FindIndex(a => a.Id == asset.Id);
        if (index >= 0) _assets[index] = asset;
        else _assets.Add(asset);
        Save();
    }

    public bool GetAsset(string id, out ContentAsset asset)
    {
        int index = _assets.FindIndex(a => a.Id == id);
        if (index >= 0)
        {
            asset = _assets[index];
            return true;
        }
        Logger.Error("Couldn't find an asset: " + id);
        asset = default;
        return false;
    }

    public ContentAsset[] GetAllAssets() => _assets.ToArray();

    /// <summary>Takes the entry's configuration data into its cached asset (bytes and id stay); saves.</summary>
    public void UpdateAssetMetadata(ContentEntry entry)
    {
        int index = _assets.FindIndex(a => a.Id == entry.Name);
        if (index < 0) return;
        var a = _assets[index];
        a.Type = entry.Type;
        a.FilePath = entry.FilePath;
        a.FileTimestamp = entry.FileTimestamp;
        a.MetaTimestamp = entry.MetaTimestamp;
        a.TargetUrl = entry.Url;
        a.ShowLimit = entry.Limit;
        a.ValidTo = entry.ValidTo;
        _assets[index] = a;
        Save();
    }

    /// <summary>Drops every cached asset that the configuration no longer lists (all of them for null); always saves.</summary>
    public void UpdateAssetsExistance(IEnumerable<ContentEntry>? content)
    {
        if (content is null)
        {
            _assets.Clear();
        }
        else
        {
            var names = new HashSet<string>(content.Select(static c => c.Name), StringComparer.Ordinal);
            for (int i = _assets.Count - 1; i >= 0; i--)
            {
                if (!names.Contains(_assets[i].Id)) _assets.RemoveAt(i);
            }
        }
        Save();
    }

    private void Save()
    {
        try
        {
            using var buffer = new MemoryStream();
            ContentAssetSerializer.Write(buffer, _assets);
            AtomicFile.WriteAllBytes(FilePath, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Error("Couldn't save local content to " + FilePath + ": " + e.Message);
        }
    }

    private void LoadLocalFiles()
    {
        string path = FilePath;
        if (!File.Exists(path)) return;
        try
        {
            using var stream = File.OpenRead(path);
            var assets = ContentAssetSerializer.Read(stream);
            _assets.AddRange(assets);
            Logger.Info($"Loaded {assets.Count} assets from {Path.GetFullPath(path)}");
        }
        catch (ContentAssetSerializer.NotACacheFileException)
        {
            Logger.Error("Couldn't load assets from " + path);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Logger.Error("Couldn't deserialize local content: " + e.Message);
        }
    }
}
