/*
 * Receives the downloaded or backed-up configuration text as plain strings, so a malformed number
 * surfaces later in ConfigurationParser and not while the JSON is read.
 * ConfigurationDownloader.LoadJson deserializes into this type and calls Normalize before handing
 * the record on. ConfigurationParser.Parse then turns the strings into typed values, and a
 * property left null means the key was absent or null.
 */
using System.Text.Json.Serialization;

namespace WrenchRunner.BriskoSdk;

/// <summary>The remote configuration as the JSON reader maps it: every value is a string; absent arrays read as empty.</summary>
public sealed class ConfigurationJson
{
    [JsonPropertyName("app_id")] public string? AppId { get; set; }

    [JsonPropertyName("config_ts")] public string? ConfigTimestamp { get; set; }

    [JsonPropertyName("adn_ts")] public string? AdsNetworksTimestamp { get; set; }

    [JsonPropertyName("cdn_ts")] public string? ContentTimestamp { get; set; }

    [JsonPropertyName("meta_ts")] public string? MetaTimestamp { get; set; }

    /// <summary>
    /// The initializer covers only a missing key; an explicit JSON null overwrites it, which is why
    /// Normalize checks again.
    /// </summary>
    [JsonPropertyName("networks")] public NetworkJson[]? Networks { get; set; } = Array.Empty<NetworkJson>();

    /// <summary>
    /// Has no empty default, so a configuration without this key stays distinguishable from one
    /// with an empty list.
    /// </summary>
    [JsonPropertyName("content")] public ContentJson[]? Content { get; set; }

    [JsonPropertyName("meta")] public MetaJson[]? Meta { get; set; } = Array.Empty<MetaJson>();

    public sealed class NetworkJson
    {
        [JsonPropertyName("network_id")] public string? NetworkId { get; set; }

        [JsonPropertyName("type_id")] public string? TypeId { get; set; }

        [JsonPropertyName("network_iid")] public string? NetworkIid { get; set; }

        [JsonPropertyName("type_iid")] public string? TypeIid { get; set; }

        [JsonPropertyName("weight")] public string? Weight { get; set; }
    }

    public sealed class ContentJson
    {
        [JsonPropertyName("name")] public string? Name { get; set; }

        [JsonPropertyName("type")] public string? Type { get; set; }

        [JsonPropertyName("file")] public string? File { get; set; }

        [JsonPropertyName("validto")] public string? ValidTo { get; set; }

        [JsonPropertyName("limit")] public string? Limit { get; set; }

        [JsonPropertyName("url")] public string? Url { get; set; }

        [JsonPropertyName("metats")] public string? MetaTimestamp { get; set; }

        [JsonPropertyName("filets")] public string? FileTimestamp { get; set; }
    }

    public sealed class MetaJson
    {
        [JsonPropertyName("key")] public string? Key { get; set; }

        [JsonPropertyName("value")] public string? Value { get; set; }
    }

    /// <summary>Absent or null arrays become empty and null elements are dropped, so the parser meets no nulls.</summary>
    internal void Normalize()
    {
        // Null elements must go because the parser reads each element's properties unchecked:
        // [null, {...}] becomes a one-element array.
        Networks = Networks?.Where(static n => n is not null).ToArray() ?? Array.Empty<NetworkJson>();
        Meta = Meta?.Where(static m => m is not null).ToArray() ?? Array.Empty<MetaJson>();
        // Null stays null here, and the parser then leaves Configuration.Content null too.
        Content = Content?.Where(static c => c is not null).ToArray();
    }
}
