using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;

namespace WrenchRunner.UI;

/// <summary>One tab of the management screen: its page, its button with the button's image and name, and its id.</summary>
public record struct ManagementScreenTabData(GameObject? TabContentObject, AnimatedButton? TabButton, Image? TabButtonImage, Text? TabNameText, int TabId)
{
    internal static readonly Color SelectedTextColor = new(0f, 0f, 0f, 1f);
    internal static readonly Color UnselectedTextColor = new(1f, 1f, 1f, 1f);

    /// <summary>Shows or hides the page and gives the button its look; a record without a page does nothing.</summary>
    public readonly void HandleTab(Sprite? targetTabSprite, bool isEnabled)
    {
        if (TabContentObject is null) return;
        TabContentObject.SetActive(isEnabled);
        if (TabButton?.TargetGraphic is Image background) background.Sprite = targetTabSprite;
        var color = isEnabled ? SelectedTextColor : UnselectedTextColor;
        if (TabButtonImage is not null) TabButtonImage.Color = color;
        if (TabNameText is not null) TabNameText.Color = color;
    }
}

/// <summary>
/// The management screen, opened from the office laptop: a panel that slides in from the side with four
/// tabs (0 shop, 1 tools, 2 management, 3 bank). It always opens on the bank tab. Game thread only.
/// </summary>
public sealed class MainManagementScreenUI : Component
{
    internal const float SHOWN_X = -750f;
    internal const float HIDDEN_X = -4000f;
    internal const float SLIDE_SECONDS = 0.25f;
    internal const int SHOP_TAB = 0;
    internal const int TOOLS_TAB = 1;
    internal const int MANAGEMENT_TAB = 2;
    internal const int BANK_TAB = 3;

    internal ManagementScreenTabData[] _managementScreenTabs = Array.Empty<ManagementScreenTabData>();
    internal ManagementScreenTabData _currentTabEnabled;
    internal RectTransform? _managementScreenPanel;
    internal GameObject? _backgroundBlock;

    /// <summary>0 the look of a tab not chosen, 1 of the chosen tab.</summary>
    internal Sprite?[] _managementTabsSprites = new Sprite?[2];

    public bool IsOpen { get; private set; }

    /// <summary>The id of the chosen tab; -1 before any was chosen.</summary>
    public int CurrentTab => _currentTabEnabled.TabContentObject is null ? -1 : _currentTabEnabled.TabId;

    /// <summary>Opens the screen (every tab reset, then the bank tab chosen) or slides it away.</summary>
    public void HandleManagementScreen(bool isEnabled)
    {
        IsOpen = isEnabled;
        var panel = _managementScreenPanel;
        panel?.KillTweens();
        _backgroundBlock?.SetActive(isEnabled);
        if (isEnabled)
        {
            foreach (var tab in _managementScreenTabs) tab.HandleTab(TabSprite(0), false);
            if (panel is not null)
            {
                panel.GameObject.SetActive(true);
                panel.AnchorPosXTo(SHOWN_X, SLIDE_SECONDS);
            }
            ChangeTab(BANK_TAB);
            return;
        }
        panel?.AnchorPosXTo(HIDDEN_X, SLIDE_SECONDS).OnComplete(() => panel.GameObject.SetActive(false));
    }

    /// <summary>Chooses the tab of <paramref name="tabId"/> (the tab buttons pass their ids), with the button sound.</summary>
    public void ChangeTab(int tabId)
    {
        HandleTutorialHand(tabId);
        foreach (var tab in _managementScreenTabs)
        {
            if (tab.TabId != tabId) continue;
            _currentTabEnabled.HandleTab(TabSprite(0), false);
            tab.HandleTab(TabSprite(1), true);
            _currentTabEnabled = tab;
        }
        if (SoundSystem.Instance.IsAlive()) SoundSystem.Instance.PlaySFX(SoundType.Button, false, 0f);
    }

    /// <summary>The tab bar's tutorial hints: the hand points at the tab an objective needs until that tab is open.</summary>
    internal void HandleTutorialHand(int tabId)
    {
        int objective = ManagementHints.Objective();
        if (objective == ManagementHints.BUY_TOOL_OBJECTIVE) PointAtTab(tabId, TOOLS_TAB, 1);
        else if (objective == ManagementHints.ORDER_FURNITURE_OBJECTIVE && ManagementHints.IsOrderFurnitureHint()) PointAtTab(tabId, SHOP_TAB, 0);
        else if (ManagementHints.IsExpandShopHint()) PointAtTab(tabId, MANAGEMENT_TAB, 2);
    }

    private void PointAtTab(int openedTab, int wantedTab, int recordIndex)
    {
        if (openedTab == wantedTab)
        {
            ManagementHints.Hide();
            return;
        }
        if (recordIndex < _managementScreenTabs.Length) ManagementHints.Show(_managementScreenTabs[recordIndex].TabButton?.Transform, ManagementHints.TabHandPosition);
    }

    private Sprite? TabSprite(int index) => index < _managementTabsSprites.Length ? _managementTabsSprites[index] : null;
}
