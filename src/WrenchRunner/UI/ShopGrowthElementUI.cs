using System.Globalization;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Warehouse;

namespace WrenchRunner.UI;

/// <summary>
/// One step of the shop's growth in the management tab: locked or owned, its section and level
/// requirements in red or green, its price and buy button. Buying pays, expands the shop and reloads
/// the whole list. Game thread only.
/// </summary>
public sealed class ShopGrowthElementUI : Component
{
    internal static readonly Color LockedTint = new(0.57254905f, 0.69803923f, 0.8f, 1f);
    internal static readonly Color MetColor = new(0f, 1f, 0f, 1f);
    internal static readonly Color UnmetColor = new(1f, 0f, 0f, 1f);

    internal ShopGrowthDataSO? _growthData;
    internal Action? _onSectionBuyAction;
    internal Image? _growthElementBackgroundImage;
    internal Image? _growthElementIconImage;
    internal Text? _storeExpandText;
    internal Text? _sectionNameText;
    internal Text? _sectionRequirementInfo;
    internal Text? _levelRequirementInfo;
    internal Text? _sectionCostText;
    internal AnimatedButton? _buyButtonObject;
    internal GameObject? _ownedTextObject;

    /// <summary>0 the locked look, 1 the owned look.</summary>
    internal Sprite?[] _growthElementSprites = new Sprite?[2];

    private bool _isBuyWired;

    public ShopGrowthDataSO? GrowthData => _growthData;

    /// <summary>Shows <paramref name="data"/>; <paramref name="onSectionBuyAction"/> runs after a purchase. Without a warehouse nothing happens.</summary>
    public void InitializeGrowthElement(ShopGrowthDataSO data, Action onSectionBuyAction)
    {
        if (!EnvironmentManager.TryGetWarehouse(World, out _)) return;
        _growthData = data;
        _onSectionBuyAction = onSectionBuyAction;
        if (!_isBuyWired && _buyButtonObject is not null)
        {
            _buyButtonObject.OnClick.AddListener(OnBuyClicked);
            _isBuyWired = true;
        }
        ReloadElement();
    }

    public void ReloadElement()
    {
        if (_growthData is not { } data || !EnvironmentManager.TryGetWarehouse(World, out var warehouse)) return;
        bool locked = warehouse.CurrentShopSectionOwned < data.GetShopGrowthDataId();
        if (_growthElementBackgroundImage is not null) _growthElementBackgroundImage.Sprite = _growthElementSprites.ElementAtOrDefault(locked ? 0 : 1);
        if (_growthElementIconImage is not null) _growthElementIconImage.Color = locked ? LockedTint : Color.White;
        if (_storeExpandText is not null) _storeExpandText.Color = locked ? LockedTint : Color.White;
        _ownedTextObject?.SetActive(!locked);
        _buyButtonObject?.GameObject.SetActive(locked);
        _sectionCostText?.GameObject.SetActive(locked);
        if (_buyButtonObject is not null) _buyButtonObject.Interactable = CanBeOwned();
        if (_sectionNameText is not null) _sectionNameText.Value = Pair("ui_section", data.GetShopGrowthDataId() + 1);
        if (_sectionCostText is not null) _sectionCostText.Value = RewardScreenUI.FormatMoney(data.GetShopGrowthCost());
        int sectionNeed = data.GetShopGrowthSectionRequirement();
        if (_sectionRequirementInfo is not null)
        {
            _sectionRequirementInfo.GameObject.SetActive(sectionNeed >= 0);
            _sectionRequirementInfo.Value = Pair("ui_required_section", sectionNeed + 1);
            _sectionRequirementInfo.Color = warehouse.CurrentShopSectionOwned < sectionNeed ? UnmetColor : MetColor;
        }
        int levelNeed = data.GetShopGrowthLevelRequirement();
        if (_levelRequirementInfo is not null)
        {
            _levelRequirementInfo.GameObject.SetActive(levelNeed > 0);
            _levelRequirementInfo.Value = Pair("ui_required_level", levelNeed);
            _levelRequirementInfo.Color = PlayerLevel() < levelNeed ? UnmetColor : MetColor;
        }
    }

    /// <summary>True when the money pays the price, the previous section is owned and the player's level is high enough.</summary>
    public bool CanBeOwned()
    {
        if (_growthData is not { } data || !PlayerManager.Instance.IsAlive() || !EnvironmentManager.TryGetWarehouse(World, out var warehouse)) return false;
        return PlayerManager.Instance.CanPlayerPurchase(CurrencyType.Money, data.GetShopGrowthCost())
            && warehouse.CurrentShopSectionOwned >= data.GetShopGrowthSectionRequirement()
            && PlayerLevel() >= data.GetShopGrowthLevelRequirement();
    }

    /// <summary>Pays and expands the shop to this section. A section already owned, or one whose requirements are not met, is not bought.</summary>
    public void OnBuyClicked()
    {
        if (_growthData is not { } data || !EnvironmentManager.TryGetWarehouse(World, out var warehouse)) return;
        if (warehouse.CurrentShopSectionOwned >= data.GetShopGrowthDataId()) return;
        if (!CanBeOwned())
        {
            if (PlayerManager.Instance.IsAlive() && !PlayerManager.Instance.CanPlayerPurchase(CurrencyType.Money, data.GetShopGrowthCost())) PurchaseRefusal.Show(CurrencyType.Money);
            return;
        }
        PlayerManager.Instance.RemoveCurrency(CurrencyType.Money, data.GetShopGrowthCost());
        warehouse.ExpandShop(data.GetShopGrowthDataId());
        _onSectionBuyAction?.Invoke();
    }

    public Transform? GetBuyButton() => _buyButtonObject?.Transform;

    private static int PlayerLevel() => PlayerManager.Instance.IsAlive() ? PlayerManager.Instance.GetPlayerLevelData().PlayerLevel : 0;

    private static string Pair(string key, int number) =>
        string.Format(CultureInfo.InvariantCulture, "{0} {1}", TopBarAnimations.Localized(key), number);
}
