/*
 * Checks the management screen without a window by calling its methods and button handlers
 * directly on a MenusWorld. The test framework builds a new instance of the class for each test
 * case, so the constructor loads a fresh game and Dispose tears it down, and no balance or
 * purchase carries over. The tests set money, gems or experience first, then open the screen and a
 * tab, act, and compare the interface with the player's and the warehouse's state. Reading
 * Management also makes the world's synchronization context current, which is why the tests reach
 * the screen and its tabs through the world.
 */
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Shop;
using WrenchRunner.UI;

namespace WrenchRunner.Tests.Menus;

public sealed class ManagementScreenTests : IDisposable
{
    private readonly MenusWorld _w = new();

    public ManagementScreenTests() => _w.Load();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Sets a balance by adding the difference to the present one: with 250 held and 10 wanted it
    /// adds -240. The tests therefore need not know what a new game starts with.
    /// </summary>
    private void SetMoney(float amount) => _w.Player.AddCurrency(CurrencyType.Money, amount - _w.Player.GetPlayerCurrencyAmount(CurrencyType.Money));

    private void SetPremium(float amount) => _w.Player.AddCurrency(CurrencyType.Premium, amount - _w.Player.GetPlayerCurrencyAmount(CurrencyType.Premium));

    private string? Message() => _w.Ui.GetPopupInfoScreen()!.ShownText;

    /// <summary>
    /// Leaves the tools tab chosen when it closes the screen, so that finding the bank tab after
    /// reopening proves the choice is reset and not remembered.
    /// </summary>
    [Fact]
    public void Opening_always_chooses_the_bank_tab_with_the_button_sound_and_closing_slides_the_panel_away()
    {
        var screen = _w.Management;
        screen.HandleManagementScreen(true);
        Assert.Equal(MainManagementScreenUI.BANK_TAB, screen.CurrentTab);
        Assert.Contains(AudioSystem.Of(_w.W.World).Voices, v => v.Clip.Name == "sfx/button");
        // Gives the sliding panel time to arrive before its position is compared, to one decimal.
        _w.StepSeconds(0.3f);
        Assert.Equal(MainManagementScreenUI.SHOWN_X, screen._managementScreenPanel!.AnchoredPosition.X, 1);
        Assert.True(screen._backgroundBlock!.ActiveSelf);
        var tabs = screen._managementScreenTabs;
        // The literal index 3 is the bank tab's place in the array and 1 the tools tab's, so
        // reordering the tabs breaks these checks.
        Assert.True(tabs[3].TabContentObject!.ActiveSelf);
        Assert.Equal(ManagementScreenTabData.SelectedTextColor, tabs[3].TabNameText!.Color);
        Assert.Equal(ManagementScreenTabData.UnselectedTextColor, tabs[0].TabNameText!.Color);

        screen.ChangeTab(MainManagementScreenUI.TOOLS_TAB);
        Assert.False(tabs[3].TabContentObject!.ActiveSelf);
        Assert.True(tabs[1].TabContentObject!.ActiveSelf);
        Assert.Same(screen._managementTabsSprites[1], (tabs[1].TabButton!.TargetGraphic as Engine.UI.Image)!.Sprite);

        screen.HandleManagementScreen(false);
        // The background block goes off at once, while the panel's object stays active until it
        // has slid out, hence the wait before the next check.
        Assert.False(screen._backgroundBlock.ActiveSelf);
        _w.StepSeconds(0.3f);
        Assert.False(screen._managementScreenPanel.GameObject.ActiveSelf);
        screen.HandleManagementScreen(true);
        Assert.Equal(MainManagementScreenUI.BANK_TAB, screen.CurrentTab);
        Assert.False(tabs[1].TabContentObject!.ActiveSelf);
    }

    [Fact]
    public void A_growth_section_needs_the_previous_section_and_its_level_and_buying_one_reloads_the_list()
    {
        SetMoney(100000f);
        _w.Player.AddPlayerExp(185);
        _w.Management.HandleManagementScreen(true);
        _w.Management.ChangeTab(MainManagementScreenUI.MANAGEMENT_TAB);
        var growth = _w.Tab<ManagementTabUI>();
        var elements = growth.GrowthElements;
        // The list must hold one element for each growth entry in the catalogue.
        Assert.Equal(_w.Resources.GetShopGrowthDatas().Count, elements.Count);
        var first = elements[0];
        var second = elements[1];
        // A new game at level 2 owns no section: the first needs only level 2, the second the first section and level 4.
        Assert.True(first._buyButtonObject!.Interactable);
        Assert.False(second._buyButtonObject!.Interactable);
        Assert.Equal(ShopGrowthElementUI.UnmetColor, second._sectionRequirementInfo!.Color);
        Assert.Equal(ShopGrowthElementUI.UnmetColor, second._levelRequirementInfo!.Color);
        // Texts count sections from 1 while the list counts from 0: element 1 is titled "Section
        // 2" and asks for section 1.
        Assert.Equal("Needs section 1", second._sectionRequirementInfo.Value);
        Assert.Equal("Section 2", second._sectionNameText!.Value);

        float cost = first.GrowthData!.GetShopGrowthCost();
        first._buyButtonObject.OnClick.Invoke();
        // The owned section is a zero-based index: -1 before any purchase, 0 after the first.
        Assert.Equal(0, _w.Warehouse.CurrentShopSectionOwned);
        Assert.Equal(100000f - cost, _w.Player.GetPlayerCurrencyAmount(CurrencyType.Money));
        Assert.True(first._ownedTextObject!.ActiveSelf);
        Assert.False(first._buyButtonObject.GameObject.ActiveSelf);
        // Owning the first section turns only this requirement to met; the level is still too low,
        // so the second button stays locked.
        Assert.Equal(ShopGrowthElementUI.MetColor, second._sectionRequirementInfo.Color);
        Assert.False(second._buyButtonObject.Interactable);

        // Forcing the tap through the locked button buys nothing.
        second.OnBuyClicked();
        Assert.Equal(0, _w.Warehouse.CurrentShopSectionOwned);
        Assert.Equal(100000f - cost, _w.Player.GetPlayerCurrencyAmount(CurrencyType.Money));
    }

    /// <summary>
    /// The level is reached and the first section needs no earlier one, so money is the only thing
    /// lacking. Calling the handler directly gets past the disabled button and shows that the
    /// purchase itself checks the balance too.
    /// </summary>
    [Fact]
    public void A_growth_section_the_money_does_not_cover_is_refused_with_a_message()
    {
        SetMoney(10f);
        _w.Player.AddPlayerExp(185);
        _w.Management.HandleManagementScreen(true);
        _w.Management.ChangeTab(MainManagementScreenUI.MANAGEMENT_TAB);
        var first = _w.Tab<ManagementTabUI>().GrowthElements[0];
        Assert.False(first._buyButtonObject!.Interactable);
        first.OnBuyClicked();
        Assert.Equal(-1, _w.Warehouse.CurrentShopSectionOwned);
        Assert.Equal(10f, _w.Player.GetPlayerCurrencyAmount(CurrencyType.Money));
        Assert.Equal("Not enough money", Message());
    }

    /// <summary>
    /// The rows cover bringing the player on foot with enough gems, the same while driving, the
    /// same with one gem, bringing the truck, and a service number of 7. Only the first is expected
    /// to act and to cost anything.
    /// </summary>
    [Theory]
    [InlineData(ManagementTabUI.SERVICE_BRING_PLAYER, false, 100, true)]
    [InlineData(ManagementTabUI.SERVICE_BRING_PLAYER, true, 100, false)]
    [InlineData(ManagementTabUI.SERVICE_BRING_PLAYER, false, 1, false)]
    [InlineData(ManagementTabUI.SERVICE_BRING_TRUCK, false, 100, false)]
    [InlineData(7, false, 100, false)]
    public void A_service_is_paid_only_when_it_acts(int service, bool driving, int premium, bool acts)
    {
        SetPremium(premium);
        var truck = new GameObject("Truck").AddComponent<WrenchRunner.Vehicles.TruckVehicle>();
        // Being at the wheel is simulated by setting the current vehicle; nobody actually enters
        // it.
        if (driving) _w.Vehicles.CurrentVehicle = truck;
        _w.Management.HandleManagementScreen(true);
        _w.Management.ChangeTab(MainManagementScreenUI.MANAGEMENT_TAB);
        var tab = _w.Tab<ManagementTabUI>();
        tab.OnServicesSubtabButtonClicked();
        Assert.True(tab._servicesSubtabObject!.ActiveSelf);
        Assert.False(tab._growthSubtabObject!.ActiveSelf);
        var before = _w.Body.Transform.Position;
        tab.OnServicesButtonClicked(service);
        _w.Step(2);
        // A number past the end of the elements has no price to look up, so it counts as costing 0
        // and the gem message is not expected for it.
        int cost = service < tab._serviceElements.Length ? tab._serviceElements[service].ServiceCost : 0;
        Assert.Equal(acts ? premium - cost : premium, _w.Player.GetPlayerCurrencyAmount(CurrencyType.Premium));
        // A service that acts closes the screen, and a refused one leaves it open.
        Assert.Equal(!acts, _w.Management.IsOpen);
        // The body starts at (40, 50, 40) and the respawn point is at (8, 1, -1), so the two
        // outcomes cannot be confused.
        if (acts) Assert.Equal(_w.RespawnPoint.Position, _w.Body.Transform.Position);
        else Assert.Equal(before, _w.Body.Transform.Position);
        if (premium < cost) Assert.Equal("Not enough gems", Message());
    }

    [Fact]
    public void A_service_the_premium_does_not_cover_shows_a_disabled_button_with_its_price()
    {
        SetPremium(4f);
        _w.Management.HandleManagementScreen(true);
        _w.Management.ChangeTab(MainManagementScreenUI.MANAGEMENT_TAB);
        var tab = _w.Tab<ManagementTabUI>();
        tab.OnServicesSubtabButtonClicked();
        var clear = tab._serviceElements[ManagementTabUI.SERVICE_CLEAR_EMPTY_BOXES];
        Assert.False(clear.ServiceButton!.Interactable);
        // The price is formatted with the invariant culture, so the comparison does not depend on
        // the machine's regional settings.
        Assert.Equal(clear.ServiceCost.ToString(System.Globalization.CultureInfo.InvariantCulture), clear.ServiceButtonText!.Value);
        SetPremium(100f);
        // Recalculates the buttons for the new balance; 4 gems were too few for this service and
        // 100 are enough.
        tab.UpdateServices();
        Assert.True(clear.ServiceButton.Interactable);
    }

    [Fact]
    public void The_tutorial_holds_back_the_services_it_marks_until_past_its_fifth_objective()
    {
        // Sets the objective directly, without playing the tutorial. Step 5 still hides the marked
        // services and step 6 shows them all, which pins the boundary between the two.
        _w.Tutorial._currentTutorialStepId = 5;
        _w.Management.HandleManagementScreen(true);
        _w.Management.ChangeTab(MainManagementScreenUI.MANAGEMENT_TAB);
        var tab = _w.Tab<ManagementTabUI>();
        tab.OnServicesSubtabButtonClicked();
        // The parent's active state is checked because the whole service entry is hidden, not just
        // its button.
        Assert.All(tab._serviceElements, s => Assert.Equal(!s.DisableOnTutorial, s.ServiceButton!.Transform.Parent!.GameObject.ActiveSelf));
        _w.Tutorial._currentTutorialStepId = 6;
        tab.UpdateServices();
        Assert.All(tab._serviceElements, s => Assert.True(s.ServiceButton!.Transform.Parent!.GameObject.ActiveSelf));
    }
}
