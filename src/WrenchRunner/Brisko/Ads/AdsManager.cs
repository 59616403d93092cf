/*
 * Sorts the created adapters into lists by the interfaces they implement, so one adapter can stand
 * in several lists and a show walks only those able to serve it. Initialize has to run before an
 * interstitial or rewarded show, which otherwise logs an error and returns false. Once an adapter
 * accepts a show, the callbacks are its business; onFailed is called from here only when no
 * adapter accepted. BriskoAdsManager takes copies of the lists through the bundle and uses these
 * shows as its fallback until it is initialised itself.
 */
using WrenchRunner.Engine;

namespace WrenchRunner.BriskoSdk;

/// <summary>
/// Creates one instance of every adapter class (<see cref="AdsNetworkRegistry"/>, in its order),
/// initialises them once, and offers a plain fallback show: a random adapter first, then every one
/// in order. Game thread only.
/// </summary>
public static class AdsManager
{
    private static readonly List<IAdsNetwork> _adsNetworks = new();
    private static readonly List<IHasInterstitial> _interstitialNetworks = new();
    private static readonly List<IHasRewardedVideo> _rewardingNetworks = new();
    private static readonly List<IHasBanner> _networksWithBanner = new();

    public static bool Initialized { get; private set; }

    public static void Initialize()
    {
        if (Initialized) return;
        foreach (var type in AdsNetworkRegistry.AdapterTypes)
        {
            // Create returns null for a type it does not know; such a type is skipped.
            if (AdsNetworkRegistry.Create(type) is { } adapter) _adsNetworks.Add(adapter);
        }
        foreach (var adapter in _adsNetworks)
        {
            if (adapter is IHasInterstitial interstitial) _interstitialNetworks.Add(interstitial);
            if (adapter is IHasRewardedVideo rewarded) _rewardingNetworks.Add(rewarded);
            if (adapter is IHasBanner banner) _networksWithBanner.Add(banner);
        }
        // Runs after the lists are filled. An adapter that throws is logged but stays in its
        // lists, so the others still start and Initialized still becomes true.
        foreach (var adapter in _adsNetworks)
        {
            try
            {
                adapter.Initialize();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Exception(e, $"initialising {adapter.GetType().Name}");
            }
        }
        Initialized = true;
    }

    /// <summary>
    /// The arrays are snapshots: a later Reset empties the lists here but not a bundle already
    /// handed out.
    /// </summary>
    public static AdsManagerCachedComponentsBundle GetCachedComponentsBundle() =>
        new(_adsNetworks.ToArray(), _interstitialNetworks.ToArray(), _rewardingNetworks.ToArray());

    public static bool ShowInterstitial(Action? onCompleted = null, Action? onFailed = null)
    {
        if (!Initialized)
        {
            Log.Error("Ads Manager is not initialized!");
            return false;
        }
        var picked = _interstitialNetworks.RandomItem();
        if (picked is null)
        {
            onFailed?.Invoke();
            return false;
        }
        if (picked.ShowInterstitial(onCompleted, onFailed)) return true;
        // The picked adapter is not left out of this pass. With adapters A and B and B picked, the
        // order asked is B, A, B, and then onFailed runs once.
        foreach (var adapter in _interstitialNetworks)
        {
            if (adapter.ShowInterstitial(onCompleted, onFailed)) return true;
        }
        onFailed?.Invoke();
        return false;
    }

    public static bool HasInterstitial() => Initialized && _interstitialNetworks.Any(static a => a.HasInterstitial());

    public static bool ShowRewardedVideo(Action? onComplete, Action? onFailed = null)
    {
        if (!Initialized)
        {
            Logger.Error("Ads Manager is not initialized!");
            return false;
        }
        var picked = _rewardingNetworks.RandomItem();
        if (picked is null)
        {
            onFailed?.Invoke();
            return false;
        }
        if (picked.ShowRewardedVideo(onComplete, onFailed)) return true;
        // Trying the next adapter is sound only because a show that returns false has called
        // neither callback; otherwise the caller could hear several outcomes for one request.
        foreach (var adapter in _rewardingNetworks)
        {
            if (adapter.ShowRewardedVideo(onComplete, onFailed)) return true;
        }
        onFailed?.Invoke();
        return false;
    }

    public static bool HasRewardedVideo() => Initialized && _rewardingNetworks.Any(static a => a.HasRewardedVideo());

    public static bool ShowBanner()
    {
        _networksWithBanner.RandomItem()?.ShowBanner();
        return true;
    }

    public static void HideBanner()
    {
        // ShowBanner picks at random and does not remember its pick, so the whole list is told to
        // hide.
        foreach (var adapter in _networksWithBanner) adapter.HideBanner();
    }

    /// <summary>Forgets the adapters (a fresh world in tests).</summary>
    internal static void Reset()
    {
        // The lists are emptied along with the flag, because the next Initialize appends to them
        // and would otherwise leave old adapters beside the new ones.
        _adsNetworks.Clear();
        _interstitialNetworks.Clear();
        _rewardingNetworks.Clear();
        _networksWithBanner.Clear();
        Initialized = false;
    }
}
