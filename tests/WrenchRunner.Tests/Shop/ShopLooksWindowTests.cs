/*
 * Stages the shop in the running game and takes screenshots of it from fixed viewpoints. The
 * single test gives RunViews a list of views; a view can carry a Before action that changes the
 * scene and a Settle time for it to come to rest. The list's order matters, because scenes build
 * on each other: SpawnQueue first removes the customers that SpawnAtClosedDoor left at the door.
 * The assertions cover only that the image files exist, so the look itself has to be judged by
 * eye.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.GameContent;
using WrenchRunner.Shop;
using WrenchRunner.TestSupport;
using WrenchRunner.Tests.Vehicles;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tests.Shop;

/// <summary>The shop room, a stocked cupboard, the counter and register, a queue of customers and the checkout views in the booted game, looked at in a window.</summary>
public sealed class ShopLooksWindowTests
{
    private static PlayerWarehouse Warehouse()
    {
        Assert.True(EnvironmentManager.TryGetWarehouse(World.RequireCurrent(), out var warehouse));
        return warehouse;
    }

    /// <summary>Two customers sent into the shop while its door is closed: they come up to the door and wait before it.</summary>
    private static void SpawnAtClosedDoor()
    {
        var spawn = Warehouse().GetClientSpawnPoint()!;
        // The walks are started and not awaited, because a Before action is synchronous; they go
        // on while the view settles.
        for (int i = 0; i < 2; i++) WalkIn(NpcManager.Instance.SpawnRandomClientNpc(spawn, true), i).Forget();
    }

    private static async Task WalkIn(Task<ClientNpc?> spawn, int index)
    {
        // The spawn may yield no customer, in which case there is nobody to send and the method
        // ends quietly.
        var customer = await spawn;
        customer?.MoveTo(ShopBuilder.QueuePositions[index], null, 0f);
    }

    private static void SpawnQueue()
    {
        // Goes through a copy of the list, so that removing customers cannot disturb the loop.
        foreach (var waiting in NpcManager.Instance.SpawnedClients.ToList()) NpcManager.Instance.DespawnNpc(waiting);
        var spawn = Warehouse().GetClientSpawnPoint()!;
        // The customers come in through the door, which the player opens.
        ShopEntranceTests.ShopDoor(Warehouse()).HandleDoors(true);
        for (int i = 0; i < 3; i++)
        {
            var task = NpcManager.Instance.SpawnRandomClientNpc(spawn, true);
            Queue(task, i).Forget();
        }
    }

    /// <summary>Each customer holds a product or two (else it would leave the counter at once) and joins the queue.</summary>
    private static async Task Queue(Task<ClientNpc?> spawn, int index)
    {
        var customer = await spawn;
        if (customer is null) return;
        var parts = WrenchRunner.Foundation.ResourcesSystem.Instance.GetVehiclePartDatas();
        // Customers 0 and 2 get one product and customer 1 gets two, as index % 2 is 0, 1, 0 and
        // the loop includes its upper bound.
        for (int i = 0; i <= index % 2; i++)
        {
            // Spreads the choice over the catalogue: customer 0 takes entry 0, customer 1 entries
            // 3 and 4, customer 2 entry 6. The remainder wraps round a shorter catalogue.
            var data = parts[(index * 3 + i) % parts.Count];
            var product = Templates.Instantiate(data.GetPartTemplateReference(true), customer.Transform);
            var part = product.GetComponent<ShopPartObject>()!;
            part.InitializePartObject(data.GetPartId(), PartCondition.Good);
            part.SetPartPrice(data.GetPartUnitValue());
            // The product is a child of the customer, so this offset is relative to the body and
            // the product moves along with it.
            product.Transform.LocalPosition = new Vector3(0.25f, 1f, 0.3f);
            customer.GetPartsToBuy().Add(part);
        }
        // Comes last, once the products are in the customer's list.
        customer.TargetCashRegister();
    }

    /// <summary>Fills the first cupboard's shelves from the catalogue, a different part on each shelf.</summary>
    private static void StockCupboard()
    {
        var cupboard = FurnitureManager.Instance.GetPlacedFurniture().OfType<FurnitureCupboard>().First();
        var parts = WrenchRunner.Foundation.ResourcesSystem.Instance.GetVehiclePartDatas().Where(p => p.GetTargetFurniture() == WrenchRunner.Foundation.FurnitureType.StandardCupboard).ToList();
        for (int s = 0; s < cupboard._cupboardShelves.Length; s++)
        {
            // Steps through the matching parts seven at a time: shelves 0, 1 and 2 take entries 0,
            // 7 and 14, wrapping at the end of the list. The list must hold at least one part, or
            // the remainder throws.
            var data = parts[(s * 7) % parts.Count];
            for (int i = 0; i < 4; i++)
            {
                var part = Templates.Instantiate(data.GetPartTemplateReference(true)).GetComponent<ShopPartObject>()!;
                // The last of the four products is in poor condition, so both conditions can be
                // compared on one shelf.
                part.InitializePartObject(data.GetPartId(), i == 3 ? PartCondition.Poor : PartCondition.Good);
                cupboard._cupboardShelves[s].PutItemOnShelf(part);
            }
        }
    }

    [WindowFact]
    public void The_shop_room_shows_a_stocked_cupboard_its_counter_a_queue_of_customers_and_the_payment_panels()
    {
        // The long Settle times leave customers time to walk from the street: 16 seconds to the
        // closed door, 22 to the counter. RunViews returns false when the views were not run, and
        // the test then ends without checking any files.
        bool ran = TownLooksWindowTests.RunViews("shop", () =>
        [
            new TownLooksWindowTests.View("shop-entrance.png", new Vector3(WarehouseBuilder.SHOP_DOOR_X, 0f, 2.5f), new Vector3(WarehouseBuilder.SHOP_DOOR_X, 1.4f, 12f)),
            new TownLooksWindowTests.View("shop-door-closed.png", new Vector3(WarehouseBuilder.SHOP_DOOR_X + 1.2f, 0f, -0.5f), new Vector3(WarehouseBuilder.SHOP_DOOR_X, 1.1f, 5.6f), Before: SpawnAtClosedDoor, Settle: 16f),
            new TownLooksWindowTests.View("shop-room.png", new Vector3(2f, 0f, 8f), new Vector3(12f, 0.8f, 15f), Before: SpawnQueue, Settle: 22f),
            new TownLooksWindowTests.View("shop-cupboard.png", new Vector3(4.6f, 0f, 13.4f), new Vector3(3.7f, 0.9f, 16.7f), Before: StockCupboard, Settle: 0.8f),
            new TownLooksWindowTests.View("shop-counter.png", ShopBuilder.PlayerStandPosition, ShopBuilder.CounterCentre + new Vector3(-0.4f, 0.6f, 1.6f)),
            new TownLooksWindowTests.View("shop-payment-views.png", ShopBuilder.PlayerStandPosition, ShopBuilder.CounterCentre + new Vector3(-0.4f, 0.6f, 1.6f), Before: () =>
            {
                // Single makes the test fail if the game holds no cash view or more than one.
                World.RequireCurrent().Objects.Select(o => o.GetComponent<WrenchRunner.UI.CashViewUI>()).OfType<WrenchRunner.UI.CashViewUI>().Single().HandleCashViewAnimation(true);
                var terminal = World.RequireCurrent().Objects.Select(o => o.GetComponent<WrenchRunner.UI.TerminalViewUI>()).OfType<WrenchRunner.UI.TerminalViewUI>().Single();
                terminal.HandleTerminalAnimation(true);
                // Feeds the amount one character at a time, as the terminal's keys would: 4, 2,
                // the point, then 5.
                foreach (char c in "42.5") terminal.OnTerminalButtonClicked(c.ToString());
            }),
        ], out var shots);
        if (!ran) return;
        foreach (var shot in new[] { "shop-entrance.png", "shop-door-closed.png", "shop-room.png", "shop-cupboard.png", "shop-counter.png", "shop-payment-views.png" }) Assert.True(File.Exists(Path.Combine(shots, shot)), shot);
    }
}
