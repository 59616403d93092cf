/*
 * Drives customers through the shop's doorway in the booted headless game and checks where they go
 * when the door is open, shut, or shut while the stock disappears. A test starts with Boot, which
 * builds the world, starts the game and hands back the warehouse and its door; NpcManager.Instance
 * and the other managers are used after that. Nothing moves until frames are stepped, so a test
 * gives an order, steps until a condition holds, then checks positions. Walk does this for a
 * single trip and returns the recorded path, while the closed-door tests step for fixed times.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.GameContent;
using WrenchRunner.Shop;
using WrenchRunner.Tests.Foundation;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tests.Shop;

/// <summary>The booted game's shop: customers come from the street through the doorway and go back out the same way.</summary>
public sealed class ShopEntranceTests
{
    /// <summary>
    /// The street lies towards smaller z and the room towards larger z, so a customer whose z is
    /// below this value is still outside the shop front.
    /// </summary>
    private const float FrontOuterZ = ShopBuilder.ROOM_MIN_Z - WarehouseBuilder.SHOP_FRONT_DEPTH;

    [Fact]
    public void A_customer_walks_in_from_the_street_through_the_middle_of_the_doorway_and_back_out_to_be_removed()
    {
        // The door starts closed, so it has to be opened before the customer is sent in, or the
        // walk would stop in front of it.
        using var w = Boot(out var warehouse, out var door);
        door.HandleDoors(true);
        var spawn = warehouse.GetClientSpawnPoint()!;
        Assert.True(spawn.Position.Z < MainRoadBuilder.STREET_NORTH_EDGE_Z + 2f, "customers arrive at the street");
        // Arrival and removal share one transform, which is why the end of the way out can be
        // measured against the spawn position below.
        Assert.Same(spawn, warehouse.GetClientDespawnPoint());

        // One character manager serves the bar and the shop.
        Assert.NotEmpty(NpcManager.Instance._barTaskNpcReferences);
        Assert.NotEmpty(NpcManager.Instance._clientNpcReferences);
        var task = NpcManager.Instance.SpawnRandomClientNpc(spawn, true);
        w.StepUntil(() => task.IsCompleted);
        var customer = Assert.Single(NpcManager.Instance.SpawnedClients);
        var queueFront = ShopBuilder.QueuePositions[0];
        // A cleared WalkTarget is the sign of arrival here; on the way out the sign is the
        // customer's removal instead.
        var inward = Walk(w, customer, () => customer.MoveTo(queueFront, null, 0f), () => customer.WalkTarget is null);
        Assert.True(Vector2.Distance(Flat(customer.Transform.Position), Flat(queueFront)) <= ClientNpc.ARRIVAL_DISTANCE);

        var outward = Walk(w, customer, () => customer.TargetExit(false), () => !customer.IsAlive());
        Assert.Equal(0, NpcManager.Instance.GetSpawnedClientsCount());
        // Walk records living customers only, so the last entry comes from the frame before
        // removal. The extra 0.1 m allows for the step that is missing from the track.
        Assert.True(Vector2.Distance(Flat(outward[^1]), Flat(spawn.Position)) <= ClientNpc.ARRIVAL_DISTANCE + 0.1f);

        foreach (var track in new[] { inward, outward })
        {
            // Keeps the part of the path from 0.3 m before the outer face to 0.3 m past the room's
            // wall line. The check that it isn't empty matters, because Assert.All passes on an
            // empty list.
            var inFront = track.Where(p => p.Z is > FrontOuterZ - 0.3f and < ShopBuilder.ROOM_MIN_Z + 0.3f).ToList();
            Assert.NotEmpty(inFront);
            // Through the doorway the body (0.3 m wide each side) keeps off both jambs.
            Assert.All(inFront, p => Assert.InRange(p.X, WarehouseBuilder.SHOP_DOOR_X - WarehouseBuilder.SHOP_DOOR_WIDTH / 2f + 0.3f,
                WarehouseBuilder.SHOP_DOOR_X + WarehouseBuilder.SHOP_DOOR_WIDTH / 2f - 0.3f));
            // The floor check covers the whole path, so a customer that sinks or climbs anywhere
            // between street and queue is caught.
            Assert.All(track, p => Assert.InRange(p.Y, -0.05f, 0.05f));
        }
    }

    [Fact]
    public void A_closed_shop_door_keeps_customers_out_and_in_until_it_opens_as_it_keeps_the_player()
    {
        using var w = Boot(out var warehouse, out var door);
        Assert.True(door.AreDoorsClosed);
        var task = NpcManager.Instance.SpawnRandomClientNpc(warehouse.GetClientSpawnPoint()!, true);
        w.StepUntil(() => task.IsCompleted);
        var customer = Assert.Single(NpcManager.Instance.SpawnedClients);
        var queueFront = ShopBuilder.QueuePositions[0];

        // Sent into the shop, the customer walks up to the door and waits before it.
        customer.MoveTo(queueFront, null, 0f);
        // Twenty seconds at 60 frames a second, ample for reaching the door. The target must still
        // be set afterwards: the customer is held up and has not given up.
        w.Step(20 * 60);
        Assert.NotNull(customer.WalkTarget);
        Assert.InRange(customer.Transform.Position.Z, FrontOuterZ - 1.2f, FrontOuterZ - 0.1f);
        Assert.InRange(customer.Transform.Position.X, WarehouseBuilder.SHOP_DOOR_X - 0.5f, WarehouseBuilder.SHOP_DOOR_X + 0.5f);

        door.HandleDoors(true);
        w.StepUntil(() => customer.WalkTarget is null, 20 * 60);
        Assert.True(Vector2.Distance(Flat(customer.Transform.Position), Flat(queueFront)) <= ClientNpc.ARRIVAL_DISTANCE);

        // Leaving through the door closed again, it waits inside it.
        door.HandleDoors(false);
        // Half a second passes between closing the door and sending the customer out, so it meets
        // a door that is already shut.
        w.Step(30);
        customer.TargetExit(false);
        w.Step(20 * 60);
        Assert.True(customer.IsAlive());
        // The band reaches 0.9 m into the doorway's depth and 1 m into the room, so waiting on
        // either side of the wall line counts as inside.
        Assert.InRange(customer.Transform.Position.Z, ShopBuilder.ROOM_MIN_Z - 0.9f, ShopBuilder.ROOM_MIN_Z + 1f);

        door.HandleDoors(true);
        w.StepUntil(() => !customer.IsAlive(), 30 * 60);
        Assert.Equal(0, NpcManager.Instance.GetSpawnedClientsCount());
    }

    [Fact]
    public void Customers_waiting_at_the_closed_door_for_stock_that_is_taken_away_leave_and_never_outnumber_the_cap()
    {
        using var w = Boot(out var warehouse, out var door);
        var cupboard = FurnitureManager.Instance.GetPlacedFurniture().OfType<FurnitureCupboard>().First();
        var shelf = cupboard.GetComponentsInChildren<ProductShelf>().First();
        // The part has to belong on a standard cupboard, since the shelf being filled was taken
        // from a placed cupboard.
        var part = WrenchRunner.Foundation.ResourcesSystem.Instance.GetVehiclePartDatas().First(d => d.GetTargetFurniture() == WrenchRunner.Foundation.FurnitureType.StandardCupboard);
        var load = shelf.LoadShelfData(new ShelfSerializationData { ShelfId = shelf.GetShelfId(), CurrentPartId = part.GetPartId(), CurrentPartCount = 2, CurrentPartPrice = 10f });
        w.StepUntil(() => load.IsCompleted);
        // Opening the shop lets customers come by themselves, but leaves the door shut; the last
        // assertion of the test confirms that.
        warehouse.HandleShop(true);

        // Highest number of customers seen in any frame. Watch is called twice and both calls
        // raise the same value.
        int most = 0;
        void Watch(int seconds)
        {
            // Checking after each single frame catches a customer who slips through, or a count
            // above the cap, for a moment only.
            for (int frame = 0; frame < seconds * 60; frame++)
            {
                w.Step();
                most = Math.Max(most, NpcManager.Instance.GetSpawnedClientsCount());
                Assert.All(NpcManager.Instance.SpawnedClients, c => Assert.True(c.Transform.Position.Z < FrontOuterZ, "a customer got through the closed door"));
            }
        }
        Watch(45);
        Assert.True(NpcManager.Instance.GetSpawnedClientsCount() >= 2, "customers did not come to the door");
        Assert.All(NpcManager.Instance.SpawnedClients, c => Assert.Empty(c.GetPartsToBuy()));

        // The player takes the stock back: nobody at the door can buy anything now.
        var box = new GameObject("BoxSlot").Transform;
        // Two removals match the CurrentPartCount of 2 loaded above, so the shelf ends up empty.
        for (int i = 0; i < 2; i++) shelf.RemoveItemFromShelf(box);
        Watch(40);
        Assert.Equal(0, NpcManager.Instance.GetSpawnedClientsCount());
        Assert.InRange(most, 2, ShopBuilder.MAX_CUSTOMERS);
        Assert.True(door.AreDoorsClosed);
    }

    /// <summary>The whole game booted headless, with its warehouse and the shop door.</summary>
    private static FoundationWorld Boot(out PlayerWarehouse warehouse, out Doors door)
    {
        // The host and the consent answer are in place before GameEntry.Boot runs; the 60 frames
        // after it give the game a second to set up its warehouse before the lookup.
        var w = new FoundationWorld();
        HeadlessHost.Install(w.World);
        OfflineGame.AnswerConsent(w.World);
        GameEntry.Boot(w.World);
        w.Step(60);
        Assert.True(EnvironmentManager.TryGetWarehouse(w.World, out warehouse));
        door = ShopDoor(warehouse);
        return w;
    }

    /// <summary>The booted game's shop door (closed on every start of the game).</summary>
    internal static Doors ShopDoor(PlayerWarehouse warehouse) =>
        warehouse.GetShopNavMeshTransform()!.Parent!.GameObject.GetComponentsInChildren<Doors>(includeInactive: true).Single(d => d.GameObject.Name == "ShopDoor");

    /// <summary>
    /// Drops the height, so distances are measured on the ground; the result's Y holds the world's
    /// z.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>Starts a walk and records the customer's position every frame until <paramref name="done"/>; a minute at most.</summary>
    private static List<Vector3> Walk(FoundationWorld w, ClientNpc customer, Action start, Func<bool> done)
    {
        var track = new List<Vector3> { customer.Transform.Position };
        start();
        // The condition is tested before each step, so a walk that is already done returns just
        // the starting position.
        for (int frame = 0; frame < 3600 && !done(); frame++)
        {
            w.Step();
            if (customer.IsAlive()) track.Add(customer.Transform.Position);
        }
        Assert.True(done(), $"the walk did not end; the customer stopped at {track[^1]}");
        return track;
    }
}
