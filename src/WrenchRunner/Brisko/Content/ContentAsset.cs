namespace WrenchRunner.BriskoSdk;

/// <summary>One cached content file with its configuration data; the unit of the cache file. Times are Unix seconds.</summary>
public record struct ContentAsset
{
    public string Id { get; set; }

    public ContentType Type { get; set; }

    public string FilePath { get; set; }

    /// <summary>The downloaded file, byte for byte; null for videos, which are never downloaded.</summary>
    public byte[]? Bytes { get; set; }

    public long FileTimestamp { get; set; }

    public long MetaTimestamp { get; set; }

    public string TargetUrl { get; set; }

    public int ShowLimit { get; set; }

    public long ValidTo { get; set; }
}
