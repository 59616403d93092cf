namespace WrenchRunner.BriskoSdk;

/// <summary>One content file of the configuration. Times are Unix seconds; 0 = not given.</summary>
public record struct ContentEntry
{
    public string Name { get; set; }

    public ContentType Type { get; set; }

    public string FilePath { get; set; }

    public long ValidTo { get; set; }

    public int Limit { get; set; }

    public string Url { get; set; }

    public long MetaTimestamp { get; set; }

    public long FileTimestamp { get; set; }
}
