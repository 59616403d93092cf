/*
 * Checks how configuration JSON turns into a Configuration and how the SDK's metadata calls answer
 * from it. The parser tests go through Parse, which runs the reader and then the parser with a log
 * sink attached, so a test can assert on the outcome and on the error lines together. The metadata
 * tests start a BriskoWorld instead and call the static SdkBrisko API while that world is alive. A
 * world built without being started stands for the time before any configuration has been read.
 */
using System.Globalization;
using WrenchRunner.BriskoSdk;
using WrenchRunner.Engine;
using SdkBrisko = WrenchRunner.BriskoSdk.Brisko;

namespace WrenchRunner.Tests.Brisko;

public sealed class ConfigurationParserTests
{
    /// <summary>
    /// Needs JSON that the reader accepts; text that it should reject is tested directly on
    /// LoadJson further down.
    /// </summary>
    private static (bool Ok, Configuration Configuration, MemoryLogSink Log) Parse(string json)
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            // Asserting here keeps the two stages apart: a false Ok in the returned tuple can only
            // come from ConfigurationParser, never from unreadable JSON.
            Assert.True(ConfigurationDownloader.LoadJson(json, out var record));
            bool ok = ConfigurationParser.Parse(record, out var configuration);
            return (ok, configuration, log);
        }
        finally
        {
            // Log is shared static state, so the sink has to come off even when an assertion
            // throws, or it would stay registered for later tests.
            Log.RemoveSink(log);
        }
    }

    /// <summary>
    /// The limit "many" does not fail the parse: Ok stays true and the third entry is kept,
    /// although its "metats" of "9" then comes out as 0.
    /// </summary>
    [Fact]
    public void Content_entries_take_their_fields_optional_numbers_default_to_zero_and_types_are_case_sensitive()
    {
        var (ok, c, _) = Parse(BriskoConfigs.Make(content: """
            [
              { "name": "crosspromo_a", "type": "video", "file": "a.mp4", "url": "https://x.example/a", "limit": "3", "validto": "1790000000", "metats": "7", "filets": "8" },
              { "name": "b", "type": "Image", "file": "b.png", "url": "" },
              { "name": "c", "type": "gif", "limit": "many", "metats": "9" }
            ]
            """));
        Assert.True(ok);
        Assert.Equal(3, c.Content!.Length);
        Assert.Equal(new ContentEntry { Name = "crosspromo_a", Type = ContentType.Video, FilePath = "a.mp4", Url = "https://x.example/a", Limit = 3, ValidTo = 1790000000, MetaTimestamp = 7, FileTimestamp = 8 }, c.Content[0]);
        Assert.Equal((ContentType.Unknown, 0, 0L, 0L, 0L), (c.Content[1].Type, c.Content[1].Limit, c.Content[1].ValidTo, c.Content[1].MetaTimestamp, c.Content[1].FileTimestamp));
        // A bad number keeps what the entry already holds; the fields after it stay 0.
        Assert.Equal((ContentType.Gif, 0, 0L), (c.Content[2].Type, c.Content[2].Limit, c.Content[2].MetaTimestamp));
        // No timestamps are passed to Make, so these are the helper's defaults. All four differ,
        // so two swapped fields would be noticed.
        Assert.Equal([100L, 2L, 3L, 4L], new[] { c.ConfigurationTimestamp, c.AdsNetworksTimestamp, c.ContentTimestamp, c.MetadataTimestamp });
    }

    [Fact]
    public void A_configuration_without_content_has_none()
    {
        var (ok, c, _) = Parse(BriskoConfigs.Make());
        Assert.True(ok);
        Assert.Null(c.Content);
        // The networks come from Make's default as well; missing content leaves them untouched.
        Assert.Equal(4, c.AdsNetworks.Length);
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    public void Weights_read_the_same_on_every_device_culture(string culture)
    {
        // German and French write a decimal comma. Read by German rules, "2.5" would become 25
        // because the dot separates groups there, so the parser must not depend on the current
        // culture.
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            var (ok, c, _) = Parse(BriskoConfigs.Make("""[{ "network_id": "1", "type_id": "1", "network_iid": "a", "type_iid": "interstitial", "weight": "2.5" }]"""));
            Assert.True(ok);
            Assert.Equal(2.5, c.AdsNetworks[0].Weight);
        }
        finally
        {
            // Restored in the finally block so that a failed assertion cannot leak the culture
            // into other tests.
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// Four ways to break one network: an empty id, a missing id, a weight that is not a number,
    /// and an id of 99999999999, which is above the int maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("""{ "network_id": "", "type_id": "1", "network_iid": "a", "type_iid": "i", "weight": "1" }""", "ads network parser error: ")]
    [InlineData("""{ "type_id": "1", "network_iid": "a", "type_iid": "i", "weight": "1" }""", "ads network parser error: ")]
    [InlineData("""{ "network_id": "1", "type_id": "1", "network_iid": "a", "type_iid": "i", "weight": "NaN" }""", "ads network parser error: ")]
    [InlineData("""{ "network_id": "99999999999", "type_id": "1", "network_iid": "a", "type_iid": "i", "weight": "1" }""", "ads network parser error: ")]
    public void A_network_that_does_not_parse_fails_the_whole_parse(string network, string line)
    {
        var (ok, _, log) = Parse(BriskoConfigs.Make("[" + network + "]"));
        Assert.False(ok);
        Assert.True(log.Contains(BriskoSettings.LoggerPrefix + " " + line, LogLevel.Error));
    }

    [Fact]
    public void A_missing_timestamp_fails_the_parse()
    {
        // Only three timestamps are given where a Configuration holds four, and that alone must
        // produce the timestamps error line.
        var (ok, _, log) = Parse("""{ "app_id": "x", "adn_ts": "1", "cdn_ts": "1", "meta_ts": "1" }""");
        Assert.False(ok);
        Assert.True(log.Contains("timestamps parser error: ", LogLevel.Error));
    }

    /// <summary>
    /// The rejected shapes are a top-level array, a bare null, a number where the other
    /// configurations carry a string, a truncated object and empty text. LoadJson has to return
    /// false for them, not throw.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("{ \"networks\": [ { \"weight\": 5 } ] }")]
    [InlineData("{ \"app_id\": ")]
    [InlineData("")]
    public void Texts_the_reader_rejects_give_no_record(string json) =>
        Assert.False(ConfigurationDownloader.LoadJson(json, out _));

    /// <summary>Metadata reads: the first of two equal keys wins; int conversion of missing, good and bad values.</summary>
    [Theory]
    [InlineData("k", 7, 7, false)]
    [InlineData("twelve", 7, 12, false)]
    [InlineData("signed", 7, -3, false)]
    [InlineData("fraction", 7, 7, true)]
    [InlineData("dup", 0, 1, false)]
    public void Metadata_values_convert_to_int_or_fall_back_to_the_default(string key, int fallback, int expected, bool errorLine)
    {
        // "k" is left out on purpose: a missing key gives the fallback 7 silently, whereas "12.5"
        // is present but not an int, so it gives 7 and an error line.
        using var w = BriskoWorld.StartedWith(BriskoConfigs.Make(meta: [("twelve", "12"), ("signed", "-3"), ("fraction", "12.5"), ("dup", "1"), ("dup", "2")]));
        // Drops the lines written during startup, so the last assertion sees only what this one
        // call logs.
        w.Log.Clear();
        Assert.Equal(expected, SdkBrisko.GetMetadataValue(key, fallback));
        Assert.Equal(errorLine, w.Log.Contains("GetMetadataValue converting error: ", LogLevel.Error));
    }

    [Fact]
    public void Setting_metadata_replaces_the_first_match_or_appends()
    {
        using var w = BriskoWorld.StartedWith(BriskoConfigs.Make(meta: [("dup", "1"), ("dup", "2")]));
        // Reads return the first match, so getting "9" back proves that the first "dup" was
        // changed; a write to the second would still read as "1".
        SdkBrisko.SetMetadataValue("dup", "9");
        SdkBrisko.SetMetadataValue("new", "5");
        Assert.Equal("9", SdkBrisko.GetMetadataValueRaw("dup"));
        Assert.True(SdkBrisko.HasMetadataKey("new"));
        Assert.Equal(5, SdkBrisko.GetMetadataValue("new", 0));
        Assert.Null(SdkBrisko.GetMetadataValueRaw("absent"));
    }

    [Fact]
    public void Before_the_configuration_step_metadata_queries_answer_defaults()
    {
        // The world is never initialized, so the calls below run with no configuration present and
        // must answer without throwing.
        using var w = new BriskoWorld(new FakeHttpTransport());
        Assert.False(SdkBrisko.HasMetadataKey("show_type"));
        Assert.Null(SdkBrisko.GetMetadataValueRaw("show_type"));
        Assert.Equal(4, SdkBrisko.GetMetadataValue("show_type", 4));
        // A write at this stage is dropped: the key is still absent on the next line.
        SdkBrisko.SetMetadataValue("show_type", "1");
        Assert.False(SdkBrisko.HasMetadataKey("show_type"));
        Assert.False(SdkBrisko.IsAdTypeSupported("interstitial"));
        // The answer for "no network" is an object whose NetworkId is -1, not null, so callers
        // test the id.
        Assert.Equal(-1, SdkBrisko.NextAdNetworkForType("interstitial").NetworkId);
        Assert.False(SdkBrisko.GetAsset("x", out _));
        Assert.Null(SdkBrisko.GetPromoData());
        Assert.True(w.Log.Contains("Couldn't access CrossPromoManager, probably Brisko is not initialized!", LogLevel.Error));
    }

    [Fact]
    public void With_error_logs_off_the_sdk_writes_no_error_line()
    {
        using var w = new BriskoWorld(new FakeHttpTransport());
        SdkBrisko.EnableErrorLogs = false;
        // Without initialization this call logs an error by default, as the test above shows, so
        // it would expose a switch that has no effect.
        SdkBrisko.GetPromoData();
        Assert.DoesNotContain(w.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
