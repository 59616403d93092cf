using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;

namespace WrenchRunner.Warehouse;

/// <summary>
/// The warehouse's stock of cleaned parts: at most one stack per (part id, condition), in the order first
/// added. Created and owned by <see cref="PlayerWarehouse"/>; saved as "StorageData". Game thread only.
/// </summary>
public sealed class WarehouseStorage : ISerializable
{
    public const string STORAGE_DATA_KEY = "StorageData";

    private readonly List<StorageVehiclePart> _vehiclePartsInStorage = new();

    /// <summary>Stacks with a withdrawal still making its boxes; a second withdrawal of one of them is refused until the first is done.</summary>
    private readonly HashSet<StorageVehiclePart> _withdrawalsInProgress = new();

    /// <summary>Raised with true after an addition and false after a removal.</summary>
    public event Action<bool> e_OnStorageUpdated = delegate { };

    public WarehouseStorage() => GameDataSystem.Instance?.RegisterObjectToSerialize(this);

    /// <summary>The live stock list (read only for callers).</summary>
    public IReadOnlyList<StorageVehiclePart> GetPartsFromStorage() => _vehiclePartsInStorage;

    /// <summary>Merges into the stack of the same part and condition, or appends the given record itself as a new stack.</summary>
    public void AddPartToStorage(StorageVehiclePart partToAdd)
    {
        var stack = Find(partToAdd.VehiclePartId, partToAdd.VehiclePartCondiction);
        if (stack is not null) stack.AddPartCount(partToAdd.PartCount);
        else _vehiclePartsInStorage.Add(partToAdd);
        e_OnStorageUpdated(true);
    }

    /// <summary>
    /// Takes pieces out of the stock: with <paramref name="removePermanent"/> they are simply gone; otherwise
    /// they are boxed (one box per carton capacity, then the rest) at the storage's box spawn point and the last
    /// box is put into the player's hands. The stack is lowered only once every box exists. A count above the
    /// stack is cut to the stack; a count of 0, a part not in stock, a box that could not be made, and a second
    /// withdrawal of a stack whose boxes are still being made change nothing.
    /// </summary>
    public async Task RemovePartFromStorage(int partId, PartCondition partCondition, int countToRemove, bool removePermanent)
    {
        var stack = Find(partId, partCondition);
        if (stack is null || countToRemove <= 0 || stack.PartCount <= 0) return;
        countToRemove = Math.Min(countToRemove, stack.PartCount);
        if (!removePermanent)
        {
            if (!_withdrawalsInProgress.Add(stack)) return;
            try
            {
                if (!await MakeBoxes(partId, partCondition, countToRemove)) return;
            }
            finally
            {
                _withdrawalsInProgress.Remove(stack);
            }
        }
        stack.RemovePartCount(countToRemove);
        if (stack.PartCount <= 0) _vehiclePartsInStorage.Remove(stack);
        e_OnStorageUpdated(false);
    }

    public void OnSaveGame(GameData data) => data.AddData(STORAGE_DATA_KEY, _vehiclePartsInStorage);

    /// <summary>Replaces the stock with the saved one. Stacks of no piece or of a part the catalogue lacks are dropped and logged; stacks of one part and condition are merged.</summary>
    public void OnLoadGame(GameData data)
    {
        if (!data.TryGetData<List<StorageVehiclePart>>(STORAGE_DATA_KEY, out var saved) || saved is null) return;
        _vehiclePartsInStorage.Clear();
        foreach (var part in LoadedParts(saved, STORAGE_DATA_KEY)) AddWithoutEvent(part);
    }

    /// <summary>The saved records that can be kept: a record with no piece or with a part id the catalogue lacks is logged and left out.</summary>
    internal static IEnumerable<StorageVehiclePart> LoadedParts(IEnumerable<StorageVehiclePart?> saved, string key)
    {
        foreach (var part in saved)
        {
            if (part is null) continue;
            if (part.PartCount <= 0 || !IsKnownPart(part.VehiclePartId) || !Enum.IsDefined(part.VehiclePartCondiction))
            {
                Log.Warning($"[{key}]: dropped the saved stack of part {part.VehiclePartId} ({part.VehiclePartCondiction}) x{part.PartCount}: no such part or no piece.");
                continue;
            }
            yield return part;
        }
    }

    private static bool IsKnownPart(int partId) =>
        ResourcesSystem.Instance is not { } resources || resources._vehiclePartDatas.Exists(d => d._partId == partId);

    private void AddWithoutEvent(StorageVehiclePart part)
    {
        var stack = Find(part.VehiclePartId, part.VehiclePartCondiction);
        if (stack is not null) stack.AddPartCount(part.PartCount);
        else _vehiclePartsInStorage.Add(part);
    }

    private StorageVehiclePart? Find(int partId, PartCondition condition) =>
        _vehiclePartsInStorage.Find(p => p.VehiclePartId == partId && p.VehiclePartCondiction == condition);

    /// <summary>Makes the boxes one after the other and hands the last one to the player; false when none was made.</summary>
    private static async Task<bool> MakeBoxes(int partId, PartCondition condition, int count)
    {
        if (CardboxManager.Instance is not { } boxes) return false;
        int capacity = Math.Max(1, ResourcesSystem.Instance.GetVehiclePartDataById(partId).GetPartCardboardMaxAmount());
        int fullBoxes = count / capacity;
        int leftover = count % capacity;
        var spawn = EnvironmentManager.TryGetWarehouse(World.RequireCurrent(), out var warehouse)
            ? warehouse.GetStorageCardboxSpawnPoint()?.Position ?? Vector3.Zero
            : Vector3.Zero;
        CardboardBox? last = null;
        for (int i = 0; i < fullBoxes + (leftover > 0 ? 1 : 0); i++)
        {
            int amount = i < fullBoxes ? capacity : leftover;
            var box = await boxes.CreateCardboxWithProduct(spawn + GameRandom.InsideUnitSphere, Quaternion.Identity, partId, amount, condition);
            if (box is null) return false;
            last = box;
        }
        if (last is null) return false;
        last.Grab();
        return true;
    }
}
