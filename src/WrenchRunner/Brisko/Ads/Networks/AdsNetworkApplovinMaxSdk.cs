/*
 * Initialize subscribes to the service's start event, hands over the key and starts the service;
 * the start event then requests the first interstitial and rewarded video and attaches the other
 * handlers. After a show is hidden or fails to display, its handler requests the next load, which
 * keeps the units filled. A show stores its callbacks in the instance before calling the service,
 * and a handler takes a callback out before running it, so a repeated event does not run it twice.
 * The unit identifiers and the key are static and so shared by all instances.
 */
using WrenchRunner.Engine;
using WrenchRunner.Platform.Ads;

namespace WrenchRunner.BriskoSdk;

/// <summary>
/// The adapter of the ad-mediation service ("applovin_maxsdk" in the configuration). One callback
/// pair serves interstitials and rewarded videos alike; the event handlers act on it whatever unit
/// an event names. Failed loads are retried at once (the service answers on a later frame, so a
/// failing service costs one load per frame, never a recursion). Logs to the engine's log without
/// the SDK prefix. Game thread only.
/// </summary>
public sealed class AdsNetworkApplovinMaxSdk : IAdsNetwork, IHasInterstitial, IHasRewardedVideo, IHasBanner
{
    private const string DefaultInterstitialUnit = "_interstitial_unit_";
    private const string DefaultRewardedUnit = "_rewarded_unit_";
    private const string DefaultBannerUnit = "_banner_unit_";

    /// <summary>
    /// Read afresh at each load, readiness check and show, so a changed identifier takes effect
    /// from the next call; an advertisement loaded under the old one is no longer asked for.
    /// </summary>
    private static string _interstitialAdUnitIdentifier = DefaultInterstitialUnit;
    private static string _rewardedAdUnitIdentifier = DefaultRewardedUnit;
    private static string _bannerAdUnitIdentifier = DefaultBannerUnit;
    /// <summary>
    /// Null means not read yet. The first use of SdkKey reads the setting and keeps it, unless
    /// OverrideSdkKey has stored a key before.
    /// </summary>
    private static string? _sdkKey;

    private readonly IMediationAdsSdk _sdk;
    /// <summary>
    /// Callbacks of the latest show that started; the next one overwrites both. For rewarded
    /// videos, _onCompleted also serves as the mark that the reward is still outstanding.
    /// </summary>
    private Action? _onCompleted;
    private Action? _onFailed;

    public AdsNetworkApplovinMaxSdk()
        : this(MediationAds.Sdk)
    {
    }

    public AdsNetworkApplovinMaxSdk(IMediationAdsSdk sdk) => _sdk = sdk;

    /// <summary>Raised when the mediation service has started, before the first loads.</summary>
    public static Action OnFinishedSdkInitialization { get; set; } = delegate { };

    public static string InterstitialAdUnitIdentifier => _interstitialAdUnitIdentifier;

    public static string RewardedAdUnitIdentifier => _rewardedAdUnitIdentifier;

    public static string BannerAdUnitIdentifier => _bannerAdUnitIdentifier;

    private static string SdkKey => _sdkKey ??= AdsNetworkSettings.Read(AdsNetworkSettings.MediationSdkKey);

    /// <summary>Stores the ad-unit identifier of one unit; any other unit value is ignored.</summary>
    public static void SetIdForAdUnit(AdsUnits unit, string id)
    {
        switch (unit)
        {
            case AdsUnits.Interstitial:
                _interstitialAdUnitIdentifier = id;
                break;
            case AdsUnits.Rewarded:
                _rewardedAdUnitIdentifier = id;
                break;
            case AdsUnits.Banner:
                _bannerAdUnitIdentifier = id;
                break;
        }
    }

    /// <summary>
    /// Call before Initialize, which passes the key to the service once; a key stored later is not
    /// sent on by this method.
    /// </summary>
    public static void OverrideSdkKey(string sdkKey) => _sdkKey = sdkKey;

    public void Initialize()
    {
        // Subscribed before the service is started, so the start event cannot be missed.
        _sdk.SdkInitialized += OnSdkInitialized;
        _sdk.SetSdkKey(SdkKey);
        _sdk.InitializeSdk();
    }

    private void OnSdkInitialized()
    {
        Log.Info("MaxSDK initialized, preloading ads");
        // Subscribers run before the first loads, so unit identifiers they set here are already
        // used by those loads.
        OnFinishedSdkInitialization?.Invoke();
        PreloadInterstitial();
        PreloadRewardedVideos();
        // These handlers are attached after the loads are requested, which relies on the service
        // answering on a later frame. Were it to answer at once, a failed first load would go
        // unnoticed and would not be retried.
        _sdk.RewardedLoadFailed += OnRewardedLoadFailed;
        _sdk.RewardedDisplayFailed += OnRewardedDisplayFailed;
        _sdk.RewardedHidden += OnRewardedHidden;
        _sdk.RewardReceived += OnRewardReceived;
        _sdk.InterstitialLoadFailed += OnInterstitialLoadFailed;
        _sdk.InterstitialDisplayFailed += OnInterstitialDisplayFailed;
        _sdk.InterstitialHidden += OnInterstitialHidden;
    }

    public void PreloadInterstitial()
    {
        Log.Info("MaxSdk preloading interstitial, ad unit: " + _interstitialAdUnitIdentifier);
        _sdk.LoadInterstitial(_interstitialAdUnitIdentifier);
    }

    public void PreloadRewardedVideos()
    {
        Log.Info("MaxSdk preloading rewarded video, ad unit: " + _rewardedAdUnitIdentifier);
        _sdk.LoadRewardedAd(_rewardedAdUnitIdentifier);
    }

    public bool HasInterstitial() => _sdk.IsInterstitialReady(_interstitialAdUnitIdentifier);

    public bool HasRewardedVideo() => _sdk.IsRewardedAdReady(_rewardedAdUnitIdentifier);

    public bool ShowInterstitial(Action? onCompleted = null, Action? onFailed = null)
    {
        // Read once, because the same value decides the branch and becomes the return value.
        bool ready = HasInterstitial();
        if (ready)
        {
            // Stored before the service is called, so the handlers find the callbacks of this show
            // and not those of an earlier one.
            _onCompleted = onCompleted;
            _onFailed = onFailed;
            _sdk.ShowInterstitial(_interstitialAdUnitIdentifier);
        }
        else
        {
            Log.Info("MaxSdk Interstitial is not ready");
            // Requests a load so that a later attempt may succeed. The callbacks are neither
            // stored nor called, which leaves the caller free to try another adapter.
            PreloadInterstitial();
        }
        return ready;
    }

    public bool ShowRewardedVideo(Action? onComplete, Action? onFailed = null)
    {
        bool ready = HasRewardedVideo();
        if (ready)
        {
            _onCompleted = onComplete;
            _onFailed = onFailed;
            Log.Info("MaxSdk: ShowRewardedVideo");
            _sdk.ShowRewardedAd(_rewardedAdUnitIdentifier);
        }
        else
        {
            Log.Info("MaxSDK Rewarded Video is not ready");
            // As with interstitials, a refused show leaves the stored callbacks untouched and only
            // asks for a load.
            PreloadRewardedVideos();
        }
        return ready;
    }

    public void ShowBanner()
    {
        // The banner is created anew at each show, and HideBanner destroys it as well as hiding
        // it, so the two calls belong together.
        _sdk.CreateBanner(_bannerAdUnitIdentifier, BannerPosition.BottomCenter);
        _sdk.SetBannerBackgroundColor(_bannerAdUnitIdentifier, new Color(0, 0, 0, 1));
        _sdk.ShowBanner(_bannerAdUnitIdentifier);
    }

    public void HideBanner()
    {
        _sdk.HideBanner(_bannerAdUnitIdentifier);
        _sdk.DestroyBanner(_bannerAdUnitIdentifier);
    }

    private void OnRewardReceived(string adUnitId)
    {
        var callback = _onCompleted;
        // Cleared before the call for two reasons: a callback that starts another show stores new
        // callbacks, which clearing afterwards would wipe out, and OnRewardedHidden reads the null
        // as reward already paid.
        _onCompleted = null;
        callback?.Invoke();
    }

    private void OnRewardedHidden(string adUnitId)
    {
        PreloadRewardedVideos();
        // Tells a paid video from one closed early. If the reward came first, _onCompleted is null
        // and nothing more is called; if the video is hidden while it is still set, onFailed runs.
        if (_onCompleted is null) return;
        var callback = _onFailed;
        _onFailed = null;
        callback?.Invoke();
    }

    private void OnRewardedDisplayFailed(string adUnitId, int errorCode)
    {
        // The next load is requested before the callback runs, so it is already under way when the
        // game reacts to the failure.
        PreloadRewardedVideos();
        Log.Error("Couldn't display a rewarded ad. Error Code: " + errorCode);
        var callback = _onFailed;
        _onFailed = null;
        callback?.Invoke();
    }

    private void OnRewardedLoadFailed(string adUnitId, int errorCode)
    {
        Log.Error("Couldn't load rewarded ad. Error Code: " + errorCode);
        // No callback is run, since a show starts only on a ready unit and so no caller is waiting
        // for this load.
        PreloadRewardedVideos();
    }

    private void OnInterstitialHidden(string adUnitId)
    {
        PreloadInterstitial();
        // Closing an interstitial counts as completion; unlike a rewarded video there is no reward
        // to check for.
        var callback = _onCompleted;
        _onCompleted = null;
        callback?.Invoke();
    }

    private void OnInterstitialDisplayFailed(string adUnitId, int errorCode)
    {
        PreloadInterstitial();
        Log.Error("Couldn't display an interstitial ad. Error Code: " + errorCode);
        // Taken out and cleared before the call, so a show started from within the callback keeps
        // the callbacks it stores.
        var callback = _onFailed;
        _onFailed = null;
        callback?.Invoke();
    }

    private void OnInterstitialLoadFailed(string adUnitId, int errorCode)
    {
        PreloadInterstitial();
        Log.Error("Couldn't load interstitial ad. Error Code: " + errorCode);
    }

    /// <summary>Forgets ids and the key set in code (a fresh world in tests).</summary>
    internal static void Reset()
    {
        // Restores static state only; callbacks held by an existing adapter instance are not
        // touched.
        _interstitialAdUnitIdentifier = DefaultInterstitialUnit;
        _rewardedAdUnitIdentifier = DefaultRewardedUnit;
        _bannerAdUnitIdentifier = DefaultBannerUnit;
        _sdkKey = null;
        OnFinishedSdkInitialization = delegate { };
    }
}
