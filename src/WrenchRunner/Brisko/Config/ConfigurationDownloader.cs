using System.Text;
using System.Text.Json;
using WrenchRunner.Engine;

namespace WrenchRunner.BriskoSdk;

/// <summary>
/// Fetches the remote configuration once per run through the shared downloader and reads it with the
/// JSON reader. A download that fails, or whose text the reader rejects, falls back to the backup in
/// the preferences. A downloaded text is only a candidate for the backup: <see cref="Brisko"/> stores
/// it once it has parsed, so a text that reads but does not parse never replaces a good backup.
/// Game thread only.
/// </summary>
public static class ConfigurationDownloader
{
    public const string ConfigDataId = "_brisko_config";

    /// <summary>The outcome of the download: the record read (empty when <see cref="Success"/> is false).</summary>
    /// <param name="BackupJson">The downloaded text to store as the backup once it parses; null when the record came from the backup.</param>
    public readonly record struct DownloadConfigResult(bool Success, ConfigurationJson ConfigurationJson, string? BackupJson = null);

    public static event Action<DownloadConfigResult> OnDownloadConfigCompleted = delegate { };

    public static void Download(string appKey) =>
        DownloadFromUrl(string.Format(System.Globalization.CultureInfo.InvariantCulture, BriskoSettings.ConfigUrlTemplate, Uri.EscapeDataString(appKey)));

    public static void DownloadFromUrl(string url)
    {
        var downloader = Brisko.DataDownloader;
        downloader.OnDataDownloadCompleted += OnDownloadCompleted;
        downloader.StartRoutine(downloader.GetData(ConfigDataId, url));
    }

    /// <summary>Reads the stored backup; false when there is none or the reader rejects it.</summary>
    public static bool TryLoadBackup(out ConfigurationJson configJson) => LoadJson(ConfigurationBackup.GetLastSavedConfig(), out configJson, false);

    private static void OnDownloadCompleted(BriskoDataDownloader.DownloadedData downloadedData)
    {
        if (downloadedData.DataId != ConfigDataId) return;
        try
        {
            DownloadConfigResult result;
            if (downloadedData.Success && downloadedData.Data is not null)
            {
                string text = new UTF8Encoding(false, false).GetString(downloadedData.Data);
                if (LoadJson(text, out var record, true))
                {
                    result = new DownloadConfigResult(true, record, text);
                }
                else
                {
                    Logger.Info("Downloaded config file could not be read, trying to reach a backup");
                    result = FromBackup();
                }
            }
            else
            {
                Logger.Info("Couldn't download config file, trying to reach a backup");
                result = FromBackup();
            }
            OnDownloadConfigCompleted(result);
        }
        finally
        {
            Brisko.DataDownloader.OnDataDownloadCompleted -= OnDownloadCompleted;
        }
    }

    private static DownloadConfigResult FromBackup() =>
        TryLoadBackup(out var record) ? new DownloadConfigResult(true, record) : new DownloadConfigResult(false, new ConfigurationJson());

    /// <summary>
    /// Reads <paramref name="json"/> into a record; false (with the reader's message logged) when it is
    /// not a JSON object of the expected shape. <paramref name="doBackup"/> marks a downloaded text,
    /// which the caller stores as the backup once it parses.
    /// </summary>
    internal static bool LoadJson(string? json, out ConfigurationJson configJson, bool doBackup = true)
    {
        configJson = new ConfigurationJson();
        if (string.IsNullOrEmpty(json)) return false;
        try
        {
            var record = GameJson.Deserialize<ConfigurationJson>(json);
            if (record is null)
            {
                Logger.Error("The configuration is not a JSON object.");
                return false;
            }
            record.Normalize();
            configJson = record;
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            Logger.Error(e.Message);
            return false;
        }
    }

    /// <summary>Forgets the run's listeners (a fresh world in tests).</summary>
    internal static void Reset() => OnDownloadConfigCompleted = delegate { };
}
