/*
 * Tests the life of shop customers and of the products they carry. Customers are spawned through
 * the manager from a registered template or made directly by the shop world, then removed or saved
 * while still holding goods. The rule behind the stock tests is that unpaid products are never
 * lost: they return to warehouse storage on removal and after loading a save. Spawning runs as a
 * task, so the world must be stepped until it completes.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Shop;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tests.Shop;

public sealed class CustomerManagerTests
{
    private const string Template = "test/customer";

    /// <summary>
    /// Gives the manager a single template, so the random choice has one outcome, and a cap of two,
    /// so the third request is the first one refused.
    /// </summary>
    private static void RegisterCustomerTemplate(ShopWorld w)
    {
        World.RequireCurrent().Templates.Register(Template, () =>
        {
            var o = new GameObject("Customer");
            o.AddComponent<ClientNpc>();
            return o;
        });
        w.Npcs._clientNpcReferences = [Template];
        w.Npcs._maxAmountOfNpcSpawned = 2;
    }

    [Fact]
    public void Customers_come_up_to_the_cap_unless_forced_and_leave_the_count_when_removed()
    {
        using var w = new ShopWorld();
        RegisterCustomerTemplate(w);
        var spawn = new GameObject("Spawn").Transform;
        spawn.Position = new Vector3(1f, 0f, 2f);
        var spawned = new List<ClientNpc?>();
        for (int i = 0; i < 3; i++)
        {
            var task = w.Npcs.SpawnRandomClientNpc(spawn, false);
            // The task advances with the world's steps; waiting on it without stepping could block
            // the test.
            w.Warehouse.W.StepUntil(() => task.IsCompleted);
            spawned.Add(Done(task));
        }
        Assert.NotNull(spawned[0]);
        Assert.NotNull(spawned[1]);
        // A refused request completes normally with null and a log line instead of failing.
        Assert.Null(spawned[2]);
        Assert.Equal(1, w.Warehouse.W.CountLog("Reached maximum amount of clients spawned (2). Ignoring request..."));
        Assert.Equal(spawn.Position, spawned[0]!.Transform.Position);

        // Forcing passes the cap but still counts, so the total reaches 3, and removing one brings
        // it to 2.
        var forced = w.Npcs.SpawnRandomClientNpc(spawn, true);
        w.Warehouse.W.StepUntil(() => forced.IsCompleted);
        Assert.NotNull(Done(forced));
        Assert.Equal(3, w.Npcs.GetSpawnedClientsCount());
        w.Npcs.DespawnNpc(spawned[0]!);
        w.Step();
        Assert.False(spawned[0].IsAlive());
        Assert.Equal(2, w.Npcs.GetSpawnedClientsCount());
    }

    [Fact]
    public void A_customer_removed_with_unpaid_products_books_them_back_into_stock()
    {
        using var w = new ShopWorld();
        var client = w.Customer("Customer", Vector3.Zero);
        w.Give(client, 10f);
        w.Give(client, 10f);
        // Differs in part and condition, so it must form its own stock entry, while the two equal
        // products merge into one with a count of 2.
        w.Give(client, 10f, partId: 2, condition: PartCondition.Poor);
        w.Npcs.DespawnNpc(client);
        w.Step();
        Assert.Equal(new[] { (1, 2, PartCondition.Good), (2, 1, PartCondition.Poor) },
            w.Warehouse.Storage.GetPartsFromStorage().Select(p => (p.VehiclePartId, p.PartCount, p.VehiclePartCondiction)));
    }

    [Fact]
    public void Products_in_customers_hands_and_on_the_counter_come_back_as_stock_from_a_save()
    {
        string saveFolder;
        using (var first = new ShopWorld(withSaveSystem: true))
        {
            first.Warehouse.W.LoadAndUnlock(first.Warehouse.Save!);
            var atCounter = first.Customer("AtCounter", new Vector3(0f, 0f, 3f));
            first.Give(atCounter, 10f);
            first.Give(atCounter, 10f);
            first.TakeCounter();
            first.Queue(atCounter);
            // One product is scanned and the other is not, so the save must cover both states on
            // the counter.
            atCounter.GetPartsToBuy()[0].OnMouseClick();
            var shopping = first.Customer("Shopping", new Vector3(2f, 0f, 3f));
            first.Give(shopping, 10f, partId: 2);
            first.Warehouse.Storage.AddPartToStorage(new StorageVehiclePart(1, 5, PartCondition.Good));
            first.Warehouse.Save!.SaveData(true, false);
            saveFolder = Path.Combine(Path.GetTempPath(), "wr-shop-save-" + Guid.NewGuid().ToString("N"));
            // Copied out while the first world still exists, because its save folder belongs to
            // that world; the second world then loads from its own folder.
            CopyFolder(first.Warehouse.W.SaveFolder, saveFolder);
        }
        using var second = new ShopWorld(withSaveSystem: true);
        CopyFolder(saveFolder, second.Warehouse.W.SaveFolder);
        Directory.Delete(saveFolder, recursive: true);
        second.Warehouse.W.LoadAndUnlock(second.Warehouse.Save!);
        // Part 1 comes back as 5 in storage plus 2 on the counter, 7 in all, and part 2 as the one
        // product in the shopper's hands.
        Assert.Equal(new[] { (1, 7), (2, 1) },
            second.Warehouse.Storage.GetPartsFromStorage().Select(p => (p.VehiclePartId, p.PartCount)).OrderBy(p => p.Item1));
    }

    /// <summary>
    /// Asserts success before reading the result, since reading an unfinished task would block and
    /// a failed one would throw.
    /// </summary>
    private static T Done<T>(Task<T> task)
    {
        Assert.True(task.IsCompletedSuccessfully);
        return task.Result;
    }

    /// <summary>
    /// Copies only the files directly in the folder, not subfolders, and overwrites files of the
    /// same name.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
    }
}
