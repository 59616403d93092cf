/*
 * Runs the two network adapters against the local ad services, and the mediation adapter also
 * against a hand-driven service. The local tests start a world, wait for the adapters to load,
 * show through the manager or an adapter, and then step game time and close the card to see which
 * callback runs. The scripted tests build the adapter directly and raise service events
 * themselves, so repeated or late events can be tried without any card. Callbacks are counted
 * instead of flagged, which exposes one that runs twice.
 */
using WrenchRunner.BriskoSdk;
using WrenchRunner.Engine;
using WrenchRunner.Platform.Ads;

namespace WrenchRunner.Tests.Brisko;

/// <summary>The two adapters over the local ad services, with the advertisement card on screen (headless).</summary>
public sealed class AdaptersTests
{
    /// <summary>Strategy 1 serves the heavier applovin_maxsdk first; strategy 3 the lighter unity_ads.</summary>
    private static BriskoWorld Start(string showType)
    {
        // The zero first-boot delay lets an interstitial be shown at once; otherwise the manager
        // would refuse it for pacing.
        var w = BriskoWorld.StartedWith(BriskoConfigs.Make(meta: [("show_type", showType), ("interstitial_first_boot", "0")]));
        BriskoAdsManager.SetIdForAd("unity_ads", typeof(AdsNetworkUnity));
        AdsNetworkApplovinMaxSdk.SetIdForAdUnit(AdsUnits.Interstitial, "a1b2c3d4e5f60718");
        AdsNetworkApplovinMaxSdk.SetIdForAdUnit(AdsUnits.Rewarded, "0f1e2d3c4b5a6978");
        BriskoAdsManager.SetIdForAd("applovin_maxsdk", typeof(AdsNetworkApplovinMaxSdk));
        // Waits for both networks and not just one, because the strategy could otherwise pick the
        // only network that has loaded and a test would look for the card in the wrong service.
        w.StepUntil(() => AdsManager.GetCachedComponentsBundle().InterstitialsNetworks.All(a => a.HasInterstitial())
            && AdsManager.GetCachedComponentsBundle().RewardedVideos.All(a => a.HasRewardedVideo()));
        return w;
    }

    [Fact]
    public void A_mediation_interstitial_locks_its_close_button_for_the_countdown_and_completes_a_frame_after_closing()
    {
        using var w = Start("1");
        int completed = 0, failed = 0;
        Assert.True(BriskoAdsManager.ShowInterstitial(() => completed++, () => failed++));
        var card = w.Mediation.ShowingCard!;
        Assert.NotNull(card);
        Assert.False(card.IsRewarded);
        Assert.False(card.CanClose);
        // A request during the countdown is dropped, not queued: the card is still showing and has
        // to be asked again later.
        card.RequestClose();
        Assert.True(w.Mediation.IsShowing, "the close button is locked while the countdown runs");

        // Just over the one second that the world gives interstitials, so the button has unlocked.
        w.World.StepSeconds(1.1f);
        Assert.True(card.CanClose);
        card.RequestClose();
        // Closing does not call back from inside the request; the completion arrives with the next
        // frame, which is why a step separates the two checks.
        Assert.Equal(0, completed);
        w.Step();
        Assert.Equal((1, 0), (completed, failed));
        Assert.False(w.Mediation.IsShowing);
        // Two more frames let the adapter's reload finish, so a unit that has been shown becomes
        // ready again without the game asking.
        w.Step(2);
        Assert.True(w.Mediation.IsInterstitialReady("a1b2c3d4e5f60718"), "the unit loads again after a show");
    }

    [Theory]
    [InlineData("1", true, 1, 0)]
    [InlineData("1", false, 0, 1)]
    [InlineData("3", true, 1, 0)]
    [InlineData("3", false, 0, 1)]
    public void A_rewarded_video_pays_only_when_watched_to_the_end(string showType, bool watchToEnd, int expectedCompleted, int expectedFailed)
    {
        using var w = Start(showType);
        int completed = 0, failed = 0;
        Assert.True(BriskoAdsManager.ShowRewardedVideo(() => completed++, () => failed++));
        // Type 1 picks weight 10, served by the mediation service, and type 3 picks weight 5,
        // served by the placement service, so the card is looked up in the matching one.
        var card = (showType == "1" ? w.Mediation.ShowingCard : w.Placement.ShowingCard)!;
        Assert.True(card.IsRewarded);
        Assert.True(card.CanClose, "a rewarded video can be closed at any time");
        // Rewarded videos last two seconds here: 2.1 seconds earns the reward, while 0.5 seconds
        // closes early and must count as a failure.
        if (watchToEnd) w.World.StepSeconds(2.1f);
        else w.World.StepSeconds(0.5f);
        card.RequestClose();
        // The result is delivered on a later frame; three frames cover both services.
        w.Step(3);
        Assert.Equal((expectedCompleted, expectedFailed), (completed, failed));
    }

    [Fact]
    public void The_placement_adapter_refuses_a_show_while_an_advertisement_is_showing()
    {
        using var w = Start("3");
        // Takes the adapter itself instead of going through the manager, so the refusal and its
        // log line come from the adapter and no other network can take over the show.
        var unity = (AdsNetworkUnity)AdsManager.GetCachedComponentsBundle().AdsNetworks.First(a => a is AdsNetworkUnity);
        int first = 0;
        Assert.True(unity.ShowInterstitial(() => first++));
        // The callback fails the test if it runs, so a refusal has to be reported through the
        // return value alone.
        Assert.False(unity.ShowRewardedVideo(() => Assert.Fail("a refused show calls nothing")));
        Assert.True(w.Log.Contains("Already showing ad, skipping", LogLevel.Info));
        w.World.StepSeconds(1.1f);
        w.Placement.ShowingCard!.RequestClose();
        w.Step(2);
        // The refused request must not have replaced the first show's callback, which still runs
        // exactly once when its card closes.
        Assert.Equal(1, first);
    }

    [Fact]
    public void The_mediation_adapter_handles_display_failures_once_and_ignores_unknown_units()
    {
        var sdk = new ScriptedMediationSdk();
        using var w = new BriskoWorld(new FakeHttpTransport());
        var adapter = new AdsNetworkApplovinMaxSdk(sdk);
        adapter.Initialize();
        Assert.Equal("Rq3vNw8Kx2Lm7Tb5Yc1Gh6Pd4Fz9Sj0Au_Ek-Wo2Xi5Zl8Mp7Vn3Qs1Cr6Ey4Bt9Hf0Dg-Ja_Lk5Nx8Tw2Qp6M", sdk.Key);
        // A display failure before initialisation must not start a load; loading begins only once
        // the service reports that it is ready.
        sdk.RaiseInterstitialDisplayFailed();
        Assert.Empty(sdk.Loads);
        sdk.RaiseInitialized();
        // Both kinds of load go into one list, so this also fixes their order: interstitial first,
        // rewarded second.
        Assert.Equal(["_interstitial_unit_", "_rewarded_unit_"], sdk.Loads);

        int failed = 0, completed = 0;
        sdk.Ready = true;
        Assert.True(adapter.ShowInterstitial(() => completed++, () => failed++));
        // The event names a different unit from the one shown and still fails the show, so the
        // adapter does not match on the unit. The second event finds the callback already used and
        // the count stays at one.
        sdk.RaiseInterstitialDisplayFailed();
        sdk.RaiseInterstitialDisplayFailed();
        Assert.Equal((0, 1), (completed, failed));

        // A rewarded video closed without the reward fails once; a reward arriving afterwards still pays.
        Assert.True(adapter.ShowRewardedVideo(() => completed++, () => failed++));
        // The counts carry over from the interstitial: the first hidden event moves failures from
        // 1 to 2, and the repeated one adds nothing.
        sdk.RaiseRewardedHidden();
        sdk.RaiseRewardedHidden();
        Assert.Equal((0, 2), (completed, failed));
        // The completion callback outlives the hidden event, so a service that reports the reward
        // after closing still pays, and the earlier failure is not taken back.
        sdk.RaiseRewardReceived();
        Assert.Equal((1, 2), (completed, failed));

        // A number outside the enum must leave the stored unit names as they were, without
        // throwing.
        AdsNetworkApplovinMaxSdk.SetIdForAdUnit((AdsUnits)7, "x");
        Assert.Equal("_interstitial_unit_", AdsNetworkApplovinMaxSdk.InterstitialAdUnitIdentifier);
        adapter.ShowBanner();
        // The order matters: the banner is created and coloured before it is shown.
        Assert.Equal(["create _banner_unit_ BottomCenter", "colour Color { R = 0, G = 0, B = 0, A = 1 }", "show _banner_unit_"], sdk.Banner);
    }

    [Fact]
    public void The_placement_adapter_without_a_game_id_stays_off()
    {
        using var w = new BriskoWorld(new FakeHttpTransport());
        AdsNetworkUnity.SetGameId("");
        var adapter = new AdsNetworkUnity(w.Placement);
        adapter.Initialize();
        // Gives a start that was wrongly begun a few frames to finish, so the checks below would
        // notice it.
        w.Step(3);
        Assert.False(adapter.HasInterstitial());
        Assert.False(w.Placement.IsInitialized);
        Assert.True(w.Log.Contains("no game id", LogLevel.Error));
        // An undefined unit number is ignored, and the interstitial unit keeps its default name.
        AdsNetworkUnity.SetAdUnitId((AdsUnits)9, "x");
        Assert.Equal("Interstitial_Android", AdsNetworkUnity.AdUnitIntersitial);
    }

    [Fact]
    public void A_banner_is_shown_hidden_and_destroyed()
    {
        using var w = Start("1");
        Assert.True(BriskoAdsManager.ShowBanner());
        w.Step();
        // The banner is found by its object name in the world, so renaming that object breaks this
        // check and would make the one after hiding pass for nothing.
        Assert.Contains(w.World.Objects, o => o.Name.StartsWith("[AdBanner", StringComparison.Ordinal) && o.ActiveInHierarchy);
        BriskoAdsManager.HideBanner();
        // The object is gone from the world only after a frame has been stepped, and it is
        // removed, not just made inactive.
        w.Step();
        Assert.DoesNotContain(w.World.Objects, o => o.Name.StartsWith("[AdBanner", StringComparison.Ordinal));
    }

    /// <summary>A mediation service the test drives by hand, raising its events synchronously.</summary>
    private sealed class ScriptedMediationSdk : IMediationAdsSdk
    {
        public event Action? SdkInitialized;

        public event Action<string>? InterstitialLoaded;

        public event Action<string, int>? InterstitialLoadFailed;

        public event Action<string, int>? InterstitialDisplayFailed;

        public event Action<string>? InterstitialHidden;

        public event Action<string>? RewardedLoaded;

        public event Action<string, int>? RewardedLoadFailed;

        public event Action<string, int>? RewardedDisplayFailed;

        public event Action<string>? RewardedHidden;

        public event Action<string>? RewardReceived;

        public string Key { get; private set; } = "";

        public bool Ready { get; set; }

        /// <summary>
        /// Interstitial and rewarded loads share this list in call order.
        /// </summary>
        public List<string> Loads { get; } = new();

        public List<string> Banner { get; } = new();

        public bool IsInitialized { get; private set; }

        public void SetSdkKey(string sdkKey) => Key = sdkKey;

        /// <summary>
        /// Does nothing on purpose: the service stays uninitialised until the test calls
        /// RaiseInitialized, which opens a window for events that arrive too early.
        /// </summary>
        public void InitializeSdk()
        {
        }

        public void RaiseInitialized()
        {
            // Set before the event is raised, so a handler that reads the flag already sees the
            // service as initialised.
            IsInitialized = true;
            SdkInitialized?.Invoke();
        }

        public void RaiseInterstitialDisplayFailed() => InterstitialDisplayFailed?.Invoke("other-unit", -23);

        public void RaiseRewardedHidden() => RewardedHidden?.Invoke("_rewarded_unit_");

        public void RaiseRewardReceived() => RewardReceived?.Invoke("_rewarded_unit_");

        public void LoadInterstitial(string adUnitId) => Loads.Add(adUnitId);

        /// <summary>
        /// One flag answers for every unit and both formats; the unit name is not looked at.
        /// </summary>
        public bool IsInterstitialReady(string adUnitId) => Ready;

        /// <summary>
        /// Shows nothing and raises nothing; the test decides the outcome by raising an event
        /// afterwards.
        /// </summary>
        public void ShowInterstitial(string adUnitId)
        {
        }

        public void LoadRewardedAd(string adUnitId) => Loads.Add(adUnitId);

        public bool IsRewardedAdReady(string adUnitId) => Ready;

        public void ShowRewardedAd(string adUnitId)
        {
        }

        public void CreateBanner(string adUnitId, BannerPosition position) => Banner.Add($"create {adUnitId} {position}");

        public void SetBannerBackgroundColor(string adUnitId, Color color) => Banner.Add($"colour {color}");

        public void ShowBanner(string adUnitId) => Banner.Add($"show {adUnitId}");

        public void HideBanner(string adUnitId) => Banner.Add($"hide {adUnitId}");

        public void DestroyBanner(string adUnitId) => Banner.Add($"destroy {adUnitId}");

        // Events the adapter does not use in these tests still need raising paths for the compiler's unused-event check.
        public void Silence()
        {
            InterstitialLoaded?.Invoke("");
            InterstitialLoadFailed?.Invoke("", 0);
            InterstitialHidden?.Invoke("");
            RewardedLoaded?.Invoke("");
            RewardedLoadFailed?.Invoke("", 0);
            RewardedDisplayFailed?.Invoke("", 0);
        }
    }
}
