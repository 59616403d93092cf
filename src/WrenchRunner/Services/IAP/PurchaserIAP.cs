using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;

namespace WrenchRunner.Services.IAP;

/// <summary>Makes the button on its object a buy button for one product.</summary>
public sealed class PurchaserIAP : Component
{
    internal bool _useSeparateIds;
    internal string _productId = string.Empty;
    internal string _iosProductId = string.Empty;

    /// <summary>The iPhone id when separate ids are used on an iPhone, else the product id.</summary>
    internal string SelectedProductId => SelectProductId(_useSeparateIds, _productId, _iosProductId);

    internal static string SelectProductId(bool useSeparateIds, string productId, string iosProductId) =>
        useSeparateIds && Application.Platform == PlatformKind.IPhone ? iosProductId : productId;

    protected override void OnCreate()
    {
        GetComponent<Button>()?.OnClick.AddListener(Buy);
    }

    /// <summary>Buys the selected product; without the store service (a screen shown outside the game) only logs.</summary>
    public void Buy()
    {
        var store = InAppSystem.Instance;
        if (store.IsAlive() && ReferenceEquals(store.World, World)) store.Purchase(SelectedProductId);
        else Log.Error("IAP is not initialized");
    }
}
