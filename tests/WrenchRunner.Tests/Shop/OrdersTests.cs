/*
 * Drives an OrdersManager in a simulated warehouse by advancing its clock and checking which
 * orders remain and which boxes appear. The constructor sets up a spawn point and a manager for
 * each test, because xUnit creates a new instance of the class per test, and Dispose tears the
 * world down. Time passes only through the Step calls, so timing checks bracket a deadline from
 * both sides. Tests that replace the manager destroy the old one and step the world before calling
 * NewOrders again.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Shop;
using WrenchRunner.Tests.Foundation;
using WrenchRunner.Tests.Warehouse;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tests.Shop;

/// <summary>Delivery orders: the boxes they deliver, the queue across a save and reload, the tied speed-up and bad saves.</summary>
public sealed class OrdersTests : IDisposable
{
    private readonly WarehouseWorld _w = new();
    private readonly OrdersManager _orders;
    private readonly Transform _spawn;

    public OrdersTests()
    {
        _spawn = new GameObject("PackagesSpawn").Transform;
        _spawn.Position = new Vector3(4f, 0.5f, -3f);
        // The 90 degree yaw is the reference for the delivery test, which accepts a box yaw of 75
        // to 105.
        _spawn.Rotation = MathUtil.FromEulerDegrees(0f, 90f, 0f);
        _orders = NewOrders();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The spawn point is assigned in the AddComponent callback, and one world step runs before the
    /// manager is returned. Both fresh and reloaded managers come from here, so they share the same
    /// spawn point.
    /// </summary>
    private OrdersManager NewOrders()
    {
        var orders = new GameObject(nameof(OrdersManager)).AddComponent<OrdersManager>(o => o._orderPackagesSpawnpoint = _spawn);
        _w.Step();
        return orders;
    }

    private List<CardboardBox> Boxes() => _w.Boxes.GetSpawnedCardboxes().Where(b => b.IsAlive()).ToList();

    /// <summary>
    /// Passes the save through JSON text and back, so a test also covers what survives
    /// serialization, not just the in-memory object.
    /// </summary>
    private static GameData ThroughText(OrdersManager orders)
    {
        var data = new GameData();
        orders.OnSaveGame(data);
        return GameDataJson.Read(GameDataJson.Serialize(data));
    }

    [Fact]
    public void An_order_of_five_boxes_delivers_five_full_boxes_of_good_parts_at_the_spawn_point_when_its_time_is_up()
    {
        _orders.CreateNewOrder(false, 2, 5);
        // Five boxes take 72.5 seconds, or 14.5 each. At 72.4 the order must still be running with
        // nothing delivered; 0.2 seconds and two steps later it must be done.
        _w.StepSeconds(72.4f);
        Assert.True(_orders.IsAnyOrderActive());
        Assert.Empty(Boxes());
        _w.StepSeconds(0.2f);
        _w.Step(2);
        Assert.False(_orders.IsAnyOrderActive());
        var boxes = Boxes();
        Assert.Equal(5, boxes.Count);
        Assert.All(boxes, b =>
        {
            Assert.Equal((2, 4, PartCondition.Good), (b.GetCardboxProductId(), b.GetProductCountInCardboard(), b.GetCardboardProductCondition()));
            // The boxes are solid and fall in their first physics window, so neighbours nudge each other a little.
            Assert.InRange(Vector3.Distance(b.Transform.Position, _spawn.Position), 0f, Order.PACKAGE_SCATTER_RADIUS + 0.5f);
            Assert.InRange(MathUtil.Wrap360(b.Transform.EulerAngles.Y), 75f, 105f);
        });
    }

    [Fact]
    public void A_furniture_order_delivers_furniture_boxes_and_counts_as_a_furniture_order_while_queued()
    {
        // The furniture order is placed second on purpose: the query has to look past the head of
        // the queue. It must stay true after the first order is delivered at about 15 seconds,
        // then turn false once the furniture boxes have arrived.
        _orders.CreateNewOrder(false, 1, 1);
        _orders.CreateNewOrder(true, 1, 2);
        Assert.True(_orders.IsOrderWithFurnitureActive());
        _w.StepSeconds(15.2f);
        Assert.True(_orders.IsOrderWithFurnitureActive());
        _w.StepSeconds(29.2f);
        _w.Step(2);
        Assert.False(_orders.IsOrderWithFurnitureActive());
        Assert.Equal(2, Boxes().Count(b => b is FurnitureCardboardBox));
    }

    [Fact]
    public void After_a_save_and_reload_the_head_resumes_from_its_time_left_and_the_next_order_waits_its_full_time()
    {
        int started = 0;
        void Started() => started++;
        _orders.CreateNewOrder(false, 1, 2);
        _orders.CreateNewOrder(false, 2, 1);
        _w.StepSeconds(10f);
        float left = _orders.GetCurrentOrderTimeLeft();
        // Two boxes take 29 seconds, so about 19 remain after 10. This remainder, not the full 29,
        // must come back from the save.
        Assert.InRange(left, 18.9f, 19.1f);
        var saved = ThroughText(_orders);
        Destroy(_orders);
        _w.Step();

        // Subscribing after the first manager is gone keeps its own order starts out of the count.
        OrdersManager.e_OnOrderStarted += Started;
        try
        {
            var reloaded = NewOrders();
            reloaded.OnLoadGame(saved);
            // Loading fills the queue but starts nothing; the head becomes active, and raises the
            // started event, on the next step.
            Assert.False(reloaded.IsAnyOrderActive());
            _w.Step();
            Assert.Equal(1, started);
            Assert.InRange(reloaded.GetCurrentOrderTimeLeft(), left - 0.05f, left);
            _w.StepSeconds(left - 0.2f);
            Assert.Empty(Boxes());
            _w.StepSeconds(0.4f);
            _w.Step(2);
            Assert.Equal(2, Boxes().Count);
            Assert.Equal(2, started);
            // The second order was still waiting when saved, so it must begin with its whole
            // single-box time once the head is delivered.
            Assert.InRange(reloaded.GetCurrentOrderTimeLeft(), 14.5f, 15f);
        }
        finally
        {
            // The event is static and outlives this test, so the handler has to be removed even
            // when an assertion throws.
            OrdersManager.e_OnOrderStarted -= Started;
        }
    }

    [Fact]
    public void A_speed_up_bought_for_one_order_never_finishes_the_next()
    {
        _orders.CreateNewOrder(false, 1, 1);
        _orders.CreateNewOrder(false, 2, 3);
        _w.Step();
        // Holding on to the order object is the point: a speed-up names the order it was bought
        // for, so a second use after that order has left the queue returns false. The next order,
        // three boxes at 14.5 seconds, keeps nearly all of its 43.5.
        var priced = _orders.CurrentOrder!;
        Assert.True(_orders.SpeedUpOrder(priced));
        _w.Step(2);
        Assert.NotSame(priced, _orders.CurrentOrder);
        Assert.False(_orders.SpeedUpOrder(priced));
        Assert.InRange(_orders.GetCurrentOrderTimeLeft(), 43f, 43.5f);
        Destroy(_orders);
        _w.Step();
        var empty = NewOrders();
        // With an empty queue this call must simply return without throwing.
        empty.SpeedUpCurrentOrder();
        Assert.False(empty.SpeedUpOrder(priced));
    }

    [Fact]
    public void A_bad_saved_queue_keeps_what_makes_sense_and_says_what_it_dropped()
    {
        static GameData Saved(string orders) =>
            GameDataJson.Read(FoundationWorld.Container(0, $"{{\"DataKey\":\"{OrdersManager.ORDERS_DATA_KEY}\",\"Value\":{orders}}}"));
        _orders.CreateNewOrder(false, 1, 1);
        // An object where a list is expected leaves the queue empty, and the order created just
        // before is gone too.
        _orders.OnLoadGame(Saved("{\"broken\":1}"));
        Assert.Empty(_orders._currentOrders);

        _orders.OnLoadGame(Saved(
            "[{\"_isProductFurniture\":false,\"_orderProductId\":1,\"_orderProductCount\":0,\"_orderTimeLeft\":3.0}," +
            "{\"_isProductFurniture\":false,\"_orderProductId\":1,\"_orderProductCount\":1000000,\"_orderTimeLeft\":99999999.0}," +
            "{\"_isProductFurniture\":true,\"_orderProductId\":0,\"_orderProductCount\":1,\"_orderTimeLeft\":4.5}]"));
        // The entry with count 0 is dropped. The million-box entry is cut to 100 boxes and its
        // time to 100 × 14.5 = 1450 seconds. The furniture entry is kept as saved, although its
        // product id is 0.
        Assert.Equal(new[] { (100, 1450f), (1, 4.5f) }, _orders._currentOrders.Select(o => (o.GetOrderProductCount(), o.GetOrderTimeLeft())));
        // Three log lines are expected in total over both loads.
        Assert.Equal(3, _w.W.Log.Lines.Count(l => l.Message.StartsWith("[ORDERS]", StringComparison.Ordinal)));
    }

    private static void Destroy(OrdersManager orders) => GameObject.Destroy(orders.GameObject);
}
