namespace WrenchRunner.BriskoSdk;

/// <summary>One key-value pair of the configuration's metadata.</summary>
public readonly record struct MetadataEntry
{
    public MetadataEntry(string key, string value)
    {
        Key = key;
        Value = value;
    }

    public string Key { get; }

    public string Value { get; }
}
