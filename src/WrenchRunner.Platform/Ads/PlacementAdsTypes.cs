namespace WrenchRunner.Platform.Ads;

public enum PlacementAdsInitializationError
{
    Unknown,
    InternalError,
    InvalidArgument,
}

public enum PlacementAdsLoadError
{
    Unknown,
    NotInitialized,
    NoFill,
    InvalidArgument,
}

public enum PlacementAdsShowError
{
    Unknown,
    NotInitialized,
    NotReady,
    AlreadyShowing,
    InvalidArgument,
}

/// <summary>How a shown advertisement ended: watched to the end, or closed before it.</summary>
public enum PlacementAdsCompletionState
{
    Completed,
    Skipped,
    Unknown,
}

/// <summary>Hears how initialisation ended. Called on the game thread, on a later frame.</summary>
public interface IPlacementAdsInitializationListener
{
    void OnInitializationComplete();

    void OnInitializationFailed(PlacementAdsInitializationError error, string message);
}

/// <summary>Hears how a load ended. Called on the game thread, on a later frame.</summary>
public interface IPlacementAdsLoadListener
{
    void OnAdLoaded(string placementId);

    void OnAdFailedToLoad(string placementId, PlacementAdsLoadError error, string message);
}

/// <summary>Hears how a show went. Called on the game thread, on a later frame.</summary>
public interface IPlacementAdsShowListener
{
    void OnShowFailure(string placementId, PlacementAdsShowError error, string message);

    void OnShowStart(string placementId);

    void OnShowClick(string placementId);

    void OnShowComplete(string placementId, PlacementAdsCompletionState state);
}
