/*
 * Checks trigger areas by moving bodies into, within and out of them and comparing what the areas
 * then report. Each test builds its area near the origin and takes its entrants from `VehicleBody`
 * or from the world's own player body. `Put` moves a body and runs the simulation, so assertions
 * come after it. Ranges and the garage area report through events, which tests collect in lists,
 * while slots are queried directly. The garage event is static and outlives a test's world, so its
 * handlers must be removed by hand.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.GameContent;
using WrenchRunner.Vehicles;

namespace WrenchRunner.Tests.Vehicles;

/// <summary>
/// The three trigger areas: a parked vehicle's range, the warehouse garage area and a garage parking
/// slot, driven by real bodies (the player's capsule, kinematic vehicle boxes) moved in fixed steps.
/// </summary>
public sealed class AreaCheckerTests : IDisposable
{
    /// <summary>
    /// Parking spot 200 units along Z, beyond the reach of the areas built around the origin.
    /// Bodies start here and return here, so moving one to `Far` means a full exit.
    /// </summary>
    private static readonly Vector3 Far = new(0f, 0f, 200f);
    /// <summary>
    /// xUnit constructs the class anew for each test case, so every case gets its own world, and
    /// `Dispose` ends it.
    /// </summary>
    private readonly MainRoadWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>A kinematic vehicle body far away: a box on the root, and on request a towbar box on a child reaching out behind.</summary>
    private GameObject VehicleBody(string name, bool truck, bool twoColliders = false)
    {
        _w.EnterGameContext();
        var body = new GameObject(name);
        body.Transform.Position = Far;
        body.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.8f, 1.2f, 4.5f));
        body.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        body.AddComponent<DriveableVehicle>();
        if (truck) body.AddComponent<TruckVehicle>();
        if (twoColliders)
        {
            // Along Z the root box spans -2.25 to 2.25 and the towbar -4 to -2 from the body's
            // origin. That lets one collider leave an area while the other is still inside.
            var towbar = new GameObject("Towbar", body.Transform);
            towbar.Transform.LocalPosition = new Vector3(0f, 0.9f, -3f);
            towbar.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.8f, 0.6f, 2f));
        }
        return body;
    }

    /// <summary>
    /// Builds a trigger sphere of radius 5 and logs its reports as text such as "truck in". Pass
    /// `enabled: false` to leave the checker for the test to switch on.
    /// </summary>
    private (PlayerChecker Checker, List<string> Events) Checker(Vector3 at, bool enabled = true)
    {
        _w.EnterGameContext();
        var range = new GameObject("Range") { Layer = LayerMask.IgnoreRaycastLayer };
        range.Transform.Position = at;
        range.AddComponent<SphereCollider>(c =>
        {
            c.Radius = 5f;
            c.IsTrigger = true;
        });
        var checker = range.AddComponent<PlayerChecker>();
        var events = new List<string>();
        // Subscribed before the checker is switched on, so that a report made while switching on
        // would be logged too.
        checker.e_OnPlayerStateInAreaChanged += (inside, isTruck) => events.Add($"{(isTruck ? "truck" : "player")} {(inside ? "in" : "out")}");
        if (enabled) checker.HandlePlayerChecker(true);
        return (checker, events);
    }

    /// <summary>
    /// Sets the position outright, then steps 0.1 s so the areas can notice the change. Without the
    /// step, assertions would see the state from before the move.
    /// </summary>
    private void Put(GameObject body, Vector3 position)
    {
        body.Transform.Position = position;
        _w.StepSeconds(0.1f);
    }

    /// <summary>
    /// A null `enter` or `exit` means no report is expected. The car case therefore expects an
    /// empty log throughout, although its body does go in and out.
    /// </summary>
    [Theory]
    [InlineData("truck", "truck in", "truck out")]
    [InlineData("car", null, null)]
    [InlineData("player", "player in", "player out")]
    public void The_range_reports_the_truck_and_the_player_and_ignores_other_vehicles(string entrant, string? enter, string? exit)
    {
        var at = new Vector3(0f, 1f, 0f);
        var (checker, events) = Checker(at);
        var body = entrant switch
        {
            "truck" => VehicleBody("Truck", truck: true, twoColliders: true),
            "car" => VehicleBody("Car", truck: false),
            _ => _w.Body.GameObject,
        };
        Put(body, at + new Vector3(2f, 0f, 0f));
        Assert.Equal(enter is null ? [] : [enter], events);
        Assert.Equal(entrant == "truck", checker.TruckVehicleInArea is not null);
        Assert.Equal(entrant == "player", checker.PlayerInArea is not null);

        // Half way out: the body's box has left, a truck's towbar box is still inside, so it is still in range.
        Put(body, at + new Vector3(0f, 0f, 7.6f));
        // At 7.6 along Z the root box starts at 5.35, outside the radius of 5, but the towbar
        // reaches in to 3.6. `OfType` drops nulls, so the truck expects only "truck in" here,
        // while the player expects both entries.
        Assert.Equal(new[] { enter, entrant == "player" ? exit : null }.OfType<string>(), events);
        Put(body, Far);
        Assert.Equal(new[] { enter, exit }.OfType<string>(), events);
        Assert.Null(checker.TruckVehicleInArea);
        Assert.Null(checker.PlayerInArea);
    }

    [Fact]
    public void The_range_is_silent_until_switched_on_and_then_reports_whoever_is_inside()
    {
        var at = new Vector3(0f, 1f, 0f);
        var (checker, events) = Checker(at, enabled: false);
        var truck = VehicleBody("Truck", truck: true);
        Put(truck, at);
        Put(_w.Body.GameObject, at + new Vector3(0f, 0f, 3f));
        Assert.Empty(events);

        checker.HandlePlayerChecker(true);
        _w.StepSeconds(0.1f);
        // Sorted, because the test does not fix which of the two is reported first.
        Assert.Equal(["player in", "truck in"], events.Order());

        // The body is switched off when the player gets into a vehicle: that is leaving on foot.
        _w.Body.GameObject.SetActive(false);
        _w.StepSeconds(0.1f);
        Assert.Equal("player out", events[^1]);
        // Destroying the truck inside the range must count as leaving, just as moving it away
        // does.
        GameObject.Destroy(truck);
        _w.StepSeconds(0.1f);
        Assert.Equal("truck out", events[^1]);
        // Two entries and two exits: nobody was reported twice.
        Assert.Equal(4, events.Count);
    }

    [Fact]
    public void A_parked_vehicle_reports_the_player_in_range_only_after_its_start_up()
    {
        var vehicle = _w.Vehicle();
        // Inactive children are searched too, so the checker is found even if its object is not
        // active yet.
        var checker = vehicle.GetComponentInChildren<PlayerChecker>(includeInactive: true)!;
        var events = new List<bool>();
        checker.e_OnPlayerStateInAreaChanged += (inside, _) => events.Add(inside);
        _w.Body.Transform.Position = vehicle.Transform.Position + new Vector3(0f, 0.9f, 3.5f);
        // The two steps bracket the delay: 0.1 s before it ends nothing is reported, 0.1 s after
        // it the player is.
        _w.StepSeconds(VehicleObject.STARTUP_DELAY_SECONDS - 0.1f);
        Assert.Empty(events);
        _w.StepSeconds(0.2f);
        Assert.Equal([true], events);
    }

    [Theory]
    [InlineData("walking", true)]
    [InlineData("driven", true)]
    [InlineData("empty", false)]
    public void The_garage_area_announces_the_player_on_foot_or_in_the_driven_vehicle(string entrant, bool announced)
    {
        _w.EnterGameContext();
        var garage = new GameObject("Garage") { Layer = LayerMask.IgnoreRaycastLayer };
        garage.Transform.Position = new Vector3(0f, 1.5f, 0f);
        garage.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(10f, 3f, 8f);
            c.IsTrigger = true;
        });
        garage.AddComponent<PlayerInAreaChecker>(a => a._areaType = WorldAreaType.WarehouseGarage);
        var events = new List<(WorldAreaType, bool)>();
        void Record(WorldAreaType area, bool inside) => events.Add((area, inside));
        PlayerInAreaChecker.e_OnPlayerInAreaStateChanged += Record;
        try
        {
            GameObject body;
            if (entrant == "walking")
            {
                body = _w.Body.GameObject;
            }
            else
            {
                body = VehicleBody("Van", truck: false, twoColliders: true);
                // Being the current vehicle is all that separates "driven" from "empty". It is set
                // before the van enters the area.
                if (entrant == "driven") _w.Vehicles.CurrentVehicle = body.GetComponent<DriveableVehicle>();
            }
            Put(body, new Vector3(1f, 1f, 0f));
            // A move within the area must not announce again. The van also brings two colliders,
            // yet one entry and one exit are expected.
            Put(body, new Vector3(1f, 1f, 1f));
            Put(body, Far);
            (WorldAreaType, bool)[] expected = announced ? [(WorldAreaType.WarehouseGarage, true), (WorldAreaType.WarehouseGarage, false)] : [];
            Assert.Equal(expected, events);
        }
        finally
        {
            // Runs even when an assertion fails; otherwise the static event would keep calling
            // this handler during later tests.
            PlayerInAreaChecker.e_OnPlayerInAreaStateChanged -= Record;
        }
    }

    /// <summary>
    /// The box is 3 wide and 6 long, so a vehicle's centre is inside up to 1.5 along X and 3 along
    /// Z from `at`.
    /// </summary>
    private VehicleInteractionCollider Slot(Vector3 at)
    {
        _w.EnterGameContext();
        var slot = new GameObject("Slot") { Layer = LayerMask.IgnoreRaycastLayer };
        slot.Transform.Position = at;
        var trigger = slot.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(3f, 2.5f, 6f);
            c.IsTrigger = true;
        });
        return slot.AddComponent<VehicleInteractionCollider>(s => s._collider = trigger);
    }

    [Fact]
    public void A_slot_remembers_the_vehicle_whose_centre_stands_in_it()
    {
        var slot = Slot(new Vector3(0f, 1.25f, 0f));
        var truck = VehicleBody("Truck", truck: true);
        var truckVehicle = truck.GetComponent<DriveableVehicle>();

        // Colliders touching the slot with the centre outside it: counted, not remembered.
        Put(truck, new Vector3(0f, 0.8f, 4.5f));
        Assert.Equal(1, slot.CurrentInteractionsCount);
        Assert.Null(slot.GetInteractedVehicle());

        // The truck was already touching the slot, so this move brings no new entry. The slot has
        // to notice the centre arriving while the vehicle stays in contact.
        Put(truck, new Vector3(0f, 0.8f, 1f));
        Assert.Same(truckVehicle, slot.GetInteractedVehicle());

        // A second vehicle nosing in makes two; the first still stands in the slot and stays remembered.
        var car = VehicleBody("Car", truck: false);
        // The car's box spans -6.25 to -1.75 along Z: it overlaps the slot, but its centre at -4
        // is outside.
        Put(car, new Vector3(1.5f, 0.8f, -4f));
        Assert.Equal(2, slot.CurrentInteractionsCount);
        Assert.Same(truckVehicle, slot.GetInteractedVehicle());
        Put(car, Far);
        Assert.Equal(1, slot.CurrentInteractionsCount);

        Put(truck, Far);
        Assert.Equal(0, slot.CurrentInteractionsCount);
        Assert.Null(slot.GetInteractedVehicle());
    }

    [Fact]
    public void A_slot_ignores_the_player_and_other_triggers_and_starts_empty_when_switched_on()
    {
        var slot = Slot(new Vector3(0f, 1.25f, 0f));
        // Only the range's trigger sphere matters here, overlapping the slot, so both results are
        // discarded.
        var (_, _) = Checker(new Vector3(0f, 1f, 0f));
        Put(_w.Body.GameObject, new Vector3(0f, 1f, 0f));
        Assert.Equal(0, slot.CurrentInteractionsCount);

        var truck = VehicleBody("Truck", truck: true);
        Put(truck, new Vector3(0f, 0.8f, 0f));
        Assert.NotNull(slot.GetInteractedVehicle());
        // No simulation step follows the toggle, so the assertions see the cleared state while the
        // truck is still parked in the slot.
        slot.Enabled = false;
        slot.Enabled = true;
        Assert.Equal(0, slot.CurrentInteractionsCount);
        Assert.Null(slot.GetInteractedVehicle());
    }

    [Fact]
    public void The_built_garage_announces_the_walking_player_and_its_first_slot_holds_the_truck_parked_in_it()
    {
        _w.EnterGameContext();
        var garage = GarageBuilder.Build(new GameObject("Town").Transform, frontZ: 7f);
        var slots = garage.GetComponentsInChildren<VehicleInteractionCollider>();
        Assert.Equal(GarageBuilder.SlotCentres.Length, slots.Count);
        Assert.All(slots, s => Assert.NotNull(s._colliderMesh));
        var events = new List<bool>();
        void Record(WorldAreaType area, bool inside) => events.Add(inside);
        PlayerInAreaChecker.e_OnPlayerInAreaStateChanged += Record;
        try
        {
            Put(_w.Body.GameObject, GarageBuilder.ApronCentre + new Vector3(0f, 1f, 0f));
            Put(_w.Body.GameObject, Far);
            Assert.Equal([true, false], events);

            var truck = VehicleBody("Truck", truck: true);
            Put(truck, GarageBuilder.SlotCentres[0] + new Vector3(0f, 0.8f, 0.3f));
            // Relies on the slots being found in the same order as `SlotCentres`.
            Assert.Same(truck.GetComponent<DriveableVehicle>(), slots[0].GetInteractedVehicle());
            Assert.Null(slots[1].GetInteractedVehicle());
            // The log is unchanged because nobody is driving the parked truck.
            Assert.Equal([true, false], events);
        }
        finally
        {
            PlayerInAreaChecker.e_OnPlayerInAreaStateChanged -= Record;
        }
    }
}
