using WrenchRunner.Foundation;

namespace WrenchRunner.Shop;

/// <summary>
/// Stand-in for the delivery-order queue (the shop issue builds its delivery of boxes and its save): only
/// the head order counts down, and the order screen reads its time and speed-up price. A delivered order
/// leaves the queue; its boxes come with the shop. Game thread only.
/// </summary>
public sealed class OrdersManager : Singleton<OrdersManager>
{
    /// <summary>Seconds of delivery per box, and the seconds saved per box on an order of more than one.</summary>
    internal const float SECONDS_PER_BOX = 15f;
    internal const float BULK_SECONDS_OFF_PER_BOX = 0.5f;

    /// <summary>One premium coin buys this many seconds of the head order.</summary>
    internal const float SECONDS_PER_PREMIUM_COIN = 5f;

    public static event Action e_OnOrderStarted = delegate { };
    public static event Action e_OnOrderFinished = delegate { };

    internal readonly List<Order> _currentOrders = new();
    private Order? _currentOrder;

    /// <summary>Queues an order; it starts in a later frame once every order before it is delivered.</summary>
    public void CreateNewOrder(bool isFurniture, int orderProductId, int orderProductCount)
    {
        var order = new Order(isFurniture, orderProductId, orderProductCount);
        float seconds = SECONDS_PER_BOX * orderProductCount;
        if (orderProductCount > 1) seconds -= BULK_SECONDS_OFF_PER_BOX * orderProductCount;
        order.SetOrderTime(seconds);
        _currentOrders.Add(order);
    }

    public bool IsAnyOrderActive() => _currentOrder is not null;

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

    protected override void OnUpdate()
    {
        if (_currentOrders.Count == 0) return;
        var head = _currentOrders[0];
        if (!ReferenceEquals(_currentOrder, head))
        {
            _currentOrder = head;
            e_OnOrderStarted();
        }
        if (head.GetOrderTimeLeft() > 0f)
        {
            head.SetOrderTime(head.GetOrderTimeLeft() - World.Clock.DeltaTime);
            return;
        }
        _currentOrders.RemoveAt(0);
        _currentOrder = null;
        e_OnOrderFinished();
    }
}
