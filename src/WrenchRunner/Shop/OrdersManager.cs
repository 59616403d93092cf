using WrenchRunner.Engine;
using WrenchRunner.Foundation;

namespace WrenchRunner.Shop;

/// <summary>
/// The delivery-order queue, first in first out: only the head counts down, and when its time is up its
/// boxes appear at the packages spawn point and the next order starts in the following frame. Saved as
/// "ORDERS_DATA" (the queue, head first, with each order's time left); registers for saving when the
/// scene starts. Game thread only.
/// </summary>
public sealed class OrdersManager : Singleton<OrdersManager>, ISerializable
{
    public const string ORDERS_DATA_KEY = "ORDERS_DATA";

    /// <summary>Seconds of delivery per box, and the seconds saved per box on an order of more than one.</summary>
    internal const float SECONDS_PER_BOX = 15f;
    internal const float BULK_SECONDS_OFF_PER_BOX = 0.5f;

    /// <summary>One premium coin buys this many seconds of the head order.</summary>
    internal const float SECONDS_PER_PREMIUM_COIN = 5f;

    /// <summary>A saved order of more boxes than this is cut to it on load: each box is an object in the world.</summary>
    internal const int MAX_LOADED_ORDER_BOXES = 100;

    public static event Action e_OnOrderStarted = delegate { };
    public static event Action e_OnOrderFinished = delegate { };

    /// <summary>Where delivered boxes appear; tuning value.</summary>
    internal Transform? _orderPackagesSpawnpoint;

    internal readonly List<Order> _currentOrders = new();
    private Order? _currentOrder;

    /// <summary>The head order once it has started counting down, or null.</summary>
    public Order? CurrentOrder => _currentOrder;

    /// <summary>Queues an order; it starts in a later frame once every order before it is delivered.</summary>
    public void CreateNewOrder(bool isFurniture, int orderProductId, int orderProductCount)
    {
        var order = new Order(isFurniture, orderProductId, orderProductCount);
        order.SetOrderTime(DeliverySeconds(orderProductCount));
        _currentOrders.Add(order);
    }

    /// <summary>15 s a box, less 0.5 s a box when more than one: 1 box 15 s, 2 boxes 29 s, 10 boxes 145 s.</summary>
    internal static float DeliverySeconds(int boxCount)
    {
        float seconds = SECONDS_PER_BOX * boxCount;
        if (boxCount > 1) seconds -= BULK_SECONDS_OFF_PER_BOX * boxCount;
        return seconds;
    }

    /// <summary>Whether the head order has started; an order created this frame starts in the next frame's step.</summary>
    public bool IsAnyOrderActive() => _currentOrder is not null;

    public bool IsOrderWithFurnitureActive() => _currentOrders.Exists(o => o.IsProductFurniture());

    public float GetCurrentOrderTimeLeft() => _currentOrder?.GetOrderTimeLeft() ?? 0f;

    /// <summary>0 with no order; otherwise the head's seconds left / 5, rounded half to even, at least 1.</summary>
    public int GetOrderSpeedUpPremiumCost()
    {
        if (_currentOrders.Count == 0) return 0;
        return Math.Max(1, (int)Math.Round(_currentOrders[0].GetOrderTimeLeft() / SECONDS_PER_PREMIUM_COIN, MidpointRounding.ToEven));
    }

    /// <summary>The head order is delivered in the next frame; with no order nothing happens.</summary>
    public void SpeedUpCurrentOrder()
    {
        if (_currentOrders.Count > 0) _currentOrders[0].SetOrderTime(0f);
    }

    /// <summary>
    /// Speeds up <paramref name="pricedOrder"/> only while it is still the head: a speed-up bought for one
    /// order (a video can outlast it) must not finish the next. False when it did nothing.
    /// </summary>
    public bool SpeedUpOrder(Order pricedOrder)
    {
        if (_currentOrders.Count == 0 || !ReferenceEquals(_currentOrders[0], pricedOrder)) return false;
        pricedOrder.SetOrderTime(0f);
        return true;
    }

    public void OnSaveGame(GameData data) => data.AddData(ORDERS_DATA_KEY, _currentOrders);

    /// <summary>
    /// The saved queue replaces this one; the head restarts in the next frame with its saved time left. An
    /// unreadable entry leaves an empty queue; orders of no boxes are dropped, and counts and times are kept
    /// within bounds, each with a warning.
    /// </summary>
    public void OnLoadGame(GameData data)
    {
        if (!data.HasData(ORDERS_DATA_KEY)) return;
        _currentOrders.Clear();
        _currentOrder = null;
        if (!data.TryGetData<List<Order?>>(ORDERS_DATA_KEY, out var saved) || saved is null)
        {
            Log.Warning("[ORDERS]: the saved orders could not be read; the queue is empty.");
            return;
        }
        foreach (var order in saved)
        {
            if (order is null || order._orderProductCount <= 0)
            {
                Log.Warning($"[ORDERS]: dropped a saved order of {order?._orderProductCount ?? 0} boxes.");
                continue;
            }
            if (order._orderProductCount > MAX_LOADED_ORDER_BOXES)
            {
                Log.Warning($"[ORDERS]: a saved order of {order._orderProductCount} boxes was cut to {MAX_LOADED_ORDER_BOXES}.");
                order._orderProductCount = MAX_LOADED_ORDER_BOXES;
            }
            float full = DeliverySeconds(order._orderProductCount);
            if (!float.IsFinite(order._orderTimeLeft) || order._orderTimeLeft > full) order._orderTimeLeft = full;
            _currentOrders.Add(order);
        }
    }

    protected override void OnStart() => GameDataSystem.Instance?.RegisterObjectToSerialize(this);

    protected override void OnUpdate()
    {
        if (_currentOrders.Count == 0) return;
        var head = _currentOrders[0];
        if (!ReferenceEquals(_currentOrder, head))
        {
            _currentOrder = head;
            e_OnOrderStarted?.Invoke();
        }
        if (head.GetOrderTimeLeft() > 0f)
        {
            head.SetOrderTime(head.GetOrderTimeLeft() - World.Clock.DeltaTime);
            return;
        }
        if (_orderPackagesSpawnpoint is { } spawnpoint && spawnpoint.GameObject.IsAlive()) head.HandleOrderFinish(spawnpoint);
        else Log.Warning("[ORDERS]: no packages spawn point; the order's boxes were not delivered.");
        _currentOrders.Remove(head);
        _currentOrder = null;
        e_OnOrderFinished?.Invoke();
    }
}
