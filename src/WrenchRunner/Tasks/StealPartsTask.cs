using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Vehicles;

namespace WrenchRunner.Tasks;

/// <summary>
/// Steal the listed parts from the target: a listed part counts once it has left the vehicle. The reward
/// is 1.25 times the listed parts' catalogue value, the fee a fifth of that reward.
/// </summary>
public sealed class StealPartsTask : NpcTask
{
    public const float REWARD_PER_PART_VALUE = 1.25f;
    public const float FEE_PER_REWARD = 0.2f;

    internal List<int> _partsToStealIds;

    public StealPartsTask() => _partsToStealIds = new List<int>();

    /// <summary>The catalogue ids to steal, one entry a part (read only for callers).</summary>
    public IReadOnlyList<int> PartsToStealIds => _partsToStealIds;

    public void SetPartsToSteal(List<int> partsToStealIds) => _partsToStealIds = new List<int>(partsToStealIds);

    /// <summary>The share of listed parts no longer on the target, in percent. An empty list never counts as done.</summary>
    public override int GetTaskProgress()
    {
        if (LiveTarget is not { } target || _partsToStealIds.Count == 0) return 0;
        int stolen = _partsToStealIds.Count(id => !target.HasStealablePartWithId(id));
        float percent = Math.Clamp(100f * stolen / _partsToStealIds.Count, 0f, 100f);
        return (int)Math.Round(percent, MidpointRounding.ToEven);
    }

    public override void HandleTaskStart() => LiveTarget?.TargetStealableParts(_partsToStealIds);

    /// <summary>
    /// A success takes one part per listed id off the truck: the task part of that id when one is loaded,
    /// so a stolen part of the same kind that the player keeps for himself stays on the truck.
    /// </summary>
    public override void HandleTaskEnd(bool isSuccess)
    {
        if (!isSuccess || !VehicleManager.Instance.IsAlive() || VehicleManager.Instance.PlayerTruckVehicle is not { } truck || !truck.IsAlive()) return;
        foreach (int id in _partsToStealIds)
        {
            var taskPart = truck.PartsInContainer.FirstOrDefault(p => p.IsAlive() && p.IsPartToStealFromTask() && p.GetPartId() == id);
            if (taskPart is not null) truck.RemovePartsFromContainer([taskPart]);
            else truck.RemovePartFromContainer(id);
        }
    }

    public override void SetLeafFee() => LeafFee = FEE_PER_REWARD * TaskReward;

    /// <summary>The reward comes from the listed parts' catalogue values (set the list first).</summary>
    public override void InitializeTask(TaskType taskType, int taskVehicleId)
    {
        float value = 0f;
        if (ResourcesSystem.Instance.IsAlive())
        {
            foreach (int id in _partsToStealIds) value += ResourcesSystem.Instance.GetVehiclePartDataById(id)?.GetPartUnitValue() ?? 0f;
        }
        SetTaskReward(REWARD_PER_PART_VALUE * value);
        base.InitializeTask(taskType, taskVehicleId);
    }

    public override TaskSerializationData GetTaskSerializationData() => BuildRecord(new List<int>(_partsToStealIds));

    public override async Task LoadSerializationData(TaskSerializationData dataToLoad)
    {
        _partsToStealIds = new List<int>(dataToLoad.PartsToStealIds ?? new List<int>());
        var vehicle = await LoadCommon(dataToLoad);
        vehicle?.TargetStealableParts(_partsToStealIds);
    }
}
