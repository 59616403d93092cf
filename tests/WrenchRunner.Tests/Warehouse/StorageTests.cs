/*
 * Checks the warehouse storage without its screen: merging stacks, withdrawing into cardboard
 * boxes, permanent removal, and saving and loading. A withdrawal is asynchronous, so the tests
 * start it, step the world and only then read the stock, the boxes in the scene and the update
 * events. The event's flag is true for an addition and false for a withdrawal. Boxes are found by
 * searching the active scene, so they add up over a test.
 */
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tests.Warehouse;

public sealed class StorageTests
{
    /// <summary>
    /// Looks only at living root objects of the scene, so a box parented to something else would
    /// not be counted.
    /// </summary>
    private static IEnumerable<CardboardBox> Boxes() =>
        World.RequireCurrent().ActiveScene.RootObjects.Where(o => o.IsAlive()).Select(o => o.GetComponent<CardboardBox>()).OfType<CardboardBox>();

    /// <summary>
    /// Sorted from the largest down, so that expected lists do not depend on the order in which the
    /// boxes were made.
    /// </summary>
    private static List<int> BoxCounts() => Boxes().Select(b => b.GetProductCountInCardboard()).OrderByDescending(c => c).ToList();

    [Fact]
    public void Equal_parts_merge_into_one_stack_and_a_poor_one_makes_its_own()
    {
        using var w = new WarehouseWorld();
        var events = new List<bool>();
        w.Storage.e_OnStorageUpdated += events.Add;
        w.Storage.AddPartToStorage(new StorageVehiclePart(1, 3, PartCondition.Good));
        w.Storage.AddPartToStorage(new StorageVehiclePart(2, 1, PartCondition.Good));
        w.Storage.AddPartToStorage(new StorageVehiclePart(1, 2, PartCondition.Good));
        w.Storage.AddPartToStorage(new StorageVehiclePart(1, 4, PartCondition.Poor));

        // Part id and condition together decide what merges: 3 and 2 good parts of id 1 become 5
        // in the first place, while 4 poor ones of the same id form a stack at the end.
        Assert.Equal(new[] { (1, 5, PartCondition.Good), (2, 1, PartCondition.Good), (1, 4, PartCondition.Poor) },
            w.Storage.GetPartsFromStorage().Select(p => (p.VehiclePartId, p.PartCount, p.VehiclePartCondiction)));
        Assert.Equal(new[] { true, true, true, true }, events);
    }

    /// <summary>
    /// Part 1 goes 10 to a carton. Taking 25 gives 10, 10 and 5; taking 20 gives two full boxes and
    /// no empty third; asking for 40 of 6 is cut down to the 6 in stock.
    /// </summary>
    [Theory]
    [InlineData(25, 25, new[] { 10, 10, 5 }, 0)]
    [InlineData(25, 7, new[] { 7 }, 18)]
    [InlineData(25, 20, new[] { 10, 10 }, 5)]
    [InlineData(6, 40, new[] { 6 }, 0)]
    public void A_withdrawal_boxes_full_cartons_then_the_rest_and_lowers_the_stock_after_the_last_box(int stock, int take, int[] boxes, int left)
    {
        using var w = new WarehouseWorld();
        w.Storage.AddPartToStorage(new StorageVehiclePart(1, stock, PartCondition.Good));
        var events = new List<bool>();
        w.Storage.e_OnStorageUpdated += events.Add;

        // The call returns with the stock still whole. It is lowered only while the world steps,
        // which the next check pins down.
        var withdrawal = w.Storage.RemovePartFromStorage(1, PartCondition.Good, take, false);
        Assert.Equal(stock, w.Storage.GetPartsFromStorage()[0].PartCount);
        w.Step(10);

        Assert.True(withdrawal.IsCompletedSuccessfully);
        Assert.Equal(boxes, BoxCounts());
        Assert.Equal(left, w.Storage.GetPartsFromStorage().Sum(p => p.PartCount));
        // A stack that reaches zero must leave the list altogether, not stay as an entry with a
        // count of 0.
        Assert.Equal(left == 0 ? 0 : 1, w.Storage.GetPartsFromStorage().Count);
        // One withdrawal raises one event, however many boxes it fills.
        Assert.Equal(new[] { false }, events);
        foreach (var box in Boxes())
        {
            // Boxes may appear up to one metre from the spawn point; the small extra allows for
            // float rounding.
            Assert.True(System.Numerics.Vector3.Distance(box.Transform.Position, w.SpawnPoint.Position) <= 1.0001f);
        }
    }

    /// <summary>
    /// The cases are a count of zero, a condition not in stock for a known part, and a part id with
    /// no stack. In each the 5 good parts must stay.
    /// </summary>
    [Theory]
    [InlineData(1, PartCondition.Good, 0)]
    [InlineData(1, PartCondition.Poor, 3)]
    [InlineData(9, PartCondition.Good, 3)]
    public void Nothing_in_stock_or_a_count_of_zero_changes_nothing_and_raises_nothing(int partId, PartCondition condition, int take)
    {
        using var w = new WarehouseWorld();
        w.Storage.AddPartToStorage(new StorageVehiclePart(1, 5, PartCondition.Good));
        var events = new List<bool>();
        w.Storage.e_OnStorageUpdated += events.Add;
        w.Storage.RemovePartFromStorage(partId, condition, take, false).Forget();
        w.Step(10);
        Assert.Empty(BoxCounts());
        Assert.Equal(5, w.Storage.GetPartsFromStorage()[0].PartCount);
        Assert.Empty(events);
    }

    [Fact]
    public void Two_withdrawals_of_one_stack_at_once_never_hand_out_more_than_the_stock()
    {
        using var w = new WarehouseWorld();
        w.Storage.AddPartToStorage(new StorageVehiclePart(1, 10, PartCondition.Good));
        // Both calls come before any step, while the stock still reads 10. Without a guard in the
        // storage each could box 10, giving 20 parts out of 10.
        w.Storage.RemovePartFromStorage(1, PartCondition.Good, 10, false).Forget();
        w.Storage.RemovePartFromStorage(1, PartCondition.Good, 10, false).Forget();
        w.Step(10);
        Assert.Equal(new[] { 10 }, BoxCounts());
        Assert.Empty(w.Storage.GetPartsFromStorage());

        // Once the first is done, the next withdrawal of a refilled stack goes through.
        w.Storage.AddPartToStorage(new StorageVehiclePart(1, 3, PartCondition.Good));
        // The first box still lies in the scene, so the expected list holds both 10 and 3.
        w.Storage.RemovePartFromStorage(1, PartCondition.Good, 3, false).Forget();
        w.Step(10);
        Assert.Equal(new[] { 10, 3 }, BoxCounts());
    }

    [Fact]
    public void A_permanent_removal_makes_no_box()
    {
        using var w = new WarehouseWorld();
        w.Storage.AddPartToStorage(new StorageVehiclePart(2, 5, PartCondition.Poor));
        // The last argument makes the removal permanent: 2 of 5 go, 3 stay, and no box appears.
        w.Storage.RemovePartFromStorage(2, PartCondition.Poor, 2, true).Forget();
        w.Step(3);
        Assert.Empty(BoxCounts());
        Assert.Equal(3, w.Storage.GetPartsFromStorage()[0].PartCount);
    }

    [Fact]
    public void A_saved_stock_loads_back_and_bad_stacks_are_dropped_with_a_message()
    {
        using var w = new WarehouseWorld();
        w.Storage.AddPartToStorage(new StorageVehiclePart(1, 5, PartCondition.Good));
        w.Storage.AddPartToStorage(new StorageVehiclePart(2, 2, PartCondition.Poor));
        var data = new GameData();
        w.Storage.OnSaveGame(data);
        string json = GameJson.Serialize(data.GetData<List<StorageVehiclePart>>(WarehouseStorage.STORAGE_DATA_KEY));

        // A fresh storage starts with no stacks of its own, so what it lists after loading must
        // come from the saved data.
        var loaded = new WarehouseStorage();
        loaded.OnLoadGame(data);
        Assert.Equal(new[] { (1, 5), (2, 2) }, loaded.GetPartsFromStorage().Select(p => (p.VehiclePartId, p.PartCount)));

        var bad = new GameData();
        bad.AddData(WarehouseStorage.STORAGE_DATA_KEY, GameJson.Deserialize<List<StorageVehiclePart>>(
            "[{\"VehiclePartId\":1,\"PartCount\":-4,\"VehiclePartCondiction\":0},{\"VehiclePartId\":77,\"PartCount\":2,\"VehiclePartCondiction\":0}," +
            "{\"VehiclePartId\":3,\"PartCount\":2,\"VehiclePartCondiction\":1},{\"VehiclePartId\":3,\"PartCount\":1,\"VehiclePartCondiction\":1}]"));
        // The count of -4 and the id 77 are dropped, and the two poor stacks of id 3 merge into 2
        // + 1 = 3. Loading also replaces the earlier contents, as the stacks of ids 1 and 2 are
        // gone.
        loaded.OnLoadGame(bad);
        Assert.Equal(new[] { (3, 3, PartCondition.Poor) }, loaded.GetPartsFromStorage().Select(p => (p.VehiclePartId, p.PartCount, p.VehiclePartCondiction)));
        // Only the two dropped stacks are reported; merging the duplicates logs no such message.
        Assert.Equal(2, w.W.Log.Lines.Count(l => l.Message.Contains("dropped the saved stack", StringComparison.Ordinal)));
        // The condition is saved as a number, the same form that the hand-written data above uses.
        Assert.Contains("\"VehiclePartCondiction\":1", json);
    }
}
