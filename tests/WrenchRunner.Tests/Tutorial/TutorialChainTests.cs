/*
 * Checks how the tutorial manager runs its chain of objectives: starting one, ending it once it is
 * done, moving to the next id, and saving and restoring the position. Each test builds a
 * TutorialWorld, hands objectives to Chain to get a manager, and steps frames so that the manager
 * can notice finished objectives. StubObjective lets a test decide through Done when an objective
 * is complete, and its Starts and Ends count the calls. Other tests cover the lookup by id and the
 * scale of the tutorial arrow.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Tests.Foundation;
using WrenchRunner.Tutorial;
using WrenchRunner.UI;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tests.Tutorial;

public sealed class TutorialChainTests
{
    /// <summary>
    /// The event is static, so objectives of another world can raise it too; the world check keeps
    /// them out of the list. It has to be called before the first objective starts, or that start
    /// is missed.
    /// </summary>
    private static List<string> Record(World world)
    {
        var events = new List<string>();
        TutorialManager.e_OnTutorialObjectiveStateChanged += (o, active) =>
        {
            if (o.World == world) events.Add($"{o.GetObjectiveId()} {(active ? "started" : "ended")}");
        };
        return events;
    }

    [Fact]
    public void The_chain_ends_one_objective_a_frame_starts_the_next_id_and_rests_at_a_gap()
    {
        using var w = new TutorialWorld();
        // Id 3 is left out, so the chain has a gap between 2 and 4.
        var one = TutorialWorld.Objective<StubObjective>(1);
        var two = TutorialWorld.Objective<StubObjective>(2);
        var four = TutorialWorld.Objective<StubObjective>(4);
        var manager = w.Chain(one, two, four);
        var events = Record(w.World);

        manager.StartTutorialObjective(1);
        // Both are done at once, yet one frame ends just the first and starts the second, which
        // then has to wait for the next frame.
        one.Done = two.Done = true;
        w.Step();
        Assert.Equal(new[] { "1 started", "1 ended", "2 started" }, events);
        Assert.Equal(2, manager.GetCurrentTutorialObjectiveId());
        w.Step();
        Assert.Equal(3, manager.GetCurrentTutorialObjectiveId());
        Assert.Null(manager.CurrentTutorialObjective);
        // Objective 4 being done must not pull the chain over the gap: over thirty more frames the
        // manager stays at id 3 with no current objective, and the missing id is logged a single
        // time.
        four.Done = true;
        w.Step(30);
        Assert.Equal(new[] { "1 started", "1 ended", "2 started", "2 ended" }, events);
        Assert.Equal(3, manager.GetCurrentTutorialObjectiveId());
        Assert.Equal((1, 1, 1, 1, 0), (one.Starts, one.Ends, two.Starts, two.Ends, four.Starts));
        Assert.Equal(1, w.Road.W.CountLog("no objective with id 3"));
    }

    [Fact]
    public void Ending_the_last_objective_finishes_the_tutorial_with_its_end_announced_and_a_save_half_a_second_later()
    {
        using var w = new TutorialWorld();
        var last = TutorialWorld.Objective<StubObjective>(TutorialManager._LAST_TUTORIAL_STEP_INDEX);
        var manager = w.Chain(last);
        w.Road.W.LoadAndUnlock(w.Road.Save);
        var events = Record(w.World);
        manager.StartTutorialObjective(46);
        // Counted before the objective ends, so saves made while loading are not mistaken for the
        // one that follows the finish.
        int saves = w.Road.W.CountLog("SAVED ON SLOT");
        last.Done = true;
        w.Step();
        Assert.Equal(new[] { "46 started", "46 ended" }, events);
        Assert.Equal(TutorialManager.TUTORIAL_FINISHED_STEP_ID, manager.GetCurrentTutorialObjectiveId());
        Assert.Null(manager.CurrentTutorialObjective);
        // At 0.4 seconds the delayed save must not have happened yet; the wait below then gives it
        // up to 60 frames to appear.
        w.StepSeconds(0.4f);
        Assert.Equal(saves, w.Road.W.CountLog("SAVED ON SLOT"));
        w.Road.W.StepUntil(() => w.Road.W.CountLog("SAVED ON SLOT") > saves, 60);
        w.Step(60);
        Assert.Equal(2, events.Count);
    }

    [Fact]
    public void An_objective_done_at_its_start_runs_its_whole_start_then_ends_on_the_next_frame_taking_its_marks_away()
    {
        using var w = new TutorialWorld();
        var target = new GameObject("Target");
        var arrowParent = new GameObject("ArrowParent");
        arrowParent.Transform.Position = new Vector3(10f, 0f, 0f);
        var log = new List<string>();
        var objective = TutorialWorld.Objective<StubObjective>(1, o =>
        {
            // Done before it even starts. The start must still run to its end, with outline, arrow
            // and start action, and the ending is left to the next frame; otherwise the marks
            // could be set after they were meant to be cleared.
            o.Done = true;
            o._objectsToOutline = [target];
            o._enable3dArrow = true;
            o._arrowParent = arrowParent.Transform;
            o._arrowPos = new Vector3(0f, 2f, 0f);
            o._arrowTargetMovePos = new Vector3(0f, 1.8f, 0f);
            o._expToAddAfterFinish = 40;
            o._enableWellDonePopupAfterEnd = true;
            o._actionAfterObjectiveStarted = () => log.Add("start action");
            o._actionAfterObjectiveDone = () => log.Add("done action");
        });
        var manager = w.Chain(objective);
        int exp = w.Road.Player.GetPlayerLevelData().PlayerExperienceAmount;
        manager.StartTutorialObjective(1);

        Assert.True(objective.IsObjectiveActive);
        Assert.NotNull(target.GetComponent<Outline>());
        Assert.True(w.Arrow.GameObject.ActiveSelf);
        Assert.Same(arrowParent.Transform, w.Arrow.Transform.Parent);
        // The arrow position is relative to its parent: (10, 0, 0) plus (0, 2, 0) gives (10, 2,
        // 0).
        Assert.Equal(new Vector3(10f, 2f, 0f), w.Arrow.Transform.Position);
        Assert.Equal(0, objective.Ends);
        w.Step();
        Assert.Equal(1, objective.Ends);
        Assert.False(objective.IsObjectiveActive);
        Assert.False(w.Arrow.GameObject.ActiveSelf);
        Assert.Null(w.Arrow.Transform.Parent);
        Assert.Null(target.GetComponent<Outline>());
        Assert.Equal(new[] { "start action", "done action" }, log);
        Assert.Equal(exp + 40, w.Road.Player.GetPlayerLevelData().PlayerExperienceAmount);
        Assert.True(w.Road.Ui._wellDonePopup!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_list_takes_the_containers_direct_children_in_order_and_finds_the_first_live_objective_of_an_id()
    {
        using var w = new TutorialWorld();
        var first = TutorialWorld.Objective<StubObjective>(3);
        var second = TutorialWorld.Objective<StubObjective>(3);
        var plain = new GameObject("NoObjective").AddComponent<Outline>();
        var nested = TutorialWorld.Objective<StubObjective>(5);
        // Sits one level too deep: its parent becomes a child of the container but is no objective
        // itself, so neither of them may enter the list.
        nested.Transform.SetParent(plain.Transform, false);
        var manager = w.Chain(first, second);
        plain.Transform.SetParent(manager._tutorialObjectivesContainer, false);
        Assert.Equal(new[] { first, second }, manager._tutorialObjectives);
        Assert.Same(first, manager.GetTutorialObjectiveById(3));
        // Both objectives share id 3. Once the first is destroyed and a frame has passed, the
        // lookup must skip it and return the second.
        Component.Destroy(first.GameObject);
        w.Step();
        Assert.Same(second, manager.GetTutorialObjectiveById(3));
        Assert.Null(manager.GetTutorialObjectiveById(5));
    }

    /// <summary>
    /// The scale is distance / range * largest scale, kept between 1 and the largest: 15 / 30 * 3 =
    /// 1.5. The lower bound wins when the largest scale is below 1, and a range of 0 gives 1
    /// without a division.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 30f, 1f)]
    [InlineData(15f, 3f, 30f, 1.5f)]
    [InlineData(30f, 3f, 30f, 3f)]
    [InlineData(90f, 3f, 30f, 3f)]
    [InlineData(90f, 0.5f, 30f, 1f)]
    [InlineData(5f, 3f, 0f, 1f)]
    public void The_arrow_grows_with_the_players_distance_from_1_to_its_largest_scale(float distance, float maxScale, float range, float expected)
    {
        using var w = new TutorialWorld();
        w.Arrow._maxArrowScale = maxScale;
        w.Arrow._maxPlayerRange = range;
        // The player's body stands at the arrow's height, so the distance between them is the x
        // value of the row.
        w.PlaceBody(new Vector3(0f, 1f, 0f));
        w.Arrow.EnableTutorialArrow(new Vector3(distance, 1f, 0f), new Vector3(distance, 0.8f, 0f), Vector3.Zero, new Vector3(0.45f));
        w.Step();
        Assert.Equal(expected, w.Arrow.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void A_restored_objective_starts_anew_with_fresh_progress()
    {
        var saved = new GameData();
        using (var first = new TutorialWorld())
        {
            var steal = TutorialWorld.Objective<StealPartsTutorialObjective>(12, o => o._partsToStealCount = 3);
            var manager = first.Chain(TutorialWorld.Objective<StubObjective>(11), steal);
            manager.StartTutorialObjective(12);
            first.Warehouse.GetWarehouseStorage().AddPartToStorage(new StorageVehiclePart(1, 5, PartCondition.Good));
            first.Step();
            Assert.Equal(1, steal._currentPartsCount);
            manager.OnSaveGame(saved);
        }
        // The save goes through its text form, so the second world receives only what
        // serialization keeps.
        saved = GameDataJson.Read(GameDataJson.Serialize(saved));
        using var second = new TutorialWorld();
        var restored = TutorialWorld.Objective<StealPartsTutorialObjective>(12, o => o._partsToStealCount = 3);
        var again = second.Chain(TutorialWorld.Objective<StubObjective>(11), restored);
        again.OnLoadGame(saved);
        // Loading does not start the objective at once: it is still idle after 0.9 seconds and
        // running after 1.1.
        second.StepSeconds(0.9f);
        Assert.Equal(0, again.GetCurrentTutorialObjectiveId());
        second.StepSeconds(0.2f);
        Assert.Equal(12, again.GetCurrentTutorialObjectiveId());
        Assert.Same(restored, again.CurrentTutorialObjective);
        Assert.True(restored.IsObjectiveActive);
        // The one part counted before the save is dropped; the objective's id is restored, but not
        // its progress.
        Assert.Equal(0, restored._currentPartsCount);
        Assert.EndsWith(" 0/3", restored.GetObjectiveDescription());
    }
}
