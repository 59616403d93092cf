using WrenchRunner.Engine;
using WrenchRunner.Player;

namespace WrenchRunner.Warehouse;

/// <summary>The warehouse-and-shop building: owns the warehouse storage and registers with <see cref="EnvironmentManager"/> when the scene starts.</summary>
public sealed class PlayerWarehouse : Component, IBuilding
{
    private WarehouseStorage? _warehouseStorage;

    /// <summary>Where the player is brought back to (after drowning, by the premium service); scene link.</summary>
    internal Transform? _playerRespawnPoint;

    /// <summary>Id of the last shop-growth step bought; -1 for none.</summary>
    public int CurrentShopSectionOwned { get; internal set; } = -1;

    public bool IsShopOpened { get; private set; }

    public BuildingType GetBuildingType() => BuildingType.PlayerWarehouse;

    public WarehouseStorage GetWarehouseStorage() => _warehouseStorage ??= new WarehouseStorage();

    /// <summary>Moves the player body to the respawn point at once (at this frame's tween step).</summary>
    public void MovePlayerToRespawnPoint()
    {
        if (_playerRespawnPoint is null || PlayerManager.Instance is not { } player || !player.IsAlive()) return;
        player.MovePlayerToPosition(_playerRespawnPoint.Position, _playerRespawnPoint.Rotation, 0f, null);
    }

    protected override void OnStart()
    {
        _warehouseStorage ??= new WarehouseStorage();
        EnvironmentManager.Instance.RegisterBuilding(this);
    }
}
