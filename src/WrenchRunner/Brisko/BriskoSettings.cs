using WrenchRunner.Engine;
using WrenchRunner.Foundation;

namespace WrenchRunner.BriskoSdk;

/// <summary>
/// The SDK's constants. The host addresses and the privacy-policy page are read from the game's
/// settings file (content/settings.json) on first use; a missing address is logged once and gives an
/// empty host, so every download fails and the SDK runs on its defaults.
/// </summary>
public static class BriskoSettings
{
    public const string LoggerPrefix = "<color=white>brisko</color>:";
    public const float DefaultInterstitialDelay = 60.0f;
    public const string AdsBehaviourKey = "show_type";
    public const string ConfigPrefsKey = "_brisko_config_backup";
    public const string InterstitialAdTypeString = "interstitial";
    public const string RewardedAdTypeString = "video";
    public const string InterstitialDelayKey = "interstitial_delay";
    public const string InterstitialDelayKeyLocationTemplate = "interstitial_{0}_delay";
    public const string InterstitialFirstBootKey = "interstitial_first_boot";
    public const string ApplovinInterstitialZonesKey = "applovin_interstitial_zones";
    public const string ApplovinRewardedZonesKey = "applovin_rewarded_zones";
    public const string LocalAssetsFileName = "BriskoData.dat";
    public const string GDPRShownPrefsKey = "_gdpr_shown_";

    /// <summary>
    /// How long one download may take before it counts as a network error, in real seconds. Without
    /// it a server that accepts and never answers would leave the SDK downloading for the whole run.
    /// </summary>
    public const float DownloadTimeoutSeconds = 15f;

    public const string GDPRMessage =
        "We don\u2019t collect your personal data, however our ads suppliers may use them to personalise ads for you. " +
        "Our analytics partners may collect some of the usage data to enable us improving the application. " +
        "You\u2019ll find links to our partners\u2019 privacy policies in our Privacy Policy.\n" +
        "You can opt-out ads tracking and disable analytics from settings. " +
        "By pressing OK you agree that this usage data may be used for some analysis and improvements of this application.";

    /// <summary>Setting names in content/settings.json.</summary>
    internal const string ConfigServerSetting = "BriskoConfigServerAddress";
    internal const string ContentServerSetting = "BriskoContentServerAddress";
    internal const string ServiceHostSetting = "BriskoServiceHostAddress";
    internal const string PrivacyPolicySetting = "BriskoPrivacyPolicyUrl";

    /// <summary>The configuration's address; {0} is the application key.</summary>
    public static string ConfigUrlTemplate => Address(ConfigServerSetting) + "/{0}/config.json";

    /// <summary>A content file's address in debug mode; {0} is the file path.</summary>
    public static string TestServerPathTemplate => Address(ServiceHostSetting) + "/{0}";

    /// <summary>A content file's address; {0} is the file path.</summary>
    public static string ProductionServerPathTemplate => Address(ContentServerSetting) + "/{0}";

    public static string PrivacyPolicyURL => Address(PrivacyPolicySetting);

    private static string Address(string setting)
    {
        if (GameSettings.TryGetString(setting, out var value) && value.Length > 0) return value.TrimEnd('/');
        Log.Error($"The setting '{setting}' is missing from {GameSettings.FILE_NAME}; the advertising SDK cannot reach its server.");
        return string.Empty;
    }
}
