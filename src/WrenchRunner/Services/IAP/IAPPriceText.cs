using WrenchRunner.Engine;
using Text = WrenchRunner.Engine.UI.Text;

namespace WrenchRunner.Services.IAP;

/// <summary>Shows one product's price as the store gives it; empty until the store is ready.</summary>
public sealed class IAPPriceText : Component
{
    internal bool _useSeparateIds;
    internal string _productId = string.Empty;
    internal string _iosProductId = string.Empty;
    internal Text? _priceText;

    private InAppSystem? _listening;

    protected override void OnEnabled() => Attach();

    /// <summary>A label enabled in the same scene load before the store service was created attaches at its start.</summary>
    protected override void OnStart()
    {
        if (_listening is null) Attach();
    }

    private void Attach()
    {
        _priceText ??= GetComponent<Text>();
        var store = InAppSystem.Instance;
        if (!store.IsAlive()) return;
        if (store.IsInitialized)
        {
            ShowPrice();
            return;
        }
        if (_priceText is not null) _priceText.Value = string.Empty;
        _listening = store;
        store.InitializationCompleted += ShowPrice;
    }

    protected override void OnDisabled()
    {
        if (_listening is not null) _listening.InitializationCompleted -= ShowPrice;
        _listening = null;
    }

    private void ShowPrice()
    {
        if (_priceText is null) return;
        _priceText.Value = InAppSystem.Instance.GetProductPriceLabel(PurchaserIAP.SelectProductId(_useSeparateIds, _productId, _iosProductId));
    }
}
