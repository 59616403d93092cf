using System.Numerics;
using Raylib_cs;
using WrenchRunner.Engine;
using WrenchRunner.Engine.Raylib.Ui;
using Image = Raylib_cs.Image;
using WrenchRunner.Foundation;

namespace WrenchRunner.Tests.Foundation;

/// <summary>The loading cover and the saving-error popup drawn in a real window (needs a display; see the README).</summary>
public sealed class FoundationScreensWindowTests
{
    private static bool RequireDisplay => Environment.GetEnvironmentVariable("WRENCHRUNNER_REQUIRE_DISPLAY") == "1";

    [Fact]
    public void The_start_cover_and_the_saving_error_popup_draw_their_panels_and_texts()
    {
        if (!OpenWindow()) return;
        try
        {
            using var w = new FoundationWorld();
            HeadlessHost.Install(w.World);
            using var renderer = new UiRenderer();
            renderer.Attach(w.World);
            WrenchRunner.Engine.UI.UiSystem.Of(w.World).ScreenSize = new Vector2(1280, 720);
            GameEntry.Boot(w.World);
            w.Step(30);
            var cover = Capture(renderer, w.World, "loading-cover.png");
            Assert.Equal(1f, LoadingSystem.Instance.CoverAlpha);
            AssertNear(new Vector3(0.96f, 0.62f, 0.12f), Pixel(cover, 640, 373), "the accent stripe under the title");
            Assert.True(CountBright(cover, 170, 230, 1110, 330) > 500, "the title is drawn in white");

            w.StepSeconds(4.5f);
            GameDataSystem.Instance._savingErrorPopup!.SetActive(true);
            w.Step(2);
            Assert.Equal("Saving failed", GameDataSystem.Instance._savingErrorPopup.GetComponent<SavingErrorPopupUI>()!._titleText!.Value);
            var popup = Capture(renderer, w.World, "saving-error-popup.png");
            Assert.Equal(0f, LoadingSystem.Instance.CoverAlpha);
            AssertNear(new Vector3(0.14f, 0.15f, 0.18f), Pixel(popup, 400, 250), "the popup panel");
            AssertNear(new Vector3(0.96f, 0.62f, 0.12f), Pixel(popup, 520, 505), "the quit button");
            Assert.True(CountBright(popup, 500, 215, 780, 260) > 150, "the popup title is drawn");
            Raylib.UnloadImage(cover);
            Raylib.UnloadImage(popup);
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
        Raylib.InitWindow(1280, 720, "foundation screens");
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
        Assert.True(Vector3.Distance(expected, actual) < 0.06f, $"{what}: expected {expected}, got {actual}");
}
