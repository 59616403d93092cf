using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Player;
using WrenchRunner.Tests.Support;
using WrenchRunner.TestSupport;
using WrenchRunner.Tutorial;
using WrenchRunner.UI;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tests.Warehouse;

/// <summary>
/// The game in a real window: the player stands in the shop facing its north wall, opens the management
/// screen, goes to its growth tab with the pointer and buys the first shop section; when the screen is
/// closed again the wall stands one section further back. The later sections are bought from their growth
/// elements and the wall ends at the warehouse's back wall. Screenshots of each step are saved.
/// Skipped without a display, unless WRENCHRUNNER_REQUIRE_DISPLAY=1.
/// </summary>
public sealed class ShopGrowthWindowTests
{
    private const float StartAt = 5.5f;

    /// <summary>Where the player stands in the shop room (its south-west corner) and the point looked at.</summary>
    private static readonly Vector3 StandAt = new(2.2f, 0f, 8.4f);
    private static readonly Vector3 LookAt = new(9f, 1.3f, 19f);

    private sealed class Driver : WindowDriver
    {
        public readonly List<float> WallZ = new();
        public readonly List<int> Owned = new();
        public readonly List<string> Missed = new();
        private int _nextSection = 1;

        private static PlayerWarehouse Warehouse()
        {
            EnvironmentManager.TryGetWarehouse(World.RequireCurrent(), out var warehouse);
            return warehouse;
        }

        protected override void OnUpdate()
        {
            float now = Time.TimeSinceStart;
            if (LetGoOfClick()) return;
            var screen = UiManager.Instance._mainManagementScreen!;
            switch (Stage)
            {
                case 0 when now >= StartAt:
                    TutorialManager.Instance.StartTutorialObjective(TutorialManager.TUTORIAL_FINISHED_STEP_ID);
                    PlayerManager.Instance.AddCurrency(CurrencyType.Money, 50_000f);
                    RaiseLevelTo(ResourcesSystem.Instance.GetShopGrowthDataById(0).GetShopGrowthLevelRequirement());
                    Stand(StandAt, LookAt);
                    Next(now);
                    break;
                case 1 when now >= StageAt + 1f:
                    Record();
                    // The screenshot is taken at the frame's end, so the screen opens a frame later.
                    Renderer.RequestScreenshot(Shot("shop-growth-before.png"));
                    Next(now);
                    break;
                case 2:
                    screen.HandleManagementScreen(true);
                    Next(now);
                    break;
                case 3 when now >= StageAt + 0.5f:
                    Press(screen._managementScreenTabs[MainManagementScreenUI.MANAGEMENT_TAB].TabButton!.RectTransform, 4);
                    break;
                case 4 when now >= StageAt + 0.3f:
                    Press(Growth(screen)[0]._buyButtonObject!.RectTransform, 5);
                    break;
                case 5 when now >= StageAt + 0.3f:
                    Renderer.RequestScreenshot(Shot("shop-growth-bought.png"));
                    screen.HandleManagementScreen(false);
                    Next(now);
                    break;
                case 6 when now >= StageAt + 1f:
                    Record();
                    Renderer.RequestScreenshot(Shot("shop-growth-section-0.png"));
                    Next(now);
                    break;
                case 7 when now >= StageAt + 0.5f:
                    if (_nextSection >= Growth(screen).Count)
                    {
                        Renderer.RequestScreenshot(Shot("shop-growth-all.png"));
                        StageAt = now;
                        Stage = 9;
                        break;
                    }
                    var element = Growth(screen)[_nextSection++];
                    RaiseLevelTo(element._growthData!.GetShopGrowthLevelRequirement());
                    element.OnBuyClicked();
                    StageAt = now;
                    Stage = 8;
                    break;
                case 8 when now >= StageAt + 0.5f:
                    Record();
                    Stage = 7;
                    break;
                case 9 when now >= StageAt + 0.5f:
                    Stage = 99;
                    World.RequestQuit();
                    break;
            }
        }

        private void Record()
        {
            WallZ.Add(Warehouse()._growthWall!.Position.Z);
            Owned.Add(Warehouse().CurrentShopSectionOwned);
        }

        private static IReadOnlyList<ShopGrowthElementUI> Growth(MainManagementScreenUI screen) =>
            screen._managementScreenTabs.Select(t => t.TabContentObject!.GetComponent<ManagementTabUI>()).First(c => c is not null)!.GrowthElements;

        private static void RaiseLevelTo(int level)
        {
            var player = PlayerManager.Instance;
            for (int i = 0; i < 200 && player.GetPlayerLevelData().PlayerLevel < level; i++) player.AddPlayerExp(100);
        }

        private void Press(RectTransform button, int nextStage)
        {
            if (!ClickThenStage(button, nextStage) && Time.TimeSinceStart >= StageAt + 5f) Fail($"stage {Stage}: {button.GameObject.Name} is not under the pointer");
        }

        private void Fail(string what)
        {
            Missed.Add(what);
            Stage = 99;
            World.RequestQuit();
        }
    }

    [WindowFact]
    public void Buying_shop_sections_on_the_growth_tab_moves_the_shop_wall_back_section_by_section()
    {
        using var game = new WindowGame("shop-growth-window");
        // A device measured at an earlier launch: no benchmark runs, so the quality level stays put between the screenshots.
        var driver = game.Play<Driver>(frames: 2000, seed: 5,
            beforeBoot: world => world.Preferences.SetInt(DevicePerformanceBenchmark._BENCHMARK_RESULT_PREFS_KEY, (int)BenchmarkResultType.Great));
        Assert.Empty(driver.Missed);
        Assert.Equal(99, driver.Stage);
        Assert.Equal([-1, 0, 1, 2, 3], driver.Owned);
        Assert.Equal(ShopBuilder.ROOM_MAX_Z, driver.WallZ[0], 3);
        for (int i = 1; i < driver.WallZ.Count; i++) Assert.Equal(ShopBuilder.ROOM_MAX_Z + i * ShopGrowthBuilder.SECTION_DEPTH, driver.WallZ[i], 3);
        game.AssertNoErrors();
    }
}
