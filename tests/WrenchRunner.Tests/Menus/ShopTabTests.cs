/*
 * Follows a purchase through the shop tab: product and furniture rows add entries to a cart, the
 * cart totals its cost and item count, and buying takes the money and turns the entries into
 * orders. The constructor loads the game, opens the management screen and selects the shop tab, so
 * tests begin with filled rows and an empty cart. The cart is temporary state that is dropped on
 * leaving the tab or reopening the screen. A purchase is all or nothing as far as money goes.
 */
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Shop;
using WrenchRunner.UI;

namespace WrenchRunner.Tests.Menus;

public sealed class ShopTabTests : IDisposable
{
    private readonly MenusWorld _w = new();

    public ShopTabTests()
    {
        _w.Load();
        _w.Management.HandleManagementScreen(true);
        _w.Management.ChangeTab(MainManagementScreenUI.SHOP_TAB);
        _w.Step(2);
    }

    public void Dispose() => _w.Dispose();

    private ShopTabUI Shop => _w.Tab<ShopTabUI>();

    /// <summary>
    /// Adds the signed difference to the target, so a player holding 1000 who should have 50 gets
    /// -950 added.
    /// </summary>
    private void SetMoney(float amount) => _w.Player.AddCurrency(CurrencyType.Money, amount - _w.Player.GetPlayerCurrencyAmount(CurrencyType.Money));

    [Fact]
    public void The_products_page_lists_the_shop_parts_with_their_carton_prices()
    {
        var shopParts = _w.Resources.GetVehiclePartDatas().Where(p => p.GetPartClassType() == VehiclePartClassType.ShopItem).ToList();
        Assert.NotEmpty(shopParts);
        // Compares the two id sequences in order, so the rows must follow the order of the part
        // data as well as contain the same parts.
        Assert.Equal(shopParts.Select(p => p.GetPartId()), Shop.Products.Select(p => p.PartData!.GetPartId()));
        var oil = Shop.Products[0];
        Assert.Equal("Motor oil", oil._productNameText!.Value);
        // A row sells full cartons, so its price is the unit value times the number of units a
        // carton holds.
        Assert.Equal(RewardScreenUI.FormatMoney(oil.PartData!.GetPartUnitValue() * oil.PartData.GetPartCardboardMaxAmount()), oil._productPriceText!.Value);
        Assert.NotNull(oil._productSpriteImage!.Sprite);
        Assert.True(Shop._productsTabTransform!.ActiveSelf);
        // The button of the page already shown is disabled; passing true to EnableTab below
        // switches to the furniture page.
        Assert.False(Shop._productsTabButton!.Interactable);

        Shop.EnableTab(true);
        _w.Step(2);
        Assert.False(Shop._productsTabTransform.ActiveSelf);
        Assert.Equal(_w.Resources.GetFurnitureDatas().Count, Shop.Furniture.Count);
        Assert.Equal(RewardScreenUI.FormatMoney(400f), Shop.Furniture[1]._furnitureValueText!.Value);
    }

    [Fact]
    public void The_carton_count_stays_between_one_and_ninety_nine_and_is_kept_after_adding()
    {
        var oil = Shop.Products[0];
        // The count starts at 1, so a step down has to leave it there.
        oil.HandleCountToAdd(false);
        Assert.Equal(1, oil.CurrentCountToAdd);
        // 120 presses from 1 would reach 121, well past the limit, so the count must stop at 99.
        for (int i = 0; i < 120; i++) oil._plusButton!.OnClick.Invoke();
        Assert.Equal(99, oil.CurrentCountToAdd);
        Assert.Equal("99", oil._productQuantityToAddText!.Value);
        oil._addButton!.OnClick.Invoke();
        Assert.Equal(99, oil.CurrentCountToAdd);
        // The entry is compared by value: false marks it as a product and not as furniture, and
        // the count is in cartons.
        Assert.Equal(new ShopCartEntryData(false, oil.PartData!.GetPartId(), 99), Shop.CartEntries.Single());
    }

    [Fact]
    public void Two_additions_make_two_entries_and_two_orders_and_furniture_counts_once()
    {
        SetMoney(5000f);
        var oil = Shop.Products[0];
        float carton = ShopTabUI.CartonPrice(oil.PartData!);
        // Two steps up raise the count from 1 to 3, and it stays at 3 for both additions below.
        for (int i = 0; i < 2; i++) oil.HandleCountToAdd(true);
        oil.OnAddToCartClick();
        oil.OnAddToCartClick();
        Shop.EnableTab(true);
        _w.Step(2);
        Shop.Furniture[1].OnAddToCartClicked();
        Assert.Equal(3, Shop.CartEntries.Count);
        // Two entries of 3 cartons make 6, plus one piece of furniture at 400. The amount text
        // counts 6 + 1 = 7 items, not the 3 entries.
        Assert.Equal(carton * 6 + 400f, Shop.GetCartCost(), 2);
        Assert.Equal("7", Shop._cartProductsAmountText!.Value);
        Assert.Equal(RewardScreenUI.FormatMoney(carton * 6 + 400f), Shop._cartCostText!.Value);

        Shop.OnBuyClick();
        Assert.Equal(5000f - (carton * 6 + 400f), _w.Player.GetPlayerCurrencyAmount(CurrencyType.Money), 2);
        Assert.Empty(Shop.CartEntries);
        Assert.Equal("0", Shop._cartProductsAmountText.Value);
        var orders = _w.Orders._currentOrders;
        Assert.Equal(3, orders.Count);
        // Equal products are not merged: each cart entry becomes its own order, in the order in
        // which it was added.
        Assert.Equal([3, 3, 1], orders.Select(o => o._orderProductCount));
        Assert.Equal([false, false, true], orders.Select(o => o.IsProductFurniture()));
    }

    [Fact]
    public void A_cart_dearer_than_the_money_buys_nothing_keeps_its_entries_and_says_why()
    {
        SetMoney(50f);
        var oil = Shop.Products[0];
        oil.OnAddToCartClick();
        Shop.OnBuyClick();
        Assert.Equal(50f, _w.Player.GetPlayerCurrencyAmount(CurrencyType.Money));
        Assert.Single(Shop.CartEntries);
        Assert.Empty(_w.Orders._currentOrders);
        Assert.Equal("Not enough money", _w.Ui.GetPopupInfoScreen()!.ShownText);

        // An empty cart costs nothing, so the money check cannot refuse it; buying it must still
        // place no order.
        Shop.OnClearClick();
        Shop.OnBuyClick();
        Assert.Empty(_w.Orders._currentOrders);
    }

    [Fact]
    public void Another_tab_or_reopening_the_screen_empties_the_cart()
    {
        Shop.Products[0].OnAddToCartClick();
        _w.Management.ChangeTab(MainManagementScreenUI.TOOLS_TAB);
        _w.Management.ChangeTab(MainManagementScreenUI.SHOP_TAB);
        Assert.Empty(Shop.CartEntries);
        Shop.Products[0].OnAddToCartClick();
        _w.Management.HandleManagementScreen(false);
        _w.Management.HandleManagementScreen(true);
        _w.Management.ChangeTab(MainManagementScreenUI.SHOP_TAB);
        Assert.Empty(Shop.CartEntries);
        Assert.Equal("$0.00", Shop._cartCostText!.Value);
    }

    [Fact]
    public void An_entry_the_catalogue_does_not_know_costs_nothing_and_is_not_ordered()
    {
        SetMoney(5000f);
        // Neither id exists in the catalogue. Both entries have to count as zero in the cost and
        // be passed over on buying, leaving the one carton of oil to be charged and ordered.
        Shop.AddToCart(false, 99999, 4);
        Shop.AddToCart(true, 12345, 1);
        Shop.Products[0].OnAddToCartClick();
        Assert.Equal(ShopTabUI.CartonPrice(Shop.Products[0].PartData!), Shop.GetCartCost(), 2);
        Shop.OnBuyClick();
        Assert.Single(_w.Orders._currentOrders);
    }
}
