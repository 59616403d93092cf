using WrenchRunner.Engine;

namespace WrenchRunner.Services.GDPR;

/// <summary>
/// The consent module's entry: the device's country, the three stored answers, the filled-consents
/// slot that starts the analytics services once the answers exist, and the operations other code uses.
/// Sits on one object of the systems scene whose first child is the dialog (<see cref="GDPRUI"/>).
/// Game thread only; the slot's callback runs synchronously inside the scene start or the accept.
/// </summary>
public sealed class GDPRMain : Component
{
    public const string ANALYTICS_CONSENT_KEY = "ANALYTICS_CONSENT";
    public const string ADVERTISEMENT_CONSENT_KEY = "ADVERTISEMENT_CONSENT";
    public const string APPROPRIATE_AGE_KEY = "APPROPRIATE_AGE";
    public const string _LOCALIZATION_DATA_NAME = "GDPRLocalization/GDPRLocalizationData";

    /// <summary>Member countries of the EU (ISO 3166 two-letter codes, upper case).</summary>
    internal static readonly string[] EuCountries =
    [
        "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "GR", "ES", "NL", "IE", "LT", "LU", "MT", "DE", "PL", "PT", "RO", "SE", "SK", "SI", "HU", "IT", "LV",
    ];

    private static Action? _onFilledConsentsAction;
    private static GDPRUI? _gdprUi;

    internal bool EnableDebugMessages;
    internal bool ExpressGDPRPopup;
    internal bool AgeControl;
    internal int TargetAge;
    internal List<PartnerData> _partnersData = new();

    /// <summary>Whether the device's country is an EU member; true when the country cannot be read.</summary>
    public bool IsEUPlayer { get; private set; } = true;

    /// <summary>A data partner listed in the data-management panel.</summary>
    public sealed record PartnerData(string PartnerName, string PartnerPolicyLink, bool IsAnalyticsPartner);

    public static bool IsAnalyticsConsent() => HasOne(ANALYTICS_CONSENT_KEY);

    public static bool IsAdvertisementConsent() => HasOne(ADVERTISEMENT_CONSENT_KEY);

    public static bool IsPlayerInAppropriateAge() => HasOne(APPROPRIATE_AGE_KEY);

    /// <summary>Puts <paramref name="callback"/> into the filled-consents slot, replacing what was there.</summary>
    public static void SetOnFilledConsentsAction(Action callback) => _onFilledConsentsAction = callback;

    /// <summary>True while the slot holds a callback.</summary>
    internal static bool HasFilledConsentsAction => _onFilledConsentsAction is not null;

    /// <summary>Reopens the dialog's data-management form, for a player who passed the age gate; otherwise nothing.</summary>
    public static void EnableGdprPanel()
    {
        if (!IsPlayerInAppropriateAge()) return;
        if (_gdprUi.IsAlive()) _gdprUi!.EnableGdprPanel(true);
    }

    /// <summary>Forgets the static slot and dialog (a new world in tests).</summary>
    internal static void ResetForNewRun()
    {
        _onFilledConsentsAction = null;
        _gdprUi = null;
    }

    protected override void OnCreate()
    {
        CheckCountry();
        _gdprUi = GetComponent<GDPRUI>();
    }

    protected override void OnStart()
    {
        if (Prefs.HasKey(ANALYTICS_CONSENT_KEY) && Prefs.HasKey(ADVERTISEMENT_CONSENT_KEY) && Prefs.HasKey(APPROPRIATE_AGE_KEY))
        {
            _onFilledConsentsAction?.Invoke();
        }
    }

    /// <summary>Stores the three answers (at once, so a kill cannot lose them), runs and empties the slot, and closes the dialog.</summary>
    public void HandleConsents(bool isAnalyticsConsent, bool isAdvertisementConsent, bool isPlayerAnAdult)
    {
        Prefs.SetInt(ANALYTICS_CONSENT_KEY, isAnalyticsConsent ? 1 : 0);
        Prefs.SetInt(ADVERTISEMENT_CONSENT_KEY, isAdvertisementConsent ? 1 : 0);
        Prefs.SetInt(APPROPRIATE_AGE_KEY, isPlayerAnAdult ? 1 : 0);
        Prefs.Save();
        var callback = _onFilledConsentsAction;
        if (callback is not null)
        {
            callback();
            _onFilledConsentsAction = null;
        }
        if (Transform.ChildCount > 0) Transform.GetChild(0).GameObject.SetActive(false);
    }

    /// <summary>The consent texts asset.</summary>
    public GDPRLocalizationDataSO GetLocalizationData() => Content.Load<GDPRLocalizationDataSO>(_LOCALIZATION_DATA_NAME) ?? new GDPRLocalizationDataSO();

    public List<PartnerData> GetPartnersDataList() => new(_partnersData);

    internal static bool IsEuCountry(string? country) => country is null || Array.IndexOf(EuCountries, country) >= 0;

    private void CheckCountry()
    {
        IsEUPlayer = IsEuCountry(World.Device.Region);
    }

    private static bool HasOne(string key) => Prefs.HasKey(key) && Prefs.GetInt(key, 0) == 1;
}
