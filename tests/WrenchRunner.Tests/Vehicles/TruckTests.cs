/*
 * Checks the truck's cargo handling from the outside: which actions it offers, how carried boxes
 * and stolen parts go aboard and come off, what a save keeps, and what drowning or an early
 * objective does to the load. Each test builds its own MainRoadWorld, brings the truck to a
 * starting state through Equip or LoadThreeParts, calls the truck's methods directly and usually
 * steps the world before it looks at the result. The context must be current before game work
 * starts; tests that go through a world helper such as Vehicle or StepSeconds get that from it.
 * The last test drives a truck from DrivableVehicleBuilder on real ground instead of the world's
 * own.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Player;
using WrenchRunner.Tutorial;
using WrenchRunner.Vehicles;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tests.Vehicles;

public sealed class TruckTests
{
    /// <summary>A carried box that is not a parts box.</summary>
    private sealed class OtherBox : Component, IGrabbable
    {
        public GrabbableObjectData GrabbableObjectData => new(Transform, Vector3.Zero, Vector3.Zero);

        public void Grab()
        {
        }

        /// <summary>
        /// Leaves the parent null and the box where it was in the world; the swap test reads that
        /// null parent as the sign that the box was let go.
        /// </summary>
        public void Drop() => Transform.SetParent(null, worldPositionStays: true);
    }

    /// <summary>
    /// Never reports itself done, so the truck reacts only to the state change a test raises by
    /// hand, with the _objectiveId that test has set.
    /// </summary>
    private sealed class Objective : BaseTutorialObjective
    {
        public override bool IsObjectiveDone() => false;

        public override string GetObjectiveDescription() => string.Empty;
    }

    /// <summary>The slice's truck with the Enter, Load and Unload actions and two box places.</summary>
    private static List<Transform> Equip(MainRoadWorld w)
    {
        // The offered actions are compared in order, so the expected arrays in the theory below
        // follow this one: Enter, Load, Unload.
        w.Truck._interactionActions = ActionAssets.List(ActionAssets.ENTER_VEHICLE, ActionAssets.LOAD, ActionAssets.UNLOAD).ToArray();
        var places = new GameObject("Places", w.Truck.Transform);
        w.Truck._partsCardboxPlacesParent = places.Transform;
        // Returned in creation order, since tests refer to the first and second place by index.
        return Enumerable.Range(0, 2).Select(i => new GameObject("Place" + i, places.Transform).Transform).ToList();
    }

    private static PartsCardbox PartsBox()
    {
        var box = new GameObject("PartsBox");
        // The collider and body go on before PartsCardbox. Nothing here assigns _objectCollider,
        // yet the loading test reads it from the finished box.
        box.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f));
        box.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        return box.AddComponent<PartsCardbox>(b => b._interactionActions = ActionAssets.List(ActionAssets.GRAB, ActionAssets.DROP));
    }

    private static InteractionActionType[] Offered(TruckVehicle truck) => truck.GetAvaliableInteractionActions().Select(a => a.GetInteractionActionType()).ToArray();

    /// <summary>
    /// Enter needs empty hands, Load needs a parts box in hand, and Unload needs a box aboard and
    /// no parts box in hand. So "parts" gives Load alone even with a box aboard, and "other" with
    /// nothing aboard gives an empty list.
    /// </summary>
    [Theory]
    [InlineData("none", false, new[] { InteractionActionType.EnterVehicle })]
    [InlineData("none", true, new[] { InteractionActionType.EnterVehicle, InteractionActionType.Unload })]
    [InlineData("parts", false, new[] { InteractionActionType.Load })]
    [InlineData("parts", true, new[] { InteractionActionType.Load })]
    [InlineData("other", false, new InteractionActionType[0])]
    [InlineData("other", true, new[] { InteractionActionType.Unload })]
    public void The_truck_offers_enter_load_and_unload_by_what_the_player_holds_and_what_is_aboard(string held, bool boxAboard, InteractionActionType[] expected)
    {
        using var w = new MainRoadWorld();
        w.EnterGameContext();
        var places = Equip(w);
        // The box goes on the second place with the first left empty, so Unload shows up only if
        // the truck looks past an empty first place.
        if (boxAboard) PartsBox().Transform.SetParent(places[1], worldPositionStays: false);
        var grab = w.Body.GetGrabHandler();
        if (held == "parts") grab.SetGrabbedItem(PartsBox());
        if (held == "other") grab.SetGrabbedItem(new GameObject("Box").AddComponent<OtherBox>());
        w.Step();
        Assert.Equal(expected, Offered(w.Truck));
    }

    [Fact]
    public void Loading_fills_the_places_in_order_then_stacks_on_the_first_and_unloading_takes_from_the_last_place_back()
    {
        using var w = new MainRoadWorld();
        w.EnterGameContext();
        var places = Equip(w);
        var grab = w.Body.GetGrabHandler();
        var load = ActionAssets.Get(ActionAssets.LOAD);
        var boxes = new List<PartsCardbox>();
        // Three boxes for two places: box 0 takes place 0, box 1 takes place 1, and box 2 finds
        // both taken and joins box 0 on place 0.
        for (int i = 0; i < 3; i++)
        {
            var box = PartsBox();
            boxes.Add(box);
            grab.SetGrabbedItem(box);
            w.Truck.Interact(load);
            w.StepSeconds(0.3f);
            Assert.Null(grab.CurrentGrabbedItem);
            Assert.True(box.IsOnTruck);
            Assert.False(box._objectCollider!.Enabled);
        }
        Assert.Same(places[0], boxes[0].Transform.Parent);
        Assert.Same(places[1], boxes[1].Transform.Parent);
        Assert.Same(places[0], boxes[2].Transform.Parent);
        Assert.Equal(Vector3.Zero, boxes[1].Transform.LocalPosition);

        w.Truck.Interact(ActionAssets.Get(ActionAssets.UNLOAD));
        // No step comes between the unload and this check, so the box must be in the player's
        // hands as soon as Interact returns.
        Assert.Same(boxes[1], grab.CurrentGrabbedItem);
        Assert.False(boxes[1].IsOnTruck);

        // Holding a box that is not a parts box, the unload swaps it for the box aboard.
        var other = new GameObject("Other").AddComponent<OtherBox>();
        // Replaces boxes[1] in the hand. Aboard are now boxes[0] and boxes[2], both on the first
        // place.
        grab.SetGrabbedItem(other);
        w.Truck.Interact(ActionAssets.Get(ActionAssets.UNLOAD));
        // Either box is accepted because both share the first place; the test does not fix which
        // of the two comes off first.
        Assert.Contains(grab.CurrentGrabbedItem, new IGrabbable[] { boxes[0], boxes[2] });
        Assert.Null(other.Transform.Parent);
    }

    [Fact]
    public void While_it_is_unloaded_the_truck_cannot_be_targeted_and_a_load_does_not_enter()
    {
        using var w = new MainRoadWorld();
        w.EnterGameContext();
        Equip(w);
        w.Truck.SetTimeToUnload(1f);
        Assert.False(w.Truck.CanBeInteracted());
        w.Truck.Interact(ActionAssets.Get(ActionAssets.ENTER_VEHICLE));
        Assert.Null(w.Vehicles.CurrentVehicle);
        // Just over the one second set above, so the block has run out by the time the truck is
        // asked again.
        w.StepSeconds(1.05f);
        Assert.True(w.Truck.CanBeInteracted());
    }

    /// <summary>Steals three parts into the truck (the second a task part, the third dented twice).</summary>
    private static List<VehiclePartObject> LoadThreeParts(MainRoadWorld w, VehicleObject vehicle)
    {
        // Callers rely on this order: index 0 is the plain wheel, 1 the task door, 2 the dented
        // hood.
        var parts = new[] { "WheelFL", "DoorRearL", "Hood" }.Select(n => MainRoadWorld.Part(vehicle, n)).ToList();
        parts[1].SetAsPartToSteal();
        parts[2].DamagePart(true);
        parts[2].DamagePart(true);
        foreach (var part in parts) w.Truck.MovePartToContainer(part);
        // Gives the moves into the container time to finish before a caller inspects, saves or
        // clears the load.
        w.StepSeconds(0.6f);
        return parts;
    }

    [Fact]
    public void The_load_is_saved_in_order_with_task_parts_and_comes_back_painted_and_damaged_after_the_load()
    {
        // Declared outside the first world so the save and the ids outlive its disposal; the
        // second world then plays the part of a restarted game.
        GameData data;
        List<int> savedIds;
        using (var w = new MainRoadWorld())
        {
            var vehicle = w.Vehicle(VehicleShape.Waygoon);
            var parts = LoadThreeParts(w, vehicle);
            savedIds = parts.Select(p => p.GetPartId()).ToList();
            // This list leaves out the task part, while the saved records below hold all three.
            Assert.Equal(new[] { parts[0], parts[2] }, w.Truck.GetPartsContainerParts());
            w.Truck.Transform.SetPositionAndRotation(new Vector3(12f, 0.8f, -7f), MathUtil.FromEulerDegrees(0f, -30f, 0f));
            data = new GameData();
            w.Truck.OnSaveGame(data);
            var records = data.GetData<List<VehiclePartSerializationData>>(TruckVehicle.PARTS_ON_TRUCK_KEY)!;
            Assert.Equal(savedIds, records.Select(r => r.PartId));
            // The truck was turned to -30 degrees and the save holds the same angle as -30 + 360 =
            // 330.
            Assert.Equal(330f, data.GetData<SerializableVector3>(TruckVehicle.TRUCK_ROTATION_KEY).YValue, 3);
        }
        // Goes through the JSON text, so the second world sees only what survives being written
        // and read.
        data = GameDataJson.Read(GameDataJson.Serialize(data));

        using var loaded = new MainRoadWorld();
        loaded.EnterGameContext();
        Assert.False(loaded.Truck._isPartsLoadDone);
        loaded.Truck.OnLoadGame(data);
        // Saved parts are rebuilt over several frames, so the flag is awaited rather than checked
        // straight after OnLoadGame.
        loaded.StepUntil(() => loaded.Truck._isPartsLoadDone);
        loaded.StepSeconds(0.6f);
        Assert.True(loaded.Truck._isPartsLoadDone);
        var back = loaded.Truck.PartsInContainer;
        Assert.Equal(savedIds, back.Select(p => p.GetPartId()));
        Assert.All(back, p => Assert.Same(loaded.Truck.Transform, p.Transform.Parent));
        Assert.All(back, p => Assert.False(p.GetComponent<Collider>()!.Enabled));
        Assert.Equal(2, back[2].DestroyActionsCount);
        // The expected paint comes from the vehicle's look data: the separate part colour where
        // the model uses one, otherwise the body colour.
        var waygoon = loaded.Resources._vehicleDatas.First(d => d.GetVehicleType() == VehicleType.Waygoon).GetVehicleLookData();
        var colour = back[1].GetComponent<MeshRenderer>()!.Materials.First(m => m.HasProperty(VehiclePartObject.PART_COLOR_PROPERTY)).GetColor(VehiclePartObject.PART_COLOR_PROPERTY);
        Assert.Equal(waygoon.IsUsingSeparatePartColor ? waygoon.VehiclePartColor : waygoon.VehicleColor, colour);
        Assert.Equal(new Vector3(12f, 0.8f, -7f), loaded.Truck.Transform.Position);
    }

    [Theory]
    [InlineData(7, 3)]
    [InlineData(8, 0)]
    public void A_drowned_truck_keeps_its_load_up_to_objective_7_and_loses_it_from_objective_8(int objective, int partsLeft)
    {
        using var w = new MainRoadWorld();
        // The clock starts at 75000 s (20:50) with a zero multiplier, so it does not run on by
        // itself and reaching the day's end must come from the drowning.
        var clock = new GameObject(nameof(GameTimeManager)).AddComponent<GameTimeManager>(c => (c.CurrentTime, c._timeMultiplier) = (75000f, 0f));
        var vehicle = w.Vehicle();
        var parts = LoadThreeParts(w, vehicle);
        // Set only after loading, so the parts go aboard under the finished tutorial and the
        // objective matters just for the drowning.
        w.Objective = objective;
        w.Truck.SetDrownValue(1f);
        w.Truck.HandleDrown();
        w.Step();
        Assert.Equal(partsLeft, w.Truck.PartsInContainer.Count);
        Assert.Equal(partsLeft == 0, parts.All(p => !p.IsAlive()));
        Assert.Equal(0f, w.Truck.GetDrownValue());
        Assert.Equal(clock._dayEndTime, clock.CurrentTime);
    }

    [Fact]
    public void Clearing_only_task_parts_keeps_the_others_loaded_and_removing_by_id_takes_the_first_match()
    {
        using var w = new MainRoadWorld();
        var parts = LoadThreeParts(w, w.Vehicle());
        w.Truck.ClearPartsContainer(clearOnlyTaskParts: true);
        w.Step();
        Assert.Equal(new[] { parts[0], parts[2] }, w.Truck.PartsInContainer);
        Assert.False(parts[1].IsAlive());
        w.Truck.RemovePartFromContainer(parts[2].GetPartId());
        // An id that matches nothing aboard must leave the load as it is; the next check still
        // finds parts[0].
        w.Truck.RemovePartFromContainer(12345);
        w.Step();
        Assert.Equal(new[] { parts[0] }, w.Truck.PartsInContainer);
        // Empties the list but leaves the part object alive, unlike the task-part clearing above,
        // which destroys what it removes.
        w.Truck.ClearPartsContainer(withoutDestroyingParts: true);
        w.Step();
        Assert.Empty(w.Truck.PartsInContainer);
        Assert.True(parts[0].IsAlive());
    }

    [Theory]
    [InlineData(3, 0)]
    [InlineData(4, 3)]
    public void An_early_objective_changing_state_empties_the_load_once_the_saved_load_is_back(int objectiveId, int partsLeft)
    {
        using var w = new MainRoadWorld();
        LoadThreeParts(w, w.Vehicle());
        var objective = new GameObject("Objective").AddComponent<Objective>(o => o._objectiveId = objectiveId);
        TutorialManager.RaiseTutorialObjectiveStateChanged(objective, true);
        w.StepSeconds(0.2f);
        // Objective 3 also still has its three parts here: the clearing waits until the saved load
        // is back.
        Assert.Equal(3, w.Truck.PartsInContainer.Count);
        // An empty save brings no parts but still completes the load, which releases the waiting
        // clear. With objective 4 the three parts already aboard stay.
        w.Truck.OnLoadGame(new GameData());
        w.StepUntil(() => w.Truck._isPartsLoadDone);
        w.Step();
        Assert.Equal(partsLeft, w.Truck.PartsInContainer.Count);
    }

    [Fact]
    public void A_loaded_truck_stands_on_its_handbrake_where_it_was_left_with_its_load_aboard()
    {
        using var w = new MainRoadWorld();
        w.EnterGameContext();
        var ground = new GameObject("Ground");
        // The box is 1 high and centred at -0.5, so its top face lies at height 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(400f, 1f, 400f));
        var truck = DrivableVehicleBuilder.BuildTruck(new GameObject("Town").Transform, new Vector3(-5f, 0f, -14.6f), 90f);
        // Lets the truck settle on its wheels before the saved position moves it.
        w.StepSeconds(2f);
        var vehicle = w.Vehicle();
        var door = MainRoadWorld.Part(vehicle, "DoorRearL");
        var data = new GameData();
        data.AddData(TruckVehicle.PARTS_ON_TRUCK_KEY, new List<VehiclePartSerializationData> { door.GetPartSerializationData() });
        data.AddData(TruckVehicle.TRUCK_POSITION_KEY, new SerializableVector3(new Vector3(65.9f, 0.81f, -20.48f)));
        data.AddData(TruckVehicle.TRUCK_ROTATION_KEY, new SerializableVector3(new Vector3(0f, 92.6f, 0f)));
        data = GameDataJson.Read(GameDataJson.Serialize(data));
        truck.OnLoadGame(data);
        w.StepUntil(() => truck.PartsInContainer.Count == 1);
        w.StepSeconds(10f);
        // The save puts the truck at 0.81 and it should come to rest at 0.75. That drop of 0.06
        // exceeds the 0.05 tolerance, so a truck left hanging at its saved height fails, as does
        // one that creeps away during the ten seconds.
        var left = new Vector3(65.9f, 0.75f, -20.48f);
        Assert.True(Vector3.Distance(truck.Transform.Position, left) < 0.05f, $"the truck moved to {truck.Transform.Position}");
        // Inactive children are included, so a collider on a switched-off child of the door must
        // be disabled too.
        Assert.All(truck.PartsInContainer[0].GameObject.GetComponentsInChildren<Collider>(includeInactive: true), c => Assert.False(c.Enabled));
    }
}
