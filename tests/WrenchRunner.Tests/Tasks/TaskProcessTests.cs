using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Npc;
using WrenchRunner.Player;
using WrenchRunner.Tasks;
using WrenchRunner.Tests.Warehouse;
using WrenchRunner.Tutorial;
using WrenchRunner.UI;
using WrenchRunner.Vehicles;

namespace WrenchRunner.Tests.Tasks;

/// <summary>
/// A running task across processes: the whole game played headless in this process takes a steal task
/// from the bar, steals one of its parts and quits; the built game, started as a new process on the same
/// data directory, brings the task back with its vehicle and its giver and saves it again as it found it;
/// the game started once more on that save finishes the task from where it stood and is paid for it.
/// </summary>
public sealed class TaskProcessTests : IDisposable
{
    /// <summary>Long enough for a run's load to open saving (15 s after the load), so its quit saves.</summary>
    private const int RunFrames = 1500;

    private readonly string _data = Path.Combine(Path.GetTempPath(), "wr-task-process-" + Guid.NewGuid().ToString("N"));

    /// <summary>What the first run left: the task's record, its giver's, and the task parts by their place in the vehicle (stolen or not).</summary>
    private sealed record Left(TaskSerializationData Task, BarTaskNpcSerializationData Giver, int StolenPart, List<int> TaskParts, int Progress);

    [Fact]
    public void A_steal_task_saved_half_done_runs_on_in_a_new_process_and_is_finished_and_paid_after_it()
    {
        var left = PlayUntilHalfDoneAndQuit();
        Assert.True(GameProcess.ReadNewestSave(_data).HasData(TasksManager.CURRENT_TASK_DATA_KEY), "the first run saved no task");

        var next = GameProcess.RunHeadless(_data, RunFrames);
        Assert.Equal(0, next.ExitCode);
        Assert.DoesNotContain(next.Output.Split('\n'), l => l.StartsWith("[error]", StringComparison.Ordinal) && !OfflineGame.IsOfflineAdsError(l));
        Assert.DoesNotContain("[TASKS]", next.Output);
        Assert.DoesNotContain("[BAR]", next.Output);

        // The task entry is written only from a running task whose vehicle stands in the world, so finding
        // it in the new process's own save means that process restored both.
        var resumed = GameProcess.ReadNewestSave(_data);
        Assert.True(resumed.TryGetData<TaskSerializationData>(TasksManager.CURRENT_TASK_DATA_KEY, out var task), "the new process dropped the task");
        Assert.Equal((int)TaskType.StealParts, task.TaskType);
        Assert.Equal(left.Task.PartsToStealIds, task.PartsToStealIds);
        Assert.Equal((left.Task.TaskReward, left.Task.LeafFee, left.Task.TaskTargetVehicleId), (task.TaskReward, task.LeafFee, task.TaskTargetVehicleId));
        var vehicle = task.TaskTargetVehicleData;
        Assert.Equal(left.Task.TaskTargetVehicleData.VehicleId, vehicle.VehicleId);
        Assert.True(Vector3.Distance(left.Task.TaskTargetVehicleData.VehiclePosition.GetVector3(), vehicle.VehiclePosition.GetVector3()) < 0.5f,
            $"the task vehicle stands at {vehicle.VehiclePosition.GetVector3()}, it was left at {left.Task.TaskTargetVehicleData.VehiclePosition.GetVector3()}");
        var parts = vehicle.PartSerializationDatas.Select(p => p.PartUniqueId).ToList();
        Assert.Equal(left.Task.TaskTargetVehicleData.PartSerializationDatas.Select(p => p.PartUniqueId), parts);
        Assert.Equal(left.TaskParts.Where(p => p != left.StolenPart), left.TaskParts.Where(parts.Contains));
        var seated = resumed.GetData<List<BarTaskNpcSerializationData>>(BarBuilding.BAR_NPCS_DATA_KEY)!;
        var giver = Assert.Single(seated, n => n.HasActiveTask == 1);
        Assert.Equal((left.Giver.NpcIndex, left.Giver.NpcSpawnpointIndex), (giver.NpcIndex, giver.NpcSpawnpointIndex));

        FinishFromTheSave(left);
    }

    /// <summary>
    /// The game from a new start, played through its own objects: the tutorial ended, the tools owned, a
    /// steal task of two parts or more accepted on the contract screen, one listed part stolen, then the
    /// game quits, which saves. The clock is held at noon so no dawn ends the task on the way.
    /// </summary>
    private Left PlayUntilHalfDoneAndQuit()
    {
        using var world = Boot();
        TutorialManager.Instance.StartTutorialObjective(TutorialManager.TUTORIAL_FINISHED_STEP_ID);
        var player = PlayerManager.Instance;
        player.AddCurrency(CurrencyType.Money, 5000f);
        foreach (var tool in Enum.GetValues<ToolType>())
        {
            player.CheckIfToolExistsElseCreateNew(tool);
            if (player.GetToolUpgradeLevel(tool) < 0) player.UpgradePlayerTool(tool);
        }
        var bar = Find<BarBuilding>(world).Single();
        BarTaskNpc? giver = null;
        for (int reload = 0; giver is null && reload < 12; reload++)
        {
            // The characters of a new game drew their tasks before the player owned the tools: a new set draws with them.
            bar.ReloadTaskNpcs(true);
            StepUntil(world, () => Seated(bar).Count > 0 && Seated(bar).TrueForAll(n => n.Task is not null), 600);
            giver = Seated(bar).FirstOrDefault(n => n.Task is StealPartsTask { PartsToStealIds.Count: >= 2 });
        }
        Assert.True(giver is not null, "nobody in the bar offers a steal task of two parts or more");

        giver.Interact(ActionAssets.Get(ActionAssets.TALK));
        var contract = UiManager.Instance.GetTaskContractScreen()!;
        contract._negotiationsScrollbar!.Value = 0.5f;
        contract.OnAcceptClick();
        var tasks = TasksManager.Instance;
        StepUntil(world, () => tasks.CurrentTaskState == TaskState.Started && tasks.GetCurrentTask()!.TaskTargetVehicle.IsAlive(), 1200);
        var task = (StealPartsTask)tasks.GetCurrentTask()!;
        var marked = TaskParts(task);
        Steal(marked[0]);
        StepUntil(world, () => task.GetTaskProgress() > 0, 120);
        world.StepFrames(30);
        Assert.InRange(task.GetTaskProgress(), 1, 99);
        Assert.Equal(TaskState.Started, tasks.CurrentTaskState);

        var left = new Left(task.GetTaskSerializationData(), giver.GetNpcSerializationData(), UniqueId(marked[0]), marked.Select(UniqueId).ToList(), task.GetTaskProgress());
        world.NotifyQuitting();
        return left;
    }

    /// <summary>The game on the new process's save: the task is running at the progress it was left at; stealing the rest and claiming from its giver pays the reward.</summary>
    private void FinishFromTheSave(Left left)
    {
        using var world = Boot();
        var tasks = TasksManager.Instance;
        StepUntil(world, () => tasks.CurrentTaskState == TaskState.Started && tasks.GetCurrentTask()?.TaskTargetVehicle is { } v && v.IsAlive(), 600);
        var task = Assert.IsType<StealPartsTask>(tasks.GetCurrentTask());
        Assert.Equal(left.Progress, task.GetTaskProgress());
        var rest = TaskParts(task);
        Assert.Equal(left.TaskParts.Where(p => p != left.StolenPart), rest.Select(UniqueId));
        var giver = Find<BarTaskNpc>(world).Single(n => n.WasNpcTaskAccepted);
        Assert.Equal(left.Giver.NpcSpawnpointIndex, giver._npcSpawnpointIndex);
        foreach (var part in rest) Steal(part);
        StepUntil(world, () => giver._isTaskCompleted, 300);

        var player = PlayerManager.Instance;
        float money = player.GetPlayerCurrencyAmount(CurrencyType.Money);
        giver.Interact(ActionAssets.Get(ActionAssets.TALK));
        world.Step(HeadlessHost.FrameDelta);
        UiManager.Instance.GetRewardScreen()!.OnClaimRewardClicked();
        world.StepFrames(2);
        Assert.Equal(money + left.Task.TaskReward, player.GetPlayerCurrencyAmount(CurrencyType.Money), 2);
        Assert.True(tasks.CanStartTask());
    }

    /// <summary>The game booted headless on the test's data directory, stepped until its load opens saving.</summary>
    private World Boot()
    {
        var world = new World(new WorldOptions { DataDirectory = _data, RandomSeed = 21 });
        HeadlessHost.Install(world);
        OfflineGame.AnswerConsent(world);
        GameEntry.Boot(world);
        NoonClock.Install();
        StepUntil(world, () => GameDataSystem.Instance is { IsDataLoaded: true }, RunFrames);
        return world;
    }

    private static List<VehiclePartObject> TaskParts(StealPartsTask task) =>
        task.TaskTargetVehicle!.VehicleParts.Where(p => p.IsAlive() && p.IsPartToStealFromTask()).ToList();

    private static int UniqueId(VehiclePartObject part) => part.GetPartSerializationData().PartUniqueId;

    private static void Steal(VehiclePartObject part) =>
        part.Interact(part._interactionActions.First(a => VehiclePartObject.IsStealAction(a.GetInteractionActionType())));

    private static List<BarTaskNpc> Seated(BarBuilding bar) => bar.Spawnpoints.Select(BarBuilding.SeatedNpc).OfType<BarTaskNpc>().ToList();

    private static List<T> Find<T>(World world) where T : class =>
        world.Objects.Where(o => o.IsAlive()).SelectMany(o => o.GetComponents<T>()).ToList();

    private static void StepUntil(World world, Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !condition(); i++) world.Step(HeadlessHost.FrameDelta);
        Assert.True(condition(), $"not reached within {maxFrames} frames");
    }

    public void Dispose() => GameProcess.DeleteDirectory(_data);
}
