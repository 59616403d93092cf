using WrenchRunner.Engine;

namespace WrenchRunner.Warehouse;

/// <summary>The warehouse-and-shop building: owns the warehouse storage and registers with <see cref="EnvironmentManager"/> when the scene starts.</summary>
public sealed class PlayerWarehouse : Component, IBuilding
{
    private WarehouseStorage? _warehouseStorage;

    /// <summary>Id of the last shop-growth step bought; -1 for none.</summary>
    public int CurrentShopSectionOwned { get; internal set; } = -1;

    public bool IsShopOpened { get; private set; }

    public BuildingType GetBuildingType() => BuildingType.PlayerWarehouse;

    public WarehouseStorage GetWarehouseStorage() => _warehouseStorage ??= new WarehouseStorage();

    protected override void OnStart()
    {
        _warehouseStorage ??= new WarehouseStorage();
        EnvironmentManager.Instance.RegisterBuilding(this);
    }
}
