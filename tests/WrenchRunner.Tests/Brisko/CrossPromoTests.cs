/*
 * Checks which cross-promotion the SDK offers, how its remaining shows are counted down and
 * stored, and when it stops being offered. Device plays one phone: its data directory, clock and
 * HTTP responses last through several calls to Run, while each Run ends the previous world and
 * starts a new one. Tests therefore change the served content or the clock between runs and look
 * at SdkBrisko and Prefs afterwards. Video and Still build the feed entries, which are paired by
 * the suffix of their names.
 */
using System.Globalization;
using WrenchRunner.BriskoSdk;
using WrenchRunner.Engine;
using SdkBrisko = WrenchRunner.BriskoSdk.Brisko;

namespace WrenchRunner.Tests.Brisko;

/// <summary>Cross-promotion counters and end dates across restarts, on a manual wall clock.</summary>
public sealed class CrossPromoTests
{
    /// <summary>
    /// The clock's starting time in Unix seconds, the unit of "validto", so end dates can be
    /// written relative to it.
    /// </summary>
    private static readonly long Now = (long)(BriskoWorld.Start - DateTime.UnixEpoch).TotalSeconds;

    private sealed class Device : IDisposable
    {
        private readonly FakeHttpTransport _http = new();
        private BriskoWorld? _world;

        public Device()
        {
            DataDirectory = Path.Combine(Path.GetTempPath(), "wr-promo-" + Guid.NewGuid().ToString("N"));
            Clock = new ManualWallClock(BriskoWorld.Start);
            _http.SetBody(ContentUrl("promo/still.png"), TestPng.Solid(4, 3, 250, 120, 30));
            // The download of this file succeeds and only decoding fails, which separates a bad
            // image from a missing one.
            _http.SetText(ContentUrl("promo/broken.png"), "not a png");
        }

        public string DataDirectory { get; }

        public ManualWallClock Clock { get; }

        public BriskoWorld World => _world!;

        /// <summary>Starts a run with these content entries and waits for the cross-promotion step.</summary>
        public BriskoWorld Run(string content, int seed = 1234)
        {
            // The SDK's state is static, so the old run has to end before a new world starts. The
            // data directory stays and carries the counters over.
            _world?.EndRun();
            _http.SetText(string.Format(CultureInfo.InvariantCulture, BriskoSettings.ConfigUrlTemplate, BriskoWorld.AppKey), BriskoConfigs.Make(content: content));
            _world = new BriskoWorld(_http, DataDirectory, Clock, seed);
            bool ready = false;
            // Subscribed before Initialize so that the event cannot be missed, however early it
            // comes.
            SdkBrisko.OnCrossPromoReady += () => ready = true;
            Assert.True(_world.Initialize());
            _world.StepUntil(() => ready);
            return _world;
        }

        private static string ContentUrl(string path) => string.Format(CultureInfo.InvariantCulture, BriskoSettings.ProductionServerPathTemplate, path);

        public void Dispose()
        {
            _world?.EndRun();
            try
            {
                // Cleanup must not fail a test, so an IOException is swallowed; that includes the
                // case where the directory was never created.
                Directory.Delete(DataDirectory, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// A validTo of 0 means no end date. Entries share one default url, which makes them the same
    /// target for a click.
    /// </summary>
    private static string Video(string suffix, int limit = 3, long validTo = 0, long metaTs = 10, string url = "https://x.example/tow") =>
        $$"""{ "name": "crosspromo_{{suffix}}", "type": "video", "file": "promo/{{suffix}}.mp4", "url": "{{url}}", "limit": "{{limit}}", "validto": "{{validTo}}", "metats": "{{metaTs}}", "filets": "10" }""";

    private static string Still(string suffix, string file = "promo/still.png", string type = "image") =>
        $$"""{ "name": "crosspromostatic_{{suffix}}", "type": "{{type}}", "file": "{{file}}", "url": "", "metats": "10", "filets": "10" }""";

    [Fact]
    public void A_promotion_is_offered_until_its_shows_are_used_up_and_renewed_when_the_server_raises_its_timestamp()
    {
        using var device = new Device();
        var w = device.Run($"[{Video("tow")}, {Still("tow")}]");
        Assert.True(SdkBrisko.CrossPromoInitialized);
        var promo = SdkBrisko.GetPromoData()!;
        Assert.Equal("crosspromo_tow", promo.VideoAsset.Id);
        // GetPromoData itself uses up a show: the limit of 3 is already down to 2 in the first
        // result.
        Assert.Equal(2, promo.ShowCounter);
        Assert.NotNull(promo.StaticFrame);
        Assert.Equal((4, 3), (promo.StaticFrame!.Width, promo.StaticFrame.Height));
        Assert.Equal(new Color32(250, 120, 30, 255), promo.StaticFrame.GetPixel(3, 2));
        // Takes the second show, so the call on the next line takes the third and leaves 0.
        SdkBrisko.GetPromoData();
        Assert.Equal(0, SdkBrisko.GetPromoData()!.ShowCounter);
        Assert.Equal(0, Prefs.GetInt("ShowCounter_crosspromo_tow"));
        Assert.Equal("10", Prefs.GetString("MetaTimestamp_crosspromo_tow"));

        w = device.Run($"[{Video("tow")}, {Still("tow")}]");
        // "metats" is still 10, equal to the stored value, so the used-up counter of 0 is kept and
        // no candidate remains.
        Assert.False(SdkBrisko.CrossPromoInitialized);
        Assert.Null(SdkBrisko.GetPromoData());

        w = device.Run($"[{Video("tow", metaTs: 11)}, {Still("tow")}]");
        Assert.True(SdkBrisko.CrossPromoInitialized);
        // Raising "metats" from 10 to 11 resets the counter to the configured limit.
        Assert.Equal(3, Prefs.GetInt("ShowCounter_crosspromo_tow"));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(-1, false)]
    [InlineData(0 - 3600, false)]
    public void An_end_date_at_or_before_now_makes_a_promotion_no_candidate(long validToFromNow, bool offered)
    {
        using var device = new Device();
        // Maps 0 to "no end date" and shifts negative offsets up by one: -1 becomes exactly Now,
        // which already counts as expired, and -3600 becomes Now - 3599. An offset of 1 is left as
        // Now + 1 and is still valid.
        long validTo = validToFromNow == 0 ? 0 : Now + validToFromNow + (validToFromNow < 0 ? 1 : 0);
        device.Run($"[{Video("tow", validTo: validTo)}]");
        Assert.Equal(offered, SdkBrisko.CrossPromoInitialized);
    }

    [Fact]
    public void A_promotion_expires_between_runs_as_the_wall_clock_passes_its_end()
    {
        using var device = new Device();
        device.Run($"[{Video("tow", validTo: Now + 60)}]");
        Assert.True(SdkBrisko.CrossPromoInitialized);
        // Moves the clock exactly onto the end date, the first moment at which the promotion is
        // over.
        device.Clock.Advance(TimeSpan.FromSeconds(60));
        device.Run($"[{Video("tow", validTo: Now + 60)}]");
        Assert.False(SdkBrisko.CrossPromoInitialized);
    }

    /// <summary>A world seed whose first index draw out of three picks the wanted one (the candidates are in feed order).</summary>
    private static int FirstSeedPicking(string id)
    {
        // The last letter gives the index: "crosspromo_a" is 0 and "crosspromo_c" is 2. Ids must
        // end in a, b or c, since the search below stops only on a match.
        int wanted = id[^1] - 'a';
        for (int seed = 0; ; seed++)
        {
            if (new RandomSource(seed).Range(0, 3) == wanted) return seed;
        }
    }

    [Fact]
    public void A_click_switches_off_every_promotion_with_the_same_target()
    {
        using var device = new Device();
        device.Run($"[{Video("a")}, {Video("b")}, {Video("c", url: "https://x.example/other")}]", seed: FirstSeedPicking("crosspromo_a"));
        var promo = SdkBrisko.GetPromoData()!;
        Assert.NotEqual("crosspromo_c", promo.VideoAsset.Id);
        SdkBrisko.CrossPromoAdClicked(promo);
        // a and b share a target and both drop to 0, although only one was shown; c has another
        // url and keeps its full 3.
        Assert.Equal((0, 0, 3), (Prefs.GetInt("ShowCounter_crosspromo_a"), Prefs.GetInt("ShowCounter_crosspromo_b"), Prefs.GetInt("ShowCounter_crosspromo_c")));
        SdkBrisko.CrossPromoAdClicked(null);
        Assert.True(device.World.Log.Contains("Cross Promo Data in CrossPromoAdClicked function is null", LogLevel.Error));

        device.Run($"[{Video("a")}, {Video("b")}, {Video("c", url: "https://x.example/other")}]");
        // This run uses the default seed, but the choice is forced: a and b are still at 0, which
        // leaves c alone.
        Assert.Equal("crosspromo_c", SdkBrisko.GetPromoData()!.VideoAsset.Id);
    }

    /// <summary>
    /// A frame needs a matching suffix, the image type and a body that decodes; each false row
    /// breaks one of these.
    /// </summary>
    [Theory]
    [InlineData("tow", "promo/still.png", "image", true)]
    [InlineData("other", "promo/still.png", "image", false)]
    [InlineData("tow", "promo/still.png", "gif", false)]
    [InlineData("tow", "promo/broken.png", "image", false)]
    public void The_still_frame_is_the_image_with_the_same_suffix(string stillSuffix, string file, string type, bool framed)
    {
        using var device = new Device();
        device.Run($"[{Video("tow")}, {Still(stillSuffix, file, type)}]");
        Assert.True(SdkBrisko.CrossPromoInitialized, "the promotion is offered with or without a frame");
        Assert.Equal(framed, SdkBrisko.GetPromoData()!.StaticFrame is not null);
    }

    [Fact]
    public void Two_candidates_are_chosen_uniformly()
    {
        using var device = new Device();
        int first = 0;
        for (int run = 0; run < 40; run++)
        {
            // The limit of 1000 outlasts the 40 runs, so both stay candidates throughout. Seeds 0
            // to 39 make the result repeatable.
            device.Run($"[{Video("a", limit: 1000)}, {Video("b", limit: 1000)}]", seed: run);
            if (SdkBrisko.GetPromoData()!.VideoAsset.Id == "crosspromo_a") first++;
        }
        // An even choice averages 20 out of 40. The band of 12 on either side allows for chance
        // but catches a strong bias.
        Assert.InRange(first, 8, 32);
    }
}
