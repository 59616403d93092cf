using System.Collections;
using System.Globalization;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Platform.Store;

namespace WrenchRunner.Services.IAP;

/// <summary>
/// Turns completed store purchases into the game's goods. Each purchase is counted pending in the device
/// preferences ("IAP_{n}", with its transaction kept beside the count) the moment it arrives, reported, and
/// paid once the save data is loaded. A pending purchase is let go only after a save holding its payout has
/// been written, and the save names the purchases it paid, so a purchase is paid exactly once whatever
/// moment the game ends at: one left pending is paid at the next start, one already paid into the loaded
/// save is only let go. A transaction the store delivers again (a restore, a purchase it was not told was
/// complete) is not counted twice. Sits on "IAPManager" beside <see cref="InAppSystem"/>. Game thread only.
/// </summary>
public sealed class IAPPayoutHandler : Component, IIAPPayoutHandler, ISerializable
{
    public const string PENDING_COUNT_KEY_FORMAT = "IAP_{0}";
    internal const string PENDING_TRANSACTIONS_KEY_FORMAT = "IAP_{0}_PENDING";
    internal const string HANDLED_TRANSACTIONS_KEY = "IAP_HANDLED_TRANSACTIONS";
    internal const string PAID_PURCHASES_KEY = "IAP_PAID_PURCHASES";
    internal const string CART_TYPE = "INGAME_SHOP";
    internal const float CACHED_PRODUCTS_DELAY_SECONDS = 2f;
    internal const float SAVE_DELAY_SECONDS = 1f;
    internal const float SAVE_RETRY_SECONDS = 5f;
    internal const int HANDLED_TRANSACTIONS_KEPT = 64;

    internal const string STARTER_PACK_ANDROID_ID = "com.vlx.wrenchrunner.starter_pack";
    internal const string STARTER_PACK_ID = "com.vlx.wrenchrunner.starterpack";

    public static readonly Dictionary<string, IAPType> ProductIdToIAPTypeMap = new(StringComparer.Ordinal)
    {
        ["com.vlx.wrenchrunner.removeads"] = IAPType.NoAds,
        [STARTER_PACK_ANDROID_ID] = IAPType.StarterPack,
        [STARTER_PACK_ID] = IAPType.StarterPack,
        ["com.vlx.wrenchrunner.cash_1000"] = IAPType.CashPack,
        ["com.vlx.wrenchrunner.cash_5000"] = IAPType.CashPack2,
        ["com.vlx.wrenchrunner.cash_10000"] = IAPType.CashPack3,
        ["com.vlx.wrenchrunner.cash_100000"] = IAPType.CashPack4,
        ["com.vlx.wrenchrunner.premium_250"] = IAPType.PremiumCurrencyPack,
        ["com.vlx.wrenchrunner.premium_600"] = IAPType.PremiumCurrencyPack2,
        ["com.vlx.wrenchrunner.premium_1000"] = IAPType.PremiumCurrencyPack3,
    };

    internal const int STARTER_PACK_MONEY = 5000;
    internal const int STARTER_PACK_PREMIUM = 250;
    internal const int STARTER_PACK_CONVERSION_STEP = 7;

    private readonly HashSet<string> _paidPurchases = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _awaitingSave = new(StringComparer.Ordinal);
    private readonly HashSet<string> _inHand = new(StringComparer.Ordinal);
    private InAppSystem? _store;

    /// <summary>The platform's starter-pack product id.</summary>
    public static string StarterPackProductId => Application.Platform == PlatformKind.Android ? STARTER_PACK_ANDROID_ID : STARTER_PACK_ID;

    /// <summary>The payout of a currency pack: the currency, the amount and the conversion-value step.</summary>
    internal static (CurrencyType Currency, int Amount, int ConversionStep)? PackPayout(IAPType type) => type switch
    {
        IAPType.CashPack => (CurrencyType.Money, 1000, 1),
        IAPType.CashPack2 => (CurrencyType.Money, 5000, 3),
        IAPType.CashPack3 => (CurrencyType.Money, 10000, 10),
        IAPType.CashPack4 => (CurrencyType.Money, 100000, 10),
        IAPType.PremiumCurrencyPack => (CurrencyType.Premium, 250, 2),
        IAPType.PremiumCurrencyPack2 => (CurrencyType.Premium, 600, 4),
        IAPType.PremiumCurrencyPack3 => (CurrencyType.Premium, 1000, 10),
        _ => null,
    };

    internal const int NO_ADS_CONVERSION_STEP = 5;

    internal static string PendingCountKey(IAPType type) => string.Format(CultureInfo.InvariantCulture, PENDING_COUNT_KEY_FORMAT, (int)type);

    protected override void OnEnabled()
    {
        _store = InAppSystem.Instance;
        if (_store.IsAlive()) _store.ProductPurchased += OnProductPurchased;
    }

    protected override void OnDisabled()
    {
        if (_store is not null) _store.ProductPurchased -= OnProductPurchased;
        _store = null;
    }

    protected override void OnStart()
    {
        if (GameDataSystem.Instance.IsAlive()) GameDataSystem.Instance.RegisterObjectToSerialize(this);
        StartRoutine(HandleCachedProductsBuy());
    }

    /// <summary>The catalog's payout definitions are not used: the goods follow from the product's type.</summary>
    public void HandlePayout(string productId, PayoutDefinition payout)
    {
    }

    /// <summary>True once the save data is loaded and the player's state exists.</summary>
    public static bool CheckIfCanBuyIap() =>
        GameDataSystem.Instance.IsAlive() && GameDataSystem.Instance.IsDataLoaded && PlayerManager.Instance.IsAlive();

    public void OnProductPurchased(StoreProduct product)
    {
        string id = product.Definition.Id;
        if (!ProductIdToIAPTypeMap.TryGetValue(id, out var type))
        {
            Log.Error("Couldn't find IAPType using given product id: " + id);
            return;
        }
        string transaction = string.IsNullOrEmpty(product.TransactionID) ? "local-" + Guid.NewGuid().ToString("N") : product.TransactionID;
        var handled = ReadList(HANDLED_TRANSACTIONS_KEY);
        if (handled.Contains(transaction))
        {
            Log.Info("The purchase " + transaction + " of " + id + " was already handled.");
            return;
        }
        handled.Add(transaction);
        if (handled.Count > HANDLED_TRANSACTIONS_KEPT) handled.RemoveRange(0, handled.Count - HANDLED_TRANSACTIONS_KEPT);
        WriteList(HANDLED_TRANSACTIONS_KEY, handled);
        HandleIAPCache(type, transaction);
        HandleIAPBuy(type, transaction, replay: false);
        SendAnalyticsEvents(product, type);
    }

    /// <summary>Counts one purchase of <paramref name="type"/> pending and writes the preferences at once.</summary>
    private static void HandleIAPCache(IAPType type, string transaction)
    {
        string key = PendingCountKey(type);
        Prefs.SetInt(key, Prefs.HasKey(key) ? Prefs.GetInt(key) + 1 : 1);
        var pending = ReadList(PendingTransactionsKey(type));
        pending.Add(transaction);
        WriteList(PendingTransactionsKey(type), pending);
        Prefs.Save();
    }

    /// <summary>Lets one pending purchase of <paramref name="type"/> go (count lowered, transaction dropped), written at once.</summary>
    private void HandleIAPCacheRemove(IAPType type, string transaction)
    {
        _inHand.Remove(transaction);
        var pending = ReadList(PendingTransactionsKey(type));
        pending.Remove(transaction);
        WriteList(PendingTransactionsKey(type), pending);
        string key = PendingCountKey(type);
        if (Prefs.HasKey(key))
        {
            int count = Prefs.GetInt(key);
            if (count == 1) Prefs.DeleteKey(key);
            else Prefs.SetInt(key, count - 1);
        }
        Prefs.Save();
    }

    /// <summary>
    /// Handles one pending purchase. The conversion-value step is taken when the purchase first arrives,
    /// not again when a pending one is paid in a later run.
    /// </summary>
    private void HandleIAPBuy(IAPType type, string transaction, bool replay)
    {
        _inHand.Add(transaction);
        var analytics = AnalyticsSystem.Instance;
        if (type == IAPType.NoAds)
        {
            if (!replay && analytics.IsAlive()) analytics.UpdateConversionValue(NO_ADS_CONVERSION_STEP);
            HandleIAPCacheRemove(type, transaction);
            return;
        }
        if (type == IAPType.StarterPack)
        {
            StartRoutine(StarterPackRoutine(transaction));
            return;
        }
        if (PackPayout(type) is not { } pack) return;
        if (!replay && analytics.IsAlive()) analytics.UpdateConversionValue(pack.ConversionStep);
        StartRoutine(PackRoutine(type, transaction, pack.Currency, pack.Amount));
    }

    private IEnumerator PackRoutine(IAPType type, string transaction, CurrencyType currency, int amount)
    {
        yield return new WaitUntil(CheckIfCanBuyIap);
        if (!_paidPurchases.Contains(transaction))
        {
            PlayerManager.Instance.AddCurrency(currency, amount);
            MarkPaid(transaction);
        }
        yield return WaitForSaveOf(transaction);
        HandleIAPCacheRemove(type, transaction);
    }

    private IEnumerator StarterPackRoutine(string transaction)
    {
        yield return new WaitUntil(CheckIfCanBuyIap);
        if (!_paidPurchases.Contains(transaction))
        {
            var player = PlayerManager.Instance;
            if (player.HasStarterPackBought())
            {
                // Owned already: nothing to pay, and nothing left to wait for.
                HandleIAPCacheRemove(IAPType.StarterPack, transaction);
                yield break;
            }
            if (AnalyticsSystem.Instance.IsAlive()) AnalyticsSystem.Instance.UpdateConversionValue(STARTER_PACK_CONVERSION_STEP);
            player.AddCurrency(CurrencyType.Money, STARTER_PACK_MONEY);
            player.AddCurrency(CurrencyType.Premium, STARTER_PACK_PREMIUM);
            player.UpgradePlayerTool(ToolType.AlarmJammer);
            player.SetStarterPackBought();
            MarkPaid(transaction);
        }
        yield return WaitForSaveOf(transaction);
        HandleIAPCacheRemove(IAPType.StarterPack, transaction);
    }

    private void MarkPaid(string transaction)
    {
        _paidPurchases.Add(transaction);
        _awaitingSave[transaction] = GameDataSystem.Instance.SavesTaken;
        GameDataSystem.Instance.HandleSaveWithDelay(SAVE_DELAY_SECONDS);
    }

    /// <summary>Waits until a save taken after the payout has been written (asking again now and then, as a busy save system drops requests).</summary>
    private IEnumerator WaitForSaveOf(string transaction)
    {
        if (!_awaitingSave.TryGetValue(transaction, out int takenBefore)) yield break;
        float sinceAsked = 0f;
        var saves = GameDataSystem.Instance;
        while (saves.IsAlive() && saves.LastWrittenSave <= takenBefore)
        {
            yield return null;
            sinceAsked += Time.DeltaTime;
            if (sinceAsked >= SAVE_RETRY_SECONDS + SAVE_DELAY_SECONDS)
            {
                sinceAsked = 0f;
                saves.SaveData(false, false);
            }
        }
        _awaitingSave.Remove(transaction);
    }

    /// <summary>Pays, after the data is loaded and 2 s more, every purchase an earlier run left pending.</summary>
    private IEnumerator HandleCachedProductsBuy()
    {
        yield return new WaitUntil(CheckIfCanBuyIap);
        yield return new WaitSeconds(CACHED_PRODUCTS_DELAY_SECONDS);
        for (int n = 0; n <= (int)IAPType.CashPack4; n++)
        {
            var type = (IAPType)n;
            string key = PendingCountKey(type);
            if (!Prefs.HasKey(key)) continue;
            int count = Prefs.GetInt(key);
            var pending = ReadList(PendingTransactionsKey(type));
            // Counts written without their transactions get names of their own, so each is let go once.
            while (pending.Count < count) pending.Add("earlier-" + Guid.NewGuid().ToString("N"));
            if (pending.Count > count) pending.RemoveRange(count, pending.Count - count);
            WriteList(PendingTransactionsKey(type), pending);
            foreach (var transaction in pending)
            {
                if (!_inHand.Contains(transaction)) HandleIAPBuy(type, transaction, replay: true);
            }
        }
        Prefs.Save();
    }

    /// <summary>Only when the analytics services run: the sale as a business event and as an attribution transaction.</summary>
    private static void SendAnalyticsEvents(StoreProduct product, IAPType type)
    {
        var analytics = AnalyticsSystem.Instance;
        if (!analytics.IsAlive() || !analytics.IsInitialized) return;
        if (!Receipt.TryRead(product.Receipt, out _, out var payload, out _)) return;
        var metadata = product.Metadata;
        analytics.SendBusinessEvent(metadata.IsoCurrencyCode, InAppSystem.AmountInHundredths(metadata.LocalizedPrice), type.ToString(), product.Definition.Id, CART_TYPE, payload);
        analytics.SendTransaction(product.Definition.Id, metadata.IsoCurrencyCode, metadata.LocalizedPrice, product.TransactionID ?? string.Empty, payload);
    }

    public void OnSaveGame(GameData data)
    {
        // Purchases already let go need no record any more; the rest keep theirs until they are.
        var stillPending = new HashSet<string>(StringComparer.Ordinal);
        for (int n = 0; n <= (int)IAPType.CashPack4; n++) stillPending.UnionWith(ReadList(PendingTransactionsKey((IAPType)n)));
        data.AddData(PAID_PURCHASES_KEY, _paidPurchases.Where(stillPending.Contains).ToList());
    }

    public void OnLoadGame(GameData data)
    {
        if (!data.HasData(PAID_PURCHASES_KEY)) return;
        if (data.TryGetData<List<string>>(PAID_PURCHASES_KEY, out var paid) && paid is not null) _paidPurchases.UnionWith(paid);
    }

    private static string PendingTransactionsKey(IAPType type) => string.Format(CultureInfo.InvariantCulture, PENDING_TRANSACTIONS_KEY_FORMAT, (int)type);

    private static List<string> ReadList(string key)
    {
        string text = Prefs.GetString(key, string.Empty);
        return text.Length == 0 ? new List<string>() : text.Split(',', StringSplitOptions.RemoveEmptyEntries).ToList();
    }

    private static void WriteList(string key, List<string> values)
    {
        if (values.Count == 0) Prefs.DeleteKey(key);
        else Prefs.SetString(key, string.Join(',', values));
    }
}
