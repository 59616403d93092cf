using System.Globalization;
using WrenchRunner.Engine;

namespace WrenchRunner.BriskoSdk;

/// <summary>
/// One cross-promotion: its video record, an optional still frame, and its show counter and
/// timestamps in the device preferences ("ShowCounter_", "FileTimestamp_", "MetaTimestamp_" + id),
/// read and written through on every access. Game thread only.
/// </summary>
public sealed class CrossPromoData
{
    public const string ShowCounterKeyPrefix = "ShowCounter_";
    public const string FileTimestampKeyPrefix = "FileTimestamp_";
    public const string MetaTimestampKeyPrefix = "MetaTimestamp_";

    /// <summary>A promotion gets a fresh allowance when first seen and whenever the server raises either timestamp.</summary>
    public CrossPromoData(ContentAsset videoAsset, Texture? staticFrame = null)
    {
        VideoAsset = videoAsset;
        StaticFrame = staticFrame;
        long file = FileTimestamp, meta = MetaTimestamp;
        if (file < videoAsset.FileTimestamp || meta < videoAsset.MetaTimestamp || file == 0 || meta == 0)
        {
            ShowCounter = videoAsset.ShowLimit;
            FileTimestamp = videoAsset.FileTimestamp;
            MetaTimestamp = videoAsset.MetaTimestamp;
        }
    }

    public ContentAsset VideoAsset { get; }

    public Texture? StaticFrame { get; set; }

    public string PrefId => VideoAsset.Id;

    /// <summary>Shows left; 0 when never stored.</summary>
    public int ShowCounter
    {
        get => Prefs.GetInt(ShowCounterKeyPrefix + PrefId, 0);
        set => Prefs.SetInt(ShowCounterKeyPrefix + PrefId, value);
    }

    private long FileTimestamp
    {
        get => ReadLong(FileTimestampKeyPrefix + PrefId);
        set => Prefs.SetString(FileTimestampKeyPrefix + PrefId, value.ToString(CultureInfo.InvariantCulture));
    }

    private long MetaTimestamp
    {
        get => ReadLong(MetaTimestampKeyPrefix + PrefId);
        set => Prefs.SetString(MetaTimestampKeyPrefix + PrefId, value.ToString(CultureInfo.InvariantCulture));
    }

    private static long ReadLong(string key) =>
        long.TryParse(Prefs.GetString(key, string.Empty), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
}
