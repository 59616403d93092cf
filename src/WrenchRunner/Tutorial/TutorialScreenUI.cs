using System.Collections;
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.UI;

namespace WrenchRunner.Tutorial;

/// <summary>
/// The tutorial panel at the left edge: a line for the current objective (its text kept up to date) and one
/// for the next. It slides in when an objective starts and out 0.25 s after one ends, so between two
/// objectives (end and start in the same frame) it stays where it is. When an update finds the objective
/// done, its line is struck through, punched, shrunk and the lines are built again. Game thread only.
/// </summary>
public sealed class TutorialScreenUI : Component
{
    internal const float SHOWN_X = 0f;
    internal const float HIDDEN_X = -600f;
    internal const float SLIDE_SECONDS = 0.25f;
    internal const float COMPLETION_WAIT_SECONDS = 1f;
    internal const float COMPLETION_PUNCH = 0.15f;
    internal const float COMPLETION_PUNCH_SECONDS = 0.15f;
    internal const float COMPLETION_SHRINK_SECONDS = 0.2f;

    internal TaskElementUI? _taskElementTemplate;
    internal Transform? _tasksElementsParent;
    internal List<TaskElementUI> _tasksElements = new();
    internal RectTransform? _tutorialInfoPopup;

    /// <summary>The job's progress bar on the same left edge, if any: while it shows, the panel sits below it.</summary>
    internal TaskProgressScreenUI? _taskProgressScreen;

    internal const float BELOW_TASK_BAR_Y = -520f;

    private float _restY = float.NaN;

    private BaseTutorialObjective? _watchedObjective;
    private TaskElementUI? _completingLine;

    /// <summary>The lines shown, current first.</summary>
    public IReadOnlyList<TaskElementUI> TaskElements => _tasksElements;

    protected override void OnEnabled() => TutorialManager.e_OnTutorialObjectiveStateChanged += OnTutorialObjectiveStateChanged;

    protected override void OnLateUpdate()
    {
        if (_tutorialInfoPopup is not { } panel) return;
        if (float.IsNaN(_restY)) _restY = panel.AnchoredPosition.Y;
        float y = _taskProgressScreen.IsAlive() && _taskProgressScreen!.IsBarEnabled ? MathF.Min(_restY, BELOW_TASK_BAR_Y) : _restY;
        if (panel.AnchoredPosition.Y != y) panel.AnchoredPosition = new Vector2(panel.AnchoredPosition.X, y);
    }

    protected override void OnDisabled()
    {
        TutorialManager.e_OnTutorialObjectiveStateChanged -= OnTutorialObjectiveStateChanged;
        Watch(null);
    }

    private void OnTutorialObjectiveStateChanged(BaseTutorialObjective objective, bool isActive)
    {
        // Static events outlive a closed world (tests open many); another world's objectives are not ours.
        if (objective is null || !objective.IsAlive() || objective.World != World) return;
        HandlePopup(isActive);
        if (isActive)
        {
            UpdateTutorialDescriptionText(objective.GetObjectiveDescription());
            Watch(objective);
        }
        else if (ReferenceEquals(_watchedObjective, objective))
        {
            Watch(null);
        }
    }

    private void HandlePopup(bool isActive)
    {
        if (_tutorialInfoPopup is { } panel)
        {
            Tweens.Kill(panel.Transform);
            var popup = panel.Transform;
            panel.AnchorPosXTo(isActive ? SHOWN_X : HIDDEN_X, SLIDE_SECONDS).SetDelay(isActive ? 0f : SLIDE_SECONDS).OnComplete(() => Tweens.Kill(popup));
        }
        if (isActive && _tasksElements.Count == 0) InitializeTaskElements();
    }

    /// <summary>Builds the current and the next line from the manager's current id; a missing objective leaves its line out.</summary>
    internal void InitializeTaskElements()
    {
        _tasksElements.Clear();
        if (_tasksElementsParent is not null) Utils.CleanChildrens(_tasksElementsParent);
        var manager = TutorialManager.Instance;
        if (!manager.IsAlive() || manager.World != World || _taskElementTemplate is null || _tasksElementsParent is null) return;
        int n = manager.GetCurrentTutorialObjectiveId();
        for (int k = 0; k < 2; k++)
        {
            if (manager.GetTutorialObjectiveById(n + k) is not { } objective) continue;
            var copy = Instantiate(_taskElementTemplate.GameObject, _tasksElementsParent);
            copy.SetActive(true);
            var line = copy.GetComponent<TaskElementUI>()!;
            line.InitializeTaskElement(n + k);
            line.SetTaskElementState(k == 0 ? TaskElementStateType.Current : TaskElementStateType.Next);
            line.UpdateTaskDescriptionText(objective.GetObjectiveDescription());
            _tasksElements.Add(line);
        }
    }

    /// <summary>The current line shows <paramref name="text"/> unless it is already completed.</summary>
    internal void UpdateTutorialDescriptionText(string text)
    {
        if (_tasksElements.Count == 0 || !_tasksElements[0].IsAlive() || _tasksElements[0].TaskElementStateType == TaskElementStateType.Completed) return;
        _tasksElements[0].UpdateTaskDescriptionText(text);
    }

    private void Watch(BaseTutorialObjective? objective)
    {
        if (_watchedObjective is not null) _watchedObjective.e_OnObjectiveUpdated -= OnObjectiveUpdated;
        _watchedObjective = objective;
        if (objective is not null) objective.e_OnObjectiveUpdated += OnObjectiveUpdated;
    }

    private void OnObjectiveUpdated(BaseTutorialObjective objective)
    {
        UpdateTutorialDescriptionText(objective.GetObjectiveDescription());
        if (objective.IsObjectiveDone()) HandleMainTaskFinish();
    }

    /// <summary>Strikes the current line through, makes the others current, and a second later plays it out and rebuilds the list.</summary>
    private void HandleMainTaskFinish()
    {
        if (_tasksElements.Count == 0 || !_tasksElements[0].IsAlive()) return;
        var line = _tasksElements[0];
        // A progress update and the end's update can both find the objective done: one completion per line.
        if (ReferenceEquals(_completingLine, line)) return;
        _completingLine = line;
        for (int i = 0; i < _tasksElements.Count; i++)
        {
            if (_tasksElements[i].IsAlive()) _tasksElements[i].SetTaskElementState(i == 0 ? TaskElementStateType.Completed : TaskElementStateType.Current);
        }
        StartRoutine(PlayCompletion(line));
    }

    private IEnumerator PlayCompletion(TaskElementUI line)
    {
        yield return new WaitSeconds(COMPLETION_WAIT_SECONDS);
        if (line.IsAlive()) line.Transform.PunchScale(new Vector3(COMPLETION_PUNCH), COMPLETION_PUNCH_SECONDS, 10, 1f);
        yield return new WaitSeconds(COMPLETION_PUNCH_SECONDS);
        if (line.IsAlive()) line.Transform.ScaleTo(0f, COMPLETION_SHRINK_SECONDS);
        yield return new WaitSeconds(COMPLETION_SHRINK_SECONDS);
        if (line.IsAlive()) Tweens.Kill(line.Transform);
        InitializeTaskElements();
    }
}
