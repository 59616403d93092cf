using System.Text.Json.Serialization;

namespace WrenchRunner.Shop;

/// <summary>One delivery order of the queue: what it delivers, how many boxes and the seconds left.</summary>
public sealed class Order
{
    [JsonInclude] internal bool _isProductFurniture;
    [JsonInclude] internal int _orderProductId;
    [JsonInclude] internal int _orderProductCount;
    [JsonInclude] internal float _orderTimeLeft;

    public Order()
    {
    }

    public Order(bool isFurniture, int orderProductId, int orderProductCount)
    {
        _isProductFurniture = isFurniture;
        _orderProductId = orderProductId;
        _orderProductCount = orderProductCount;
    }

    public bool IsProductFurniture() => _isProductFurniture;

    public float GetOrderTimeLeft() => _orderTimeLeft;

    public void SetOrderTime(float orderTime) => _orderTimeLeft = orderTime;
}
