using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Shop;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Tasks;
using WrenchRunner.Tutorial;
using WrenchRunner.UI;

namespace WrenchRunner.Npc;

/// <summary>
/// A character at a bar seat who offers one drawn task on the contract screen. While any task runs only
/// the character that gave it can be talked to, and only once the task is done: then it is highlighted,
/// the task arrow points at it and talking to it pays the task out. It leaves its seat when its task ends
/// in any way. Game thread only.
/// </summary>
public sealed class BarTaskNpc : Component, IInteractable
{
    internal const float TURN_SPEED = 7f;

    /// <summary>Up to this objective nobody in the bar can be talked to.</summary>
    public const int CLOSED_LAST_OBJECTIVE_ID = 10;

    /// <summary>The task the character offered was accepted on the contract screen.</summary>
    public bool WasNpcTaskAccepted { get; private set; }

    internal bool _isTaskCompleted;
    internal int _npcIndex;
    internal int _npcSpawnpointIndex;
    internal List<InteractionActionSO> _interactionActions = new();
    internal NpcTask? _npcTask;
    internal Outline? _outline;
    internal Transform? _playerTransform;

    /// <summary>The model that turns towards the player; null turns the object itself.</summary>
    internal Transform? _figure;

    private bool _isDespawning;

    /// <summary>The task this character holds (drawn when it started, or restored from the save).</summary>
    public NpcTask? Task => _npcTask;

    protected override void OnCreate()
    {
        _outline = GetComponent<Outline>();
        if (_outline is not null) _outline.Enabled = false;
        TasksManager.e_OnTaskStateChanged += OnTaskStateChanged;
    }

    protected override void OnDestroyed() => TasksManager.e_OnTaskStateChanged -= OnTaskStateChanged;

    protected override void OnStart() => DrawTask().Forget("bar task draw");

    /// <summary>The draw lands a few frames later: a task restored from the save in the meantime is kept.</summary>
    private async Task DrawTask()
    {
        if (!TasksManager.Instance.IsAlive()) return;
        var task = await TasksManager.Instance.GetRandomNpcTask();
        if (!this.IsAlive() || _npcTask is not null) return;
        _npcTask = task;
    }

    public InteractionActionSO[] GetAvaliableInteractionActions() => _interactionActions.ToArray();

    public float GetLongClickInteractionTime(InteractionActionSO interactionAction) => 0f;

    public bool CanBeInteracted()
    {
        if (CurrentObjectiveId() <= CLOSED_LAST_OBJECTIVE_ID) return false;
        bool taskRuns = TasksManager.Instance.IsAlive() && !TasksManager.Instance.CanStartTask();
        if (taskRuns || WasNpcTaskAccepted) return _isTaskCompleted;
        return true;
    }

    public void OnLongClickInteraction(InteractionActionSO interactionAction)
    {
    }

    public void OnLongClickInteractionCancelled(InteractionActionSO interactionAction)
    {
    }

    public void PrepareForInteraction(Transform interactedObjectTransform)
    {
        _playerTransform = interactedObjectTransform;
        if (_outline is not null) _outline.Enabled = true;
    }

    /// <summary>A done task is paid out; otherwise the contract screen opens for the character's task.</summary>
    public void Interact(InteractionActionSO interactionAction)
    {
        if (_npcTask is null) return;
        if (_isTaskCompleted)
        {
            if (TasksManager.Instance.IsAlive()) TasksManager.Instance.FinishTask(true);
            return;
        }
        if (UiManager.Instance.IsAlive() && UiManager.Instance.GetTaskContractScreen() is { } contract)
        {
            contract.InitializeContractScreen(_npcTask, () => WasNpcTaskAccepted = true).Forget("task contract");
        }
    }

    public void EndInteraction()
    {
        if (_outline is not null) _outline.Enabled = false;
        _playerTransform = null;
    }

    protected override void OnUpdate()
    {
        if (_playerTransform is not null && _playerTransform.GameObject.IsAlive() && CanBeInteracted()) TurnTowardsPlayer();
        if (!WasNpcTaskAccepted || _npcTask is null || _npcTask.GetTaskProgress() < 100 || !TasksManager.Instance.IsAlive()) return;
        if (TasksManager.Instance.GetTaskArrowPointer() is { } arrow && Vector3.DistanceSquared(arrow.GetCurrentTarget(), Transform.Position) >= 1e-10f)
        {
            arrow.SetArrowTarget(Transform.Position);
        }
        if (_isTaskCompleted) return;
        GameObject.AddComponent<Outline>();
        _isTaskCompleted = true;
    }

    public int GetNpcIndex() => _npcIndex;

    public void SetNpcSpawnpointIndex(int npcSpawnpointIndex) => _npcSpawnpointIndex = npcSpawnpointIndex;

    public void InitializeBarNpc(int npcIndex) => _npcIndex = npcIndex;

    public BarTaskNpcSerializationData GetNpcSerializationData()
    {
        bool holdsActive = TasksManager.Instance.IsAlive() && TasksManager.Instance.IsThisTaskActive(_npcTask);
        return new BarTaskNpcSerializationData(holdsActive ? 1 : 0, _npcIndex, _npcSpawnpointIndex);
    }

    /// <summary>Takes the saved template and seat; a character saved with the active task holds it again, accepted.</summary>
    public void LoadNpcSerializationData(BarTaskNpcSerializationData data)
    {
        _npcIndex = data.NpcIndex;
        _npcSpawnpointIndex = data.NpcSpawnpointIndex;
        if (data.HasActiveTask == 0 || !TasksManager.Instance.IsAlive() || TasksManager.Instance.GetCurrentTask() is not { } active) return;
        _npcTask = active;
        WasNpcTaskAccepted = true;
    }

    /// <summary>
    /// Leaves the seat once, when the character's own task ends. A dawn that clears the seats also fails
    /// the running task: the character already being released then is not released again.
    /// </summary>
    private void OnTaskStateChanged(NpcTask? task, TaskState state)
    {
        if (_isDespawning || task is null || !ReferenceEquals(task, _npcTask)) return;
        if (state is not (TaskState.Finished or TaskState.Cancelled or TaskState.None)) return;
        if (!this.IsAlive() || GameObject.IsDestroying) return;
        _isDespawning = true;
        if (NpcManager.Instance.IsAlive()) NpcManager.Instance.DespawnNpc(this);
        else Templates.Release(GameObject);
    }

    private void TurnTowardsPlayer()
    {
        var toPlayer = _playerTransform!.Position - Transform.Position;
        toPlayer.Y = 0f;
        if (toPlayer.LengthSquared() < 1e-6f) return;
        var turning = _figure ?? Transform;
        var look = MathUtil.LookRotation(Vector3.Normalize(toPlayer), Vector3.UnitY);
        turning.Rotation = Quaternion.Slerp(turning.Rotation, look, Math.Min(1f, World.Clock.DeltaTime * TURN_SPEED));
    }

    private static int CurrentObjectiveId() => TutorialManager.Instance.IsAlive() ? TutorialManager.Instance.GetCurrentTutorialObjectiveId() : 0;
}
