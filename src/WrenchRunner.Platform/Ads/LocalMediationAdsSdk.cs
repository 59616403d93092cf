/*
 * Simulates an ad-mediation service by keeping sets of filled ad units and putting its own cards
 * and banners on screen. Load adds a unit's id to the set for its kind; Show takes it out again
 * and opens a card, so each show uses up one fill. Outcomes reach the caller as events posted
 * through LaterFrame, so none is raised inside the call that caused it. Initialisation must have
 * finished before a load or show can succeed, whereas banners don't check it and live in their own
 * table.
 */
using WrenchRunner.Engine;

namespace WrenchRunner.Platform.Ads;

/// <summary>
/// The mediation service as a player meets it on the desktop: the SDK initialises a frame after
/// <see cref="InitializeSdk"/>, loads fill a frame later (unless <see cref="LoadsFail"/>), and a show
/// covers the game with an <see cref="AdCard"/>. A rewarded unit raises its reward event when the
/// video reaches its end and its hidden event when the card is closed. A banner is a bar at the bottom
/// of the screen. Error codes: -1 no fill, -23 not ready, -5200 not initialised. Game thread only.
/// </summary>
public sealed class LocalMediationAdsSdk : IMediationAdsSdk
{
    public const int NoFillError = -1;
    public const int NotReadyError = -23;
    public const int NotInitializedError = -5200;

    /// <summary>
    /// A set holds an id once, so loading the same unit twice still allows a single show.
    /// </summary>
    private readonly HashSet<string> _readyInterstitials = new(StringComparer.Ordinal);
    private readonly HashSet<string> _readyRewarded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AdBanner> _banners = new(StringComparer.Ordinal);
    private AdCard? _showing;

    public event Action? SdkInitialized;

    public event Action<string>? InterstitialLoaded;

    public event Action<string, int>? InterstitialLoadFailed;

    public event Action<string, int>? InterstitialDisplayFailed;

    public event Action<string>? InterstitialHidden;

    public event Action<string>? RewardedLoaded;

    public event Action<string, int>? RewardedLoadFailed;

    public event Action<string, int>? RewardedDisplayFailed;

    public event Action<string>? RewardedHidden;

    public event Action<string>? RewardReceived;

    public float InterstitialSeconds { get; set; } = 5f;

    public float RewardedSeconds { get; set; } = 15f;

    /// <summary>When set, every load fails with no fill (an offline drill).</summary>
    public bool LoadsFail { get; set; }

    public bool IsInitialized { get; private set; }

    public string SdkKey { get; private set; } = string.Empty;

    /// <summary>
    /// Tests the card itself, because the field keeps its reference until the hidden callback runs
    /// on a later frame.
    /// </summary>
    public bool IsShowing => _showing.IsAlive();

    internal AdCard? ShowingCard => IsShowing ? _showing : null;

    public void SetSdkKey(string sdkKey) => SdkKey = sdkKey ?? string.Empty;

    public void InitializeSdk() => LaterFrame.Post(() =>
    {
        // Checked when the callback runs: two calls in one frame both queue, and the second finds
        // the flag set and raises nothing.
        if (IsInitialized) return;
        IsInitialized = true;
        SdkInitialized?.Invoke();
    }, "mediation ads initialisation");

    public void LoadInterstitial(string adUnitId) => Load(adUnitId, _readyInterstitials, () => InterstitialLoaded, () => InterstitialLoadFailed);

    public bool IsInterstitialReady(string adUnitId) => IsInitialized && _readyInterstitials.Contains(adUnitId);

    public void ShowInterstitial(string adUnitId) => Show(adUnitId, rewarded: false);

    public void LoadRewardedAd(string adUnitId) => Load(adUnitId, _readyRewarded, () => RewardedLoaded, () => RewardedLoadFailed);

    public bool IsRewardedAdReady(string adUnitId) => IsInitialized && _readyRewarded.Contains(adUnitId);

    public void ShowRewardedAd(string adUnitId) => Show(adUnitId, rewarded: true);

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        if (_banners.ContainsKey(adUnitId)) return;
        _banners[adUnitId] = AdBanner.Create(adUnitId, position);
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        if (_banners.TryGetValue(adUnitId, out var banner) && banner.IsAlive()) banner.Background = color;
    }

    public void ShowBanner(string adUnitId)
    {
        if (_banners.TryGetValue(adUnitId, out var banner) && banner.IsAlive()) banner.GameObject.SetActive(true);
    }

    public void HideBanner(string adUnitId)
    {
        if (_banners.TryGetValue(adUnitId, out var banner) && banner.IsAlive()) banner.GameObject.SetActive(false);
    }

    public void DestroyBanner(string adUnitId)
    {
        // Removing the entry frees the id, so CreateBanner can build a new banner for it.
        if (_banners.Remove(adUnitId, out var banner) && banner.IsAlive()) Component.Destroy(banner.GameObject);
    }

    /// <summary>
    /// The events come in as functions so that handlers are looked up when the result is delivered;
    /// one subscribed after the load request is still called.
    /// </summary>
    private void Load(string adUnitId, HashSet<string> ready, Func<Action<string>?> loaded, Func<Action<string, int>?> failed) =>
        LaterFrame.Post(() =>
        {
            // Initialisation is judged on the later frame, so a load asked for right after
            // InitializeSdk can still fill.
            if (!IsInitialized) failed()?.Invoke(adUnitId, NotInitializedError);
            else if (LoadsFail || string.IsNullOrEmpty(adUnitId)) failed()?.Invoke(adUnitId, NoFillError);
            else
            {
                // Added before the event, so a handler can show the unit at once.
                ready.Add(adUnitId);
                loaded()?.Invoke(adUnitId);
            }
        }, "mediation ads load");

    private void Show(string adUnitId, bool rewarded)
    {
        var ready = rewarded ? _readyRewarded : _readyInterstitials;
        // The order matters: Remove runs last, so a show refused because a card is already up
        // leaves the unit's fill in place for another try.
        if (!IsInitialized || IsShowing || !ready.Remove(adUnitId))
        {
            // A show refused because another card is up also reports -23, the same as a unit that
            // was never loaded.
            int code = !IsInitialized ? NotInitializedError : NotReadyError;
            LaterFrame.Post(() => (rewarded ? RewardedDisplayFailed : InterstitialDisplayFailed)?.Invoke(adUnitId, code), "mediation ads show");
            return;
        }
        _showing = AdCard.Open(rewarded, rewarded ? RewardedSeconds : InterstitialSeconds,
            _ => LaterFrame.Post(() =>
            {
                // Cleared before the hidden event, so its handlers see IsShowing as false and can
                // show another ready unit.
                _showing = null;
                (rewarded ? RewardedHidden : InterstitialHidden)?.Invoke(adUnitId);
            }, "mediation ads hidden"),
            onRewardEarned: () => LaterFrame.Post(() => RewardReceived?.Invoke(adUnitId), "mediation ads reward"));
    }
}
