/*
 * Turns the all-string record into numbers, enums and arrays in a fixed order: timestamps,
 * networks, content, metadata. Each stage has its own failure rule: a bad timestamp or network
 * ends the parse with false, while a bad content number costs only part of that entry. The small
 * Parse helpers throw for absent or malformed text, and IsParseFailure decides which exceptions a
 * stage handles.
 */
using System.Globalization;

namespace WrenchRunner.BriskoSdk;

/// <summary>
/// Converts the string-valued configuration record into the typed <see cref="Configuration"/>.
/// Numbers are read in the invariant culture ("2.5" is two and a half on every device), so a device
/// whose decimal mark is a comma reads the same weights as any other.
/// </summary>
public static class ConfigurationParser
{
    /// <summary>
    /// Fills a new configuration. Timestamps or networks that do not parse fail the whole parse (the
    /// object stays partly filled); a content entry with a bad number is logged and kept as far as it got.
    /// </summary>
    public static bool Parse(ConfigurationJson json, out Configuration configuration)
    {
        configuration = new Configuration { ApplicationKey = json.AppId ?? string.Empty };
        try
        {
            // All four timestamps are required: an absent one throws through Absent and fails the
            // parse just as a malformed one does.
            configuration.ConfigurationTimestamp = ParseLong(json.ConfigTimestamp);
            configuration.AdsNetworksTimestamp = ParseLong(json.AdsNetworksTimestamp);
            configuration.ContentTimestamp = ParseLong(json.ContentTimestamp);
            configuration.MetadataTimestamp = ParseLong(json.MetaTimestamp);
        }
        catch (Exception e) when (IsParseFailure(e))
        {
            Logger.Error($"timestamps parser error: {e.Message}");
            return false;
        }

        var networks = json.Networks ?? Array.Empty<ConfigurationJson.NetworkJson>();
        // Sized up front and filled in place, so after a failure at index 2 the first two networks
        // are set and the rest hold default values.
        configuration.AdsNetworks = new AdsNetworkInfo[networks.Length];
        try
        {
            for (int i = 0; i < networks.Length; i++)
            {
                var n = networks[i];
                int id = ParseInt(n.NetworkId);
                int typeId = ParseInt(n.TypeId);
                double weight = ParseDouble(n.Weight);
                configuration.AdsNetworks[i] = new AdsNetworkInfo(id, typeId, n.NetworkIid ?? string.Empty, n.TypeIid ?? string.Empty, weight);
            }
        }
        catch (Exception e) when (IsParseFailure(e))
        {
            Logger.Error($"ads network parser error: {e.Message}");
            return false;
        }

        if (json.Content is { } content)
        {
            configuration.Content = new ContentEntry[content.Length];
            for (int i = 0; i < content.Length; i++)
            {
                var c = content[i];
                var entry = new ContentEntry
                {
                    Name = c.Name ?? string.Empty,
                    Type = ParseContentType(c.Type),
                    FilePath = c.File ?? string.Empty,
                    Url = c.Url ?? string.Empty,
                };
                // Fields are assigned in order and the first failure skips the rest: with a good
                // validto and a limit of "x", ValidTo is kept while Limit and both timestamps stay
                // 0. Absent values are skipped without an error.
                try
                {
                    if (c.ValidTo is not null) entry.ValidTo = ParseLong(c.ValidTo);
                    if (c.Limit is not null) entry.Limit = ParseInt(c.Limit);
                    if (c.MetaTimestamp is not null) entry.MetaTimestamp = ParseLong(c.MetaTimestamp);
                    if (c.FileTimestamp is not null) entry.FileTimestamp = ParseLong(c.FileTimestamp);
                }
                catch (Exception e) when (IsParseFailure(e))
                {
                    Logger.Error("content parse error: " + e.Message);
                }
                // Stored even after a failure, so content indexes match the input array.
                configuration.Content[i] = entry;
            }
        }

        var meta = json.Meta ?? Array.Empty<ConfigurationJson.MetaJson>();
        configuration.Metadata = meta.Select(static m => new MetadataEntry(m.Key ?? string.Empty, m.Value ?? string.Empty)).ToArray();
        return true;
    }

    /// <summary>
    /// Matching is case-sensitive: "Image" or an absent type gives Unknown without failing the
    /// entry.
    /// </summary>
    private static ContentType ParseContentType(string? typeString) => typeString switch
    {
        "image" => ContentType.Image,
        "gif" => ContentType.Gif,
        "video" => ContentType.Video,
        _ => ContentType.Unknown,
    };

    private static long ParseLong(string? s) => long.Parse(s ?? throw Absent(), NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>
    /// Text outside the 32-bit range, such as "3000000000", throws OverflowException, which
    /// IsParseFailure accepts.
    /// </summary>
    private static int ParseInt(string? s) => int.Parse(s ?? throw Absent(), NumberStyles.Integer, CultureInfo.InvariantCulture);

    private static double ParseDouble(string? s)
    {
        // The Float style allows an exponent but no group separators, so "2,5" throws instead of
        // being read as 25.
        double value = double.Parse(s ?? throw Absent(), NumberStyles.Float, CultureInfo.InvariantCulture);
        // double.Parse accepts "NaN", which would otherwise pass as a weight; throwing
        // FormatException sends it down the ordinary failure path.
        return double.IsFinite(value) ? value : throw new FormatException($"'{s}' is not a finite number.");
    }

    private static FormatException Absent() => new("Value cannot be null.");

    private static bool IsParseFailure(Exception e) => e is FormatException or OverflowException or ArgumentException;
}
