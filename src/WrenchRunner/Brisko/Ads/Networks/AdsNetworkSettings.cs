using WrenchRunner.Engine;
using WrenchRunner.Foundation;

namespace WrenchRunner.BriskoSdk;

/// <summary>Account settings of the ad networks, read from content/settings.json.</summary>
internal static class AdsNetworkSettings
{
    public const string PlacementGameId = "PlacementAdsGameId";
    public const string PlacementInterstitial = "PlacementAdsInterstitialId";
    public const string PlacementRewarded = "PlacementAdsRewardedId";
    public const string PlacementBanner = "PlacementAdsBannerId";
    public const string MediationSdkKey = "MediationAdsSdkKey";

    /// <summary>The setting's text; empty (logged) when it is missing, which the adapters report when they start.</summary>
    public static string Read(string name)
    {
        if (GameSettings.TryGetString(name, out var value)) return value;
        Log.Error($"The setting '{name}' is missing from {GameSettings.FILE_NAME}.");
        return string.Empty;
    }
}
