namespace WrenchRunner.Platform.Store;

public enum ProductType
{
    Consumable,
    NonConsumable,
}

public enum PurchaseProcessingResult
{
    Complete,
    Pending,
}

public enum InitializationFailureReason
{
    PurchasingUnavailable,
    NoProductsAvailable,
    AppNotKnown,
}

public enum PurchaseFailureReason
{
    PurchasingUnavailable,
    ExistingPurchasePending,
    ProductUnavailable,
    SignatureInvalid,
    UserCancelled,
    PaymentDeclined,
    DuplicateTransaction,
    Unknown,
}

/// <summary>What a purchase that failed reports: the product, the reason and the store's own words.</summary>
public sealed record PurchaseFailureDescription(string ProductId, PurchaseFailureReason Reason, string Message);

/// <summary>One payout of a catalog product: what the game grants for it (type, subtype, quantity, free data).</summary>
public sealed record PayoutDefinition(string Type, string Subtype, double Quantity, string Data);

/// <summary>The identity of a product: its id, the store's id for it and its type.</summary>
public sealed record ProductDefinition(string Id, string StoreSpecificId, ProductType Type);

/// <summary>What the store tells about a product in the player's own currency.</summary>
public sealed record ProductMetadata(string LocalizedPriceString, string LocalizedTitle, decimal LocalizedPrice, string IsoCurrencyCode);

/// <summary>A purchase the store delivers to its listener.</summary>
public sealed record PurchaseEventArgs(StoreProduct PurchasedProduct);

/// <summary>
/// The receiver of the store's callbacks. Every call arrives on the game thread on a later frame than
/// the request that caused it.
/// </summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller, IStoreExtensions extensions);

    void OnInitializeFailed(InitializationFailureReason reason);

    void OnInitializeFailed(InitializationFailureReason reason, string message);

    /// <summary>A purchase to grant. Pending keeps it with the store, which delivers it again at the next start.</summary>
    PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs purchaseEvent);

    void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason);

    void OnPurchaseFailed(StoreProduct product, PurchaseFailureDescription description);
}

/// <summary>The ready store: its products and the start of a purchase.</summary>
public interface IStoreController
{
    ProductCollection Products { get; }

    void InitiatePurchase(StoreProduct product);
}

/// <summary>The store's extras; on this store, restoring earlier transactions.</summary>
public interface IStoreExtensions
{
    /// <summary>Delivers every owned one-time product again through the listener, then reports (result, message).</summary>
    void RestoreTransactions(Action<bool, string> onCompleted);
}

/// <summary>The store's products, looked up by product id.</summary>
public sealed class ProductCollection
{
    private readonly List<StoreProduct> _all;

    internal ProductCollection(List<StoreProduct> all) => _all = all;

    public IReadOnlyList<StoreProduct> All => _all;

    /// <summary>The product with that id, or null.</summary>
    public StoreProduct? WithID(string id) => _all.Find(p => string.Equals(p.Definition.Id, id, StringComparison.Ordinal));
}

/// <summary>A product of the store as the game sees it; receipt fields are set while the player owns it or a purchase is being delivered.</summary>
public sealed class StoreProduct
{
    internal StoreProduct(ProductDefinition definition, ProductMetadata metadata, IReadOnlyList<PayoutDefinition> payouts)
    {
        Definition = definition;
        Metadata = metadata;
        Payouts = payouts;
    }

    public ProductDefinition Definition { get; }

    public ProductMetadata Metadata { get; }

    public IReadOnlyList<PayoutDefinition> Payouts { get; }

    public bool AvailableToPurchase { get; internal set; } = true;

    /// <summary>The receipt in the store's JSON shape ({"Store", "TransactionID", "Payload"}), or null.</summary>
    public string? Receipt { get; internal set; }

    public string? TransactionID { get; internal set; }

    public bool HasReceipt => !string.IsNullOrEmpty(Receipt);
}
