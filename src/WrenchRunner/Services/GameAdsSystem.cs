using WrenchRunner.BriskoSdk;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Platform.Analytics;
using WrenchRunner.Services.IAP;
using WrenchRunner.Tutorial;

namespace WrenchRunner.Services;

/// <summary>
/// The game's single door to advertising. When created it starts the advertising SDK with the
/// application's key (which downloads the configuration from the configured host, or falls back to the
/// stored backup) and maps the two ad networks. It shows interstitials at the game's breaks, except
/// early in the tutorial and once ad removal is owned, and rewarded videos on the game's offers; the
/// game is muted while one plays, each is reported to analytics, and a completed rewarded video
/// postpones the next interstitial and saves. Keeps the two counters of the premium reward videos.
/// Game thread only; the SDK's callbacks arrive on later frames.
/// </summary>
public sealed class GameAdsSystem : Singleton<GameAdsSystem>, ISerializable
{
    public const string FIRST_PREMIUM_WATCH_TIME_KEY = "FIRST_PREMIUM_WATCH_TIME";
    public const string TIMES_WATCHED_PREMIUM_AD_KEY = "TIMES_WATCHED_PREMIUM_AD";
    internal const string INTERSTITIAL_LOCATION = "gameover";
    internal const int FIRST_INTERSTITIAL_OBJECTIVE_ID = 15;
    internal const string APP_KEY_ANDROID_SETTING = "GameAdsAppKeyAndroid";
    internal const string APP_KEY_SETTING = "GameAdsAppKey";
    internal const string INTERSTITIAL_AD_UNIT_SETTING = "MediationInterstitialAdUnit";
    internal const string REWARDED_AD_UNIT_SETTING = "MediationRewardedAdUnit";
    internal const string PLACEMENT_NETWORK_ID = "unity_ads";
    internal const string MEDIATION_NETWORK_ID = "applovin_maxsdk";

    /// <summary>The network named in every advertisement event: the placement-based service, as the analytics service lists it.</summary>
    internal const string ANALYTICS_AD_NETWORK = "unityads";

    /// <summary>Start of the current 24-hour window of premium reward videos; the minimum date when there is none.</summary>
    public DateTime FirstPremiumWatchTime { get; private set; } = DateTime.MinValue;

    /// <summary>Premium reward videos asked for in the current window.</summary>
    public int TimesWatchedPremiumOffer { get; private set; }

    private static bool IsAndroid => Application.Platform == PlatformKind.Android;

    internal static string InterstitialPlacement => IsAndroid ? "Interstitial_Android" : "Interstitial_iOS";

    internal static string RewardedPlacement => IsAndroid ? "Rewarded_Android" : "Rewarded_iOS";

    protected override void OnCreate()
    {
        base.OnCreate();
        InitializeBrisko();
    }

    protected override void OnStart()
    {
        if (GameDataSystem.Instance.IsAlive()) GameDataSystem.Instance.RegisterObjectToSerialize(this);
    }

    private static void InitializeBrisko()
    {
        Brisko.Initialize(Setting(IsAndroid ? APP_KEY_ANDROID_SETTING : APP_KEY_SETTING), false);
        BriskoAdsManager.SetIdForAd(PLACEMENT_NETWORK_ID, typeof(AdsNetworkUnity));
        AdsNetworkApplovinMaxSdk.SetIdForAdUnit(AdsUnits.Interstitial, Setting(INTERSTITIAL_AD_UNIT_SETTING));
        AdsNetworkApplovinMaxSdk.SetIdForAdUnit(AdsUnits.Rewarded, Setting(REWARDED_AD_UNIT_SETTING));
        BriskoAdsManager.SetIdForAd(MEDIATION_NETWORK_ID, typeof(AdsNetworkApplovinMaxSdk));
    }

    /// <summary>Shows an interstitial when one may run (SDK ready, ads not removed, tutorial far enough); the SDK paces them.</summary>
    public void ShowInterstitial()
    {
        if (!Brisko.Initialized || IAPOffers.HasNoAdsOfferBought() || TutorialObjective() < FIRST_INTERSTITIAL_OBJECTIVE_ID) return;
        bool started = false;
        bool ended = false;
        void Completed()
        {
            ended = true;
            AudioListener.Volume = 1f;
            ReportAd(AdAction.Show, AdType.Interstitial, InterstitialPlacement);
        }
        void Failed()
        {
            ended = true;
            AudioListener.Volume = 1f;
            // A refusal before anything started (pacing, no network) is not a failed show.
            if (started) ReportAd(AdAction.FailedShow, AdType.Interstitial, InterstitialPlacement);
        }
        started = BriskoAdsManager.ShowInterstitial(Completed, Failed, INTERSTITIAL_LOCATION);
        if (started && !ended) AudioListener.Volume = 0f;
    }

    /// <summary>
    /// Plays a rewarded video: <paramref name="rewardedAdSuccesAction"/> when it was watched, else
    /// <paramref name="failedAdAction"/>. While the SDK is not ready neither runs.
    /// </summary>
    public void ShowRewardedVideo(Action? rewardedAdSuccesAction, Action? failedAdAction)
    {
        if (!Brisko.Initialized) return;
        bool ended = false;
        void Completed()
        {
            ended = true;
            rewardedAdSuccesAction?.Invoke();
            AudioListener.Volume = 1f;
            ReportAd(AdAction.Show, AdType.RewardedVideo, RewardedPlacement);
            BriskoAdsManager.ResetInterstitialTimer(INTERSTITIAL_LOCATION);
            if (GameDataSystem.Instance.IsAlive()) GameDataSystem.Instance.SaveData(false, false);
        }
        void Failed()
        {
            ended = true;
            failedAdAction?.Invoke();
            AudioListener.Volume = 1f;
            ReportAd(AdAction.FailedShow, AdType.RewardedVideo, RewardedPlacement);
        }
        if (BriskoAdsManager.ShowRewardedVideo(Completed, Failed) && !ended) AudioListener.Volume = 0f;
    }

    public void SetPremiumOfferWatchTime(DateTime newWatchTime) => FirstPremiumWatchTime = newWatchTime;

    public void AddWatchedPremiumOfferCount() => TimesWatchedPremiumOffer++;

    public void ResetWatchedPremiumOfferCount() => TimesWatchedPremiumOffer = 0;

    public void OnSaveGame(GameData data)
    {
        data.AddData(FIRST_PREMIUM_WATCH_TIME_KEY, new SerializableDateTime(FirstPremiumWatchTime));
        data.AddData(TIMES_WATCHED_PREMIUM_AD_KEY, TimesWatchedPremiumOffer);
    }

    public void OnLoadGame(GameData data)
    {
        if (data.HasData(FIRST_PREMIUM_WATCH_TIME_KEY))
        {
            FirstPremiumWatchTime = data.TryGetData<SerializableDateTime>(FIRST_PREMIUM_WATCH_TIME_KEY, out var stored) && stored.IsValid()
                ? stored.GetDateTime()
                : DateTime.MinValue;
        }
        if (data.HasData(TIMES_WATCHED_PREMIUM_AD_KEY))
        {
            TimesWatchedPremiumOffer = data.TryGetData<int>(TIMES_WATCHED_PREMIUM_AD_KEY, out var count) ? count : 0;
        }
    }

    private static int TutorialObjective()
    {
        var tutorial = TutorialManager.Instance;
        return tutorial.IsAlive() ? tutorial.GetCurrentTutorialObjectiveId() : 0;
    }

    private static void ReportAd(AdAction action, AdType type, string placement)
    {
        var analytics = AnalyticsSystem.Instance;
        if (analytics.IsAlive()) analytics.SendAdEvent(action, type, ANALYTICS_AD_NETWORK, placement);
    }

    private static string Setting(string name)
    {
        if (GameSettings.TryGetString(name, out var value) && value.Length > 0) return value;
        Log.Error($"The setting '{name}' is missing.");
        return string.Empty;
    }
}
