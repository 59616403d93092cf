using System.Globalization;
using System.Text;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Platform.Store;

namespace WrenchRunner.Services.IAP;

/// <summary>
/// The game's door to the app store's purchasing client. At start it starts the client from the product
/// catalog and restores earlier purchases once the store is ready; <see cref="Purchase"/> starts a purchase
/// and <see cref="ProcessPurchase"/> completes each one the store delivers: the sale is reported, then
/// <see cref="ProductPurchased"/> is raised (the payouts and the offer visibility listen to it). Sits on
/// "IAPManager" beside its <see cref="IIAPPayoutHandler"/>. Game thread only; the store's callbacks arrive
/// on later frames.
/// </summary>
public sealed class InAppSystem : Singleton<InAppSystem>, IStoreListener
{
    internal const string ENVIRONMENT_NAME = "production";
    internal const string CART_TYPE = "premium_shop";
    internal const string CATALOG_ITEM_TYPE = "currency";

    /// <summary>The product catalog's text, in the purchasing client's catalog format.</summary>
    internal string _catalog = string.Empty;

    private IStoreController? _controller;
    private IStoreExtensions? _extensions;
    private IIAPPayoutHandler? _iapPayoutHandler;
    private ProductCatalog? _parsedCatalog;

    /// <summary>Raised for each completed purchase with the store's product (receipt set), before the catalog payouts.</summary>
    public event Action<StoreProduct> ProductPurchased = delegate { };

    /// <summary>Raised once when the store became ready (after the restore was asked for).</summary>
    public event Action InitializationCompleted = delegate { };

    public bool IsInitialized => _controller is not null && _extensions is not null;

    /// <summary>The store's name for this platform's products.</summary>
    internal static string StoreName => Application.Platform == PlatformKind.IPhone ? ProductCatalog.AppleAppStore : ProductCatalog.GooglePlay;

    protected override void OnStart()
    {
        StartStore().Forget("store start");
    }

    private async Task StartStore()
    {
        _iapPayoutHandler = GetComponent<IIAPPayoutHandler>();
        if (_iapPayoutHandler is null)
        {
            Log.Error("IIAPPayoutHandler must be attached to IAPManager object.");
            return;
        }
        try
        {
            await StoreClient.Current.InitializeServicesAsync(ENVIRONMENT_NAME);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("The store services could not be started: " + e.Message);
        }
        if (!this.IsAlive()) return;
        Initialize();
    }

    private void Initialize()
    {
        if (IsInitialized) return;
        Log.Info("Initializing IAP");
        _parsedCatalog = ProductCatalog.Parse(_catalog, out var error);
        if (_parsedCatalog is null)
        {
            Log.Error("The product catalog could not be read: " + error);
            return;
        }
        var configuration = new StoreConfiguration(_parsedCatalog, StoreName);
        StoreClient.Current.Initialize(this, configuration);
        var catalogText = new StringBuilder("Catalog Products:");
        foreach (var item in _parsedCatalog.AllProducts) catalogText.AppendFormat(CultureInfo.InvariantCulture, "\n-{0} - {1}", item.Id, item.Type);
        Log.Info(catalogText.ToString());
        var builderText = new StringBuilder("Builder products:");
        foreach (var product in configuration.Products) builderText.AppendFormat(CultureInfo.InvariantCulture, "\n-{0} - {1} - {2}", product.Id, product.StoreSpecificId, product.Type);
        Log.Info(builderText.ToString());
    }

    /// <summary>Starts a purchase of <paramref name="productId"/>; the outcome arrives later through the store's callbacks.</summary>
    public void Purchase(string productId)
    {
        Log.Info("Requesting purchase: " + productId);
        if (!IsInitialized)
        {
            Log.Error("IAP is not initialized");
            return;
        }
        var product = _controller!.Products.WithID(productId);
        if (product is null)
        {
            Log.Error("Couldn't find product with given id: " + productId);
            return;
        }
        if (!product.AvailableToPurchase)
        {
            Log.Error("Product " + productId + " is not available for purchase, store id: " + product.Definition.StoreSpecificId);
            return;
        }
        Log.Info("Initiating purchase of product: " + product.Definition.Id + ", store id: " + product.Definition.StoreSpecificId);
        _controller.InitiatePurchase(product);
    }

    /// <summary>Asks the store to deliver earlier one-time purchases again; logs the outcome.</summary>
    public void RestorePurchases()
    {
        if (_extensions is null)
        {
            Log.Error("IAP is not initialized");
            return;
        }
        _extensions.RestoreTransactions((result, message) =>
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Restore purchases: {0}, {1}", result ? "True" : "False", message)));
    }

    /// <summary>Whether the store reports the product as bought and owned.</summary>
    public bool HasReceipt(string productId) => GetProduct(productId)?.HasReceipt ?? false;

    public StoreProduct? GetProduct(string productId)
    {
        var products = _controller?.Products;
        if (products is null || products.All.Count == 0 || string.IsNullOrEmpty(productId))
        {
            Log.Error("Unknown product " + productId);
            return null;
        }
        return products.WithID(productId);
    }

    /// <summary>The product's price as the store shows it; "?" while the store is not ready.</summary>
    public string GetProductPriceLabel(string productId)
    {
        if (!IsInitialized) return "?";
        return GetProduct(productId)?.Metadata.LocalizedPriceString ?? "?";
    }

    public decimal GetProductLocalizedPrice(string productId) =>
        AvailableProduct(productId) is { } product ? product.Metadata.LocalizedPrice : 0m;

    public string GetProductCurrencyCode(string productId) =>
        AvailableProduct(productId) is { } product ? product.Metadata.IsoCurrencyCode : "XX";

    private StoreProduct? AvailableProduct(string productId)
    {
        if (!IsInitialized)
        {
            Log.Error("IAP is not initialized");
            return null;
        }
        var product = _controller!.Products.WithID(productId);
        if (product is null || !product.AvailableToPurchase)
        {
            Log.Error("Product doesn't exists or is not available to purchase! Product id: " + productId);
            return null;
        }
        return product;
    }

    /// <summary>A price in the store's currency as the analytics services count it: hundredths, the fraction dropped.</summary>
    internal static int AmountInHundredths(decimal price) => (int)decimal.Truncate(price * 100m);

    public void OnInitialized(IStoreController controller, IStoreExtensions extensions)
    {
        _controller = controller;
        _extensions = extensions;
        Log.Info("IAP initialized");
        RestorePurchases();
        InitializationCompleted();
    }

    public void OnInitializeFailed(InitializationFailureReason reason) =>
        Log.Error("IAPManager initialization failed: " + reason);

    public void OnInitializeFailed(InitializationFailureReason reason, string message) =>
        Log.Error("IAPManager initialization failed: " + reason + ", " + message);

    public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs purchaseEvent)
    {
        var product = purchaseEvent?.PurchasedProduct;
        if (!IsInitialized || product?.Definition is null || string.IsNullOrEmpty(product.Definition.Id)) return PurchaseProcessingResult.Pending;
        string id = product.Definition.Id;
        Log.Info("Purchased: " + id + ", store id: " + product.Definition.StoreSpecificId);
        if (!Receipt.TryRead(product.Receipt, out _, out var payload, out var error))
        {
            Log.Error("The receipt of " + id + " could not be read (" + error + "); the purchase stays with the store.");
            return PurchaseProcessingResult.Pending;
        }
        if (AnalyticsSystem.Instance.IsAlive())
        {
            AnalyticsSystem.Instance.SendBusinessEvent(product.Metadata.IsoCurrencyCode, AmountInHundredths(product.Metadata.LocalizedPrice), CATALOG_ITEM_TYPE, id, CART_TYPE, payload);
        }
        try
        {
            ProductPurchased(product);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The purchase is already counted by the listeners that ran; answering Pending would deliver it again.
            Log.Exception(e, "a listener of the purchase of " + id + " failed");
        }
        if (_parsedCatalog?.AllProducts.FirstOrDefault(i => i.Id == id) is { } item)
        {
            foreach (var payout in item.Payouts) _iapPayoutHandler!.HandlePayout(id, payout);
        }
        return PurchaseProcessingResult.Complete;
    }

    public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason) =>
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Purchase failed. Product: {0} Reason: {1}", product.Definition.StoreSpecificId, reason));

    public void OnPurchaseFailed(StoreProduct product, PurchaseFailureDescription description) =>
        Log.Error("Purchase failed. Product: " + product.Definition.StoreSpecificId + " Reason: " + description.Message);
}
