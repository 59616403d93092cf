/*
 * Tests timed deliveries and the bar that shows them. Each test gets a fresh world with an order
 * manager and a bar built on its UI, then creates orders on the manager and steps the world so
 * that time passes and the bar reacts. Results are read from the manager's order list, the bar's
 * fields and the player's premium balance. The world must enter its game context before the
 * manager and bar are built, and it is disposed after each test.
 */
using WrenchRunner.Engine;
using WrenchRunner.GameContent;
using WrenchRunner.Player;
using WrenchRunner.Services;
using WrenchRunner.Shop;
using WrenchRunner.Tests.Vehicles;
using WrenchRunner.UI;

namespace WrenchRunner.Tests.Screens;

public sealed class OrderBarTests : IDisposable
{
    private readonly MainRoadWorld _w = new();
    private readonly OrdersManager _orders;
    private readonly OrderInfoScreenUI _bar;

    public OrderBarTests()
    {
        _w.EnterGameContext();
        _orders = new GameObject(nameof(OrdersManager)).AddComponent<OrdersManager>();
        _bar = OrderBarBuilder.Build(_w.Ui);
        _w.Step();
    }

    public void Dispose() => _w.Dispose();

    private float Premium => _w.Player.GetPlayerCurrencyAmount(CurrencyType.Premium);

    private float BarX => _bar._orderPopup!.AnchoredPosition.X;

    /// <summary>
    /// One box takes the full 15 seconds, while from two boxes on each takes 14.5: 2 × 14.5 = 29
    /// and 10 × 14.5 = 145. Zero boxes give a zero time, not an error.
    /// </summary>
    [Theory]
    [InlineData(1, 15f)]
    [InlineData(2, 29f)]
    [InlineData(10, 145f)]
    [InlineData(0, 0f)]
    public void An_order_takes_fifteen_seconds_a_box_less_half_a_second_a_box_in_bulk(int boxes, float seconds)
    {
        _orders.CreateNewOrder(false, 3, boxes);
        Assert.Equal(seconds, _orders._currentOrders[0].GetOrderTimeLeft());
    }

    /// <summary>
    /// Worked cases: 29 / 5 = 5.8 gives 6, 12.5 / 5 = 2.5 goes to the even 2, 7.5 / 5 = 1.5 also
    /// goes to 2, and 2 / 5 = 0.4 would round to 0 but is lifted to 1.
    /// </summary>
    [Theory]
    [InlineData(29f, 6)]
    [InlineData(12.5f, 2)]
    [InlineData(7.5f, 2)]
    [InlineData(2f, 1)]
    [InlineData(0.4f, 1)]
    public void The_premium_price_is_a_coin_for_five_seconds_rounded_half_to_even_and_at_least_one(float secondsLeft, int cost)
    {
        // The minimum of one coin holds only while an order exists; with none the price is 0.
        Assert.Equal(0, _orders.GetOrderSpeedUpPremiumCost());
        _orders.CreateNewOrder(false, 3, 1);
        _orders._currentOrders[0].SetOrderTime(secondsLeft);
        Assert.Equal(cost, _orders.GetOrderSpeedUpPremiumCost());
    }

    [Fact]
    public void Orders_run_one_after_the_other_and_the_bar_follows_each()
    {
        int started = 0, finished = 0;
        // Named local functions let the finally block remove the same handlers from the static
        // events, which outlive this test's world.
        void Started() => started++;
        void Finished() => finished++;
        OrdersManager.e_OnOrderStarted += Started;
        OrdersManager.e_OnOrderFinished += Finished;
        try
        {
            _orders.CreateNewOrder(false, 3, 1);
            _orders.CreateNewOrder(true, 0, 1);
            Assert.False(_orders.IsAnyOrderActive());
            _w.Step();
            Assert.Equal(1, started);
            Assert.True(_bar._isBarEnabled);
            Assert.True(_bar._speedUpGroup!.ActiveSelf);
            // The wait covers the slide-in and leaves about 14.4 seconds, hence the text 00:14 and
            // a price of 14.4 / 5 = 2.88, rounded to 3.
            _w.StepSeconds(0.6f);
            Assert.Equal(OrderInfoScreenUI.SHOWN_X, BarX, 1);
            Assert.Equal("00:14", _bar._orderTimeLeftText!.Value);
            Assert.Equal("3", _bar._speedUpCostText!.Value);
            // The waiting order still has its full time, because only the order at the front
            // counts down.
            Assert.Equal(15f, _orders._currentOrders[1].GetOrderTimeLeft());

            _w.StepSeconds(15f);
            Assert.Equal(1, finished);
            Assert.Equal(2, started);
            Assert.True(_bar._isBarEnabled);
            _w.StepSeconds(15.1f);
            Assert.Equal(2, finished);
            Assert.False(_bar._isBarEnabled);
            Assert.False(_orders.IsAnyOrderActive());
            _w.StepSeconds(0.6f);
            Assert.Equal(OrderInfoScreenUI.HIDDEN_X, BarX, 1);
        }
        finally
        {
            OrdersManager.e_OnOrderStarted -= Started;
            OrdersManager.e_OnOrderFinished -= Finished;
        }
    }

    [Fact]
    public void A_paid_speed_up_takes_the_price_hides_the_buttons_and_delivers_next_frame()
    {
        _orders.CreateNewOrder(false, 3, 10);
        _w.Step();
        int cost = _orders.GetOrderSpeedUpPremiumCost();
        // 145 seconds at five seconds a coin; the single step already taken is too short to change
        // the rounded price.
        Assert.Equal(29, cost);
        float premium = Premium;
        _bar.OnPremiumSpeedUpClicked();
        Assert.Equal(premium - cost, Premium);
        Assert.False(_bar._speedUpGroup!.ActiveSelf);
        _w.Step();
        Assert.False(_orders.IsAnyOrderActive());
        Assert.False(_bar._isBarEnabled);
    }

    [Fact]
    public void A_speed_up_that_cannot_be_paid_or_an_unready_video_changes_nothing()
    {
        new GameObject(nameof(GameAdsSystem)).AddComponent<GameAdsSystem>();
        _orders.CreateNewOrder(false, 3, 10);
        _w.Step();
        // Leaves exactly 5 coins against a price of 29, so the paid click must be refused without
        // touching the balance.
        _w.Player.RemoveCurrency(CurrencyType.Premium, Premium - 5f);
        _bar.OnPremiumSpeedUpClicked();
        _bar.OnAdSpeedUpClicked();
        _w.Step();
        Assert.Equal(5f, Premium);
        Assert.True(_orders.IsAnyOrderActive());
        Assert.True(_bar._speedUpGroup!.ActiveSelf);
        // A few frames off 145 seconds stay above 140, so this would fail if either click had
        // shortened the order.
        Assert.True(_orders.GetCurrentOrderTimeLeft() > 140f);
    }

    [Fact]
    public void On_an_iphone_the_bar_comes_further_in()
    {
        // The platform changes after the constructor has built the bar, so the shown position has
        // to be chosen when the bar slides in.
        _w.W.World.Device.Platform = PlatformKind.IPhone;
        _orders.CreateNewOrder(false, 3, 1);
        _w.StepSeconds(0.6f);
        Assert.Equal(OrderInfoScreenUI.SHOWN_X_IPHONE, BarX, 1);
    }
}
