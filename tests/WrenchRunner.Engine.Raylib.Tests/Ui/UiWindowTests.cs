using System.Numerics;
using Raylib_cs;
using WrenchRunner.Engine.Raylib.Ui;
using WrenchRunner.Engine.UI;

namespace WrenchRunner.Engine.Raylib.Tests.Ui;

public sealed class UiWindowTests
{
    private static readonly Raylib_cs.Color Background = new(90, 110, 130, 255);

    [Fact]
    public void SamplePanelSitsWhereItsAnchorsSayAtTwoScreenSizes()
    {
        if (!DisplayAvailable()) return;

        var dataDir = Path.Combine(Path.GetTempPath(), "wr-ui-window-" + Guid.NewGuid().ToString("N"));
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.InitWindow(1280, 720, "UI window test");
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            Assert.False(RequireDisplay, "a display is required but the window did not open");
            return;
        }
        try
        {
            using var world = new World(new WorldOptions { DataDirectory = dataDir });
            using var renderer = new UiRenderer();
            renderer.Attach(world);
            var ui = UiSystem.Of(world);
            var sample = SamplePanel.Build();

            ui.ScreenSize = new Vector2(1280, 720);
            world.StepFrames(2);
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(Background);
            renderer.Draw(world);
            Rlgl.DrawRenderBatchActive();
            var small = Raylib_cs.Raylib.LoadImageFromScreen();
            Raylib_cs.Raylib.EndDrawing();
            Check(small, 1280, 720, "ui-1280x720.png");

            ui.ScreenSize = new Vector2(1920, 1080);
            world.StepFrames(2);
            var target = Raylib_cs.Raylib.LoadRenderTexture(1920, 1080);
            Raylib_cs.Raylib.BeginTextureMode(target);
            Raylib_cs.Raylib.ClearBackground(Background);
            renderer.Draw(world);
            Raylib_cs.Raylib.EndTextureMode();
            var large = Raylib_cs.Raylib.LoadImageFromTexture(target.Texture);
            Raylib_cs.Raylib.ImageFlipVertical(ref large);
            Raylib_cs.Raylib.UnloadRenderTexture(target);
            Check(large, 1920, 1080, "ui-1920x1080.png");
        }
        finally
        {
            Raylib_cs.Raylib.CloseWindow();
            try
            {
                Directory.Delete(dataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static void Check(Raylib_cs.Image image, int width, int height, string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        Raylib_cs.Raylib.ExportImage(image, Path.Combine(dir, name));
        try
        {
            Assert.Equal((width, height), (image.Width, image.Height));
            float s = width / 1920f;
            var panel = ToRl(SamplePanel.PanelColor);
            var chip = ToRl(SamplePanel.ChipColor);

            // The panel is centred: its edges lie half its size from the screen centre.
            float left = width / 2f - SamplePanel.PanelSize.X / 2 * s;
            float right = width / 2f + SamplePanel.PanelSize.X / 2 * s;
            float top = height / 2f - SamplePanel.PanelSize.Y / 2 * s;
            float bottom = height / 2f + SamplePanel.PanelSize.Y / 2 * s;
            int midY = (int)(height / 2f + 100 * s);
            AssertPixel(image, (int)(left + 6 * s), midY, panel, "just inside the panel's left edge");
            AssertPixel(image, (int)(left - 4), midY, Background, "just outside the panel's left edge");
            AssertPixel(image, (int)(right - 6 * s), (int)(top + 300 * s), panel, "just inside the panel's right edge");
            AssertPixel(image, (int)(right + 4), (int)(top + 300 * s), Background, "just outside the panel's right edge");
            AssertPixel(image, (int)(width / 2f - 300 * s), (int)(top + 6 * s), panel, "just inside the panel's top edge");
            AssertPixel(image, (int)(width / 2f - 300 * s), (int)(top - 4), Background, "just above the panel");
            AssertPixel(image, (int)(width / 2f + 400 * s), (int)(bottom - 6 * s), panel, "just inside the panel's bottom edge");
            AssertPixel(image, (int)(width / 2f + 400 * s), (int)(bottom + 4), Background, "just below the panel");

            // The chip is pinned 40 units from the upper-left corner.
            float chipLeft = SamplePanel.ChipOffset.X * s;
            float chipTop = -SamplePanel.ChipOffset.Y * s;
            AssertPixel(image, (int)(chipLeft + SamplePanel.ChipSize.X * s - 10 * s), (int)(chipTop + SamplePanel.ChipSize.Y * s / 2), chip, "inside the chip's right end");
            AssertPixel(image, (int)(chipLeft - 4), (int)(chipTop + SamplePanel.ChipSize.Y * s / 2), Background, "left of the chip");
            AssertPixel(image, (int)(chipLeft + 100 * s), (int)(chipTop - 4), Background, "above the chip");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    private static void AssertPixel(Raylib_cs.Image image, int x, int y, Raylib_cs.Color expected, string where)
    {
        var actual = Raylib_cs.Raylib.GetImageColor(image, x, y);
        int diff = Math.Abs(actual.R - expected.R) + Math.Abs(actual.G - expected.G) + Math.Abs(actual.B - expected.B);
        Assert.True(diff <= 12, $"{where} ({x}, {y}): expected {expected.R},{expected.G},{expected.B}, got {actual.R},{actual.G},{actual.B}");
    }

    private static Raylib_cs.Color ToRl(Color c) => new((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255), (byte)255);

    private static bool RequireDisplay => Environment.GetEnvironmentVariable("WRENCHRUNNER_REQUIRE_DISPLAY") == "1";

    private static bool DisplayAvailable()
    {
        bool present = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        Assert.False(RequireDisplay && !present, "WRENCHRUNNER_REQUIRE_DISPLAY=1 but no display is set");
        return present;
    }
}
