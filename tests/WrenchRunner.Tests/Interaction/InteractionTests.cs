/*
 * Checks which object the player is aimed at, what its buttons do when pressed, and how grabbed
 * items and the crosshair follow. The tests write the game's static events and the calls made on a
 * Recorder target into one list, so a single comparison proves the order across both. Ray tests
 * turn the camera and step time, while button tests switch the ray off, set the target by hand
 * through ButtonFor and press the button directly. Many tests clear the list just before the
 * action they examine, so that setup calls do not count.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Player;
using WrenchRunner.Tests.Vehicles;
using WrenchRunner.UI;

namespace WrenchRunner.Tests.Interaction;

/// <summary>The interaction ray, the action buttons' click kinds and the crosshair ring, against recording targets.</summary>
public sealed class InteractionTests : IDisposable
{
    private readonly MainRoadWorld _w = new();
    /// <summary>
    /// Shared by the event handlers below and by each Recorder that Target makes, which is what
    /// makes the order between events and target calls visible.
    /// </summary>
    private readonly List<string> _calls = new();

    /// <summary>
    /// xUnit creates a new instance for each test, so these subscriptions are made anew every time
    /// and must be undone in Dispose.
    /// </summary>
    public InteractionTests()
    {
        InteractionButtonUI.e_OnLongClickStarted += OnStarted;
        InteractionButtonUI.e_OnLongClickFinished += OnFinished;
        InteractionButtonUI.e_OnInteractionPerformed += OnPerformed;
        InteractionHandler.e_OnCurrentInteractableObjectChanged += OnChanged;
    }

    /// <summary>
    /// The events are static and outlive the instance; a handler left behind would keep this test's
    /// list alive and go on writing to it during later tests.
    /// </summary>
    public void Dispose()
    {
        InteractionButtonUI.e_OnLongClickStarted -= OnStarted;
        InteractionButtonUI.e_OnLongClickFinished -= OnFinished;
        InteractionButtonUI.e_OnInteractionPerformed -= OnPerformed;
        InteractionHandler.e_OnCurrentInteractableObjectChanged -= OnChanged;
        _w.Dispose();
    }

    private void OnStarted(float seconds) => _calls.Add($"started {seconds}");

    private void OnFinished() => _calls.Add("finished");

    private void OnPerformed(IInteractable target, InteractionActionType type) => _calls.Add("performed " + type);

    /// <summary>
    /// A null target, or one that is not a component, is logged as "none".
    /// </summary>
    private void OnChanged(IInteractable? target) => _calls.Add("changed " + ((target as Component)?.Name ?? "none"));

    private static InteractionActionSO ActionOf(int id) => ActionAssets.Get(id);

    /// <summary>A box in front of the ray origin with a recording interactable on its collider's object.</summary>
    private Recorder Target(string name, Vector3 position, params int[] actions)
    {
        // The recorder gets its list and actions in the AddComponent callback. With no action ids
        // the target offers an empty array, which is enough for tests that only look at it.
        var box = new GameObject(name);
        box.Transform.Position = position;
        box.AddComponent<BoxCollider>(c => c.Size = new Vector3(1f));
        return box.AddComponent<Recorder>(r =>
        {
            r.Calls = _calls;
            r.Actions = actions.Select(ActionOf).ToArray();
        });
    }

    /// <summary>The ray starts at the player's camera, pointing at +z from (0, 50, 0) in the fixture; turn it at will.</summary>
    private Transform Eye => _w.Body.GetCameraTransform();

    /// <summary>
    /// Turns the camera itself, so the next ray goes through the given point. It must not be the
    /// eye's own position, as a zero vector has no direction to normalize.
    /// </summary>
    private void Look(Vector3 at) => Eye.Rotation = MathUtil.LookRotation(Vector3.Normalize(at - Eye.Position), Vector3.UnitY);

    [Fact]
    public void The_ray_changes_targets_in_order_keeps_one_behind_a_wall_and_drops_it_at_the_sky()
    {
        var eye = Eye.Position;
        var a = Target("A", eye + new Vector3(0f, 0f, 2f));
        var b = Target("B", eye + new Vector3(2f, 0f, 0f));
        var wall = new GameObject("Wall");
        wall.Transform.Position = eye + new Vector3(-2f, 0f, 0f);
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(1f));
        // Lets the new boxes go through a couple of frames before the ray is expected to hit them.
        _w.Step(2);
        Look(a.Transform.Position);
        // The new target is not expected at once: the wait gives the ray time to be cast again
        // after the turn.
        _w.StepSeconds(0.15f);
        Assert.Same(a, _w.Interaction.CurrentInteractableObject);
        _calls.Clear();
        Look(b.Transform.Position);
        _w.StepSeconds(0.15f);
        // The old target is ended before the change is announced, and the new one is prepared only
        // after it. The "ask" entries are left out because they come from buttons being built, not
        // from the handover.
        Assert.Equal(new[] { "A end", "changed B", "B prepare" }, _calls.Where(c => !c.EndsWith(" ask", StringComparison.Ordinal)));

        _calls.Clear();
        Look(wall.Transform.Position);
        _w.StepSeconds(0.3f);
        Assert.Same(b, _w.Interaction.CurrentInteractableObject);
        // The wall has a collider but no interactable, so hitting it leaves B current, and B is
        // neither ended, prepared nor asked again. Only a ray that hits nothing, as in the next
        // step, lets it go.
        Assert.Empty(_calls);

        Look(eye + Vector3.UnitY);
        _w.StepSeconds(0.15f);
        Assert.Null(_w.Interaction.CurrentInteractableObject);
        Assert.Equal(new[] { "B end", "changed none" }, _calls);
    }

    [Fact]
    public void A_target_that_refuses_is_dropped_and_a_switched_off_ray_keeps_its_target()
    {
        var a = Target("A", Eye.Position + new Vector3(0f, 0f, 2f));
        _w.Step(2);
        Look(a.Transform.Position);
        _w.StepSeconds(0.15f);
        Assert.Same(a, _w.Interaction.CurrentInteractableObject);
        _w.Interaction.HandleInteraction(false);
        // With the ray on, looking up would drop the target, so keeping it here shows that the
        // switch stops the check altogether.
        Look(Eye.Position + Vector3.UnitY);
        _w.StepSeconds(0.3f);
        Assert.Same(a, _w.Interaction.CurrentInteractableObject);
        _w.Interaction.HandleInteraction(true);
        Look(a.Transform.Position);
        // The ray still hits the box, so the drop can come only from CanBeInteracted returning
        // false.
        a.Interactable = false;
        _w.StepSeconds(0.15f);
        Assert.Null(_w.Interaction.CurrentInteractableObject);
        // One prepare in total: switching the ray back on with the same target did not prepare it
        // a second time.
        Assert.Equal(1, a.Prepares);
    }

    [Fact]
    public void Grabbing_while_holding_drops_the_held_item_first()
    {
        var events = new List<string>();
        // A null item means the hands became empty. The cast holds because this test grabs only
        // Held items.
        void OnGrab(IGrabbable? item) => events.Add(item is null ? "none" : ((Held)item).Name);
        GrabHandler.e_OnCurrentGrabbableObjectChanged += OnGrab;
        try
        {
            var grab = _w.Body.GetGrabHandler();
            var first = new Held("first", new GameObject("First").Transform);
            var second = new Held("second", new GameObject("Second").Transform);
            grab.SetGrabbedItem(first);
            grab.SetGrabbedItem(second);
            // The "none" between the two names is the drop of the first item, announced before the
            // second is taken.
            Assert.Equal(new[] { "first", "none", "second" }, events);
            Assert.Equal(1, first.Drops);
            Assert.True(grab.IsGrabbingSomething());
            Assert.True(second.Transform.IsChildOf(_w.Body.Transform));
            // The held object is destroyed without a call to Drop, and the handler must still
            // report empty hands after a step.
            Component.Destroy(second.Transform.GameObject);
            _w.Step();
            Assert.False(grab.IsGrabbingSomething());
        }
        finally
        {
            // Runs even when an assertion fails, so the static event does not keep this handler
            // for later tests.
            GrabHandler.e_OnCurrentGrabbableObjectChanged -= OnGrab;
        }
    }

    /// <summary>Makes <paramref name="target"/> current and returns its first button once the buttons are rebuilt.</summary>
    private InteractionButtonUI ButtonFor(Recorder target, InteractionActionType type)
    {
        // The ray would drop a target it does not see; these targets are set by hand.
        _w.Interaction.HandleInteraction(false);
        // Setting the target does not give usable buttons at once; the step after it lets them be
        // rebuilt. The lookup throws if the target offers no button of the wanted type.
        _w.Interaction.TryChangeCurrentInteractableObject(target);
        _w.Step();
        return _w.Ui.GetComponentsInChildren<InteractionButtonUI>().First(b => b.ActionData?.GetInteractionActionType() == type);
    }

    [Fact]
    public void A_long_click_counts_down_the_hold_time_then_interacts_once_and_rebuilds()
    {
        var target = Target("Door", new Vector3(0f, -20f, 0f), ActionAssets.STEAL);
        // Only the Steal action uses this value; see the recorder's GetLongClickInteractionTime.
        target.HoldSeconds = 0.5f;
        var button = ButtonFor(target, InteractionActionType.Steal);
        _calls.Clear();
        button.OnPointerDown(new Engine.UI.PointerEventData());
        // The press itself already reports the start, gives the first hold call and announces the
        // action, long before the interaction takes place.
        Assert.Equal(new[] { "started 0.5", "Door hold", "performed Steal" }, _calls);
        // The 0.5 second hold must still be running after 28 steps and be over after 31, which
        // allows a step or so of rounding. The number of hold calls, 30 or 31, is bounded in the
        // same way.
        _w.Step(28);
        Assert.Equal(0, target.Interacts);
        _w.Step(3);
        Assert.Equal(1, target.Interacts);
        Assert.Equal(1, _calls.Count(c => c == "finished"));
        Assert.InRange(_calls.Count(c => c == "Door hold"), 30, 31);
        // Asks is a counter and is not reset by clearing the list, so one ask is from building the
        // buttons before the press and the second must come from after the action.
        Assert.True(target.Asks >= 2, "the buttons were not rebuilt after the action");
        _w.Step();
        // The pressed button is destroyed by the rebuild. Its end must not count as a cancel or
        // report "finished" a second time.
        Assert.False(button.IsAlive());
        Assert.Equal(1, _calls.Count(c => c == "finished"));
        Assert.DoesNotContain("Door cancel", _calls);
    }

    [Fact]
    public void Releasing_a_long_click_early_cancels_it_once_and_nothing_follows()
    {
        var target = Target("Door", new Vector3(0f, -20f, 0f), ActionAssets.STEAL);
        target.HoldSeconds = 2f;
        var button = ButtonFor(target, InteractionActionType.Steal);
        _calls.Clear();
        button.OnPointerDown(new Engine.UI.PointerEventData());
        _w.Step(10);
        button.OnPointerUp(new Engine.UI.PointerEventData());
        // Clearing the target after the release is a second reason to cancel; the counts below
        // show that the hold was already over and is not cancelled again.
        _w.Interaction.TryChangeCurrentInteractableObject(null);
        // Runs past the point where the 2 second hold would have completed, so a countdown that
        // was still active would show up as an interaction.
        _w.Step(120);
        Assert.Equal(0, target.Interacts);
        Assert.Equal(1, _calls.Count(c => c == "Door cancel"));
        Assert.Equal(1, _calls.Count(c => c == "finished"));
        Assert.Equal("started 2", _calls[0]);
        // Index 1 is the first "Door hold", so the announcement belongs to the press and is made
        // even though the action never completes.
        Assert.Equal("performed Steal", _calls[2]);
    }

    [Fact]
    public void A_target_change_during_a_hold_cancels_it_after_the_old_target_ends()
    {
        var target = Target("Door", new Vector3(0f, -20f, 0f), ActionAssets.STEAL);
        target.HoldSeconds = 2f;
        var button = ButtonFor(target, InteractionActionType.Steal);
        button.OnPointerDown(new Engine.UI.PointerEventData());
        _w.Step(5);
        _calls.Clear();
        _w.Interaction.TryChangeCurrentInteractableObject(null);
        // The change reaches the old target first and the listeners next; only then does the
        // button cancel its hold and report the end. Asks are filtered out as they do not belong
        // to this order.
        Assert.Equal(new[] { "Door end", "changed none", "Door cancel", "finished" }, _calls.Where(c => c != "Door ask"));
    }

    [Fact]
    public void A_zero_time_long_click_runs_whole_inside_the_press()
    {
        // HoldSeconds is not set, since the recorder returns 0 for any action other than Steal.
        var target = Target("Panel", new Vector3(0f, -20f, 0f), ActionAssets.DESTROY);
        var button = ButtonFor(target, InteractionActionType.Destroy);
        _calls.Clear();
        button.OnPointerDown(new Engine.UI.PointerEventData());
        // With nothing to wait for, the interaction, the rebuild and the end all happen before
        // OnPointerDown returns. No hold call is made, and "performed" comes last instead of
        // before the interaction.
        Assert.Equal(new[] { "started 0", "Panel interact Destroy", "Panel ask", "finished", "performed Destroy" }, _calls);
    }

    [Theory]
    [InlineData(100f, true)]
    [InlineData(4f, false)]
    public void A_premium_click_pays_then_acts_and_is_announced_either_way(float premium, bool performed)
    {
        // Removes the surplus so that exactly the wanted balance is left: from 150, a wanted 4
        // means removing 146.
        _w.Player.RemoveCurrency(CurrencyType.Premium, _w.Player.GetPlayerCurrencyAmount(CurrencyType.Premium) - premium);
        var target = Target("Door", new Vector3(0f, -20f, 0f), ActionAssets.LOCKPICK_PREMIUM);
        var button = ButtonFor(target, InteractionActionType.Lockpick);
        _calls.Clear();
        button.OnPointerDown(new Engine.UI.PointerEventData());
        Assert.Equal(performed ? 1 : 0, target.Interacts);
        // The price is 5: a balance of 100 becomes 95 and the action runs, while a balance of 4 is
        // too small and stays at 4.
        Assert.Equal(performed ? premium - 5f : premium, _w.Player.GetPlayerCurrencyAmount(CurrencyType.Premium));
        // The announcement is the last entry in both cases, so listeners cannot take it as proof
        // that the action was paid for.
        Assert.Equal("performed Lockpick", _calls[^1]);
    }

    /// <summary>While objective 23 runs a target that can be destroyed offers only Destroy; one that cannot (the job's giver) keeps its buttons.</summary>
    [Theory]
    [InlineData(23, new[] { ActionAssets.STEAL, ActionAssets.DESTROY }, "Destroy")]
    [InlineData(23, new[] { ActionAssets.TALK }, "Talk")]
    [InlineData(22, new[] { ActionAssets.STEAL, ActionAssets.DESTROY }, "Steal Destroy")]
    public void While_objective_23_runs_a_destroyable_target_gets_only_the_destroy_button(int objective, int[] actions, string shown)
    {
        // Set before the target becomes current, because the objective is taken into account when
        // the buttons are built.
        _w.Objective = objective;
        _w.Interaction.HandleInteraction(false);
        var target = Target("Door", new Vector3(0f, -20f, 0f), actions);
        _w.Interaction.TryChangeCurrentInteractableObject(target);
        _w.Step();
        var buttons = _w.Ui.GetComponentsInChildren<InteractionButtonUI>().Where(b => b.ActionData is not null).ToList();
        // Compares the order as well as the set: the buttons must follow the order in which the
        // target lists its actions.
        Assert.Equal(shown.Split(' '), buttons.Select(b => b.ActionData!.GetInteractionActionType().ToString()));
    }

    [Fact]
    public void The_crosshair_ring_fills_over_the_hold_and_gives_way_to_the_dot_at_the_end()
    {
        var crosshair = _w.Ui.GetComponentInChildren<PlayerCrosshairUI>()!;
        var ring = crosshair._filledCrosshair!;
        var target = Target("Door", new Vector3(0f, -20f, 0f), ActionAssets.STEAL);
        target.HoldSeconds = 1f;
        var button = ButtonFor(target, InteractionActionType.Steal);
        button.OnPointerDown(new Engine.UI.PointerEventData());
        // Half of the 1 second hold, so the ring should be about half full; the range allows for
        // frame rounding.
        _w.StepSeconds(0.5f);
        Assert.True(ring.GameObject.ActiveSelf);
        Assert.False(crosshair._standardCrosshair!.ActiveSelf);
        Assert.InRange(ring.FillAmount, 0.4f, 0.6f);
        // Brings the total to 1.1 seconds, just past the end of the hold.
        _w.StepSeconds(0.6f);
        Assert.False(ring.GameObject.ActiveSelf);
        Assert.True(crosshair._standardCrosshair.ActiveSelf);
    }

    /// <summary>
    /// The smallest item the grab handler accepts. It counts drops and leaves the parenting to the
    /// handler, which the test checks with IsChildOf.
    /// </summary>
    private sealed class Held(string name, Transform transform) : IGrabbable
    {
        public string Name => name;

        public Transform Transform => transform;

        public int Drops { get; private set; }

        public GrabbableObjectData GrabbableObjectData => new(transform, new Vector3(0f, 0f, 0.5f), Vector3.Zero);

        public void Grab()
        {
        }

        public void Drop() => Drops++;
    }
}

/// <summary>An interactable that writes its calls into a shared list.</summary>
internal sealed class Recorder : Component, IInteractable
{
    /// <summary>
    /// Starts as a list of its own, so a recorder works alone; Target replaces it with the test's
    /// shared list.
    /// </summary>
    public List<string> Calls = new();
    public InteractionActionSO[] Actions = Array.Empty<InteractionActionSO>();
    public float HoldSeconds;
    public bool Interactable = true;
    public int Interacts;
    public int Prepares;
    public int Asks;

    /// <summary>
    /// Each call counts as one building of the buttons. The array is cloned, so a caller that edits
    /// the result does not change what the target offers next time.
    /// </summary>
    public InteractionActionSO[] GetAvaliableInteractionActions()
    {
        Asks++;
        Calls.Add(Name + " ask");
        return (InteractionActionSO[])Actions.Clone();
    }

    /// <summary>
    /// Gives Steal the configured hold and other actions 0, which makes a long click on them
    /// complete within the press.
    /// </summary>
    public float GetLongClickInteractionTime(InteractionActionSO interactionAction) =>
        interactionAction.GetInteractionActionType() == InteractionActionType.Steal ? HoldSeconds : 0f;

    public bool CanBeInteracted() => Interactable;

    public void OnLongClickInteraction(InteractionActionSO interactionAction) => Calls.Add(Name + " hold");

    public void OnLongClickInteractionCancelled(InteractionActionSO interactionAction) => Calls.Add(Name + " cancel");

    public void PrepareForInteraction(Transform interactedObjectTransform)
    {
        Prepares++;
        Calls.Add(Name + " prepare");
    }

    public void Interact(InteractionActionSO interactionAction)
    {
        Interacts++;
        Calls.Add(Name + " interact " + interactionAction.GetInteractionActionType());
    }

    public void EndInteraction() => Calls.Add(Name + " end");
}
