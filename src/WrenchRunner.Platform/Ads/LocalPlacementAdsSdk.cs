using WrenchRunner.Engine;

namespace WrenchRunner.Platform.Ads;

/// <summary>
/// The placement-based service as a player meets it on the desktop: initialisation and loads succeed
/// a frame later (unless <see cref="LoadsFail"/>), and a show covers the game with an
/// <see cref="AdCard"/>. Closing the card completes the show: Completed when it ran to its end,
/// Skipped when a rewarded placement was closed early. Game thread only.
/// </summary>
public sealed class LocalPlacementAdsSdk : IPlacementAdsSdk
{
    private readonly HashSet<string> _loaded = new(StringComparer.Ordinal);
    private AdCard? _showing;
    private string _rewardedPlacement = string.Empty;

    /// <summary>Seconds an interstitial runs before it can be closed.</summary>
    public float InterstitialSeconds { get; set; } = 5f;

    /// <summary>Seconds a rewarded placement must run to earn its reward.</summary>
    public float RewardedSeconds { get; set; } = 15f;

    /// <summary>When set, every load fails with no fill (an offline drill).</summary>
    public bool LoadsFail { get; set; }

    public bool IsInitialized { get; private set; }

    public string GameId { get; private set; } = string.Empty;

    public bool IsShowing => _showing.IsAlive();

    /// <summary>The card on screen, or null.</summary>
    internal AdCard? ShowingCard => IsShowing ? _showing : null;

    /// <summary>
    /// Placements whose id contains "reward" (any case) show as rewarded; the others as interstitials.
    /// Set to pin the rewarded placement id exactly.
    /// </summary>
    public string RewardedPlacement
    {
        get => _rewardedPlacement;
        set => _rewardedPlacement = value ?? string.Empty;
    }

    public void Initialize(string gameId, bool testMode, IPlacementAdsInitializationListener listener)
    {
        if (string.IsNullOrWhiteSpace(gameId) || !gameId.All(char.IsAsciiDigit))
        {
            LaterFrame.Post(() => listener.OnInitializationFailed(PlacementAdsInitializationError.InvalidArgument, $"'{gameId}' is not a game id."), "placement ads initialisation");
            return;
        }
        GameId = gameId;
        LaterFrame.Post(() =>
        {
            IsInitialized = true;
            listener.OnInitializationComplete();
        }, "placement ads initialisation");
    }

    public void Load(string placementId, IPlacementAdsLoadListener listener)
    {
        LaterFrame.Post(() =>
        {
            if (!IsInitialized) listener.OnAdFailedToLoad(placementId, PlacementAdsLoadError.NotInitialized, "The service is not initialised.");
            else if (string.IsNullOrEmpty(placementId)) listener.OnAdFailedToLoad(placementId, PlacementAdsLoadError.InvalidArgument, "No placement id.");
            else if (LoadsFail) listener.OnAdFailedToLoad(placementId, PlacementAdsLoadError.NoFill, "No advertisement is available right now.");
            else
            {
                _loaded.Add(placementId);
                listener.OnAdLoaded(placementId);
            }
        }, "placement ads load");
    }

    public void Show(string placementId, IPlacementAdsShowListener listener)
    {
        if (IsShowing)
        {
            LaterFrame.Post(() => listener.OnShowFailure(placementId, PlacementAdsShowError.AlreadyShowing, "An advertisement is already showing."), "placement ads show");
            return;
        }
        if (!_loaded.Remove(placementId))
        {
            LaterFrame.Post(() => listener.OnShowFailure(placementId, PlacementAdsShowError.NotReady, $"Placement '{placementId}' is not loaded."), "placement ads show");
            return;
        }
        bool rewarded = IsRewarded(placementId);
        _showing = AdCard.Open(rewarded, rewarded ? RewardedSeconds : InterstitialSeconds,
            watched => LaterFrame.Post(() =>
            {
                _showing = null;
                listener.OnShowComplete(placementId, watched ? PlacementAdsCompletionState.Completed : PlacementAdsCompletionState.Skipped);
            }, "placement ads completion"),
            onClicked: () => LaterFrame.Post(() => listener.OnShowClick(placementId), "placement ads click"));
        LaterFrame.Post(() => listener.OnShowStart(placementId), "placement ads start");
    }

    private bool IsRewarded(string placementId) => _rewardedPlacement.Length > 0
        ? placementId == _rewardedPlacement
        : placementId.Contains("reward", StringComparison.OrdinalIgnoreCase);
}
