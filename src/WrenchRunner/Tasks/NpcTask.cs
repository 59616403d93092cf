using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Vehicles;

namespace WrenchRunner.Tasks;

/// <summary>
/// A task a bar character offers: wreck a catalogue vehicle or steal given parts from it. Drawn with a
/// reward and a fee (paid when it is accepted); its target vehicle exists only once the tasks manager
/// has spawned it, and until then its progress is 0. Game thread only.
/// </summary>
public abstract class NpcTask
{
    /// <summary>The spawned target; null until it exists (and after it was removed).</summary>
    public VehicleObject? TaskTargetVehicle { get; private set; }

    /// <summary>Money paid when the task is reported done; negotiation may raise it.</summary>
    public float TaskReward { get; private set; }

    /// <summary>Money the player pays on accepting the task.</summary>
    public float LeafFee { get; protected set; }

    internal TaskType _taskType;
    internal int _taskTargetVehicleId;

    /// <summary>Percent done, 0 to 100; 0 while the task has no target vehicle.</summary>
    public abstract int GetTaskProgress();

    /// <summary>Right after the target vehicle is in place.</summary>
    public abstract void HandleTaskStart();

    /// <summary>When the task ends, before its Finished or Cancelled report.</summary>
    public abstract void HandleTaskEnd(bool isSuccess);

    public abstract void SetLeafFee();

    /// <summary>Stores the kind and the vehicle, then sets the fee (which may read the reward set before).</summary>
    public virtual void InitializeTask(TaskType taskType, int taskVehicleId)
    {
        _taskType = taskType;
        _taskTargetVehicleId = taskVehicleId;
        SetLeafFee();
    }

    /// <summary>The record to save; needs the target vehicle (the manager saves no task whose vehicle is still spawning).</summary>
    public abstract TaskSerializationData GetTaskSerializationData();

    /// <summary>Takes a saved record back: spawns the vehicle as it was saved and restores money, kind and parts.</summary>
    public abstract Task LoadSerializationData(TaskSerializationData dataToLoad);

    public void SetTargetVehicle(VehicleObject? vehicle) => TaskTargetVehicle = vehicle;

    public TaskType GetTaskType() => _taskType;

    public int GetTaskTargetVehicleId() => _taskTargetVehicleId;

    /// <summary>Stores and returns the new reward; the fee stays as it was.</summary>
    public float SetTaskReward(float taskReward) => TaskReward = taskReward;

    /// <summary>The target while it still exists.</summary>
    protected VehicleObject? LiveTarget => TaskTargetVehicle.IsAlive() ? TaskTargetVehicle : null;

    /// <summary>The record's vehicle record, ids and money values with this task's kind.</summary>
    protected TaskSerializationData BuildRecord(List<int>? partsToStealIds)
    {
        var vehicleRecord = LiveTarget is { } target ? target.GetVehicleSerializationData() : new VehicleSerializationData { VehicleId = _taskTargetVehicleId };
        return new TaskSerializationData(vehicleRecord, partsToStealIds, TaskReward, LeafFee, (int)_taskType, _taskTargetVehicleId);
    }

    /// <summary>
    /// Restores money, kind and vehicle id from the record, then spawns the saved vehicle at its saved pose
    /// (unregistered, never hidden) and gives it its record. Null when nothing came back.
    /// </summary>
    protected async Task<VehicleObject?> LoadCommon(TaskSerializationData record)
    {
        TaskReward = record.TaskReward;
        LeafFee = record.LeafFee;
        _taskType = (TaskType)record.TaskType;
        _taskTargetVehicleId = record.TaskTargetVehicleId;
        if (!VehicleManager.Instance.IsAlive()) return null;
        var vehicleRecord = record.TaskTargetVehicleData;
        var vehicle = await VehicleManager.Instance.SpawnVehicle(record.TaskTargetVehicleId, vehicleRecord.VehiclePosition.GetVector3(),
            MathUtil.FromEulerDegrees(vehicleRecord.VehicleRotationEuler.GetVector3()), registerThisVehicle: false, preventDisabling: true);
        if (vehicle is null) return null;
        vehicle.LoadVehicleSerializationData(vehicleRecord);
        SetTargetVehicle(vehicle);
        return vehicle;
    }
}
