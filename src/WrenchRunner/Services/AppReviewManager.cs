using System.Collections;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Platform.Review;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Services;

/// <summary>
/// Asks the player to rate the game through the store's in-app review, after a served customer on game
/// days 1, 6 and 12, at most once per run (also when the flow fails). Game thread only.
/// </summary>
public sealed class AppReviewManager : Singleton<AppReviewManager>
{
    internal static readonly uint[] ReviewDays = [1, 6, 12];

    private IReviewService? _reviewManager;
    private bool _wasShowed;

    internal bool WasShowed => _wasShowed;

    /// <summary>Starts the review flow when the day is one of the review days and none was started in this run.</summary>
    public void ShowReviewWindow()
    {
        if (_wasShowed) return;
        var clock = GameTimeManager.Instance;
        if (!clock.IsAlive() || Array.IndexOf(ReviewDays, clock.CurrentDayNumber) < 0) return;
        _reviewManager ??= ReviewService.Current;
        StartRoutine(RequestReview(_reviewManager));
        _wasShowed = true;
    }

    private static IEnumerator RequestReview(IReviewService service)
    {
        var request = service.RequestReviewFlowAsync();
        yield return new WaitUntil(() => request.IsCompleted);
        if (request.IsFaulted || request.IsCanceled || request.Result.Error != ReviewErrorCode.NoError || request.Result.ReviewInfo is null) yield break;
        var launch = service.LaunchReviewFlowAsync(request.Result.ReviewInfo);
        yield return new WaitUntil(() => launch.IsCompleted);
    }
}
