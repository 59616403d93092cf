/*
 * Runs one scripted playthrough as a state machine and checks what it recorded once the run is
 * over. On each update TaskDriver acts on the current Stage at most once; the guards hold a stage
 * back until enough time has passed since StageAt or until the game reaches a state. Stages leave
 * balances, flags and texts in public fields, and the test method asserts on them after Play
 * returns. A stage that cannot go on adds a note and jumps to stage 40, which also ends a good
 * run, so the notes tell the two apart.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Npc;
using WrenchRunner.Player;
using WrenchRunner.Tests.Support;
using WrenchRunner.Tasks;
using WrenchRunner.TestSupport;
using WrenchRunner.Tutorial;
using WrenchRunner.UI;
using WrenchRunner.Vehicles;
using static WrenchRunner.Tests.Support.ScriptedPlayer;

namespace WrenchRunner.Tests.Tasks;

/// <summary>
/// The game in a real window: the player walks in through the bar's door, talks to a character who
/// offers a steal task, raises the reward with the + button, accepts, steals the marked parts from the
/// task vehicle with the steal button held, comes back, talks to the character again and claims the
/// reward that the reward popup shows. Skipped without a display, unless WRENCHRUNNER_REQUIRE_DISPLAY=1.
/// </summary>
public sealed class BarWindowTests
{
    private const float StartAt = 5.5f;
    /// <summary>
    /// Tied to the negotiation cost of 2 that the test expects; a different number of presses needs
    /// that figure checked again.
    /// </summary>
    private const int PlusPresses = 25;

    private sealed class TaskDriver : WindowDriver
    {
        public BarTaskNpc? Giver;
        public StealPartsTask? Task;
        public float EnteredAtZ;
        public bool ContractShown;
        /// <summary>
        /// Starts at -1 so that a cost that was not read cannot pass for the expected 2.
        /// </summary>
        public int NegotiationsCost = -1;
        public float MoneyBeforeAccept, PremiumBeforeAccept, MoneyAfterAccept, PremiumAfterAccept;
        public float MoneyBeforeClaim, MoneyAfterClaim, Reward;
        public bool ProgressBarShown, ArrowShown, ReturnTextShown, RewardPopupShown;
        public string RewardText = "";
        /// <summary>
        /// Holds the states in the order the event reported them; the test compares the whole
        /// sequence, so an extra or repeated state fails it too.
        /// </summary>
        public readonly List<TaskState> States = new();
        public readonly List<string> Notes = new();
        /// <summary>
        /// Counts finished clicks: it goes up on the release, not on the press.
        /// </summary>
        private int _presses;
        private bool _mouseDown;
        private int _reloads;
        private VehiclePartObject? _part;

        /// <summary>
        /// The event is static, so the handler has to be taken off again in OnDisabled or it would
        /// keep this driver referenced after its world is gone.
        /// </summary>
        protected override void OnEnabled() => TasksManager.e_OnTaskStateChanged += OnTaskState;

        protected override void OnDisabled() => TasksManager.e_OnTaskStateChanged -= OnTaskState;

        private void OnTaskState(NpcTask? task, TaskState state)
        {
            // Being static, the event can also be raised while another world is current; those
            // states do not belong to this run.
            if (ReferenceEquals(World, Engine.World.Current)) States.Add(state);
        }

        protected override void OnUpdate()
        {
            float now = Time.TimeSinceStart;
            // A case whose guard fails does nothing, so the same stage is tried again on the next
            // update. Where two cases share a number, the upper one is tested first.
            switch (Stage)
            {
                case 0 when now >= StartAt:
                    TutorialManager.Instance.StartTutorialObjective(TutorialManager.TUTORIAL_FINISHED_STEP_ID);
                    // The money has to cover the leaf fee and the premium currency the negotiation
                    // cost, both taken when the contract is accepted.
                    PlayerManager.Instance.AddCurrency(CurrencyType.Money, 2000f);
                    PlayerManager.Instance.AddCurrency(CurrencyType.Premium, 20f);
                    foreach (var tool in new[] { ToolType.Crowbar, ToolType.Wrench, ToolType.Screwdriver }) PlayerManager.Instance.CheckIfToolExistsElseCreateNew(tool);
                    foreach (var tool in new[] { ToolType.Crowbar, ToolType.Wrench, ToolType.Screwdriver })
                    {
                        // A level below 0 is raised once, so that the tool is usable before the
                        // characters draw their tasks.
                        if (PlayerManager.Instance.GetToolUpgradeLevel(tool) < 0) PlayerManager.Instance.UpgradePlayerTool(tool);
                    }
                    // The new game's characters drew their tasks before the player owned the tools; a new set draws with them.
                    FindObjects<BarBuilding>().Single().ReloadTaskNpcs(true);
                    // In the car park before the door, facing it.
                    Stand(new Vector3(BarBuilder.DOOR_X, 0f, 14f), new Vector3(BarBuilder.DOOR_X, 2.6f, 23f));
                    Next(now);
                    break;
                case 1 when now >= StageAt + 0.8f:
                    Renderer.RequestScreenshot(Shot("bar-front.png"));
                    // W stays down across updates until stage 2 releases it, so the player walks
                    // for at least 3.4 s from z 14 towards the door.
                    P.Hold(Key.W, true);
                    Next(now);
                    break;
                case 2 when now >= StageAt + 3.4f:
                    P.Release(Key.W);
                    // Taken after the walk and before any further Stand call moves the player, so
                    // it proves that the walk itself led through the door.
                    EnteredAtZ = PlayerManager.Instance.GetPlayerPosition().Z;
                    Next(now);
                    break;
                case 3 when now >= StageAt + 0.6f:
                    Renderer.RequestScreenshot(Shot("bar-inside.png"));
                    Giver = PickGiver();
                    // A miss reloads the characters up to 12 times: the counter is raised before
                    // the comparison, so the 13th miss in a row is the one that gives up.
                    if (Giver is null)
                    {
                        // Nobody offers a task of outside parts today: another set of characters comes in.
                        if (++_reloads > 12)
                        {
                            Notes.Add("nobody in the bar offers a task of outside parts");
                            Stage = 40;
                            break;
                        }
                        FindObjects<BarBuilding>().Single().ReloadTaskNpcs(true);
                        // Restarts the wait of 0.6 s, which gives the new characters time to sit
                        // down and draw tasks before the next look.
                        StageAt = now;
                        break;
                    }
                    // The cast holds because PickGiver returns a character only if its task is a
                    // StealPartsTask.
                    Task = (StealPartsTask)Giver.Task!;
                    StandBefore(Giver);
                    Next(now);
                    break;
                case 4 when now >= StageAt + 0.8f:
                    // False means either no press yet or giving up. In the second case PressAction
                    // has already set Stage to 40, so Next must not run after it.
                    if (!PressAction(InteractionActionType.Talk, now, 5f)) break;
                    Next(now);
                    break;
                case 5:
                    // The release comes one update after the press, so the interface sees the
                    // button down and up in separate frames.
                    P.ReleaseMouse();
                    Next(now);
                    break;
                case 6 when now >= StageAt + 0.6f:
                    ContractShown = UiManager.Instance.GetTaskContractScreen()!.IsContractShown;
                    if (!ContractShown)
                    {
                        Notes.Add("the contract did not open");
                        Stage = 40;
                        break;
                    }
                    Renderer.RequestScreenshot(Shot("bar-contract.png"));
                    Next(now);
                    break;
                case 7 when now >= StageAt + 0.2f:
                    // One press a frame pair on +, then release.
                    if (_mouseDown)
                    {
                        P.ReleaseMouse();
                        _mouseDown = false;
                        _presses++;
                        break;
                    }
                    if (_presses >= PlusPresses)
                    {
                        NegotiationsCost = UiManager.Instance.GetTaskContractScreen()!.NegotiationsCost;
                        Renderer.RequestScreenshot(Shot("bar-negotiated.png"));
                        Next(now);
                        break;
                    }
                    // Stays false when the press did not land, and then the next update tries
                    // again without counting a click.
                    _mouseDown = P.Press(ContractButton("PlusButton"));
                    break;
                case 8 when now >= StageAt + 0.3f:
                    // Both balances are read in the same update as the press, and read again if
                    // the press has to be retried, so the later difference holds just what
                    // accepting costs.
                    MoneyBeforeAccept = Money();
                    PremiumBeforeAccept = Premium();
                    if (!P.Press(ContractButton("AcceptButton"))) break;
                    Next(now);
                    break;
                case 9:
                    P.ReleaseMouse();
                    Next(now);
                    break;
                // Stands above the timeout for the same stage, so a task that starts in the very
                // update in which the 6 s run out still counts as started.
                case 10 when TasksManager.Instance.CurrentTaskState == TaskState.Started:
                    MoneyAfterAccept = Money();
                    PremiumAfterAccept = Premium();
                    Next(now);
                    break;
                case 10 when now >= StageAt + 6f:
                    Notes.Add("the task did not start");
                    Stage = 40;
                    break;
                case 11 when now >= StageAt + 0.8f:
                    ArrowShown = TasksManager.Instance.GetTaskArrowPointer()!.GameObject.ActiveInHierarchy;
                    ProgressBarShown = FindObjects<TaskProgressScreenUI>().Single().IsBarEnabled;
                    Renderer.RequestScreenshot(Shot("task-started.png"));
                    // Out in the car park, looking along the arrow towards the task vehicle.
                    var way = Task!.TaskTargetVehicle!.Transform.Position - new Vector3(BarBuilder.DOOR_X, 0f, 16f);
                    // The height is dropped from the direction before it is normalised, so the
                    // view stays level at 1.6 and aims at a point 10 m away, whatever height the
                    // vehicle stands at.
                    Stand(new Vector3(BarBuilder.DOOR_X, 0f, 16f), new Vector3(BarBuilder.DOOR_X, 1.6f, 16f) + Vector3.Normalize(new Vector3(way.X, 0f, way.Z)) * 10f);
                    Next(now);
                    break;
                case 12 when now >= StageAt + 1.2f:
                    Renderer.RequestScreenshot(Shot("task-arrow.png"));
                    // The truck is brought behind the task vehicle: parts are stolen only with it close by.
                    var target = Task!.TaskTargetVehicle!.Transform;
                    var truck = VehicleManager.Instance.PlayerTruckVehicle!;
                    // For a vehicle at the origin facing +Z this puts the truck at (0, 0.8, -7.5),
                    // turned the same way and raised a little above the vehicle's own height.
                    VehicleManager.Instance.MoveVehicle(truck.GetVehicleController()!, target.Position - target.Forward * 7.5f + Vector3.UnitY * 0.8f, target.Rotation);
                    Next(now);
                    break;
                // Steal each marked part: stand by it, hold its steal button until it is gone.
                case 13 when now >= StageAt + 1.5f:
                    // Stages 13 to 17 form a loop that takes one part per round. Stolen parts are
                    // filtered out here, so the search moves on by itself and returns null when
                    // nothing marked is left, which leads to stage 18.
                    _part = Task!.TaskTargetVehicle!.VehicleParts.FirstOrDefault(p => p.IsAlive() && p.IsPartToStealFromTask() && !p.IsStolen);
                    if (_part is null)
                    {
                        Stage = 18;
                        break;
                    }
                    StandBy(_part);
                    Next(now);
                    break;
                case 14 when now >= StageAt + 0.8f:
                    // Progress is still 0 only before the first part counts, so later rounds do
                    // not overwrite the picture.
                    if (Task!.GetTaskProgress() == 0) Renderer.RequestScreenshot(Shot("task-vehicle.png"));
                    Next(now);
                    break;
                case 15 when now >= StageAt + 0.1f:
                    // The mouse stays down after this press; stage 16 lets go, because stealing
                    // needs the button held until the part is gone.
                    if (!PressStealButton(now)) break;
                    Next(now);
                    break;
                case 16 when _part!.IsStolen:
                    P.ReleaseMouse();
                    Next(now);
                    break;
                // Lets go of the mouse on the way out as well, so that giving up does not leave
                // the button held.
                case 16 when now >= StageAt + 12f:
                    P.ReleaseMouse();
                    Notes.Add($"the part {_part!.Name} was not stolen");
                    Stage = 40;
                    break;
                case 17 when now >= StageAt + 0.8f:
                    // Returns to the search for another marked part instead of moving on to stage
                    // 18.
                    Stage = 13;
                    break;
                case 18 when now >= StageAt + 0.5f:
                    // Compared with the localized string for the key rather than with fixed words,
                    // so the check does not depend on the language in use.
                    ReturnTextShown = FindObjects<TaskProgressScreenUI>().Single()._taskDescription!.Value == LocalizationSystem.Instance.GetLocalizedString(TaskProgressScreenUI.RETURN_TO_NPC_KEY);
                    Renderer.RequestScreenshot(Shot("task-done.png"));
                    StandBefore(Giver!);
                    Next(now);
                    break;
                case 19 when now >= StageAt + 0.8f:
                    // Kept before the talk so that the popup text and the payment can both be
                    // checked against a figure taken from the task itself.
                    Reward = Task!.TaskReward;
                    if (!PressAction(InteractionActionType.Talk, now, 5f)) break;
                    Next(now);
                    break;
                case 20:
                    P.ReleaseMouse();
                    Next(now);
                    break;
                case 21 when now >= StageAt + 0.6f:
                    RewardPopupShown = UiManager.Instance.IsRewardPopupEnabled();
                    // A missing text becomes an empty string, which shows up in the test as a
                    // mismatch instead of an exception inside the driver.
                    RewardText = UiManager.Instance.GetRewardScreen()!._rewardAmountText?.Value ?? "";
                    Renderer.RequestScreenshot(Shot("task-reward.png"));
                    // Read while the popup is open and before the claim is pressed, so the
                    // difference to MoneyAfterClaim is the payment.
                    MoneyBeforeClaim = Money();
                    Next(now);
                    break;
                case 22 when now >= StageAt + 0.2f:
                    var claim = FindObjects<RewardScreenUI>().Single().Transform.FindPath("Panel/ClaimButton")!.GameObject.GetComponent<RectTransform>()!;
                    if (!P.Press(claim)) break;
                    Next(now);
                    break;
                case 23:
                    P.ReleaseMouse();
                    Next(now);
                    break;
                case 24 when now >= StageAt + 0.6f:
                    MoneyAfterClaim = Money();
                    Renderer.RequestScreenshot(Shot("task-paid.png"));
                    Next(now);
                    break;
                case 25 when now >= StageAt + 0.1f:
                    Stage = 40;
                    break;
                // The shared end of good and failed runs. Stage 41 has no case, so the quit is
                // requested once.
                case 40:
                    Stage = 41;
                    World.RequestQuit();
                    break;
            }
        }

        /// <summary>A seated character with a steal task of outside parts only (doors, mirrors, plates, lights), nearest the door first.</summary>
        private static BarTaskNpc? PickGiver() => FindObjects<BarTaskNpc>()
            .Where(n => n.Task is StealPartsTask steal && n.Transform.Parent is not null && AllOutside(steal))
            .OrderBy(n => Vector3.Distance(n.Transform.Position, new Vector3(BarBuilder.DOOR_X, 0f, 23f)))
            .FirstOrDefault();

        /// <summary>
        /// Judges the parts by their names in the vehicle's template, found by part id. First
        /// throws if the template lacks an id, and a task with an empty list would pass. "Door"
        /// must begin the name while the other words may stand anywhere: "DoorLeft" passes,
        /// "TrunkDoor" does not.
        /// </summary>
        private static bool AllOutside(StealPartsTask task)
        {
            var data = ResourcesSystem.Instance.GetVehicleData(task.GetTaskTargetVehicleId());
            var model = Templates.GetPrototype(data.GetVehicleTemplateReference()).GetComponent<VehicleObject>()!;
            return task.PartsToStealIds.All(id => model.VehicleParts.First(p => p.GetPartId() == id).Name is var name
                && (name.StartsWith("Door", StringComparison.Ordinal) || name.Contains("Mirror", StringComparison.Ordinal)
                    || name.Contains("Plate", StringComparison.Ordinal) || name.Contains("Light", StringComparison.Ordinal)));
        }

        /// <summary>Presses the interaction button of <paramref name="type"/> once the interface shows it.</summary>
        private bool PressAction(InteractionActionType type, float now, float giveUpAfter)
        {
            var button = ActionButton(type);
            if (button is null)
            {
                // The time counts from the start of the stage, not from the first call, so the
                // limit includes the wait in the stage's own guard.
                if (now >= StageAt + giveUpAfter)
                {
                    Notes.Add($"no {type} button appeared");
                    Stage = 40;
                }
                return false;
            }
            return P.Press(button.GetComponent<RectTransform>()!);
        }

        private bool PressStealButton(float now)
        {
            // Works as PressAction does, but for the steal button of the current part and with a
            // fixed limit of 5 s.
            var button = StealButton();
            if (button is null)
            {
                if (now >= StageAt + 5f)
                {
                    Notes.Add($"no steal button for {_part!.Name}");
                    Stage = 40;
                }
                return false;
            }
            return P.Press(button.GetComponent<RectTransform>()!);
        }

        private static RectTransform ContractButton(string name) =>
            UiManager.Instance.GetTaskContractScreen()!.Transform.FindPath("ContractPanel/" + name)!.GameObject.GetComponent<RectTransform>()!;

        private static float Money() => PlayerManager.Instance.GetPlayerCurrencyAmount(CurrencyType.Money);

        private static float Premium() => PlayerManager.Instance.GetPlayerCurrencyAmount(CurrencyType.Premium);

        /// <summary>Stands 1.5 m from the character towards the middle of the bar, looking at its face.</summary>
        private static void StandBefore(BarTaskNpc npc)
        {
            var seat = npc.Transform.Position;
            // Aims at a point 2 m short of the bar's centre along z and ignores height. With the
            // seat at (5, 0, 30) and that point at (2, 0, 26), the direction is (-0.6, 0, -0.8)
            // and the player stands at (4.1, 0, 28.8).
            var toRoom = new Vector3(BarBuilder.Centre.X, 0f, BarBuilder.Centre.Z - 2f) - seat;
            toRoom.Y = 0f;
            Stand(seat + Vector3.Normalize(toRoom) * 1.5f, seat + new Vector3(0f, 1.2f, 0f));
        }

        /// <summary>Stands beside the part, on the side of the vehicle it is on, looking at it.</summary>
        private static void StandBy(VehiclePartObject part)
        {
            var vehicle = part.Transform.Parent!.GameObject.GetComponentInParent<VehicleObject>()!.Transform;
            // The middle of the visible mesh is preferred because a part's origin can lie
            // elsewhere, such as at a hinge.
            var centre = part.GameObject.GetComponent<MeshRenderer>()?.Bounds.Center ?? part.Transform.Position;
            var local = vehicle.InverseTransformPoint(centre);
            // More than 0.3 m off the middle line counts as a side part, anything else as front or
            // rear. A mirror at local x -0.9 is approached from the left, a plate at x 0.1 and z
            // -2.2 from behind. A z of exactly 0 counts as front, since a sign of 0 would leave no
            // direction and put the player on the part.
            var outward = MathF.Abs(local.X) > 0.3f ? vehicle.Right * MathF.Sign(local.X) : vehicle.Forward * MathF.Sign(local.Z == 0f ? 1f : local.Z);
            var stand = centre + outward * 1.7f;
            Stand(new Vector3(stand.X, 0f, stand.Z), centre);
        }

    }

    [WindowFact]
    public void A_steal_task_from_the_bar_is_negotiated_accepted_done_and_paid_on_screen()
    {
        using var game = new WindowGame("bar");
        // Filled in the beforeClose callback, while the truck still belongs to a running world,
        // and copied to a list for the assertion at the end.
        List<VehiclePartObject> truckLoad = null!;
        var driver = game.Play<TaskDriver>(frames: 6000, seed: 21,
            beforeClose: () => truckLoad = VehicleManager.Instance.PlayerTruckVehicle!.PartsInContainer.Where(p => p.IsAlive()).ToList());
        // Added to most messages so that a failed check also shows why the driver gave up.
        string notes = string.Join("; ", driver.Notes);
        // Centre minus half the depth is the front wall, and the player must be half a metre past
        // it: with a centre at z 30 and a depth of 14, beyond 23.5.
        Assert.True(driver.EnteredAtZ > BarBuilder.Centre.Z - BarBuilder.Size.Z / 2f + 0.5f, $"the player did not walk in through the door (z {driver.EnteredAtZ}) {notes}");
        Assert.True(driver.ContractShown, "the contract did not open: " + notes);
        Assert.Equal(2, driver.NegotiationsCost);
        // The last argument is the number of decimals compared, which absorbs float rounding.
        Assert.Equal(driver.PremiumBeforeAccept - 2f, driver.PremiumAfterAccept, 2);
        Assert.Equal(driver.MoneyBeforeAccept - driver.Task!.LeafFee, driver.MoneyAfterAccept, 2);
        Assert.True(driver.ArrowShown && driver.ProgressBarShown, "the arrow or the progress bar did not show: " + notes);
        Assert.True(driver.ReturnTextShown, "the progress bar did not send the player back: " + notes);
        Assert.True(driver.RewardPopupShown, "the reward popup did not open: " + notes);
        Assert.Equal(RewardScreenUI.FormatMoney(driver.Reward), driver.RewardText);
        Assert.Equal(driver.MoneyBeforeClaim + driver.Reward, driver.MoneyAfterClaim, 2);
        Assert.Equal(new[] { TaskState.Started, TaskState.ObjectivesDone, TaskState.Finished, TaskState.None }, driver.States);
        Assert.False(truckLoad.Exists(p => p.IsPartToStealFromTask()), "a task part stayed on the truck");
        Assert.False(driver.Giver.IsAlive(), "the character stayed after paying");
        // Reaching 41 shows that the driver itself asked to quit, rather than the run using up its
        // frames in the middle of a stage.
        Assert.Equal(41, driver.Stage);
        game.AssertNoErrors();
    }
}
