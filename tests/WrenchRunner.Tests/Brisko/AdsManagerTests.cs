/*
 * Checks how the ads manager chooses a network, paces interstitials and reports failure, using two
 * fake adapters that can be told to refuse. Start builds a world whose transport answers the
 * configuration address, swaps the adapter registry for the fakes, and steps until initialisation
 * has ended either way. Each test then moves game time, asks for a show and compares the return
 * value, the failure count, the fakes' show counters and the log. The clock is the world's own, so
 * a minute of pacing needs no real waiting.
 */
using WrenchRunner.BriskoSdk;
using WrenchRunner.Engine;
using SdkBrisko = WrenchRunner.BriskoSdk.Brisko;

namespace WrenchRunner.Tests.Brisko;

public sealed class AdsManagerTests
{
    /// <summary>Starts the SDK over the fakes with the mappings set right after Initialize, as the game does.</summary>
    private static (BriskoWorld World, FakeAdapterSet Fakes) Start(string config, bool mapNames = true)
    {
        var fakes = new FakeAdapterSet();
        var fake = new FakeHttpTransport();
        fake.SetText(string.Format(System.Globalization.CultureInfo.InvariantCulture, BriskoSettings.ConfigUrlTemplate, BriskoWorld.AppKey), config);
        var w = new BriskoWorld(fake);
        // Comes after the world, whose constructor resets the SDK's static state, and before
        // Initialize, so that the fakes are the adapters that get created.
        AdsNetworkRegistry.Override([(typeof(FakeAdapterOne), () => fakes.One), (typeof(FakeAdapterTwo), () => fakes.Two)]);
        bool? done = null;
        // Kept nullable because a bad configuration also completes, with false; waiting for true
        // would time out in the test that starts without a usable one.
        SdkBrisko.OnInitializationCompleted += ok => done = ok;
        SdkBrisko.Initialize(BriskoWorld.AppKey);
        // Initialize only begins the download, so names mapped here are in place before any
        // adapter starts.
        if (mapNames) fakes.MapNames();
        w.StepUntil(() => done is not null);
        Assert.True(fakes.One.Initialized && fakes.Two.Initialized);
        return (w, fakes);
    }

    /// <summary>
    /// Puts the show type first and the test's own pairs after it.
    /// </summary>
    private static string Interstitials(params (string, string)[] meta) => BriskoConfigs.Make(meta: [("show_type", "1"), .. meta]);

    /// <summary>
    /// Interstitial pacing on game time: each row steps to a time (seconds since start) and asks for a
    /// "gameover" or "shop" interstitial; "+" is a shown one, "-" a refused one.
    /// </summary>
    [Theory]
    [InlineData("", "30 gameover -; 59.9 gameover -; 60.1 gameover +; 100 gameover -; 120.2 gameover +")]
    [InlineData("interstitial_first_boot=10", "5 gameover -; 10.1 gameover +; 69 gameover -; 70.2 gameover +")]
    [InlineData("interstitial_delay=0", "60.1 gameover +; 60.2 gameover +; 61 gameover +")]
    [InlineData("interstitial_gameover_delay=-1;interstitial_delay=20", "61 gameover -; 61.1 shop +; 80 shop -; 81.2 shop +; 200 gameover -")]
    [InlineData("interstitial_shop_delay=5", "61 shop +; 66.2 shop +; 66.3 gameover +; 100 gameover -")]
    public void Interstitials_are_paced_per_location_on_game_time(string meta, string script)
    {
        // Turns "a=1;b=2" into key and value pairs; an empty text gives no pairs, which leaves the
        // default delays in force.
        var pairs = meta.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(p => (p.Split('=')[0], p.Split('=')[1])).ToArray();
        var (w, fakes) = Start(Interstitials(pairs));
        using var _ = w;
        // In the first row the first 60 seconds are blocked, 60.1 shows, and the next is due at
        // 120.1, so 100 is refused and 120.2 passes. In the shop row with a delay of 5, a show at
        // 61 allows 66.2, while gameover keeps its own timer and may show at 66.3. A delay of -1
        // refuses that location at any time.
        foreach (var step in script.Split("; "))
        {
            var parts = step.Split(' ');
            float at = float.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
            // Times are absolute, so only the difference is stepped, in slices of 0.05 seconds.
            // Starting up has already used some frames, and a time that has passed is not stepped
            // again.
            if (w.World.Clock.Time < at) w.World.StepSeconds((float)(at - w.World.Clock.Time), 0.05f);
            int failed = 0;
            bool shown = BriskoAdsManager.ShowInterstitial(onFailed: () => failed++, location: parts[1]);
            Assert.True(shown == (parts[2] == "+"), $"at {w.World.Clock.Time:0.00} s, {parts[1]}: expected {parts[2]}");
            // A refusal must run the failure callback exactly once, and a show must not run it at
            // all.
            Assert.Equal(shown ? 0 : 1, failed);
        }
    }

    [Fact]
    public void A_rewarded_video_is_never_paced_and_resetting_the_timer_pushes_the_next_interstitial_a_full_delay()
    {
        var (w, fakes) = Start(Interstitials());
        using var _ = w;
        // Asked right after the start, while interstitials are still held back by the first-boot
        // delay.
        Assert.True(BriskoAdsManager.ShowRewardedVideo());
        w.World.StepSeconds(61, 0.05f);
        BriskoAdsManager.ResetInterstitialTimer();
        // At 61 seconds an interstitial was due; the reset starts a whole 60 seconds again, so the
        // next request is refused.
        Assert.InRange(BriskoAdsManager.GetInterstitialTimeLeftToShow(), 59.9f, 60f);
        Assert.False(BriskoAdsManager.ShowInterstitial());
        Assert.True(w.Log.Contains("Interstitial gameover is not ready! ", LogLevel.Info));
        // A location without a timer answers -1, which callers must tell apart from a remaining
        // time.
        Assert.Equal(-1f, BriskoAdsManager.GetInterstitialTimeLeftToShow("never-asked"));
    }

    [Fact]
    public void A_show_tries_up_to_ten_times_then_fails_once()
    {
        var (w, fakes) = Start(Interstitials());
        using var _ = w;
        fakes.One.Accepts = fakes.Two.Accepts = false;
        w.World.StepSeconds(61, 0.05f);
        int failed = 0;

        Assert.False(BriskoAdsManager.ShowInterstitial(onFailed: () => failed++));
        Assert.Equal(1, failed);
        // Only the sum is fixed, since the tries may be spread over the two networks in any way.
        // The caller still hears of a single failure.
        Assert.Equal(10, fakes.One.InterstitialShows + fakes.Two.InterstitialShows);
        Assert.Equal(10, w.Log.Lines.Count(l => l.Message.Contains("Cant show ", StringComparison.Ordinal)));

        // Pacing is set only by a show that started: the location is still due.
        fakes.Two.Accepts = true;
        // No time has passed since the failed attempt, so this succeeds only because that attempt
        // did not start the delay.
        Assert.True(BriskoAdsManager.ShowInterstitial(onFailed: () => failed++));
        Assert.Equal(1, failed);
    }

    [Fact]
    public void Under_the_force_strategy_a_refusing_network_is_reported_and_the_next_one_takes_the_show()
    {
        // Rewrites the show type from 1 to 3 in the finished text; the network entries have no
        // "value" field, so nothing else matches.
        var (w, fakes) = Start(Interstitials() .Replace("\"value\": \"1\"", "\"value\": \"3\"", StringComparison.Ordinal));
        using var _ = w;
        fakes.One.Accepts = false;
        Assert.True(BriskoAdsManager.ShowRewardedVideo());
        // The lightest network (unity_ads, weight 5) is served first and refuses; applovin_maxsdk shows.
        Assert.Equal((1, 1), (fakes.One.RewardedShows, fakes.Two.RewardedShows));
    }

    [Fact]
    public void An_unmapped_unknown_network_name_fails_every_try()
    {
        // This list replaces the default networks and holds one video entry, which leaves the
        // interstitial type without any network.
        var (w, fakes) = Start(BriskoConfigs.Make("""[{ "network_id": "5", "type_id": "2", "network_iid": "ghost", "type_iid": "video", "weight": "1" }]"""));
        using var _ = w;
        int failed = 0;
        Assert.False(BriskoAdsManager.ShowRewardedVideo(onFailed: () => failed++));
        Assert.Equal(1, failed);
        // The limit counts tries, not networks: the single unusable entry is picked ten times.
        Assert.Equal(10, w.Log.Lines.Count(l => l.Message.EndsWith("Cant show ghost, implementation found: False", StringComparison.Ordinal)));
        // A type missing from the configuration takes another path: one error line and one
        // failure.
        Assert.False(BriskoAdsManager.ShowInterstitial(onFailed: () => failed++));
        Assert.Equal(2, failed);
        Assert.True(w.Log.Contains("interstitial is not enabled for this application!", LogLevel.Error));
    }

    [Fact]
    public void A_network_may_be_named_by_its_adapter_class()
    {
        // Names are left unmapped, so the full class name in the configuration is the only way to
        // reach the adapter.
        var (w, fakes) = Start(BriskoConfigs.Make($$"""[{ "network_id": "5", "type_id": "2", "network_iid": "{{typeof(FakeAdapterTwo).FullName}}", "type_iid": "video", "weight": "1" }]"""), mapNames: false);
        using var _ = w;
        Assert.True(BriskoAdsManager.ShowRewardedVideo());
        Assert.Equal(1, fakes.Two.RewardedShows);
    }

    [Fact]
    public void Without_video_networks_a_rewarded_video_fails_with_its_line()
    {
        var (w, fakes) = Start(BriskoConfigs.Make("""[{ "network_id": "1", "type_id": "1", "network_iid": "unity_ads", "type_iid": "interstitial", "weight": "1" }]"""));
        using var _ = w;
        int failed = 0;
        Assert.False(BriskoAdsManager.ShowRewardedVideo(onFailed: () => failed++));
        Assert.Equal(1, failed);
        Assert.True(w.Log.Contains("video is not enabled for this application!", LogLevel.Error));
        Assert.False(BriskoAdsManager.HasRewardedVideo());
    }

    [Fact]
    public void Mapping_a_name_twice_keeps_the_first_class()
    {
        var (w, fakes) = Start(Interstitials());
        using var _ = w;
        BriskoAdsManager.SetIdForAd("unity_ads", typeof(FakeAdapterTwo));
        // The first mapping was made by Start; the second is refused with an error line and does
        // not throw.
        Assert.Equal(typeof(FakeAdapterOne), BriskoAdsManager.IdMap["unity_ads"]);
        Assert.True(w.Log.Contains("unity_ads is already set!", LogLevel.Error));
    }

    [Fact]
    public void Without_a_configuration_the_fallback_shows_through_any_adapter_and_paces_even_a_failed_show()
    {
        // Initialisation completes with false here, yet the adapters have been started, and the
        // fallback depends on them.
        var (w, fakes) = Start("not json");
        using var _ = w;
        Assert.False(SdkBrisko.Initialized);
        Assert.False(BriskoAdsManager.Initialized);
        Assert.True(w.Log.Contains("brisko plugin is not initialized! Call Brisko.Initialize first.", LogLevel.Error));
        w.World.StepSeconds(61, 0.05f);
        fakes.One.Accepts = false;
        // The first fake refuses and the second takes the show, so the fallback moves on to
        // another adapter within one call.
        Assert.True(BriskoAdsManager.ShowInterstitial());
        Assert.Equal(1, fakes.Two.InterstitialShows);
        fakes.Two.Accepts = false;
        int failed = 0;
        Assert.False(BriskoAdsManager.ShowInterstitial(onFailed: () => failed++));
        Assert.Equal(1, failed);
        // True although both fakes refuse at this moment: having a video does not promise that a
        // show will start.
        Assert.True(BriskoAdsManager.HasRewardedVideo());
    }

    [Fact]
    public void Before_the_adapters_exist_the_fallback_fails_without_calling_back()
    {
        // The SDK is never initialised here, so there are no adapters to ask.
        using var w = new BriskoWorld(new FakeHttpTransport());
        int failed = 0;
        Assert.False(BriskoAdsManager.ShowRewardedVideo(onFailed: () => failed++));
        // Unlike the other refusals, this one is told only by the return value; a caller waiting
        // for the callback would wait forever.
        Assert.Equal(0, failed);
        Assert.True(w.Log.Contains("Ads Manager is not initialized!", LogLevel.Error));
    }
}
