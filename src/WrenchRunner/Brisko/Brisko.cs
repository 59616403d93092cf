using System.Globalization;
using WrenchRunner.Engine;
using WrenchRunner.NativeMessages;

namespace WrenchRunner.BriskoSdk;

/// <summary>
/// The advertising SDK's facade. <see cref="Initialize"/> only starts the configuration download;
/// the configuration step (parsing, the managers, the adapters, the content) runs frames later when
/// the download ends, so adapter mappings and ad-unit ids set right after <see cref="Initialize"/>
/// are in place before any adapter starts. Until then <see cref="Initialized"/> is false. A download
/// that hangs (it times out), fails or returns garbage leaves the SDK on its defaults: no
/// advertisements, nothing thrown. Game thread only.
/// </summary>
public static class Brisko
{
    private static Configuration? _configuration;
    private static AdsNetworksSystem? _adsNetworksSystem;
    private static ContentManager? _contentManager;
    private static CrossPromoManager? _crossPromoManager;
    private static BriskoDataDownloader? _dataDownloader;
    private static BriskoRoutineRunner? _routineRunner;
    private static bool _started;
    private static World? _startedIn;
    private static readonly AdsNetworksSystem _noNetworks = new(Array.Empty<AdsNetworkInfo>());

    public static event Action<bool> OnInitializationCompleted = delegate { };

    public static event Action OnContentDownloaded = delegate { };

    public static event Action OnCrossPromoReady = delegate { };

    /// <summary>True once a configuration was parsed and its content step started.</summary>
    public static bool Initialized { get; private set; }

    public static bool DebugMode { get; private set; }

    public static bool EnableInfoLogs
    {
        get => Logger.EnableInfos;
        set => Logger.EnableInfos = value;
    }

    public static bool EnableErrorLogs
    {
        get => Logger.EnableErrors;
        set => Logger.EnableErrors = value;
    }

    /// <summary>The configuration's "app_id"; empty while there is no configuration. Not the key given to <see cref="Initialize"/>.</summary>
    public static string AppKey => _configuration?.ApplicationKey ?? string.Empty;

    /// <summary>The shared downloader, created (persistent) on first use and again when its object is gone.</summary>
    public static BriskoDataDownloader DataDownloader => _dataDownloader = Persistent(_dataDownloader, "[BriskoDataDownloader]");

    public static BriskoRoutineRunner RoutineRunner => _routineRunner = Persistent(_routineRunner, "[BriskoRoutineRunner]");

    /// <summary>
    /// Starts the SDK: downloads the configuration from the content server (with
    /// <paramref name="debugMode"/>, <paramref name="appKey"/> is the whole address). Always returns
    /// false; the outcome arrives through <see cref="OnInitializationCompleted"/>. The SDK starts
    /// once per run; later calls only log an error.
    /// </summary>
    public static bool Initialize(string appKey, bool debugMode = false)
    {
        // A run is one world: a world made after the one the SDK started in (a restart in the same process) starts it afresh.
        if (_started && _startedIn is { IsDisposed: true }) ResetForNewRun();
        if (_started)
        {
            Logger.Error("Brisko.Initialize was called again; the SDK starts once per run.");
            return false;
        }
        _started = true;
        _startedIn = World.Current;
        DebugMode = debugMode;
        ConfigurationDownloader.OnDownloadConfigCompleted += OnDownloadConfigCompleted;
        if (debugMode) ConfigurationDownloader.DownloadFromUrl(appKey);
        else ConfigurationDownloader.Download(appKey);
        return false;
    }

    private static void OnDownloadConfigCompleted(ConfigurationDownloader.DownloadConfigResult result)
    {
        _configuration = new Configuration();
        if (!result.Success)
        {
            Logger.Error("couldn't download any config. default behaviour is enabled.");
            BriskoAdsManager.Initialize();
            OnInitializationCompleted(false);
            return;
        }
        Logger.Info(GameJson.Serialize(result.ConfigurationJson, indented: true));
        bool parsed = ConfigurationParser.Parse(result.ConfigurationJson, out _configuration);
        if (parsed && result.BackupJson is not null)
        {
            ConfigurationBackup.SubmitConfig(result.BackupJson);
        }
        else if (!parsed && result.BackupJson is not null && ConfigurationDownloader.TryLoadBackup(out var backup))
        {
            // A downloaded text that reads but does not parse must not cost the run its good backup.
            Logger.Error("couldn't parse the downloaded configuration, using the backup");
            parsed = ConfigurationParser.Parse(backup, out _configuration);
        }
        if (parsed)
        {
            _adsNetworksSystem = new AdsNetworksSystem(_configuration.AdsNetworks);
            _contentManager = new ContentManager(_configuration.Content);
            _contentManager.OnContentDownloaded += () => OnContentDownloaded();
            _crossPromoManager = new CrossPromoManager();
            _crossPromoManager.OnInitialized += () => OnCrossPromoReady();
            var content = _contentManager;
            var crossPromo = _crossPromoManager;
            _contentManager.OnContentDownloaded += () => crossPromo.FeedWithAssets(content.GetAllAssets());
            _contentManager.Process();
            Logger.Info("successfully initialized");
            Initialized = true;
        }
        else
        {
            Logger.Error("couldn't parse configuration json object!");
        }
        BriskoAdsManager.Initialize();
        OnInitializationCompleted(parsed);
    }

    public static bool HasMetadataKey(string key) =>
        _configuration?.Metadata is { } metadata && metadata.Any(m => string.Equals(m.Key, key, StringComparison.Ordinal));

    public static string? GetMetadataValueRaw(string key)
    {
        if (_configuration?.Metadata is not { } metadata) return null;
        foreach (var m in metadata)
        {
            if (string.Equals(m.Key, key, StringComparison.Ordinal)) return m.Value;
        }
        return null;
    }

    /// <summary>The value converted with the platform's conversion in the current culture; the default when absent or unconvertible (logged).</summary>
    public static T GetMetadataValue<T>(string key, T defaultValue = default!)
    {
        var raw = GetMetadataValueRaw(key);
        if (raw is null) return defaultValue;
        try
        {
            return (T)Convert.ChangeType(raw, typeof(T), CultureInfo.CurrentCulture);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            Logger.Error($"GetMetadataValue converting error: {e.Message}");
            return defaultValue;
        }
    }

    public static void SetMetadataValue(string key, string value)
    {
        if (_configuration?.Metadata is not { } metadata) return;
        for (int i = 0; i < metadata.Length; i++)
        {
            if (!string.Equals(metadata[i].Key, key, StringComparison.Ordinal)) continue;
            metadata[i] = new MetadataEntry(key, value);
            return;
        }
        var longer = new MetadataEntry[metadata.Length + 1];
        metadata.CopyTo(longer, 0);
        longer[^1] = new MetadataEntry(key, value);
        _configuration.Metadata = longer;
    }

    public static IEnumerable<AdsNetworksSystem.SupportedAdsType> SupportedAdsTypes => Ads.SupportedAdsTypes;

    public static IEnumerable<AdsNetworksSystem.SupportedAdsNetwork> SupportedAdsNetworks => Ads.SupportedAdsNetworks;

    public static List<AdsNetworksSystem.SupportedAdsNetwork>? GetSupportedAdsNetworksForType(string adType) => Ads.GetSupportedAdsNetworksForType(adType);

    public static AdsNetworksSystem.SupportedAdsNetwork NextAdNetworkForType(int adTypeId) => Ads.NextAdNetworkForType(adTypeId);

    public static AdsNetworksSystem.SupportedAdsNetwork NextAdNetworkForType(string adTypeName) => Ads.NextAdNetworkForType(adTypeName);

    public static void ReportAdNetworkSuccess(string adTypeName, string networkName) => Ads.ReportAdNetworkSuccess(adTypeName, networkName);

    public static void ReportAdNetworkFail(string adTypeName, string networkName) => Ads.ReportAdNetworkFail(adTypeName, networkName);

    public static bool IsAdTypeSupported(string adTypeName) => Ads.SupportedAdsTypes.Any(t => t.TypeName == adTypeName);

    public static bool IsAdNetworkSupported(string networkName) => Ads.SupportedAdsNetworks.Any(n => n.NetworkName == networkName);

    public static bool IsContentManagerReady => _contentManager is not null;

    public static bool GetAsset(string id, out ContentAsset asset)
    {
        if (_contentManager is not null) return _contentManager.GetAsset(id, out asset);
        asset = default;
        return false;
    }

    public static string GetUrlFromFilePath(string filePath) =>
        string.Format(CultureInfo.InvariantCulture, DebugMode ? BriskoSettings.TestServerPathTemplate : BriskoSettings.ProductionServerPathTemplate, filePath);

    public static bool CrossPromoInitialized => _crossPromoManager is { Ready: true };

    public static CrossPromoData? GetPromoData()
    {
        if (_crossPromoManager is null)
        {
            Logger.Error("Couldn't access CrossPromoManager, probably Brisko is not initialized!");
            return null;
        }
        return _crossPromoManager.GetPromoData();
    }

    public static void CrossPromoAdClicked(CrossPromoData? data)
    {
        if (_crossPromoManager is null)
        {
            Logger.Error("Couldn't access CrossPromoManager, probably Brisko is not initialized!");
            return;
        }
        _crossPromoManager.CrossPromoAdClicked(data);
    }

    /// <summary>Asks the native dialog layer for the SDK's consent notice; on this platform it only logs an error.</summary>
    public static bool ShowGdprWindow()
    {
        NativeMessagesEvents.OnDialogPopUpButtonPressed -= OnGdprButtonPressed;
        NativeMessagesEvents.OnDialogPopUpButtonPressed += OnGdprButtonPressed;
        Messages.Instance.ShowDialog("Important", BriskoSettings.GDPRMessage, "Privacy Policy", "Ok");
        return true;
    }

    private static void OnGdprButtonPressed(int index)
    {
        Log.Info("OnDialogButton Pressed: " + index);
        if (index == 0) Application.OpenUrl(BriskoSettings.PrivacyPolicyURL);
    }

    // Before a configuration is parsed the selection knows no types: queries answer empty or {-1, ""}.
    private static AdsNetworksSystem Ads => _adsNetworksSystem ?? _noNetworks;

    private static T Persistent<T>(T? current, string name) where T : Component, new()
    {
        if (current.IsAlive() && current!.World == World.Current) return current;
        var host = new GameObject(name);
        var component = host.AddComponent<T>();
        host.MarkPersistent();
        return component;
    }

    /// <summary>
    /// Forgets the whole SDK's run state: facade, pacing, adapters, listeners (tests start a fresh world
    /// per test; the game starts the SDK once per process).
    /// </summary>
    internal static void ResetForNewRun()
    {
        _configuration = null;
        _adsNetworksSystem = null;
        _contentManager = null;
        _crossPromoManager = null;
        _dataDownloader = null;
        _routineRunner = null;
        _started = false;
        _startedIn = null;
        Initialized = false;
        DebugMode = false;
        OnInitializationCompleted = delegate { };
        OnContentDownloaded = delegate { };
        OnCrossPromoReady = delegate { };
        Logger.EnableInfos = true;
        Logger.EnableErrors = true;
        ConfigurationDownloader.Reset();
        BriskoAdsManager.Reset();
        AdsManager.Reset();
        AdsNetworkRegistry.Override(null);
        AdsNetworkUnity.Reset();
        AdsNetworkApplovinMaxSdk.Reset();
        NativeMessagesEvents.Reset();
    }
}
