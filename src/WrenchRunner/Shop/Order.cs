using System.Numerics;
using System.Text.Json.Serialization;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Shop;

/// <summary>
/// One delivery order of the queue: furniture boxes or full boxes of a part, how many boxes and the
/// seconds left. Saved as JSON under its four field names. Game thread only.
/// </summary>
public sealed class Order
{
    /// <summary>Delivered boxes land within this distance of the spawn point, so a pile does not stack in one spot.</summary>
    internal const float PACKAGE_SCATTER_RADIUS = 0.25f;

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

    public int GetOrderProductId() => _orderProductId;

    public int GetOrderProductCount() => _orderProductCount;

    public float GetOrderTimeLeft() => _orderTimeLeft;

    public void SetOrderTime(float orderTime) => _orderTimeLeft = orderTime;

    /// <summary>Counts the frame's time down while time is left; true when none was left before the call.</summary>
    public bool CheckIfOrderCanBeFinished()
    {
        bool finished = _orderTimeLeft <= 0f;
        if (!finished) _orderTimeLeft -= Time.DeltaTime;
        return finished;
    }

    /// <summary>
    /// Starts one box per ordered box near <paramref name="packageSpawnpointTransform"/>: furniture boxes, or
    /// boxes filled to the part's box capacity with Good parts. The boxes arrive on later frames.
    /// </summary>
    public void HandleOrderFinish(Transform packageSpawnpointTransform)
    {
        if (CardboxManager.Instance is not { } boxes || !boxes.IsAlive())
        {
            Log.Warning($"[ORDERS]: no box maker; the order of {_orderProductCount} x {_orderProductId} was not delivered.");
            return;
        }
        VehiclePartDataSO? part = null;
        if (!_isProductFurniture)
        {
            part = ResourcesSystem.Instance.IsAlive() ? ResourcesSystem.Instance.GetVehiclePartDataById(_orderProductId) : null;
            if (part is null) return;
        }
        var rotation = packageSpawnpointTransform.Rotation;
        for (int i = 0; i < _orderProductCount; i++)
        {
            var position = packageSpawnpointTransform.Position + GameRandom.InsideUnitSphere * PACKAGE_SCATTER_RADIUS;
            if (part is null) boxes.CreateCardboxWithFurniture(position, rotation, _orderProductId).Forget("ordered furniture box");
            else boxes.CreateCardboxWithProduct(position, rotation, _orderProductId, part.GetPartCardboardMaxAmount(), PartCondition.Good).Forget("ordered box");
        }
    }
}
