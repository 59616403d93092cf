namespace WrenchRunner.Platform.Review;

public enum ReviewErrorCode
{
    NoError,
    ErrorRequestingFlow,
    ErrorLaunchingFlow,
}

/// <summary>What a review-flow request yields: the information to launch it with, or an error.</summary>
public sealed record ReviewRequest(object? ReviewInfo, ReviewErrorCode Error);

/// <summary>
/// The store's in-app review: request a flow, then launch it with what the request gave. Whether a
/// dialog is shown is up to the store. Both tasks end on later frames.
/// </summary>
public interface IReviewService
{
    Task<ReviewRequest> RequestReviewFlowAsync();

    Task LaunchReviewFlowAsync(object reviewInfo);
}

/// <summary>The process's review service; the local stand-in unless a test installs another.</summary>
public static class ReviewService
{
    private static IReviewService? s_service;

    public static IReviewService Current
    {
        get => s_service ??= new LocalReviewService();
        set => s_service = value;
    }
}
