using System.Numerics;
using Raylib_cs;
using WrenchRunner.Engine;
using WrenchRunner.Engine.Raylib.Ui;
using Image = Raylib_cs.Image;
using WrenchRunner.TestSupport;

namespace WrenchRunner.Tests;

/// <summary>
/// A plain raylib window for tests that draw game screens through the UI renderer and read their
/// pixels. Such tests are marked <see cref="WindowFactAttribute"/> (skipped without a display); a
/// window that then does not open fails the test.
/// </summary>
internal static class UiWindowCapture
{
    public static void OpenWindow(string title, int width = 1280, int height = 720)
    {
        Assert.False(Environment.GetEnvironmentVariable("DISPLAY") is null or "", "a window test runs but DISPLAY is not set");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // A display that is busy (other windows opening and closing) can refuse a connection; try a few times, as the host does.
        for (int attempt = 0; attempt < 4 && !Raylib.IsWindowReady(); attempt++)
        {
            if (attempt > 0) Thread.Sleep(300 * attempt);
            Raylib.InitWindow(width, height, title);
        }
        Assert.True(Raylib.IsWindowReady(), "the window did not open");
    }

    /// <summary>Draws one frame of the world's screens over a green backdrop, saves it under screenshots/ and returns it.</summary>
    public static Image Capture(UiRenderer renderer, World world, string name)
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

    /// <summary>The colour at a pixel, each channel in [0, 1].</summary>
    public static Vector3 Pixel(Image image, int x, int y)
    {
        var c = Raylib.GetImageColor(image, x, y);
        return new Vector3(c.R, c.G, c.B) / 255f;
    }

    /// <summary>Near-white pixels in a rectangle, sampled every second pixel: drawn white text shows up here.</summary>
    public static int CountBright(Image image, int x0, int y0, int x1, int y1)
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

    public static void AssertNear(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.06f, $"{what}: expected {expected * 255}, got {actual * 255}");
}
