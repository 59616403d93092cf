using WrenchRunner.Engine;
using WrenchRunner.Tasks;
using WrenchRunner.UI;

namespace WrenchRunner.Tutorial;

/// <summary>
/// Done once the task manager reported <see cref="_targetTaskState"/> while the objective ran and the reward
/// popup is closed. Waiting for a task to start, it parks the truck by the bar and marks a bar character;
/// waiting for a finish, it parks the truck by the bar at its end. Its text shows " 0/1" or " 1/1".
/// </summary>
public sealed class TaskStateTutorialObjective : BaseTutorialObjective
{
    internal TaskState _targetTaskState = TaskState.Started;
    internal Transform? _barNpcsParent;
    internal bool _wasTaskCompleted;

    public override void StartObjective()
    {
        TasksManager.e_OnTaskStateChanged += OnTaskStateChanged;
        if (_targetTaskState == TaskState.Started)
        {
            TaskTutorialSupport.MoveTruckToBar();
            StartRoutine(TaskTutorialSupport.OutlineBarNpc(this, () => _barNpcsParent, o => AddOutline(o)));
        }
        base.StartObjective();
    }

    public override bool IsObjectiveDone() => _wasTaskCompleted && !(UiManager.Instance.IsAlive() && UiManager.Instance.IsRewardPopupEnabled());

    public override void HandleObjectiveEnd()
    {
        TasksManager.e_OnTaskStateChanged -= OnTaskStateChanged;
        if (_targetTaskState == TaskState.Finished) TaskTutorialSupport.MoveTruckToBar();
        if (_targetTaskState == TaskState.Started && _addedOutlines.Count > 0 && _addedOutlines[0].IsAlive()) Destroy(_addedOutlines[0]);
        base.HandleObjectiveEnd();
    }

    public override string GetObjectiveDescription() =>
        LocalizedDescription() + string.Format(System.Globalization.CultureInfo.InvariantCulture, " {0}/1", _wasTaskCompleted ? 1 : 0);

    private void OnTaskStateChanged(NpcTask? task, TaskState state)
    {
        if (!this.IsAlive() || !ReferenceEquals(World, Engine.World.Current) || state != _targetTaskState) return;
        _wasTaskCompleted = true;
        HandleObjectiveUpdate();
    }
}
