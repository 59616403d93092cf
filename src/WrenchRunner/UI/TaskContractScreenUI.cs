using System.Globalization;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Services;
using WrenchRunner.Tasks;
using WrenchRunner.Tutorial;

namespace WrenchRunner.UI;

/// <summary>
/// The contract a bar character offers: the target vehicle, the task, its fee and reward. The negotiation
/// scrollbar raises the reward up to twice the base for up to 10 premium; accepting pays both and starts
/// the task. Game thread only.
/// </summary>
public sealed class TaskContractScreenUI : Component
{
    internal const float PANEL_SECONDS = 0.25f;

    /// <summary>The + and - buttons move the scrollbar by this much.</summary>
    internal const float SLIDER_STEP = 0.01f;

    /// <summary>The premium cost of the whole scrollbar.</summary>
    internal const int MAX_NEGOTIATIONS_COST = 10;

    /// <summary>The objective at which the tutorial hand shows the negotiation and the accept button.</summary>
    internal const int NEGOTIATION_TUTORIAL_OBJECTIVE_ID = 11;

    /// <summary>The hand's fixed offsets on the slider (y) and on the accept button (x) at that objective.</summary>
    internal const float SLIDER_HAND_Y = -50f;
    internal const float ACCEPT_HAND_X = -150f;

    internal const string CONTRACT_KEY = "ui_contract";
    internal const string TASK_KEY_FORMAT = "ui_task_{0}";
    internal const string TASK_DESCRIPTION_KEY_FORMAT = "ui_task_{0}_description";
    internal const string LEAF_FEE_KEY = "ui_leaf_fee";
    internal const string ACCEPT_KEY = "ui_accept";
    internal const string CONTRACT_REWARD_KEY = "ui_contract_reward";

    internal NpcTask? _currentTask;
    internal Action? _actionAfterTaskAccepted;
    internal int _currentTaskNegotiationsCost;
    internal float _currentTaskReward;
    internal Scrollbar? _negotiationsScrollbar;
    internal Image? _taskIconImage;
    internal Image? _vehicleIconImage;
    internal Button? _acceptButton;
    internal Text? _vehicleNameText;
    internal Text? _contractNameText;
    internal Text? _taskDescriptionText;
    internal Text? _leafFeeText;
    internal Text? _negotiationsPremiumPriceText;
    internal Text? _taskRewardText;
    internal Text? _taskProfitText;
    internal Text? _acceptButtonText;
    internal GameObject? _contractNegotiationsPanelObject;
    internal GameObject? _blackBackgroundObject;
    internal GameObject? _sliderButton;
    internal TaskIconData[] _taskIconDatas = [];

    // Pictures load after the panel opens; a reopen on another task must not get the first task's pictures.
    private int _openVersion;

    /// <summary>True from an opening until the panel is hidden again.</summary>
    public bool IsContractShown { get; private set; }

    public NpcTask? CurrentTask => _currentTask;

    /// <summary>Shows the task's terms with the scrollbar at 0; <paramref name="actionAfterTaskAccepted"/> runs once it is accepted.</summary>
    public async Task InitializeContractScreen(NpcTask npcTask, Action? actionAfterTaskAccepted)
    {
        _currentTask = npcTask;
        _actionAfterTaskAccepted = actionAfterTaskAccepted;
        int version = ++_openVersion;
        var vehicleData = ResourcesSystem.Instance.IsAlive() ? ResourcesSystem.Instance.GetVehicleData(npcTask.GetTaskTargetVehicleId()) : null;
        if (_vehicleNameText is not null) _vehicleNameText.Value = vehicleData?.GetVehicleName() ?? string.Empty;
        string kind = npcTask.GetTaskType().ToString();
        if (_contractNameText is not null) _contractNameText.Value = Localize(CONTRACT_KEY) + " - " + Localize(Format(TASK_KEY_FORMAT, kind));
        if (_taskDescriptionText is not null) _taskDescriptionText.Value = TaskDescription(npcTask.GetTaskType());
        if (_leafFeeText is not null) _leafFeeText.Value = Localize(LEAF_FEE_KEY) + ": " + RewardScreenUI.FormatMoney(npcTask.LeafFee);
        if (_acceptButtonText is not null) _acceptButtonText.Value = Localize(ACCEPT_KEY) + "\n" + RewardScreenUI.FormatMoney(npcTask.LeafFee);
        _negotiationsScrollbar?.SetValueWithoutNotify(0f);
        OnNegotiationsSliderUpdated();
        if (_acceptButton is not null) _acceptButton.Interactable = true;
        HandleNegotiationsPanelAnimation(true);
        if (CurrentObjectiveId() == NEGOTIATION_TUTORIAL_OBJECTIVE_ID && TutorialManager.HandOf(World) is { } hand && _sliderButton is not null)
        {
            hand.ShowTutorialHand(_sliderButton.Transform);
            hand.SetHandFixedYPos(SLIDER_HAND_Y);
        }

        if (vehicleData is not null)
        {
            var vehicleSprite = await LoadOrNull(vehicleData.GetVehicleSprite());
            if (!this.IsAlive() || version != _openVersion) return;
            if (_vehicleIconImage is not null) _vehicleIconImage.Sprite = vehicleSprite;
        }
        var iconData = Array.Find(_taskIconDatas, d => d.TaskType == npcTask.GetTaskType());
        if (iconData is null) return;
        var icon = await LoadOrNull(iconData.GetTaskIcon());
        if (!this.IsAlive() || version != _openVersion) return;
        if (_taskIconImage is not null) _taskIconImage.Sprite = icon;
    }

    /// <summary>The + (true) and - buttons: one step, unless that would leave [0, 1].</summary>
    public void OnSliderValueChangeClicked(bool isBiggerValue)
    {
        if (_negotiationsScrollbar is not { } bar) return;
        // Rounded to whole steps, so a hundred presses land exactly on 1 and not a hair below it.
        float next = MathF.Round((bar.Value + (isBiggerValue ? SLIDER_STEP : -SLIDER_STEP)) / SLIDER_STEP) * SLIDER_STEP;
        if (next < 0f || next > 1f) return;
        bar.SetValueWithoutNotify(next);
        OnNegotiationsSliderUpdated();
    }

    /// <summary>The scrollbar moved: reward = base x (1 + v), premium cost = 10 v rounded half to even.</summary>
    public void OnNegotiationsSliderUpdated()
    {
        if (_currentTask is null) return;
        float v = Math.Clamp(_negotiationsScrollbar?.Value ?? 0f, 0f, 1f);
        _currentTaskReward = _currentTask.TaskReward * (1f + v);
        _currentTaskNegotiationsCost = (int)Math.Round(v * MAX_NEGOTIATIONS_COST, MidpointRounding.ToEven);
        UpdateValueTexts();
        if (CurrentObjectiveId() == NEGOTIATION_TUTORIAL_OBJECTIVE_ID && TutorialManager.HandOf(World) is { } hand && _acceptButton is not null)
        {
            hand.ShowTutorialHand(_acceptButton.Transform);
            hand.SetHandFixedXPos(ACCEPT_HAND_X);
        }
    }

    /// <summary>
    /// Pays the premium cost and the fee and starts the task. Nothing when either currency is short, when a
    /// task is already running (the task would not start and the fee would be lost) or after an accept.
    /// </summary>
    public void OnAcceptClick()
    {
        if (_currentTask is not { } task || !IsContractShown) return;
        if (_acceptButton is { Interactable: false }) return;
        if (!PlayerManager.Instance.IsAlive() || !TasksManager.Instance.IsAlive()) return;
        var player = PlayerManager.Instance;
        if (!player.CanPlayerPurchase(CurrencyType.Premium, _currentTaskNegotiationsCost) || !player.CanPlayerPurchase(CurrencyType.Money, task.LeafFee)) return;
        if (!TasksManager.Instance.CanStartTask()) return;
        if (_acceptButton is not null) _acceptButton.Interactable = false;
        task.SetTaskReward(_currentTaskReward);
        player.RemoveCurrency(CurrencyType.Premium, _currentTaskNegotiationsCost);
        player.RemoveCurrency(CurrencyType.Money, task.LeafFee);
        TasksManager.Instance.StartTask(task).Forget("task start");
        _actionAfterTaskAccepted?.Invoke();
        HandleNegotiationsPanelAnimation(false);
        if (GameAdsSystem.Instance.IsAlive()) GameAdsSystem.Instance.ShowInterstitial();
    }

    /// <summary>The close button calls it with false.</summary>
    public void HandleNegotiationsPanelAnimation(bool show)
    {
        IsContractShown = show;
        _blackBackgroundObject?.SetActive(show);
        if (_contractNegotiationsPanelObject is not { } panel) return;
        var rect = panel.GetComponent<RectTransform>();
        if (show)
        {
            if (rect is not null) rect.LocalScale = System.Numerics.Vector2.Zero;
            panel.SetActive(true);
        }
        if (rect is null)
        {
            if (!show) panel.SetActive(false);
            return;
        }
        rect.KillTweens();
        rect.ScaleTo(show ? 1f : 0f, PANEL_SECONDS).OnComplete(() =>
        {
            rect.KillTweens();
            if (!show) panel.SetActive(false);
        });
    }

    public void UpdateValueTexts()
    {
        if (_taskRewardText is not null) _taskRewardText.Value = Localize(CONTRACT_REWARD_KEY) + ": " + RewardScreenUI.FormatMoney(_currentTaskReward);
        if (_taskProfitText is not null) _taskProfitText.Value = RewardScreenUI.FormatMoney(_currentTaskReward - (_currentTask?.LeafFee ?? 0f));
        if (_negotiationsPremiumPriceText is { } price)
        {
            price.Value = _currentTaskNegotiationsCost.ToString(CultureInfo.InvariantCulture);
            price.GameObject.SetActive(_currentTaskNegotiationsCost != 0);
        }
    }

    /// <summary>The reward the scrollbar offers now.</summary>
    internal float NegotiatedReward => _currentTaskReward;

    /// <summary>The premium the scrollbar costs now.</summary>
    internal int NegotiationsCost => _currentTaskNegotiationsCost;

    /// <summary>The task's description, lower-cased in the invariant culture (a language's own casing rules, such as Turkish dotted i, would garble keys' texts).</summary>
    internal static string TaskDescription(TaskType type) => Localize(Format(TASK_DESCRIPTION_KEY_FORMAT, type.ToString())).ToLowerInvariant();

    private static async Task<Sprite?> LoadOrNull(Task<Sprite?> load)
    {
        try
        {
            return await load;
        }
        catch (KeyNotFoundException)
        {
            return null;
        }
    }

    private static string Format(string format, string value) => string.Format(CultureInfo.InvariantCulture, format, value);

    internal static string Localize(string key) => LocalizationSystem.Instance.IsAlive() ? LocalizationSystem.Instance.GetLocalizedString(key) : key;

    private static int CurrentObjectiveId() => TutorialManager.Instance.IsAlive() ? TutorialManager.Instance.GetCurrentTutorialObjectiveId() : 0;
}
