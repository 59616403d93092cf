/*
 * Opens a real window, draws the management screen's bank tab into an image and reads pixels back
 * from it. For each window size it scrolls the list to its start and its end, finds the buy button
 * of the outermost card there, and checks that the button is in view, has its own colour and
 * carries dark text. The world and its store come from BankStoreOffersTests.StartStore.
 */
using System.Numerics;
using Raylib_cs;
using WrenchRunner.Engine.Raylib.Ui;
using WrenchRunner.Engine.UI;
using WrenchRunner.GameContent;
using WrenchRunner.Platform.Store;
using WrenchRunner.Services.IAP;
using WrenchRunner.TestSupport;
using WrenchRunner.Tests.Menus;
using WrenchRunner.UI;
using static WrenchRunner.Tests.UiWindowCapture;

namespace WrenchRunner.Tests.StoreServices;

/// <summary>The bank tab with the store's products drawn at both window sizes, at the start and the end of its list (needs a display).</summary>
public sealed class BankStoreOffersWindowTests
{
    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_store_products_draw_with_their_prices_at_both_sizes(int width, int height)
    {
        OpenWindow("bank", width, height);
        try
        {
            using var w = new MenusWorld();
            using var renderer = new UiRenderer();
            renderer.Attach(w.W.World);
            // The layout has to use the window's size, because the button rectangles are later
            // used as pixel positions in the captured image.
            UiSystem.Of(w.W.World).ScreenSize = new Vector2(width, height);
            BankStoreOffersTests.StartStore(w, new LocalStore());
            w.Management.HandleManagementScreen(true);
            // Gives the screen time to open before its list is scrolled.
            w.StepSeconds(0.6f);
            var bank = w.Tab<BankTabUI>();
            var content = bank._bankScroll!.Content!.Transform;

            foreach (var (end, card, color) in new[] { (0f, "StorePack_StarterPack", BankStoreOffersBuilder.StarterPackColor), (1f, "StorePack_NoAds", BankStoreOffersBuilder.NoAdsColor) })
            {
                // 0 is the left end of the list and 1 the right end. The wait afterwards lets the
                // scroll settle before the capture.
                bank._bankScroll.HorizontalNormalizedPosition = end;
                w.StepSeconds(0.3f);
                var image = Capture(renderer, w.W.World, $"bank-store-{(end == 0f ? "start" : "end")}-{width}.png");
                var button = content.Find(card)!.Find("BuyButton")!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
                // Checked before any pixel is read, since a button outside the window has no
                // pixels in the image.
                Assert.True(button.X >= 0 && button.X + button.Width <= width, $"the {card} card is not in view");
                // The button's left quarter is its own colour; its middle carries the price in dark text.
                var plain = Pixel(image, (int)(button.X + button.Width * 0.12f), height - (int)button.Center.Y);
                // The interface measures height from the bottom and the image from the top, hence
                // height minus the button's centre. The sample lies 12% in from the left edge,
                // clear of the price.
                AssertNear(new Vector3(color.R, color.G, color.B), plain, $"the {card} buy button");
                int dark = 0;
                for (int x = (int)(button.X + button.Width * 0.3f); x < button.X + button.Width * 0.7f; x += 2)
                {
                    // Looks at every second pixel across the middle 40% of the button and counts
                    // the nearly black ones. More than three are needed, so a stray dark pixel
                    // does not pass for a price.
                    if (Pixel(image, x, height - (int)button.Center.Y).Length() < 0.4f) dark++;
                }
                Assert.True(dark > 3, $"the {card} buy button shows no price");
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            // The renderer and the world are released at the end of the try block, so they are
            // gone before the window they drew in closes.
            StoreClient.Current = new LocalStore();
            Raylib.CloseWindow();
        }
    }
}
