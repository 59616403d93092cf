/*
 * Builds a crowded interface in a windowless world and times it under a pointer that presses,
 * drags and lets go. Run creates the world, gives the UI one ManualPointer for both pointer and
 * navigation input, calls Build and steps once before anything is measured. The local Step
 * function then moves the pointer and advances the world, and it serves both the timing and the
 * allocation count. A layout pass, a raycast and a frame with the pointer released are timed
 * separately afterwards.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;

namespace WrenchRunner.Bench;

/// <summary>
/// One headless frame of a busy screen: a scroll list of 200 rows (image, two texts, a button each)
/// in a vertical layout with content fitting, a grid of 60 cells and a HUD bar, with the pointer
/// dragging the list. Reports the frame time and its allocations; the UI rebuilds every layout twice
/// a frame and raycasts once, so this is the number to watch when screens grow.
/// </summary>
internal static class UiFrameBenchmark
{
    private const float Frame = 1f / 60f;

    public static void Run()
    {
        var data = Path.Combine(Path.GetTempPath(), "wr-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var world = new World(new WorldOptions { DataDirectory = data, RandomSeed = 1 });
            var ui = UiSystem.Of(world);
            var pointer = new ManualPointer();
            ui.PointerSource = pointer;
            ui.NavigationSource = pointer;
            Build();
            world.Step(Frame);

            // Kept outside Step so that the drag carries on from the timed runs into the 100
            // counted frames instead of starting over.
            int frame = 0;
            void Step()
            {
                // Drag up and down across the list, pressing for 60 frames out of every 90.
                frame++;
                int phase = frame % 90;
                // y falls from 660 at phase 0 to 300 at phase 45 and is back at 652 by phase 89,
                // moving 8 units a frame. The press covers phases 0 to 59, so the release comes on
                // the way back, at y = 420.
                pointer.Position = new Vector2(700, 300 + MathF.Abs(phase - 45) * 8);
                pointer.Pressed = phase < 60;
                world.Step(Frame);
            }

            double ms = Measure.MedianMilliseconds(Step);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) Step();
            // Integer average over the 100 steps: 12345 bytes in total print as 123. Allocations
            // made on other threads are not counted.
            long bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / 100;
            Console.WriteLine($"ui frame of {world.Objects.Count} objects: {ms:F3} ms, {bytes} bytes allocated");
            double layout = Measure.MedianMilliseconds(ui.RebuildLayouts);
            var hits = new List<UiRaycastResult>();
            // The point lies on the line the drag runs along (x = 700, y between 300 and 660). One
            // list serves all the calls, so no new list is allocated inside the measurement.
            double raycast = Measure.MedianMilliseconds(() => ui.Events.RaycastAll(new Vector2(700, 500), hits));
            // Must come after the last use of Step, which sets Pressed again on each call. From
            // here the pointer also stays where it is.
            pointer.Pressed = false;
            double idle = Measure.MedianMilliseconds(() => world.Step(Frame));
            Console.WriteLine($"  idle pointer {idle:F3} ms");
            Console.WriteLine($"  of which one layout pass {layout:F3} ms, one raycast {raycast:F3} ms");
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

    private static void Build()
    {
        var canvas = Canvas.Create("Canvas");
        var hud = RectTransform.Create("Hud", canvas.RectTransform);
        hud.AnchorMin = new Vector2(0, 1);
        hud.AnchorMax = Vector2.One;
        hud.Pivot = new Vector2(0.5f, 1);
        hud.SizeDelta = new Vector2(0, 120);
        var bar = hud.GameObject.AddComponent<HorizontalLayoutGroup>();
        bar.Spacing = 20;
        for (int i = 0; i < 6; i++)
        {
            var chip = RectTransform.Create("Chip", hud);
            chip.SizeDelta = new Vector2(200, 80);
            chip.GameObject.AddComponent<Image>().Sprite = ProceduralSprites.RoundedRect(20);
            chip.GameObject.AddComponent<Text>().Value = "<b>1 250</b> $";
        }

        var view = RectTransform.Create("List", canvas.RectTransform);
        view.SizeDelta = new Vector2(800, 700);
        view.AnchoredPosition = new Vector2(-200, -50);
        view.GameObject.AddComponent<Image>();
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = RectTransform.Create("Content", view);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        // The content starts without a height of its own; the fitter below derives it from the
        // rows. 200 rows of 90 with 199 gaps of 8 come to 19592 units against a view of 700, which
        // gives the list its long scroll range.
        content.SizeDelta = Vector2.Zero;
        var group = content.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 8;
        group.ControlChildWidth = group.ChildForceExpandWidth = true;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.Content = content;
        for (int i = 0; i < 200; i++)
        {
            var row = RectTransform.Create("Row", content);
            // The width stays 0 because the layout group sets it; only the height of 90 is the
            // row's own.
            row.SizeDelta = new Vector2(0, 90);
            row.GameObject.AddComponent<Image>().Sprite = ProceduralSprites.RoundedRect(16);
            row.GameObject.AddComponent<Button>();
            var name = RectTransform.Create("Name", row);
            name.Stretch(100, 200, 10, 40);
            name.GameObject.AddComponent<Text>().Value = $"Part {i} <color=#FFC53D>x{i % 5}</color>";
            var price = RectTransform.Create("Price", row);
            price.Stretch(600, 10, 10, 10);
            price.GameObject.AddComponent<Text>().Value = $"<s>${i * 3}</s> ${i * 2}";
        }

        var grid = RectTransform.Create("Grid", canvas.RectTransform);
        grid.SizeDelta = new Vector2(600, 700);
        grid.AnchoredPosition = new Vector2(600, -50);
        var cells = grid.GameObject.AddComponent<GridLayoutGroup>();
        cells.CellSize = new Vector2(90, 90);
        cells.Spacing = new Vector2(10, 10);
        for (int i = 0; i < 60; i++)
        {
            var cell = RectTransform.Create("Cell", grid);
            // i % 15 runs through the icon values 0 to 14, so the 60 cells use each of them four
            // times.
            cell.GameObject.AddComponent<Image>().Sprite = ProceduralSprites.Icon((SpriteIcon)(i % 15));
        }
    }
}
