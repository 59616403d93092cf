/*
 * Runs purchases against a ledger kept in a JSON file. Initialize must come first: it loads the
 * ledger, builds the products and hands the store to the listener, then delivers what is still
 * pending. InitiatePurchase takes one purchase at a time and gets its answer from the queue, the
 * default or a StoreCard; each of these ends in Answer. A successful answer is written as pending
 * and goes through Deliver, which startup and restore use too. Deliver asks the listener to
 * process the purchase and moves the ledger entry according to the result.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using WrenchRunner.Engine;
using WrenchRunner.Platform.Ads;

namespace WrenchRunner.Platform.Store;

/// <summary>How the local store answers a purchase instead of asking the player on its card.</summary>
public enum StoreAnswer
{
    Succeed,
    Cancel,
    Fail,
}

/// <summary>
/// The purchasing client as a player meets it on the desktop. A purchase shows a <see cref="StoreCard"/>
/// with the product and its price; buying records the transaction in <see cref="FileName"/> in the data
/// directory before it is delivered, so a purchase the game has not completed (answered Pending, or the
/// process ended first) is delivered again at the next start. One-time products stay owned there and
/// carry their receipt; a restore delivers them again. Receipts have the Android store's shape. Every
/// callback arrives on a later frame. Game thread only.
/// </summary>
public sealed class LocalStore : IStoreClient, IStoreController, IStoreExtensions
{
    public const string FileName = "store-receipts.json";

    private readonly Queue<StoreAnswer> _answers = new();
    private IStoreListener? _listener;
    /// <summary>
    /// Null until an initialisation succeeds; IsInitialized, InitiatePurchase and
    /// RestoreTransactions use that as the test for a started store.
    /// </summary>
    private ProductCollection? _products;
    private StoreConfiguration? _configuration;
    private string _path = string.Empty;
    private Ledger _ledger = new();
    /// <summary>
    /// Set from the moment a purchase is accepted until its answer arrives. A purchase the listener
    /// left Pending no longer occupies it.
    /// </summary>
    private StoreProduct? _inFlight;
    private StoreCard? _card;

    /// <summary>When set, the client's services fail to start.</summary>
    public bool ServicesFail { get; set; }

    /// <summary>When set, the store reports that purchasing is unavailable instead of starting.</summary>
    public bool InitializationFails { get; set; }

    /// <summary>The answer to purchases with no queued answer; null shows the card to the player.</summary>
    public StoreAnswer? DefaultAnswer { get; set; }

    public bool IsInitialized => _products is not null;

    /// <summary>The card on screen, or null.</summary>
    public StoreCard? ShowingCard => _card.IsAlive() ? _card : null;

    /// <summary>
    /// Before the start this is an empty collection, so lookups return null rather than fail.
    /// </summary>
    public ProductCollection Products => _products ?? new ProductCollection(new List<StoreProduct>());

    /// <summary>Answers the next purchase (answers are used in the order queued).</summary>
    public void QueueAnswer(StoreAnswer answer) => _answers.Enqueue(answer);

    public Task InitializeServicesAsync(string environmentName)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        LaterFrame.Post(() =>
        {
            // The flag is read when the posted action runs. Failure surfaces as an exception from
            // the awaited task, not from the call itself.
            if (ServicesFail) done.SetException(new InvalidOperationException($"The store services could not start in the '{environmentName}' environment."));
            else done.SetResult();
        }, "store services");
        return done.Task;
    }

    public void Initialize(IStoreListener listener, StoreConfiguration configuration)
    {
        _listener = listener;
        _configuration = configuration;
        _path = Path.Combine(Application.PersistentDataPath, FileName);
        LaterFrame.Post(() =>
        {
            if (InitializationFails)
            {
                listener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable, "The store is not reachable.");
                return;
            }
            _ledger = ReadLedger(_path);
            var catalog = configuration.Catalog;
            var products = new List<StoreProduct>();
            foreach (var definition in configuration.Products)
            {
                // First cannot miss, because the configuration builds its products from this same
                // catalog. If two items share an id, both products take price and title from the
                // first.
                var item = catalog.AllProducts.First(i => i.Id == definition.Id);
                var product = new StoreProduct(definition, new ProductMetadata(catalog.FormatPrice(item.Price), item.Title, item.Price, catalog.Currency), item.Payouts);
                // An owned one-time product gets its receipt back under the recorded transaction
                // id, before the listener sees the products, so HasReceipt is already true in
                // OnInitialized.
                if (definition.Type == ProductType.NonConsumable && _ledger.Owned.Find(t => t.ProductId == definition.Id) is { } owned) SetReceipt(product, owned.TransactionId);
                products.Add(product);
            }
            // Assigned before the callback, so the listener can read Products or start a purchase
            // from inside OnInitialized.
            _products = new ProductCollection(products);
            listener.OnInitialized(this, this);
            // Pending purchases follow OnInitialized, so the listener is ready for them. The loop
            // walks a copy because Deliver removes completed entries from the list. An entry whose
            // product has left the catalog is skipped and stays in the ledger.
            foreach (var pending in _ledger.Pending.ToList())
            {
                if (_products.WithID(pending.ProductId) is { } product) Deliver(product, pending.TransactionId);
            }
        }, "store initialisation");
    }

    public void InitiatePurchase(StoreProduct product)
    {
        if (_listener is null || _products is null)
        {
            return;
        }
        var listener = _listener;
        if (_inFlight is not null)
        {
            // The refusal leaves _inFlight alone, so the earlier purchase carries on and still
            // gets its own answer.
            Fail(listener, product, PurchaseFailureReason.ExistingPurchasePending, "Another purchase is in progress.");
            return;
        }
        if (product.Definition.Type == ProductType.NonConsumable && _ledger.Owned.Any(t => t.ProductId == product.Definition.Id))
        {
            Fail(listener, product, PurchaseFailureReason.DuplicateTransaction, "You already own this item.");
            return;
        }
        _inFlight = product;
        // A queued answer wins over the default. With Cancel queued and DefaultAnswer set to
        // Succeed, the first purchase is cancelled and the second succeeds; with neither, the
        // value is null and the card opens.
        StoreAnswer? answer = _answers.Count > 0 ? _answers.Dequeue() : DefaultAnswer;
        if (answer is { } scripted)
        {
            LaterFrame.Post(() => Answer(product, scripted), "store purchase");
            return;
        }
        _card = StoreCard.Open(product, a => Answer(product, a));
    }

    public void RestoreTransactions(Action<bool, string> onCompleted)
    {
        LaterFrame.Post(() =>
        {
            if (_products is null)
            {
                onCompleted(false, "The store is not initialised.");
                return;
            }
            foreach (var owned in _ledger.Owned.ToList())
            {
                // Delivery reuses the stored transaction id, so the listener sees the id of the
                // original purchase. The completion callback runs after these deliveries, and also
                // when nothing is owned.
                if (_products.WithID(owned.ProductId) is { } product) Deliver(product, owned.TransactionId);
            }
            onCompleted(true, string.Empty);
        }, "store restore");
    }

    private void Answer(StoreProduct product, StoreAnswer answer)
    {
        // Cleared before any callback, so the listener may start another purchase from inside it
        // without being refused, and a card opened there is not wiped afterwards.
        _inFlight = null;
        _card = null;
        var listener = _listener!;
        // Succeed has no case and continues below the switch.
        switch (answer)
        {
            case StoreAnswer.Cancel:
                listener.OnPurchaseFailed(product, new PurchaseFailureDescription(product.Definition.Id, PurchaseFailureReason.UserCancelled, "The purchase was cancelled."));
                return;
            case StoreAnswer.Fail:
                listener.OnPurchaseFailed(product, new PurchaseFailureDescription(product.Definition.Id, PurchaseFailureReason.PaymentDeclined, "The payment was declined."));
                return;
        }
        // The upper bound is exclusive, so the number has four digits, 1000 to 9999; 16 hex digits
        // cut from a GUID follow the dash.
        string transactionId = "GPA." + RandomNumberGenerator.GetInt32(1000, 10000).ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..16];
        _ledger.Pending.Add(new Transaction { ProductId = product.Definition.Id, TransactionId = transactionId });
        // Saved before the listener hears of it: if the process ends during delivery, the next
        // start finds the entry and delivers it again.
        WriteLedger();
        Deliver(product, transactionId);
    }

    /// <summary>
    /// Hands one transaction to the listener and settles it. On Pending, the receipt and the ledger
    /// entry both stay. On completion the pending entry goes; a one-time product is then recorded
    /// as owned, while a consumable loses its receipt so that it can be bought afresh.
    /// </summary>
    private void Deliver(StoreProduct product, string transactionId)
    {
        SetReceipt(product, transactionId);
        var result = _listener!.ProcessPurchase(new PurchaseEventArgs(product));
        if (result == PurchaseProcessingResult.Pending) return;
        _ledger.Pending.RemoveAll(t => t.TransactionId == transactionId);
        if (product.Definition.Type == ProductType.NonConsumable)
        {
            // A restored product is already listed, so the check keeps one entry per product.
            if (!_ledger.Owned.Any(t => t.ProductId == product.Definition.Id)) _ledger.Owned.Add(new Transaction { ProductId = product.Definition.Id, TransactionId = transactionId });
        }
        else
        {
            product.Receipt = null;
            product.TransactionID = null;
        }
        WriteLedger();
    }

    private void SetReceipt(StoreProduct product, string transactionId)
    {
        // The receipt is JSON nested as strings: the purchase text sits inside the payload, and
        // the payload inside the receipt. A reader has to parse three times to reach orderId.
        string purchase = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["orderId"] = transactionId,
            ["packageName"] = "com.vlx.wrenchrunner",
            ["productId"] = product.Definition.StoreSpecificId,
            ["purchaseState"] = 0,
            ["purchaseToken"] = transactionId,
        });
        // Hashes the very string stored under "json", so that text must not be serialised again in
        // another form. The 32-byte digest becomes 44 base64 characters.
        string signature = Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(purchase)));
        string payload = JsonSerializer.Serialize(new Dictionary<string, string> { ["json"] = purchase, ["signature"] = signature });
        product.Receipt = JsonSerializer.Serialize(new Dictionary<string, string> { ["Store"] = _configuration?.StoreName ?? ProductCatalog.GooglePlay, ["TransactionID"] = transactionId, ["Payload"] = payload });
        product.TransactionID = transactionId;
    }

    /// <summary>
    /// Posted rather than called directly, so a refusal does not reach the listener while it is
    /// still inside InitiatePurchase.
    /// </summary>
    private static void Fail(IStoreListener listener, StoreProduct product, PurchaseFailureReason reason, string message) =>
        LaterFrame.Post(() => listener.OnPurchaseFailed(product, new PurchaseFailureDescription(product.Definition.Id, reason, message)), "store purchase");

    private void WriteLedger()
    {
        try
        {
            AtomicFile.WriteAllText(_path, JsonSerializer.Serialize(_ledger, new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed write is logged and the purchase goes on. The ledger in memory keeps the
            // change, and the next successful write saves it, since the whole ledger is written
            // each time.
            Log.Error($"The store could not write its receipts: {e.Message}");
        }
    }

    private static Ledger ReadLedger(string path)
    {
        if (!File.Exists(path)) return new Ledger();
        try
        {
            // A file holding just the JSON value null deserialises to null, hence the fallback to
            // an empty ledger.
            return JsonSerializer.Deserialize<Ledger>(File.ReadAllText(path)) ?? new Ledger();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"The store's receipts could not be read: {e.Message}");
            return new Ledger();
        }
    }

    /// <summary>
    /// The saved shape of the file: property names are its JSON keys, so renaming one makes entries
    /// in existing files go unread. The public setters let the serialiser fill the lists.
    /// </summary>
    private sealed class Ledger
    {
        public List<Transaction> Owned { get; set; } = new();

        public List<Transaction> Pending { get; set; } = new();
    }

    private sealed class Transaction
    {
        public string ProductId { get; set; } = string.Empty;

        public string TransactionId { get; set; } = string.Empty;
    }
}
