/*
 * Runs cupboards through stocking, lifting and saving inside a FurnitureWorld, and reads the
 * outcome from the cupboard, its shelves and the furniture manager. Products are put on shelves
 * through Stock, and HandlePlacing(true) lifts a cupboard, which also takes it out of the
 * manager's placed furniture. The save test carries the state as text into a second world, whose
 * catalogue must first be pointed at the shelved template.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Shop;

namespace WrenchRunner.Tests.Shop;

/// <summary>Cupboards: packing only when empty, the stocked cupboard customers are sent to, and shelves saved with the cupboard.</summary>
public sealed class FurnitureCupboardTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with its
    /// own world and Dispose ends it.
    /// </summary>
    private readonly FurnitureWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(0, false, true)]
    [InlineData(1, false, false)]
    [InlineData(1, true, false)]
    [InlineData(3, false, false)]
    public void A_cupboard_is_packable_only_with_empty_shelves_even_when_a_customer_picked_the_last_product(int products, bool picked, bool packable)
    {
        var cupboard = _w.Cupboard(new Vector3(3f, 0f, 3f));
        foreach (var product in _w.Stock(cupboard, shelf: 1, products)) product.SetTargetedByNpc(picked);
        // Pack is offered on a lifted piece and not on a standing one, so the cupboard is lifted
        // before its actions are read.
        cupboard.HandlePlacing(true);
        Assert.Equal(packable, cupboard.CanBePacked());
        Assert.Equal(packable, cupboard.GetAvaliableInteractionActions().Any(a => a.GetInteractionActionType() == InteractionActionType.Pack));
    }

    [Fact]
    public void Customers_are_sent_only_to_a_standing_cupboard_with_a_product_nobody_picked()
    {
        _w.Cupboard(new Vector3(-4f, 0f, 3f));
        var picked = _w.Cupboard(new Vector3(0f, 0f, 6f));
        _w.Stock(picked, shelf: 0, 2).ForEach(p => p.SetTargetedByNpc(true));
        // One cupboard is empty and the other holds two products that are both picked, so there is
        // no candidate and the result is null.
        Assert.Null(_w.Furniture.GetRandomCupboardWithProducts());

        var stocked = _w.Cupboard(new Vector3(4f, 0f, 3f));
        var product = _w.Stock(stocked, shelf: 1, 1)[0];
        // The choice is random, but this is the sole candidate, which makes the result certain.
        Assert.Same(stocked, _w.Furniture.GetRandomCupboardWithProducts());
        Assert.Equal(stocked._cupboardShelves[1].GetCurrentProductPrice(), product.GetPartPrice());

        stocked.HandlePlacing(true);
        // The product is still on its shelf; being lifted is enough to rule the cupboard out.
        Assert.Null(_w.Furniture.GetRandomCupboardWithProducts());
    }

    [Fact]
    public void Each_shelf_learns_the_cupboard_kind_and_its_index_and_is_saved_in_shelf_order()
    {
        var wheels = _w.Cupboard(new Vector3(-3f, 0f, 3f), furnitureId: 1);
        Assert.Equal(new[] { (FurnitureType.WheelsCupboard, 0), (FurnitureType.WheelsCupboard, 1) },
            wheels._cupboardShelves.Select(s => (s.GetFurnitureType(), s.GetShelfId())));
        var cupboard = _w.Cupboard(new Vector3(3f, 0f, 3f));
        _w.Stock(cupboard, shelf: 1, 2);
        var record = cupboard.GetFurnitureSerializationData();
        // An empty shelf is saved as well, with part id -1 and count 0, so shelf 0 gives (0, -1,
        // 0) and the stocked one (1, 1, 2).
        Assert.Equal(new[] { (0, -1, 0), (1, FurnitureWorld.ShelfPartId, 2) },
            record.CupboardShelfSerializationData!.Select(s => (s.ShelfId, s.CurrentPartId, s.CurrentPartCount)));
        // A piece that is not a cupboard has null here, not an empty list.
        Assert.Null(_w.Standing(new Vector3(0f, 0f, 6f)).GetFurnitureSerializationData().CupboardShelfSerializationData);
    }

    [Fact]
    public void A_cupboard_lifted_with_products_and_saved_mid_move_comes_back_standing_with_its_products_and_price()
    {
        var cupboard = _w.Cupboard(new Vector3(3f, 0f, 3f));
        _w.Stock(cupboard, shelf: 1, 2);
        _w.Stock(cupboard, shelf: 0, 1);
        cupboard._cupboardShelves[1].SetProductPrice(42.5f);
        cupboard.HandlePlacing(true);
        _w.Step(3);
        var data = new GameData();
        _w.Furniture.OnSaveGame(data);
        var text = GameDataJson.Read(GameDataJson.Serialize(data));
        using var w = new FurnitureWorld();
        // Entry 0 of a new world builds a TestFurniture, which has no product shelves to load
        // into, so the template is switched before loading.
        w.Resources._furnitureDatas[0]._furnitureTemplateReference = FurnitureWorld.ShelvedTemplate;
        w.Furniture.OnLoadGame(text);
        // Loading spreads over frames; the wait ends when all 1 + 2 products are on the shelves.
        w.StepUntil(() => w.Furniture.GetPlacedFurniture().OfType<FurnitureCupboard>().Sum(c => c._cupboardShelves.Sum(s => s.GetPartObjectsFromShelf().Count)) == 3);
        w.Step(5);
        var loaded = Assert.IsType<FurnitureCupboard>(Assert.Single(w.Furniture.GetPlacedFurniture()));
        // This is the spot the cupboard was lifted from, not the one where it floated during the
        // save.
        Assert.Equal(new Vector3(3f, 0f, 3f), loaded.Transform.LocalPosition, new Vector3Comparer(1e-4f));
        Assert.Equal(new[] { 1, 2 }, loaded._cupboardShelves.Select(s => s.GetPartObjectsFromShelf().Count));
        Assert.Equal(42.5f, loaded._cupboardShelves[1].GetCurrentProductPrice());
    }
}
