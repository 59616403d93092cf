/*
 * Drives the contract screen, the task progress bar and a task list line inside a simulated game
 * world, and checks their texts, widget states and effect on the player's money. The constructor
 * starts a new game and prepares one destroy task worth 600, which Open puts on the contract
 * screen. The tests then move the scrollbar or click, step the world by frames or seconds, and
 * compare balances with those read beforehand. Time moves when a test steps it, so a check on an
 * animation or an unawaited call has to follow enough steps.
 */
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Player;
using WrenchRunner.Tasks;
using WrenchRunner.Tutorial;
using WrenchRunner.UI;

namespace WrenchRunner.Tests.Tasks;

/// <summary>
/// xUnit builds a new instance for each test and each InlineData row, so the constructor and
/// Dispose bracket every case and no balance, task or Accepted count carries over.
/// </summary>
public sealed class TaskScreensTests : IDisposable
{
    private readonly TaskWorld _w = new();
    private readonly DestroyVehicleTask _task = new();

    public TaskScreensTests()
    {
        _w.NewGame();
        _task.InitializeTask(TaskType.DestroyVehicle, _w.M.Resources._vehicleDatas[0].GetVehicleId());
        // Overrides the reward that initialization gave, so that the negotiated amounts come out
        // as fixed numbers. The fee is not pinned here, which is why the tests read it from
        // LeafFee instead of assuming a figure.
        _task.SetTaskReward(600f);
    }

    public void Dispose() => _w.Dispose();

    private TaskContractScreenUI Open()
    {
        _w.M.EnterGameContext();
        // The screen opens asynchronously and is not awaited; the four frames below let it finish
        // before a test reads its widgets. The callback counts how often the contract reports an
        // acceptance.
        _w.Contract.InitializeContractScreen(_task, () => Accepted++).Forget("contract");
        _w.Step(4);
        return _w.Contract;
    }

    /// <summary>
    /// Stays at 0 when an accept is refused and must be exactly 1 after a paid one, even when the
    /// button is clicked twice.
    /// </summary>
    private int Accepted { get; set; }

    [Fact]
    public void The_contract_shows_the_vehicle_the_task_and_its_fee()
    {
        var contract = Open();
        Assert.True(contract.IsContractShown);
        Assert.True(contract._contractNegotiationsPanelObject!.ActiveSelf && contract._blackBackgroundObject!.ActiveSelf);
        Assert.Equal(_w.M.Resources._vehicleDatas[0].GetVehicleName(), contract._vehicleNameText!.Value);
        Assert.Equal("Contract - Wreck a vehicle", contract._contractNameText!.Value);
        Assert.Equal("smash up the marked vehicle", contract._taskDescriptionText!.Value);
        string fee = RewardScreenUI.FormatMoney(_task.LeafFee);
        Assert.Equal("Fee: " + fee, contract._leafFeeText!.Value);
        Assert.Equal("Accept\n" + fee, contract._acceptButtonText!.Value);
        Assert.NotNull(contract._taskIconImage!.Sprite);
        Assert.Equal(0f, contract._negotiationsScrollbar!.Value);
    }

    /// <summary>
    /// The reward grows linearly to double: 600 * (1 + 0.25) = 750 and 600 * (1 + 1) = 1200. The
    /// premium cost fits ten times the scrollbar value rounded half to even, so 2.5 gives 2 and 7.5
    /// gives 8; rounding halves upwards would break the second row.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 600f)]
    [InlineData(0.25f, 2, 750f)]
    [InlineData(0.75f, 8, 1050f)]
    [InlineData(1f, 10, 1200f)]
    public void The_scrollbar_raises_the_reward_for_premium_and_accepting_pays_both_once(float v, int cost, float reward)
    {
        var contract = Open();
        contract._negotiationsScrollbar!.Value = v;
        Assert.Equal(cost, contract.NegotiationsCost);
        Assert.Equal(reward, contract.NegotiatedReward, 2);
        // The premium price label is shown just when there is something to pay, so it is hidden in
        // the row with cost 0.
        Assert.Equal(cost != 0, contract._negotiationsPremiumPriceText!.GameObject.ActiveSelf);
        Assert.Equal("Reward: " + RewardScreenUI.FormatMoney(reward), contract._taskRewardText!.Value);
        Assert.Equal(RewardScreenUI.FormatMoney(reward - _task.LeafFee), contract._taskProfitText!.Value);

        float money = _w.Money, premium = _w.Premium;
        contract.OnAcceptClick();
        // The second click comes before any frame has passed, so the guard against paying twice
        // must already hold at that moment and cannot wait for the task to start.
        contract.OnAcceptClick();
        _w.StepUntil(() => _w.Tasks.CurrentTaskState == TaskState.Started);
        Assert.Equal(money - _task.LeafFee, _w.Money, 2);
        Assert.Equal(premium - cost, _w.Premium, 2);
        // The negotiated reward is written into the task by the accept; until then it exists on
        // the screen alone.
        Assert.Equal(reward, _task.TaskReward, 2);
        Assert.Equal(1, Accepted);
        Assert.False(contract._acceptButton!.Interactable);
        Assert.True(_w.Tasks.IsThisTaskActive(_task));
        _w.Step(20);
        Assert.False(contract._contractNegotiationsPanelObject!.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_accept_that_cannot_be_paid_does_nothing_and_the_contract_stays_open(bool moneyShort)
    {
        var contract = Open();
        // Set before the amount to keep is worked out, because NegotiationsCost follows the
        // scrollbar and would be 0 at its start position.
        contract._negotiationsScrollbar!.Value = 0.5f;
        var currency = moneyShort ? CurrencyType.Money : CurrencyType.Premium;
        // Leaves the chosen currency one unit below the price while the other keeps its ample
        // starting amount, so each row proves that a single shortage is enough to refuse the
        // accept and that the currency in good supply is not taken either.
        float keep = moneyShort ? _task.LeafFee - 1f : contract.NegotiationsCost - 1f;
        _w.M.Player.RemoveCurrency(currency, _w.M.Player.GetPlayerCurrencyAmount(currency) - keep);
        float money = _w.Money, premium = _w.Premium;
        contract.OnAcceptClick();
        _w.Step(20);
        Assert.Equal(money, _w.Money);
        Assert.Equal(premium, _w.Premium);
        Assert.True(_w.Tasks.CanStartTask());
        Assert.True(contract.IsContractShown && contract._acceptButton!.Interactable);
        Assert.Equal(600f, _task.TaskReward);
        Assert.Equal(0, Accepted);
    }

    [Fact]
    public void No_fee_is_taken_for_a_contract_accepted_while_another_task_runs()
    {
        var other = new DestroyVehicleTask();
        other.InitializeTask(TaskType.DestroyVehicle, _task.GetTaskTargetVehicleId());
        _w.M.EnterGameContext();
        // Started straight through the manager, without a contract, so no fee has been paid for it
        // and the balance read below belongs to the second contract alone.
        _w.Tasks.StartTask(other).Forget("other task");
        var contract = Open();
        float money = _w.Money;
        contract.OnAcceptClick();
        _w.Step(5);
        Assert.Equal(money, _w.Money);
        Assert.True(ReferenceEquals(other, _w.Tasks.GetCurrentTask()));
    }

    [Fact]
    public void The_plus_and_minus_buttons_step_by_a_hundredth_and_reach_both_ends_exactly()
    {
        var contract = Open();
        // A minus click at the lower end must leave the value at 0 and not go negative.
        contract.OnSliderValueChangeClicked(false);
        Assert.Equal(0f, contract._negotiationsScrollbar!.Value);
        for (int i = 0; i < 25; i++) contract.OnSliderValueChangeClicked(true);
        Assert.Equal(0.25f, contract._negotiationsScrollbar.Value, 5);
        Assert.Equal(2, contract.NegotiationsCost);
        // Together with the 25 clicks above this makes a hundred steps. 0.01 has no exact binary
        // form, so the sum can drift; the check for 1 has no tolerance and demands that the last
        // step lands on the end itself.
        for (int i = 0; i < 75; i++) contract.OnSliderValueChangeClicked(true);
        Assert.Equal(1f, contract._negotiationsScrollbar.Value);
        Assert.Equal(10, contract.NegotiationsCost);
        Assert.Equal(1200f, contract.NegotiatedReward, 2);
        contract.OnSliderValueChangeClicked(true);
        Assert.Equal(1f, contract._negotiationsScrollbar.Value);
    }

    [Fact]
    public void At_objective_11_the_tutorial_hand_shows_the_slider_and_then_the_accept_button()
    {
        _w.M.EnterGameContext();
        _w.M.Objective = TaskContractScreenUI.NEGOTIATION_TUTORIAL_OBJECTIVE_ID;
        // The hand is created and handed to the tutorial before the contract opens, since opening
        // the screen at this objective is what places it on the slider.
        var hand = RectTransform.Create("TutorialHand", _w.Contract.GetComponent<RectTransform>()!).GameObject.AddComponent<TutorialHandUI>();
        _w.M.Tutorial._tutorialHand = hand;
        var contract = Open();
        Assert.True(hand.IsOn(contract._sliderButton!.Transform), "the hand is not on the slider");
        Assert.Equal(TaskContractScreenUI.SLIDER_HAND_Y, hand.LocalPosition.Y);
        // Moving the scrollbar is enough to send the hand on to the accept button; no frame is
        // stepped in between, so the screen must react to the value change itself.
        contract._negotiationsScrollbar!.Value = 0.3f;
        Assert.True(hand.IsOn(contract._acceptButton!.Transform), "the hand did not move to the accept button");
        Assert.Equal(TaskContractScreenUI.ACCEPT_HAND_X, hand.LocalPosition.X);
    }

    [Fact]
    public void The_close_button_hides_the_contract_after_its_animation()
    {
        var contract = Open();
        // The background goes at once, but the panel stays active until its closing animation has
        // run, so the two are checked on either side of the wait. The extra 0.05 seconds carries
        // the clock past the end of the animation.
        contract.HandleNegotiationsPanelAnimation(false);
        Assert.False(contract._blackBackgroundObject!.ActiveSelf);
        Assert.True(contract._contractNegotiationsPanelObject!.ActiveSelf);
        _w.M.StepSeconds(TaskContractScreenUI.PANEL_SECONDS + 0.05f);
        Assert.False(contract._contractNegotiationsPanelObject.ActiveSelf);
        Assert.True(_w.Tasks.CanStartTask());
    }

    [Fact]
    public void The_progress_bar_slides_in_with_a_task_follows_it_and_slides_out_when_it_ends()
    {
        var bar = _w.Progress;
        var rect = bar._taskProgressBar!;
        Assert.Equal(TaskProgressScreenUI.HIDDEN_X, rect.AnchoredPosition.X);
        // StartWith puts this task on a seated character and accepts it with the scrollbar at 0,
        // so the reward stays at 600 and no premium is spent.
        var (npc, _) = _w.StartWith(_task);
        _w.M.StepSeconds(TaskProgressScreenUI.SLIDE_SECONDS + 0.05f);
        Assert.True(bar.IsBarEnabled);
        Assert.Equal(TaskProgressScreenUI.SHOWN_X, rect.AnchoredPosition.X, 2);
        Assert.Equal("smash up the marked vehicle", bar._taskDescription!.Value);
        Assert.Equal("Reward: " + RewardScreenUI.FormatMoney(600f), bar._taskRewardText!.Value);
        Assert.Equal("0 %", bar._taskProgressPercentageText!.Value);

        var target = _task.TaskTargetVehicle!;
        var destroy = ActionAssets.All.First(a => a.GetInteractionActionType() == InteractionActionType.Destroy);
        // Loops over a copy, so a change to the vehicle's part list during an interaction cannot
        // break the enumeration. Hitting all the parts goes well past the share a destroy task
        // needs.
        foreach (var part in target.VehicleParts.ToList()) part.Interact(destroy);
        _w.StepUntil(() => _w.Tasks.CurrentTaskState == TaskState.ObjectivesDone);
        _w.Step(2);
        Assert.True(bar.IsBarEnabled);
        Assert.Equal("100 %", bar._taskProgressPercentageText.Value);
        Assert.Equal(1f, bar._taskProgressBarFill!.FillAmount);
        Assert.Equal("Done! Go back to the bar and talk to your client", bar._taskDescription.Value);

        // Meeting the objectives does not end the task: the bar stays at 100 % until the player
        // talks to the client, and then slides out.
        npc.Interact(ActionAssets.Get(ActionAssets.TALK));
        _w.M.StepSeconds(TaskProgressScreenUI.SLIDE_SECONDS + 0.05f);
        Assert.False(bar.IsBarEnabled);
        Assert.Equal(TaskProgressScreenUI.HIDDEN_X, rect.AnchoredPosition.X, 2);
    }

    [Fact]
    public void A_task_line_fades_as_the_next_one_and_is_struck_through_once_completed()
    {
        _w.M.EnterGameContext();
        var line = RectTransform.Create("TaskLine", _w.Contract.GetComponent<RectTransform>()!);
        var text = RectTransform.Create("Text", line).GameObject.AddComponent<Text>();
        // Four separate sprite objects of the same shape, so that the reference checks below tell
        // which one the element picked.
        var sprites = Enumerable.Range(0, 4).Select(_ => ProceduralSprites.RoundedRect(8)).ToArray();
        var element = line.GameObject.AddComponent<TaskElementUI>(e =>
        {
            e._canvasGroup = line.GameObject.AddComponent<CanvasGroup>();
            e._taskDescriptionText = text;
            e._backgroundImage = line.GameObject.AddComponent<Image>();
            e._checkboxImage = RectTransform.Create("Check", line).GameObject.AddComponent<Image>();
            e._completedTaskSprite = sprites[0];
            e._currentTaskSprite = sprites[1];
            e._nextTaskSprite = sprites[2];
            e._completedTaskCheckboxSprite = sprites[3];
        });
        element.InitializeTaskElement(7);
        element.UpdateTaskDescriptionText("Find the bar");

        element.SetTaskElementState(TaskElementStateType.Next);
        // The fade starts late: after 0.09 seconds the alpha is still 1, and after 0.39 seconds in
        // total it has settled at 0.6.
        _w.M.StepSeconds(0.09f);
        Assert.Equal(1f, element._canvasGroup!.Alpha);
        _w.M.StepSeconds(0.3f);
        Assert.Equal(0.6f, element._canvasGroup.Alpha, 3);
        Assert.True(ReferenceEquals(sprites[2], element._backgroundImage!.Sprite));

        element.SetTaskElementState(TaskElementStateType.Current);
        _w.M.StepSeconds(0.3f);
        Assert.Equal(1f, element._canvasGroup.Alpha, 3);

        element.SetTaskElementState(TaskElementStateType.Completed);
        // Repeating the state must change nothing; a second pass over the text would wrap it in
        // another pair of strike-through tags.
        element.SetTaskElementState(TaskElementStateType.Completed);
        Assert.Equal("<s>Find the bar</s>", text.Value);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), text.Color);
        Assert.True(ReferenceEquals(sprites[3], element._checkboxImage!.Sprite));
        Assert.Equal(TaskElementStateType.Completed, element.TaskElementStateType);
        Assert.Equal(7, element.TaskId);
    }
}
