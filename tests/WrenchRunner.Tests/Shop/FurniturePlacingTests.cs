/*
 * Follows a piece of furniture through placing mode in a FurnitureWorld: HandlePlacing(true) lifts
 * it, each step moves it to the spot before the player, and HandlePlacing(false) puts it down if
 * the spot is free. Turning and packing act on the lifted piece. Position and preview colour are
 * read after a step, because the piece follows the player as the world runs. Vector3Comparer,
 * declared at the end, is also used by the other furniture tests to compare positions with a
 * tolerance.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Vehicles;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tests.Shop;

/// <summary>Placing mode: the offered actions, the free-space test, lifting, following, turning, putting down and packing.</summary>
public sealed class FurniturePlacingTests : IDisposable
{
    private readonly FurnitureWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Keeps the order of the actions, so the comparison checks their order as well as their
    /// presence.
    /// </summary>
    private static string[] Names(InteractionActionSO[] actions) => actions.Select(a => a.GetInteractionActionType().ToString()).ToArray();

    [Theory]
    [InlineData(false, false, "Grab")]
    [InlineData(false, true, "Grab")]
    [InlineData(true, false, "Place RotateLeft RotateRight Pack")]
    [InlineData(true, true, "Place RotateLeft RotateRight")]
    public void A_standing_piece_offers_grab_and_a_lifted_one_offers_pack_only_when_empty(bool lifted, bool stocked, string expected)
    {
        var piece = _w.Standing(new Vector3(3f, 0f, 3f));
        piece.Stocked = stocked;
        if (lifted) piece.HandlePlacing(true);
        Assert.Equal(expected.Split(' '), Names(piece.GetAvaliableInteractionActions()));
        // A lifted piece stops being a target for interaction, although it still offers actions.
        Assert.Equal(!lifted, piece.CanBeInteracted());
    }

    /// <summary>The piece is lifted and floats at (0, 0.08, 2) before the player, facing +z, with an optional obstacle.</summary>
    public static TheoryData<string, bool> Spots => new()
    {
        { "clear floor", true },
        { "a wall through the box", false },
        { "a trigger through the box", true },
        { "a block on the placeable layer", true },
        { "another piece's shelf in the box", false },
        { "over a hole in the floor", false },
        { "a wall just beside the box", true },
    };

    [Theory]
    [MemberData(nameof(Spots))]
    public void The_free_space_test_allows_only_floor_and_the_piece_itself_and_needs_floor_below(string spot, bool fits)
    {
        var piece = _w.Standing(new Vector3(-6f, 0f, -6f));
        piece.HandlePlacing(true);
        // The player stands at (0, 1, 0) facing +z and the piece is held 2 m ahead at its fixed
        // height, which gives (0, 0.08, 2).
        var at = new Vector3(0f, FurnitureWorld.PlacingHeight, 2f);
        switch (spot)
        {
            case "a wall through the box":
                // The tested box is 1 m wide, reaching x 0.5. The wall spans x 0.25 to 0.55 and so
                // cuts into it.
                _w.Block(at + new Vector3(0.4f, 1f, 0f), new Vector3(0.3f, 2f, 3f));
                break;
            case "a trigger through the box":
                // The 3 m cube encloses the whole box, so the spot fits only because triggers are
                // ignored.
                _w.Block(at + new Vector3(0f, 1f, 0f), new Vector3(3f, 3f, 3f), trigger: true);
                break;
            case "a block on the placeable layer":
                _w.Block(at + new Vector3(0f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0.5f), FurnitureWorld.PlaceableLayer);
                break;
            case "another piece's shelf in the box":
                // The other body covers z 3.7 to 4.3, clear of the box at z 1.7 to 2.3. Moving
                // just its shelf in shows that the exemption for the piece's own colliders does
                // not extend to another piece.
                var other = _w.Standing(new Vector3(0f, 0f, 4f));
                other.Shelf.Transform.Position = at + new Vector3(0f, 1f, 0f);
                break;
            case "over a hole in the floor":
                // The floor ends 10 m from the origin. With the player at z 28, the piece floats
                // at z 30 with nothing below it.
                _w.Body.Transform.Position = new Vector3(30f, 1f, 28f);
                at = new Vector3(30f, FurnitureWorld.PlacingHeight, 30f);
                break;
            case "a wall just beside the box":
                // The wall starts at x 0.7 - 0.15 = 0.55, which leaves 5 cm to the edge of the box
                // at 0.5.
                _w.Block(at + new Vector3(0.7f, 1f, 0f), new Vector3(0.3f, 2f, 3f));
                break;
        }
        _w.Step();
        // Checked before the result, so that a refusal cannot come from the piece being somewhere
        // else.
        Assert.Equal(at, piece.Transform.Position);
        Assert.Equal(fits, piece.CanBePlaced());
    }

    [Fact]
    public void Lifting_floats_the_piece_before_the_player_in_the_preview_and_putting_it_down_restores_it()
    {
        var piece = _w.Standing(new Vector3(3f, 0f, 3f));
        // Taken before lifting, since the preview replaces the materials on the renderer.
        var ownMaterials = piece.GetComponent<MeshRenderer>()!.SharedMaterials;
        // Gives a known version to compare with; lifting has to raise it, as the walkable surface
        // changes when the piece leaves.
        _w.Surface.Build();
        int builds = _w.Surface.Version;

        piece.HandlePlacing(true);
        _w.Step(2);
        Assert.Same(piece, _w.Furniture.CurrentlyPlacedObject);
        Assert.Same(piece, _w.Interaction.CurrentInteractableObject);
        Assert.Empty(_w.Furniture.GetPlacedFurniture());
        Assert.False(_w.Furniture.IsFurnitureWithIdPlaced(0));
        Assert.Null(piece.Transform.Parent);
        Assert.False(piece.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(piece._frontArrow!.ActiveSelf);
        Assert.True(_w.Surface.Version > builds);
        Assert.Equal(new Vector3(0f, FurnitureWorld.PlacingHeight, 2f), piece.Transform.Position);
        // The preview has to cover the child shelf as well as the body.
        foreach (var renderer in new[] { piece.GetComponent<MeshRenderer>()!, piece.Shelf.GetComponent<MeshRenderer>()! })
        {
            Assert.Equal("FurniturePreview", renderer.SharedMaterials.Single().Name);
            Assert.Equal(new Color(0f, 1f, 0f, 0.5f), renderer.SharedMaterials[0].Color);
        }

        // The player turns to face +x: the piece follows, over a wall it turns red and cannot be put down.
        _w.Body.Transform.Rotation = MathUtil.FromEulerDegrees(0f, 90f, 0f);
        // The block spans x 1.85 to 2.15, around the spot 2 m ahead of the turned player.
        _w.Block(new Vector3(2f, 1f, 0f), new Vector3(0.3f, 2f, 0.3f));
        _w.Step(2);
        Assert.Equal(new Vector3(2f, FurnitureWorld.PlacingHeight, 0f), piece.Transform.Position, new Vector3Comparer(1e-4f));
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), piece.GetComponent<MeshRenderer>()!.SharedMaterials[0].Color);
        // The spot is blocked, so this call is refused and the piece stays in placing mode.
        piece.HandlePlacing(false);
        _w.Step();
        Assert.True(piece.IsBeingPlaced);
        Assert.True(_w.Furniture.IsPlacingSomething());

        _w.Body.Transform.Rotation = Quaternion.Identity;
        // The piece has to move back to the free spot before the next attempt, or that would be
        // refused as well.
        _w.Step();
        piece.HandlePlacing(false);
        _w.Step();
        Assert.False(piece.IsBeingPlaced);
        Assert.Null(_w.Furniture.CurrentlyPlacedObject);
        Assert.Same(_w.Surface.Transform, piece.Transform.Parent);
        // The piece is let down by its placing height, from 0.08 to 0.
        Assert.Equal(0f, piece.Transform.LocalPosition.Y);
        Assert.True(piece.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(piece._frontArrow!.ActiveSelf);
        Assert.Equal(ownMaterials, piece.GetComponent<MeshRenderer>()!.SharedMaterials);
        Assert.Equal("Shelf", piece.Shelf.GetComponent<MeshRenderer>()!.SharedMaterials.Single().Name);
        // The component that held the preview must be gone as well, not merely switched off.
        Assert.Null(piece.GetComponent<MaterialOverrider>());
        Assert.Equal(new[] { piece }, _w.Furniture.GetPlacedFurniture());
        Assert.True(_w.Furniture.IsFurnitureWithIdPlaced(0));
        Assert.False(_w.Furniture.IsFurnitureWithIdPlaced(1));
    }

    [Fact]
    public void Every_placement_gives_a_new_unique_id_in_the_order_of_placement()
    {
        var first = _w.Standing(new Vector3(3f, 0f, 3f));
        var second = _w.Standing(new Vector3(-3f, 0f, 3f));
        Assert.Equal((0, 1), (first.GetFurnitureUniqueId(), second.GetFurnitureUniqueId()));
        first.HandlePlacing(true);
        _w.Step();
        first.HandlePlacing(false);
        _w.Step();
        // Ids 0 and 1 are used up, so putting the first piece down again gives it 2 and moves it
        // to the end of the list.
        Assert.Equal(2, first.GetFurnitureUniqueId());
        Assert.Equal(new[] { second, first }, _w.Furniture.GetPlacedFurniture());
    }

    /// <summary>
    /// A height above zero is lowered by the placing height of 0.08: 0.5 becomes 0.42 and 0.08
    /// becomes 0. Zero and -0.03 stay as they are.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.42f)]
    [InlineData(0.08f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(-0.03f, -0.03f)]
    public void A_placed_piece_is_let_down_onto_the_floor_unless_it_stands_at_zero_or_below(float height, float expected)
    {
        var piece = _w.Standing(new Vector3(3f, height, 3f));
        _w.Furniture.HandleFurniturePlaced(piece);
        Assert.Equal(expected, piece.Transform.LocalPosition.Y, 5);
    }

    [Fact]
    public void A_second_turn_during_a_running_turn_is_dropped()
    {
        var piece = _w.Standing(new Vector3(3f, 0f, 3f));
        piece.HandlePlacing(true);
        piece.HandleRotation(false);
        _w.Step();
        // The first turn is one step old and still running, so this request is lost, not queued:
        // the angle ends at 90 and not 180.
        piece.HandleRotation(false);
        _w.StepSeconds(0.3f);
        Assert.Equal(90f, piece.Transform.EulerAngles.Y, 2);
        piece.HandleRotation(true);
        // Gives the turn time to finish. Both following turns therefore count, and two quarter
        // turns from 90 end at 270.
        _w.StepSeconds(0.3f);
        piece.HandleRotation(true);
        _w.StepSeconds(0.3f);
        Assert.Equal(270f, piece.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void Packing_replaces_the_piece_by_a_furniture_box_and_ends_placing_without_registering_it()
    {
        var piece = _w.Standing(new Vector3(3f, 0f, 3f));
        piece.HandlePlacing(true);
        _w.Step();
        // Read now because packing destroys the piece.
        var at = piece.Transform.Position;
        piece.Interact(ActionAssetsOf(TestFurniture.PACK));
        _w.Step(3);
        Assert.False(piece.IsAlive());
        Assert.False(_w.Furniture.IsPlacingSomething());
        // Checks the full registry, since a piece registered again on the way out would show up
        // here.
        Assert.Empty(_w.Furniture._furnitureObjects);
        Assert.Null(_w.Interaction.CurrentInteractableObject);
        var box = Assert.IsType<FurnitureCardboardBox>(Assert.Single(_w.Boxes.GetSpawnedCardboxes()));
        Assert.Equal(piece.GetFurnitureId(), box.GetCardboxProductId());
        // The new box is already falling in its first physics window.
        Assert.Equal((at.X, at.Z), (box.Transform.Position.X, box.Transform.Position.Z));
    }

    [Fact]
    public void The_interaction_ray_stays_idle_while_a_piece_is_placed_even_after_a_refused_put_down()
    {
        var piece = _w.Standing(new Vector3(3f, 0f, 3f));
        // In the ray's path, behind the spot the piece floats at; the obstacle under the ray refuses the spot.
        var target = _w.Standing(new Vector3(0f, 0f, 2.8f));
        piece.HandlePlacing(true);
        // The bar covers z 1.85 to 2.15 at a height of 0.25 to 0.55, inside the piece's box. The
        // target begins at z 2.5 and does not touch it.
        _w.Block(new Vector3(0f, 0.4f, 2f), new Vector3(3f, 0.3f, 0.3f));
        _w.Step();
        piece.HandlePlacing(false);
        // Half a second gives the ray many frames in which it could pick up the target.
        _w.StepSeconds(0.5f);
        Assert.Same(piece, _w.Interaction.CurrentInteractableObject);
        Assert.NotSame(target, _w.Interaction.CurrentInteractableObject);
    }

    /// <summary>
    /// GameContent is found as a namespace beside Tests under WrenchRunner, so no using is needed.
    /// </summary>
    private static InteractionActionSO ActionAssetsOf(int id) => GameContent.ActionAssets.Get(id);
}

/// <summary>Compares vectors component by component within a tolerance.</summary>
internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// The limit is inclusive and applies to each axis by itself. A NaN component makes the vectors
    /// unequal, as its comparison is false.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;

    /// <summary>
    /// Vectors within the tolerance count as equal and must share a hash code, which a constant
    /// guarantees.
    /// </summary>
    public int GetHashCode(Vector3 obj) => 0;
}
