/*
 * Drives the review prompt manager against a local review service that counts requests and
 * launches. Each test sets the game day through the clock's load path, asks for the prompt and
 * steps a few frames so the request can finish. The manager's memory of having asked lasts for the
 * run, so every test gets its own world and manager.
 */
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Platform.Review;
using WrenchRunner.Services;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tests.StoreServices;

public sealed class ReviewPromptTests : IDisposable
{
    /// <summary>
    /// The prompt needs only the clock and the manager, so the save, player and store services are
    /// left out.
    /// </summary>
    private readonly StoreWorld _w = new(withServices: false);
    private readonly LocalReviewService _review = new();
    private readonly GameTimeManager _clock;
    private readonly AppReviewManager _manager;

    public ReviewPromptTests()
    {
        ReviewService.Current = _review;
        _clock = new GameObject("GameTimeManager").AddComponent<GameTimeManager>();
        _manager = new GameObject("AppReviewManager").AddComponent<AppReviewManager>();
        _w.Step();
    }

    public void Dispose()
    {
        _w.Dispose();
        ReviewService.Current = new LocalReviewService();
    }

    /// <summary>
    /// Puts the day in as loaded save data, which lets a test jump to any day without playing
    /// through the ones before it.
    /// </summary>
    private void SetDay(uint day)
    {
        var data = new GameData();
        data.AddData(GameTimeManager.DAY_NUMBER_KEY, day);
        _clock.OnLoadGame(data);
    }

    /// <summary>
    /// Days 1, 6 and 12 ask, and their neighbours do not. Day 0 guards the edge: it divides by six
    /// but must stay silent.
    /// </summary>
    [Theory]
    [InlineData(0u, false)]
    [InlineData(1u, true)]
    [InlineData(2u, false)]
    [InlineData(5u, false)]
    [InlineData(6u, true)]
    [InlineData(7u, false)]
    [InlineData(12u, true)]
    [InlineData(13u, false)]
    public void The_prompt_is_asked_for_only_on_its_game_days(uint day, bool asked)
    {
        SetDay(day);
        _manager.ShowReviewWindow();
        _w.Step(3);
        Assert.Equal(asked ? 1 : 0, _review.Requests);
        Assert.Equal(asked, _review.ShowingCard is not null);
        Assert.Equal(asked, _manager.WasShowed);
    }

    [Fact]
    public void One_prompt_per_run_even_on_a_later_review_day()
    {
        SetDay(1);
        _manager.ShowReviewWindow();
        _w.Step(3);
        _review.ShowingCard!.Close(5);
        // Day 6 would ask in a fresh run, so only the prompt already shown can hold this one back.
        SetDay(6);
        _manager.ShowReviewWindow();
        _w.Step(3);
        Assert.Equal((1, 1, 5), (_review.Requests, _review.Launches, _review.LastRating));
        Assert.Null(_review.ShowingCard);
    }

    [Fact]
    public void A_failed_request_launches_nothing_and_is_not_tried_again_in_the_run()
    {
        _review.RequestsFail = true;
        SetDay(6);
        _manager.ShowReviewWindow();
        _w.Step(3);
        // The day still qualifies, so a count that stays at 1 shows that a failed request also
        // uses up the run's one try.
        _manager.ShowReviewWindow();
        _w.Step(3);
        Assert.Equal((1, 0), (_review.Requests, _review.Launches));
    }
}
