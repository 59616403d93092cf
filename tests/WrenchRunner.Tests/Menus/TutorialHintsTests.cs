/*
 * These tests follow the tutorial hand through the management screen for three objectives. The
 * constructor loads a menus world and gives its tutorial system a hand; a test then sets the
 * current step id, opens the screen and changes tabs as a player would. After a move it reads the
 * hand's target transform, and in places its local position, to see where the hint went. The step
 * id has to be set before the screen opens, because opening it already places the first hint.
 */
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Tutorial;
using WrenchRunner.UI;

namespace WrenchRunner.Tests.Menus;

public sealed class TutorialHintsTests : IDisposable
{
    private readonly MenusWorld _w = new();
    private readonly TutorialHandUI _hand;

    /// <summary>
    /// The hand is made after the world has loaded and is handed to the tutorial system, so the
    /// tests read the same object that the hints move.
    /// </summary>
    public TutorialHintsTests()
    {
        _w.Load();
        _hand = new GameObject("TutorialHand").AddComponent<TutorialHandUI>();
        _w.Tutorial._tutorialHand = _hand;
    }

    public void Dispose() => _w.Dispose();

    private Transform TabButton(int id) => _w.Management._managementScreenTabs[id].TabButton!.Transform;

    [Fact]
    public void Objective_27_leads_to_the_tools_tab_and_then_to_the_second_tools_buy_button()
    {
        _w.Tutorial._currentTutorialStepId = ManagementHints.BUY_TOOL_OBJECTIVE;
        _w.Management.HandleManagementScreen(true);
        Assert.Same(TabButton(MainManagementScreenUI.TOOLS_TAB), _hand.TargetTransform);
        Assert.Equal(ManagementHints.TabHandPosition, _hand.LocalPosition);
        // No tutorial objective object is set here, only the step id, so the hint falls back to
        // the tool element at index 1.
        _w.Management.ChangeTab(MainManagementScreenUI.TOOLS_TAB);
        Assert.Same(_w.Tab<ToolsTabUI>()._toolsElements[1].GetBuyButton()!.Transform, _hand.TargetTransform);
    }

    [Fact]
    public void Objective_27_points_at_the_buy_button_of_the_tool_it_asks_for()
    {
        _w.Tutorial._currentTutorialStepId = ManagementHints.BUY_TOOL_OBJECTIVE;
        // With an objective present, its tool type picks the element instead of the fixed index.
        _w.Tutorial._currentTutorialObjective = new GameObject("BuyWheelWrench").AddComponent<BuyToolObjective>(o => o._toolType = ToolType.WheelWrench);
        _w.Management.HandleManagementScreen(true);
        _w.Management.ChangeTab(MainManagementScreenUI.TOOLS_TAB);
        var wheelWrench = _w.Tab<ToolsTabUI>()._toolsElements.Single(e => e._toolType == ToolType.WheelWrench);
        // Guards the test itself: if the wheel wrench stood at index 1, the fallback would give
        // the same button and the last assertion would prove nothing.
        Assert.NotSame(_w.Tab<ToolsTabUI>()._toolsElements[1], wheelWrench);
        Assert.Same(wheelWrench.GetBuyButton()!.Transform, _hand.TargetTransform);
    }

    [Fact]
    public void Objective_36_leads_through_the_shop_tab_to_the_wheels_cupboard_and_the_buy_button()
    {
        _w.Player.AddCurrency(CurrencyType.Money, 5000f);
        _w.Tutorial._currentTutorialStepId = ManagementHints.ORDER_FURNITURE_OBJECTIVE;
        _w.Management.HandleManagementScreen(true);
        Assert.Same(TabButton(MainManagementScreenUI.SHOP_TAB), _hand.TargetTransform);
        _w.Management.ChangeTab(MainManagementScreenUI.SHOP_TAB);
        var shop = _w.Tab<ShopTabUI>();
        Assert.Same(shop._furnitureTabButton!.Transform, _hand.TargetTransform);
        Assert.Equal(ManagementHints.FurnitureTabHandPosition, _hand.LocalPosition);
        // Opening the furniture list moves the hand from the furniture tab button to the item at
        // index 1, and putting that item in the cart moves it on to the buy button.
        shop.EnableTab(true);
        Assert.Same(shop.Furniture[1].Transform, _hand.TargetTransform);
        shop.Furniture[1].OnAddToCartClicked();
        Assert.Same(shop._buyButtonTransform, _hand.TargetTransform);
        Assert.Equal(ManagementHints.BUY_BUTTON_HAND_Y, _hand.LocalPosition.Y);
        shop.OnBuyClick();
        // Checked without stepping the world, so the buy click itself must clear the hand.
        Assert.Null(_hand.TargetTransform);

        // Once the order runs, the tab bar no longer points at the shop.
        _w.Step(2);
        _w.Management.ChangeTab(MainManagementScreenUI.TOOLS_TAB);
        Assert.Null(_hand.TargetTransform);
    }

    [Theory]
    [InlineData(3000f, true)]
    [InlineData(2000f, false)]
    public void Objective_46_points_at_the_business_tab_and_the_first_section_while_the_money_pays(float money, bool hinted)
    {
        // Adds the difference to the present balance, so the player ends with exactly the given
        // sum whatever the world starts with. At 3000 both hints appear and at 2000 neither does,
        // which puts the price limit somewhere between the two.
        _w.Player.AddCurrency(CurrencyType.Money, money - _w.Player.GetPlayerCurrencyAmount(CurrencyType.Money));
        _w.Tutorial._currentTutorialStepId = ManagementHints.EXPAND_SHOP_OBJECTIVE;
        _w.Management.HandleManagementScreen(true);
        Assert.Equal(hinted, _hand.TargetTransform == TabButton(MainManagementScreenUI.MANAGEMENT_TAB));
        _w.Management.ChangeTab(MainManagementScreenUI.MANAGEMENT_TAB);
        var first = _w.Tab<ManagementTabUI>().GrowthElements[0];
        // For the unhinted row this only demands that the hand is not on the buy button; it may
        // have no target or another one.
        Assert.Equal(hinted, _hand.TargetTransform == first.GetBuyButton());
    }
}
