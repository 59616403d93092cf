/*
 * Checks that tasks and bar characters survive a save by writing them from one TaskWorld to text
 * and loading that text into another. The task manager and the bar each save to and load from the
 * same GameData, and the tests load the manager first and the bar second. Characters are seated
 * and get their tasks over the following steps, so each test steps the world until that is done
 * before it looks at them.
 */
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Npc;
using WrenchRunner.Player;
using WrenchRunner.Tasks;
using WrenchRunner.Vehicles;

namespace WrenchRunner.Tests.Tasks;

public sealed class TaskSaveTests
{
    /// <summary>
    /// First throws if the part has no steal action, so a part that cannot be stolen stops the test
    /// here.
    /// </summary>
    private static InteractionActionSO StealAction(VehiclePartObject part) =>
        part._interactionActions.First(a => VehiclePartObject.IsStealAction(a.GetInteractionActionType()));

    /// <summary>
    /// A steal task negotiated up, half done, is saved as the game's file text; a fresh world reads that
    /// text and gets the task back on its vehicle, with its giver on the saved seat and template holding
    /// it, and can finish it and be paid the negotiated reward.
    /// </summary>
    [Fact]
    public void A_task_saved_half_way_goes_on_in_a_new_world_and_is_paid_there()
    {
        // These values are all that passes from the first world to the second; the first is
        // disposed before the second is created.
        string text;
        int seat, template, seatedCount;
        float reward;
        using (var first = new TaskWorld())
        {
            first.NewGame();
            var vehicle = first.M.Vehicle();
            // Several parts can share one id, hence Distinct. Two ids are taken so that stealing
            // one part leaves the task exactly half done.
            var ids = vehicle.GetAvaliablePartsToSteal().Where(p => p.GetPartStealToolType() != ToolType.WheelWrench)
                .Select(p => p.GetPartId()).Distinct().Take(2).ToList();
            var task = new StealPartsTask();
            task.SetPartsToSteal(ids);
            task.InitializeTask(TaskType.StealParts, first.M.Resources._vehicleDatas[0].GetVehicleId());
            var npc = first.Seated[1];
            // Replaces the task the character drew itself, so the parts and the vehicle are known
            // in advance.
            npc._npcTask = task;
            first.Accept(npc, negotiation: 0.5f);
            // Read after accepting, so it includes what the negotiation added.
            reward = task.TaskReward;
            var listed = task.TaskTargetVehicle!.VehicleParts.First(p => p.IsPartToStealFromTask());
            listed.Interact(StealAction(listed));
            first.Step(2);
            // One of two listed parts is stolen: 1 / 2 gives 50.
            Assert.Equal(50, task.GetTaskProgress());
            seat = npc._npcSpawnpointIndex;
            template = npc.GetNpcIndex();
            seatedCount = first.Seated.Count;

            var data = new GameData();
            first.Tasks.OnSaveGame(data);
            first.Bar.OnSaveGame(data);
            text = GameDataJson.Serialize(data);
        }

        using var second = new TaskWorld();
        var loaded = GameDataJson.Read(text);
        second.M.EnterGameContext();
        second.Tasks.OnLoadGame(loaded);
        second.Bar.OnLoadGame(loaded);
        // The bar does not seat its characters within OnLoadGame, so the checks have to wait for
        // the flag and for each seated character's task.
        second.StepUntil(() => second.Bar._areNpcsInitialized && second.Seated.All(n => n.Task is not null));

        Assert.True(second.Tasks.IsTaskManagerInitialized);
        var restored = Assert.IsType<StealPartsTask>(second.Tasks.GetCurrentTask());
        Assert.Equal(reward, restored.TaskReward, 2);
        Assert.Equal(50, restored.GetTaskProgress());
        Assert.Equal(TaskState.Started, second.Tasks.CurrentTaskState);
        Assert.False(second.M.Vehicles.SpawnedVehicles.Contains(restored.TaskTargetVehicle!), "the task vehicle was registered with the parked ones");
        Assert.Equal(seatedCount, second.Seated.Count);
        var giver = second.Seated.Single(n => n.WasNpcTaskAccepted);
        Assert.Equal((seat, template), (giver._npcSpawnpointIndex, giver.GetNpcIndex()));
        // The giver must hold the very object the manager runs, not an equal copy, or the progress
        // made on one would not reach the other.
        Assert.True(ReferenceEquals(restored, giver.Task));
        Assert.True(second.Seated.TrueForAll(n => !n.CanBeInteracted()), "a character could be talked to before the task was done");

        var left = restored.TaskTargetVehicle!.VehicleParts.Where(p => p.IsAlive() && p.IsPartToStealFromTask()).ToList();
        // The part stolen in the first world must not come back as a marked part, so one of the
        // two remains.
        Assert.Single(left);
        left[0].Interact(StealAction(left[0]));
        second.StepUntil(() => giver._isTaskCompleted);
        Assert.True(giver.CanBeInteracted());
        // Read after the last theft and just before the talk, so the rise is the reward alone.
        float money = second.Money;
        giver.Interact(ActionAssets.Get(ActionAssets.TALK));
        second.Step();
        second.M.Ui.GetRewardScreen()!.OnClaimRewardClicked();
        second.Step(2);
        Assert.Equal(money + reward, second.Money, 2);
        Assert.True(second.Tasks.CanStartTask());
    }

    [Fact]
    public void Without_a_task_the_entry_is_removed_and_an_unknown_saved_kind_is_dropped()
    {
        using (var w = new TaskWorld())
        {
            w.NewGame();
            var data = new GameData();
            // The entry is put in beforehand so that saving has to remove it; with an empty
            // GameData the check would pass even if saving did nothing.
            data.AddData(TasksManager.CURRENT_TASK_DATA_KEY, new TaskSerializationData(default, null, 100f, 10f, (int)TaskType.StealVehicle, 0));
            w.Tasks.OnSaveGame(data);
            Assert.False(data.HasData(TasksManager.CURRENT_TASK_DATA_KEY));
        }

        using var other = new TaskWorld();
        var saved = new GameData();
        saved.AddData(TasksManager.CURRENT_TASK_DATA_KEY, new TaskSerializationData(default, null, 100f, 10f, (int)TaskType.StealVehicle, 0));
        saved.AddData(BarBuilding.BAR_NPCS_DATA_KEY, new List<BarTaskNpcSerializationData> { new(1, 0, 2) });
        other.M.EnterGameContext();
        // Each loader gets its own copy read from the text, so neither can depend on changes the
        // other made to the data.
        other.Tasks.OnLoadGame(GameDataJson.Read(GameDataJson.Serialize(saved)));
        other.Bar.OnLoadGame(GameDataJson.Read(GameDataJson.Serialize(saved)));
        other.StepUntil(() => other.Bar._areNpcsInitialized && other.Seated.Count == 1 && other.Seated[0].Task is not null);
        Assert.True(other.Tasks.IsTaskManagerInitialized);
        // The manager has to finish loading and be free for a new task, even though the saved
        // entry could not be restored.
        Assert.True(other.Tasks.CanStartTask());
        Assert.False(other.Seated[0].WasNpcTaskAccepted);
    }
}
