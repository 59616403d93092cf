/*
 * Checks the cash register queue with simulated customers: who holds which place, who is served,
 * and what happens when someone leaves. Each test builds its own ShopWorld, places customers,
 * gives them products and sends them to the register, then steps the world until they stand. Place
 * numbers change at once when a customer is sent away, while walking takes simulated time, so the
 * tests check the two separately.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Shop;

namespace WrenchRunner.Tests.Shop;

public sealed class QueueTests
{
    /// <summary>
    /// Returns -1 for a customer without a place, which lets one array comparison cover both queued
    /// and departed customers.
    /// </summary>
    private static int PlaceOf(ClientNpc c) => c.CurrentQueuePlace?.GetQueuePlaceId() ?? -1;

    [Fact]
    public void Customers_keep_their_order_when_the_front_one_leaves()
    {
        using var w = new ShopWorld();
        var customers = new[] { "A", "B", "C", "D" }.Select((n, i) => w.Customer(n, new Vector3(-3f, 0f, 1f + i))).ToArray();
        foreach (var c in customers)
        {
            w.Give(c, 10f);
            w.Queue(c);
        }
        Assert.Equal(new[] { 0, 1, 2, 3 }, customers.Select(PlaceOf));

        customers[0].TargetExit(true);
        // No step has run since the departure, so the others must be given their new places
        // immediately: 1, 2, 3 become 0, 1, 2.
        Assert.Equal(new[] { -1, 0, 1, 2 }, customers.Select(PlaceOf));
        w.StepUntilStanding(customers[1..]);
        // Four places hold three customers after the shift, so the free one must be the last, not
        // the one the front customer left.
        Assert.Equal(new[] { false, false, false, true }, w.Register._queuePlaces.Select(p => p.IsFree));
        for (int i = 1; i < 4; i++)
        {
            // Customer i now belongs at place i - 1, and has to have walked to within arrival
            // distance of it, not merely own it on paper.
            Assert.True(Vector3.Distance(customers[i].Transform.Position, w.Register._queuePlaces[i - 1].GetQueuePlacePosition()!.Position) <= ClientNpc.ARRIVAL_DISTANCE);
        }
        Assert.Same(customers[1], w.Register.CurrentClient);

        // The next departure moves the rest on once more, and a newcomer joins behind the last.
        customers[1].TargetExit(true);
        var e = w.Customer("E", new Vector3(-3f, 0f, 6f));
        e.TargetCashRegister();
        // Two customers remain after the second departure and take places 0 and 1, so the newcomer
        // gets 2.
        Assert.Equal(new[] { 0, 1, 2 }, new[] { customers[2], customers[3], e }.Select(PlaceOf));
    }

    [Fact]
    public void Three_customers_are_served_in_the_order_they_queued_and_each_pays_its_own_total_once()
    {
        using var w = new ShopWorld();
        w.TakeCounter();
        // These amounts are exact in binary, so the cast to decimal below gives the same totals
        // without rounding.
        var prices = new[] { 10f, 20.5f, 30.25f };
        var customers = prices.Select((price, i) =>
        {
            var c = w.Customer("ABC"[i].ToString(), new Vector3(-3f, 0f, 1f + i));
            w.Give(c, price);
            w.Queue(c);
            return c;
        }).ToArray();
        Assert.Equal(new[] { 0, 1, 2 }, customers.Select(PlaceOf));
        float money = w.Money;

        for (int i = 0; i < customers.Length; i++)
        {
            // Those already served are cut off by the slice, so each round waits just for the
            // customers still in line and expects them at places 0 upwards.
            w.StepUntilStanding(customers[i..]);
            Assert.Same(customers[i], w.Register.CurrentClient);
            Assert.Equal(Enumerable.Range(0, customers.Length - i), customers[i..].Select(PlaceOf));
            var type = w.ScanAllAndTapPayment(customers[i]);
            decimal total = (decimal)prices[i];
            Assert.Equal(total, w.Register.GetPartsCheckoutValue());
            // The payment type is whatever the customer turns out to use, so both branches are
            // covered. In each, a second checkout call must return false and must not add money
            // again.
            if (type == CheckoutType.Card)
            {
                Assert.True(w.Register.HandleCardCheckout(total));
                Assert.False(w.Register.HandleCardCheckout(total));
            }
            else
            {
                decimal due = w.Register.ChangeValueToGive;
                // Builds the change greedily, working through the denominations from the last to
                // the first and handing over each as often as it still fits. The amount due is
                // read once beforehand and counted down in decimal, which avoids float drift.
                foreach (float value in ShopWorld.Denominations.Reverse())
                {
                    for (; due >= ShopCashRegister.ToMoney(value); due -= ShopCashRegister.ToMoney(value)) w.Register.AddCashChange(value);
                }
                Assert.True(w.Register.HandleCashCheckout());
                Assert.False(w.Register.HandleCashCheckout());
            }
            money += prices[i];
            Assert.Equal(money, w.Money, 3);
            Assert.True(customers[i].IsExiting);
        }
        Assert.Equal(3, w.Register.CheckoutsCount);
        Assert.Null(w.Register.CurrentClient);
    }

    [Fact]
    public void A_customer_sent_on_while_walking_never_fires_its_old_arrival()
    {
        using var w = new ShopWorld();
        var a = w.Customer("A", new Vector3(-3f, 0f, 1f));
        var b = w.Customer("B", new Vector3(-3f, 0f, 2f));
        w.Give(a, 10f);
        w.Give(b, 10f);
        w.Queue(a);
        // B is sent off directly and given ten steps, so it is still on its way when A leaves.
        b.TargetCashRegister();
        w.Step(10);

        // B walks toward place 1 when place 0 frees: it turns to place 0 and lays its product down once, there.
        a.TargetExit(true);
        w.StepUntilStanding(b);
        Assert.Same(b, w.Register.CurrentClient);
        // One part on the counter shows that the abandoned walk to place 1 did not also run its
        // arrival.
        Assert.Equal(1, w.Register.GetPartsOnCounterCount());
        Assert.True(Vector3.Distance(b.Transform.Position, w.Register._queuePlaces[0].GetQueuePlacePosition()!.Position) <= ClientNpc.ARRIVAL_DISTANCE);
    }

    [Fact]
    public void A_full_queue_leaves_the_newcomer_standing_until_a_place_frees()
    {
        using var w = new ShopWorld();
        var queued = Enumerable.Range(0, 4).Select(i => w.Customer("Q" + i, new Vector3(-3f, 0f, 1f + i))).ToArray();
        foreach (var c in queued)
        {
            w.Give(c, 10f);
            w.Queue(c);
        }
        var late = w.Customer("Late", new Vector3(-3f, 0f, 7f));
        late.TargetCashRegister();
        w.StepSeconds(2f);
        Assert.Equal(-1, PlaceOf(late));
        // Exact equality is intended: a customer without a place must not move at all, not even a
        // little.
        Assert.Equal(new Vector3(-3f, 0f, 7f), late.Transform.Position);

        queued[0].TargetExit(true);
        // Nobody calls the latecomer again; it must retry by itself within the retry interval. The
        // others have moved up to 0, 1 and 2, so it gets place 3.
        w.StepSeconds(ClientNpc.QUEUE_RETRY_SECONDS + 0.1f);
        Assert.Equal(3, PlaceOf(late));
    }

    [Fact]
    public void A_leaving_customer_walks_to_the_despawn_point_and_is_removed()
    {
        using var w = new ShopWorld();
        var a = w.Customer("A", new Vector3(5f, 0f, 0f));
        // This customer never joined the queue, so leaving must also work without a place to give
        // up.
        a.TargetExit(false);
        w.StepSeconds(2f);
        Assert.False(a.IsAlive());
        Assert.Equal(0, w.Npcs.GetSpawnedClientsCount());
    }
}
