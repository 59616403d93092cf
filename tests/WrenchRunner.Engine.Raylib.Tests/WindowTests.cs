/*
 * Runs real windows for a fixed number of frames and checks what came out. One test renders the
 * demo scene and inspects its screenshot for size, variety of colour and shading; the other reads
 * frame times and the renderer's statistics for a tiny scene. Both give the world a temporary data
 * directory and dispose the world before deleting it. Screen positions and statistics are read
 * while the world still exists.
 */
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using WrenchRunner.TestSupport;

namespace WrenchRunner.Engine.Raylib.Tests;

public sealed class WindowTests
{
    [WindowFact]
    public void Demo_scene_renders_lit_faces_and_a_screenshot()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"wr-demo-{Guid.NewGuid():N}.png");
        using var host = DisplayGuard.Open(new RaylibHostOptions { Frames = 120, ScreenshotPath = shot });
        var data = Path.Combine(Path.GetTempPath(), "wr-window-" + Guid.NewGuid().ToString("N"));
        var log = new MemoryLogSink();
        // Log is shared by the whole process, so the sink is taken out again in the finally block.
        Log.AddSink(log);
        try
        {
            int status;
            Vector3 top, side, front;
            using (var world = new World(new WorldOptions { DataDirectory = data, RandomSeed = 7 }))
            {
                var renderer = host.Install(world);
                var camera = DemoScene.Build(world, renderer);
                status = host.Run();
                var crate = new Vector3(-1.8f, 0.75f, 0f);
                // The offsets lie on the crate's faces, 0.75 from its centre: the top, the side
                // towards -x and the front towards -z. Small shifts keep the points off the exact
                // middle.
                top = camera.WorldToScreenPoint(crate + new Vector3(0.1f, 0.75f, 0.1f));
                side = camera.WorldToScreenPoint(crate + new Vector3(-0.75f, -0.2f, 0.2f));
                front = camera.WorldToScreenPoint(crate + new Vector3(0.2f, -0.2f, -0.75f));
                Assert.True(renderer.LastFrame.DrawCalls > 5, $"draw calls {renderer.LastFrame.DrawCalls}");
                Assert.Equal(120, world.Clock.FrameCount);
            }
            Assert.Equal(0, status);
            Assert.True(File.Exists(shot), "no screenshot was written");
            // Checked after the world is disposed, so errors logged during its shutdown count too.
            Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);

            var image = Rl.LoadImage(shot);
            try
            {
                Assert.Equal(1280, image.Width);
                Assert.Equal(720, image.Height);
                var samples = new HashSet<uint>();
                // Steps of 37 and 41 give 20 rows of 32 points, 640 samples in all, of which more
                // than 50 must differ in colour.
                for (int y = 0; y < image.Height; y += 37)
                {
                    for (int x = 0; x < image.Width; x += 41)
                    {
                        var c = Rl.GetImageColor(image, x, y);
                        // Packs the three channels into one number, so the set compares whole
                        // colours.
                        samples.Add((uint)(c.R << 16 | c.G << 8 | c.B));
                    }
                }
                Assert.True(samples.Count > 50, $"only {samples.Count} distinct colours: the picture is nearly uniform");

                float Brightness(Vector3 p)
                {
                    var c = Rl.GetImageColor(image, (int)p.X, (int)p.Y);
                    return (c.R + c.G + c.B) / 3f;
                }
                float t = Brightness(top), s = Brightness(side), f = Brightness(front);
                // The top must stand out from both upright faces by more than 12 brightness
                // levels; those two need only differ by more than 6.
                Assert.True(MathF.Abs(t - s) > 12f && MathF.Abs(t - f) > 12f && MathF.Abs(s - f) > 6f,
                    $"crate faces should be lit differently: top {t}, side {s}, front {f}");
            }
            finally
            {
                Rl.UnloadImage(image);
            }
        }
        finally
        {
            Log.RemoveSink(log);
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    [WindowFact]
    public void Frames_start_at_a_sixtieth_cull_what_is_behind_or_too_far_and_follow_the_quality_level()
    {
        using var host = DisplayGuard.Open(new RaylibHostOptions { Frames = 10 });
        var data = Path.Combine(Path.GetTempPath(), "wr-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var world = new World(new WorldOptions { DataDirectory = data });
            var renderer = host.Install(world);
            // Level 0 is what the image size of 640x360 checked below depends on.
            QualitySettings.SetLevel(0);
            var cam = new GameObject("Camera");
            cam.AddComponent<Camera>();
            var deltas = new List<float>();
            cam.AddComponent<DeltaProbe>(p => p.Deltas = deltas);
            var mesh = PrimitiveMeshes.Box(1f);
            var material = Material.CreateLit(Color.White);
            // The camera stays at the origin looking along +z, so the box at 5 is drawn, the one
            // at -5 is behind it and the one at 100 is too far: one rendered, two culled.
            foreach (var z in new[] { 5f, -5f, 100f })
            {
                var box = new GameObject("Box");
                box.Transform.Position = new Vector3(0, 0, z);
                box.AddComponent<MeshRenderer>().Set(mesh, material);
            }
            host.Run();
            // The first frame has no earlier one to measure from and must report exactly a
            // sixtieth; later ones depend on the machine and need only be positive.
            Assert.Equal(1f / 60f, deltas[0]);
            Assert.All(deltas, d => Assert.True(d > 0f));
            var stats = renderer.LastFrame;
            Assert.Equal(1, stats.Renderers);
            Assert.Equal(2, stats.Culled);
            Assert.Equal(640, stats.ImageWidth);
            Assert.Equal(360, stats.ImageHeight);
            Assert.Equal(0, stats.PointLights);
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

    /// <summary>
    /// Records the unscaled time step of each frame into a list supplied by the test, which reads
    /// it after the run.
    /// </summary>
    private sealed class DeltaProbe : Component
    {
        public List<float> Deltas { get; set; } = new();

        protected override void OnUpdate() => Deltas.Add(Time.UnscaledDeltaTime);
    }
}
