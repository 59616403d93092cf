using WrenchRunner.Vehicles;

namespace WrenchRunner.Tasks;

/// <summary>The saved active task: its target vehicle's full record, the part ids to steal (null for a destroy task), money values and kind.</summary>
public struct TaskSerializationData
{
    public TaskSerializationData(VehicleSerializationData taskTargetVehicleData, List<int>? partsToStealIds, float taskReward, float leafFee, int taskType, int taskTargetVehicleId)
    {
        TaskTargetVehicleData = taskTargetVehicleData;
        PartsToStealIds = partsToStealIds;
        TaskReward = taskReward;
        LeafFee = leafFee;
        TaskType = taskType;
        TaskTargetVehicleId = taskTargetVehicleId;
    }

    public VehicleSerializationData TaskTargetVehicleData { get; set; }

    public List<int>? PartsToStealIds { get; set; }

    public float TaskReward { get; set; }

    public float LeafFee { get; set; }

    public int TaskType { get; set; }

    public int TaskTargetVehicleId { get; set; }
}
