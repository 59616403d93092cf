using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Platform.Analytics;
using WrenchRunner.Services;

namespace WrenchRunner.Tests.StoreServices;

public sealed class AnalyticsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own world, and
    /// Dispose takes it down again.
    /// </summary>
    private readonly StoreWorld _w = new();

    public void Dispose() => _w.Dispose();

    private AnalyticsSystem Analytics => _w.AnalyticsService;

    private void StartWithConsent()
    {
        // The consent is stored before the services start, and the two frames afterwards let the
        // start finish before a test looks at its results.
        StoreWorld.Consent(analytics: true);
        Analytics.InitializeSdks(true);
        _w.Step(2);
    }

    /// <summary>
    /// Keeps the reports in the order they were recorded, so a test can compare the whole sequence
    /// or take the last one.
    /// </summary>
    private List<(int Value, string Coarse)> ConversionReports() =>
        _w.Events().Where(e => e.Event == "conversion_value").Select(e => (e.Params.GetProperty("value").GetInt32(), e.Params.GetProperty("coarse").GetString()!)).ToList();

    [Fact]
    public void The_first_start_with_consent_connects_every_service_and_reports_the_first_conversion_value()
    {
        StartWithConsent();

        Assert.True(Analytics.IsInitialized);
        Assert.Equal(1, Prefs.GetInt(AnalyticsSystem.PLAYER_CV_KEY));
        Assert.Equal(["CV_0"], _w.DesignEvents());
        // The start reports 0 and then raises the value to 1. The single step between them is the
        // CV_0 event, and 1 is what stays in the preferences.
        Assert.Equal([(0, "LOW"), (1, "LOW")], ConversionReports());
        var client = Assert.IsType<LocalAttributionClient>(Analytics.TenjinInstance);
        Assert.True(client.HasApiKey);
        Assert.Equal(AppStoreType.GooglePlay, client.StoreType);
        Assert.Equal(["imei"], client.OptedOutParams);
        Assert.True(_w.Social.AutoLogAppEventsEnabled && _w.Social.AdvertiserTrackingEnabled && _w.Social.AdvertiserIDCollectionEnabled);
        Assert.Equal(1, _w.Social.Activations);
        Assert.True(_w.Log.Contains("CONSENT: True", LogLevel.Warning) && _w.Log.Contains("FB INIT DONE!", LogLevel.Warning));
    }

    /// <summary>
    /// Events run from one below the raw sum down to the value counted from: 20 + 10 sends CV_29 to
    /// CV_20 and stores 30. A stored 1 is counted from 9, so adding 3 gives 12. 45 + 10 sends CV_54
    /// to CV_45 but stores 60, and 60 + 2 sends CV_61 and CV_60 while staying at 60. Adding 0 sends
    /// no step event but still reports the value.
    /// </summary>
    [Theory]
    [InlineData(1, 3, "11,10,9", 12, "LOW")]
    [InlineData(45, 10, "54,53,52,51,50,49,48,47,46,45", 60, "HIGH")]
    [InlineData(60, 2, "61,60", 60, "HIGH")]
    [InlineData(20, 10, "29,28,27,26,25,24,23,22,21,20", 30, "HIGH")]
    [InlineData(10, 6, "15,14,13,12,11,10", 16, "MEDIUM")]
    [InlineData(5, 0, "", 5, "LOW")]
    public void The_conversion_value_sends_one_event_per_step_counting_down_and_reports_its_coarse_value(int stored, int add, string events, int expected, string coarse)
    {
        StartWithConsent();
        // The start has already sent CV_0, so that many events are skipped when the new ones are
        // compared.
        int before = _w.DesignEvents().Count;
        // Must follow the start, which writes this key itself and would replace the row's value.
        Prefs.SetInt(AnalyticsSystem.PLAYER_CV_KEY, stored);

        Analytics.UpdateConversionValue(add);

        // Splitting an empty string returns one empty piece, which would turn into a bare "CV_",
        // so the row without events is handled separately.
        var expectedEvents = events.Length == 0 ? [] : events.Split(',').Select(n => "CV_" + n).ToArray();
        Assert.Equal(expectedEvents, _w.DesignEvents().Skip(before));
        Assert.Equal(expected, Prefs.GetInt(AnalyticsSystem.PLAYER_CV_KEY));
        Assert.Equal((expected, coarse), ConversionReports()[^1]);
    }

    [Fact]
    public void A_conversion_value_raised_before_the_services_start_is_stored_without_a_report()
    {
        // Consent is stored but InitializeSdks is not called, so 4 + 3 is saved as 7 and nothing
        // is recorded.
        StoreWorld.Consent(analytics: true);
        Prefs.SetInt(AnalyticsSystem.PLAYER_CV_KEY, 4);
        Analytics.UpdateConversionValue(3);
        Assert.Equal(7, Prefs.GetInt(AnalyticsSystem.PLAYER_CV_KEY));
        Assert.Empty(_w.Events());
    }

    [Fact]
    public void A_one_time_event_is_sent_once_per_save_and_the_list_travels_with_the_save()
    {
        StartWithConsent();
        _w.LoadData();
        // The last argument marks an event as one-time: the repeated Tutorial_3 is dropped, while
        // STARTED_HEIST, sent with false, is recorded both times.
        Analytics.SendEvent("Tutorial_3", "Tutorial_3", true);
        Analytics.SendEvent("Tutorial_3", "Tutorial_3", true);
        Analytics.SendEvent("STARTED_HEIST", "STARTED_HEIST", false);
        Analytics.SendEvent("STARTED_HEIST", "STARTED_HEIST", false);
        Assert.Equal(["CV_0", "Tutorial_3", "STARTED_HEIST", "STARTED_HEIST"], _w.DesignEvents());

        var data = new GameData();
        Analytics.OnSaveGame(data);
        Assert.Equal(["Tutorial_3"], data.GetData<List<string>>(AnalyticsSystem.EVENTS_SENT_LIST_KEY));
        // A second service that has sent nothing itself can know the id only from the saved data.
        var fresh = new GameObject("Other").AddComponent<AnalyticsSystem>();
        fresh.OnLoadGame(data);
        Assert.Equal(["Tutorial_3"], fresh.OneTimeEventSentIds);

        var broken = new GameData();
        // A number is stored where a list of ids belongs. Loading it must neither throw nor keep
        // the Tutorial_3 id from the previous load, but leave the list empty.
        broken.AddData(AnalyticsSystem.EVENTS_SENT_LIST_KEY, 17);
        fresh.OnLoadGame(broken);
        Assert.Empty(fresh.OneTimeEventSentIds);
    }

    [Fact]
    public void A_sale_is_reported_as_two_business_events_and_one_transaction_with_the_price_in_hundredths()
    {
        StartWithConsent();
        _w.StartStore();
        _w.Buy("com.vlx.wrenchrunner.premium_600");

        // Both business events carry the same sale, $4.99 as the whole number 499, and differ in
        // cart and item type. The transaction keeps the price as a decimal, compared to six
        // places.
        var sales = _w.Events().Where(e => e.Event == "business").Select(e => e.Params).ToList();
        Assert.Equal(2, sales.Count);
        Assert.All(sales, s => Assert.Equal(499, s.GetProperty("amount").GetInt32()));
        Assert.Equal(["premium_shop", "INGAME_SHOP"], sales.Select(s => s.GetProperty("cartType").GetString()));
        Assert.Equal(["currency", "PremiumCurrencyPack2"], sales.Select(s => s.GetProperty("itemType").GetString()));
        Assert.All(sales, s => Assert.StartsWith("{\"orderId\":\"GPA.", s.GetProperty("receipt").GetString(), StringComparison.Ordinal));
        var transaction = Assert.Single(_w.Events(), e => e.Event == "transaction").Params;
        Assert.Equal(4.99, transaction.GetProperty("unitPrice").GetDouble(), 6);
        Assert.Equal("USD", transaction.GetProperty("currencyCode").GetString());
        Assert.Equal(1, transaction.GetProperty("quantity").GetInt32());
    }

    [Fact]
    public void Declined_consent_starts_nothing_and_no_event_of_the_game_leaves_it()
    {
        StoreWorld.Consent(analytics: false, advertisement: false);
        Analytics.InitializeSdks(false);
        _w.StartStore();
        _w.LoadData();
        // Purchases, plain events, one-time events and ad events are all tried, because each could
        // reach the recorder by its own route.
        _w.Buy(StoreWorld.Cash5000);
        _w.Buy(StoreWorld.RemoveAds);
        Analytics.SendEvent("STARTED_HEIST", "STARTED_HEIST", false);
        Analytics.SendEvent("Tutorial_1", "Tutorial_1", true);
        Analytics.SendAdEvent(AdAction.Show, AdType.Interstitial, "unity_ads", "Interstitial_iOS");
        _w.StepSeconds(3f);

        Assert.False(Analytics.IsInitialized);
        Assert.Null(Analytics.TenjinInstance);
        // Stronger than an empty list: the event file must not even have been created after three
        // more seconds of running.
        Assert.False(File.Exists(_w.EventsPath));
        Assert.True(_w.Log.Contains("CONSENT: False", LogLevel.Warning));
    }

    [Fact]
    public void Consent_withdrawn_after_the_start_stops_every_event_and_turns_the_social_switches_off()
    {
        StartWithConsent();
        // The start has already recorded lines, so the test compares the count instead of
        // expecting none.
        int lines = _w.Events().Count;
        // Consent is withdrawn by changing the preference directly while the services keep
        // running. The frame after it lets the social switches follow.
        Prefs.SetInt("ANALYTICS_CONSENT", 0);
        _w.Step();

        Analytics.SendEvent("PLAYER_BUSTED", "PLAYER_BUSTED", false);
        Analytics.UpdateConversionValue(2);
        Assert.Equal(lines, _w.Events().Count);
        Assert.False(_w.Social.AutoLogAppEventsEnabled || _w.Social.AdvertiserTrackingEnabled || _w.Social.AdvertiserIDCollectionEnabled);
    }

    [Fact]
    public void The_install_number_is_written_once_and_never_negative()
    {
        // The default of -1 tells a missing key from a stored 0, which is a valid number. The
        // second service must find the key and leave it as it is.
        int first = Prefs.GetInt(AnalyticsSystem.CRASHLYTICS_ID_KEY, -1);
        Assert.True(first >= 0);
        new GameObject("Second").AddComponent<AnalyticsSystem>();
        Assert.Equal(first, Prefs.GetInt(AnalyticsSystem.CRASHLYTICS_ID_KEY));
    }
}
