/*
 * Checks cardboard boxes from creation to removal: filling, the actions they offer, holding and
 * throwing, booking into storage, the trash bin, and saving and loading. Creating a box is
 * asynchronous and moves on as the world is stepped, so the ProductBox and FurnitureBox helpers
 * start the work, step, and then take the result. Tests in which the player grabs a box call Body
 * first, so that there is a player to hold it. Where physics matters, the box is placed just above
 * a collider and left to fall onto it.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Player;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tests.Warehouse;

public sealed class CardboxTests
{
    /// <summary>
    /// Sorts the types so that sets of actions can be compared without regard to the order in which
    /// they are offered.
    /// </summary>
    private static InteractionActionType[] Types(InteractionActionSO[] actions) => actions.Select(a => a.GetInteractionActionType()).OrderBy(t => t).ToArray();

    /// <summary>
    /// The default place is 50 units up, far from the doors and bins that tests put near the
    /// origin, so the box touches them only when a test asks for it.
    /// </summary>
    private static CardboardBox ProductBox(WarehouseWorld w, int partId, int count, PartCondition condition = PartCondition.Good, Vector3? at = null)
    {
        var task = w.Boxes.CreateCardboxWithProduct(at ?? new Vector3(0f, 50f, 0f), Quaternion.Identity, partId, count, condition);
        w.Step(4);
        // Completion is checked before Result is read. Reading Result of an unfinished task would
        // block this thread, the same one that has to step the world for the task to finish.
        Assert.True(task.IsCompletedSuccessfully);
        return task.Result!;
    }

    private static CardboardBox FurnitureBox(WarehouseWorld w, int furnitureId = 0, Vector3? at = null)
    {
        var task = w.Boxes.CreateCardboxWithFurniture(at ?? new Vector3(0f, 50f, 0f), Quaternion.Identity, furnitureId);
        w.Step(3);
        return task.Result!;
    }

    /// <summary>
    /// Gives the world's player a body, whose grab handler keeps track of the box in hand.
    /// </summary>
    private static PlayerObject Body(WarehouseWorld w)
    {
        var body = PlayerBuilder.BuildBody();
        w.Player._playerObject = body;
        return body;
    }

    /// <summary>
    /// The collider is solid, not a trigger, so a falling box lands on the doors and does not pass
    /// through them.
    /// </summary>
    private static StorageDoors Doors()
    {
        var doors = new GameObject("StorageDoors");
        doors.AddComponent<BoxCollider>(c => c.Size = new Vector3(3f, 0.2f, 3f));
        return doors.AddComponent<StorageDoors>(d => d._interactionActions = ActionAssets.List(ActionAssets.OPEN));
    }

    /// <summary>
    /// Turns the stock records into tuples, which compare by value, so a whole stock can be checked
    /// with one ordered comparison.
    /// </summary>
    private static List<(int, int, PartCondition)> Stock(WarehouseWorld w) =>
        w.Storage.GetPartsFromStorage().Select(p => (p.VehiclePartId, p.PartCount, p.VehiclePartCondiction)).ToList();

    /// <summary>
    /// A box holds 12 pieces; when 30 are asked for, the other 18 are left out. With 0 pieces the
    /// box still knows its product id and condition.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 5)]
    [InlineData(30, 12)]
    public void A_product_box_fills_its_free_slots_up_to_its_capacity_and_keeps_id_and_condition_even_when_empty(int asked, int held)
    {
        using var w = new WarehouseWorld();
        var box = ProductBox(w, 2, asked, PartCondition.Poor);
        Assert.Equal(held, box.GetProductCountInCardboard());
        Assert.Equal(held == 12, box.IsCardboardFull());
        Assert.Equal(2, box.GetCardboxProductId());
        Assert.Equal(PartCondition.Poor, box.GetCardboardProductCondition());
        // For an empty box the call returns false but must still hand back an empty collection:
        // Assert.All would fail on null.
        Assert.Equal(held > 0, box.TryGetPartsFromCardbox(out var parts));
        Assert.All(parts, p => Assert.Equal((2, PartCondition.Poor), (p.GetPartObjectId(), p.GetPartCondition())));
        Assert.Equal(1, w.Boxes.GetCardboxesCount());
    }

    [Fact]
    public void A_second_filling_skips_taken_slots_and_does_not_make_them_up()
    {
        using var w = new WarehouseWorld();
        var box = ProductBox(w, 1, 3);
        // Asking for 5 covers the first five slots. Three are already taken and are skipped, so
        // two pieces are added: the box ends with 5, not 3 + 5 = 8.
        box.PopulateWithProduct(w.Resources.GetVehiclePartDataById(1), 5, PartCondition.Good).Forget();
        w.Step(3);
        Assert.Equal(5, box.GetProductCountInCardboard());
    }

    /// <summary>
    /// The booked array holds a part id and a count, or nothing when no stock is expected. An empty
    /// product box is removed without leaving a stock record, while a furniture box stays where it
    /// is. The -1 in its row is not used.
    /// </summary>
    [Theory]
    [InlineData("full", 4, new[] { 1, 4 }, true)]
    [InlineData("empty with an id", 0, new int[0], true)]
    [InlineData("furniture", -1, new int[0], false)]
    public void The_storage_doors_book_a_box_once_however_often_it_touches_them_and_leave_furniture_boxes_alone(string kind, int products, int[] booked, bool removed)
    {
        using var w = new WarehouseWorld();
        var doors = Doors();
        var box = kind == "furniture" ? FurnitureBox(w) : ProductBox(w, 1, products, PartCondition.Poor);
        w.Step();

        // Two touches in the same step and a third 0.3 seconds later, when a product box has
        // already been taken: the stock must show a single booking all the same.
        doors.MoveCardboxToStorage(box);
        doors.MoveCardboxToStorage(box);
        w.StepSeconds(0.3f);
        doors.MoveCardboxToStorage(box);
        w.Step();

        Assert.Equal(booked.Length == 0 ? [] : new List<(int, int, PartCondition)> { (booked[0], booked[1], PartCondition.Poor) }, Stock(w));
        Assert.Equal(removed, !box.IsAlive());
        Assert.Equal(removed ? 0 : 1, w.Boxes.GetCardboxesCount());
    }

    [Fact]
    public void A_thrown_box_that_lands_on_the_storage_doors_goes_back_into_stock()
    {
        using var w = new WarehouseWorld();
        var doors = Doors();
        // The box is made above the doors and falls onto them in its first physics window.
        var box = ProductBox(w, 3, 2, PartCondition.Good, new Vector3(0f, 1f, 0f));
        // Covers the fall, the booking on contact and the removal of the box. The test never calls
        // the doors itself, so the booking can come only from the collision.
        w.StepSeconds(1.5f);
        Assert.Equal(new List<(int, int, PartCondition)> { (3, 2, PartCondition.Good) }, Stock(w));
        Assert.False(box.IsAlive());
        Assert.Equal(0, w.Boxes.GetCardboxesCount());
        // The doors act through their collider alone; the discard merely makes use of the
        // variable.
        _ = doors;
    }

    /// <summary>
    /// Being empty is not enough to be taken away: the furniture box stays as well.
    /// </summary>
    [Theory]
    [InlineData("empty", true)]
    [InlineData("with a product", false)]
    [InlineData("furniture", false)]
    public void The_trash_bin_takes_away_an_empty_product_box_that_falls_in_and_nothing_else(string kind, bool removed)
    {
        using var w = new WarehouseWorld();
        var bin = new GameObject("TrashBin");
        bin.Transform.Position = new Vector3(0f, 0.5f, 0f);
        // The bin is a trigger between heights 0 and 1, so the box, made at 1.5, falls into it and
        // is not held up on top.
        bin.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(2f, 1f, 2f);
            c.IsTrigger = true;
        });
        bin.AddComponent<TrashBin>();
        var at = new Vector3(0f, 1.5f, 0f);
        var box = kind == "furniture" ? FurnitureBox(w, 0, at) : ProductBox(w, 1, kind == "empty" ? 0 : 1, PartCondition.Good, at);
        w.StepSeconds(1.5f);
        Assert.Equal(removed, !box.IsAlive());
        Assert.Equal(removed ? 0 : 1, w.Boxes.GetCardboxesCount());
    }

    [Fact]
    public void The_box_trigger_stops_a_falling_box_and_puts_it_on_its_point()
    {
        using var w = new WarehouseWorld();
        var target = new GameObject("Target").Transform;
        target.Position = new Vector3(5f, 3f, 5f);
        var catcher = new GameObject("Catcher");
        // The catching area lies between heights -6 and -4, and the box starts just above it at
        // -3.5. The target is far off at (5, 3, 5), so the box can end up there only by being
        // moved.
        catcher.Transform.Position = new Vector3(0f, -5f, 0f);
        catcher.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(10f, 2f, 10f);
            c.IsTrigger = true;
        });
        catcher.AddComponent<CardboxTrigger>(t => t._cardboxTargetPos = target);
        var box = ProductBox(w, 1, 1, PartCondition.Good, new Vector3(0f, -3.5f, 0f));
        w.StepSeconds(0.3f);
        // A box left to fall would be below -3.5 by now, so any height above 2 proves that it was
        // put on its point.
        Assert.True(box.Transform.Position.Y > 2f, $"the box is at {box.Transform.Position}");
        Assert.InRange(box.Transform.Position.X, 4.9f, 5.1f);
    }

    [Fact]
    public void A_box_thrown_soon_after_it_was_made_keeps_falling_for_its_whole_throw()
    {
        using var w = new WarehouseWorld();
        var body = Body(w);
        var box = ProductBox(w, 1, 1);
        box.Grab();
        // Uses up part of the time the box may move after its creation, so that this window would
        // end soon after the throw.
        w.StepSeconds(1.4f);
        body.GetGrabHandler().DropGrabbedItem();
        // The creation window would have ended here; the throw's window goes on until 3 s after the throw.
        w.StepSeconds(1f);
        Assert.False(box.GetComponent<Rigidbody>()!.IsKinematic);
        // Now 3.2 seconds have passed since the throw, just beyond its 3 second window. The body
        // must be kinematic again, which means that physics no longer moves it.
        w.StepSeconds(2.2f);
        Assert.True(box.GetComponent<Rigidbody>()!.IsKinematic);
    }

    /// <summary>
    /// Holding swaps Grab for Drop, and opening swaps Open for Close. A furniture box differs only
    /// while it lies on the ground, where it offers Grab alone.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, new[] { InteractionActionType.Grab, InteractionActionType.Open })]
    [InlineData(false, true, false, new[] { InteractionActionType.Open, InteractionActionType.Drop })]
    [InlineData(false, false, true, new[] { InteractionActionType.Grab, InteractionActionType.Close })]
    [InlineData(true, false, false, new[] { InteractionActionType.Grab })]
    [InlineData(true, true, false, new[] { InteractionActionType.Open, InteractionActionType.Drop })]
    public void A_box_offers_grab_or_drop_and_open_or_close_and_a_furniture_box_opens_only_in_hand(bool furniture, bool held, bool opened, InteractionActionType[] offered)
    {
        using var w = new WarehouseWorld();
        Body(w);
        var box = furniture ? FurnitureBox(w) : ProductBox(w, 1, 2);
        if (held) box.Interact(ActionAssets.Get(ActionAssets.GRAB));
        if (opened) box.Interact(ActionAssets.Get(ActionAssets.OPEN));
        Assert.Equal(offered.OrderBy(t => t).ToArray(), Types(box.GetAvaliableInteractionActions()));
    }

    [Fact]
    public void While_the_player_holds_a_box_every_other_box_refuses_interaction()
    {
        using var w = new WarehouseWorld();
        var body = Body(w);
        var held = ProductBox(w, 1, 2);
        var other = ProductBox(w, 2, 1);
        held.Interact(ActionAssets.Get(ActionAssets.GRAB));
        // The held box itself must stay available, or the player could not put it down.
        Assert.True(held.CanBeInteracted());
        Assert.False(other.CanBeInteracted());
        held.Interact(ActionAssets.Get(ActionAssets.DROP));
        Assert.True(other.CanBeInteracted());
        Assert.Null(body.GetGrabHandler().CurrentGrabbedItem);
    }

    [Fact]
    public void The_box_services_spare_the_box_in_hand_and_furniture_boxes()
    {
        using var w = new WarehouseWorld();
        Body(w);
        // Five boxes cover the combinations: empty in hand, empty on the ground, furniture, full
        // and later in hand, and full on the ground. Only the two product boxes on the ground may
        // be taken.
        var emptyHeld = ProductBox(w, 1, 0);
        var emptyLying = ProductBox(w, 1, 0);
        var furniture = FurnitureBox(w);
        var full = ProductBox(w, 2, 3);
        var fullLying = ProductBox(w, 1, 4, PartCondition.Poor);
        emptyHeld.Grab();

        w.Boxes.ClearEmptyCardboxes();
        // Gives the removal a step to take effect before the boxes are checked.
        w.Step();
        Assert.False(emptyLying.IsAlive());
        Assert.True(emptyHeld.IsAlive() && furniture.IsAlive() && full.IsAlive());

        full.Grab();
        w.Boxes.MoveFullCardboxesToStorage();
        w.Step();
        Assert.Equal(new List<(int, int, PartCondition)> { (1, 4, PartCondition.Poor) }, Stock(w));
        Assert.False(fullLying.IsAlive());
        Assert.True(full.IsAlive() && furniture.IsAlive());
        // Two of the five are gone, one through each service. The empty box grabbed first, the
        // furniture box and the full box in hand remain.
        Assert.Equal(3, w.Boxes.GetCardboxesCount());
    }

    [Fact]
    public void Looking_for_a_box_by_part_class_never_answers_a_furniture_box()
    {
        using var w = new WarehouseWorld();
        w.Resources._vehiclePartDatas[0]._partClassType = VehiclePartClassType.Battery;
        w.Resources._vehiclePartDatas[1]._partClassType = VehiclePartClassType.Tire;
        // The furniture gets id 1, a number that is also in use as a part id. A search that
        // compared ids without looking at the kind of box could take this one for a product.
        w.Resources._furnitureDatas.Add(new FurnitureDataSO { _furnitureId = 1, _furnitureType = FurnitureType.WheelsCupboard, _furnitureTemplateReference = WarehouseWorld.FURNITURE_TEMPLATE });
        var furniture = FurnitureBox(w, 1);
        // No product box exists yet, so the furniture box is the only possible wrong answer.
        Assert.Null(w.Boxes.GetCardboxWithProductOfType(VehiclePartClassType.Battery));
        var tyres = ProductBox(w, 2, 1);
        Assert.Same(tyres, w.Boxes.GetCardboxWithProductOfType(VehiclePartClassType.Tire));
        // The search by furniture type is the counterpart: it finds the furniture box although a
        // product box now exists too.
        Assert.Same(furniture, w.Boxes.GetCardboxWithFurnitureOfType(FurnitureType.WheelsCupboard));
        Assert.Null(w.Boxes.GetCardboxWithFurnitureOfType(FurnitureType.StandardCupboard));
    }

    [Fact]
    public void Boxes_are_saved_with_their_pose_and_contents_and_come_back_after_a_load()
    {
        GameData data;
        // The first world is disposed at the end of this block, so the load below cannot lean on
        // any object left over from the save.
        using (var w = new WarehouseWorld())
        {
            Body(w);
            var box = ProductBox(w, 2, 3, PartCondition.Poor, new Vector3(1f, 50f, 2f));
            // Gives the box a height and a turn different from those it was created with, so the
            // save has to read its present pose.
            box.Transform.SetPositionAndRotation(new Vector3(1f, 0.5f, 2f), MathUtil.FromEulerDegrees(0f, -90f, 0f));
            FurnitureBox(w, 0, new Vector3(-3f, 0.4f, 1f));
            var held = ProductBox(w, 1, 2);
            held.Grab();
            w.Step();
            // A box asked for a moment ago is still loading its template; it is saved all the same.
            w.Boxes.CreateCardboxWithProduct(new Vector3(4f, 0.2f, 4f), Quaternion.Identity, 3, 2, PartCondition.Good).Forget();
            // Saves without another step, while the last box is still being created.
            data = new GameData();
            w.Boxes.OnSaveGame(data);
            var records = data.GetData<List<CardboardBoxSerializationData>>(CardboxManager.CARDBOARD_BOXES_DATA_KEY)!;
            // Each tuple is id, count, poor condition, furniture. The furniture box is written
            // with a count of 1.
            Assert.Equal(new[] { (2, 3, true, false), (0, 1, false, true), (1, 2, false, false), (3, 2, false, false) },
                records.Select(r => (r.CardboxProductId, r.CardboxProductCount, r.IsProductInPoorCondiction, r.IsFurnitureCardbox)));
            // A turn of -90 degrees is stored as 270, the same direction in the range from 0 to
            // 360.
            Assert.Equal(270f, records[0].CardboxRotEuler.YValue, 2);
            // A box in hand is saved at the place where it is being held.
            Assert.Equal(held.Transform.Position, records[2].CardboxPos.GetVector3());
        }
        // Passes the data through JSON text, so the load works from what a save would contain and
        // not from the objects still in memory.
        data = GameDataJson.Read(GameDataJson.Serialize(data));

        using var loaded = new WarehouseWorld();
        loaded.Boxes.OnLoadGame(data);
        loaded.Step(4);
        var boxes = loaded.Boxes.GetSpawnedCardboxes();
        // The boxes come back in the order they were saved. The furniture box now reports 0
        // products although its record says 1, because it holds furniture and not parts.
        Assert.Equal(new[] { (2, 3, false), (0, 0, true), (1, 2, false), (3, 2, false) },
            boxes.Select(b => (b.GetCardboxProductId(), b.GetProductCountInCardboard(), b is FurnitureCardboardBox)));
        Assert.Equal(PartCondition.Poor, boxes[0].GetCardboardProductCondition());
        // Each box falls in its first physics window; only its ground position is kept.
        Assert.Equal((1f, 2f), (boxes[0].Transform.Position.X, boxes[0].Transform.Position.Z));
        // Wrapping the angle into 0 to 360 makes -90 and 270 compare as equal.
        Assert.Equal(270f, MathUtil.Wrap360(boxes[0].Transform.EulerAngles.Y), 1);
    }

    /// <summary>
    /// Six records are told apart by their X from 1 to 6. Four must be dropped: part 77 and
    /// furniture 9 do not exist, "crate" is not a boolean, and a count of -4 is negative. Each bad
    /// record costs only itself, so the ones at 1 and 6 still load.
    /// </summary>
    [Fact]
    public void A_save_with_boxes_of_unknown_kinds_loads_the_others_and_logs_each_dropped_one()
    {
        using var w = new WarehouseWorld();
        var data = new GameData();
        // The records go in as raw JSON because a typed record could not hold the text "crate" in
        // its boolean field.
        data.AddData(CardboxManager.CARDBOARD_BOXES_DATA_KEY, GameJson.Deserialize<System.Text.Json.JsonElement>("""
            [
              {"CardboxPos":{"XValue":1,"YValue":0.3,"ZValue":1},"CardboxRotEuler":{"XValue":0,"YValue":0,"ZValue":0},"IsFurnitureCardbox":false,"IsProductInPoorCondiction":false,"CardboxProductId":1,"CardboxProductCount":2},
              {"CardboxPos":{"XValue":2,"YValue":0.3,"ZValue":1},"CardboxRotEuler":{"XValue":0,"YValue":0,"ZValue":0},"IsFurnitureCardbox":false,"IsProductInPoorCondiction":false,"CardboxProductId":77,"CardboxProductCount":2},
              {"CardboxPos":{"XValue":3,"YValue":0.3,"ZValue":1},"CardboxRotEuler":{"XValue":0,"YValue":0,"ZValue":0},"IsFurnitureCardbox":true,"IsProductInPoorCondiction":false,"CardboxProductId":9,"CardboxProductCount":1},
              {"CardboxPos":{"XValue":4,"YValue":0.3,"ZValue":1},"CardboxRotEuler":{"XValue":0,"YValue":0,"ZValue":0},"IsFurnitureCardbox":"crate","IsProductInPoorCondiction":false,"CardboxProductId":1,"CardboxProductCount":2},
              {"CardboxPos":{"XValue":5,"YValue":0.3,"ZValue":1},"CardboxRotEuler":{"XValue":0,"YValue":0,"ZValue":0},"IsFurnitureCardbox":false,"IsProductInPoorCondiction":true,"CardboxProductId":2,"CardboxProductCount":-4},
              {"CardboxPos":{"XValue":6,"YValue":0.3,"ZValue":1},"CardboxRotEuler":{"XValue":0,"YValue":0,"ZValue":0},"IsFurnitureCardbox":true,"IsProductInPoorCondiction":false,"CardboxProductId":0,"CardboxProductCount":1}
            ]
            """));
        w.Boxes.OnLoadGame(data);
        w.Step(4);
        Assert.Equal(new[] { 1f, 6f }, w.Boxes.GetSpawnedCardboxes().Select(b => b.Transform.Position.X));
        // One log line for each dropped box: 6 records less 2 loaded makes 4.
        Assert.Equal(4, w.W.Log.Lines.Count(l => l.Message.Contains("dropped saved box", StringComparison.Ordinal)));
    }
}
