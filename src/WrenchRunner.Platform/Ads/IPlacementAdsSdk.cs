namespace WrenchRunner.Platform.Ads;

/// <summary>
/// A placement-based advertising service: initialise once with the application's game id, load a
/// placement, then show it. Every listener call arrives on the game thread on a later frame, never
/// inside the call that caused it.
/// </summary>
public interface IPlacementAdsSdk
{
    bool IsInitialized { get; }

    /// <summary>True while an advertisement covers the game.</summary>
    bool IsShowing { get; }

    void Initialize(string gameId, bool testMode, IPlacementAdsInitializationListener listener);

    void Load(string placementId, IPlacementAdsLoadListener listener);

    void Show(string placementId, IPlacementAdsShowListener listener);
}

/// <summary>The process's placement-based service; the local stand-in unless a test installs another.</summary>
public static class PlacementAds
{
    private static IPlacementAdsSdk? s_sdk;

    public static IPlacementAdsSdk Sdk
    {
        get => s_sdk ??= new LocalPlacementAdsSdk();
        set => s_sdk = value;
    }
}
