/*
 * Checks how bought products turn into money, premium currency, upgrades and conversion value, and
 * when their pending counts disappear. Pending counts live in Prefs under one key per product
 * type, so a purchase made before the save data is loaded can wait there, even across runs. Most
 * tests start the store, load the data and step time in differing orders, then compare the
 * balances with the starting amounts. Restarting the world on the same directory shows whether a
 * payout would be repeated.
 */
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Services;
using WrenchRunner.Services.IAP;

namespace WrenchRunner.Tests.StoreServices;

public sealed class PurchasePayoutTests : IDisposable
{
    private const float StartMoney = 550f;
    private const float StartPremium = 100f;

    /// <summary>
    /// Not readonly, because the starter pack test replaces it with the restarted world, which
    /// Dispose must then end.
    /// </summary>
    private StoreWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Returns null when the key is absent, so a deleted count can be told from a stored zero.
    /// </summary>
    private static int? Pending(IAPType type) => Prefs.HasKey($"IAP_{(int)type}") ? Prefs.GetInt($"IAP_{(int)type}") : null;

    private static int ConversionValue => Prefs.GetInt(AnalyticsSystem.PLAYER_CV_KEY);

    [Fact]
    public void A_pack_bought_before_the_data_is_loaded_raises_the_conversion_value_at_once_and_pays_after_the_load()
    {
        // A non-zero start shows that the purchase adds to the value: 20 + 3 = 23.
        Prefs.SetInt(AnalyticsSystem.PLAYER_CV_KEY, 20);
        _w.StartStore();
        Assert.Null(Pending(IAPType.CashPack2));

        _w.Buy(StoreWorld.Cash5000);

        Assert.Equal(23, ConversionValue);
        Assert.Equal(1, Pending(IAPType.CashPack2));
        // The purchase is only counted so far; no money can be added before the player's data is
        // loaded.
        Assert.Equal(StartMoney, _w.Money);

        _w.LoadData();
        Assert.Equal(StartMoney + 5000, _w.Money);
        // The purchase is let go only once a save holding the payout was written.
        Assert.Equal(1, Pending(IAPType.CashPack2));
        // Goes a little past the save delay so that the delayed save has time to finish and the
        // count to be removed.
        _w.StepSeconds(IAPPayoutHandler.SAVE_DELAY_SECONDS + 0.2f);
        Assert.Null(Pending(IAPType.CashPack2));
        // Still 23: the step was taken at purchase, and the payout adds no second one.
        Assert.Equal(23, ConversionValue);
        Assert.Equal(StartMoney + 5000, _w.Money);
    }

    [Fact]
    public void Two_packs_of_one_kind_both_pay_and_the_count_goes_back_to_none()
    {
        _w.StartStore();
        _w.Buy(StoreWorld.Premium250);
        _w.Buy(StoreWorld.Premium250);
        // Equal packs share one key, so the count has to reach 2; a plain flag would lose one of
        // them.
        Assert.Equal(2, Pending(IAPType.PremiumCurrencyPack));

        _w.LoadData();
        _w.StepSeconds(3f);

        // Two packs of 250 on top of 100 give 600.
        Assert.Equal(StartPremium + 500, _w.Premium);
        Assert.Null(Pending(IAPType.PremiumCurrencyPack));
    }

    [Fact]
    public void A_pack_left_pending_by_an_earlier_run_is_paid_two_seconds_after_the_next_load_without_a_second_conversion_step()
    {
        // Writes the count directly, as if an earlier run had ended before paying. No purchase
        // happens in this run, so the conversion value must stay at 10.
        Prefs.SetInt("IAP_2", 1);
        Prefs.SetInt(AnalyticsSystem.PLAYER_CV_KEY, 10);
        _w.StartStore();
        _w.LoadData();
        // Loading alone does not pay a count found from before; that waits for the cached products
        // delay.
        Assert.Equal(StartMoney, _w.Money);

        _w.StepSeconds(IAPPayoutHandler.CACHED_PRODUCTS_DELAY_SECONDS);
        Assert.Equal(StartMoney + 1000, _w.Money);
        _w.StepSeconds(IAPPayoutHandler.SAVE_DELAY_SECONDS + 0.2f);

        Assert.Null(Pending(IAPType.CashPack));
        Assert.Equal(10, ConversionValue);
        // The next run reads the same directory. An unchanged 1550 shows that the payout was saved
        // and the count really removed.
        using var next = _w.Restart();
        next.StartStore();
        next.LoadData();
        next.StepSeconds(4f);
        Assert.Equal(StartMoney + 1000, next.Money);
    }

    [Fact]
    public void Ad_removal_adds_five_to_the_conversion_value_and_leaves_nothing_pending()
    {
        _w.StartStore();
        _w.Buy(StoreWorld.RemoveAds);

        Assert.Equal(5, ConversionValue);
        Assert.Null(Pending(IAPType.NoAds));
        Assert.True(_w.InApp.HasReceipt(StoreWorld.RemoveAds));
    }

    [Fact]
    public void The_starter_pack_pays_its_bundle_once_and_a_restore_of_it_pays_nothing()
    {
        _w.StartStore();
        _w.LoadData();
        // The level is read first because the bundle raises it by one from whatever it was.
        int jammer = _w.Player.GetToolUpgradeLevel(ToolType.AlarmJammer);

        _w.Buy(StoreWorld.StarterPack);
        _w.StepSeconds(2f);

        Assert.Equal(StartMoney + 5000, _w.Money);
        Assert.Equal(StartPremium + 250, _w.Premium);
        Assert.Equal(jammer + 1, _w.Player.GetToolUpgradeLevel(ToolType.AlarmJammer));
        Assert.True(_w.Player.HasStarterPackBought());
        Assert.Equal(7, ConversionValue);
        Assert.Null(Pending(IAPType.StarterPack));

        // The store still owns this non-consumable and delivers it again in the new run. The log
        // line checked below shows that the delivery did arrive and was turned away by the bought
        // flag, not merely missed.
        _w = _w.Restart();
        _w.StartStore();
        _w.LoadData();
        _w.StepSeconds(4f);
        Assert.Contains(_w.Log.Lines, l => l.Message.Contains("was already handled", StringComparison.Ordinal));
        Assert.Equal(StartMoney + 5000, _w.Money);
        Assert.Equal(7, ConversionValue);
        Assert.Null(Pending(IAPType.StarterPack));
    }

    [Fact]
    public void A_starter_pack_delivered_when_the_bundle_is_already_owned_pays_nothing_and_does_not_stay_pending()
    {
        _w.StartStore();
        _w.LoadData();
        // Marks the bundle as owned before the store delivers it, so money and conversion value
        // must both stay unchanged.
        _w.Player.SetStarterPackBought();

        _w.Buy(StoreWorld.StarterPack);
        _w.StepSeconds(2f);

        Assert.Equal(StartMoney, _w.Money);
        Assert.Equal(0, ConversionValue);
        Assert.Null(Pending(IAPType.StarterPack));
    }

    [Fact]
    public void A_product_the_game_does_not_sell_is_logged_and_counted_nowhere()
    {
        _w.StartStore();
        var product = _w.Store.Products.WithID(StoreWorld.Cash5000)!;
        // The map is static and shared by the whole test process, so the entry is put back in the
        // finally block even when the call throws.
        IAPPayoutHandler.ProductIdToIAPTypeMap.Remove(StoreWorld.Cash5000);
        try
        {
            _w.Payouts.OnProductPurchased(product);
        }
        finally
        {
            IAPPayoutHandler.ProductIdToIAPTypeMap[StoreWorld.Cash5000] = IAPType.CashPack2;
        }
        Assert.True(_w.Log.Contains("Couldn't find IAPType using given product id: " + StoreWorld.Cash5000, LogLevel.Error));
        Assert.Null(Pending(IAPType.CashPack2));
    }

    [Fact]
    public void A_restore_on_a_new_install_brings_back_ad_removal_and_pays_the_starter_pack_into_the_new_game()
    {
        // Writes the store's own record of two owned products, while the game has no save or
        // counts yet.
        File.WriteAllText(Path.Combine(_w.DataDirectory, Platform.Store.LocalStore.FileName),
            "{\"Owned\":[{\"ProductId\":\"com.vlx.wrenchrunner.removeads\",\"TransactionId\":\"GPA.1\"},{\"ProductId\":\"com.vlx.wrenchrunner.starterpack\",\"TransactionId\":\"GPA.2\"}],\"Pending\":[]}");
        _w.StartStore();
        // A few frames let the restore arrive. Ad removal takes effect without the save data, but
        // the bundle has to wait for the load below.
        _w.Step(3);
        Assert.True(IAPOffers.HasNoAdsOfferBought());

        _w.LoadData();
        _w.StepSeconds(2f);

        Assert.True(_w.Player.HasStarterPackBought());
        Assert.Equal(StartMoney + 5000, _w.Money);
        Assert.Null(Pending(IAPType.StarterPack));
        Assert.Null(Pending(IAPType.NoAds));
    }
}
