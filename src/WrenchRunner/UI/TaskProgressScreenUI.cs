using System.Globalization;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Tasks;

namespace WrenchRunner.UI;

/// <summary>
/// The bar at the screen's edge that shows the running task: what to do, the reward and the progress.
/// It slides in when a task starts and out when it ends; at 100 % it tells the player to go back to the
/// character. Game thread only.
/// </summary>
public sealed class TaskProgressScreenUI : Component
{
    internal const float SLIDE_SECONDS = 0.25f;
    internal const float SHOWN_X = -20f;
    internal const float HIDDEN_X = -500f;
    internal const string REWARD_KEY = "ui_reward";
    internal const string RETURN_TO_NPC_KEY = "ui_return_to_npc_info";
    internal const string PERCENTAGE_FORMAT = "{0} %";

    internal RectTransform? _taskProgressBar;
    internal Image? _taskProgressBarFill;
    internal Text? _taskProgressPercentageText;
    internal Text? _taskDescription;
    internal Text? _taskRewardText;
    internal bool _isBarEnabled;

    private bool _needsRefresh;

    public bool IsBarEnabled => _isBarEnabled;

    protected override void OnEnabled() => TasksManager.e_OnTaskStateChanged += OnTaskStateChanged;

    protected override void OnDisabled() => TasksManager.e_OnTaskStateChanged -= OnTaskStateChanged;

    protected override void OnUpdate()
    {
        if (!_isBarEnabled || !TasksManager.Instance.IsAlive() || _taskProgressBarFill is not { } fill) return;
        float progress = TasksManager.Instance.GetCurrentTaskProgress();
        if (progress / 100f == fill.FillAmount && !_needsRefresh) return;
        _needsRefresh = false;
        fill.FillAmount = progress / 100f;
        if (_taskProgressPercentageText is not null) _taskProgressPercentageText.Value = string.Format(CultureInfo.InvariantCulture, PERCENTAGE_FORMAT, progress);
        if (progress >= 100f && _taskDescription is not null) _taskDescription.Value = TaskContractScreenUI.Localize(RETURN_TO_NPC_KEY);
    }

    private void OnTaskStateChanged(NpcTask? task, TaskState state)
    {
        if (!this.IsAlive() || !ReferenceEquals(World, Engine.World.Current) || state == TaskState.ObjectivesDone) return;
        HandleBar(state == TaskState.Started);
    }

    private void HandleBar(bool show)
    {
        _isBarEnabled = show;
        if (show && TasksManager.Instance.IsAlive())
        {
            var manager = TasksManager.Instance;
            if (_taskDescription is not null) _taskDescription.Value = TaskContractScreenUI.TaskDescription(manager.GetCurrentTaskType());
            if (_taskRewardText is not null) _taskRewardText.Value = TaskContractScreenUI.Localize(REWARD_KEY) + ": " + RewardScreenUI.FormatMoney(manager.GetCurrentTaskReward());
            // A new task starts from an empty bar, so the first frame writes its percentage.
            _needsRefresh = true;
        }
        if (_taskProgressBar is not { } bar) return;
        bar.KillTweens();
        bar.AnchorPosXTo(show ? SHOWN_X : HIDDEN_X, SLIDE_SECONDS);
    }
}
