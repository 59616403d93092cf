using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Shop;
using WrenchRunner.Warehouse;

namespace WrenchRunner.UI;

/// <summary>
/// The shelf price editor, opened from a shelf's price label: a slider from the part's unit value (half
/// for a poor part) up to that value times one plus the part's margin. Raising the price above the one it
/// opened with costs up to 5 premium, in proportion; lowering it or keeping it costs nothing. Game thread only.
/// </summary>
public sealed class UpdatePriceScreenUI : Component
{
    internal const float PRICE_STEP = 0.01f;
    internal const int MAX_PRICE_SET_COST = 5;

    private ProductShelf? _currentShelf;
    internal GameObject? _updatePriceScreenPanel;
    internal Image? _itemSpriteImage;
    internal Slider? _priceSlider;
    internal Text? _itemNameText;
    internal Text? _vehicleTypeText;
    internal GameObject? _productBrokenQualityText;
    internal Text? _priceText;
    internal Text? _itemMarketPriceText;
    internal Text? _premiumPriceText;
    private float _currentPartPrice;

    /// <summary>Counts openings, so a sprite that arrives after a newer opening is not shown.</summary>
    private int _opening;

    public bool IsShown => _updatePriceScreenPanel is { ActiveSelf: true };

    public ProductShelf? CurrentShelf => _currentShelf;

    protected override void OnCreate()
    {
        _priceSlider?.OnValueChanged.AddListener(_ => OnPriceSliderUpdated());
    }

    /// <summary>Opens the editor for <paramref name="shelf"/>; a shelf with no kind of product opens nothing. The part's picture follows on a later frame.</summary>
    public async Task EnablePriceScreen(ProductShelf shelf)
    {
        if (!shelf.IsAlive() || shelf.GetProductOnShelfId() == -1 || ResourcesSystem.Instance is not { } resources) return;
        _currentShelf = shelf;
        var data = resources.GetVehiclePartDataById(shelf.GetProductOnShelfId());
        var condition = shelf.GetPartObjectsFromShelf().FirstOrDefault()?.GetPartCondition() ?? shelf.GetCurrentItemCondition();
        float min = data.GetPartUnitValue();
        if (condition == PartCondition.Poor) min /= 2f;
        float max = min * (data.GetPartMaxMargin() + 1f);
        if (_priceSlider is not null)
        {
            _priceSlider.MinValue = min;
            _priceSlider.MaxValue = max;
            _priceSlider.SetValueWithoutNotify(shelf.GetCurrentProductPrice());
            _currentPartPrice = _priceSlider.Value;
        }
        else
        {
            _currentPartPrice = Math.Clamp(shelf.GetCurrentProductPrice(), min, max);
        }
        if (_itemNameText is not null) _itemNameText.Value = data.GetPartName();
        if (_vehicleTypeText is not null)
        {
            var vehicle = data.GetPartVehicleType();
            _vehicleTypeText.Value = vehicle.ToString().Replace('_', ' ');
            _vehicleTypeText.GameObject.SetActive(vehicle != VehicleType.None);
        }
        _productBrokenQualityText?.SetActive(condition == PartCondition.Poor);
        if (_itemMarketPriceText is not null) _itemMarketPriceText.Value = RewardScreenUI.FormatMoney(data.GetPartUnitValue());
        _updatePriceScreenPanel?.SetActive(true);
        OnPriceSliderUpdated();
        int opening = ++_opening;
        var sprite = await data.GetPartSprite();
        if (!this.IsAlive() || opening != _opening || _itemSpriteImage is null) return;
        _itemSpriteImage.Sprite = sprite;
    }

    public void OnPriceChangeButtonClicked(bool isPriceUp)
    {
        if (_priceSlider is null) return;
        _priceSlider.Value += isPriceUp ? PRICE_STEP : -PRICE_STEP;
    }

    /// <summary>The price and the premium it costs follow the slider.</summary>
    public void OnPriceSliderUpdated()
    {
        if (_priceSlider is null) return;
        if (_priceText is not null) _priceText.Value = RewardScreenUI.FormatMoney(_priceSlider.Value);
        if (_premiumPriceText is not null) _premiumPriceText.Value = GetPriceSetCost().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Sets the price when the player can pay its premium cost, pays, and closes; otherwise nothing.</summary>
    public void OnSetPriceButtonClicked()
    {
        if (_priceSlider is null || !_currentShelf.IsAlive() || PlayerManager.Instance is not { } player || !player.IsAlive()) return;
        int cost = GetPriceSetCost();
        if (!player.CanPlayerPurchase(CurrencyType.Premium, cost)) return;
        if (!_currentShelf!.SetProductPrice(_priceSlider.Value)) return;
        player.RemoveCurrency(CurrencyType.Premium, cost);
        _updatePriceScreenPanel?.SetActive(false);
    }

    /// <summary>
    /// 5 premium times how far the price rose from the opening price toward the maximum, rounded half to even;
    /// 0 for a price at or below the opening one, and 0 whenever the opening price already is the maximum.
    /// </summary>
    public int GetPriceSetCost()
    {
        if (_priceSlider is null) return 0;
        return PriceSetCost(_priceSlider.Value, _currentPartPrice, _priceSlider.MaxValue);
    }

    internal static int PriceSetCost(float value, float opening, float max)
    {
        float span = max - opening;
        if (!(span > 0f)) return 0;
        float f = Math.Clamp((value - opening) / span, 0f, 1f);
        if (float.IsNaN(f)) return 0;
        return (int)Math.Round(MAX_PRICE_SET_COST * f, MidpointRounding.ToEven);
    }
}
