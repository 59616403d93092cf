/*
 * Tests when the game's advertisement service shows an ad, what it does to the sound, which
 * callback it runs and what it reports. Start builds the world for each case from a configuration,
 * a tutorial step and an owned product, waits until the services have settled, and returns the
 * GameAdsSystem. Tests then ask for an ad, let time pass, close its card and read the reports from
 * the events file through AdEvents. The last test is about saving and loading the premium offer
 * counters and shows no ad.
 */
using System.Globalization;
using WrenchRunner.BriskoSdk;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Platform.Analytics;
using WrenchRunner.Platform.Store;
using WrenchRunner.Services;
using WrenchRunner.Services.IAP;
using WrenchRunner.Tests.Brisko;
using WrenchRunner.Tutorial;

namespace WrenchRunner.Tests.StoreServices;

/// <summary>The game's advertisement service over the advertising SDK, the local ad services and the local store.</summary>
public sealed class GameAdsTests : IDisposable
{
    /// <summary>
    /// Made in Start, since the world needs the prepared HTTP answers at construction. Helpers that
    /// use it may only be called after Start.
    /// </summary>
    private BriskoWorld? _w;
    private readonly LocalAnalyticsSdk _analytics = new();

    public GameAdsTests()
    {
        AnalyticsSdk.Current = _analytics;
        AttributionSdk.Current = new LocalAttributionSdk();
        SocialSdk.Current = new LocalSocialSdk();
        StoreClient.Current = new LocalStore();
    }

    public void Dispose()
    {
        _w?.Dispose();
        AnalyticsSdk.Current = new LocalAnalyticsSdk();
        StoreClient.Current = new LocalStore();
    }

    /// <summary>
    /// A run whose configuration download answers <paramref name="config"/> (none: it fails), with the
    /// store owning <paramref name="owned"/>, the tutorial at <paramref name="objective"/> and analytics consented.
    /// </summary>
    private GameAdsSystem Start(string? config, int objective = 20, string? owned = null)
    {
        // An address without a prepared text makes the download fail, which is how a null config
        // leaves the SDK not ready.
        var fake = new FakeHttpTransport();
        if (config is not null) fake.SetText(string.Format(CultureInfo.InvariantCulture, BriskoSettings.ConfigUrlTemplate, BriskoWorld.AppKey), config);
        _w = new BriskoWorld(fake);
        if (owned is not null)
        {
            // Written before the store component exists, so the product is already owned when the
            // store initializes.
            File.WriteAllText(Path.Combine(_w.DataDirectory, LocalStore.FileName), $$"""{"Owned":[{"ProductId":"{{owned}}","TransactionId":"GPA.1"}],"Pending":[]}""");
        }
        // Consent is stored before analytics starts; without it AdEvents would have nothing to
        // read.
        StoreWorld.Consent(analytics: true);
        var analytics = new GameObject("AnalyticsSystem").AddComponent<AnalyticsSystem>();
        analytics.InitializeSdks(true);
        var iap = new GameObject("IAPManager");
        var store = iap.AddComponent<InAppSystem>(s => s._catalog = File.ReadAllText(Path.Combine(Content.Root, "Store", "ProductCatalog.json")));
        iap.AddComponent<IAPPayoutHandler>();
        // The objective is set directly, so a case can stand at any tutorial step without playing
        // up to it.
        new GameObject("TutorialManager").AddComponent<TutorialManager>()._currentTutorialStepId = objective;
        var ads = new GameObject("GameAdsSystem").AddComponent<GameAdsSystem>();
        // Both outcomes have their own end signal: the log line for a failed download, or an
        // initialized SDK with an interstitial loaded in every network. Waiting for the networks
        // keeps a case from failing merely because an ad was still loading.
        _w.StepUntil(() => store.IsInitialized && (config is null
            ? _w.Log.Contains("couldn't download any config")
            : BriskoSdk.Brisko.Initialized && AdsManager.GetCachedComponentsBundle().InterstitialsNetworks.All(a => a.HasInterstitial())));
        _w.Step(3);
        return ads;
    }

    /// <summary>
    /// A first-boot value of 0 lets an interstitial run at once, and the delay of 60 is the wait
    /// after an ad.
    /// </summary>
    private static string Config(string firstBoot = "0") => BriskoConfigs.Make(meta: [("show_type", "1"), ("interstitial_first_boot", firstBoot), ("interstitial_delay", "60")]);

    /// <summary>
    /// Keeps the lines of the 'ad' event and takes three of their parameters. No file means that
    /// nothing was reported, so the list is empty.
    /// </summary>
    private List<(string Action, string Type, string Placement)> AdEvents() =>
        File.Exists(Path.Combine(_w!.DataDirectory, EventsFile.FileName))
            ? File.ReadAllLines(Path.Combine(_w.DataDirectory, EventsFile.FileName)).Where(l => l.Contains("\"event\":\"ad\"", StringComparison.Ordinal))
                .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("params"))
                .Select(p => (p.GetProperty("action").GetString()!, p.GetProperty("type").GetString()!, p.GetProperty("placement").GetString()!)).ToList()
            : [];

    /// <summary>
    /// An ad can come from the mediation or from the SDK's own placement, and the tests accept
    /// either.
    /// </summary>
    private bool Showing => _w!.Mediation.IsShowing || _w.Placement.IsShowing;

    /// <summary>
    /// Null when no ad is showing, so check Showing first.
    /// </summary>
    private Platform.Ads.AdCard Card => (_w!.Mediation.ShowingCard ?? _w.Placement.ShowingCard)!;

    /// <summary>
    /// The rows at 15 and 14 mark the tutorial limit: 15 is far enough, 14 is not. Owning the
    /// starter pack blocks interstitials just as the remove-ads product does.
    /// </summary>
    [Theory]
    [InlineData(true, 20, null, true)]
    [InlineData(true, 15, null, true)]
    [InlineData(true, 14, null, false)]
    [InlineData(false, 20, null, false)]
    [InlineData(true, 20, IAPOffers.REMOVE_ADS_ID, false)]
    [InlineData(true, 20, IAPPayoutHandler.STARTER_PACK_ID, false)]
    public void An_interstitial_runs_only_with_the_sdk_ready_the_tutorial_far_enough_and_ads_not_removed(bool configured, int objective, string? owned, bool shown)
    {
        var ads = Start(configured ? Config() : null, objective, owned);
        ads.ShowInterstitial();
        Assert.Equal(shown, Showing);
        // The game is silent exactly while the ad is up; a refused ad must leave the volume at 1.
        Assert.Equal(shown ? 0f : 1f, AudioListener.Volume);
        if (!shown) return;

        _w!.World.StepSeconds(1.1f);
        Card.RequestClose();
        _w.Step(2);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Equal([("Show", "Interstitial", "Interstitial_iOS")], AdEvents());
    }

    [Fact]
    public void A_starter_pack_owner_still_gets_rewarded_videos()
    {
        var ads = Start(Config(), owned: IAPPayoutHandler.STARTER_PACK_ID);
        int paid = 0;
        // The starter pack takes away interstitials only. The failure action fails the test, so
        // the video has to count as watched.
        ads.ShowRewardedVideo(() => paid++, () => Assert.Fail("watched to the end"));
        Assert.True(Showing);
        _w!.World.StepSeconds(2.1f);
        Card.RequestClose();
        _w.Step(2);
        Assert.Equal(1, paid);
    }

    [Theory]
    [InlineData(true, 1, 0, "Show")]
    [InlineData(false, 0, 1, "FailedShow")]
    public void A_rewarded_video_mutes_the_game_runs_one_action_and_reports_itself(bool watched, int successes, int failures, string action)
    {
        var ads = Start(Config());
        int success = 0, failure = 0;
        ads.ShowRewardedVideo(() => success++, () => failure++);
        Assert.Equal(0f, AudioListener.Volume);

        // Closing after 2.1 seconds counts as watched to the end, closing after 0.3 seconds as
        // abandoned.
        _w!.World.StepSeconds(watched ? 2.1f : 0.3f);
        Card.RequestClose();
        _w.Step(2);

        // Exactly one of the two actions runs, and it runs once.
        Assert.Equal((successes, failures), (success, failure));
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Equal([(action, "RewardedVideo", "Rewarded_iOS")], AdEvents());
        // A watched video restarts the interstitial pacing; the next one waits a full delay.
        Assert.Equal(!watched, BriskoAdsManager.CanShowInterstitial(GameAdsSystem.INTERSTITIAL_LOCATION));
    }

    [Fact]
    public void Before_the_sdk_is_ready_a_rewarded_video_runs_neither_action()
    {
        var ads = Start(null);
        ads.ShowRewardedVideo(() => Assert.Fail("no success"), () => Assert.Fail("no failure"));
        // The extra steps would bring out an action that runs late.
        _w!.Step(5);
        Assert.False(Showing);
        Assert.Equal(1f, AudioListener.Volume);
    }

    [Fact]
    public void An_interstitial_refused_by_the_pacing_is_not_reported_as_a_failed_show()
    {
        // The run is far shorter than a first-boot value of 600, so the pacing refuses the ad
        // although the SDK is ready.
        var ads = Start(Config(firstBoot: "600"));
        ads.ShowInterstitial();
        _w!.Step(3);
        Assert.False(Showing);
        Assert.Empty(AdEvents());
        Assert.Equal(1f, AudioListener.Volume);
    }

    /// <summary>
    /// The two values are read independently: a year of 0 gives the minimum date but still loads
    /// the count of 3. A month of 0 is just as unreadable, and a text in place of the number gives
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("{\"Year\":2026,\"Month\":5,\"Day\":4,\"Hour\":10,\"Minute\":30,\"Second\":15}", "7", "2026-05-04T10:30:15", 7)]
    [InlineData("{\"Year\":0,\"Month\":5,\"Day\":4,\"Hour\":10,\"Minute\":30,\"Second\":15}", "3", "0001-01-01T00:00:00", 3)]
    [InlineData("{\"Year\":2026,\"Month\":0,\"Day\":4,\"Hour\":10,\"Minute\":30,\"Second\":15}", "\"x\"", "0001-01-01T00:00:00", 0)]
    public void The_premium_counters_load_what_was_saved_and_unreadable_values_as_nothing(string date, string count, string expectedDate, int expectedCount)
    {
        var ads = Start(null);
        var data = GameDataJson.Read($$"""{"_gameDataList":[{"DataKey":"FIRST_PREMIUM_WATCH_TIME","Value":{{date}}},{"DataKey":"TIMES_WATCHED_PREMIUM_AD","Value":{{count}}}],"LastChangeDate":{"Year":2026,"Month":1,"Day":1,"Hour":0,"Minute":0,"Second":0},"SaveNumber":0}""");
        ads.OnLoadGame(data);
        Assert.Equal(expectedDate, ads.FirstPremiumWatchTime.ToString("s", CultureInfo.InvariantCulture));
        Assert.Equal(expectedCount, ads.TimesWatchedPremiumOffer);

        // The 250 milliseconds are there to be lost: the saved date goes down to seconds only, so
        // the value loaded below ends at 8:00:00.
        ads.SetPremiumOfferWatchTime(new DateTime(2026, 6, 1, 8, 0, 0, 250));
        ads.ResetWatchedPremiumOfferCount();
        ads.AddWatchedPremiumOfferCount();
        var saved = new GameData();
        ads.OnSaveGame(saved);
        // Both values are cleared first, so what is asserted can only come from the saved text.
        ads.SetPremiumOfferWatchTime(DateTime.MinValue);
        ads.ResetWatchedPremiumOfferCount();
        ads.OnLoadGame(GameDataJson.Read(GameDataJson.Serialize(saved)));
        Assert.Equal(new DateTime(2026, 6, 1, 8, 0, 0), ads.FirstPremiumWatchTime);
        Assert.Equal(1, ads.TimesWatchedPremiumOffer);
    }
}
