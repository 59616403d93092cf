/*
 * Checks parts boxes alone and on the truck. The first three tests make one box in a small
 * warehouse world and look at its fill plane, its value and its physics state. The last one saves
 * a loaded truck in one main road world, adds bad stacks to the saved data, passes it through JSON
 * and loads it in a second world. Both of those worlds need the box places and the box manager
 * from Boxes before the truck loads anything.
 */
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Tests.Vehicles;
using WrenchRunner.Vehicles;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tests.Warehouse;

public sealed class PartsBoxTests
{
    private static PartsCardbox NewBox(WarehouseWorld w)
    {
        var box = w.Boxes.GetPartsCardbox()!;
        w.Step();
        return box;
    }

    private static Transform Plane(PartsCardbox box) => box.Transform.Find("PartsPlane")!;

    /// <summary>
    /// The plane's height is stacks / 5 of its maximum, capped at 1: 2 stacks give 0.4, and 7 give
    /// 1 just as 5 do. For the empty box only the hiding is checked, so its fraction is not used.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0f)]
    [InlineData(2, true, 0.4f)]
    [InlineData(5, true, 1f)]
    [InlineData(7, true, 1f)]
    public void The_fill_plane_rises_with_the_stacks_to_the_top_at_five_and_hides_in_an_empty_box(int stacks, bool shown, float fraction)
    {
        using var w = new WarehouseWorld();
        var box = NewBox(w);
        // Ids repeat as 1, 2, 3, 1, 2, so the five-stack row also needs equal parts to stay
        // separate stacks; merged, they would count as three.
        for (int i = 0; i < stacks; i++) box.AddPartToCardbox(new StorageVehiclePart(1 + i % 3, 2, PartCondition.Good));
        w.StepSeconds(0.2f);
        Assert.Equal(shown, Plane(box).GameObject.ActiveSelf);
        if (shown) Assert.Equal(fraction * box._partsPlaneObjectMaxYPos, Plane(box).LocalPosition.Y, 3);
        Assert.Equal(1, w.Boxes.GetPartsCardboxesCount());
    }

    /// <summary>
    /// Six good pieces of part 1 add 30 in total, not six times that. The poor stack adds 37.5,
    /// half of 75.
    /// </summary>
    [Fact]
    public void A_box_is_worth_each_stacks_unit_value_once_and_a_poor_stack_half()
    {
        using var w = new WarehouseWorld();
        var box = NewBox(w);
        box.AddPartToCardbox(new StorageVehiclePart(1, 6, PartCondition.Good));
        box.AddPartToCardbox(new StorageVehiclePart(2, 1, PartCondition.Poor));
        Assert.Equal(30f + 37.5f, box.GetCardboxValue());
    }

    /// <summary>
    /// Leaving the truck only clears IsOnTruck. The second of stepping shows that nothing turns the
    /// physics back on later by itself.
    /// </summary>
    [Fact]
    public void Taken_off_the_truck_a_box_stays_kinematic_and_without_collider_until_it_is_dropped()
    {
        using var w = new WarehouseWorld();
        var box = NewBox(w);
        box.HandleStoringState(true);
        box.HandleStoringState(false);
        w.StepSeconds(1f);
        Assert.False(box.IsOnTruck);
        Assert.True(box.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(box.GetComponent<Collider>()!.Enabled);
    }

    [Fact]
    public void Parts_boxes_on_the_truck_are_saved_with_it_and_come_back_on_their_places_without_bad_stacks()
    {
        GameData data;
        // The saving world is disposed before the loading one is made, so only data carries over
        // between them.
        using (var w = new MainRoadWorld())
        {
            w.EnterGameContext();
            var boxes = Boxes(w);
            var box = boxes.GetPartsCardbox()!;
            w.Step();
            box.AddPartToCardbox(new StorageVehiclePart(Part(w, 0), 3, PartCondition.Poor));
            box.AddPartToCardbox(new StorageVehiclePart(Part(w, 1), 1, PartCondition.Good));
            w.Truck.LoadPartsCardboxOnToTruck(box);
            w.StepSeconds(0.5f);
            data = new GameData();
            w.Truck.OnSaveGame(data);
            var records = data.GetData<List<PartsCardboxSerializationData>>(TruckVehicle.PARTS_CARDBOXES_ON_TRUCK_KEY)!;
            Assert.Equal(1, Assert.Single(records).IsOnTruck);
            // A stack the catalogue lacks and a stack of no piece, as an older or edited save may hold.
            var saved = records[0];
            saved.PartsInsideCardbox = [.. saved.PartsInsideCardbox, new StorageVehiclePart(9999, 2, PartCondition.Good), new StorageVehiclePart(Part(w, 2), -3, PartCondition.Good)];
            // Put back under the same key, so that the load meets the two bad stacks beside the
            // two good ones.
            data.AddData(TruckVehicle.PARTS_CARDBOXES_ON_TRUCK_KEY, new List<PartsCardboxSerializationData> { saved });
        }
        // The trip through text means the load sees only what JSON keeps, not the live objects of
        // the first world.
        data = GameDataJson.Read(GameDataJson.Serialize(data));

        using var loaded = new MainRoadWorld();
        loaded.EnterGameContext();
        Boxes(loaded);
        loaded.Truck.OnLoadGame(data);
        // Loading the boxes takes several steps, so the test waits for the truck's own flag before
        // it looks for a box.
        loaded.StepUntil(() => loaded.Truck._isPartsLoadDone);
        loaded.StepSeconds(0.5f);
        var back = loaded.Truck.GetFirstPartCardboxFromTruck();
        Assert.NotNull(back);
        Assert.True(back.IsOnTruck);
        // Checks id, count and condition in order: the good stacks keep their places and the bad
        // ones leave no gap.
        Assert.Equal(new[] { (Part(loaded, 0), 3, PartCondition.Poor), (Part(loaded, 1), 1, PartCondition.Good) },
            back.GetPartsInsideCardbox().Select(p => (p.VehiclePartId, p.PartCount, p.VehiclePartCondiction)));
        // One line for the unknown id 9999 and one for the count of -3.
        Assert.Equal(2, loaded.W.Log.Lines.Count(l => l.Message.Contains("dropped the saved stack", StringComparison.Ordinal)));
        Assert.False(back.GetComponent<Collider>()!.Enabled);
    }

    /// <summary>
    /// Takes ids from the loaded catalogue by position, because the load drops a stack whose id the
    /// catalogue lacks.
    /// </summary>
    private static int Part(MainRoadWorld w, int index) => w.Resources.GetVehiclePartDatas()[index].GetPartId();

    /// <summary>The truck of the slice with its two box places, and the box maker with the game's templates.</summary>
    private static CardboxManager Boxes(MainRoadWorld w)
    {
        var places = new GameObject("Places", w.Truck.Transform);
        w.Truck._partsCardboxPlacesParent = places.Transform;
        // The two places lie at x -0.5 and 0.5, side by side under the truck.
        for (int i = 0; i < 2; i++) new GameObject("Place" + i, places.Transform).Transform.LocalPosition = new System.Numerics.Vector3(i - 0.5f, 1.2f, -2f);
        CardboxTemplates.Register(w.W.World);
        var boxes = new GameObject(nameof(CardboxManager)).AddComponent<CardboxManager>(m => m._partsCardboxTemplate = CardboxTemplates.PARTS);
        w.Step();
        return boxes;
    }
}
