using WrenchRunner.Engine;
using WrenchRunner.Tasks;
using WrenchRunner.UI;

namespace WrenchRunner.Tutorial;

/// <summary>
/// Done half a second after a task was finished, once the reward popup is closed. It parks the truck by the
/// bar, marks a bar character and drops the mark when the task starts. Its text shows " 0/1" or " 1/1".
/// </summary>
public sealed class CompleteNpcTaskObjective : BaseTutorialObjective
{
    internal const int FINISH_DELAY_MILLISECONDS = 500;

    internal Transform? _barNpcsParent;
    internal bool _wasTaskCompleted;

    public override void StartObjective()
    {
        TasksManager.e_OnTaskStateChanged += OnTaskStateChanged;
        TaskTutorialSupport.MoveTruckToBar();
        StartRoutine(TaskTutorialSupport.OutlineBarNpc(this, () => _barNpcsParent, o => AddOutline(o)));
        base.StartObjective();
    }

    public override bool IsObjectiveDone() => _wasTaskCompleted && !(UiManager.Instance.IsAlive() && UiManager.Instance.IsRewardPopupEnabled());

    public override void HandleObjectiveEnd()
    {
        TasksManager.e_OnTaskStateChanged -= OnTaskStateChanged;
        base.HandleObjectiveEnd();
    }

    public override string GetObjectiveDescription() =>
        LocalizedDescription() + string.Format(System.Globalization.CultureInfo.InvariantCulture, " {0}/1", _wasTaskCompleted ? 1 : 0);

    private void OnTaskStateChanged(NpcTask? task, TaskState state)
    {
        if (!this.IsAlive() || !ReferenceEquals(World, Engine.World.Current)) return;
        if (state == TaskState.Started && _addedOutlines.Count > 0 && _addedOutlines[0].IsAlive()) Destroy(_addedOutlines[0]);
        if (state == TaskState.Finished) MarkCompletedLater().Forget("tutorial task finish");
    }

    private async Task MarkCompletedLater()
    {
        await GameTask.Delay(FINISH_DELAY_MILLISECONDS);
        if (!this.IsAlive()) return;
        _wasTaskCompleted = true;
        HandleObjectiveUpdate();
    }
}
