namespace WrenchRunner.BriskoSdk;

/// <summary>The adapter lists of <see cref="AdsManager"/>, in adapter order.</summary>
public readonly record struct AdsManagerCachedComponentsBundle(
    IReadOnlyList<IAdsNetwork> AdsNetworks,
    IReadOnlyList<IHasInterstitial> InterstitialsNetworks,
    IReadOnlyList<IHasRewardedVideo> RewardedVideos);
