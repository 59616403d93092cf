/*
 * Checks the life of a task from the random draw through start, progress and reward to
 * cancellation, along with the arrow that points the player to it. Most tests seat the bar's
 * characters with NewGame, start a task through StartWith or Accept, act on the task vehicle's
 * parts and then look at the manager's state, the money and the objects still alive. TaskWorld
 * records the reported task states in order, and several tests compare that whole list. StartWith
 * needs a seated character, so NewGame has to come before it.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Player;
using WrenchRunner.Tasks;
using WrenchRunner.Tests.Vehicles;
using WrenchRunner.Vehicles;

namespace WrenchRunner.Tests.Tasks;

public sealed class TasksManagerTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Reset swaps in another world when a test needs its own objective or
    /// random draws.
    /// </summary>
    private TaskWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The old world is disposed before the new one is built, as a TaskWorld takes its manager from
    /// TasksManager.Instance and listens to a static event. With no draws given, null is passed and
    /// the world uses its default random source.
    /// </summary>
    private void Reset(int objective, params int[] draws)
    {
        _w.Dispose();
        _w = new TaskWorld(objective, draws.Length > 0 ? new FixedRandom(draws) : null);
    }

    /// <summary>
    /// The kind of steal action depends on the part, so it is looked up among the part's own
    /// actions. First throws when the part has none, which stops a test that picked an unsuitable
    /// part.
    /// </summary>
    private static InteractionActionSO StealAction(VehiclePartObject part) =>
        part._interactionActions.First(a => VehiclePartObject.IsStealAction(a.GetInteractionActionType()));

    private static InteractionActionSO DestroyAction => ActionAssets.All.First(a => a.GetInteractionActionType() == InteractionActionType.Destroy);

    /// <summary>Two parts of the vehicle with catalogue records of different ids that the player can steal.</summary>
    private static List<VehiclePartObject> TwoStealable(VehicleObject vehicle) =>
        vehicle.GetAvaliablePartsToSteal().Where(p => p.GetPartStealToolType() != ToolType.WheelWrench)
            .GroupBy(p => p.GetPartId()).Select(g => g.First()).Take(2).ToList();

    /// <summary>
    /// The ids are set before initialization, so the returned task already has a reward and fee
    /// worked out from its parts. Calling it without ids gives a task with an empty list.
    /// </summary>
    private StealPartsTask StealTask(params int[] ids)
    {
        var task = new StealPartsTask();
        task.SetPartsToSteal(ids.ToList());
        task.InitializeTask(TaskType.StealParts, _w.M.Resources._vehicleDatas[0].GetVehicleId());
        return task;
    }

    private DestroyVehicleTask DestroyTask()
    {
        var task = new DestroyVehicleTask();
        task.InitializeTask(TaskType.DestroyVehicle, _w.M.Resources._vehicleDatas[0].GetVehicleId());
        return task;
    }

    /// <summary>A vehicle of twenty plain parts (no catalogue record needed to be dented).</summary>
    private VehicleObject TwentyPartVehicle()
    {
        _w.M.EnterGameContext();
        var root = new GameObject("TwentyParts");
        var vehicle = root.AddComponent<VehicleObject>();
        for (int i = 0; i < 20; i++) vehicle._vehicleParts.Add(new GameObject($"Part{i}", root.Transform).AddComponent<VehiclePartObject>());
        return vehicle;
    }

    /// <summary>
    /// Thirteen percent of 20 parts is 2.6 parts, and progress is measured against that: 1 / 2.6 is
    /// 38 %, 2 / 2.6 is 77 %, and 3 / 2.6 is over the goal and is capped at 100.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 38)]
    [InlineData(2, 77)]
    [InlineData(3, 100)]
    [InlineData(8, 100)]
    public void A_destroy_task_is_done_once_thirteen_percent_of_the_parts_are_dented(int dented, int expected)
    {
        var task = DestroyTask();
        // Without a target vehicle the progress has to be 0 and not an error.
        Assert.Equal(0, task.GetTaskProgress());
        var vehicle = TwentyPartVehicle();
        task.SetTargetVehicle(vehicle);
        for (int i = 0; i < dented; i++) vehicle._vehicleParts[i].DamagePart(true);
        Assert.Equal(expected, task.GetTaskProgress());
    }

    [Fact]
    public void A_steal_task_counts_each_listed_part_that_left_the_vehicle_and_never_divides_by_an_empty_list()
    {
        var vehicle = _w.M.Vehicle();
        var parts = TwoStealable(vehicle);
        var task = StealTask(parts[0].GetPartId(), parts[1].GetPartId());
        task.SetTargetVehicle(vehicle);
        // Called by hand because this task does not go through the manager.
        task.HandleTaskStart();
        Assert.Equal(0, task.GetTaskProgress());
        parts[0].Interact(StealAction(parts[0]));
        Assert.Equal(50, task.GetTaskProgress());
        parts[1].Interact(StealAction(parts[1]));
        Assert.Equal(100, task.GetTaskProgress());

        // An empty list has nothing to count, so the progress stays at 0; treating it as complete
        // would finish the task unplayed.
        var empty = StealTask();
        empty.SetTargetVehicle(vehicle);
        Assert.Equal(0, empty.GetTaskProgress());
    }

    [Fact]
    public void A_steal_task_pays_a_quarter_over_the_parts_value_and_its_fee_is_a_fifth_of_that_reward_for_good()
    {
        var records = _w.M.Resources._vehiclePartDatas;
        // Round values make the sums easy to follow: 100 + 60 = 160, a quarter more is a reward of
        // 200, and a fifth of that is a fee of 40.
        records[0]._partUnitValue = 100f;
        records[1]._partUnitValue = 60f;
        var task = StealTask(records[0].GetPartId(), records[1].GetPartId());
        Assert.Equal(200f, task.TaskReward, 3);
        Assert.Equal(40f, task.LeafFee, 3);
        // The fee was fixed from the first reward. If it followed the new one it would become 60,
        // and a negotiated contract would cost more than the fee it showed.
        Assert.Equal(300f, task.SetTaskReward(300f));
        Assert.Equal(40f, task.LeafFee, 3);
    }

    /// <summary>
    /// The first two rows isolate the two conditions: at objective 20 a draw of 1 still gives a
    /// destroy task, and at 21 a draw of 0 does too. A steal task needs both the later objective
    /// and the draw of 1.
    /// </summary>
    [Theory]
    [InlineData(20, 1, TaskType.DestroyVehicle)]
    [InlineData(21, 0, TaskType.DestroyVehicle)]
    [InlineData(21, 1, TaskType.StealParts)]
    public async Task Tasks_are_destroy_tasks_until_objective_20_and_then_either_kind(int objective, int kindDraw, TaskType expected)
    {
        Reset(objective, kindDraw);
        _w.M.EnterGameContext();
        var draw = _w.Tasks.GetRandomNpcTask();
        // The draw is finished by stepping frames, since the world does not advance while the test
        // merely waits.
        _w.StepUntil(() => draw.IsCompleted);
        // Already complete: the await goes on at once.
        var task = await draw;
        Assert.Equal(expected, task.GetTaskType());
        if (task is StealPartsTask steal)
        {
            Assert.NotEmpty(steal.PartsToStealIds);
            float value = steal.PartsToStealIds.Sum(id => _w.M.Resources.GetVehiclePartDataById(id).GetPartUnitValue());
            Assert.Equal(1.25f * value, task.TaskReward, 2);
            // A quarter of the parts' value is the same as a fifth of the reward: for parts worth
            // 160, 0.25 * 160 and 0.2 * 200 both give 40.
            Assert.Equal(0.25f * value, task.LeafFee, 2);
        }
        else
        {
            Assert.InRange(task.TaskReward, 500f, 1000f);
            Assert.InRange(task.LeafFee, 100f, 200f);
            Assert.Equal(MathF.Round(task.TaskReward), task.TaskReward);
        }
        // Drawing a task only offers it; it becomes active when it is started.
        Assert.False(_w.Tasks.IsThisTaskActive(task));
    }

    [Theory]
    [InlineData(20, 0)]
    [InlineData(21, 1)]
    public void The_task_vehicle_spawns_at_the_first_lay_by_at_objective_20_and_at_a_shuffled_one_otherwise(int objective, int expectedPoint)
    {
        // With every draw at its lowest the shuffle moves the second lay-by to the front.
        Reset(objective, 0);
        _w.NewGame();
        var (_, task) = _w.StartWith(DestroyTask());
        var point = _w.Tasks._taskVehiclesSpawnpoints[expectedPoint];
        Assert.True(Vector3.Distance(point.Position, task.TaskTargetVehicle!.Transform.Position) < 0.5f);
        Assert.False(_w.M.Vehicles.SpawnedVehicles.Contains(task.TaskTargetVehicle), "the task vehicle was registered with the parked ones");
    }

    [Fact]
    public void A_destroy_task_runs_from_the_contract_to_the_reward_and_leaves_its_giver_seat_empty()
    {
        _w.NewGame();
        var npc = _w.Seated[0];
        npc._npcTask = DestroyTask();
        // Read before the accept, so the later checks can follow the balance through the fee and
        // the reward.
        float fee = npc.Task!.LeafFee, reward = npc.Task.TaskReward, before = _w.Money;
        var task = _w.Accept(npc);
        Assert.Equal(before - fee, _w.Money, 2);
        Assert.True(npc.WasNpcTaskAccepted);
        Assert.False(_w.Tasks.CanStartTask());
        Assert.True(_w.Seated.TrueForAll(n => !n.CanBeInteracted()), "a character could be talked to while a task ran");
        var arrow = _w.Tasks.GetTaskArrowPointer()!;
        Assert.True(arrow.GameObject.ActiveSelf);
        Assert.Equal(task.TaskTargetVehicle!.Transform.Position, arrow.GetCurrentTarget());

        // The integer division plus one always gives more than a sixth of the parts, which is
        // above the thirteen percent needed: a vehicle with 20 parts would have 4 hit, where 3 are
        // enough.
        foreach (var part in task.TaskTargetVehicle.VehicleParts.Take(task.TaskTargetVehicle.VehicleParts.Count / 6 + 1).ToList()) part.Interact(DestroyAction);
        _w.StepUntil(() => npc._isTaskCompleted);
        Assert.Equal(TaskState.ObjectivesDone, _w.Tasks.CurrentTaskState);
        Assert.True(npc.CanBeInteracted());
        // Once the objectives are met the arrow leaves the vehicle and leads the player back to
        // the character who gave the task.
        Assert.Equal(npc.Transform.Position, arrow.GetCurrentTarget());
        Assert.Equal(2, npc.GameObject.GetComponents<Outline>().Count);

        // Kept in a local so that its removal can be checked after the task has ended.
        var vehicle = task.TaskTargetVehicle;
        npc.Interact(ActionAssets.Get(ActionAssets.TALK));
        _w.Step();
        Assert.True(_w.M.Ui.IsRewardPopupEnabled());
        _w.M.Ui.GetRewardScreen()!.OnClaimRewardClicked();
        _w.Step(2);
        Assert.Equal(before - fee + reward, _w.Money, 2);
        Assert.False(vehicle.IsAlive());
        Assert.False(npc.IsAlive());
        Assert.False(arrow.GameObject.ActiveSelf);
        Assert.True(_w.Tasks.CanStartTask());
        // The closing None report still carries the finished task, as the next check shows, so a
        // listener can tell which task has just ended.
        Assert.Equal(new[] { TaskState.Started, TaskState.ObjectivesDone, TaskState.Finished, TaskState.None }, _w.States.Select(s => s.State));
        Assert.True(_w.States.TrueForAll(s => ReferenceEquals(task, s.Task)), "a report named another task");
        Assert.True(_w.Seated.TrueForAll(n => n.CanBeInteracted()), "the bar stayed closed after the task");
    }

    [Fact]
    public void A_finished_steal_task_takes_its_parts_off_the_truck_and_leaves_the_players_own_loot()
    {
        _w.NewGame();
        // Stolen before the task starts, so the truck holds one part that has nothing to do with
        // the task and must survive its clean-up.
        var loot = MainRoadWorld.Part(_w.M.Vehicle(), "RearPlate");
        loot.Interact(StealAction(loot));
        var template = _w.M.Vehicle();
        var parts = TwoStealable(template);
        var (npc, task) = _w.StartWith(StealTask(parts[0].GetPartId(), parts[1].GetPartId()));
        var target = task.TaskTargetVehicle!;
        var listed = target.VehicleParts.Where(p => p.IsPartToStealFromTask()).ToList();
        Assert.Equal(2, listed.Count);
        foreach (var part in listed) part.Interact(StealAction(part));
        _w.StepUntil(() => npc._isTaskCompleted);
        // The player's own plate and the two task parts; they stay loaded until the client is
        // spoken to.
        Assert.Equal(3, _w.M.Truck.PartsInContainer.Count);

        npc.Interact(ActionAssets.Get(ActionAssets.TALK));
        _w.Step(2);
        Assert.True(_w.M.Truck.PartsInContainer.Where(p => p.IsAlive()).SequenceEqual(new[] { loot }), "the truck's load after the task is wrong");
        Assert.True(listed.TrueForAll(p => !p.IsAlive()), "a task part stayed");
    }

    [Fact]
    public void Dawn_on_day_zero_leaves_the_task_running_and_every_later_dawn_fails_it_even_when_its_objectives_are_done()
    {
        _w.NewGame();
        var (npc, task) = _w.StartWith(DestroyTask());
        // Goes through a night and back to daytime without the day number changing, which must not
        // count as the deadline.
        _w.Dawn(0);
        _w.Step();
        Assert.True(_w.Tasks.IsThisTaskActive(task));

        foreach (var part in task.TaskTargetVehicle!.VehicleParts.ToList()) part.Interact(DestroyAction);
        _w.StepUntil(() => _w.Tasks.CurrentTaskState == TaskState.ObjectivesDone);
        var vehicle = task.TaskTargetVehicle;
        float money = _w.Money;
        // This dawn raises the day number to 1. Reaching the objectives is no protection: the
        // reward has not been collected, so the task is cancelled with no pay and no popup.
        _w.Dawn(1);
        _w.Step(2);
        Assert.True(_w.Tasks.CanStartTask());
        Assert.False(vehicle.IsAlive());
        Assert.False(npc.IsAlive());
        Assert.Equal(money, _w.Money);
        Assert.False(_w.M.Ui.IsRewardPopupEnabled());
        // Skips the Started and ObjectivesDone reports from the earlier part of the test.
        Assert.Equal(new[] { TaskState.Cancelled, TaskState.None }, _w.States.Skip(2).Select(s => s.State));
        Assert.DoesNotContain(_w.M.W.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// The task lists two parts. With one stolen the progress is 50 % when the heist ends, so the
    /// task fails and its vehicle is removed; with both stolen it stays open for the talk with the
    /// client.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void A_heist_on_the_task_vehicle_that_ends_short_of_done_fails_the_task(int stolen, bool fails)
    {
        _w.NewGame();
        var parts = TwoStealable(_w.M.Vehicle());
        var (_, task) = _w.StartWith(StealTask(parts[0].GetPartId(), parts[1].GetPartId()));
        var target = task.TaskTargetVehicle!;
        foreach (var part in target.VehicleParts.Where(p => p.IsPartToStealFromTask()).Take(stolen).ToList()) part.Interact(StealAction(part));
        _w.M.Heist.StartHeist(target);
        _w.M.Heist.FinishHeist();
        _w.Step(2);
        Assert.Equal(fails, _w.Tasks.CanStartTask());
        Assert.Equal(!fails, target.IsAlive());
    }

    [Fact]
    public void A_task_that_fails_while_its_vehicle_is_on_the_way_leaves_no_vehicle_behind()
    {
        _w.NewGame();
        int before = _w.LiveVehicles.Count;
        var task = DestroyTask();
        // Not awaited on purpose: the next line cancels the task while its vehicle is still being
        // created. The pending start must notice this, complete normally and leave no vehicle
        // behind.
        var start = _w.Tasks.StartTask(task);
        _w.Tasks.FinishTask(false);
        _w.StepUntil(() => start.IsCompleted);
        _w.Step(2);
        Assert.Equal(before, _w.LiveVehicles.Count);
        Assert.Null(task.TaskTargetVehicle);
        Assert.True(_w.Tasks.CanStartTask());
        // No Started report appears, because the task was cancelled before its vehicle was in
        // place.
        Assert.Equal(new[] { TaskState.Cancelled, TaskState.None }, _w.States.Select(s => s.State));
    }

    [Fact]
    public void A_second_start_while_a_task_runs_is_ignored()
    {
        _w.NewGame();
        var (_, first) = _w.StartWith(DestroyTask());
        var second = DestroyTask();
        var start = _w.Tasks.StartTask(second);
        _w.Step(5);
        // The refused start completes instead of waiting for the running task, and the single
        // recorded state is the first task's Started.
        Assert.True(start.IsCompleted);
        Assert.True(ReferenceEquals(first, _w.Tasks.GetCurrentTask()));
        Assert.Null(second.TaskTargetVehicle);
        Assert.Single(_w.States);
    }

    [Fact]
    public void The_arrow_rides_the_camera_and_shows_whole_metres_to_its_target_only_farther_than_two_metres()
    {
        _w.NewGame();
        _w.StartWith(DestroyTask());
        var arrow = _w.Tasks.GetTaskArrowPointer()!;
        Assert.True(ReferenceEquals(Utils.GetMainCamera().Transform, arrow.Transform.Parent), "the arrow is not under the main camera");
        Assert.Equal(TasksManager.ArrowLocalPosition, arrow.Transform.LocalPosition);

        // Targets are set relative to the arrow's own position, so the distance is known wherever
        // the camera stands: 10.4 metres reads as 10m, and 1.5 metres is inside the two-metre
        // limit and hides both arrow and text.
        arrow.SetArrowTarget(arrow.Transform.Position + new Vector3(0f, 0f, 10.4f));
        _w.Step(2);
        Assert.Equal("10m", arrow._distanceText!.Text);
        Assert.True(arrow._arrowObject!.ActiveSelf && arrow._distanceText.GameObject.ActiveSelf);

        arrow.SetArrowTarget(arrow.Transform.Position + new Vector3(1.5f, 0f, 0f));
        _w.Step(2);
        Assert.False(arrow._arrowObject.ActiveSelf);
        Assert.False(arrow._distanceText.GameObject.ActiveSelf);
    }
}
