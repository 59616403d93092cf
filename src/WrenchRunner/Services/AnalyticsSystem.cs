using System.Globalization;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Platform.Analytics;
using WrenchRunner.Services.GDPR;
using WrenchRunner.Services.IAP;

namespace WrenchRunner.Services;

/// <summary>
/// Reports what players do. Starts the attribution, analytics and social services once the consent
/// dialog has its answers, and only with the player's analytics consent: without it nothing is started
/// and nothing leaves the game, also when the consent is withdrawn later in the settings (every call
/// is checked against the stored answer when it is made). Game code sends named design events through
/// <see cref="SendEvent"/>; the attribution conversion value grows with store purchases. Lives for the
/// whole run. Game thread only.
/// </summary>
public sealed class AnalyticsSystem : PersistentSingleton<AnalyticsSystem>, ISerializable
{
    public const string EVENTS_SENT_LIST_KEY = "EVENTS_SENT_LIST";
    public const string PLAYER_CV_KEY = "PLAYER_CV";
    public const string CRASHLYTICS_ID_KEY = "CRASHLYTICS_ID";
    public const string CONVERSION_VALUE_EVENT_ID = "CONVERSION_VALUE";
    internal const string CONVERSION_VALUE_EVENT_FORMAT = "CV_{0}";
    internal const string IPHONE_API_KEY_SETTING = "AttributionApiKeyIPhone";
    internal const string API_KEY_SETTING = "AttributionApiKey";
    internal const int MAX_CONVERSION_VALUE = 49;
    internal const int OVERFLOW_CONVERSION_VALUE = 60;
    internal static readonly string[] OptedOutParams = ["imei"];

    private List<string> _oneTimeEventSentIds = new();
    private bool _appliedConsent;

    /// <summary>The attribution client, set when the services start; null before.</summary>
    public IAttributionClient? TenjinInstance { get; private set; }

    /// <summary>True once the services were started (with consent).</summary>
    public bool IsInitialized { get; private set; }

    internal IReadOnlyList<string> OneTimeEventSentIds => _oneTimeEventSentIds;

    private static bool MaySend => GDPRMain.IsAnalyticsConsent();

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!Prefs.HasKey(CRASHLYTICS_ID_KEY)) Prefs.SetInt(CRASHLYTICS_ID_KEY, GetHashCode() & int.MaxValue);
        GDPRMain.SetOnFilledConsentsAction(() => InitializeSdks(GDPRMain.IsAnalyticsConsent()));
    }

    protected override void OnStart()
    {
        GameDataSystem.Instance.RegisterObjectToSerialize(this);
    }

    protected override void OnUpdate()
    {
        // A consent changed in the settings reaches the social service's switches at once.
        if (IsInitialized && MaySend != _appliedConsent) ApplySocialConsent(MaySend);
    }

    /// <summary>
    /// Sends <paramref name="eventName"/> as a design event. A one-time event whose
    /// <paramref name="eventId"/> was already sent in this save is not sent again.
    /// </summary>
    public void SendEvent(string eventId, string eventName, bool isOneTimeEvent, bool useFirebase = false)
    {
        if (isOneTimeEvent)
        {
            if (_oneTimeEventSentIds.Contains(eventId)) return;
            _oneTimeEventSentIds.Add(eventId);
        }
        if (MaySend) AnalyticsSdk.Current.NewDesignEvent(eventName);
    }

    /// <summary>
    /// Raises the conversion value by <paramref name="valueToAdd"/>: one conversion event per step,
    /// the new value stored and reported to the attribution service with its coarse value. Before the
    /// services started, the value is stored and the report waits for the next one.
    /// </summary>
    public void UpdateConversionValue(int valueToAdd)
    {
        int current = Prefs.GetInt(PLAYER_CV_KEY, 0);
        if (current == 1) current = 9;
        for (int k = valueToAdd - 1; k >= 0; k--)
        {
            SendEvent(CONVERSION_VALUE_EVENT_ID, string.Format(CultureInfo.InvariantCulture, CONVERSION_VALUE_EVENT_FORMAT, current + k), false);
        }
        int total = current + valueToAdd;
        int value = total <= MAX_CONVERSION_VALUE ? total : OVERFLOW_CONVERSION_VALUE;
        string coarse = CoarseValue(total);
        if (TenjinInstance is { } client && MaySend) client.UpdatePostbackConversionValue(value, coarse, false);
        Prefs.SetInt(PLAYER_CV_KEY, value);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "CV: {0}", value));
    }

    internal static string CoarseValue(int total) => total < 16 ? "LOW" : total < 30 ? "MEDIUM" : "HIGH";

    /// <summary>
    /// Starts the services when <paramref name="isConsent"/> holds; without it nothing is started (a
    /// running social service gets its switches turned off). Runs through the consent dialog's slot.
    /// </summary>
    public void InitializeSdks(bool isConsent)
    {
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "CONSENT: {0}", isConsent ? "True" : "False"));
        if (!isConsent)
        {
            ApplySocialConsent(false);
            return;
        }
        var attribution = AttributionSdk.Current.GetInstance(ApiKey());
        TenjinInstance = attribution;
        attribution.SetAppStoreType(Application.Platform == PlatformKind.IPhone ? AppStoreType.Other : AppStoreType.GooglePlay);
        attribution.OptOutParams(OptedOutParams);
        attribution.Connect();
        AnalyticsSdk.Current.Initialize();
        var social = SocialSdk.Current;
        social.Init(() =>
        {
            bool consent = MaySend;
            ApplySocialConsent(consent);
            if (consent) social.ActivateApp();
            Log.Warning("FB INIT DONE!");
        });
        if (!Prefs.HasKey(PLAYER_CV_KEY))
        {
            Prefs.SetInt(PLAYER_CV_KEY, 0);
            UpdateConversionValue(0);
            UpdateConversionValue(1);
        }
        _appliedConsent = true;
        IsInitialized = true;
    }

    /// <summary>A sale through the store, in the analytics service's business-event form.</summary>
    internal void SendBusinessEvent(string currency, int amount, string itemType, string itemId, string cartType, PayloadAndroid payload)
    {
        if (MaySend) AnalyticsSdk.Current.NewBusinessEventGooglePlay(currency, amount, itemType, itemId, cartType, payload.json, payload.signature);
    }

    internal void SendTransaction(string productId, string currencyCode, decimal unitPrice, string transactionId, PayloadAndroid payload)
    {
        if (MaySend) TenjinInstance?.Transaction(productId, currencyCode, 1, (double)unitPrice, transactionId, payload.json, payload.signature);
    }

    internal void SendAdEvent(AdAction action, AdType type, string adNetwork, string placement)
    {
        if (MaySend) AnalyticsSdk.Current.NewAdEvent(action, type, adNetwork, placement);
    }

    public void OnSaveGame(GameData data) => data.AddData(EVENTS_SENT_LIST_KEY, _oneTimeEventSentIds);

    public void OnLoadGame(GameData data)
    {
        if (!data.HasData(EVENTS_SENT_LIST_KEY)) return;
        _oneTimeEventSentIds = data.TryGetData<List<string>>(EVENTS_SENT_LIST_KEY, out var list) && list is not null ? list : new List<string>();
    }

    private void ApplySocialConsent(bool consent)
    {
        _appliedConsent = consent;
        var social = SocialSdk.Current;
        if (!social.IsInitialized) return;
        social.AutoLogAppEventsEnabled = consent;
        social.AdvertiserTrackingEnabled = consent;
        social.AdvertiserIDCollectionEnabled = consent;
    }

    private static string ApiKey()
    {
        string setting = Application.Platform == PlatformKind.IPhone ? IPHONE_API_KEY_SETTING : API_KEY_SETTING;
        if (GameSettings.TryGetString(setting, out var key) && key.Length > 0) return key;
        Log.Error($"The setting '{setting}' is missing; the attribution service runs without an API key.");
        return string.Empty;
    }
}
