using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Heist;
using WrenchRunner.Player;
using WrenchRunner.Tutorial;
using WrenchRunner.UI;
using WrenchRunner.Vehicles;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tasks;

/// <summary>
/// Draws the bar characters' tasks and runs the one accepted task: spawns its target vehicle at a task
/// spawn point, points the arrow at it, reports its progress states, fails it at a new day's dawn (from
/// day 1) or when a heist on its vehicle ends short of 100 %, pays it through the reward screen and saves
/// it with its vehicle. At most one task is active. Game thread only; drawing, starting and loading are
/// asynchronous and resume on the game thread.
/// </summary>
public sealed class TasksManager : Singleton<TasksManager>, ISerializable
{
    public const string CURRENT_TASK_DATA_KEY = "Current_Task_Data";

    /// <summary>Up to this objective every drawn task is a destroy task.</summary>
    public const int DESTROY_ONLY_LAST_OBJECTIVE_ID = 20;

    /// <summary>At this objective the vehicle spawns at the first task spawn point.</summary>
    public const int FIRST_SPAWNPOINT_OBJECTIVE_ID = 20;

    /// <summary>At this objective a finished task gives more experience.</summary>
    public const int BONUS_EXP_OBJECTIVE_ID = 23;

    public const int BONUS_EXP = 200;
    public const int TASK_EXP = 50;
    public const string MISSION_APPROVED_EVENT = "MISSION_APPROVED";
    public const string MISSION_FINISHED_EVENT = "MISSION_FINISHED";
    public const string MISSION_FINISHED_NAME_FORMAT = "MISSION_FINISHED_{0}";

    /// <summary>Where the arrow sits under the camera that carries it.</summary>
    public static readonly Vector3 ArrowLocalPosition = new(0f, 0.35f, 1.62f);

    /// <summary>Started once the vehicle is in place (also after a load), ObjectivesDone at 100 %, then Finished or Cancelled and at once None.</summary>
    public static event Action<NpcTask?, TaskState> e_OnTaskStateChanged = delegate { };

    public TaskState CurrentTaskState { get; private set; } = TaskState.None;

    /// <summary>True once the saved task (if any) is restored; the bar waits for it before it seats its characters.</summary>
    public bool IsTaskManagerInitialized { get; private set; }

    internal List<Transform> _taskVehiclesSpawnpoints = new();
    internal NpcTask? _currentActiveTask;
    internal TaskArrowPointer? _taskArrowPointer;

    protected override void OnStart()
    {
        if (Live(GameDataSystem.Instance) is { } save) save.RegisterObjectToSerialize(this);
    }

    protected override void OnEnabled()
    {
        GameTimeManager.e_OnDayStateChanged += OnDayStateChanged;
        HeistManager.e_OnHeistStateChanged += OnHeistStateChanged;
        PlayerManager.e_OnPlayerObjectStateChanged += OnPlayerObjectStateChanged;
    }

    protected override void OnDisabled()
    {
        GameTimeManager.e_OnDayStateChanged -= OnDayStateChanged;
        HeistManager.e_OnHeistStateChanged -= OnHeistStateChanged;
        PlayerManager.e_OnPlayerObjectStateChanged -= OnPlayerObjectStateChanged;
    }

    protected override void OnUpdate()
    {
        if (_currentActiveTask is not { } task || CurrentTaskState is TaskState.ObjectivesDone or TaskState.None) return;
        if (task.GetTaskProgress() >= 100) ChangeTaskState(TaskState.ObjectivesDone);
    }

    /// <summary>A new task, not started: a destroy task up to objective 20, after that destroy or steal at even odds, on a random catalogue vehicle.</summary>
    public async Task<NpcTask> GetRandomNpcTask()
    {
        var kind = CurrentObjectiveId() <= DESTROY_ONLY_LAST_OBJECTIVE_ID || GameRandom.Range(0, 2) == 0 ? TaskType.DestroyVehicle : TaskType.StealParts;
        var vehicleData = ResourcesSystem.Instance.GetRandomVehicleData();
        int vehicleId = vehicleData.GetVehicleId();
        if (kind == TaskType.StealParts)
        {
            var template = await vehicleData.GetVehicleTemplate();
            var ids = template?.GetPartsToStealForTask() ?? new List<int>();
            if (ids.Count > 0)
            {
                var steal = new StealPartsTask();
                steal.SetPartsToSteal(ids);
                steal.InitializeTask(TaskType.StealParts, vehicleId);
                return steal;
            }
            // Nothing on this vehicle can be stolen with the player's tools: a task that could never be done is not offered.
            Log.Warning($"[TASKS]: vehicle {vehicleId} has no part to steal for a task; a destroy task is drawn instead.");
        }
        var destroy = new DestroyVehicleTask();
        destroy.InitializeTask(TaskType.DestroyVehicle, vehicleId);
        return destroy;
    }

    public bool CanStartTask() => _currentActiveTask is null;

    public bool IsThisTaskActive(NpcTask? npcTask) => npcTask is not null && ReferenceEquals(_currentActiveTask, npcTask);

    /// <summary>Activates the task and spawns its vehicle; ignored for no task or while another is active.</summary>
    public async Task StartTask(NpcTask? taskToStart)
    {
        if (taskToStart is null || _currentActiveTask is not null) return;
        _currentActiveTask = taskToStart;
        var points = _taskVehiclesSpawnpoints.FindAll(p => p.GameObject.IsAlive());
        if (CurrentObjectiveId() != FIRST_SPAWNPOINT_OBJECTIVE_ID) Utils.ShuffleList(points);
        if (points.Count == 0 || Live(VehicleManager.Instance) is not { } vehicles)
        {
            Log.Error("[TASKS]: no task spawn point or vehicle manager; the task's vehicle cannot be spawned.");
            return;
        }
        var point = points[0];
        var vehicle = await vehicles.SpawnVehicle(taskToStart.GetTaskTargetVehicleId(), point.Position, point.Rotation, registerThisVehicle: false, preventDisabling: true);
        if (!AdoptSpawnedVehicle(taskToStart, vehicle)) return;
        taskToStart.HandleTaskStart();
        HandleTaskStartStep();
        Live(Services.AnalyticsSystem.Instance)?.SendEvent(MISSION_APPROVED_EVENT, MISSION_APPROVED_EVENT, false);
    }

    /// <summary>Ends the active task (nothing without one): removes its vehicle, pays a success, reports Finished or Cancelled and then None.</summary>
    public void FinishTask(bool isSuccess)
    {
        if (_currentActiveTask is not { } task) return;
        if (task.TaskTargetVehicle is { } target && target.IsAlive() && Live(VehicleManager.Instance) is { } vehicles) vehicles.UnloadVehicle(target);
        if (isSuccess)
        {
            if (Live(PlayerManager.Instance) is { } player) player.AddPlayerExp(CurrentObjectiveId() == BONUS_EXP_OBJECTIVE_ID ? BONUS_EXP : TASK_EXP);
            if (Live(UiManager.Instance)?.GetRewardScreen() is { } reward) reward.ShowRewardScreen(task.TaskReward);
            if (Live(VehicleManager.Instance) is { } manager && manager.CurrentVehicle is { } driven && driven.IsAlive() && driven.GetVehicleController() is { } controller)
            {
                manager.MoveVehicle(controller, driven.Transform.Position, driven.Transform.Rotation);
            }
        }
        _taskArrowPointer?.HandleArrow(false);
        task.HandleTaskEnd(isSuccess);
        ChangeTaskState(isSuccess ? TaskState.Finished : TaskState.Cancelled);
        Live(Services.AnalyticsSystem.Instance)?.SendEvent(MISSION_FINISHED_EVENT, string.Format(System.Globalization.CultureInfo.InvariantCulture, MISSION_FINISHED_NAME_FORMAT, isSuccess ? "SUCCESS" : "FAILED"), false);
        ChangeTaskState(TaskState.None);
        task.SetTargetVehicle(null);
        _currentActiveTask = null;
    }

    public NpcTask? GetCurrentTask() => _currentActiveTask;

    public TaskArrowPointer? GetTaskArrowPointer() => _taskArrowPointer;

    public TaskType GetCurrentTaskType() => _currentActiveTask?.GetTaskType() ?? TaskType.None;

    public float GetCurrentTaskProgress() => _currentActiveTask?.GetTaskProgress() ?? 0f;

    public float GetCurrentTaskReward() => _currentActiveTask?.TaskReward ?? 0f;

    /// <summary>Sets the state and reports it with the active task.</summary>
    public void ChangeTaskState(TaskState state)
    {
        CurrentTaskState = state;
        e_OnTaskStateChanged(_currentActiveTask, state);
    }

    /// <summary>Without an active task (or while its vehicle still spawns) the entry is removed.</summary>
    public void OnSaveGame(GameData data)
    {
        if (_currentActiveTask is not { } task || !task.TaskTargetVehicle.IsAlive())
        {
            data.RemoveData(CURRENT_TASK_DATA_KEY);
            return;
        }
        data.AddData(CURRENT_TASK_DATA_KEY, task.GetTaskSerializationData());
    }

    public void OnLoadGame(GameData data) => LoadTask(data).Forget("task load");

    /// <summary>Restores the saved task with its vehicle; in every case the manager is initialised afterwards.</summary>
    private async Task LoadTask(GameData data)
    {
        try
        {
            if (!data.TryGetData<TaskSerializationData>(CURRENT_TASK_DATA_KEY, out var record)) return;
            NpcTask? task = (TaskType)record.TaskType switch
            {
                TaskType.StealParts => new StealPartsTask(),
                TaskType.DestroyVehicle => new DestroyVehicleTask(),
                _ => null,
            };
            if (task is null)
            {
                Log.Warning($"[TASKS]: a saved task of kind {record.TaskType} cannot be restored; it is dropped.");
                return;
            }
            if (_currentActiveTask is not null) return;
            _currentActiveTask = task;
            await task.LoadSerializationData(record);
            if (!AdoptSpawnedVehicle(task, task.TaskTargetVehicle)) return;
            HandleTaskStartStep();
        }
        finally
        {
            if (this.IsAlive()) IsTaskManagerInitialized = true;
        }
    }

    /// <summary>
    /// After a spawn: false when the task ended while its vehicle was on the way (that vehicle is released,
    /// or it would stand in the town for good) or when no vehicle came.
    /// </summary>
    private bool AdoptSpawnedVehicle(NpcTask task, VehicleObject? vehicle)
    {
        if (!this.IsAlive() || !ReferenceEquals(_currentActiveTask, task))
        {
            if (vehicle.IsAlive()) Templates.Release(vehicle!.GameObject);
            task.SetTargetVehicle(null);
            return false;
        }
        if (vehicle is null || !vehicle.IsAlive())
        {
            Log.Error($"[TASKS]: the task's vehicle {task.GetTaskTargetVehicleId()} did not spawn; the task stays without a target until it fails.");
            return false;
        }
        task.SetTargetVehicle(vehicle);
        return true;
    }

    /// <summary>The arrow under the main camera pointing at where the target stands now, then Started.</summary>
    private void HandleTaskStartStep()
    {
        if (_taskArrowPointer is { } arrow)
        {
            var camera = Utils.GetMainCamera();
            if (camera.IsAlive()) arrow.ChangeArrowParentAndPosition(camera.Transform, ArrowLocalPosition);
            if (_currentActiveTask?.TaskTargetVehicle is { } target) arrow.SetArrowTarget(target.Transform.Position);
            arrow.HandleArrow(true);
        }
        ChangeTaskState(TaskState.Started);
    }

    private void OnDayStateChanged(DayStateType state)
    {
        if (!IsCurrentWorld() || state != DayStateType.Day || _currentActiveTask is null) return;
        if (Live(GameTimeManager.Instance) is { } clock && clock.CurrentDayNumber == 0) return;
        FinishTask(false);
    }

    private void OnHeistStateChanged(HeistStateType state)
    {
        if (!IsCurrentWorld() || state != HeistStateType.Finished || _currentActiveTask is not { } task) return;
        if (Live(HeistManager.Instance) is not { } heist || heist.HeistTargetVehicle is null || !ReferenceEquals(heist.HeistTargetVehicle, task.TaskTargetVehicle)) return;
        if (task.GetTaskProgress() < 100) FinishTask(false);
    }

    /// <summary>The arrow rides with the camera in use: the body's while walking, the vehicle camera while driving.</summary>
    private void OnPlayerObjectStateChanged(bool isPlayerObjectEnabled)
    {
        if (!IsCurrentWorld() || _taskArrowPointer is not { } arrow) return;
        Transform? parent = null;
        if (isPlayerObjectEnabled)
        {
            var camera = Utils.GetMainCamera();
            if (camera.IsAlive()) parent = camera.Transform;
        }
        else if (Live(CameraManager.Instance)?.GetVehicleCamera() is { } vehicleCamera && vehicleCamera.IsAlive())
        {
            parent = vehicleCamera.Transform;
        }
        if (parent is not null) arrow.ChangeArrowParentAndPosition(parent, ArrowLocalPosition);
    }

    private bool IsCurrentWorld() => this.IsAlive() && ReferenceEquals(World, Engine.World.Current);

    private int CurrentObjectiveId() => Live(TutorialManager.Instance) is { } tutorial ? tutorial.GetCurrentTutorialObjectiveId() : 0;

    private T? Live<T>(T? instance) where T : Component =>
        instance is not null && instance.IsAlive() && ReferenceEquals(instance.World, World) ? instance : null;
}
