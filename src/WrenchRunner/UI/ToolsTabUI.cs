/*
 * Shows each hand tool's level, value and price, and lets the player buy the tool or its next
 * level. ToolsTabUI listens for the upgrade event only while enabled and answers it by having its
 * elements redraw themselves. Each ToolElementUI reads the tool's rows from ResourcesSystem and
 * the level, balance and player level from PlayerManager, keeping no copy, so a redraw reflects
 * the current state. A click repeats the checks made for drawing, takes the money and then
 * upgrades the tool. The upgrade event leads back to a redraw of the whole tab.
 */
using System.Globalization;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Tutorial;

namespace WrenchRunner.UI;

/// <summary>The tools tab of the management screen: one element per hand tool, refreshed when the tab opens and after every upgrade. Game thread only.</summary>
public sealed class ToolsTabUI : Component
{
    /// <summary>
    /// Order matters: the element at index 1 is the fallback target of the buy hint.
    /// </summary>
    internal ToolElementUI[] _toolsElements = Array.Empty<ToolElementUI>();
    internal ScrollRect? _toolsScroll;

    protected override void OnEnabled()
    {
        PlayerManager.e_OnToolUpgraded += OnToolUpgraded;
        UpdateToolsElements();
        if (_toolsScroll is not null) _toolsScroll.HorizontalNormalizedPosition = 0f;
        if (ManagementHints.Objective() == ManagementHints.BUY_TOOL_OBJECTIVE && HintedElement() is { } hinted) ManagementHints.Show(hinted.GetBuyButton()?.Transform);
    }

    /// <summary>The element of the tool the running tool objective asks for; without one, the second element.</summary>
    private ToolElementUI? HintedElement()
    {
        // An objective naming a tool that has no element here also falls through to the second
        // element.
        if (TutorialManager.Instance.IsAlive() && TutorialManager.Instance.CurrentTutorialObjective is BuyToolObjective buy
            && _toolsElements.FirstOrDefault(e => e._toolType == buy._toolType) is { } asked) return asked;
        return _toolsElements.Length > 1 ? _toolsElements[1] : null;
    }

    /// <summary>
    /// The event belongs to the PlayerManager type, so without this removal each reopening would
    /// add another handler and a disabled tab would keep refreshing.
    /// </summary>
    protected override void OnDisabled() => PlayerManager.e_OnToolUpgraded -= OnToolUpgraded;

    public void UpdateToolsElements()
    {
        // Elements other than the upgraded one are redrawn too, because the purchase lowered the
        // balance and may have made their prices unaffordable.
        foreach (var element in _toolsElements) element.InitializeToolElement();
    }

    private void OnToolUpgraded(ToolData tool)
    {
        if (this.IsAlive()) UpdateToolsElements();
    }
}

/// <summary>
/// One hand tool in the tools tab: its level, current value (work speed in percent, or a duration in
/// seconds), the value after the next upgrade, the price and the player level it needs; the button buys
/// the tool or its next level. Game thread only.
/// </summary>
public sealed class ToolElementUI : Component
{
    internal const float VALUE_SHIFTED_X = -70f;

    internal ToolType _toolType;
    internal Image? _elementBackgroundImage;
    internal AnimatedButton? _buyButton;
    internal GameObject? _newIconObject;
    internal GameObject? _upgradeIconObject;
    internal Text? _toolNameText;
    internal Text? _buyCostText;
    internal Text? _buyTypeText;
    internal Text? _currentUpgradeValueText;
    internal Text? _valueAfterUpgradeText;
    internal Text? _allowStealingText;
    internal Text? _stealingItemsText;
    internal Text? _levelMaxText;
    internal Text? _levelInfo;

    /// <summary>0 available, 1 the player's level is too low, 2 the maximum level.</summary>
    internal Sprite?[] _elementBackgroundSprites = new Sprite?[3];
    internal Color _maxLevelColor = Color.White;
    internal Color _purchaseAvaliableColor = Color.White;
    internal Color _purchaseNotAvaliableColor = new(1f, 0.4f, 0.35f);
    internal bool _isDurationUpgrade;

    /// <summary>
    /// Set once the click listener is attached; a second listener would run the purchase twice per
    /// click.
    /// </summary>
    private bool _isBuyWired;

    protected override void OnCreate() => WireBuyButton();

    /// <summary>A row's value as shown: the speed times 100 with "%", or the duration with "s".</summary>
    internal static string FormatValue(float value, bool isDuration)
    {
        // For example, 1.5 gives "150%" as a speed and "1.5s" as a duration; at most two decimals
        // are kept.
        float shown = isDuration ? value : value * 100f;
        return string.Format(CultureInfo.InvariantCulture, "{0}{1}", Math.Round(shown, 2, MidpointRounding.ToEven), isDuration ? "s" : "%");
    }

    public void InitializeToolElement()
    {
        WireBuyButton();
        if (!ResourcesSystem.Instance.IsAlive() || !PlayerManager.Instance.IsAlive()) return;
        var data = ResourcesSystem.Instance._toolDatas.Find(t => t.GetToolType() == _toolType);
        if (data is null) return;
        var rows = data.GetToolUpgradeDatas();
        var player = PlayerManager.Instance;
        int level = player.GetToolUpgradeLevel(_toolType);
        // A negative level means the tool is not owned. With level -1 the shown level is 0 and the
        // next row is rows[0], so buying and upgrading share the same index, level + 1.
        bool owned = level >= 0;
        // With three rows, level 1 can still go to rows[2], while level 2 cannot, since 3 < 3 is
        // false.
        bool canUpgrade = player.CanToolBeUpgraded(_toolType) && level + 1 < rows.Length;
        bool low = player.GetPlayerLevelData().PlayerLevel < data.GetToolRequiredLevel();

        if (_buyTypeText is not null) _buyTypeText.Value = L(owned ? "ui_upgrade" : "ui_buy");
        if (_toolNameText is not null)
        {
            _toolNameText.Value = L("ui_" + _toolType) + " " + string.Format(CultureInfo.InvariantCulture, "- {0} {1}", L("ui_level"), level + 1);
        }
        _newIconObject?.SetActive(!owned && !low);
        _buyButton?.GameObject.SetActive(canUpgrade && !low);
        _levelInfo?.GameObject.SetActive(low);
        _currentUpgradeValueText?.GameObject.SetActive(owned);
        if (_currentUpgradeValueText is not null && rows.Length > 0)
        {
            // An unowned tool takes the first row's value, though its text is hidden; the clamp
            // keeps a level beyond the table on the last row.
            float current = rows[Math.Clamp(owned ? level : 0, 0, rows.Length - 1)].ToolSpeedValue;
            _currentUpgradeValueText.Value = L(_isDurationUpgrade ? "ui_duration" : "ui_speed") + " " + FormatValue(current, _isDurationUpgrade);
        }
        if (_stealingItemsText is not null) _stealingItemsText.Value = L("ui_" + _toolType + "_steal_info");
        _levelMaxText?.GameObject.SetActive(!canUpgrade);

        // Returns before rows[level + 1] is read, as that row may not exist. The branch is also
        // taken when CanToolBeUpgraded refuses, whatever the row count.
        if (!canUpgrade)
        {
            SetBackground(2);
            SetColor(_currentUpgradeValueText, _maxLevelColor);
            SetColor(_allowStealingText, _maxLevelColor);
            SetColor(_stealingItemsText, _maxLevelColor);
            SetX(_currentUpgradeValueText, 0f);
            _valueAfterUpgradeText?.GameObject.SetActive(false);
            _upgradeIconObject?.SetActive(false);
            return;
        }
        var next = rows[level + 1];
        bool affordable = player.CanPlayerPurchase(CurrencyType.Money, next.UpgradeCost);
        // Also re-enables the button that a purchase switched off, provided the next level is
        // affordable.
        if (_buyButton is not null) _buyButton.Interactable = affordable;
        var priceColor = affordable ? _purchaseAvaliableColor : _purchaseNotAvaliableColor;
        SetColor(_buyTypeText, priceColor);
        SetColor(_buyCostText, priceColor);
        var infoColor = affordable ? _maxLevelColor : _purchaseNotAvaliableColor;
        SetColor(_allowStealingText, infoColor);
        SetColor(_stealingItemsText, infoColor);
        SetColor(_currentUpgradeValueText, infoColor);
        // The current value moves left only when the next value and the upgrade icon appear beside
        // it; otherwise it returns to x 0.
        SetX(_currentUpgradeValueText, affordable && !low ? VALUE_SHIFTED_X : 0f);
        if (_buyCostText is not null) _buyCostText.Value = RewardScreenUI.FormatMoney(next.UpgradeCost);
        // The background reflects the player's level alone; a lack of money shows only in the text
        // colours and the disabled button.
        SetBackground(low ? 1 : 0);
        if (_levelInfo is not null) _levelInfo.Value = string.Format(CultureInfo.InvariantCulture, "{0} {1}", L("ui_required_level"), data.GetToolRequiredLevel());
        if (_valueAfterUpgradeText is not null) _valueAfterUpgradeText.Value = FormatValue(next.ToolSpeedValue, _isDurationUpgrade);
        bool showNext = affordable && !low;
        _valueAfterUpgradeText?.GameObject.SetActive(showNext);
        _upgradeIconObject?.SetActive(showNext);
    }

    /// <summary>
    /// Buys the tool or its next level. The price is checked again here: the balance can fall while the tab
    /// is open (a purchase elsewhere), and the button's state is only refreshed on opening and upgrades.
    /// </summary>
    public void OnBuyUpgradeClicked()
    {
        if (!ResourcesSystem.Instance.IsAlive() || !PlayerManager.Instance.IsAlive()) return;
        var player = PlayerManager.Instance;
        var data = ResourcesSystem.Instance._toolDatas.Find(t => t.GetToolType() == _toolType);
        if (data is null || !player.CanToolBeUpgraded(_toolType)) return;
        var rows = data.GetToolUpgradeDatas();
        int level = player.GetToolUpgradeLevel(_toolType);
        // The bounds check must come before the price lookup below, which indexes the same row.
        if (level + 1 >= rows.Length || player.GetPlayerLevelData().PlayerLevel < data.GetToolRequiredLevel()) return;
        int cost = rows[level + 1].UpgradeCost;
        if (!player.CanPlayerPurchase(CurrencyType.Money, cost))
        {
            PurchaseRefusal.Show(CurrencyType.Money);
            // Redraws the element so its colours and button match the balance that just failed the
            // check.
            InitializeToolElement();
            return;
        }
        // Blocks further clicks until the next redraw decides again whether the button is usable.
        if (_buyButton is not null) _buyButton.Interactable = false;
        // Money is taken before the upgrade, so a refresh raised by the upgrade sees the reduced
        // balance.
        player.RemoveCurrency(CurrencyType.Money, cost);
        player.UpgradePlayerTool(_toolType);
    }

    public AnimatedButton? GetBuyButton() => _buyButton;

    private void WireBuyButton()
    {
        // Called on creation and on each redraw; while the button is unset the flag stays false,
        // so a later call can still attach the listener.
        if (_isBuyWired || _buyButton is null) return;
        _buyButton.OnClick.AddListener(OnBuyUpgradeClicked);
        _isBuyWired = true;
    }

    private void SetBackground(int index)
    {
        // An index beyond a shorter sprite array leaves the current background in place.
        if (_elementBackgroundImage is not null && index < _elementBackgroundSprites.Length) _elementBackgroundImage.Sprite = _elementBackgroundSprites[index];
    }

    private static void SetColor(Text? text, Color color)
    {
        if (text is not null) text.Color = color;
    }

    private static void SetX(Text? text, float x)
    {
        // Replaces only X and writes the whole position back, so the text keeps its Y.
        if (text is not null) text.RectTransform.AnchoredPosition = text.RectTransform.AnchoredPosition with { X = x };
    }

    private static string L(string key) => TopBarAnimations.Localized(key);
}
