using System.Collections;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Shop;
using WrenchRunner.Vehicles;

namespace WrenchRunner.Warehouse;

/// <summary>
/// The warehouse-and-shop building: owns the warehouse storage, points at the cleaning crate, the garage
/// parking slots and the respawn and spawn points, runs the customer loop while the shop is open, applies
/// bought shop growth and hands the truck's stolen parts to the crate. Registers for saving, then with
/// <see cref="EnvironmentManager"/>, then creates its storage when the scene starts, so the warehouse's
/// entry is saved and loaded before the storage's. Saved as "SHOP_SECTION_OWNED". Game thread only.
/// </summary>
public sealed class PlayerWarehouse : Component, IBuilding, ISerializable
{
    public const string SHOP_SECTION_OWNED_KEY = "SHOP_SECTION_OWNED";

    internal const float FIRST_CLIENT_POLL_SECONDS = 0.25f;
    internal const int CLIENT_WAIT_MIN_SECONDS = 5;
    internal const int CLIENT_WAIT_MAX_SECONDS_EXCLUSIVE = 10;
    internal const float GROWTH_WALL_SECONDS = 0.2f;
    internal const int DEBUG_STOCK_COUNT = 4;
    internal const int DEBUG_STOCK_PART_IDS = 22;

    private WarehouseStorage? _warehouseStorage;

    /// <summary>The garage parking slots, in order: the first that reports a vehicle is the one unloaded.</summary>
    internal VehicleInteractionCollider[] _vehicleInteractionColliders = [];
    internal WarehousePartsCrate? _partsCrate;

    /// <summary>Where the player and the player's vehicle are brought back to; scene links.</summary>
    internal Transform? _playerRespawnPoint;
    internal Transform? _playerVehicleRespawnPoint;

    /// <summary>Where boxes taken out of storage appear.</summary>
    internal Transform? _storageCardboxSpawnPoint;
    internal NavSurface? _shopNavMesh;
    internal ShopCashRegister? _shopCashRegister;

    /// <summary>The movable shop wall, moved to each bought growth step's position.</summary>
    internal Transform? _growthWall;
    internal Transform? _furnitureSpawnPoint;
    internal Transform? _clientSpawnPoint;
    internal Transform? _clientDespawnPoint;

    /// <summary>
    /// The Backspace free-stock key, for development only: off in the game (the scene never sets it), so a
    /// player cannot fill the storage for nothing.
    /// </summary>
    internal bool _enableDebugKeys;

    /// <summary>
    /// The customer side of the shop loop: how many customers are in the shop, and sending a new customer to
    /// a stocked cupboard (false when no cupboard holds products). The customer and furniture managers
    /// answer; a test may put its own answers in.
    /// </summary>
    internal Func<int> _spawnedClientsCount = static () => NpcManager.Instance.IsAlive() ? NpcManager.Instance.GetSpawnedClientsCount() : 0;
    internal Func<bool>? _trySpawnClientForStockedCupboard;

    public bool IsShopOpened { get; private set; }

    /// <summary>Id of the last shop-growth step bought; -1 for none.</summary>
    public int CurrentShopSectionOwned { get; internal set; } = -1;

    public BuildingType GetBuildingType() => BuildingType.PlayerWarehouse;

    public WarehouseStorage GetWarehouseStorage() => _warehouseStorage ??= new WarehouseStorage();

    public WarehousePartsCrate? GetPartsCrate() => _partsCrate;

    public Transform? GetStorageCardboxSpawnPoint() => _storageCardboxSpawnPoint;

    public ShopCashRegister? GetShopCashRegister() => _shopCashRegister;

    public Transform? GetFurnitureSpawnPoint() => _furnitureSpawnPoint;

    public Transform? GetClientSpawnPoint() => _clientSpawnPoint;

    public Transform? GetClientDespawnPoint() => _clientDespawnPoint;

    public Transform? GetShopNavMeshTransform() => _shopNavMesh?.Transform;

    public bool IsPartsCrateEmpty() => _partsCrate is null || _partsCrate.GetPartsInsideCrateCount() == 0;

    /// <summary>Opens or closes the shop: opening starts the customer loop afresh; closing ends it at once.</summary>
    public void HandleShop(bool isOpened)
    {
        IsShopOpened = isOpened;
        StopAllRoutines();
        if (isOpened) StartRoutine(HandleNpcSpawn());
    }

    public void UpdateShopNavMesh() => _shopNavMesh?.Build();

    /// <summary>Applies a bought shop-growth step: the wall slides to the step's position in 0.2 s, then the shop's walkable surface is rebuilt. -1 does nothing; no payment here.</summary>
    public void ExpandShop(int growthDataId)
    {
        if (growthDataId == -1) return;
        CurrentShopSectionOwned = growthDataId;
        var record = ResourcesSystem.Instance.GetShopGrowthDataById(growthDataId);
        if (_growthWall is not { } wall)
        {
            UpdateShopNavMesh();
            return;
        }
        Tweens.Kill(wall);
        wall.LocalMoveTo(record.GetGrowthWallPosition(), GROWTH_WALL_SECONDS).SetEase(Ease.Linear).OnComplete(() =>
        {
            Tweens.Kill(wall);
            UpdateShopNavMesh();
        });
    }

    /// <summary>Hands the stolen parts of the truck parked in the garage to the cleaning crate. Only the vehicle of the first occupied slot counts; not a truck, nothing happens.</summary>
    public void UnloadVehicle()
    {
        if (GetVehicleFromWarehouse() is not { } vehicle || vehicle.GetComponent<TruckVehicle>() is not { } truck) return;
        if (_partsCrate is null) return;
        _partsCrate.LoadPartsToCrate(truck).Forget("crate unload");
        truck.ClearPartsContainer(withoutDestroyingParts: true, clearOnlyTaskParts: false);
    }

    /// <summary>The vehicle reported by the first garage slot (in order) that reports one.</summary>
    public DriveableVehicle? GetVehicleFromWarehouse()
    {
        foreach (var slot in _vehicleInteractionColliders)
        {
            if (slot.IsAlive() && slot.GetInteractedVehicle() is { } vehicle && vehicle.IsAlive()) return vehicle;
        }
        return null;
    }

    /// <summary>Moves the player body to the respawn point at once (at this frame's tween step).</summary>
    public void MovePlayerToRespawnPoint()
    {
        if (_playerRespawnPoint is null || PlayerManager.Instance is not { } player || !player.IsAlive()) return;
        player.MovePlayerToPosition(_playerRespawnPoint.Position, _playerRespawnPoint.Rotation, 0f, null);
    }

    /// <summary>
    /// Teleports <paramref name="playerVehicle"/> to the vehicle respawn point (over two frame ends); with
    /// <paramref name="forceExitPlayer"/> the player then leaves the vehicle they drive.
    /// </summary>
    public void MovePlayerVehicleToRespawnPoint(DriveableVehicle playerVehicle, bool forceExitPlayer = false)
    {
        if (_playerVehicleRespawnPoint is null || !playerVehicle.IsAlive() || VehicleManager.Instance is not { } vehicles || !vehicles.IsAlive()) return;
        if (playerVehicle.GetVehicleController() is not { } controller) return;
        vehicles.MoveVehicle(controller, _playerVehicleRespawnPoint.Position, _playerVehicleRespawnPoint.Rotation, forceExitPlayer ? vehicles.ExitVehicle : null);
    }

    /// <summary>A customer from the client spawn point sent to <paramref name="cupboard"/>; nothing when the customer cap is reached.</summary>
    public async Task SpawnClient(FurnitureCupboard cupboard)
    {
        if (_clientSpawnPoint is null || !NpcManager.Instance.IsAlive()) return;
        var client = await NpcManager.Instance.SpawnRandomClientNpc(_clientSpawnPoint, false);
        // A cupboard gone during the spawn leaves the customer to find nothing there, look on and leave.
        if (client.IsAlive()) client!.InitializeClientNpc(cupboard);
    }

    private bool TrySpawnClientForStockedCupboard()
    {
        if (!FurnitureManager.Instance.IsAlive() || FurnitureManager.Instance.GetRandomCupboardWithProducts() is not { } cupboard) return false;
        SpawnClient(cupboard).Forget("shop customer");
        return true;
    }

    public void OnSaveGame(GameData data) => data.AddData(SHOP_SECTION_OWNED_KEY, CurrentShopSectionOwned);

    public void OnLoadGame(GameData data)
    {
        if (data.TryGetData<int>(SHOP_SECTION_OWNED_KEY, out int section)) ExpandShop(section);
    }

    protected override void OnStart()
    {
        GameDataSystem.Instance?.RegisterObjectToSerialize(this);
        EnvironmentManager.Instance?.RegisterBuilding(this);
        _warehouseStorage ??= new WarehouseStorage();
    }

    protected override void OnUpdate()
    {
        if (!_enableDebugKeys || !Input.Keyboard.WasPressedThisFrame(Key.Backspace)) return;
        GetWarehouseStorage().AddPartToStorage(new StorageVehiclePart(GameRandom.Range(0, DEBUG_STOCK_PART_IDS), DEBUG_STOCK_COUNT, PartCondition.Good));
    }

    /// <summary>
    /// While the shop is open: looks for a stocked cupboard every 0.25 s until the first customer of this
    /// opening came, then waits a whole 5 to 9 s between customers.
    /// </summary>
    private IEnumerator HandleNpcSpawn()
    {
        bool spawnedThisOpening = false;
        while (IsShopOpened)
        {
            bool quick = _spawnedClientsCount() == 0 && !spawnedThisOpening;
            yield return new WaitSeconds(quick ? FIRST_CLIENT_POLL_SECONDS : GameRandom.Range(CLIENT_WAIT_MIN_SECONDS, CLIENT_WAIT_MAX_SECONDS_EXCLUSIVE));
            if (!IsShopOpened) yield break;
            if ((_trySpawnClientForStockedCupboard ?? TrySpawnClientForStockedCupboard)()) spawnedThisOpening = true;
        }
    }
}
