/*
 * Covers what the player sees of the tutorial: the pointing hand and the panel that lists
 * objectives. Hand tests put plain controls on the HUD canvas and watch the hand's offset, target
 * and visibility. Tests of the panel's list build a chain of StubObjective, then the screen, start
 * an objective and let time pass; setting Done makes the manager end it on a later step, and the
 * panel follows with changed lines and slides. Since those run over time, the moments at which the
 * tests look matter as much as the values.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.GameContent;
using WrenchRunner.Tutorial;
using WrenchRunner.UI;

namespace WrenchRunner.Tests.Tutorial;

public sealed class TutorialScreenTests
{
    private static RectTransform Control(TutorialWorld w, string name, Vector2 position)
    {
        var hud = w.Road.Ui.Transform.Find("HudCanvas")!.GameObject.GetComponent<RectTransform>()!;
        var rect = RectTransform.Create(name, hud);
        rect.SizeDelta = new Vector2(200f, 80f);
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>
    /// A setter for one axis keeps the other but puts z back to 0: after pos80,-50,3 and then x10
    /// the hand is at 10, -50, 0. Showing alone leaves it at 0, -0.5, 0.
    /// </summary>
    [Theory]
    [InlineData("show", 0f, -0.5f, 0f)]
    [InlineData("show y-25", 0f, -25f, 0f)]
    [InlineData("show y-25 x-75", -75f, -25f, 0f)]
    [InlineData("show pos80,-50,3", 80f, -50f, 3f)]
    [InlineData("show pos80,-50,3 x10", 10f, -50f, 0f)]
    [InlineData("show pos80,-50,3 y10", 80f, 10f, 0f)]
    public void The_hands_setters_place_it_on_its_control(string steps, float x, float y, float z)
    {
        using var w = new TutorialWorld();
        var control = Control(w, "Button", new Vector2(300f, 100f));
        foreach (var step in steps.Split(' '))
        {
            if (step == "show") w.Hand.ShowTutorialHand(control.Transform);
            else if (step[0] == 'x') w.Hand.SetHandFixedXPos(float.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture));
            else if (step[0] == 'y') w.Hand.SetHandFixedYPos(float.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture));
            else
            {
                var v = step[3..].Split(',').Select(s => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
                w.Hand.SetHandFixedPos(new Vector3(v[0], v[1], v[2]));
            }
        }
        Assert.Equal(new Vector3(x, y, z), w.Hand.LocalPosition);
        w.Step();
        // On screen the hand sits at that offset from the control's centre.
        var handRect = w.Hand.GetComponent<RectTransform>()!;
        var centre = control.CanvasRect.Center;
        var hand = Vector2.Transform(Vector2.Zero, handRect.LocalToCanvas);
        // Compared to one decimal only, which leaves room for rounding in the matrix arithmetic.
        Assert.Equal(centre.X + x, hand.X, 1);
        Assert.Equal(centre.Y + y, hand.Y, 1);
    }

    [Fact]
    public void The_one_hand_moves_between_controls_hides_with_its_control_and_outlives_one_that_is_destroyed()
    {
        using var w = new TutorialWorld();
        var first = Control(w, "First", new Vector2(-300f, 0f));
        var second = Control(w, "Second", new Vector2(300f, 0f));
        w.Hand.ShowTutorialHand(first.Transform);
        w.Hand.SetHandFixedRot(new Vector3(0f, 0f, -60f));
        w.Hand.ShowTutorialHand(second.Transform);
        Assert.Same(second.Transform, w.Hand.TargetTransform);
        // The -60 turn set for the first control must not carry over to the second.
        Assert.Equal(Vector3.Zero, w.Hand.LocalEulerAngles);
        Assert.False(w.Hand.IsOn(first.Transform));
        w.Step();
        Assert.True(w.Hand._handVisual!.ActiveSelf);
        // The visual goes off with its control and returns with it by itself; no second
        // ShowTutorialHand is needed.
        second.GameObject.SetActive(false);
        w.Step();
        Assert.False(w.Hand._handVisual.ActiveSelf);
        second.GameObject.SetActive(true);
        w.Step();
        Assert.True(w.Hand._handVisual.ActiveSelf);
        Component.Destroy(second.GameObject);
        w.Step(2);
        // Destroying the control must not take the hand along, as the same hand is then shown on
        // another control.
        Assert.True(w.Hand.IsAlive());
        Assert.False(w.Hand._handVisual.ActiveSelf);
        w.Hand.ShowTutorialHand(first.Transform);
        w.Step();
        Assert.True(w.Hand._handVisual.ActiveSelf);
        w.Hand.DisableTutorialHand();
        // Disabling, unlike a hidden control, switches off the hand's whole object and drops the
        // target.
        Assert.False(w.Hand.GameObject.ActiveSelf);
        Assert.Null(w.Hand.TargetTransform);
    }

    private static (TutorialScreenUI Screen, RectTransform Panel) Screen(TutorialWorld w)
    {
        var hud = w.Road.Ui.Transform.Find("HudCanvas")!.GameObject.GetComponent<RectTransform>()!;
        var screen = TutorialBuilder.BuildScreen(hud);
        w.Step();
        return (screen, screen._tutorialInfoPopup!);
    }

    /// <summary>
    /// Destroyed elements may still be in the list, so they are filtered out. A line reads as id,
    /// state and text.
    /// </summary>
    private static string[] Lines(TutorialScreenUI screen) =>
        screen.TaskElements.Where(l => l.IsAlive()).Select(l => $"{l.TaskId} {l.TaskElementStateType} {l._taskDescriptionText!.Value}").ToArray();

    [Fact]
    public void The_panel_lists_the_current_and_next_objective_follows_updates_and_replays_a_completion_into_the_next_pair()
    {
        using var w = new TutorialWorld();
        var objectives = Enumerable.Range(1, 3).Select(id => TutorialWorld.Objective<StubObjective>(id)).ToArray();
        var manager = w.Chain(objectives);
        var (screen, panel) = Screen(w);
        manager.StartTutorialObjective(1);
        w.StepSeconds(0.3f);
        Assert.Equal(TutorialScreenUI.SHOWN_X, panel.AnchoredPosition.X, 1);
        Assert.Equal(new[] { "1 Current objective 1", "2 Next objective 2" }, Lines(screen));

        objectives[0].Done = true;
        w.Step();
        // The end's update struck the line through; the next objective's start did not slide the panel out.
        Assert.Equal(new[] { "1 Completed <s>objective 1</s>", "2 Current objective 2" }, Lines(screen));
        w.StepSeconds(0.5f);
        // In the test below, a panel sliding out has reached HIDDEN_X after 0.6 seconds, so one
        // still at SHOWN_X after 0.5 has not begun to slide.
        Assert.Equal(TutorialScreenUI.SHOWN_X, panel.AnchoredPosition.X, 1);
        w.StepSeconds(1.2f);
        // About 1.7 seconds after the completion the struck line is gone and the list has moved on
        // to the next pair.
        Assert.Equal(new[] { "2 Current objective 2", "3 Next objective 3" }, Lines(screen));
    }

    /// <summary>
    /// The gap case uses 9 and 10 with no 11; the other uses 45 and 46, the end of the chain. Both
    /// start at the second id, so no line for a next objective follows.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_the_last_objective_or_at_a_gap_the_panel_slides_out_and_the_rebuilt_list_leaves_missing_ids_out(bool gap)
    {
        using var w = new TutorialWorld();
        var ids = gap ? new[] { 9, 10 } : new[] { 45, 46 };
        var objectives = ids.Select(id => TutorialWorld.Objective<StubObjective>(id)).ToArray();
        var manager = w.Chain(objectives);
        var (screen, panel) = Screen(w);
        manager.StartTutorialObjective(ids[1]);
        w.Step();
        Assert.Equal(new[] { $"{ids[1]} Current objective {ids[1]}" }, Lines(screen));
        objectives[1].Done = true;
        w.Step();
        w.StepSeconds(0.6f);
        Assert.Equal(TutorialScreenUI.HIDDEN_X, panel.AnchoredPosition.X, 1);
        w.StepSeconds(1f);
        Assert.Empty(Lines(screen));
        // The manager still counts on from 10 to 11 though the chain holds no such objective;
        // after 46 it takes the finished id instead.
        Assert.Equal(gap ? 11 : TutorialManager.TUTORIAL_FINISHED_STEP_ID, manager.GetCurrentTutorialObjectiveId());
    }

    [Fact]
    public void The_panel_sits_below_a_jobs_progress_bar_while_it_shows_and_goes_back_when_it_hides()
    {
        using var w = new TutorialWorld();
        var (screen, panel) = Screen(w);
        var hud = w.Road.Ui.Transform.Find("HudCanvas")!.GameObject.GetComponent<RectTransform>()!;
        var bar = hud.GameObject.GetComponentInChildren<TaskProgressScreenUI>(includeInactive: true)!;
        screen._taskProgressScreen = bar;
        // Read after the step in Screen, so it is the height of a panel that has run once with no
        // bar assigned.
        float rest = panel.AnchoredPosition.Y;
        bar._isBarEnabled = true;
        w.Step();
        // A single step is enough both ways, so the panel reads the flag as it runs and changes
        // height without a timed slide.
        Assert.Equal(TutorialScreenUI.BELOW_TASK_BAR_Y, panel.AnchoredPosition.Y, 1);
        bar._isBarEnabled = false;
        w.Step();
        Assert.Equal(rest, panel.AnchoredPosition.Y, 1);
    }
}
