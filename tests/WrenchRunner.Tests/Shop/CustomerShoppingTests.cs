/*
 * Exercises how a customer takes products from a cupboard, joins the queue or leaves. Each test
 * builds its own shelf world and has Cupboard wrap that world's shelf in a cupboard registered
 * with a new furniture manager. TakeItemFromCupboard starts a pick that is driven by
 * StepUntilDone, so the tests read the bought parts and the queue place after it returns. The last
 * test goes through InitializeClientNpc instead.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Shop;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tests.Shop;

public sealed class CustomerShoppingTests
{
    /// <summary>The shelf world's shelf in a registered standard cupboard, with a stand point before it.</summary>
    private static FurnitureCupboard Cupboard(ShelfTestWorld w)
    {
        w.Shop.Warehouse.Resources._furnitureDatas = [new FurnitureDataSO { _furnitureId = 0, _furnitureType = FurnitureType.StandardCupboard }];
        var manager = new GameObject(nameof(FurnitureManager)).AddComponent<FurnitureManager>();
        var stand = new GameObject("Stand").Transform;
        stand.Position = new Vector3(-2f, 0f, 2f);
        var cupboard = new GameObject("Cupboard").AddComponent<FurnitureCupboard>(c =>
        {
            c._cupboardShelves = [w.Shelf];
            c._cupboardNpcStandPoint = stand;
        });
        manager.RegisterFurnitureObject(cupboard);
        return cupboard;
    }

    [Fact]
    public void At_the_single_product_objective_a_customer_queues_after_its_first_product()
    {
        using var w = new ShelfTestWorld(objective: ClientNpc.SINGLE_PRODUCT_OBJECTIVE_ID);
        var cupboard = Cupboard(w);
        // Three products are on the shelf, so a single bought part shows the limit of the
        // objective and not a shortage.
        for (int i = 0; i < 3; i++) w.Put(1);
        var client = w.Shop.Customer("Customer", new Vector3(-2f, 0f, 2f));
        var pick = client.TakeItemFromCupboard(cupboard);
        w.Shop.StepUntilDone(pick);
        Assert.Single(client.GetPartsToBuy());
        Assert.Equal(30f, client.GetPartsToBuy()[0].GetPartPrice());
        Assert.Same(client.Transform, client.GetPartsToBuy()[0].Transform.Parent);
        // The null-conditional makes a customer without a queue place fail here too, as null
        // differs from 0.
        Assert.Equal(0, client.CurrentQueuePlace?.GetQueuePlaceId());
    }

    [Fact]
    public void A_customer_never_picks_more_than_the_counter_holds()
    {
        using var w = new ShelfTestWorld(counterPlaces: 1);
        var cupboard = Cupboard(w);
        // Three products against one counter place make the counter the limit.
        for (int i = 0; i < 3; i++) w.Put(1);
        var client = w.Shop.Customer("Customer", new Vector3(-2f, 0f, 2f));
        w.Shop.StepUntilDone(client.TakeItemFromCupboard(cupboard));
        Assert.Single(client.GetPartsToBuy());
        Assert.NotNull(client.CurrentQueuePlace);
    }

    [Fact]
    public void A_customer_finding_the_cupboard_emptied_looks_again_and_leaves_when_nothing_is_left()
    {
        using var w = new ShelfTestWorld();
        var cupboard = Cupboard(w);
        var first = w.Shop.Customer("First", new Vector3(-2f, 0f, 2f));
        var second = w.Shop.Customer("Second", new Vector3(-2.5f, 0f, 2f));
        w.Put(1);
        // Both reach the cupboard together: the one product goes to the first, who marks it picked at once.
        var a = first.TakeItemFromCupboard(cupboard);
        // The second pick starts before the world is stepped again, so neither customer has
        // finished when the other begins.
        var b = second.TakeItemFromCupboard(cupboard);
        w.Shop.StepUntilDone(a);
        w.Shop.StepUntilDone(b);
        Assert.Single(first.GetPartsToBuy());
        Assert.Empty(second.GetPartsToBuy());
        Assert.True(second.IsExiting);
    }

    [Fact]
    public void A_customer_sent_to_a_cupboard_that_went_before_it_set_off_finds_nothing_and_leaves()
    {
        using var w = new ShelfTestWorld();
        var cupboard = Cupboard(w);
        var client = w.Shop.Customer("Customer", new Vector3(-2f, 0f, 2f));
        GameObject.Destroy(cupboard.GameObject);
        // The step falls between the destruction and the visit, so the customer is handed a
        // cupboard that has already gone.
        w.Shop.Step();
        // No step follows, so the decision to leave has to be made within this call.
        client.InitializeClientNpc(cupboard);
        Assert.True(client.IsExiting);
        Assert.Empty(client.GetPartsToBuy());
    }
}
