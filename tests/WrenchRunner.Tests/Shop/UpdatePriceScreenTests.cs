/*
 * Checks the price screen in two ways: the premium cost formula on its own, and a whole screen
 * assembled from bare objects and run over a shelf from ShelfTestWorld. The screen tests put a
 * part on the shelf, open the screen, move the slider or press its buttons, then read the labels,
 * the shelf's price and the player's premium currency. The shelf must hold a part before the
 * screen opens, because the slider's range comes from that part's value.
 */
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Player;
using WrenchRunner.UI;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tests.Shop;

public sealed class UpdatePriceScreenTests
{
    /// <summary>
    /// The cost is the share of the way from opening price to maximum, times five: 33 is 3 of 15,
    /// so 1. Halfway, 37.5 gives 2.5 and costs 2. A value at or below the opening price is free,
    /// and so is an opening price equal to the maximum, where the span to divide by is zero.
    /// </summary>
    [Theory]
    [InlineData(30f, 30f, 45f, 0)]
    [InlineData(25f, 30f, 45f, 0)]
    [InlineData(33f, 30f, 45f, 1)]
    [InlineData(37.5f, 30f, 45f, 2)]
    [InlineData(45f, 30f, 45f, 5)]
    [InlineData(45f, 45f, 45f, 0)]
    [InlineData(30f, 45f, 45f, 0)]
    public void Raising_the_price_costs_up_to_five_premium_and_nothing_from_an_opening_price_at_the_maximum(float value, float opening, float max, int cost)
    {
        Assert.Equal(cost, UpdatePriceScreenUI.PriceSetCost(value, opening, max));
    }

    private static UpdatePriceScreenUI Screen()
    {
        // The panel and the poor-quality mark start inactive, so finding the mark active later
        // proves that the screen switched it on.
        var panel = new GameObject("Panel", active: false);
        Text T(string name) => RectTransform.Create(name).GameObject.AddComponent<Text>();
        var slider = RectTransform.Create("Slider").GameObject.AddComponent<Slider>();
        return new GameObject("PriceScreen").AddComponent<UpdatePriceScreenUI>(s =>
        {
            s._updatePriceScreenPanel = panel;
            s._priceSlider = slider;
            s._itemNameText = T("Name");
            s._vehicleTypeText = T("Vehicle");
            s._productBrokenQualityText = new GameObject("Poor", active: false);
            s._priceText = T("Price");
            s._itemMarketPriceText = T("Market");
            s._premiumPriceText = T("Premium");
        });
    }

    [Fact]
    public void A_poor_part_opens_from_half_its_value_while_the_market_price_shows_the_whole()
    {
        using var w = new ShelfTestWorld();
        w.Put(1, PartCondition.Poor);
        var screen = Screen();
        screen.EnablePriceScreen(w.Shelf).Forget();
        Assert.True(screen.IsShown);
        // The poor part counts for half of its $30 market price, so the range runs from 15 to 1.5
        // times that, 22.5.
        Assert.Equal(15f, screen._priceSlider!.MinValue);
        Assert.Equal(22.5f, screen._priceSlider.MaxValue);
        Assert.Equal(15f, screen._priceSlider.Value);
        Assert.Equal("$30.00", screen._itemMarketPriceText!.Value);
        Assert.Equal("$15.00", screen._priceText!.Value);
        Assert.True(screen._productBrokenQualityText!.ActiveSelf);
        Assert.Equal("0", screen._premiumPriceText!.Value);
    }

    [Fact]
    public void Setting_a_higher_price_charges_premium_once_and_a_player_who_cannot_pay_changes_nothing()
    {
        using var w = new ShelfTestWorld();
        w.Put(1);
        var screen = Screen();
        var player = w.Shop.Warehouse.Player;
        // One premium is too little for the maximum price, which costs 5, so the first attempt
        // must leave the screen open and the shelf at $30.
        player.Data.PlayerPremiumCurrency = 1f;
        screen.EnablePriceScreen(w.Shelf).Forget();
        screen._priceSlider!.Value = 45f;
        Assert.Equal("5", screen._premiumPriceText!.Value);
        screen.OnSetPriceButtonClicked();
        Assert.True(screen.IsShown);
        Assert.Equal(30f, w.Shelf.GetCurrentProductPrice());

        screen.OnPriceChangeButtonClicked(false);
        // Overwrites whatever the click before it left, so the next click starts from exactly 33
        // and takes off one cent.
        screen._priceSlider.Value = 33f;
        screen.OnPriceChangeButtonClicked(false);
        Assert.Equal(32.99f, screen._priceSlider.Value, 3);
        // 32.99 works out at about 0.997 premium and is charged as 1, which uses up the balance.
        screen.OnSetPriceButtonClicked();
        Assert.False(screen.IsShown);
        Assert.Equal(32.99f, w.Shelf.GetCurrentProductPrice(), 3);
        Assert.Equal(0f, player.GetPlayerCurrencyAmount(CurrencyType.Premium));
    }
}
