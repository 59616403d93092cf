/*
 * Draws the menus of a MenusWorld into a real window and judges the captured pictures by their
 * pixels. One run goes through the top bar, the settings, the swapped controls and the management
 * pages in turn, changing the world's state, stepping it until the panels have settled and then
 * capturing. Positions and pixel counts are written for a height of 1080 and scaled by k. Captured
 * images are released by hand after their checks, and the window is closed even when a check
 * fails.
 */
using System.Numerics;
using Raylib_cs;
using WrenchRunner.Engine.Raylib.Ui;
using WrenchRunner.Player;
using WrenchRunner.TestSupport;
using static WrenchRunner.Tests.UiWindowCapture;

namespace WrenchRunner.Tests.Menus;

/// <summary>The top bar, the settings panel and the management screen's tabs drawn at both window sizes (needs a display).</summary>
public sealed class MenuScreensWindowTests
{
    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_menus_draw_legibly_at_both_sizes(int width, int height)
    {
        OpenWindow("menus", width, height);
        // Scales lengths from the 1080 layout: at 720 it is about 0.667, so an X of 324 becomes
        // 216.
        float k = height / 1080f;
        try
        {
            using var w = new MenusWorld();
            using var renderer = new UiRenderer();
            renderer.Attach(w.W.World);
            // The layout must use the window's size, since the sampled points below are worked out
            // from it.
            WrenchRunner.Engine.UI.UiSystem.Of(w.W.World).ScreenSize = new Vector2(width, height);
            WrenchRunner.GameContent.PlayerBuilder.BuildControls();
            w.Load();
            // Five past one in the afternoon as seconds since midnight, 47100. Load has disabled
            // the clock, so the time stays there.
            w.Clock.CurrentTime = 13 * 3600 + 5 * 60;
            w.Player.AddCurrency(CurrencyType.Premium, 25f);
            w.Player.RemoveCurrency(CurrencyType.Money, 12.5f);
            w.Player.AddPlayerExp(120);
            w.StepSeconds(0.6f);
            var bar = Capture(renderer, w.W.World, $"menus-topbar-{width}.png");
            // The area runs from the left and top edge to the right and bottom one. The required
            // count shrinks with k squared because it measures an area: 60 pixels at 1080, about
            // 27 at 720.
            Assert.True(CountBright(bar, (int)(24 * k), (int)(16 * k), (int)(324 * k), (int)(70 * k)) > 60 * k * k, "the clock is drawn in white");
            Assert.True(CountBright(bar, width - (int)(700 * k), (int)(16 * k), width - (int)(400 * k), (int)(108 * k)) > 60 * k * k, "the money balance is drawn in white");
            var loss = Pixel(bar, width - (int)(560 * k), (int)(132 * k));
            var rest = WrenchRunner.GameContent.PlayerControlsBuilder.StickRestOffset * k;
            // The rest offset is measured from the lower corner, so Y is subtracted from the
            // height; the check of the other stick subtracts X from the width as well.
            Assert.True(Pixel(bar, (int)rest.X, height - (int)rest.Y).X > 0.85f, "the movement stick's knob rests in the lower left");
            // Raylib images hold unmanaged memory that the garbage collector does not free.
            Raylib.UnloadImage(bar);

            w.Settings.HandleSettingsPanel(true);
            w.StepSeconds(0.4f);
            var settings = Capture(renderer, w.W.World, $"menus-settings-{width}.png");
            AssertNear(new Vector3(0.12f, 0.13f, 0.16f), Pixel(settings, width / 2 - (int)(500 * k), height / 2), "the settings panel");
            Assert.True(CountBright(settings, width / 2 - (int)(450 * k), height / 2 - (int)(320 * k), width / 2 + (int)(450 * k), height / 2 - (int)(260 * k)) > 100 * k * k, "the settings title is drawn");
            Raylib.UnloadImage(settings);
            _ = loss;
            w.Settings.HandleSettingsPanel(false);
            // Swaps the control layout for one picture; the second call below swaps it back before
            // the management pages are drawn.
            w.Input.ChangeControllerType();
            w.StepSeconds(0.4f);
            var alternative = Capture(renderer, w.W.World, $"menus-controls-alternative-{width}.png");
            Assert.True(Pixel(alternative, width - (int)rest.X, height - (int)rest.Y).X > 0.85f, "the looking stick's knob rests in the lower right");
            Raylib.UnloadImage(alternative);
            w.Input.ChangeControllerType();

            var screen = w.Management;
            screen.HandleManagementScreen(true);
            w.Player.AddCurrency(CurrencyType.Money, 3000f);
            w.Player.AddPlayerExp(185);
            // The order matters, as a page builds on the state left by the one before: the
            // services are a subtab of the tab opened for growth, and furniture belongs to the
            // shop tab. The bank page needs no action because opening the screen chooses it.
            var shots = new List<(string Name, Action Show)>
            {
                ("bank", () => { }),
                ("growth", () => screen.ChangeTab(WrenchRunner.UI.MainManagementScreenUI.MANAGEMENT_TAB)),
                ("services", () => w.Tab<WrenchRunner.UI.ManagementTabUI>().OnServicesSubtabButtonClicked()),
                ("tools", () => screen.ChangeTab(WrenchRunner.UI.MainManagementScreenUI.TOOLS_TAB)),
                ("shop", () =>
                {
                    screen.ChangeTab(WrenchRunner.UI.MainManagementScreenUI.SHOP_TAB);
                    w.Tab<WrenchRunner.UI.ShopTabUI>().Products[0].OnAddToCartClick();
                }),
                ("furniture", () => w.Tab<WrenchRunner.UI.ShopTabUI>().EnableTab(true)),
            };
            foreach (var (name, show) in shots)
            {
                show();
                // Lets the panel and the page settle, and their pictures load, before the capture.
                w.StepSeconds(0.4f);
                var image = Capture(renderer, w.W.World, $"menus-management-{name}-{width}.png");
                // The panel sits at the right, its left part over the dimmed game; every page draws white text on it.
                AssertNear(new Vector3(0.12f, 0.13f, 0.16f), Pixel(image, width - (int)(60 * k), height / 2 + (int)(50 * k)), $"the management panel on the {name} page");
                Assert.True(CountBright(image, width - (int)(1440 * k), (int)(200 * k), width - (int)(60 * k), height - (int)(100 * k)) > 500 * k * k, $"the {name} page draws its texts");
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            // Closes the window after a failed check too, so that the run at the other size can
            // open its own.
            Raylib.CloseWindow();
        }
    }
}
