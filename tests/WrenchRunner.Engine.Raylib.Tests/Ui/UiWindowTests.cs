/*
 * Draws SamplePanel at two screen sizes and compares pixels around its edges with positions worked
 * out from the panel's constants. The first picture comes from the desktop host's own screenshot,
 * the second from an off-screen target drawn by hand. Check does the geometry for either size and
 * hands each point to AssertPixel. World and overlay are disposed before the data directory is
 * deleted, and the host, which owns the window, closes last.
 */
using System.Numerics;
using Raylib_cs;
using WrenchRunner.Engine.Raylib.Ui;
using WrenchRunner.Engine.UI;
using Rl = Raylib_cs.Raylib;
using WrenchRunner.TestSupport;

namespace WrenchRunner.Engine.Raylib.Tests.Ui;

public sealed class UiWindowTests
{
    /// <summary>
    /// A flat colour known in advance, so that points outside the widgets can be matched exactly in
    /// the off-screen picture.
    /// </summary>
    private static readonly Raylib_cs.Color Background = new(90, 110, 130, 255);

    [WindowFact]
    public void SamplePanelSitsWhereItsAnchorsSayAtTwoScreenSizes()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        var shot = Path.Combine(dir, "ui-1280x720.png");
        using var host = DisplayGuard.Open(new RaylibHostOptions { Frames = 3, ScreenshotPath = shot });
        var data = Path.Combine(Path.GetTempPath(), "wr-ui-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var world = new World(new WorldOptions { DataDirectory = data });
            var renderer = host.Install(world);
            using var overlay = UiOverlay.Install(renderer, world);
            var ui = UiSystem.Of(world);
            SamplePanel.Build();

            // Through the desktop host: the UI follows the window and is drawn over the scene.
            Assert.Equal(0, host.Run());
            Assert.Equal(new Vector2(1280, 720), ui.ScreenSize);
            Check(Rl.LoadImage(shot), 1280, 720, background: null);

            // At 1920x1080 into an off-screen target (the virtual display may be smaller than that).
            ui.ScreenSizeSource = null;
            ui.ScreenSize = new Vector2(1920, 1080);
            // The UI needs frames to lay itself out at the new size before it is drawn.
            world.StepFrames(2);
            var target = Rl.LoadRenderTexture(1920, 1080);
            Rl.BeginTextureMode(target);
            Rl.ClearBackground(Background);
            overlay.Renderer.Draw(world);
            Rl.EndTextureMode();
            var large = Rl.LoadImageFromTexture(target.Texture);
            // Render textures are stored bottom row first, while Check counts y from the top.
            Rl.ImageFlipVertical(ref large);
            // The image is already a copy in main memory, so the texture can go.
            Rl.UnloadRenderTexture(target);
            Rl.ExportImage(large, Path.Combine(dir, "ui-1920x1080.png"));
            Check(large, 1920, 1080, Background);
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Checks the panel's and the chip's edges; outside them the pixel is the background, or (over a 3D scene) anything but the widget colour.</summary>
    private static void Check(Raylib_cs.Image image, int width, int height, Raylib_cs.Color? background)
    {
        try
        {
            Assert.Equal((width, height), (image.Width, image.Height));
            // Pixels per canvas unit: 1280 / 1920 is about 0.667. Both tested sizes are 16:9, so
            // one factor serves both axes.
            float s = width / 1920f;
            var panel = ToRl(SamplePanel.PanelColor);
            var chip = ToRl(SamplePanel.ChipColor);

            void Inside(float x, float y, Raylib_cs.Color color, string where) => AssertPixel(image, (int)x, (int)y, color, where, expectSame: true);
            // With a known background the pixel must match it; with null it only has to differ
            // from the widget's colour.
            void Outside(float x, float y, Raylib_cs.Color widget, string where) =>
                AssertPixel(image, (int)x, (int)y, background ?? widget, where, expectSame: background is not null);

            // The panel is centred: its edges lie half its size from the screen centre.
            float left = width / 2f - SamplePanel.PanelSize.X / 2 * s;
            float right = width / 2f + SamplePanel.PanelSize.X / 2 * s;
            float top = height / 2f - SamplePanel.PanelSize.Y / 2 * s;
            float bottom = height / 2f + SamplePanel.PanelSize.Y / 2 * s;
            float midY = height / 2f + 100 * s;
            Inside(left + 6 * s, midY, panel, "just inside the panel's left edge");
            Outside(left - 4, midY, panel, "just outside the panel's left edge");
            Inside(right - 6 * s, top + 300 * s, panel, "just inside the panel's right edge");
            Outside(right + 4, top + 300 * s, panel, "just outside the panel's right edge");
            // Edge samples keep well away from the corners, where the 36-unit rounding would show
            // the background instead.
            Inside(width / 2f - 300 * s, top + 6 * s, panel, "just inside the panel's top edge");
            Outside(width / 2f - 300 * s, top - 4, panel, "just above the panel");
            Inside(width / 2f + 400 * s, bottom - 6 * s, panel, "just inside the panel's bottom edge");
            Outside(width / 2f + 400 * s, bottom + 4, panel, "just below the panel");

            // The chip is pinned 40 units from the upper-left corner.
            float chipLeft = SamplePanel.ChipOffset.X * s;
            // The offset is negative because canvas y points up; image y points down, hence the
            // sign change.
            float chipTop = -SamplePanel.ChipOffset.Y * s;
            float chipMid = chipTop + SamplePanel.ChipSize.Y * s / 2;
            Inside(chipLeft + SamplePanel.ChipSize.X * s - 10 * s, chipMid, chip, "inside the chip's right end");
            Outside(chipLeft - 4, chipMid, chip, "left of the chip");
            Outside(chipLeft + 100 * s, chipTop - 4, chip, "above the chip");
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    /// <summary>
    /// Sums the differences of red, green and blue and ignores alpha. Up to 12 counts as the same
    /// colour and more than 24 as another; a sum between them, such as 18, fails either way.
    /// </summary>
    private static void AssertPixel(Raylib_cs.Image image, int x, int y, Raylib_cs.Color expected, string where, bool expectSame)
    {
        var actual = Rl.GetImageColor(image, x, y);
        int diff = Math.Abs(actual.R - expected.R) + Math.Abs(actual.G - expected.G) + Math.Abs(actual.B - expected.B);
        string seen = $"{where} ({x}, {y}): {(expectSame ? "expected" : "expected anything but")} {expected.R},{expected.G},{expected.B}, got {actual.R},{actual.G},{actual.B}";
        Assert.True(expectSame ? diff <= 12 : diff > 24, seen);
    }

    /// <summary>
    /// Rounds instead of truncating, so a channel stored as a fraction slightly below 30/255 still
    /// becomes 30. Channels are expected to lie within 0 to 1.
    /// </summary>
    private static Raylib_cs.Color ToRl(Color c) => new((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255), (byte)255);
}
