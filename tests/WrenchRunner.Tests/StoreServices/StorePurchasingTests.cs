/*
 * Tests the store service from the purchase call to the delivery event, along with the price
 * labels and buy buttons that depend on it. A purchase opens a card in the local store, and the
 * answer, queued or clicked, comes back some frames later as a delivery or a logged failure.
 * Handlers are attached before the store starts, so that deliveries made during start-up are seen
 * too. Refusals are checked through log lines and the absence of a card.
 */
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Platform.Store;
using WrenchRunner.Services.IAP;

namespace WrenchRunner.Tests.StoreServices;

public sealed class StorePurchasingTests : IDisposable
{
    private readonly StoreWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(StoreAnswer.Succeed, true, null)]
    [InlineData(StoreAnswer.Cancel, false, "Purchase failed. Product: com.vlx.wrenchrunner.cash_5000 Reason: The purchase was cancelled.")]
    [InlineData(StoreAnswer.Fail, false, "Purchase failed. Product: com.vlx.wrenchrunner.cash_5000 Reason: The payment was declined.")]
    public void A_purchase_is_delivered_only_when_the_store_says_it_succeeded(StoreAnswer answer, bool delivered, string? error)
    {
        var purchased = new List<string>();
        _w.InApp.ProductPurchased += p => purchased.Add(p.Definition.Id);
        _w.StartStore();

        _w.Buy(StoreWorld.Cash5000, answer);

        // Only the success row delivers; cancelling and declining leave the list empty and log
        // their own reasons.
        Assert.Equal(delivered ? new[] { StoreWorld.Cash5000 } : [], purchased);
        if (error is not null) Assert.True(_w.Log.Contains(error, LogLevel.Error));
        Assert.Contains("Initiating purchase of product: com.vlx.wrenchrunner.cash_5000, store id: com.vlx.wrenchrunner.cash_5000", _w.Log.Lines.Select(l => l.Message));
        // A consumable leaves no receipt once completed, and nothing stays pending with the store.
        Assert.False(_w.InApp.HasReceipt(StoreWorld.Cash5000));
        // A purchase the store still held as pending would be delivered again at the next start,
        // so an empty list after a restart proves that it was completed.
        using var next = _w.Restart();
        var again = new List<string>();
        next.InApp.ProductPurchased += p => again.Add(p.Definition.Id);
        next.StartStore();
        next.Step(3);
        Assert.Empty(again);
    }

    [Fact]
    public void The_card_shows_the_price_and_its_buttons_answer()
    {
        var purchased = new List<string>();
        _w.InApp.ProductPurchased += p => purchased.Add(p.Definition.Id);
        _w.StartStore();

        _w.InApp.Purchase(StoreWorld.Premium250);
        var card = Assert.IsType<StoreCard>(_w.Store.ShowingCard);
        Assert.Equal("$1.99", card.PriceText);
        // Clicks the card's own button instead of queueing an answer, which also covers the path
        // from the card back to the store.
        card.CancelButton.OnClick.Invoke();
        _w.Step(2);
        Assert.Empty(purchased);
        Assert.Null(_w.Store.ShowingCard);

        // A second purchase of the same product shows that the cancelled one left nothing behind
        // to block it.
        _w.InApp.Purchase(StoreWorld.Premium250);
        _w.Store.ShowingCard!.BuyButton.OnClick.Invoke();
        _w.Step(2);
        Assert.Equal([StoreWorld.Premium250], purchased);
    }

    [Theory]
    [InlineData(false, "com.vlx.wrenchrunner.cash_1000", "IAP is not initialized")]
    [InlineData(true, "com.vlx.wrenchrunner.nothing", "Couldn't find product with given id: com.vlx.wrenchrunner.nothing")]
    public void A_purchase_the_store_cannot_make_is_refused_with_a_log_line(bool ready, string productId, string error)
    {
        // The first row leaves the store unstarted, so even a valid product is refused; the second
        // has a ready store but an unknown product.
        if (ready) _w.StartStore();
        _w.InApp.Purchase(productId);
        _w.Step(2);
        Assert.True(_w.Log.Contains(error, LogLevel.Error));
        Assert.Null(_w.Store.ShowingCard);
    }

    [Fact]
    public void Prices_read_as_unknown_until_the_store_is_ready_and_then_in_the_local_currency()
    {
        var label = new GameObject("Price");
        // The label stays inactive while its parts are added and the stale text is set, so the
        // price component first runs at the activation below and has something to clear.
        label.SetActive(false);
        var text = label.AddComponent<Text>();
        label.AddComponent<IAPPriceText>(p => p._productId = StoreWorld.Cash5000);
        text.Value = "stale";
        label.SetActive(true);

        Assert.Equal("", text.Value);
        Assert.Equal("?", _w.InApp.GetProductPriceLabel(StoreWorld.Cash5000));
        Assert.Equal(0m, _w.InApp.GetProductLocalizedPrice(StoreWorld.Cash5000));
        Assert.Equal("XX", _w.InApp.GetProductCurrencyCode(StoreWorld.Cash5000));

        // Nothing touches the label here; its text changes because the component reacts when the
        // store becomes ready.
        _w.StartStore();
        Assert.Equal("$3.99", text.Value);
        Assert.Equal(3.99m, _w.InApp.GetProductLocalizedPrice(StoreWorld.Cash5000));
        Assert.Equal("USD", _w.InApp.GetProductCurrencyCode(StoreWorld.Cash5000));
        Assert.Equal("XX", _w.InApp.GetProductCurrencyCode("com.vlx.wrenchrunner.nothing"));
        Assert.True(_w.Log.Contains("Product doesn't exists or is not available to purchase! Product id: com.vlx.wrenchrunner.nothing", LogLevel.Error));
    }

    /// <summary>
    /// The fraction is cut, not rounded: 49.999 becomes 4999.9 and then 4999, and 0.001 becomes 0.1
    /// and then 0.
    /// </summary>
    [Theory]
    [InlineData(4.99, 499)]
    [InlineData(0.99, 99)]
    [InlineData(49.999, 4999)]
    [InlineData(0.001, 0)]
    public void Prices_are_counted_in_hundredths_with_the_fraction_dropped(double price, int amount)
    {
        // Attribute arguments cannot be decimal, so the price comes in as a double and is cast
        // here.
        Assert.Equal(amount, InAppSystem.AmountInHundredths((decimal)price));
    }

    /// <summary>
    /// Both conditions must hold for the second id; each remaining row breaks one of them and falls
    /// back to the main id.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.IPhone, true, "ios")]
    [InlineData(PlatformKind.IPhone, false, "main")]
    [InlineData(PlatformKind.Android, true, "main")]
    [InlineData(PlatformKind.Desktop, true, "main")]
    public void A_buy_button_uses_the_iphone_id_only_on_an_iphone_with_separate_ids(PlatformKind platform, bool separate, string expected)
    {
        _w.World.Device.Platform = platform;
        Assert.Equal(expected, PurchaserIAP.SelectProductId(separate, "main", "ios"));
    }

    [Fact]
    public void A_buy_button_starts_the_purchase_of_its_product()
    {
        _w.StartStore();
        var go = new GameObject("Buy");
        var button = go.AddComponent<Button>();
        // The product id is set in the callback of AddComponent, so it is in place before the
        // button is clicked.
        go.AddComponent<PurchaserIAP>(p => p._productId = StoreWorld.Cash5000);
        button.OnClick.Invoke();
        Assert.Equal("5,000 Cash", _w.Store.ShowingCard?.ProductTitle);
    }

    [Fact]
    public void A_receipt_whose_payload_is_not_the_android_stores_stays_pending_and_pays_nothing()
    {
        var purchased = new List<string>();
        _w.InApp.ProductPurchased += p => purchased.Add(p.Definition.Id);
        _w.StartStore();
        var product = _w.Store.Products.WithID(StoreWorld.Cash5000)!;
        // The receipt names another store and its payload is not JSON, so it cannot be read as an
        // Android purchase.
        product.Receipt = "{\"Store\":\"AppleAppStore\",\"TransactionID\":\"1000\",\"Payload\":\"MIIT0gYJKoZIhvcNAQcCoIITwzCCE78=\"}";

        // Calls the handler directly, because the local store would supply a receipt of its own.
        var result = _w.InApp.ProcessPurchase(new PurchaseEventArgs(product));

        // Pending tells the store to keep the purchase. The missing Prefs key below shows that
        // nothing was counted for payout either.
        Assert.Equal(PurchaseProcessingResult.Pending, result);
        Assert.Empty(purchased);
        Assert.False(Prefs.HasKey("IAP_3"));
    }

    [Fact]
    public void Ready_store_asks_for_a_restore_and_says_it_is_ready()
    {
        // A counter instead of a flag also catches the event being raised twice.
        int ready = 0;
        _w.InApp.InitializationCompleted += () => ready++;
        _w.StartStore();
        _w.Step(3);
        Assert.Equal(1, ready);
        Assert.Contains("Restore purchases: True, ", _w.Log.Lines.Select(l => l.Message));
        Assert.Contains(_w.Log.Lines, l => l.Message.StartsWith("Catalog Products:\n-com.vlx.wrenchrunner.removeads - NonConsumable", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_payout_handler_the_store_never_starts()
    {
        using var bare = new StoreWorld(withServices: false);
        // The object gets the store service but no payout handler, which is the one missing piece
        // under test.
        var store = new GameObject("IAPManager").AddComponent<InAppSystem>(s => s._catalog = "{}");
        // Allows ten frames, so a start that is merely late would still be noticed.
        bare.Step(10);
        Assert.False(store.IsInitialized);
        Assert.True(bare.Log.Contains("IIAPPayoutHandler must be attached to IAPManager object.", LogLevel.Error));
    }
}
