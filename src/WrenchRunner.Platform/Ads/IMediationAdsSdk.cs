namespace WrenchRunner.Platform.Ads;

public enum BannerPosition
{
    TopCenter,
    BottomCenter,
}

/// <summary>
/// An ad-mediation service addressed by ad-unit identifiers. Set the SDK key, initialise, then load,
/// query and show interstitial and rewarded units; banners are created, shown, hidden and destroyed
/// per unit. Events arrive on the game thread on a later frame. Error codes are negative numbers.
/// </summary>
public interface IMediationAdsSdk
{
    event Action? SdkInitialized;

    event Action<string>? InterstitialLoaded;

    event Action<string, int>? InterstitialLoadFailed;

    event Action<string, int>? InterstitialDisplayFailed;

    event Action<string>? InterstitialHidden;

    event Action<string>? RewardedLoaded;

    event Action<string, int>? RewardedLoadFailed;

    event Action<string, int>? RewardedDisplayFailed;

    event Action<string>? RewardedHidden;

    /// <summary>The viewer earned the reward (the video ran to its end); comes before the hidden event.</summary>
    event Action<string>? RewardReceived;

    bool IsInitialized { get; }

    void SetSdkKey(string sdkKey);

    void InitializeSdk();

    void LoadInterstitial(string adUnitId);

    bool IsInterstitialReady(string adUnitId);

    void ShowInterstitial(string adUnitId);

    void LoadRewardedAd(string adUnitId);

    bool IsRewardedAdReady(string adUnitId);

    void ShowRewardedAd(string adUnitId);

    void CreateBanner(string adUnitId, BannerPosition position);

    void SetBannerBackgroundColor(string adUnitId, Engine.Color color);

    void ShowBanner(string adUnitId);

    void HideBanner(string adUnitId);

    void DestroyBanner(string adUnitId);
}

/// <summary>The process's mediation service; the local stand-in unless a test installs another.</summary>
public static class MediationAds
{
    private static IMediationAdsSdk? s_sdk;

    public static IMediationAdsSdk Sdk
    {
        get => s_sdk ??= new LocalMediationAdsSdk();
        set => s_sdk = value;
    }
}
