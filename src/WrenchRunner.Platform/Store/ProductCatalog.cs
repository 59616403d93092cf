using System.Globalization;
using System.Text.Json;

namespace WrenchRunner.Platform.Store;

/// <summary>One product of a <see cref="ProductCatalog"/>.</summary>
public sealed record CatalogItem(string Id, ProductType Type, IReadOnlyDictionary<string, string> StoreIds, decimal Price, string Title, IReadOnlyList<PayoutDefinition> Payouts);

/// <summary>
/// The product catalog the purchasing client starts from: a JSON object with "Currency" (the price list's
/// ISO code) and "Products", each with "Id", "Type" ("Consumable" or "NonConsumable"), "StoreIds" (store
/// name to the store's product id), "Price", "Title" and "Payouts". The store shows the prices in the
/// catalog's currency.
/// </summary>
public sealed class ProductCatalog
{
    public const string GooglePlay = "GooglePlay";
    public const string AppleAppStore = "AppleAppStore";

    private ProductCatalog(string currency, IReadOnlyList<CatalogItem> items)
    {
        Currency = currency;
        AllProducts = items;
    }

    public string Currency { get; }

    public IReadOnlyList<CatalogItem> AllProducts { get; }

    /// <summary>Reads a catalog; null with <paramref name="error"/> when the text is not one.</summary>
    public static ProductCatalog? Parse(string? text, out string error)
    {
        error = string.Empty;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "the catalog is empty";
            return null;
        }
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = document.RootElement;
            string currency = root.TryGetProperty("Currency", out var c) && c.ValueKind == JsonValueKind.String ? c.GetString()! : "USD";
            var items = new List<CatalogItem>();
            if (root.TryGetProperty("Products", out var products) && products.ValueKind == JsonValueKind.Array)
            {
                foreach (var p in products.EnumerateArray())
                {
                    string id = Text(p, "Id");
                    if (id.Length == 0) throw new FormatException("a product has no id");
                    if (!Enum.TryParse<ProductType>(Text(p, "Type"), out var type)) throw new FormatException($"the product '{id}' has no known type");
                    var storeIds = new Dictionary<string, string>(StringComparer.Ordinal);
                    if (p.TryGetProperty("StoreIds", out var ids) && ids.ValueKind == JsonValueKind.Object)
                    {
                        foreach (var s in ids.EnumerateObject()) storeIds[s.Name] = s.Value.GetString() ?? string.Empty;
                    }
                    decimal price = p.TryGetProperty("Price", out var pr) && pr.ValueKind == JsonValueKind.Number ? pr.GetDecimal() : 0m;
                    var payouts = new List<PayoutDefinition>();
                    if (p.TryGetProperty("Payouts", out var po) && po.ValueKind == JsonValueKind.Array)
                    {
                        foreach (var e in po.EnumerateArray())
                        {
                            double quantity = e.TryGetProperty("Quantity", out var q) && q.ValueKind == JsonValueKind.Number ? q.GetDouble() : 0;
                            payouts.Add(new PayoutDefinition(Text(e, "Type"), Text(e, "Subtype"), quantity, Text(e, "Data")));
                        }
                    }
                    items.Add(new CatalogItem(id, type, storeIds, price, Text(p, "Title"), payouts));
                }
            }
            return new ProductCatalog(currency, items);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>The store's id of <paramref name="item"/> in the store named <paramref name="storeName"/>; the product id when it has none there.</summary>
    public static string StoreSpecificId(CatalogItem item, string storeName) =>
        item.StoreIds.TryGetValue(storeName, out var id) && id.Length > 0 ? id : item.Id;

    /// <summary>A price in the catalog's currency as the store shows it ("$4.99").</summary>
    public string FormatPrice(decimal price)
    {
        var culture = Currency switch
        {
            "EUR" => CultureInfo.GetCultureInfo("de-DE"),
            "GBP" => CultureInfo.GetCultureInfo("en-GB"),
            "PLN" => CultureInfo.GetCultureInfo("pl-PL"),
            _ => CultureInfo.GetCultureInfo("en-US"),
        };
        return price.ToString("C", culture);
    }

    private static string Text(JsonElement element, string name) =>
        element.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? string.Empty : string.Empty;
}

/// <summary>What the purchasing client is started with: the catalog and the products configured from it for one store.</summary>
public sealed class StoreConfiguration
{
    public StoreConfiguration(ProductCatalog catalog, string storeName)
    {
        Catalog = catalog;
        StoreName = storeName;
        Products = catalog.AllProducts.Select(i => new ProductDefinition(i.Id, ProductCatalog.StoreSpecificId(i, storeName), i.Type)).ToList();
    }

    public ProductCatalog Catalog { get; }

    public string StoreName { get; }

    public IReadOnlyList<ProductDefinition> Products { get; }
}
