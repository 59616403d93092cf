/*
 * Checks how furniture moves between its cardboard box and placing mode, in both directions. One
 * test opens a carried box and finds the piece in the player's hands with the box gone; the other
 * saves while a piece is being placed and finds a closed box after loading into a second
 * FurnitureWorld.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Tests.Shop;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tests.Warehouse;

public sealed class FurnitureBoxTests
{
    private static FurnitureCardboardBox Box(FurnitureWorld w, int furnitureId, Vector3 at)
    {
        // Creation hands back a task, so frames are stepped before its result is read.
        var task = w.Boxes.CreateCardboxWithFurniture(at, Quaternion.Identity, furnitureId);
        w.Step(3);
        return Assert.IsType<FurnitureCardboardBox>(task.Result);
    }

    [Fact]
    public void Opening_a_furniture_box_in_hand_brings_the_furniture_out_in_placing_mode_and_the_box_leaves()
    {
        using var w = new FurnitureWorld();
        var box = Box(w, 1, new Vector3(0f, 0.3f, 2f));
        box.Interact(ActionAssets.Get(ActionAssets.GRAB));
        box.Interact(ActionAssets.Get(ActionAssets.OPEN));
        // The box outlives the open action for a while: it is still there after 0.2 seconds and
        // gone by 0.5.
        w.StepSeconds(0.2f);
        Assert.True(box.IsAlive());
        w.StepSeconds(0.3f);

        Assert.False(box.IsAlive());
        Assert.Equal(0, w.Boxes.GetCardboxesCount());
        Assert.False(w.Body.GetGrabHandler().IsGrabbingSomething());
        var piece = w.Furniture.CurrentlyPlacedObject;
        Assert.NotNull(piece);
        Assert.Equal(1, piece.GetFurnitureId());
        Assert.True(piece.IsBeingPlaced);
        Assert.Same(piece, w.Interaction.CurrentInteractableObject);
    }

    [Fact]
    public void Furniture_carried_in_placing_mode_during_a_save_comes_back_as_a_closed_furniture_box_where_it_was()
    {
        GameData data;
        Vector3 at;
        using (var w = new FurnitureWorld())
        {
            var piece = w.Standing(new Vector3(3f, 0f, 3f));
            // No box exists in this world. The box manager has to write one for the piece being
            // placed.
            piece.HandlePlacing(true);
            w.Step();
            at = piece.Transform.Position;
            data = new GameData();
            w.Boxes.OnSaveGame(data);
        }
        // The data goes through its JSON text, so the loaded world gets just what survives
        // serialization.
        data = GameDataJson.Read(GameDataJson.Serialize(data));

        using var loaded = new FurnitureWorld();
        loaded.Boxes.OnLoadGame(data);
        loaded.Step(3);
        var box = Assert.IsType<FurnitureCardboardBox>(Assert.Single(loaded.Boxes.GetSpawnedCardboxes()));
        Assert.Equal(0, box.GetCardboxProductId());
        Assert.False(box.IsCardboardOpened());
        // Height is left out of the comparison; the box has to match in X and Z.
        Assert.Equal((at.X, at.Z), (box.Transform.Position.X, box.Transform.Position.Z));
    }
}
