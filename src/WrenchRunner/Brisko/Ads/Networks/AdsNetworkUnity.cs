/*
 * Keeps one context per placement id, which holds whether an advertisement is loaded and the
 * callbacks of the running show. Initialize builds the contexts and starts the service with this
 * object as listener; when the service reports success the first loads are requested, OnAdLoaded
 * marks a context ready, and Show uses up that mark. OnShowComplete or OnShowFailure then empties
 * the context, runs one callback and requests the next load. The ids are static, read from the
 * settings on first use, and have to be in place before Initialize because the contexts are keyed
 * by them.
 */
using WrenchRunner.Engine;
using WrenchRunner.Platform.Ads;

namespace WrenchRunner.BriskoSdk;

/// <summary>
/// The adapter of the placement-based advertising service ("unity_ads" in the configuration). Loads
/// its interstitial and rewarded placements after initialisation and again after every show. Logs
/// to the engine's log without the SDK prefix. A rewarded placement closed before its end calls the
/// failure callback: only a video watched to the end pays. Game thread only.
/// </summary>
public sealed class AdsNetworkUnity : IAdsNetwork, IHasInterstitial, IHasRewardedVideo,
    IPlacementAdsInitializationListener, IPlacementAdsLoadListener, IPlacementAdsShowListener
{
    /// <summary>
    /// Null in these four means not read yet; the matching property then reads the setting and
    /// keeps the result, while an id set in code beforehand takes its place.
    /// </summary>
    private static string? _gameId;
    private static string? _adUnitIntersitial;
    private static string? _adUnitRewarded;
    private static string? _adUnitBanner;

    /// <summary>
    /// Filled by Initialize and keyed by exact, case-sensitive placement id. Until then lookups
    /// find nothing, so both Has methods return false.
    /// </summary>
    private readonly Dictionary<string, AdUnitContext> _contexts = new(StringComparer.Ordinal);
    private readonly IPlacementAdsSdk _sdk;

    /// <summary>The show in progress on one placement.</summary>
    public sealed class AdUnitContext(AdsUnits adUnit)
    {
        /// <summary>
        /// Decides in OnShowComplete whether an unfinished view counts as success or failure.
        /// </summary>
        public AdsUnits Unit { get; } = adUnit;

        public Action? OnCompleted { get; set; }

        public Action? OnFailed { get; set; }

        /// <summary>
        /// Set when the placement has loaded and cleared when its show starts, so one load serves
        /// one show.
        /// </summary>
        public bool Ready { get; set; }
    }

    public AdsNetworkUnity()
        : this(PlacementAds.Sdk)
    {
    }

    public AdsNetworkUnity(IPlacementAdsSdk sdk) => _sdk = sdk;

    /// <summary>The service's game id of this application (seven decimal digits).</summary>
    public static string GameId => _gameId ??= AdsNetworkSettings.Read(AdsNetworkSettings.PlacementGameId);

    public static string AdUnitIntersitial => _adUnitIntersitial ??= AdsNetworkSettings.Read(AdsNetworkSettings.PlacementInterstitial);

    public static string AdUnitRewarded => _adUnitRewarded ??= AdsNetworkSettings.Read(AdsNetworkSettings.PlacementRewarded);

    public static string AdUnitBanner => _adUnitBanner ??= AdsNetworkSettings.Read(AdsNetworkSettings.PlacementBanner);

    public static void SetGameId(string gameId) => _gameId = gameId;

    /// <summary>Stores the placement id of one unit; any other unit value is ignored.</summary>
    public static void SetAdUnitId(AdsUnits unit, string id)
    {
        // Call before Initialize: an id changed afterwards has no context, so its placement would
        // not be reported as ready.
        switch (unit)
        {
            case AdsUnits.Interstitial:
                _adUnitIntersitial = id;
                break;
            case AdsUnits.Rewarded:
                _adUnitRewarded = id;
                break;
            case AdsUnits.Banner:
                _adUnitBanner = id;
                break;
        }
    }

    public IReadOnlyDictionary<string, AdUnitContext> Contexts => _contexts;

    public void Initialize()
    {
        // Returning here leaves the contexts empty and the service unstarted, so the Has methods
        // keep returning false.
        if (string.IsNullOrEmpty(GameId))
        {
            Log.Error("Placement ads: no game id is set; the network stays off for this run.");
            return;
        }
        foreach (var (unit, id) in Placements())
        {
            // A missing placement id is only logged; the service is still started for the others.
            if (string.IsNullOrEmpty(id)) Log.Error($"Placement ads: no placement id is set for {unit}.");
        }
        // Built before the service starts, so its answers find their contexts. If two units share
        // an id the later one wins: one id for interstitial and rewarded ends up as a rewarded
        // context.
        foreach (var (unit, id) in Placements()) _contexts[id] = new AdUnitContext(unit);
        _sdk.Initialize(GameId, false, this);
    }

    public void OnInitializationComplete()
    {
        Log.Info("Placement ads initialised, loading advertisements");
        PreloadInterstitial();
        PreloadRewardedVideos();
    }

    /// <summary>
    /// Nothing is loaded or retried after a failed start, so no placement becomes ready through
    /// this path.
    /// </summary>
    public void OnInitializationFailed(PlacementAdsInitializationError error, string message) =>
        Log.Error($"Placement ads initialisation failed: {error} - {message}");

    public void PreloadInterstitial() => _sdk.Load(AdUnitIntersitial, this);

    public void PreloadRewardedVideos() => _sdk.Load(AdUnitRewarded, this);

    public void OnAdLoaded(string placementId)
    {
        Log.Info($"Placement ads: {placementId} loaded");
        // A placement without a context is logged and otherwise ignored.
        if (_contexts.TryGetValue(placementId, out var context)) context.Ready = true;
    }

    /// <summary>
    /// Not retried here. Ready stays false, so the next attempt to show the placement requests a
    /// new load.
    /// </summary>
    public void OnAdFailedToLoad(string placementId, PlacementAdsLoadError error, string message) =>
        Log.Error($"Placement ads: {placementId} failed to load: {error} - {message}");

    public bool HasInterstitial() => _contexts.TryGetValue(AdUnitIntersitial, out var c) && c.Ready;

    public bool HasRewardedVideo() => _contexts.TryGetValue(AdUnitRewarded, out var c) && c.Ready;

    public bool ShowInterstitial(Action? onCompleted = null, Action? onFailed = null) =>
        Show(AdUnitIntersitial, HasInterstitial(), onCompleted, onFailed, "Interstitial is not loaded", PreloadInterstitial);

    public bool ShowRewardedVideo(Action? onComplete, Action? onFailed = null) =>
        Show(AdUnitRewarded, HasRewardedVideo(), onComplete, onFailed, "Rewarded is not loaded", PreloadRewardedVideos);

    /// <summary>
    /// Shared by both formats. A false return means that neither callback was stored or called, so
    /// the caller may turn to another adapter.
    /// </summary>
    private bool Show(string placementId, bool ready, Action? onCompleted, Action? onFailed, string notLoaded, Action preload)
    {
        Log.Info($"Placement ads: show {placementId}");
        // Checked before readiness and before the context is touched, so a refused request cannot
        // overwrite the callbacks of the show in progress.
        if (_sdk.IsShowing)
        {
            Log.Info("Already showing ad, skipping");
            return false;
        }
        if (!ready)
        {
            Log.Info(notLoaded);
            preload();
            return false;
        }
        // The index cannot miss: ready is true only if the lookup under this same id has just
        // found a context.
        var context = _contexts[placementId];
        context.OnCompleted = onCompleted;
        context.OnFailed = onFailed;
        // Set before the service is called, so the Has methods report false from here until the
        // next OnAdLoaded for this placement.
        context.Ready = false;
        _sdk.Show(placementId, this);
        return true;
    }

    public void OnShowComplete(string placementId, PlacementAdsCompletionState state)
    {
        Log.Info($"Placement ads: {placementId} completed ({state})");
        if (!_contexts.TryGetValue(placementId, out var context)) return;
        // Only a rewarded placement needs the state Completed. With any other state a rewarded
        // video runs OnFailed, while an interstitial runs OnCompleted.
        var callback = context.Unit == AdsUnits.Rewarded && state != PlacementAdsCompletionState.Completed ? context.OnFailed : context.OnCompleted;
        // Both are cleared before the chosen one runs, so a repeated event for the same show calls
        // nothing.
        context.OnCompleted = null;
        context.OnFailed = null;
        callback?.Invoke();
        // Ready was cleared when the show started, so without this load the placement would stay
        // empty until a show attempt asked for one.
        _sdk.Load(placementId, this);
    }

    public void OnShowFailure(string placementId, PlacementAdsShowError error, string message)
    {
        Log.Error($"Placement ads: {placementId} failed to show: {error} - {message}");
        if (!_contexts.TryGetValue(placementId, out var context)) return;
        // A failed display runs OnFailed for either format and, like a finished show, is followed
        // by a fresh load.
        var callback = context.OnFailed;
        context.OnCompleted = null;
        context.OnFailed = null;
        callback?.Invoke();
        _sdk.Load(placementId, this);
    }

    /// <summary>
    /// Start and click need no action: the outcome of a show is reported by OnShowComplete or
    /// OnShowFailure alone.
    /// </summary>
    public void OnShowStart(string placementId)
    {
    }

    public void OnShowClick(string placementId)
    {
    }

    private static IEnumerable<(AdsUnits Unit, string Id)> Placements()
    {
        // The order matters to Initialize when ids coincide, as later entries replace earlier
        // ones.
        yield return (AdsUnits.Interstitial, AdUnitIntersitial);
        yield return (AdsUnits.Rewarded, AdUnitRewarded);
        yield return (AdsUnits.Banner, AdUnitBanner);
    }

    /// <summary>Forgets ids set in code (a fresh world in tests); the settings are read again.</summary>
    internal static void Reset() => _gameId = _adUnitIntersitial = _adUnitRewarded = _adUnitBanner = null;
}
