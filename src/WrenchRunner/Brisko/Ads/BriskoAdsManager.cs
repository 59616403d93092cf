using System.Globalization;

namespace WrenchRunner.BriskoSdk;

/// <summary>
/// The game's door to advertisements: maps configured network names to adapter classes, asks the
/// network selection which network to try (up to ten times), reports each outcome back, and paces
/// interstitials per placement location on the engine's game time (seconds since start, read once
/// per frame). Every false return of the two show operations is followed by onFailed, except when
/// the fallback itself is not initialised yet. Game thread only.
/// </summary>
public static class BriskoAdsManager
{
    public const string DefaultLocation = "gameover";
    private const int MaxShowTries = 10;

    private static AdsManagerCachedComponentsBundle _cachedComponents;

    /// <summary>Network name (the configuration's "network_iid") to the adapter class that serves it.</summary>
    public static Dictionary<string, Type> IdMap { get; private set; } = new(StringComparer.Ordinal);

    /// <summary>Per location, the game time from which the next interstitial may show; -1 = never. In memory only.</summary>
    public static Dictionary<string, float> NextInterstitialsTimesMap { get; private set; } = new(StringComparer.Ordinal);

    public static bool Initialized { get; private set; }

    private static float Now => Engine.Time.TimeSinceStart;

    /// <summary>Maps network name <paramref name="id"/> to adapter class <paramref name="type"/>; a name already mapped keeps its class.</summary>
    public static void SetIdForAd(string id, Type type)
    {
        if (!IdMap.TryAdd(id, type)) Logger.Error(id + " is already set!");
    }

    /// <summary>Called by the SDK's configuration step, with or without a configuration.</summary>
    public static void Initialize()
    {
        AdsManager.Initialize();
        if (Initialized) return;
        if (!Brisko.Initialized)
        {
            Logger.Error("brisko plugin is not initialized! Call Brisko.Initialize first.");
            return;
        }
        _cachedComponents = AdsManager.GetCachedComponentsBundle();
        Initialized = true;
        Logger.Info("BriskoAdsManagers successfully initialized");
    }

    public static bool ShowInterstitial(Action? onCompleted = null, Action? onFailed = null, string location = DefaultLocation)
    {
        if (!Initialized)
        {
            Logger.Info("BriskoAdsManager is not initialized!");
            return ShowDefaultInterstitial(onCompleted, onFailed, location);
        }
        if (!Brisko.IsAdTypeSupported(BriskoSettings.InterstitialAdTypeString))
        {
            Logger.Error("interstitial is not enabled for this application!");
        }
        else if (!CanShowInterstitial(location))
        {
            LogNotReady(location);
        }
        else
        {
            for (int i = 0; i < MaxShowTries; i++)
            {
                string name = Brisko.NextAdNetworkForType(BriskoSettings.InterstitialAdTypeString).NetworkName;
                var adapter = GetInterstitialNetworkByName(name);
                if (adapter is not null && adapter.ShowInterstitial(onCompleted, onFailed))
                {
                    Brisko.ReportAdNetworkSuccess(BriskoSettings.InterstitialAdTypeString, name);
                    ResetInterstitialTimer(location);
                    return true;
                }
                Brisko.ReportAdNetworkFail(BriskoSettings.InterstitialAdTypeString, name);
                Logger.Error(string.Format(CultureInfo.InvariantCulture, "Cant show {0}", name));
            }
        }
        onFailed?.Invoke();
        return false;
    }

    public static bool ShowRewardedVideo(Action? onCompleted = null, Action? onFailed = null)
    {
        if (!Initialized)
        {
            Logger.Info("BriskoManager is not initialized!");
            return AdsManager.ShowRewardedVideo(onCompleted, onFailed);
        }
        if (!Brisko.IsAdTypeSupported(BriskoSettings.RewardedAdTypeString))
        {
            Logger.Error(string.Format(CultureInfo.InvariantCulture, "{0} is not enabled for this application!", BriskoSettings.RewardedAdTypeString));
            onFailed?.Invoke();
            return false;
        }
        for (int i = 0; i < MaxShowTries; i++)
        {
            string name = Brisko.NextAdNetworkForType(BriskoSettings.RewardedAdTypeString).NetworkName;
            var adapter = GetRewardedNetworkByName(name);
            if (adapter is not null && adapter.ShowRewardedVideo(onCompleted, onFailed))
            {
                Brisko.ReportAdNetworkSuccess(BriskoSettings.RewardedAdTypeString, name);
                return true;
            }
            Brisko.ReportAdNetworkFail(BriskoSettings.RewardedAdTypeString, name);
            Logger.Error(string.Format(CultureInfo.InvariantCulture, "Cant show {0}, implementation found: {1}", name, adapter is not null));
        }
        onFailed?.Invoke();
        return false;
    }

    /// <summary>The location's next interstitial waits a full delay from now (or never, for a negative delay).</summary>
    public static void ResetInterstitialTimer(string location = DefaultLocation) =>
        NextInterstitialsTimesMap[location] = CalculateNextInterstitialTimeForLocation(location);

    public static bool HasInterstitial(string location = DefaultLocation)
    {
        if (!Initialized) return AdsManager.HasInterstitial();
        if (!CanShowInterstitial(location))
        {
            LogNotReady(location);
            return false;
        }
        var networks = Brisko.GetSupportedAdsNetworksForType(BriskoSettings.InterstitialAdTypeString);
        return networks is not null && networks.Any(static n => GetInterstitialNetworkByName(n.NetworkName)?.HasInterstitial() == true);
    }

    public static bool HasRewardedVideo()
    {
        if (!Initialized) return AdsManager.HasRewardedVideo();
        var networks = Brisko.GetSupportedAdsNetworksForType(BriskoSettings.RewardedAdTypeString);
        return networks is not null && networks.Any(static n => GetRewardedNetworkByName(n.NetworkName)?.HasRewardedVideo() == true);
    }

    /// <summary>
    /// Whether the location is due. Its first check sets its time: never for a negative delay, else
    /// the absolute game time "interstitial_first_boot" (60 s by default).
    /// </summary>
    public static bool CanShowInterstitial(string location)
    {
        if (!NextInterstitialsTimesMap.TryGetValue(location, out float next))
        {
            next = GetInterstitialDelay(location) < 0 ? -1f : Brisko.GetMetadataValue(BriskoSettings.InterstitialFirstBootKey, 60);
            NextInterstitialsTimesMap[location] = next;
        }
        return Now >= next && next >= 0;
    }

    /// <summary>Seconds until the location is due (0 when due), or -1 before its first check.</summary>
    public static float GetInterstitialTimeLeftToShow(string location = DefaultLocation) =>
        NextInterstitialsTimesMap.TryGetValue(location, out float next) ? Math.Max(next - Now, 0f) : -1f;

    public static bool ShowBanner() => AdsManager.ShowBanner();

    public static void HideBanner() => AdsManager.HideBanner();

    private static bool ShowDefaultInterstitial(Action? onCompleted = null, Action? onFailed = null, string location = DefaultLocation)
    {
        if (CanShowInterstitial(location))
        {
            NextInterstitialsTimesMap[location] = CalculateNextInterstitialTimeForLocation(location);
            return AdsManager.ShowInterstitial(onCompleted, onFailed);
        }
        onFailed?.Invoke();
        return false;
    }

    private static float CalculateNextInterstitialTimeForLocation(string location)
    {
        float delay = GetInterstitialDelay(location);
        return delay < 0 ? -1f : Now + delay;
    }

    private static float GetInterstitialDelay(string location)
    {
        string key = string.Format(CultureInfo.InvariantCulture, BriskoSettings.InterstitialDelayKeyLocationTemplate, location);
        if (Brisko.HasMetadataKey(key)) return Brisko.GetMetadataValue(key, 0);
        if (Brisko.HasMetadataKey(BriskoSettings.InterstitialDelayKey)) return Brisko.GetMetadataValue(BriskoSettings.InterstitialDelayKey, 0);
        return BriskoSettings.DefaultInterstitialDelay;
    }

    private static void LogNotReady(string location)
    {
        float left = NextInterstitialsTimesMap.TryGetValue(location, out float next) ? next - Now : 0f;
        Logger.Info("Interstitial " + location + " is not ready! " + left.ToString("0.##", CultureInfo.InvariantCulture) + "s to display ad");
    }

    private static IHasInterstitial? GetInterstitialNetworkByName(string networkName) =>
        FindAdapter(_cachedComponents.InterstitialsNetworks, networkName);

    private static IHasRewardedVideo? GetRewardedNetworkByName(string networkName) =>
        FindAdapter(_cachedComponents.RewardedVideos, networkName);

    private static T? FindAdapter<T>(IReadOnlyList<T>? adapters, string networkName) where T : class
    {
        if (adapters is null) return null;
        if (IdMap.TryGetValue(networkName, out var type))
        {
            foreach (var adapter in adapters)
            {
                if (adapter.GetType() == type) return adapter;
            }
            return null;
        }
        foreach (var adapter in adapters)
        {
            if (adapter.GetType().FullName == networkName) return adapter;
        }
        return null;
    }

    /// <summary>Forgets mappings, pacing and state (a fresh world in tests).</summary>
    internal static void Reset()
    {
        IdMap = new Dictionary<string, Type>(StringComparer.Ordinal);
        NextInterstitialsTimesMap = new Dictionary<string, float>(StringComparer.Ordinal);
        _cachedComponents = default;
        Initialized = false;
    }
}
