using System.Numerics;
using Raylib_cs;
using WrenchRunner.BriskoSdk;
using WrenchRunner.Engine;
using WrenchRunner.Engine.Raylib.Ui;
using Image = Raylib_cs.Image;

namespace WrenchRunner.Tests.Brisko;

/// <summary>The local ad services' advertisement card drawn in a real window (needs a display; see the README).</summary>
public sealed class AdCardWindowTests
{
    private static bool RequireDisplay => Environment.GetEnvironmentVariable("WRENCHRUNNER_REQUIRE_DISPLAY") == "1";

    [Fact]
    public void The_interstitial_and_rewarded_cards_dim_the_game_and_draw_the_creative()
    {
        if (!OpenWindow()) return;
        try
        {
            using var w = BriskoWorld.StartedWith(BriskoConfigs.Make(meta: [("show_type", "1"), ("interstitial_first_boot", "0")]));
            using var renderer = new UiRenderer();
            renderer.Attach(w.World);
            WrenchRunner.Engine.UI.UiSystem.Of(w.World).ScreenSize = new Vector2(1280, 720);
            BriskoAdsManager.SetIdForAd("unity_ads", typeof(AdsNetworkUnity));
            BriskoAdsManager.SetIdForAd("applovin_maxsdk", typeof(AdsNetworkApplovinMaxSdk));
            w.Mediation.InterstitialSeconds = 5f;
            w.Mediation.RewardedSeconds = 2f;
            w.StepUntil(() => BriskoAdsManager.HasInterstitial() && AdsManager.GetCachedComponentsBundle().RewardedVideos.All(a => a.HasRewardedVideo()));

            Assert.True(BriskoAdsManager.ShowInterstitial());
            w.World.StepSeconds(1.5f);
            var interstitial = Capture(renderer, w.World, "ad-card-interstitial.png");
            float s = 1280f / 1920f;
            AssertNear(new Vector3(10, 23, 19) / 255f, Pixel(interstitial, 10, 10), "the dimmed game in the corner");
            AssertNear(new Vector3(24, 28, 40) / 255f, Pixel(interstitial, (int)(640 - 630 * s), 360), "the card's body");
            Assert.True(CountBright(interstitial, (int)(640 - 560 * s), (int)(360 - 230 * s), (int)(640 + 100 * s), (int)(360 - 100 * s)) > 300, "the title is drawn in white");
            w.World.StepSeconds(4f);
            w.Mediation.ShowingCard!.RequestClose();
            w.Step(4);

            Assert.True(BriskoAdsManager.ShowRewardedVideo());
            w.World.StepSeconds(2.2f);
            var rewarded = Capture(renderer, w.World, "ad-card-rewarded.png");
            var close = Pixel(rewarded, (int)(640 + 572 * s), (int)(360 - 316 * s) - 20);
            Assert.True(close.X > 0.8f && close.Y > 0.8f && close.Z > 0.8f, $"the unlocked close button is light, got {close * 255}");
            Raylib.UnloadImage(interstitial);
            Raylib.UnloadImage(rewarded);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static bool OpenWindow()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
        {
            Assert.False(RequireDisplay, "a display is required (WRENCHRUNNER_REQUIRE_DISPLAY=1) but DISPLAY is not set");
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "advertisement card");
        if (Raylib.IsWindowReady()) return true;
        Assert.False(RequireDisplay, "a display is required but the window did not open");
        return false;
    }

    private static Image Capture(UiRenderer renderer, World world, string name)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(40, 120, 60, 255));
        renderer.Draw(world);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        Raylib.ExportImage(image, Path.Combine(dir, name));
        return image;
    }

    private static Vector3 Pixel(Image image, int x, int y)
    {
        var c = Raylib.GetImageColor(image, x, y);
        return new Vector3(c.R, c.G, c.B) / 255f;
    }

    private static int CountBright(Image image, int x0, int y0, int x1, int y1)
    {
        int count = 0;
        for (int y = y0; y < y1; y += 2)
        {
            for (int x = x0; x < x1; x += 2)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (c.R > 200 && c.G > 200 && c.B > 200) count++;
            }
        }
        return count;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.06f, $"{what}: expected {expected * 255}, got {actual * 255}");
}
