/*
 * Covers two tabs of the management screen: the tools tab, where a tool is bought and then
 * upgraded row by row, and the bank tab, whose video offers depend on the network and, for premium
 * currency, on a daily count. A player's upgrade level is an index into the tool's upgrade rows,
 * with -1 for a tool not yet owned. The level shown to the player is therefore one higher, and the
 * next price comes from the row after the current one. Tool tests that depend on a balance set it
 * before they open the tab.
 */
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.UI;

namespace WrenchRunner.Tests.Menus;

public sealed class ToolsAndBankTabTests : IDisposable
{
    private readonly MenusWorld _w = new();

    public ToolsAndBankTabTests() => _w.Load();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Single demands exactly one row per tool type, so a missing or doubled row fails here.
    /// </summary>
    private ToolElementUI Tool(ToolType type) => _w.Tab<ToolsTabUI>()._toolsElements.Single(e => e._toolType == type);

    /// <summary>
    /// Works by adding the difference, which is negative when the player already has more than the
    /// wanted amount.
    /// </summary>
    private void SetMoney(float amount) => _w.Player.AddCurrency(CurrencyType.Money, amount - _w.Player.GetPlayerCurrencyAmount(CurrencyType.Money));

    private void OpenTools()
    {
        _w.Management.HandleManagementScreen(true);
        _w.Management.ChangeTab(MainManagementScreenUI.TOOLS_TAB);
    }

    /// <summary>
    /// Values that are not durations are fractions shown in percent, so 0.25 reads 25%. Durations
    /// are already in seconds and lose a needless decimal, so 8 reads 8s while 12.5 keeps its half.
    /// </summary>
    [Theory]
    [InlineData(0.25f, false, "25%")]
    [InlineData(0.3f, false, "30%")]
    [InlineData(12.5f, true, "12.5s")]
    [InlineData(8f, true, "8s")]
    public void A_tools_value_shows_as_a_percentage_or_in_seconds(float value, bool duration, string shown)
    {
        Assert.Equal(shown, ToolElementUI.FormatValue(value, duration));
    }

    [Fact]
    public void A_tool_the_players_level_is_too_low_for_shows_only_its_level_need()
    {
        // Ample money leaves the player's level as the reason for the lock.
        SetMoney(100000f);
        OpenTools();
        var jammer = Tool(ToolType.AlarmJammer);
        Assert.True(jammer._levelInfo!.GameObject.ActiveSelf);
        Assert.Equal("Needs level 5", jammer._levelInfo.Value);
        Assert.False(jammer._buyButton!.GameObject.ActiveSelf);
        Assert.False(jammer._newIconObject!.ActiveSelf);
        Assert.False(jammer._currentUpgradeValueText!.GameObject.ActiveSelf);
        // Sprite 1 is the background of a locked tool; a fully upgraded one uses sprite 2.
        Assert.Same(jammer._elementBackgroundSprites[1], jammer._elementBackgroundImage!.Sprite);
        // The tool is not owned, so its stored level of -1 is shown as 0.
        Assert.Equal("Alarm jammer - Level 0", jammer._toolNameText!.Value);
    }

    [Fact]
    public void On_a_new_game_the_owned_crowbar_offers_its_upgrade_and_every_other_tool_a_priced_purchase()
    {
        SetMoney(100000f);
        OpenTools();
        string free = RewardScreenUI.FormatMoney(0f);
        foreach (var element in _w.Tab<ToolsTabUI>()._toolsElements)
        {
            var rows = _w.Resources.GetToolDataByType(element._toolType).GetToolUpgradeDatas();
            bool owned = element._toolType == ToolType.Crowbar;
            Assert.Equal(owned ? 0 : -1, _w.Player.GetToolUpgradeLevel(element._toolType));
            Assert.Equal(owned ? "Upgrade" : "Buy", element._buyTypeText!.Value);
            // The price belongs to the row after the current level: row 1 for the crowbar at level
            // 0, row 0 for a tool at -1.
            Assert.Equal(RewardScreenUI.FormatMoney(rows[owned ? 1 : 0].UpgradeCost), element._buyCostText!.Value);
            // A zero price in the data would give the tool away, so the shown text is compared
            // with a formatted zero and the failing tool is named.
            Assert.True(element._buyCostText.Value != free, $"the {element._toolType} is offered for {free}");
        }
    }

    /// <summary>How the English texts name each kind of vehicle part.</summary>
    private static readonly (VehiclePartClassType Kind, string Word)[] PartWords =
    [
        (VehiclePartClassType.Door, "door"), (VehiclePartClassType.Window, "window"), (VehiclePartClassType.Hood, "hood"),
        (VehiclePartClassType.Trunk, "trunk"), (VehiclePartClassType.Mirror, "mirror"), (VehiclePartClassType.Engine, "engine"),
        (VehiclePartClassType.Battery, "batter"), (VehiclePartClassType.Radiator, "radiator"), (VehiclePartClassType.Seat, "seat"),
        (VehiclePartClassType.SteeringWheel, "steering"), (VehiclePartClassType.Tire, "tire"), (VehiclePartClassType.BrakeDisc, "brake"),
        (VehiclePartClassType.BrakePad, "brake"), (VehiclePartClassType.Rim, "rim"), (VehiclePartClassType.Light, "light"),
        (VehiclePartClassType.Plate, "plate"),
    ];

    [Fact]
    public void Each_tools_list_of_parts_names_the_parts_it_takes_off_and_none_that_need_another_tool()
    {
        OpenTools();
        foreach (var element in _w.Tab<ToolsTabUI>()._toolsElements)
        {
            // Collects the words for the part kinds whose tuning names this tool. The set merges
            // kinds that share a word, such as brake disc and brake pad.
            var own = PartWords.Where(p => GameContent.VehicleModelBuilder.TuningFor(p.Kind).Tool == element._toolType).Select(p => p.Word).ToHashSet();
            // A tool that takes off none of the listed kinds has no words to check, so its text is
            // left alone.
            if (own.Count == 0) continue;
            string text = element._stealingItemsText!.Value.ToLowerInvariant();
            foreach (var word in own) Assert.True(text.Contains(word, StringComparison.Ordinal), $"the {element._toolType}'s \"{text}\" leaves out its {word}");
            // A word counts as foreign only if none of the tool's own kinds uses it. Both checks
            // look for substrings in lower case, so a stem like batter covers singular and plural,
            // but a short word added to the table could also match inside an unrelated one.
            foreach (var word in PartWords.Select(p => p.Word).Where(w => !own.Contains(w))) Assert.False(text.Contains(word, StringComparison.Ordinal), $"the {element._toolType}'s \"{text}\" claims {word}, which another tool takes off");
        }
    }

    [Fact]
    public void Buying_a_tool_shows_its_first_level_and_the_next_rows_price_and_the_last_row_shows_the_maximum()
    {
        var rows = _w.Resources.GetToolDataByType(ToolType.Wrench).GetToolUpgradeDatas();
        // Grants exactly the cost of all rows together, so buying every level must end with a
        // balance of 0.
        SetMoney(rows.Sum(r => r.UpgradeCost));
        OpenTools();
        var wrench = Tool(ToolType.Wrench);
        Assert.True(wrench._newIconObject!.ActiveSelf);
        Assert.Equal("Buy", wrench._buyTypeText!.Value);
        Assert.Equal(RewardScreenUI.FormatMoney(rows[0].UpgradeCost), wrench._buyCostText!.Value);

        // The first purchase goes through the button's click event, which also proves that the
        // button is wired to the handler.
        wrench._buyButton!.OnClick.Invoke();
        Assert.Equal(0, _w.Player.GetToolUpgradeLevel(ToolType.Wrench));
        Assert.Equal("Wrench - Level 1", wrench._toolNameText!.Value);
        Assert.Equal("Upgrade", wrench._buyTypeText.Value);
        // At level 0 the current value comes from row 0, and the value after the upgrade and the
        // next price come from row 1.
        Assert.Equal("Speed " + ToolElementUI.FormatValue(rows[0].ToolSpeedValue, false), wrench._currentUpgradeValueText!.Value);
        Assert.Equal(ToolElementUI.FormatValue(rows[1].ToolSpeedValue, false), wrench._valueAfterUpgradeText!.Value);
        Assert.Equal(RewardScreenUI.FormatMoney(rows[1].UpgradeCost), wrench._buyCostText.Value);
        // The current value moves aside to make room for the upgraded one. At the last level there
        // is no next value, so it returns to X 0.
        Assert.Equal(ToolElementUI.VALUE_SHIFTED_X, wrench._currentUpgradeValueText.RectTransform.AnchoredPosition.X);

        // Row 0 is already bought, so the loop starts at 1 and ends on the last row's index,
        // rows.Length - 1.
        for (int i = 1; i < rows.Length; i++) wrench.OnBuyUpgradeClicked();
        Assert.Equal(rows.Length - 1, _w.Player.GetToolUpgradeLevel(ToolType.Wrench));
        Assert.Equal(0f, _w.Player.GetPlayerCurrencyAmount(CurrencyType.Money));
        Assert.True(wrench._levelMaxText!.GameObject.ActiveSelf);
        Assert.False(wrench._buyButton.GameObject.ActiveSelf);
        Assert.False(wrench._valueAfterUpgradeText.GameObject.ActiveSelf);
        Assert.Same(wrench._elementBackgroundSprites[2], wrench._elementBackgroundImage!.Sprite);
        Assert.Equal(0f, wrench._currentUpgradeValueText.RectTransform.AnchoredPosition.X);
    }

    [Fact]
    public void An_upgrade_the_money_does_not_cover_is_refused_with_a_message()
    {
        SetMoney(10f);
        OpenTools();
        var screwdriver = Tool(ToolType.Screwdriver);
        Assert.False(screwdriver._buyButton!.Interactable);
        Assert.Equal(screwdriver._purchaseNotAvaliableColor, screwdriver._buyCostText!.Color);
        Assert.False(screwdriver._valueAfterUpgradeText!.GameObject.ActiveSelf);
        // Calls the handler directly because the button is disabled; the handler has to refuse by
        // itself and leave both level and money untouched.
        screwdriver.OnBuyUpgradeClicked();
        Assert.Equal(-1, _w.Player.GetToolUpgradeLevel(ToolType.Screwdriver));
        Assert.Equal(10f, _w.Player.GetPlayerCurrencyAmount(CurrencyType.Money));
        Assert.Equal("Not enough money", _w.Ui.GetPopupInfoScreen()!.ShownText);
    }

    /// <summary>
    /// Inactive objects are included because these tests open the management screen without
    /// switching to the bank tab.
    /// </summary>
    private RewardedVideoButtonUI Offer(CurrencyType type) =>
        _w.Tab<BankTabUI>().GameObject.GetComponentsInChildren<RewardedVideoButtonUI>(includeInactive: true).Single(o => o._currencyRewardType == type);

    [Fact]
    public void The_premium_video_offer_takes_ten_taps_a_day_counted_from_the_first()
    {
        _w.Management.HandleManagementScreen(true);
        var premium = Offer(CurrencyType.Premium);
        // The offers need a network, so one is set before the first tap.
        _w.W.World.Device.Reachability = NetworkReachability.ReachableViaLocalArea;
        var first = _w.W.Clock.Now;
        // The taps fall 30 minutes apart, from the start to 4.5 hours later, and the clock stands
        // at 5 hours after the loop. The recorded first time must stay that of the first tap.
        for (int i = 0; i < 10; i++)
        {
            premium.OnRewardedVideoButtonClick();
            _w.W.Clock.Advance(TimeSpan.FromMinutes(30));
        }
        Assert.Equal(10, _w.Ads.TimesWatchedPremiumOffer);
        Assert.Equal(first, _w.Ads.FirstPremiumWatchTime);
        // The eleventh tap within the same 24 hours must not be counted.
        premium.OnRewardedVideoButtonClick();
        Assert.Equal(10, _w.Ads.TimesWatchedPremiumOffer);

        // Moves the clock to exactly 24 hours after the first tap, 19 hours on from here. The
        // limit is already lifted at that moment: the count restarts at 1 and this tap becomes the
        // new first.
        _w.W.Clock.Advance(first + TimeSpan.FromHours(24) - _w.W.Clock.Now);
        premium.OnRewardedVideoButtonClick();
        Assert.Equal(1, _w.Ads.TimesWatchedPremiumOffer);
        Assert.Equal(first + TimeSpan.FromHours(24), _w.Ads.FirstPremiumWatchTime);

        // The money offer has no daily limit.
        var money = Offer(CurrencyType.Money);
        // Twelve taps exceed the premium limit of ten, and the premium count must not move with
        // them.
        for (int i = 0; i < 12; i++) money.OnRewardedVideoButtonClick();
        Assert.Equal(1, _w.Ads.TimesWatchedPremiumOffer);
    }

    [Fact]
    public void Without_a_network_an_offer_tap_asks_for_nothing()
    {
        _w.Management.HandleManagementScreen(true);
        Offer(CurrencyType.Premium).OnRewardedVideoButtonClick();
        Assert.Equal(0, _w.Ads.TimesWatchedPremiumOffer);
        // DateTime.MinValue means that no first tap has been recorded, so a tap without a network
        // must not start the 24 hours either.
        Assert.Equal(DateTime.MinValue, _w.Ads.FirstPremiumWatchTime);
    }
}
