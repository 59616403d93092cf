/*
 * Drives the bank tab as a player would: opens the management screen, reads the product cards and
 * invokes their buttons, then checks the player's balance, the cards' visibility and the recorded
 * events. The constructor starts consented analytics and connects the store through StartStore,
 * which the window test of the same tab calls too. Cards are looked up by object name,
 * "StorePack_" followed by the product type, so the names in the scroll content are part of what
 * is tested.
 */
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Platform.Store;
using WrenchRunner.Player;
using WrenchRunner.Services.IAP;
using WrenchRunner.Tests.Menus;
using WrenchRunner.UI;

namespace WrenchRunner.Tests.StoreServices;

/// <summary>The store's products in the management screen's bank tab, over the shipped catalog and a local store that says yes.</summary>
public sealed class BankStoreOffersTests : IDisposable
{
    private readonly MenusWorld _w = new();
    private readonly LocalStore _store = new() { DefaultAnswer = StoreAnswer.Succeed };

    public BankStoreOffersTests()
    {
        // Comes before the store and the tab are used, so that the taps on the video offers have a
        // recorder to reach.
        RecordedEvents.StartConsentedAnalytics();
        StartStore(_w, _store);
    }

    /// <summary>Puts the store service over <paramref name="store"/> into the menus' world, loads the game and waits for the store.</summary>
    internal static void StartStore(MenusWorld w, LocalStore store)
    {
        // Set before the purchase service exists, so the service cannot connect to a client left
        // by another test.
        StoreClient.Current = store;
        var iap = new GameObject("IAPManager");
        iap.AddComponent<InAppSystem>(s => s._catalog = File.ReadAllText(Path.Combine(Engine.Content.Root, "Store", "ProductCatalog.json")));
        iap.AddComponent<IAPPayoutHandler>();
        w.Load();
        // Connecting takes some frames. The check after it makes a failed connection show up here
        // and not as a missing card later on.
        w.Step(5);
        Assert.True(InAppSystem.Instance.IsInitialized);
    }

    public void Dispose()
    {
        _w.Dispose();
        // The current client is static and outlives the test, so a fresh one replaces the store
        // that answers yes to everything.
        StoreClient.Current = new LocalStore();
        RecordedEvents.ResetSdks();
    }

    /// <summary>
    /// Searches the content anew on each call. A hidden card is still found, which lets the tests
    /// read ActiveSelf as false after a purchase.
    /// </summary>
    private GameObject Card(IAPType type) =>
        _w.Tab<BankTabUI>()._bankScroll!.Content!.Transform.Find("StorePack_" + type)!.GameObject;

    private static AnimatedButton BuyButton(GameObject card) => card.Transform.Find("BuyButton")!.GameObject.GetComponent<AnimatedButton>()!;

    private static string Shown(GameObject card, string child) => card.Transform.Find(child)!.GameObject.GetComponent<Text>()!.Value;

    [Fact]
    public void The_bank_lists_the_video_offers_then_every_store_product_with_its_store_price()
    {
        _w.Management.HandleManagementScreen(true);
        _w.Step();
        var content = _w.Tab<BankTabUI>()._bankScroll!.Content!.Transform;
        var names = Enumerable.Range(0, content.ChildCount).Select(i => content.GetChild(i).GameObject.Name).ToList();
        Assert.Equal(
            ["VideoOffer0", "VideoOffer1", "StorePack_StarterPack", "StorePack_CashPack", "StorePack_CashPack2", "StorePack_CashPack3", "StorePack_CashPack4",
             "StorePack_PremiumCurrencyPack", "StorePack_PremiumCurrencyPack2", "StorePack_PremiumCurrencyPack3", "StorePack_NoAds"],
            names);
        // Skips the two video offers and turns the rest of each name back into its type, so
        // "StorePack_CashPack2" becomes CashPack2. The prices therefore follow the order of the
        // cards.
        var prices = names.Skip(2).Select(n => BuyButton(Card(Enum.Parse<IAPType>(n["StorePack_".Length..]))).GameObject.GetComponentInChildren<Text>()!.Value);
        Assert.Equal(["$4.99", "$0.99", "$3.99", "$6.99", "$49.99", "$1.99", "$4.99", "$7.99", "$2.99"], prices);
        // On this platform the starter pack's button buys the platform's own product.
        Assert.Equal(IAPPayoutHandler.StarterPackProductId, BuyButton(Card(IAPType.StarterPack)).GetComponent<PurchaserIAP>()!.SelectedProductId);
    }

    [Theory]
    [InlineData(IAPType.CashPack, "+$1,000", CurrencyType.Money, 1000)]
    [InlineData(IAPType.CashPack4, "+$100,000", CurrencyType.Money, 100000)]
    [InlineData(IAPType.PremiumCurrencyPack2, "+600", CurrencyType.Premium, 600)]
    public void A_packs_buy_button_pays_the_amount_it_shows(IAPType type, string shown, CurrencyType currency, int amount)
    {
        _w.Management.HandleManagementScreen(true);
        _w.Step();
        var card = Card(type);
        Assert.Equal(shown, Shown(card, "Amount"));
        // The payout is measured against the balance before the purchase, so the money the loaded
        // game starts with does not matter.
        float before = _w.Player.GetPlayerCurrencyAmount(currency);

        BuyButton(card).OnClick.Invoke();
        // The purchase is not finished within the click, so the world runs for half a second
        // before the balance is read.
        _w.StepSeconds(0.5f);

        Assert.Equal(before + amount, _w.Player.GetPlayerCurrencyAmount(currency));
        Assert.True(card.ActiveSelf, "a currency pack stays on offer after it was bought");
    }

    [Fact]
    public void The_starter_pack_bought_from_the_bank_hides_its_card_and_the_ad_removal_card_for_good()
    {
        _w.Management.HandleManagementScreen(true);
        _w.Step();
        float money = _w.Player.GetPlayerCurrencyAmount(CurrencyType.Money);

        BuyButton(Card(IAPType.StarterPack)).OnClick.Invoke();
        _w.StepSeconds(0.5f);

        Assert.Equal(money + IAPPayoutHandler.STARTER_PACK_MONEY, _w.Player.GetPlayerCurrencyAmount(CurrencyType.Money));
        Assert.False(Card(IAPType.StarterPack).ActiveSelf);
        // The starter pack takes the separate ad removal offer away with it, while the cash pack,
        // which can be bought again, stays.
        Assert.False(Card(IAPType.NoAds).ActiveSelf);
        Assert.True(Card(IAPType.CashPack).ActiveSelf);

        // Closing and opening the screen again does not bring the owned offers back.
        _w.Management.HandleManagementScreen(false);
        _w.StepSeconds(1f);
        _w.Management.HandleManagementScreen(true);
        _w.Step();
        Assert.False(Card(IAPType.StarterPack).ActiveSelf);
        Assert.False(Card(IAPType.NoAds).ActiveSelf);
    }

    [Fact]
    public void Each_video_offer_tap_is_reported_with_its_currency_and_none_without_a_network()
    {
        _w.Management.HandleManagementScreen(true);
        _w.Step();
        // Inactive buttons are included, and Single fails unless there is exactly one offer for
        // each currency.
        var offers = _w.Tab<BankTabUI>().GameObject.GetComponentsInChildren<RewardedVideoButtonUI>(includeInactive: true);
        var money = offers.Single(o => o._currencyRewardType == CurrencyType.Money);
        var premium = offers.Single(o => o._currencyRewardType == CurrencyType.Premium);

        money.OnRewardedVideoButtonClick();
        premium.OnRewardedVideoButtonClick();
        // The device starts without a network here, so both taps must leave no event.
        Assert.Empty(RecordedEvents.DesignEvents(_w.W.DataDirectory));

        _w.W.World.Device.Reachability = NetworkReachability.ReachableViaLocalArea;
        money.OnRewardedVideoButtonClick();
        premium.OnRewardedVideoButtonClick();
        money.OnRewardedVideoButtonClick();
        // The second tap on the money offer is recorded again, so these are not one-time events,
        // and the order of the taps is kept.
        Assert.Equal(["Bank_Ad_Tapped", "Bank_Ad_Tapped_Premium", "Bank_Ad_Tapped"], RecordedEvents.DesignEvents(_w.W.DataDirectory));
    }
}
