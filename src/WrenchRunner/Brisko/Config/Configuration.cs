namespace WrenchRunner.BriskoSdk;

/// <summary>The typed remote configuration. Arrays are never null after a parse.</summary>
public sealed class Configuration
{
    public string ApplicationKey { get; set; } = string.Empty;

    public long ConfigurationTimestamp { get; set; }

    public long AdsNetworksTimestamp { get; set; }

    public long ContentTimestamp { get; set; }

    public long MetadataTimestamp { get; set; }

    public AdsNetworkInfo[] AdsNetworks { get; set; } = Array.Empty<AdsNetworkInfo>();

    /// <summary>Null when the configuration lists no "content".</summary>
    public ContentEntry[]? Content { get; set; }

    public MetadataEntry[]? Metadata { get; set; }
}
