using WrenchRunner.Engine;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Foundation;

/// <summary>The game-start component of the game scene: sets the frame rate, starts the save load and covers the start with the loading screen.</summary>
public sealed class GameManager : Component
{
    public const int TARGET_FRAME_RATE = 60;
    internal const int TEST_PART_COUNT = 4;

    protected override void OnCreate()
    {
        Time.TargetFrameRate = TARGET_FRAME_RATE;
    }

    protected override void OnStart()
    {
        GameDataSystem.Instance.HandleLoad(false, false);
        LoadingSystem.Instance.HandleLoad(null, "", 1f, 3f, true);
    }

    /// <summary>Debug: adds four good units of every catalogue part to the warehouse storage (stacks merge); nothing without a warehouse.</summary>
    public void Test()
    {
        if (EnvironmentManager.Instance is not { } environment || !environment.IsAlive() || environment.World != World
            || !environment.TryGetBuilding<PlayerWarehouse>(out var warehouse))
        {
            return;
        }
        foreach (var part in ResourcesSystem.Instance.GetVehiclePartDatas())
        {
            warehouse.GetWarehouseStorage().AddPartToStorage(new StorageVehiclePart(part.GetPartId(), TEST_PART_COUNT, PartCondition.Good));
        }
    }
}
