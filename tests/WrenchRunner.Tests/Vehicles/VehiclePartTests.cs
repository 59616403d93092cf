/*
 * Checks vehicle parts by acting on them inside a MainRoadWorld and reading back what the part,
 * its vehicle, the truck, the player and the popup show. xUnit builds a new instance of the class
 * for each case, so the shared world starts fresh each time and Dispose takes it down. A test
 * picks a part by name, applies an action through Interact or the long-click handlers, and steps
 * the world where an effect needs time to play out. Interact applies an action at once, while the
 * long-click handlers cover the hold that comes before a steal.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Tests.Foundation;
using WrenchRunner.Vehicles;
using static WrenchRunner.Foundation.InteractionActionType;

namespace WrenchRunner.Tests.Vehicles;

public sealed class VehiclePartTests : IDisposable
{
    private readonly MainRoadWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Searches the part's full action list, not the filtered list it currently offers, so a test
    /// can apply an action whatever the part's state. First throws if the part has no such action,
    /// which stops the test before Interact is reached.
    /// </summary>
    private static InteractionActionSO Action(VehiclePartObject part, InteractionActionType type) =>
        part._interactionActions.First(a => a.GetInteractionActionType() == type);

    /// <summary>
    /// Steps 4 and 5 offer Steal alone, whatever the door's state. From step 6 Destroy joins in,
    /// followed by one action that depends on the state: Lockpick when locked, Open when closed,
    /// Close when open. The comparison is ordered, so the sequence in each row matters too.
    /// </summary>
    [Theory]
    [InlineData(4, "locked", new[] { Steal })]
    [InlineData(5, "open", new[] { Steal })]
    [InlineData(6, "locked", new[] { Steal, Destroy, Lockpick })]
    [InlineData(6, "closed", new[] { Steal, Destroy, Open })]
    [InlineData(47, "open", new[] { Steal, Destroy, Close })]
    public void A_door_offers_the_actions_of_its_state_and_the_tutorial_step(int objective, string state, InteractionActionType[] expected)
    {
        _w.Objective = objective;
        var door = MainRoadWorld.Part(_w.Vehicle(), "DoorRearL");
        // "closed" matches neither comparison, so it leaves both flags false: unlocked but shut.
        door._isLocked = state == "locked";
        door._isOpened = state == "open";
        Assert.Equal(expected, door.GetAvaliableInteractionActions().Select(a => a.GetInteractionActionType()));
    }

    [Fact]
    public void Picking_the_lock_opens_the_door_and_then_it_offers_close()
    {
        var door = MainRoadWorld.Part(_w.Vehicle(), "DoorRearL");
        door.Interact(Action(door, Lockpick));
        // The door needs time to turn; the flags and the final angle are read after the swing.
        _w.StepSeconds(0.3f);
        Assert.False(door.IsLocked);
        Assert.True(door.IsOpened);
        Assert.Equal(new[] { Steal, Destroy, Close }, door.GetAvaliableInteractionActions().Select(a => a.GetInteractionActionType()));
        // The local rotation is a quaternion, so it is turned into degrees before its Y is
        // compared, with half a degree of tolerance.
        Assert.Equal(door._rotationAfterOpened.Y, MathUtil.ToEulerDegrees(door.Transform.LocalRotation).Y, 0.5f);
    }

    /// <summary>
    /// The first two rows pin the boundary between steps 3 and 4 with nothing else in the way. The
    /// last two use a late step and switch on one obstacle each, so each obstacle alone must be
    /// enough to refuse.
    /// </summary>
    [Theory]
    [InlineData(3, false, false, false)]
    [InlineData(4, false, false, true)]
    [InlineData(47, true, false, false)]
    [InlineData(47, false, true, false)]
    public void A_part_is_a_target_after_step_3_unless_locked_or_the_hands_are_full(int objective, bool blocked, bool holding, bool expected)
    {
        _w.Objective = objective;
        var part = MainRoadWorld.Part(_w.Vehicle(), "MirrorL");
        // The block is set through HandleInteractionBlock, which is separate from the _isLocked
        // flag the door tests use.
        part.HandleInteractionBlock(blocked);
        if (holding) _w.Body.GetGrabHandler().SetGrabbedItem(new HeldBox(new GameObject("Box").Transform));
        Assert.Equal(expected, part.CanBeInteracted());
    }

    [Fact]
    public void The_hold_time_is_the_base_time_over_the_tool_speed_plus_one()
    {
        var door = MainRoadWorld.Part(_w.Vehicle(), "DoorFrontL");
        Assert.Equal(ToolType.Crowbar, door.GetPartStealToolType());
        // With a base time of 6 and a tool speed of 1, the hold takes 6 / (1 + 1) = 3. Destroy has
        // no hold, so its time is 0.
        door._baseTimeToDismantle = 6f;
        for (int i = 0; i < 4; i++) _w.Player.UpgradePlayerTool(ToolType.Crowbar);
        // Confirms the speed that the next result is computed from, so a change in the upgrade
        // values fails here and not as a wrong hold time.
        Assert.Equal(1f, _w.Player.GetToolSpeedValue(ToolType.Crowbar));
        Assert.Equal(3f, door.GetLongClickInteractionTime(Action(door, Steal)));
        Assert.Equal(0f, door.GetLongClickInteractionTime(Action(door, Destroy)));
    }

    [Fact]
    public void A_steal_hold_without_the_tool_shows_the_tool_line_and_drops_the_target()
    {
        var light = MainRoadWorld.Part(_w.Vehicle(), "HeadLightL");
        // The light is made the current target first; otherwise the later null check would pass
        // without anything having been dropped.
        _w.Interaction.TryChangeCurrentInteractableObject(light);
        light.HandleStealableFlag(true);
        light.OnLongClickInteraction(Action(light, Steal_Screwdriver));
        Assert.Equal("You need a screwdriver to steal this part", _w.Popup.ShownText);
        Assert.Null(_w.Interaction.CurrentInteractableObject);
        // The line clears itself, and 2.6 seconds is enough for it to be gone.
        _w.StepSeconds(2.6f);
        Assert.Null(_w.Popup.ShownText);
    }

    [Fact]
    public void A_steal_hold_without_the_truck_near_shows_the_truck_line()
    {
        // Owning the crowbar gets past the tool check, so the refusal comes from the truck. This
        // test does not call RegisterPlayerTruckVehicle, which the successful steal does first.
        _w.Own(ToolType.Crowbar);
        var mirror = MainRoadWorld.Part(_w.Vehicle(), "MirrorL");
        _w.Interaction.TryChangeCurrentInteractableObject(mirror);
        mirror.OnLongClickInteraction(Action(mirror, Steal));
        Assert.Equal("Park your truck closer to the vehicle", _w.Popup.ShownText);
        Assert.Null(_w.Interaction.CurrentInteractableObject);
    }

    [Fact]
    public void A_steal_moves_the_part_into_the_truck_gives_five_experience_and_leaves_the_vehicle()
    {
        _w.Vehicles.RegisterPlayerTruckVehicle(_w.Truck);
        var vehicle = _w.Vehicle();
        var plate = MainRoadWorld.Part(vehicle, "RearPlate");
        // Experience is read beforehand because the reward is checked as a gain over this value,
        // not as a total.
        int experience = _w.Player.GetPlayerLevelData().PlayerExperienceAmount;
        _w.Interaction.TryChangeCurrentInteractableObject(plate);
        // Interact completes the steal directly, without the hold, so no tool has to be given to
        // the player here.
        plate.Interact(Action(plate, Steal_SecondCrowbar));
        Assert.True(plate.IsStolen);
        Assert.Equal(experience + VehiclePartObject.STEAL_EXPERIENCE, _w.Player.GetPlayerLevelData().PlayerExperienceAmount);
        Assert.Null(_w.Interaction.CurrentInteractableObject);
        Assert.Contains(plate, _w.Truck.PartsInContainer);
        Assert.DoesNotContain(plate, vehicle.VehicleParts);
        Assert.Equal(1, vehicle.SusActionsPerformed);
        Assert.False(plate.GetComponent<Collider>()!.Enabled);
        // Ownership, experience and the collider change at once, but the part becomes a child of
        // the truck only after some time, hence the wait before the parent check.
        _w.StepSeconds(0.6f);
        Assert.True(plate.Transform.IsChildOf(_w.Truck.Transform));
    }

    [Fact]
    public void A_window_cracks_at_the_first_blow_and_shatters_at_the_second()
    {
        var vehicle = _w.Vehicle();
        var window = MainRoadWorld.Part(vehicle, "Windscreen");
        var glass = window.GetComponent<MeshRenderer>()!.Materials[0];
        window.Interact(Action(window, Destroy));
        Assert.Equal(1f, glass.GetFloat(VehiclePartObject.CRACKS_PROPERTY));
        // IsDestroyed turns true at the first blow while the object still exists; only the second
        // blow removes it. Code that needs to know whether the part is gone must therefore look at
        // IsAlive.
        Assert.True(window.IsDestroyed);
        Assert.Equal(1, vehicle.SusActionsPerformed);
        // A step runs before the check so that a removal taking effect during the step would be
        // noticed.
        _w.Step();
        Assert.True(window.IsAlive());
        window.Interact(Action(window, Destroy));
        _w.Step();
        Assert.False(window.IsAlive());
        Assert.Equal(1, vehicle.SusActionsPerformed);
        // The destroy value is a share of the vehicle's parts: one destroyed part out of 20, say,
        // gives 0.05, and 0.05 * 20 = 1. The second blow on the same window must not count as
        // another part.
        Assert.Equal(1f, vehicle.GetVehicleDestroyValue() * vehicle.VehicleParts.Count);
        _w.Settle();
    }

    [Fact]
    public void Only_the_first_two_blows_dent_a_panel_and_only_the_first_is_suspicious()
    {
        var vehicle = _w.Vehicle();
        var hood = MainRoadWorld.Part(vehicle, "Hood");
        var mesh = hood.GetComponent<MeshRenderer>()!;
        // ToArray takes a snapshot at each stage, so later changes to the mesh cannot alter the
        // vertices being compared.
        var start = mesh.SharedMesh!.Vertices.ToArray();
        hood.Interact(Action(hood, Destroy));
        var first = mesh.Mesh!.Vertices.ToArray();
        hood.Interact(Action(hood, Destroy));
        var second = mesh.Mesh!.Vertices.ToArray();
        hood.Interact(Action(hood, Destroy));
        var third = mesh.Mesh!.Vertices.ToArray();
        Assert.NotEqual(start, first);
        Assert.NotEqual(first, second);
        Assert.Equal(second, third);
        // The third blow still counts as a destroy action even though it leaves the vertices as
        // the second one did.
        Assert.Equal(3, hood.DestroyActionsCount);
        Assert.Equal(1, vehicle.SusActionsPerformed);
        Assert.Equal(1f, mesh.Materials[0].GetFloat(VehiclePartObject.DEFORMATION_PROPERTY));
        _w.Settle();
    }

    /// <summary>
    /// A closed door must return to its base rotation, while an opened one must keep the rotation
    /// it had just before the hold began.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Releasing_a_steal_early_puts_a_closed_part_back_and_leaves_an_open_one(bool open)
    {
        _w.Own(ToolType.Crowbar);
        var door = MainRoadWorld.Part(_w.Vehicle(), "DoorRearL");
        door.HandleStealableFlag(true);
        if (open)
        {
            door._isLocked = false;
            door.Interact(Action(door, Open));
            _w.StepSeconds(0.3f);
        }
        // Taken after the door has finished opening and before the hold starts, as the reference
        // for the open case.
        var before = door.Transform.LocalRotation;
        door.OnLongClickInteraction(Action(door, Steal));
        // Two steps let the hold run briefly, so the release comes before the steal is done.
        _w.Step(2);
        door.OnLongClickInteractionCancelled(Action(door, Steal));
        var expected = open ? before : door._basePartRotationPos;
        // A dot product near 1 means the two rotations nearly coincide; 0.9999 allows a difference
        // of about 1.6 degrees.
        Assert.True(Quaternion.Dot(expected, door.Transform.LocalRotation) > 0.9999f);
    }

    [Fact]
    public void A_part_paints_only_when_its_record_is_colourable()
    {
        var vehicle = _w.Vehicle();
        var look = _w.Resources.GetVehicleData(0).GetVehicleLookData();
        Color Paint(string name) => MainRoadWorld.Part(vehicle, name).GetComponent<MeshRenderer>()!.Materials[0].GetColor(VehiclePartObject.PART_COLOR_PROPERTY);
        Assert.Equal(look.VehicleColor, Paint("DoorFrontL"));
        // The engine's material lacks the colour property altogether, so its absence is checked
        // instead of a colour value.
        Assert.False(MainRoadWorld.Part(vehicle, "Engine").GetComponent<MeshRenderer>()!.Materials[0].HasProperty(VehiclePartObject.PART_COLOR_PROPERTY));
    }

    /// <summary>
    /// The sound system of another world (made on another thread, as a test running beside this one
    /// makes it) is the live static instance; a part stealing in this world must leave it alone.
    /// </summary>
    [Fact]
    public void A_part_plays_its_sounds_only_through_the_sound_system_of_its_own_world()
    {
        FoundationWorld? other = null;
        SoundSystem? foreign = null;
        OnOwnThread(() =>
        {
            other = new FoundationWorld();
            foreign = new GameObject("SoundSystem").AddComponent<SoundSystem>();
        });
        try
        {
            using var w = new MainRoadWorld();
            // Confirms that the foreign system is still the static instance after this world was
            // built. Without that, finding no sounds on it would prove nothing.
            Assert.Same(foreign, SoundSystem.Instance);
            var plate = MainRoadWorld.Part(w.Vehicle(), "RearPlate");
            plate.Interact(Action(plate, Steal_SecondCrowbar));
            Assert.True(plate.IsStolen);
            Assert.Empty(foreign!.GameObject.GetComponents<AudioSource>());
            w.Settle();
        }
        finally
        {
            // The inner world is disposed when the try block ends, before this runs, so the
            // foreign world outlives the steal being tested.
            OnOwnThread(() => other!.Dispose());
        }
    }

    /// <summary>Runs <paramref name="action"/> on a thread of its own and waits for it to end.</summary>
    private static void OnOwnThread(Action action)
    {
        // An exception that escapes a thread would end the whole test process, so it is kept here
        // and rethrown on the calling thread as an inner exception. Join comes before the read,
        // which guarantees the thread has finished writing it.
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        thread.Join();
        if (failure is not null) throw new InvalidOperationException("the other thread failed", failure);
    }

    /// <summary>
    /// The least that can fill the player's hands. Grab and Drop do nothing because the test hands
    /// the object straight to SetGrabbedItem and only needs the hands to be occupied.
    /// </summary>
    private sealed class HeldBox(Transform transform) : WrenchRunner.Player.IGrabbable
    {
        public WrenchRunner.Player.GrabbableObjectData GrabbableObjectData => new(transform, Vector3.Zero, Vector3.Zero);

        public void Grab()
        {
        }

        public void Drop()
        {
        }
    }
}
