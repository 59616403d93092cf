using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Player;
using WrenchRunner.Warehouse;

namespace WrenchRunner.UI;

/// <summary>
/// The paid offer to clean the parts waiting in the warehouse crate, opened by the crate's worker. The
/// price is taken only when there is a crate with parts that is not cleaning already, so the player never
/// pays for nothing. Game thread only.
/// </summary>
public sealed class PartsCleaningPopupUI : Component
{
    /// <summary>Money the cleaning of a crate costs (scene value).</summary>
    internal int _partsCleaningPrice = 150;
    internal Text? _partsCleaningPriceText;

    protected override void OnEnabled()
    {
        if (_partsCleaningPriceText is not null) _partsCleaningPriceText.Value = RewardScreenUI.FormatMoney(_partsCleaningPrice);
    }

    /// <summary>The worker's talk: shows the offer.</summary>
    public void EnablePopup() => GameObject.SetActive(true);

    /// <summary>Pays and starts the crate's cleaning, then closes; with too little money the popup stays and nothing starts.</summary>
    public void OnStartCleaningClicked()
    {
        if (!PlayerManager.Instance.IsAlive() || !PlayerManager.Instance.CanPlayerPurchase(CurrencyType.Money, _partsCleaningPrice)) return;
        var crate = CrateToClean();
        if (crate is not null)
        {
            PlayerManager.Instance.RemoveCurrency(CurrencyType.Money, _partsCleaningPrice);
            crate.StartCleaning(0f);
        }
        GameObject.SetActive(false);
    }

    public void OnCloseClicked() => GameObject.SetActive(false);

    private static WarehousePartsCrate? CrateToClean() =>
        EnvironmentManager.Instance.IsAlive() && EnvironmentManager.Instance.TryGetBuilding<PlayerWarehouse>(out var warehouse)
        && warehouse.GetPartsCrate() is { } crate && crate.IsAlive() && crate.GetPartsInsideCrateCount() > 0 && !crate.ArePartsCleaned
            ? crate : null;
}
