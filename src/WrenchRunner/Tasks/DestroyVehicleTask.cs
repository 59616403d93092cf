using WrenchRunner.Engine;

namespace WrenchRunner.Tasks;

/// <summary>Wreck the target: done once 13 % of its parts still on it are destroyed.</summary>
public sealed class DestroyVehicleTask : NpcTask
{
    /// <summary>The destroyed share of the parts that counts as done.</summary>
    public const float DESTROY_VALUE_TO_FINISH = 0.13f;

    public const int MIN_REWARD = 500;
    public const int MAX_REWARD_EXCLUSIVE = 1001;
    public const int MIN_FEE = 100;
    public const int MAX_FEE_EXCLUSIVE = 201;

    public override int GetTaskProgress()
    {
        if (LiveTarget is not { } target) return 0;
        float share = Math.Clamp(target.GetVehicleDestroyValue() / DESTROY_VALUE_TO_FINISH, 0f, 1f);
        return (int)Math.Round(100f * share, MidpointRounding.ToEven);
    }

    public override void HandleTaskStart()
    {
    }

    public override void HandleTaskEnd(bool isSuccess)
    {
    }

    /// <summary>A whole number of money from 100 to 200.</summary>
    public override void SetLeafFee() => LeafFee = GameRandom.Range(MIN_FEE, MAX_FEE_EXCLUSIVE);

    /// <summary>The reward is drawn first, a whole number from 500 to 1000.</summary>
    public override void InitializeTask(TaskType taskType, int taskVehicleId)
    {
        SetTaskReward(GameRandom.Range(MIN_REWARD, MAX_REWARD_EXCLUSIVE));
        base.InitializeTask(taskType, taskVehicleId);
    }

    public override TaskSerializationData GetTaskSerializationData() => BuildRecord(null);

    public override async Task LoadSerializationData(TaskSerializationData dataToLoad) => await LoadCommon(dataToLoad);
}
