/*
 * Runs the SDK against a local HTTP server to check which content files it fetches, what it keeps
 * in its cache file and what it reads back after a restart. Config builds the served
 * configuration, and StartAndWaitForContent starts a world and steps it until the content event
 * arrives. The server outlives the restarts, so its request counts add up over a whole test and
 * show whether a start used the network or the cache. The last tests leave out the server and
 * check the serializer and LocalContent directly.
 */
using WrenchRunner.BriskoSdk;
using WrenchRunner.Engine;
using SdkBrisko = WrenchRunner.BriskoSdk.Brisko;

namespace WrenchRunner.Tests.Brisko;

/// <summary>The content cache across restarts, against the local content server.</summary>
public sealed class ContentCacheTests
{
    /// <summary>
    /// The path as the server counts it: the "file" value of the image entry with a leading slash.
    /// </summary>
    private const string FramePath = "/promo/still.png";

    /// <summary>
    /// Only the image entry varies; the video keeps its timestamps at 10. The comma belongs to the
    /// optional video fragment, so the array remains valid JSON when withVideo is false.
    /// </summary>
    private static string Config(long imageFileTs = 10, long imageMetaTs = 10, int limit = 3, bool withVideo = true, string imageFile = "promo/still.png") =>
        BriskoConfigs.Make(content: $$"""
            [
              {{(withVideo ? """{ "name": "crosspromo_tow", "type": "video", "file": "promo/tow.mp4", "url": "https://x.example/tow", "limit": "3", "metats": "10", "filets": "10" },""" : "")}}
              { "name": "crosspromostatic_tow", "type": "image", "file": "{{imageFile}}", "url": "https://x.example/tow", "limit": "{{limit}}", "metats": "{{imageMetaTs}}", "filets": "{{imageFileTs}}" }
            ]
            """);

    private static bool StartAndWaitForContent(BriskoWorld w)
    {
        bool content = false;
        // Subscribed before Initialize because the event can be raised while initialization is
        // still running, as happens for a configuration without content. A later subscription
        // would miss it and the wait would not see the flag.
        SdkBrisko.OnContentDownloaded += () => content = true;
        bool ok = w.Initialize();
        w.StepUntil(() => content);
        return ok;
    }

    [Fact]
    public void Files_are_downloaded_once_kept_across_restarts_and_refreshed_only_when_their_timestamps_rise()
    {
        using var server = new LocalContentServer();
        var first = TestPng.Solid(4, 3, 200, 40, 40);
        server.WriteFile("promo/still.png", first);
        server.WriteConfig(Config());
        // Not a using declaration, because w is reassigned at each restart; the finally block
        // disposes whichever world is current.
        var w = new BriskoWorld();
        try
        {
            Assert.True(StartAndWaitForContent(w));
            Assert.Equal(1, server.CountRequests(FramePath));
            // Videos are not downloaded: the asset is registered from the configuration with null
            // Bytes, and no request for the file reaches the server.
            Assert.Equal(0, server.CountRequests("/promo/tow.mp4"));
            Assert.True(SdkBrisko.GetAsset("crosspromostatic_tow", out var still));
            Assert.Equal(first, still.Bytes);
            Assert.True(SdkBrisko.GetAsset("crosspromo_tow", out var video));
            Assert.Null(video.Bytes);
            Assert.True(File.Exists(w.CacheFile));

            // Same timestamps: nothing is fetched, the cache file answers.
            w = w.Restart();
            Assert.True(StartAndWaitForContent(w));
            // The count includes the first start, so 1 means that this start made no request for
            // the image.
            Assert.Equal(1, server.CountRequests(FramePath));
            Assert.True(w.Log.Contains($"Loaded 2 assets from {w.CacheFile}", LogLevel.Info));

            // Only "metats" raised: the configuration data is refreshed in place, the bytes stay.
            server.WriteConfig(Config(imageMetaTs: 11, limit: 7));
            w = w.Restart();
            Assert.True(StartAndWaitForContent(w));
            Assert.Equal(1, server.CountRequests(FramePath));
            Assert.True(SdkBrisko.GetAsset("crosspromostatic_tow", out still));
            // The limit went from 3 to 7 and "metats" from 10 to 11, while "filets" stayed at 10,
            // so only the descriptive fields may change.
            Assert.Equal((7, 11L), (still.ShowLimit, still.MetaTimestamp));
            Assert.Equal(first, still.Bytes);

            // "filets" raised: the file is fetched again and replaces the record.
            var second = TestPng.Solid(2, 2, 10, 200, 10);
            server.WriteFile("promo/still.png", second);
            server.WriteConfig(Config(imageFileTs: 12, imageMetaTs: 11, limit: 7));
            w = w.Restart();
            Assert.True(StartAndWaitForContent(w));
            // One request from the first start plus one now. A different image is served, so the
            // byte comparison below also shows that the old record is gone.
            Assert.Equal(2, server.CountRequests(FramePath));
            Assert.True(SdkBrisko.GetAsset("crosspromostatic_tow", out still));
            Assert.Equal(second, still.Bytes);

            // Dropped from the configuration: dropped from the cache.
            server.WriteConfig(Config(imageFileTs: 12, imageMetaTs: 11, limit: 7, withVideo: false));
            w = w.Restart();
            Assert.True(StartAndWaitForContent(w));
            Assert.False(SdkBrisko.GetAsset("crosspromo_tow", out _));
            Assert.True(w.Log.Contains("Couldn't find an asset: crosspromo_tow", LogLevel.Error));
        }
        finally
        {
            w.Dispose();
        }
    }

    [Fact]
    public void A_failed_download_still_ends_the_content_step_and_is_tried_again_at_the_next_start()
    {
        using var server = new LocalContentServer();
        // No file is written under this name, so the server cannot serve it.
        server.WriteConfig(Config(imageFile: "promo/missing.png"));
        var w = new BriskoWorld();
        try
        {
            // Initialization still succeeds and the content event still arrives; a failed file
            // only leaves its asset missing.
            Assert.True(StartAndWaitForContent(w));
            Assert.True(w.Log.Contains("Failed while downloading file", LogLevel.Error));
            Assert.False(SdkBrisko.GetAsset("crosspromostatic_tow", out _));
            w = w.Restart();
            Assert.True(StartAndWaitForContent(w));
            // Exactly one request per start: the failure is not retried within a run, and it is
            // not remembered across runs either.
            Assert.Equal(2, server.CountRequests("/promo/missing.png"));
        }
        finally
        {
            w.Dispose();
        }
    }

    /// <summary>
    /// The damaged files end in two different error lines, depending on where reading stops, but
    /// the recovery asserted below is the same for both.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x42, 0x52, 0x4B, 0x43, 1, 5, 0, 0, 0, 3 }, "Couldn't deserialize local content: ")]
    [InlineData(new byte[] { 0x00, 0x01, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0x01 }, "Couldn't load assets from ")]
    [InlineData(new byte[] { 0x42, 0x52, 0x4B, 0x43, 9 }, "Couldn't load assets from ")]
    public void An_unreadable_cache_file_leaves_the_cache_empty_and_everything_is_fetched_again(byte[] file, string line)
    {
        using var server = new LocalContentServer();
        server.WriteFile("promo/still.png", TestPng.Solid(1, 1, 1, 2, 3));
        server.WriteConfig(Config());
        using var w = new BriskoWorld();
        // The world supplies the path, so the file is planted after construction and before
        // Initialize, which leads to the cache being read.
        File.WriteAllBytes(w.CacheFile, file);
        Assert.True(StartAndWaitForContent(w));
        Assert.True(w.Log.Contains(line, LogLevel.Error));
        Assert.Equal(1, server.CountRequests(FramePath));
        Assert.True(SdkBrisko.GetAsset("crosspromostatic_tow", out _));
    }

    [Fact]
    public void A_configuration_without_content_empties_the_cache_file_during_the_configuration_step()
    {
        using var server = new LocalContentServer();
        server.WriteConfig(BriskoConfigs.Make());
        using var w = new BriskoWorld();
        // Starts from a readable cache holding one asset, so an empty file at the end proves a
        // rewrite. The block closes the stream first, as File.Create does not share the file with
        // other readers.
        using (var stream = File.Create(w.CacheFile))
        {
            ContentAssetSerializer.Write(stream, [new ContentAsset { Id = "old", FilePath = "", TargetUrl = "" }]);
        }
        bool contentBeforeInitialized = false;
        // Records the state at the moment of the event: Initialized must still be false, which
        // places the event inside the configuration step.
        SdkBrisko.OnContentDownloaded += () => contentBeforeInitialized = !SdkBrisko.Initialized;
        Assert.True(w.Initialize());
        Assert.True(contentBeforeInitialized);
        using var read = File.OpenRead(w.CacheFile);
        Assert.Empty(ContentAssetSerializer.Read(read));
    }

    /// <summary>
    /// Each case stretches one dimension: text of 70,000 characters, 4,200 assets, or a single file
    /// of 65 MiB (68,157,440 bytes). The reader's limits must not be tighter than what the writer
    /// produces.
    /// </summary>
    [Theory]
    [InlineData(1, 70_000, 0)]
    [InlineData(4_200, 4, 0)]
    [InlineData(1, 4, 65 * 1024 * 1024)]
    public void Whatever_the_cache_writes_the_next_start_reads_back(int count, int textLength, int fileBytes)
    {
        using var w = new BriskoWorld();
        // "ü" takes two bytes in UTF-8, so character count and encoded length differ.
        var text = new string('ü', textLength);
        var assets = Enumerable.Range(0, count)
            .Select(i => new ContentAsset { Id = "a" + i, Type = ContentType.Image, FilePath = text, TargetUrl = text, Bytes = new byte[fileBytes], ShowLimit = i })
            .ToList();
        using (var stream = File.Create(w.CacheFile)) ContentAssetSerializer.Write(stream, assets);
        // Constructing LocalContent loads the cache file, so the writing stream must already be
        // closed here.
        var local = new LocalContent();
        Assert.DoesNotContain(w.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(count, local.Assets.Count);
        // Arrays compare by reference inside the asset's equality, so Bytes is blanked on both
        // sides and its length checked separately. With fileBytes at 0, an empty array must come
        // back as empty, not null.
        Assert.Equal(assets[^1] with { Bytes = null }, local.Assets[^1] with { Bytes = null });
        Assert.Equal(fileBytes, local.Assets[^1].Bytes!.Length);
    }

    [Fact]
    public void The_cache_format_round_trips_every_field()
    {
        // The values sit at the edges: a null and a filled Bytes, empty strings, a non-ASCII id,
        // the largest long and a negative timestamp.
        var assets = new List<ContentAsset>
        {
            new() { Id = "crosspromo_ü", Type = ContentType.Video, FilePath = "v.mp4", Bytes = null, FileTimestamp = long.MaxValue, MetaTimestamp = -1, TargetUrl = "https://x.example", ShowLimit = 3, ValidTo = 4102444800 },
            new() { Id = "b", Type = ContentType.Gif, FilePath = "", Bytes = [1, 2, 3], FileTimestamp = 0, MetaTimestamp = 0, TargetUrl = "", ShowLimit = 0, ValidTo = 0 },
        };
        using var stream = new MemoryStream();
        ContentAssetSerializer.Write(stream, assets);
        // Writing leaves the position at the end, so without the rewind Read would find nothing.
        stream.Position = 0;
        var back = ContentAssetSerializer.Read(stream);
        Assert.Equal(assets.Count, back.Count);
        // Whole-asset equality works here because Bytes is null on both sides; the second asset
        // has an array and needs the split comparison.
        Assert.Equal(assets[0], back[0]);
        Assert.Equal(assets[1] with { Bytes = null }, back[1] with { Bytes = null });
        Assert.Equal(assets[1].Bytes, back[1].Bytes);
    }
}
