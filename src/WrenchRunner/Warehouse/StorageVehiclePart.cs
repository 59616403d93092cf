using WrenchRunner.Foundation;

namespace WrenchRunner.Warehouse;

/// <summary>A stack of equal parts (same part id and condition), saved as JSON with its three member names.</summary>
public sealed class StorageVehiclePart
{
    public int VehiclePartId { get; set; }

    public int PartCount { get; set; }

    public PartCondition VehiclePartCondiction { get; set; }

    public StorageVehiclePart()
    {
    }

    public StorageVehiclePart(int partId, int partQuantity, PartCondition partCondition)
    {
        VehiclePartId = partId;
        PartCount = partQuantity;
        VehiclePartCondiction = partCondition;
    }

    public VehiclePartDataSO GetPartDataSO() => ResourcesSystem.Instance.GetVehiclePartDataById(VehiclePartId);

    public void AddPartCount(int countToAdd) => PartCount += countToAdd;

    public void RemovePartCount(int countToRemove) => PartCount -= countToRemove;
}
