using WrenchRunner.Engine;

namespace WrenchRunner.Services.IAP;

/// <summary>
/// Whether the two one-time purchases are owned, read from the store's receipts each time (nothing is
/// kept by the game): false while the store is not ready.
/// </summary>
public static class IAPOffers
{
    internal const string REMOVE_ADS_ID = "com.vlx.wrenchrunner.removeads";

    /// <summary>Ad removal or the starter pack (which removes ads too) is owned.</summary>
    public static bool HasNoAdsOfferBought()
    {
        var store = InAppSystem.Instance;
        return store.IsAlive() && store.IsInitialized && (store.HasReceipt(REMOVE_ADS_ID) || HasStarterPackOfferBought());
    }

    public static bool HasStarterPackOfferBought()
    {
        var store = InAppSystem.Instance;
        return store.IsAlive() && store.IsInitialized && store.HasReceipt(IAPPayoutHandler.StarterPackProductId);
    }
}
