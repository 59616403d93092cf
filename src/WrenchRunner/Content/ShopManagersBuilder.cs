using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Shop;

namespace WrenchRunner.GameContent;

/// <summary>The furniture manager with its placement preview material, and the delivery-order queue with its packages spawn point.</summary>
internal static class ShopManagersBuilder
{
    /// <summary>White at half opacity: each placed piece tints its own copy green or red.</summary>
    internal static readonly Color PreviewColor = new(1f, 1f, 1f, 0.5f);

    /// <summary>Delivered boxes land on the pavement before the shop front, east of the shop door and its sign.</summary>
    internal static readonly Vector3 PackagesSpawnPosition = new(12.5f, 0.6f, 4.2f);

    public static void Build()
    {
        new GameObject(nameof(FurnitureManager)).AddComponent<FurnitureManager>(m => m._furniturePlaceMaterial = Material.CreateLit(PreviewColor, "FurniturePreview"));
        var spawn = new GameObject("OrderPackagesSpawnpoint");
        spawn.Transform.Position = PackagesSpawnPosition;
        new GameObject(nameof(OrdersManager)).AddComponent<OrdersManager>(o => o._orderPackagesSpawnpoint = spawn.Transform);
    }
}
