/*
 * Tests the shop's cash register from scanning to payment. A customer with priced products joins
 * the queue, the player takes the counter, products are clicked to scan them, and the customer's
 * card or cash item is tapped to open the payment. The card path then submits an amount, while the
 * cash path counts out change and confirms it. Results are read from the register, the player's
 * money and experience, and the warehouse stock. Every test builds and disposes its own shop
 * world, so the register's checkout count starts afresh.
 */
using System.Globalization;
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Player;
using WrenchRunner.Shop;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tests.Shop;

public sealed class CheckoutTests
{
    /// <summary>A customer with products at these prices stands at the counter; the player stands behind it.</summary>
    private static ClientNpc AtCounter(ShopWorld w, params float[] prices)
    {
        var client = w.Customer("Customer", new Vector3(0f, 0f, 3f));
        foreach (float price in prices) w.Give(client, price);
        // The player takes the counter before the customer queues, so the products are scannable
        // as soon as they are laid down.
        w.TakeCounter();
        w.Queue(client);
        return client;
    }

    /// <summary>
    /// Counts out an amount greedily, walking the denominations in reverse and taking each as often
    /// as it fits. It works in decimal so that repeated subtraction of cents leaves no binary
    /// remainder, and it fails the test if the amount cannot be reached exactly.
    /// </summary>
    private static void CountOut(ShopCashRegister register, decimal amount)
    {
        foreach (float value in ShopWorld.Denominations.Reverse())
        {
            decimal d = ShopCashRegister.ToMoney(value);
            while (amount >= d)
            {
                register.AddCashChange(value);
                amount -= d;
            }
        }
        Assert.Equal(0m, amount);
    }

    /// <summary>
    /// The float sum becomes a decimal of at most seven significant digits, then is rounded to
    /// cents. So 0.005 goes to the even 0.00 and 0.015 to 0.02, while 123456.78 has already become
    /// 123456.8 before the cents are reached.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.005f }, "0.00")]
    [InlineData(new[] { 0.015f }, "0.02")]
    [InlineData(new[] { 0.1f, 0.2f }, "0.30")]
    [InlineData(new[] { 12.5f }, "12.50")]
    [InlineData(new[] { 30f, 15f, 26.25f }, "71.25")]
    [InlineData(new[] { 123456.78f }, "123456.80")]
    public void The_total_is_the_float_sum_as_seven_digits_rounded_half_to_even_to_cents(float[] prices, string expected)
    {
        using var w = new ShopWorld();
        var client = AtCounter(w, prices);
        // Loops over a copy, so the loop does not depend on the customer's list staying unchanged
        // while products are scanned.
        foreach (var part in client.GetPartsToBuy().ToArray()) part.OnMouseClick();
        Assert.Equal(decimal.Parse(expected, CultureInfo.InvariantCulture), w.Register.GetPartsCheckoutValue());
        Assert.Equal(decimal.Parse(expected, CultureInfo.InvariantCulture).ToString("C", CultureInfo.GetCultureInfo("en-US")), w.Register._checkoutValueText!.Text);
    }

    [Theory]
    [InlineData("0.00")]
    [InlineData("0.01")]
    [InlineData("3.99")]
    [InlineData("57.37")]
    [InlineData("100.99")]
    [InlineData("101.00")]
    public void Exact_change_finishes_a_cash_checkout_and_credits_just_the_total(string due)
    {
        using var w = new ShopWorld();
        w.Warehouse.Player.Data.PlayerMoneyCurrency = 40f;
        var client = AtCounter(w, 30f, 15f);
        foreach (var part in client.GetPartsToBuy().ToArray()) part.OnMouseClick();
        // Shown by hand because the first checkout of a new world would otherwise be by card.
        client._moneyObject!.SetActive(true);
        // The payment item ignores taps until it has armed, so the wait must come before the
        // click.
        w.StepSeconds(1.1f);
        client._moneyObject.GetComponent<NpcCheckoutItem>()!.OnMouseClick();
        Assert.True(w.Register.IsPaymentOpen);
        // Replaces the change due with the case's amount. The products still total 45, so the
        // player ends with 40 + 45 = 85 whatever change was asked for.
        w.Register._changeValueToGive = decimal.Parse(due, CultureInfo.InvariantCulture);
        w.Register.UpdateCurrentChangeValueText();

        CountOut(w.Register, w.Register._changeValueToGive);
        Assert.Equal(new Engine.Color(0f, 1f, 0f, 1f), w.Register._cashCurrentChangeValueText!.Color);
        Assert.True(w.Register.HandleCashCheckout());

        Assert.Equal(85f, w.Money);
        Assert.Equal(0m, w.Register.CurrentCashChangeValue);
        Assert.True(client.IsExiting);
        Assert.Null(w.Register.CurrentClient);
    }

    /// <summary>
    /// With 45 credited, the cases give 40 + 45 - 5 = 80, 0 + 45 - 20 = 25, 45 - 45 = 0, and 45 -
    /// 60, which stops at 0 instead of going to -15.
    /// </summary>
    [Theory]
    [InlineData(40f, 5.00, 80f)]
    [InlineData(0f, 20.00, 25f)]
    [InlineData(0f, 45.00, 0f)]
    [InlineData(0f, 60.00, 0f)]
    public void Change_counted_beyond_the_due_is_taken_back_but_never_below_zero(float before, double excess, float after)
    {
        using var w = new ShopWorld();
        w.Warehouse.Player.Data.PlayerMoneyCurrency = before;
        var client = AtCounter(w, 30f, 15f);
        Assert.Equal(CheckoutType.Cash, PayWith(w, client, CheckoutType.Cash));
        w.Register._changeValueToGive = 10m;
        w.Register.AddCashChange(5f);
        // Only 5 of the 10 due is counted. The refusal keeps that 5 on the counter, which is why
        // the next count adds 5 plus the excess and not 10 plus the excess.
        Assert.False(w.Register.HandleCashCheckout());
        Assert.Equal(new Engine.Color(1f, 0f, 0f, 1f), w.Register._cashCurrentChangeValueText!.Color);
        CountOut(w.Register, 5m + (decimal)excess);
        Assert.True(w.Register.HandleCashCheckout());
        Assert.Equal(after, w.Money);
    }

    [Fact]
    public void A_payment_is_taken_once_however_often_it_is_submitted_or_the_products_are_laid_down()
    {
        using var w = new ShopWorld();
        int expBefore = w.Warehouse.Player.GetPlayerLevelData().PlayerExperienceAmount;
        float moneyBefore = w.Money;
        var client = AtCounter(w, 12.5f);
        foreach (var part in client.GetPartsToBuy().ToArray()) part.OnMouseClick();
        // A late second arrival at the counter puts nothing back to scan.
        w.Register.MovePartsToCounter(client);
        Assert.Equal(0, w.Register.GetPartsOnCounterCount());
        // The amount is right but no payment has been opened yet, so it is refused.
        Assert.False(w.Register.HandleCardCheckout(12.5m));

        Assert.Equal(CheckoutType.Card, PayWith(w, client, CheckoutType.Card));
        // One cent short is refused and leaves the payment open for the next try.
        Assert.False(w.Register.HandleCardCheckout(12.49m));
        Assert.True(w.Register.HandleCardCheckout(12.50m));
        Assert.False(w.Register.HandleCardCheckout(12.5m));
        // With the customer gone, a submitted zero must not pass as matching an empty total.
        Assert.False(w.Register.HandleCardCheckout(0m));
        // Laying down the products of a customer who has already paid must not open a second sale;
        // the money, count and experience below would show it.
        w.Register.MovePartsToCounter(client);
        Assert.False(w.Register.HandleCardCheckout(0m));

        Assert.Equal(moneyBefore + 12.5f, w.Money);
        Assert.Equal(1, w.Register.CheckoutsCount);
        Assert.Equal(expBefore + ShopCashRegister.CHECKOUT_EXP, w.Warehouse.Player.GetPlayerLevelData().PlayerExperienceAmount);
    }

    [Fact]
    public void The_first_checkout_of_a_run_is_by_card_and_the_second_by_cash()
    {
        using var w = new ShopWorld();
        var first = AtCounter(w, 10f);
        Assert.Equal(CheckoutType.Card, w.ScanAllAndTapPayment(first));
        // The first sale has to be completed before the second customer is queued, since the
        // payment type alternates with finished checkouts in this run.
        Assert.True(w.Register.HandleCardCheckout(10m));
        var second = w.Customer("Second", new Vector3(0f, 0f, 3f));
        w.Give(second, 20f);
        w.Queue(second);
        Assert.Equal(CheckoutType.Cash, w.ScanAllAndTapPayment(second));
        Assert.Equal(CheckoutType.Cash, w.Register.CurrentCheckoutType);
    }

    [Fact]
    public void Products_are_scanned_only_while_the_player_stands_at_the_counter()
    {
        using var w = new ShopWorld();
        var client = w.Customer("Customer", new Vector3(0f, 0f, 3f));
        var part = w.Give(client, 10f);
        w.Queue(client);
        Assert.False(part.IsReadyForCheckout);
        part.OnMouseClick();
        // Tries the direct call as well as the click, so the register itself must refuse the
        // product and not just the click handler.
        w.Register.AddPartToCheckout(part);
        Assert.Empty(w.Register.PartsCheckout);

        w.TakeCounter();
        Assert.True(part.IsReadyForCheckout);
        w.LeaveCounter();
        Assert.False(part.IsReadyForCheckout);
        w.TakeCounter();
        part.OnMouseClick();
        // The second click on a scanned product adds nothing, so the list still holds one entry.
        part.OnMouseClick();
        Assert.Single(w.Register.PartsCheckout);
        Assert.True(client._cardObject!.ActiveSelf);

        // The card is not taken before it armed, nor while the player is away from the counter.
        client._cardObject.GetComponent<NpcCheckoutItem>()!.OnMouseClick();
        Assert.False(w.Register.IsPaymentOpen);
        // The card is armed after this wait, so the next refusal can only come from the player's
        // absence.
        w.StepSeconds(1.1f);
        w.LeaveCounter();
        client._cardObject.GetComponent<NpcCheckoutItem>()!.OnMouseClick();
        Assert.False(w.Register.IsPaymentOpen);
    }

    [Fact]
    public void A_customer_arriving_while_the_player_stands_there_is_scannable_at_once_and_extra_products_go_back_to_stock()
    {
        // With two places and four products, only the first two stay with the customer. The others
        // go to stock as one entry with a count of 2, and the sale totals 10 + 20 = 30.
        using var w = new ShopWorld(counterPlaces: 2);
        w.Warehouse.Player.Data.PlayerMoneyCurrency = 0f;
        var client = AtCounter(w, 10f, 20f, 30f, 40f);
        Assert.Equal(2, client.GetPartsToBuy().Count);
        Assert.All(client.GetPartsToBuy(), p => Assert.True(p.IsReadyForCheckout));
        Assert.Equal(2, w.Register.GetPartsOnCounterCount());
        Assert.Equal(2, w.Warehouse.Storage.GetPartsFromStorage().Single().PartCount);
        Assert.Equal(CheckoutType.Card, w.ScanAllAndTapPayment(client));
        Assert.True(w.Register.HandleCardCheckout(30m));
        Assert.Equal(30f, w.Money);
    }

    /// <summary>
    /// Scans everything and pays by the type the test chooses, showing one payment item and hiding
    /// the other instead of leaving the choice to the shop. Returns the type the register recorded,
    /// so a caller can check that both agree.
    /// </summary>
    private static CheckoutType PayWith(ShopWorld w, ClientNpc client, CheckoutType type)
    {
        foreach (var part in client.GetPartsToBuy().ToArray()) part.OnMouseClick();
        client._cardObject!.SetActive(type == CheckoutType.Card);
        client._moneyObject!.SetActive(type == CheckoutType.Cash);
        w.StepSeconds(1.1f);
        var item = (type == CheckoutType.Card ? client._cardObject : client._moneyObject).GetComponent<NpcCheckoutItem>()!;
        item.OnMouseClick();
        Assert.True(w.Register.IsPaymentOpen);
        return w.Register.CurrentCheckoutType;
    }
}
