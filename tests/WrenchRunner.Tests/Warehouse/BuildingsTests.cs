/*
 * Checks the building registry and the player's warehouse: the shop's customer loop, the growth
 * wall, unloading a truck into the crate, the garage buttons and the debug stock key. Each test
 * builds its own WarehouseWorld and disposes it at the end. The helpers Slot, Vehicle and LoadPart
 * assemble parking slots and loaded vehicles from bare components. Parking is signalled by calling
 * OnTriggerStay on a slot by hand, and entering the garage by calling the area's trigger methods,
 * so the tests decide exactly when each event happens. Timed behaviour is then followed by
 * stepping the world.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.UI;
using WrenchRunner.Vehicles;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tests.Warehouse;

public sealed class BuildingsTests
{
    /// <summary>
    /// A stand-alone building that gives the lookup by BuildingType something to find that is not a
    /// PlayerWarehouse.
    /// </summary>
    private sealed class Jail : Component, IBuilding
    {
        public BuildingType GetBuildingType() => BuildingType.Jail;
    }

    [Fact]
    public void Buildings_are_found_by_exact_type_or_by_their_building_type_once_they_registered()
    {
        using var w = new WarehouseWorld();
        // A second, empty registry apart from the one in the world, so the lookups can first be
        // seen to fail.
        var registry = new GameObject("Registry").AddComponent<EnvironmentManager>();
        Assert.False(registry.TryGetBuilding<PlayerWarehouse>(out var none));
        // A failed lookup also sets its out value to null.
        Assert.Null(none);
        Assert.False(registry.TryGetBuildingByType(BuildingType.Jail, out _));

        var jail = new GameObject("Jail").AddComponent<Jail>();
        registry.RegisterBuilding(jail);
        registry.RegisterBuilding(w.Warehouse);
        Assert.True(registry.TryGetBuilding<PlayerWarehouse>(out var found));
        Assert.Same(w.Warehouse, found);
        Assert.True(registry.TryGetBuildingByType(BuildingType.Jail, out var byType));
        Assert.Same(jail, byType);
        // Still not found although the registry now holds two buildings: a type nobody registered
        // must not match another one.
        Assert.False(registry.TryGetBuildingByType(BuildingType.Bar, out _));

        // The started warehouse registered itself with the scene's registry.
        Assert.True(w.Environment.TryGetBuilding<PlayerWarehouse>(out var started));
        Assert.Same(w.Warehouse, started);
    }

    [Fact]
    public void The_open_shop_polls_every_quarter_second_until_the_first_customer_then_waits_5_to_9_seconds()
    {
        using var w = new WarehouseWorld();
        var polls = new List<double>();
        bool stocked = false;
        // Replaces the attempt to bring in a customer. It records the clock at each try, and its
        // result tells the loop whether a customer came, which decides how long the next wait is.
        w.Warehouse._trySpawnClientForStockedCupboard = () =>
        {
            polls.Add(w.W.World.Clock.Time);
            return stocked;
        };
        double opened = w.W.World.Clock.Time;
        w.Warehouse.HandleShop(true);
        // Polls fall at about 0.25, 0.5, 0.75 and 1.0 seconds, so 1.01 seconds holds four of them.
        // The extra hundredth leaves room for the last one.
        w.StepSeconds(1.01f);
        Assert.Equal(4, polls.Count);
        Assert.All(polls.Zip(polls.Skip(1)), p => Assert.InRange(p.Second - p.First, 0.24, 0.27));

        stocked = true;
        // One more quarter second brings the fifth poll, the first to report a customer.
        w.StepSeconds(0.26f);
        Assert.Equal(5, polls.Count);
        // With waits of at most 9 seconds, 40 seconds holds at least four long gaps.
        w.StepSeconds(40f);
        // Index 4 is the fifth poll, so the first gap measured is the one that follows the first
        // customer; the quick polls before it are left out.
        var gaps = polls.Skip(4).Zip(polls.Skip(5)).Select(p => p.Second - p.First).ToList();
        Assert.NotEmpty(gaps);
        Assert.All(gaps, g => Assert.InRange(g, 4.99, 9.02));
        // Each wait is a whole number of seconds, give or take the length of a step.
        Assert.All(gaps, g => Assert.InRange(g - Math.Round(g), -0.02, 0.02));

        // Closing ends the loop at once; reopening starts again with the quick polls.
        w.Warehouse.HandleShop(false);
        int count = polls.Count;
        // Longer than two of the longest waits, so a loop that was still running would have polled
        // again by now.
        w.StepSeconds(20f);
        Assert.Equal(count, polls.Count);
        Assert.False(w.Warehouse.IsShopOpened);
        w.Warehouse.HandleShop(true);
        // The delegate still reports customers, yet a poll comes within a quarter second:
        // reopening does not carry over the long wait.
        w.StepSeconds(0.26f);
        Assert.Equal(count + 1, polls.Count);
        // The first poll comes after a wait, not at the moment of opening.
        Assert.True(opened < polls[0]);
    }

    /// <summary>
    /// Section -1 leaves the wall where it stands, at 0. Section 2 has its own entry and goes to 6.
    /// Section 9 has no entry, so the wall goes to 2, the position of the first entry.
    /// </summary>
    [Theory]
    [InlineData(-1, 0f)]
    [InlineData(2, 6f)]
    [InlineData(9, 2f)]
    public void A_saved_shop_section_moves_the_growth_wall_to_its_step(int section, float wallX)
    {
        using var w = new WarehouseWorld();
        w.Resources._shopGrowthDatas =
        [
            new ShopGrowthDataSO { _shopGrowthDataId = 0, _growthWallPosition = new Vector3(2f, 0f, 0f) },
            new ShopGrowthDataSO { _shopGrowthDataId = 2, _growthWallPosition = new Vector3(6f, 0f, 0f) },
        ];
        // Parented to the warehouse because the growth positions are compared with the wall's
        // local position.
        var wall = new GameObject("Wall", w.Warehouse.Transform).Transform;
        w.Warehouse._growthWall = wall;
        var data = new GameData();
        data.AddData(PlayerWarehouse.SHOP_SECTION_OWNED_KEY, section);
        w.Warehouse.OnLoadGame(data);
        w.StepSeconds(0.1f);
        // After 0.1 seconds the wall must be on its way, neither at its start nor at 6: it slides
        // there and does not jump. Section -1 is exempt because its wall does not move.
        Assert.True(section == -1 || wall.LocalPosition.X is > 0.5f and < 5.9f);
        w.StepSeconds(0.15f);
        Assert.Equal(wallX, wall.LocalPosition.X, 3);
        // The section number is kept and saved as it was loaded, even 9, for which there is no
        // growth entry. Only the wall's position falls back.
        Assert.Equal(section, w.Warehouse.CurrentShopSectionOwned);

        var saved = new GameData();
        w.Warehouse.OnSaveGame(saved);
        Assert.Equal(section, saved.GetData<int>(PlayerWarehouse.SHOP_SECTION_OWNED_KEY));
    }

    /// <summary>
    /// Builds a parking slot around a trigger box. The box is 3.4 wide, so two slots whose centres
    /// are 5 apart do not overlap.
    /// </summary>
    private static (VehicleInteractionCollider Slot, Collider Area) Slot(WarehouseWorld w, Vector3 centre)
    {
        var slotObject = new GameObject("Slot", w.Warehouse.Transform);
        slotObject.Transform.Position = centre;
        var area = slotObject.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(3.4f, 2.6f, 6.6f);
            c.IsTrigger = true;
        });
        return (slotObject.AddComponent<VehicleInteractionCollider>(s => s._collider = area), area);
    }

    /// <summary>
    /// Builds a car or a truck small enough to fit inside a slot's area. Both get a
    /// DriveableVehicle, but only a truck gets a TruckVehicle; for a car the second value is null.
    /// </summary>
    private static (Collider Collider, TruckVehicle? Truck) Vehicle(Vector3 at, bool truck)
    {
        var vehicle = new GameObject(truck ? "Truck" : "Car");
        vehicle.Transform.Position = at;
        vehicle.AddComponent<DriveableVehicle>();
        var collider = vehicle.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f, 1.5f, 4f));
        return (collider, truck ? vehicle.AddComponent<TruckVehicle>() : null);
    }

    /// <summary>
    /// Puts a bare part with the given id straight into the truck's container, so no steal has to
    /// be played first.
    /// </summary>
    private static VehiclePartObject LoadPart(TruckVehicle truck, int partId)
    {
        var part = new GameObject("Part " + partId).AddComponent<VehiclePartObject>(p => p._partId = partId);
        truck.MovePartToContainer(part);
        return part;
    }

    [Fact]
    public void Unloading_hands_the_first_parked_trucks_parts_to_the_crate_one_every_100_ms()
    {
        using var w = new WarehouseWorld();
        var first = Slot(w, new Vector3(0f, 0f, 0f));
        var second = Slot(w, new Vector3(5f, 0f, 0f));
        w.Warehouse._vehicleInteractionColliders = [first.Slot, second.Slot];
        var truck = Vehicle(new Vector3(5f, 0.5f, 0f), truck: true);
        w.Step();
        // The ids run 1, 2, 3, 1, 2, 3, 1, so a change of order on the way to the crate would
        // show.
        var parts = Enumerable.Range(0, 7).Select(i => LoadPart(truck.Truck!, 1 + i % 3)).ToList();
        w.Step();

        // Nothing parked: nothing happens.
        w.Warehouse.UnloadVehicle();
        Assert.Equal(7, truck.Truck!.GetPartsContainerParts().Count);

        // The truck stands in the second slot while the first stays empty, so the search has to
        // pass over the empty one.
        second.Slot.OnTriggerStay(truck.Collider);
        Assert.Same(truck.Collider.GetComponent<DriveableVehicle>(), w.Warehouse.GetVehicleFromWarehouse());
        w.Warehouse.UnloadVehicle();
        // The truck is emptied at once, although the crate receives the parts one after another.
        Assert.Empty(truck.Truck.GetPartsContainerParts());
        // Seven parts at 0.1 seconds each make 0.7 seconds.
        Assert.Equal(0.7f, truck.Truck._timeToUnload, 4);
        Assert.Equal(1, w.Crate.GetPartsInsideCrateCount());
        // The first part arrives with the call and the others follow at 0.1, 0.2 and 0.3 seconds,
        // which makes four. Five is accepted because step lengths can shift an arrival.
        w.StepSeconds(0.35f);
        Assert.InRange(w.Crate.GetPartsInsideCrateCount(), 4, 5);
        // In total 0.85 seconds have passed, beyond the last arrival at about 0.6.
        w.StepSeconds(0.5f);
        Assert.Equal(new[] { 1, 2, 3, 1, 2, 3, 1 }, w.Crate.PartsInsideCrate.Select(p => p.VehiclePartId));
        w.StepSeconds(0.2f);
        // The crate keeps its own records of the parts; the part objects themselves are destroyed.
        Assert.All(parts, p => Assert.False(p.IsAlive()));
    }

    [Fact]
    public void Only_the_first_occupied_slot_counts_and_a_car_there_blocks_the_unload()
    {
        using var w = new WarehouseWorld();
        var first = Slot(w, new Vector3(0f, 0f, 0f));
        var second = Slot(w, new Vector3(5f, 0f, 0f));
        w.Warehouse._vehicleInteractionColliders = [first.Slot, second.Slot];
        var car = Vehicle(new Vector3(0f, 0.5f, 0f), truck: false);
        var truck = Vehicle(new Vector3(5f, 0.5f, 0f), truck: true);
        w.Step();
        LoadPart(truck.Truck!, 1);
        first.Slot.OnTriggerStay(car.Collider);
        // Both slots are occupied, but the car's slot comes first in the list, so the warehouse
        // picks the car and never reaches the truck behind it.
        second.Slot.OnTriggerStay(truck.Collider);
        w.Warehouse.UnloadVehicle();
        // A working unload would hand over its first part immediately, so this wait is more than
        // enough to expose one.
        w.StepSeconds(0.3f);
        Assert.Single(truck.Truck!.GetPartsContainerParts());
        Assert.Equal(0, w.Crate.GetPartsInsideCrateCount());
    }

    /// <summary>
    /// Takes away one condition at a time, first the load and then being on foot, before showing
    /// the button with both met.
    /// </summary>
    [Fact]
    public void The_unload_button_shows_on_foot_in_the_garage_with_a_loaded_truck_and_hides_after_the_unload()
    {
        using var w = new WarehouseWorld();
        // Holds the vehicle being driven; a CurrentVehicle of null means the player is on foot.
        var vehicles = new GameObject(nameof(VehicleManager)).AddComponent<VehicleManager>();
        var slot = Slot(w, new Vector3(0f, 0f, 0f));
        w.Warehouse._vehicleInteractionColliders = [slot.Slot];
        var truck = Vehicle(new Vector3(0f, 0.5f, 0f), truck: true);
        var body = PlayerBuilder.BuildBody();
        var bodyCollider = body.GetComponent<Collider>()!;
        var area = new GameObject("GarageArea").AddComponent<PlayerInAreaChecker>(a => a._areaType = WorldAreaType.WarehouseGarage);
        var screen = HudScreensBuilder.BuildUnloadVehicleScreen(Canvas.Create("Hud", 0).RectTransform);
        w.Step();
        slot.Slot.OnTriggerStay(truck.Collider);

        // An empty truck: no button.
        area.OnTriggerEnter(bodyCollider);
        Assert.False(screen.IsUnloadButtonShown);
        // Leaving between attempts makes the next OnTriggerEnter a new visit with the changed
        // conditions.
        area.OnTriggerExit(bodyCollider);

        LoadPart(truck.Truck!, 1);
        LoadPart(truck.Truck!, 2);
        // Driving in shows nothing.
        vehicles.CurrentVehicle = truck.Collider.GetComponent<DriveableVehicle>();
        area.OnTriggerEnter(bodyCollider);
        Assert.False(screen.IsUnloadButtonShown);
        area.OnTriggerExit(bodyCollider);
        vehicles.CurrentVehicle = null;

        area.OnTriggerEnter(bodyCollider);
        Assert.True(screen.IsUnloadButtonShown);
        // The shown flag changes at once, but the button needs time to slide to its position.
        w.StepSeconds(0.3f);
        Assert.Equal(UnloadVehicleScreenUI.SHOWN_Y, screen.GetComponent<RectTransform>()!.AnchoredPosition.Y, 1);

        screen.OnUnloadVehicleClick();
        Assert.False(screen.IsUnloadButtonShown);
        // Long enough both for the two parts, which arrive at 0 and 0.1 seconds, and for the
        // button to slide away.
        w.StepSeconds(0.3f);
        Assert.Equal(2, w.Crate.GetPartsInsideCrateCount());
        Assert.Equal(UnloadVehicleScreenUI.HIDDEN_Y, screen.GetComponent<RectTransform>()!.AnchoredPosition.Y, 1);

        // The speed-up button follows the crate's cleaning while the player stands in the garage.
        w.Crate.StartCleaning(0f);
        w.Step(3);
        Assert.True(screen.IsSpeedUpButtonShown);
        // Cleaning has only just begun, so it is leaving the garage that hides the button.
        area.OnTriggerExit(bodyCollider);
        Assert.False(screen.IsSpeedUpButtonShown);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 4)]
    public void The_free_stock_key_works_only_when_debug_keys_are_switched_on(bool enabled, int pieces)
    {
        using var w = new WarehouseWorld();
        var keys = new ScriptedInputBackend();
        // A scripted input source stands in for the keyboard of this world only, so key presses
        // are under the test's control.
        InputSystem.Of(w.W.World).Backend = keys;
        w.Warehouse._enableDebugKeys = enabled;
        keys.Press(Key.Backspace);
        // The key stays down for three steps, and the total expected at the end is still exactly
        // four pieces.
        w.Step(3);
        keys.Release(Key.Backspace);
        w.Step();
        // Adds up the pieces over the stock records, since the four may be spread over several
        // part ids.
        Assert.Equal(pieces, w.Storage.GetPartsFromStorage().Sum(p => p.PartCount));
        Assert.All(w.Storage.GetPartsFromStorage(), p => Assert.InRange(p.VehiclePartId, 0, PlayerWarehouse.DEBUG_STOCK_PART_IDS - 1));
    }
}
