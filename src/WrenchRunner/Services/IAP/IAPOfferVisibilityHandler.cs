using WrenchRunner.Engine;
using WrenchRunner.Platform.Store;

namespace WrenchRunner.Services.IAP;

/// <summary>
/// Hides a shop offer once its product is owned: the starter pack's offer when the starter pack is, the
/// ad-removal offer when ad removal or the starter pack is. Other offers are left alone. Checked when
/// enabled, after every purchase and when the store becomes ready; a hidden offer stays hidden until its
/// object is activated again.
/// </summary>
public sealed class IAPOfferVisibilityHandler : Component
{
    internal IAPType _iapType;

    private InAppSystem? _store;

    protected override void OnEnabled() => Attach();

    /// <summary>An offer enabled in the same scene load before the store service was created attaches at its start.</summary>
    protected override void OnStart()
    {
        if (_store is null) Attach();
    }

    private void Attach()
    {
        var store = InAppSystem.Instance;
        if (store.IsAlive())
        {
            _store = store;
            store.ProductPurchased += OnProductPurchased;
            store.InitializationCompleted += Apply;
        }
        Apply();
    }

    protected override void OnDisabled()
    {
        if (_store is not null)
        {
            _store.ProductPurchased -= OnProductPurchased;
            _store.InitializationCompleted -= Apply;
        }
        _store = null;
    }

    private void OnProductPurchased(StoreProduct product) => Apply();

    private void Apply()
    {
        bool owned;
        switch (_iapType)
        {
            case IAPType.StarterPack:
                owned = IAPOffers.HasStarterPackOfferBought();
                break;
            case IAPType.NoAds:
                owned = IAPOffers.HasNoAdsOfferBought();
                break;
            default:
                return;
        }
        GameObject.SetActive(!owned);
    }
}
