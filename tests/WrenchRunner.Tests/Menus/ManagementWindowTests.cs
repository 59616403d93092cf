/*
 * Plays a whole visit to the office laptop in a real window and then a change of language. The
 * driver prepares the money, level and position by code, then clicks its way through the screens:
 * a stage finds its button, and the Press helper names the stage to enter once the click has been
 * made. Results are stored in public fields along the way, and deliveries are counted through an
 * event. A step that cannot be done is noted in Missed and ends the run, and the test checks that
 * list before the recorded values.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Tests.Support;
using WrenchRunner.Shop;
using WrenchRunner.TestSupport;
using WrenchRunner.Tutorial;
using WrenchRunner.UI;
using WrenchRunner.Warehouse;
using static WrenchRunner.Tests.Support.ScriptedPlayer;

namespace WrenchRunner.Tests.Menus;

/// <summary>
/// The game in a real window, driven by pointer input only: the player uses the office laptop, buys the
/// first shop section, buys a tool, orders a carton through the cart and waits for it to arrive, then
/// switches the language in the settings and the panel's texts change. Skipped without a display,
/// unless WRENCHRUNNER_REQUIRE_DISPLAY=1.
/// </summary>
public sealed class ManagementWindowTests
{
    /// <summary>
    /// Seconds the game may run before the driver touches anything.
    /// </summary>
    private const float StartAt = 5.5f;

    private sealed class Driver : WindowDriver
    {
        public bool Opened;
        /// <summary>
        /// Stays -1 if the purchase stage is never reached and becomes -2 if no warehouse is found,
        /// so a failed comparison with 0 shows which of these happened.
        /// </summary>
        public int SectionOwned = -1;
        public int ToolLevel = -1;
        public int OrdersPlaced;
        public int OrdersDelivered;
        public string TitleBefore = "";
        public string TitleAfter = "";
        public List<string> Missed = new();

        /// <summary>
        /// The event is static and outlives this driver, so the handler must be removed again in
        /// OnDisabled; otherwise later games in the same process would still call it.
        /// </summary>
        protected override void OnEnabled() => OrdersManager.e_OnOrderFinished += OnDelivered;

        protected override void OnDisabled() => OrdersManager.e_OnOrderFinished -= OnDelivered;

        private void OnDelivered() => OrdersDelivered++;

        protected override void OnUpdate()
        {
            float now = Time.TimeSinceStart;
            // While a click is being let go the stages are skipped, so the release has its own
            // frame before the next step acts.
            if (LetGoOfClick()) return;
            var ui = UiManager.Instance;
            var screen = ui._mainManagementScreen!;
            switch (Stage)
            {
                case 0 when now >= StartAt:
                    TutorialManager.Instance.StartTutorialObjective(TutorialManager.TUTORIAL_FINISHED_STEP_ID);
                    var player = PlayerManager.Instance;
                    // Brings the balance to exactly 8000 by adding the difference, which is
                    // negative if the player holds more.
                    player.AddCurrency(CurrencyType.Money, 8000f - player.GetPlayerCurrencyAmount(CurrencyType.Money));
                    // The first section needs level 2, so experience is given only to a player
                    // below it.
                    if (player.GetPlayerLevelData().PlayerLevel < 2) player.AddPlayerExp(200);
                    var laptop = FindObjects<OfficeLaptop>().Single();
                    // Stands 1.4 in front of the laptop along Z and looks slightly above its
                    // origin, so that its Use button can appear.
                    Stand(laptop.Transform.Position + new Vector3(0f, 0f, -1.4f), laptop.Transform.Position + new Vector3(0f, 0.12f, 0f));
                    Next(now);
                    break;
                case 1 when now >= StageAt + 1f:
                    var use = ActionButton(InteractionActionType.Use);
                    if (use is null)
                    {
                        // The button is looked for on each frame from one second to six seconds
                        // into the stage before the run is given up.
                        if (now >= StageAt + 6f) Fail("the laptop's Use button did not show");
                        break;
                    }
                    Press(use.GetComponent<RectTransform>()!, 2);
                    break;
                case 2 when now >= StageAt + 0.5f:
                    Opened = screen.IsOpen && screen.CurrentTab == MainManagementScreenUI.BANK_TAB;
                    Renderer.RequestScreenshot(Shot("management-opened.png"));
                    Next(now);
                    break;
                case 3 when now >= StageAt + 0.2f:
                    Press(screen._managementScreenTabs[MainManagementScreenUI.MANAGEMENT_TAB].TabButton!.RectTransform, 4);
                    break;
                case 4 when now >= StageAt + 0.3f:
                    var section = ManagementPage<ManagementTabUI>(screen).GrowthElements[0];
                    Press(section._buyButtonObject!.RectTransform, 5);
                    break;
                case 5 when now >= StageAt + 0.3f:
                    SectionOwned = EnvironmentManager.TryGetWarehouse(World, out var warehouse) ? warehouse.CurrentShopSectionOwned : -2;
                    Renderer.RequestScreenshot(Shot("management-section-bought.png"));
                    Press(screen._managementScreenTabs[MainManagementScreenUI.TOOLS_TAB].TabButton!.RectTransform, 6);
                    break;
                case 6 when now >= StageAt + 0.3f:
                    // Found by tool type and not by position, so the order of the tools in the
                    // list does not matter.
                    var tool = ManagementPage<ToolsTabUI>(screen)._toolsElements.Single(e => e._toolType == ToolType.WheelWrench);
                    Press(tool._buyButton!.RectTransform, 7);
                    break;
                case 7 when now >= StageAt + 0.3f:
                    ToolLevel = PlayerManager.Instance.GetToolUpgradeLevel(ToolType.WheelWrench);
                    Renderer.RequestScreenshot(Shot("management-tool-bought.png"));
                    Press(screen._managementScreenTabs[MainManagementScreenUI.SHOP_TAB].TabButton!.RectTransform, 8);
                    break;
                case 8 when now >= StageAt + 0.3f:
                    // Adding to the cart and paying for it are separate clicks, so the order is
                    // only placed in stage 9.
                    Press(ManagementPage<ShopTabUI>(screen).Products[0]._addButton!.RectTransform, 9);
                    break;
                case 9 when now >= StageAt + 0.3f:
                    Press(ManagementPage<ShopTabUI>(screen)._buyButtonTransform!.GameObject.GetComponent<RectTransform>()!, 10);
                    break;
                case 10 when now >= StageAt + 0.3f:
                    // Counted 0.3 seconds after the purchase, when the test expects the single
                    // order to be in the list.
                    OrdersPlaced = OrdersManager.Instance._currentOrders.Count;
                    Press(screen._managementScreenPanel!.Transform.Find("CloseButton")!.GameObject.GetComponent<RectTransform>()!, 11);
                    break;
                // Goes on at the first delivery or after 25 seconds, whichever comes first. The
                // timeout is not recorded in Missed; the test notices it because OrdersDelivered
                // is still 0.
                case 11 when OrdersDelivered > 0 || now >= StageAt + 25f:
                    Renderer.RequestScreenshot(Shot("management-order-arrived.png"));
                    var gear = FindObjects<TopBarUI>().Single().Transform.Find("SettingsButton")!.GameObject.GetComponent<RectTransform>()!;
                    Press(gear, 12);
                    break;
                case 12 when now >= StageAt + 0.5f:
                    // Must be read before the language button is pressed, or there would be
                    // nothing to compare the new title with.
                    TitleBefore = SettingsTitle().Value;
                    Press(SettingsPanel().Transform.Find("NextLanguage")!.GameObject.GetComponent<RectTransform>()!, 13);
                    break;
                case 13 when now >= StageAt + 0.3f:
                    TitleAfter = SettingsTitle().Value;
                    Renderer.RequestScreenshot(Shot("settings-language-changed.png"));
                    Next(now);
                    break;
                case 14 when now >= StageAt + 0.2f:
                    // No case handles 99, so the quit is requested once. Fail uses the same
                    // number, so only an empty Missed list tells success from failure.
                    Stage = 99;
                    World.RequestQuit();
                    break;
            }
        }

        private static RectTransform SettingsPanel() => FindObjects<SettingsScreenUI>().Single()._settingsPanel!;

        private static Text SettingsTitle() => SettingsPanel().Transform.Find("Title")!.GameObject.GetComponent<Text>()!;

        /// <summary>
        /// Searches the content of the tabs for the first one that carries the wanted component, so
        /// callers need no tab index. It throws when no tab has it.
        /// </summary>
        private static T ManagementPage<T>(MainManagementScreenUI screen) where T : Component =>
            screen._managementScreenTabs.Select(t => t.TabContentObject!.GetComponent<T>()).First(c => c is not null)!;

        private void Fail(string what)
        {
            Missed.Add(what);
            Stage = 99;
            World.RequestQuit();
        }

        /// <summary>
        /// Tries the click again on each frame until it lands. The five seconds run from the start
        /// of the stage, its own wait included: a stage that waits 0.3 seconds has about 4.7 left
        /// for trying.
        /// </summary>
        private void Press(RectTransform button, int nextStage)
        {
            if (!ClickThenStage(button, nextStage) && Time.TimeSinceStart >= StageAt + 5f) Fail($"stage {Stage}: {button.GameObject.Name} is not under the pointer");
        }

    }

    [WindowFact]
    public void The_laptop_buys_a_section_a_tool_and_a_delivered_carton_and_the_settings_switch_the_language()
    {
        using var game = new WindowGame("management");
        var driver = game.Play<Driver>(frames: 4000, seed: 5);
        // Checked first, because its text names the step that failed, while the later checks would
        // only show its consequences.
        Assert.Empty(driver.Missed);
        Assert.True(driver.Opened, "the laptop did not open the management screen on its bank tab");
        Assert.Equal(0, driver.SectionOwned);
        Assert.Equal(0, driver.ToolLevel);
        Assert.Equal(1, driver.OrdersPlaced);
        Assert.Equal(1, driver.OrdersDelivered);
        Assert.Equal("Settings", driver.TitleBefore);
        // Only a difference is required, so the test does not depend on which language comes next.
        Assert.NotEqual(driver.TitleBefore, driver.TitleAfter);
        Assert.Equal(99, driver.Stage);
        game.AssertNoErrors();
    }
}
