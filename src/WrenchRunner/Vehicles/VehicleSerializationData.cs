using WrenchRunner.Foundation;

namespace WrenchRunner.Vehicles;

/// <summary>The saved state of one parked vehicle; flags are 1 or 0, the rotation is positive euler degrees in [0, 360).</summary>
public struct VehicleSerializationData
{
    public VehicleSerializationData()
    {
    }

    public List<VehiclePartSerializationData> PartSerializationDatas { get; set; } = new();

    /// <summary>Null when the record holds no item list (then the vehicle keeps its items); an empty list clears them.</summary>
    public List<StealableItemSerializationData>? StealableItemSerializationDatas { get; set; }

    public SerializableVector3 VehiclePosition { get; set; }

    public SerializableVector3 VehicleRotationEuler { get; set; }

    public int VehicleId { get; set; }

    public int WasAlarmActivated { get; set; }

    public int IsLockedFromInteraction { get; set; }

    public int SusActionsToAlarmCount { get; set; }

    public int SusActionsPerformed { get; set; }

    public int SpawnpointId { get; set; }

    /// <summary>Seconds of observation left; 0 when none runs.</summary>
    public float ObservationTimeLeft { get; set; }
}
