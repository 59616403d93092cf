/*
 * Covers how the furniture manager writes its entry and rebuilds furniture from it. SavedText
 * passes a world's entry through the save text, while Container builds an entry from hand-written
 * JSON, so that empty, damaged and unreadable values can be tried. Load hands the data to the
 * manager and steps until the expected number of pieces stands. Round trips dispose the saving
 * world before the loading one is made, so just the text passes between them.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Shop;
using WrenchRunner.Tests.Foundation;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tests.Shop;

/// <summary>The furniture entry: a new game's default piece, saving, loading through the file's text, and bad records.</summary>
public sealed class FurnitureSaveTests
{
    /// <summary>The manager's entry written to a container, turned into the file's text and read back.</summary>
    private static GameData SavedText(FurnitureWorld w)
    {
        var data = new GameData();
        w.Furniture.OnSaveGame(data);
        return GameDataJson.Read(GameDataJson.Serialize(data));
    }

    /// <summary>
    /// The value is inserted as raw JSON and need not be a valid furniture list. The doubled braces
    /// stand for single ones in the interpolated string.
    /// </summary>
    private static GameData Container(string furnitureJson) =>
        GameDataJson.Read(FoundationWorld.Container(0, $"{{\"DataKey\":\"{FurnitureManager.FURNITURE_DATAS_KEY}\",\"Value\":{furnitureJson}}}"));

    private static void Load(FurnitureWorld w, GameData data, int expected)
    {
        w.Furniture.OnLoadGame(data);
        w.StepUntil(() => w.Furniture.GetPlacedFurniture().Count == expected);
        // With an expected count of 0 the wait ends at once, so these extra steps are what gives
        // an unwanted piece time to appear.
        w.Step(5);
    }

    [Fact]
    public void A_new_game_gets_the_default_piece_and_a_saved_empty_list_gets_none()
    {
        using (var w = new FurnitureWorld())
        {
            Load(w, new GameData(), 1);
            var piece = Assert.Single(w.Furniture.GetPlacedFurniture());
            Assert.Equal((0, 0), (piece.GetFurnitureId(), piece.GetFurnitureUniqueId()));
            Assert.Same(w.Surface.Transform, piece.Transform.Parent);
            // The height is below zero, so the piece is not let down and keeps -0.03.
            Assert.Equal(new Vector3(-4.3f, -0.03f, 3.7f), piece.Transform.LocalPosition);
            Assert.Equal(Quaternion.Identity, piece.Transform.LocalRotation);
        }
        using (var w = new FurnitureWorld())
        {
            // The entry exists but is empty, which means a shop without furniture; the default
            // piece is for a missing entry.
            Load(w, Container("[]"), 0);
            Assert.Empty(w.Furniture.GetPlacedFurniture());
            // Searches the world too, because a piece could have been built without being
            // registered.
            Assert.DoesNotContain(w.W.World.Objects, o => o.IsAlive() && o.GetComponent<FurnitureObject>() is not null);
        }
    }

    [Fact]
    public void Without_a_shop_a_new_game_places_nothing_and_keeps_its_default_piece_for_later()
    {
        using var w = new FurnitureWorld();
        w.Warehouse._shopNavMesh = null;
        Load(w, new GameData(), 0);
        Assert.DoesNotContain(w.W.World.Objects, o => o.IsAlive() && o.GetComponent<FurnitureObject>() is not null);
        var data = new GameData();
        w.Furniture.OnSaveGame(data);
        // A saved empty list would count as a shop without furniture and rule out the default
        // piece on the next load, so no entry may be written.
        Assert.False(data.HasData(FurnitureManager.FURNITURE_DATAS_KEY));
    }

    [Fact]
    public void Saved_furniture_comes_back_where_it_stood_load_after_load_without_sinking()
    {
        GameData text;
        using (var w = new FurnitureWorld())
        {
            w.Standing(new Vector3(3f, 0.42f, 2f), yaw: 90f);
            var second = w.Standing(new Vector3(-2f, 0f, 5f));
            // Gives the piece catalogue entry 1, so the two saved records have different furniture
            // ids.
            second.InitializeFurniture(w.Resources._furnitureDatas[1]);
            text = SavedText(w);
        }
        // Each round loads what the round before saved, so a small drop would add up: lowering by
        // 0.08 per load would turn 0.42 into 0.34 and then 0.26.
        for (int load = 0; load < 3; load++)
        {
            using var w = new FurnitureWorld();
            Load(w, text, 2);
            var pieces = w.Furniture.GetPlacedFurniture();
            Assert.Equal(new[] { 0, 1 }, pieces.Select(p => p.GetFurnitureId()));
            Assert.Equal(new[] { 0, 1 }, pieces.Select(p => p.GetFurnitureUniqueId()));
            Assert.Equal(new Vector3(3f, 0.42f, 2f), pieces[0].Transform.LocalPosition, new Vector3Comparer(1e-4f));
            Assert.Equal(90f, pieces[0].Transform.EulerAngles.Y, 2);
            Assert.Equal(new Vector3(-2f, 0f, 5f), pieces[1].Transform.LocalPosition, new Vector3Comparer(1e-4f));
            text = SavedText(w);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_piece_lifted_with_products_is_saved_where_it_stood_and_an_empty_one_is_left_to_the_box_save(bool stocked)
    {
        GameData text;
        using (var w = new FurnitureWorld())
        {
            w.Standing(new Vector3(-3f, 0f, 6f));
            var lifted = w.Standing(new Vector3(3f, 0f, 4f), yaw: 180f);
            lifted.Stocked = stocked;
            lifted.HandlePlacing(true);
            lifted.HandleRotation(true);
            w.StepSeconds(0.5f);
            // Makes sure the piece has really moved, as otherwise the saved position would prove
            // nothing.
            Assert.NotEqual(new Vector3(3f, 0f, 4f), lifted.Transform.Position);
            Assert.Equal(stocked, w.Furniture.IsPlacedObjectSavedAsFurniture());
            text = SavedText(w);
        }
        using (var w = new FurnitureWorld())
        {
            Load(w, text, stocked ? 2 : 1);
            var pieces = w.Furniture.GetPlacedFurniture();
            Assert.Equal(new Vector3(-3f, 0f, 6f), pieces[0].Transform.Position, new Vector3Comparer(1e-4f));
            // An empty lifted piece is not in the furniture entry, so there is no second piece to
            // check.
            if (!stocked) return;
            Assert.Equal(new Vector3(3f, 0f, 4f), pieces[1].Transform.Position, new Vector3Comparer(1e-4f));
            // The yaw is the one from before the lift; the turn made while placing is not saved.
            Assert.Equal(180f, pieces[1].Transform.EulerAngles.Y, 2);
        }
    }

    [Theory]
    [InlineData(true, 2, 0)]
    [InlineData(false, 1, 1)]
    public void A_piece_lifted_during_a_save_comes_back_once_standing_when_stocked_and_boxed_when_empty(bool stocked, int standing, int boxes)
    {
        GameData text;
        using (var w = new FurnitureWorld())
        {
            w.Standing(new Vector3(-3f, 0f, 6f));
            var lifted = w.Standing(new Vector3(3f, 0f, 4f));
            lifted.Stocked = stocked;
            lifted.HandlePlacing(true);
            w.Step(2);
            var data = new GameData();
            // Both managers write to the same data, and the lifted piece must end up in exactly
            // one of their entries.
            w.Furniture.OnSaveGame(data);
            w.Boxes.OnSaveGame(data);
            text = GameDataJson.Read(GameDataJson.Serialize(data));
        }
        using (var w = new FurnitureWorld())
        {
            w.Boxes.OnLoadGame(text);
            Load(w, text, standing);
            w.StepUntil(() => w.Boxes.GetCardboxesCount() >= boxes);
            // The waits end as soon as the counts are reached; these frames would reveal a piece
            // or box that arrives twice.
            w.Step(30);
            Assert.Equal(standing, w.Furniture.GetPlacedFurniture().Count);
            Assert.Equal(boxes, w.Boxes.GetSpawnedCardboxes().Count(b => b is FurnitureCardboardBox));
            Assert.Equal(boxes, w.Boxes.GetCardboxesCount());
        }
    }

    [Fact]
    public void Records_of_unknown_furniture_or_far_outside_the_shop_are_dropped_with_a_message_and_the_rest_loads()
    {
        using var w = new FurnitureWorld();
        // The x value is passed as text so that a quoted NaN can be written as well as a number.
        static string Record(int id, string x) =>
            $"{{\"FurnitureUniqueId\":5,\"FurnitureId\":{id},\"FurniturePos\":{{\"XValue\":{x},\"YValue\":0.0,\"ZValue\":1.0}}," +
            "\"FurnitureRotEuler\":{\"XValue\":0.0,\"YValue\":180.0,\"ZValue\":0.0},\"CupboardShelfSerializationData\":null}";
        // The first three records fail in turn on id 7, which the catalogue lacks, on x 5000 and
        // on NaN. The last one is good and must load despite them.
        Load(w, Container($"[{Record(7, "1.0")},{Record(1, "5000.0")},{Record(0, "\"NaN\"")},{Record(1, "2.0")}]"), 1);
        var piece = Assert.Single(w.Furniture.GetPlacedFurniture());
        // The record says unique id 5, but the piece gets 0: ids are given out again on loading.
        Assert.Equal((1, 0), (piece.GetFurnitureId(), piece.GetFurnitureUniqueId()));
        Assert.Equal(new Vector3(2f, 0f, 1f), piece.Transform.Position);
        Assert.Equal(3, w.W.Log.Lines.Count(l => l.Message.StartsWith("Dropped the saved furniture", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The first value is an object where a list is expected, the second a list whose record has
    /// text for an id.
    /// </summary>
    [Theory]
    [InlineData("{\"not\":\"a list\"}")]
    [InlineData("[{\"FurnitureId\":\"zero\"}]")]
    public void An_unreadable_entry_loads_no_furniture_and_says_so(string entry)
    {
        using var w = new FurnitureWorld();
        Load(w, Container(entry), 0);
        Assert.Empty(w.Furniture.GetPlacedFurniture());
        Assert.Contains(w.W.Log.Lines, l => l.Message.StartsWith("The saved furniture could not be read", StringComparison.Ordinal));
    }
}
