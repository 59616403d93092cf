namespace WrenchRunner.Vehicles;

/// <summary>The saved state of one vehicle part; flags are 1 or 0. Written inside vehicle, truck-load and task records.</summary>
public struct VehiclePartSerializationData
{
    public int PartId { get; set; }

    /// <summary>The part's index in its vehicle's part list at preparation.</summary>
    public int PartUniqueId { get; set; }

    public int PartVehicleId { get; set; }

    public int IsBlockedFromInteraction { get; set; }

    public int IsLocked { get; set; }

    public int IsOpened { get; set; }

    public int DestroyActionsCount { get; set; }
}
