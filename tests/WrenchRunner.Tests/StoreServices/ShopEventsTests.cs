/*
 * Runs two customers through the shop's register and checks the design events written to the
 * events file, along with the review prompt. The constructor puts local services in place and
 * stores consent before it starts analytics, since the events are read back from the local file.
 * The first checkout is carried to its end and the second only to the choice of payment, which
 * gives an uneven list of events to compare in order.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Platform.Analytics;
using WrenchRunner.Platform.Review;
using WrenchRunner.Services;
using WrenchRunner.Shop;
using WrenchRunner.Tests.Shop;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tests.StoreServices;

/// <summary>What a checkout at the shop's register reports, and the review prompt it asks for on a review day.</summary>
public sealed class ShopEventsTests : IDisposable
{
    private readonly ShopWorld _w = new();
    private readonly LocalReviewService _review = new();

    public ShopEventsTests()
    {
        AnalyticsSdk.Current = new LocalAnalyticsSdk();
        AttributionSdk.Current = new LocalAttributionSdk();
        SocialSdk.Current = new LocalSocialSdk();
        ReviewService.Current = _review;
        StoreWorld.Consent(analytics: true);
        new GameObject("AnalyticsSystem").AddComponent<AnalyticsSystem>().InitializeSdks(true);
        new GameObject("AppReviewManager").AddComponent<AppReviewManager>();
        _w.Step(2);
    }

    public void Dispose()
    {
        _w.Dispose();
        AnalyticsSdk.Current = new LocalAnalyticsSdk();
        AttributionSdk.Current = new LocalAttributionSdk();
        SocialSdk.Current = new LocalSocialSdk();
        ReviewService.Current = new LocalReviewService();
    }

    /// <summary>
    /// Parses each line as one JSON object and keeps design events only. Names starting with CV_
    /// are dropped, since conversion steps would otherwise mix into the checkout sequence.
    /// </summary>
    private List<string> DesignEvents() =>
        File.ReadAllLines(Path.Combine(_w.Warehouse.W.DataDirectory, EventsFile.FileName)).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "design")
            .Select(e => e.GetProperty("params").GetProperty("eventId").GetString()!)
            .Where(n => !n.StartsWith("CV_", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Two_checkouts_report_their_payments_and_completions_and_a_review_day_asks_for_one_review()
    {
        var clock = new GameObject("GameTimeManager").AddComponent<GameTimeManager>();
        var day = new WrenchRunner.Foundation.GameData();
        // Day 1 is a review day, so a prompt is due in this run.
        day.AddData(GameTimeManager.DAY_NUMBER_KEY, 1u);
        clock.OnLoadGame(day);

        var first = _w.Customer("First", new Vector3(0f, 0f, 3f));
        _w.Give(first, 10f);
        _w.TakeCounter();
        _w.Queue(first);
        Assert.Equal(CheckoutType.Card, _w.ScanAllAndTapPayment(first));
        // The typed amount equals the 10 given to the customer, so the card payment is accepted
        // and the checkout completes.
        Assert.True(_w.Register.HandleCardCheckout(10m));
        var second = _w.Customer("Second", new Vector3(0f, 0f, 3f));
        _w.Give(second, 20f);
        _w.Queue(second);
        // Stops once the cash payment has started, which is why the expected list has no second
        // completion.
        Assert.Equal(CheckoutType.Cash, _w.ScanAllAndTapPayment(second));
        // Gives the review request a few frames to reach the service before it is counted.
        _w.Step(3);

        Assert.Equal(["STARTED_CARD_CHECKOUT", "CHECKOUT_COMPLETED", "STARTED_CASH_CHECKOUT"], DesignEvents());
        Assert.Equal(1, _review.Requests);
    }
}
