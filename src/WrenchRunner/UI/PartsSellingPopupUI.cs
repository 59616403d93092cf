using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Vehicles;

namespace WrenchRunner.UI;

/// <summary>
/// The junkyard dealer's offer for the truck's stolen parts. <see cref="EnablePopup"/> keeps the parts
/// and shows the price; yes pays it and takes exactly those parts off the truck, so the parts of a
/// running task that the dealer did not price stay loaded. Game thread only.
/// </summary>
public sealed class PartsSellingPopupUI : Component
{
    internal const string SELL_INFO_KEY = "ui_parts_sell_info";

    /// <summary>The dealer pays this share of the parts' catalogue value.</summary>
    internal const float OFFER_SHARE = 0.5f;

    /// <summary>A damaged part counts at this share of its value.</summary>
    internal const float DAMAGED_PART_SHARE = 0.5f;

    internal Text? _partsPriceInfoText;
    internal List<VehiclePartObject> _partsToSell = new();

    /// <summary>Keeps <paramref name="partsToSell"/> (a copy), writes the offer and shows the popup.</summary>
    public void EnablePopup(List<VehiclePartObject> partsToSell)
    {
        _partsToSell = new List<VehiclePartObject>(partsToSell);
        if (_partsPriceInfoText is not null) _partsPriceInfoText.Value = $"{Localize(SELL_INFO_KEY)}: {RewardScreenUI.FormatMoney(GetPartsToSellValue())}";
        GameObject.SetActive(true);
    }

    /// <summary>Half the catalogue value of the kept parts, a damaged part counting half; parts gone meanwhile count nothing.</summary>
    public float GetPartsToSellValue()
    {
        float sum = 0f;
        foreach (var part in _partsToSell)
        {
            if (!part.IsAlive() || part.GetPartData() is not { } data) continue;
            sum += data.GetPartUnitValue() * (part.IsDestroyed ? DAMAGED_PART_SHARE : 1f);
        }
        return OFFER_SHARE * sum;
    }

    /// <summary>Pays the offer, removes the priced parts from the player's truck and closes the popup.</summary>
    public void OnYesClicked()
    {
        // A second click before the popup is gone must not pay again.
        if (!GameObject.ActiveSelf || _partsToSell.Count == 0) return;
        float offer = GetPartsToSellValue();
        var sold = _partsToSell;
        _partsToSell = new List<VehiclePartObject>();
        if (PlayerManager.Instance.IsAlive()) PlayerManager.Instance.AddCurrency(CurrencyType.Money, offer);
        if (VehicleManager.Instance.IsAlive() && VehicleManager.Instance.PlayerTruckVehicle is { } truck && truck.IsAlive()) truck.RemovePartsFromContainer(sold);
        GameObject.SetActive(false);
    }

    /// <summary>The no button: closes the popup and sells nothing.</summary>
    public void OnNoClicked()
    {
        _partsToSell = new List<VehiclePartObject>();
        GameObject.SetActive(false);
    }

    private static string Localize(string key) => LocalizationSystem.Instance.IsAlive() ? LocalizationSystem.Instance.GetLocalizedString(key) : key;
}
