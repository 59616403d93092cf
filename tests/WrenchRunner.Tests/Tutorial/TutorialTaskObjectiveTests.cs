/*
 * Checks the objectives that follow an NPC's job: taking it, finishing it and claiming its reward.
 * The theory pushes task states straight into the task manager and watches when an objective
 * becomes done, while the long test plays a whole job through characters, vehicle parts and the
 * reward screen. Both share one TaskWorld per test, and time passes only when a test steps it. An
 * objective must be started before the state changes, since it learns of the change from a report.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Tasks;
using WrenchRunner.Tests.Tasks;
using WrenchRunner.Tutorial;
using WrenchRunner.Vehicles;

namespace WrenchRunner.Tests.Tutorial;

public sealed class TutorialTaskObjectiveTests : IDisposable
{
    private readonly TaskWorld _w = new(objective: 20);

    public void Dispose() => _w.Dispose();

    private static InteractionActionSO DestroyAction => ActionAssets.All.First(a => a.GetInteractionActionType() == InteractionActionType.Destroy);

    /// <summary>
    /// Any name other than "Started" or "Finished" gives the CompleteNpcTaskObjective, which the
    /// cases call "Complete".
    /// </summary>
    private BaseTutorialObjective Make(string kind) => kind switch
    {
        "Started" => TutorialWorld.Objective<TaskStateTutorialObjective>(20, o => o._targetTaskState = TaskState.Started),
        "Finished" => TutorialWorld.Objective<TaskStateTutorialObjective>(22, o => o._targetTaskState = TaskState.Finished),
        _ => TutorialWorld.Objective<CompleteNpcTaskObjective>(23),
    };

    /// <summary>
    /// doneAtOnce is read right after the state change, doneLater 0.6 s on. The two differ only for
    /// "Complete" with a finished task and no popup, where the half second has to pass first. An
    /// open popup holds back every kind, and ObjectivesDone is not yet Finished.
    /// </summary>
    [Theory]
    [InlineData("Started", TaskState.Started, false, true, true)]
    [InlineData("Started", TaskState.Finished, false, false, false)]
    [InlineData("Started", TaskState.Started, true, false, false)]
    [InlineData("Finished", TaskState.Started, false, false, false)]
    [InlineData("Finished", TaskState.Finished, false, true, true)]
    [InlineData("Finished", TaskState.Cancelled, false, false, false)]
    [InlineData("Complete", TaskState.Finished, false, false, true)]
    [InlineData("Complete", TaskState.Finished, true, false, false)]
    [InlineData("Complete", TaskState.Started, false, false, false)]
    [InlineData("Complete", TaskState.ObjectivesDone, false, false, false)]
    public void A_task_objective_waits_for_its_state_with_the_reward_popup_closed_and_a_finished_task_counts_half_a_second_later(
        string kind, TaskState state, bool popupOpen, bool doneAtOnce, bool doneLater)
    {
        var objective = Make(kind);
        objective.StartObjective();
        Assert.EndsWith(" 0/1", objective.GetObjectiveDescription());
        // The popup has to be open before the state changes, so that the report arrives while it
        // blocks the objective.
        if (popupOpen) _w.M.Ui.GetRewardScreen()!.ShowRewardScreen(100f);
        _w.Tasks.ChangeTaskState(state);
        Assert.Equal(doneAtOnce, objective.IsObjectiveDone());
        _w.M.StepSeconds(0.6f);
        Assert.Equal(doneLater, objective.IsObjectiveDone());
        // The state is not reported again after the claim, so the objective must have remembered
        // it while the popup was open.
        if (popupOpen)
        {
            _w.M.Ui.GetRewardScreen()!.OnClaimRewardClicked();
            _w.M.StepSeconds(0.5f);
            Assert.True(objective.IsObjectiveDone());
        }
        objective.HandleObjectiveEnd();
        // Ended, it hears no more reports.
        var later = Make(kind);
        // Started and ended before the report, this objective must stay undone; if ending it left
        // it listening, the same state change would complete it.
        later.StartObjective();
        later.HandleObjectiveEnd();
        _w.Tasks.ChangeTaskState(state);
        _w.M.StepSeconds(0.6f);
        Assert.False(later.IsObjectiveDone());
    }

    [Fact]
    public void The_first_job_parks_the_truck_by_the_bar_marks_a_bar_character_until_a_job_is_taken_and_counts_the_job_once_its_reward_is_claimed()
    {
        _w.M.EnterGameContext();
        var ground = new GameObject("Ground");
        // With its centre at y = -0.5 and a height of 1, the ground's top lies at y = 0. It spans
        // x from -140 to 60 and z from -80 to 120, so the truck's first place at (40, 0, -10) is
        // on it.
        ground.Transform.Position = new Vector3(-40f, -0.5f, 20f);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(200f, 1f, 200f));
        var truck = DrivableVehicleBuilder.BuildTruck(new GameObject("TruckParent").Transform, new Vector3(40f, 0f, -10f), 90f);
        // The truck must be registered before the objective starts, as starting it is what moves
        // the truck to TruckPosition.
        _w.M.Vehicles.RegisterPlayerTruckVehicle(truck);
        _w.NewGame();

        var accept = TutorialWorld.Objective<TaskStateTutorialObjective>(20, o =>
        {
            o._targetTaskState = TaskState.Started;
            o._barNpcsParent = _w.Bar.Transform;
        });
        accept.StartObjective();
        _w.M.Step(2);
        Assert.True(Vector3.Distance(truck.Transform.Position, TaskTutorialSupport.TruckPosition) < 0.2f, $"the truck stands at {truck.Transform.Position}");
        // The last seated character carries the mark (beside its own outline, off until its job is done).
        var marked = _w.Bar.GameObject.GetComponentsInChildren<WrenchRunner.Npc.BarTaskNpc>().Last();
        // A character can have several outlines, so the check asks for exactly one that is
        // enabled.
        Assert.Single(marked.GameObject.GetComponents<Outline>(), o => o.Enabled);
        _w.M.StepSeconds(2f);
        // Once marked, the routine marks no other character.
        Assert.Single(_w.Seated.SelectMany(n => n.GameObject.GetComponents<Outline>()), o => o.IsAlive() && o.Enabled);

        // The job comes from the first seated character while the mark was looked for on the last:
        // taking a job from anyone ends the objective.
        var giver = _w.Seated[0];
        var task = _w.Accept(giver);
        Assert.True(accept.IsObjectiveDone());
        Assert.EndsWith(" 1/1", accept.GetObjectiveDescription());
        accept.HandleObjectiveEnd();
        _w.M.Step();
        Assert.DoesNotContain(marked.GameObject.GetComponents<Outline>(), o => o.IsAlive() && o.Enabled);

        // No chain of objectives advances here, so the current step is set by hand to match the id
        // of the next objective.
        _w.M.Tutorial._currentTutorialStepId = 23;
        var finish = TutorialWorld.Objective<CompleteNpcTaskObjective>(23);
        finish.StartObjective();
        // A sixth of the parts plus one is destroyed, for example 6 of 30, to meet the job's goal.
        // ToList fixes the choice first, because destroying parts may change the list being read.
        foreach (var part in task.TaskTargetVehicle!.VehicleParts.Take(task.TaskTargetVehicle.VehicleParts.Count / 6 + 1).ToList()) part.Interact(DestroyAction);
        _w.StepUntil(() => _w.Tasks.CurrentTaskState == TaskState.ObjectivesDone);
        // Reaching the goal is not enough: the job still has to be handed in by talking to its
        // giver.
        Assert.False(finish.IsObjectiveDone());
        giver.Interact(ActionAssets.Get(ActionAssets.TALK));
        // One second is longer than the half-second delay, so only the unclaimed reward can still
        // hold the objective back.
        _w.M.StepSeconds(1f);
        Assert.True(_w.M.Ui.IsRewardPopupEnabled());
        Assert.False(finish.IsObjectiveDone());
        _w.M.Ui.GetRewardScreen()!.OnClaimRewardClicked();
        // The delay has already run out behind the popup, so two steps after the claim are enough.
        _w.M.Step(2);
        Assert.True(finish.IsObjectiveDone());
        Assert.EndsWith(" 1/1", finish.GetObjectiveDescription());
    }
}
