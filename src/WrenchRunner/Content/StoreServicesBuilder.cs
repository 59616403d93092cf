using WrenchRunner.Engine;
using WrenchRunner.Services;
using WrenchRunner.Services.IAP;

namespace WrenchRunner.GameContent;

/// <summary>
/// Builds the systems scene's store, consent, analytics, advertising and review services. The analytics
/// service comes before the consent module, whose scene start runs the analytics start once answers exist.
/// </summary>
internal static class StoreServicesBuilder
{
    /// <summary>The product catalog, under the content folder.</summary>
    internal const string CATALOG_PATH = "Store/ProductCatalog.json";

    public static void Build()
    {
        new GameObject(nameof(AnalyticsSystem)).AddComponent<AnalyticsSystem>();
        ConsentDialogBuilder.Build();
        var iapManager = new GameObject("IAPManager");
        iapManager.AddComponent<InAppSystem>(store => store._catalog = Engine.Content.ReadText(CATALOG_PATH) ?? string.Empty);
        iapManager.AddComponent<IAPPayoutHandler>();
        new GameObject(nameof(GameAdsSystem)).AddComponent<GameAdsSystem>();
        new GameObject(nameof(AppReviewManager)).AddComponent<AppReviewManager>();
    }
}
