/*
 * Tests how a product shelf and a cardboard box in the player's hands work together: which actions
 * the shelf offers, and how Put and Take move products between the two. HeldBox prepares the
 * player's side and ShelfTestWorld the shelf's. Actions go through Shelf.Interact, and the tests
 * that expect a product to move step the clock before counting.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Shop;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tests.Shop;

public sealed class ShelfBoxTests
{
    private static readonly InteractionActionType[] ShelfActions = [InteractionActionType.Put, InteractionActionType.Take, InteractionActionType.Grab];

    /// <summary>A two-slot box of part <paramref name="boxPartId"/> holding <paramref name="products"/> of part 1, in the player's hands.</summary>
    private static CardboardBox HeldBox(ShelfTestWorld w, bool opened, int products, int boxPartId = 1)
    {
        // Reuses a body the test has already created, so the box lands in the hands of the player
        // the shelf looks at.
        var body = w.Shop.Warehouse.Player._playerObject ??= PlayerBuilder.BuildBody();
        var o = new GameObject("Box");
        var slots = Enumerable.Range(0, 2).Select(i => new GameObject($"Slot{i}", o.Transform).Transform).ToArray();
        var box = o.AddComponent<CardboardBox>(b =>
        {
            b._boxPartPlaces = slots;
            b._isOpened = opened;
            b._productId = boxPartId;
        });
        for (int i = 0; i < products; i++) ShopWorld.Product(1).Transform.SetParent(slots[i], worldPositionStays: false);
        // One step runs with the products already in their slots and before the box is grabbed.
        w.Shop.Step();
        body.GetGrabHandler().SetGrabbedItem(box);
        return box;
    }

    private static InteractionActionType[] Offered(ShelfTestWorld w) =>
        w.Shelf.GetAvaliableInteractionActions().Select(a => a.GetInteractionActionType()).ToArray();

    /// <summary>
    /// The box has two slots, which explains the last case: with two products in it there is no
    /// room to take a third, so just Put remains. A closed box counts like empty hands and leaves
    /// Grab. Put needs something in the box, and Take needs something on the shelf. Expected arrays
    /// follow the order of ShelfActions, because the comparison is ordered.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0, 0, new[] { InteractionActionType.Grab })]
    [InlineData(true, false, 1, 1, new[] { InteractionActionType.Grab })]
    [InlineData(true, true, 1, 0, new[] { InteractionActionType.Put })]
    [InlineData(true, true, 1, 1, new[] { InteractionActionType.Put, InteractionActionType.Take })]
    [InlineData(true, true, 0, 1, new[] { InteractionActionType.Take })]
    [InlineData(true, true, 2, 1, new[] { InteractionActionType.Put })]
    public void The_shelf_offers_put_and_take_only_with_an_open_box_and_grab_only_without_one(bool holding, bool opened, int inBox, int onShelf, InteractionActionType[] expected)
    {
        using var w = new ShelfTestWorld();
        w.Shelf._interactionActions = ShelfActions.Select(t => new InteractionActionSO { _interactionActionType = t }).ToList();
        for (int i = 0; i < onShelf; i++) w.Put(1);
        // Set for every case, so the cases without a box still have a player with empty hands.
        w.Shop.Warehouse.Player._playerObject = PlayerBuilder.BuildBody();
        if (holding) HeldBox(w, opened, inBox);
        Assert.Equal(expected, Offered(w));
    }

    [Fact]
    public void Put_moves_the_box_s_first_product_onto_the_shelf_and_take_moves_one_back()
    {
        using var w = new ShelfTestWorld();
        var box = HeldBox(w, opened: true, products: 2);
        // Both puts are issued without a step in between, so the second must pick the other
        // product even though no time has passed since the first.
        w.Shelf.Interact(ShopWorld.Action(InteractionActionType.Put));
        w.Shelf.Interact(ShopWorld.Action(InteractionActionType.Put));
        w.Shop.StepSeconds(0.3f);
        Assert.Equal(2, w.Shelf.GetPartObjectsFromShelf().Count);
        Assert.Equal(0, box.GetProductCountInCardboard());

        w.Shelf.Interact(ShopWorld.Action(InteractionActionType.Take));
        w.Shop.StepSeconds(0.3f);
        Assert.Single(w.Shelf.GetPartObjectsFromShelf());
        Assert.Equal(1, box.GetProductCountInCardboard());
    }

    [Fact]
    public void An_emptied_box_of_another_part_takes_nothing_back()
    {
        using var w = new ShelfTestWorld();
        w.Put(1);
        // The box is empty but still carries part id 2, and that id alone must stop it from
        // accepting the shelf's part 1.
        var box = HeldBox(w, opened: true, products: 0, boxPartId: 2);
        w.Shelf.Interact(ShopWorld.Action(InteractionActionType.Take));
        Assert.Single(w.Shelf.GetPartObjectsFromShelf());
        Assert.Equal(0, box.GetProductCountInCardboard());
    }
}
