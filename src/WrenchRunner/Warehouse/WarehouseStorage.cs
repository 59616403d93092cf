namespace WrenchRunner.Warehouse;

/// <summary>The warehouse's stock of cleaned parts: at most one stack per (part id, condition), in the order first added.</summary>
public sealed class WarehouseStorage
{
    private readonly List<StorageVehiclePart> _vehiclePartsInStorage = new();

    /// <summary>Raised with true after an addition and false after a removal.</summary>
    public event Action<bool> e_OnStorageUpdated = delegate { };

    public IReadOnlyList<StorageVehiclePart> VehiclePartsInStorage => _vehiclePartsInStorage;

    /// <summary>Merges into the stack of the same part and condition, or appends the given record itself as a new stack.</summary>
    public void AddPartToStorage(StorageVehiclePart partToAdd)
    {
        var stack = _vehiclePartsInStorage.Find(p => p.VehiclePartId == partToAdd.VehiclePartId && p.VehiclePartCondiction == partToAdd.VehiclePartCondiction);
        if (stack is not null) stack.PartCount += partToAdd.PartCount;
        else _vehiclePartsInStorage.Add(partToAdd);
        e_OnStorageUpdated(true);
    }
}
