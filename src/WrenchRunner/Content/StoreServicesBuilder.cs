using WrenchRunner.Engine;
using WrenchRunner.Services;
using WrenchRunner.Services.IAP;

namespace WrenchRunner.GameContent;

/// <summary>Builds the systems scene's store, consent, analytics, advertising and review services.</summary>
internal static class StoreServicesBuilder
{
    /// <summary>The product catalog, under the content folder.</summary>
    internal const string CATALOG_PATH = "Store/ProductCatalog.json";

    public static void Build()
    {
        new GameObject(nameof(AnalyticsSystem)).AddComponent<AnalyticsSystem>();
        var iapManager = new GameObject("IAPManager");
        iapManager.AddComponent<InAppSystem>(store => store._catalog = Engine.Content.ReadText(CATALOG_PATH) ?? string.Empty);
        iapManager.AddComponent<IAPPayoutHandler>();
    }
}
