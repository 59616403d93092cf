/*
 * Checks by screenshot that merging parts leaves the picture unchanged, and that damage shows just
 * where a material asks for it. In the first test the Shooter component runs inside the world and,
 * by counting updates, takes one picture with the batch on and one with it off; the test then
 * compares them pixel by pixel. The second test draws an intact and a damaged copy of a pane and a
 * panel side by side and inspects squares of pixels through Count. Part and Lit build the pieces
 * for the scenes.
 */
using System.Numerics;
using Rl = Raylib_cs.Raylib;
using WrenchRunner.TestSupport;

namespace WrenchRunner.Engine.Raylib.Tests;

public sealed class MeshBatchWindowTests
{
    /// <summary>Shoots the frame with the batch on, then with it off, so the same parts are drawn merged and apart.</summary>
    private sealed class Shooter : Component
    {
        /// <summary>
        /// Filled in by the callback given to AddComponent; OnUpdate relies on them from the third
        /// update on.
        /// </summary>
        public RaylibRenderer Renderer = null!;
        public MeshBatch Batch = null!;
        public string Merged = "", Apart = "";
        /// <summary>
        /// Stay 0 until updates 4 and 7, so the host must run at least seven frames.
        /// </summary>
        public int MergedDraws, ApartDraws;
        private int _frame;

        protected override void OnUpdate()
        {
            _frame++;
            // The picture is requested in one update and the draw calls are read in the next, when
            // LastFrame describes the frame just photographed. The order matters: the batch is
            // switched off after that reading, and update 5 passes with it off before the second
            // picture is requested.
            if (_frame == 3) Renderer.RequestScreenshot(Merged);
            if (_frame == 4)
            {
                MergedDraws = Renderer.LastFrame.DrawCalls;
                Batch.Enabled = false;
            }
            if (_frame == 6) Renderer.RequestScreenshot(Apart);
            if (_frame == 7) ApartDraws = Renderer.LastFrame.DrawCalls;
        }
    }

    [WindowFact]
    public void Parts_drawn_as_a_merged_mesh_look_as_they_do_drawn_apart()
    {
        // Nine frames cover the Shooter's seven steps, and the fixed time step keeps timing from
        // adding differences between the two pictures.
        using var host = DisplayGuard.Open(new RaylibHostOptions { Frames = 9, FixedDelta = 1f / 60f });
        var dir = Path.Combine(Path.GetTempPath(), "wr-batch-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            Shooter shooter;
            using (var world = new World(new WorldOptions { DataDirectory = dir }))
            {
                var renderer = host.Install(world);
                new GameObject("Sun").AddComponent<DirectionalLight>().Transform.EulerAngles = new Vector3(40f, -30f, 0f);
                var cam = new GameObject("Camera");
                cam.Transform.Position = new Vector3(0.4f, 1.8f, -3.6f);
                cam.Transform.LookAt(new Vector3(0f, 0.7f, 0f));
                cam.AddComponent<Camera>();
                var root = new GameObject("Car");
                root.Transform.Rotation = MathUtil.FromEulerDegrees(0f, 20f, 0f);
                var batch = root.AddComponent<MeshBatch>();
                var paint = new Material(Shader.Vehicle);
                paint.SetColor(Surface.PartColorProperty, new Color(0.75f, 0.15f, 0.1f));
                Part(root, PrimitiveMeshes.Box(new Vector3(2.4f, 0.6f, 1.2f)), new Vector3(0f, 0.5f, 0f), paint);
                // The two spheres differ in colour and gloss, so a merge that gave both the same
                // surface would change pixels.
                Part(root, PrimitiveMeshes.Sphere(0.35f), new Vector3(-0.9f, 0.3f, -0.7f), Lit(new Color(0.08f, 0.08f, 0.09f), 0.1f));
                Part(root, PrimitiveMeshes.Sphere(0.35f), new Vector3(0.9f, 0.3f, -0.7f), Lit(new Color(0.62f, 0.64f, 0.67f), 0.9f));
                var lamp = Lit(new Color(0.95f, 0.95f, 0.85f), 0.3f);
                // This glow is not an exact multiple of the lamp's colour, unlike the amber
                // indicator's, which is exactly half of its own.
                lamp.SetColor(Surface.EmissionProperty, new Color(0.3f, 0.3f, 0.25f));
                Part(root, PrimitiveMeshes.Box(0.3f), new Vector3(1.25f, 0.6f, -0.4f), lamp);
                // A lamp glowing in its own colour: merged, its glow rides in the vertices of the paint's sub-mesh.
                var amber = new Color(0.9f, 0.55f, 0.1f);
                var indicator = Lit(amber, 0.3f);
                indicator.SetColor(Surface.EmissionProperty, amber * 0.5f);
                Part(root, PrimitiveMeshes.Box(0.3f), new Vector3(-0.45f, 0.95f, -0.45f), indicator);
                // A mirrored part: its triangles must still face out once merged.
                Part(root, PrimitiveMeshes.Cylinder(0.2f, 0.5f, 16), new Vector3(-1.1f, 1.1f, 0f), Lit(new Color(0.2f, 0.5f, 0.8f), 0.5f))
                    .Transform.LocalScale = new Vector3(-1f, 1f, 1f);
                Part(root, PrimitiveMeshes.Box(new Vector3(1.2f, 0.5f, 0.03f)), new Vector3(0f, 1.1f, -0.3f), new Material(Shader.Glass));
                // Kept in a local declared outside the world's block because its paths and counts
                // are read after the world is disposed.
                shooter = new GameObject("Shooter").AddComponent<Shooter>(s =>
                {
                    s.Renderer = renderer;
                    s.Batch = batch;
                    s.Merged = Path.Combine(dir, "merged.png");
                    s.Apart = Path.Combine(dir, "apart.png");
                });
                Assert.Equal(0, host.Run());
            }
            // Shows that the batch really merged something; if both pictures were drawn apart they
            // would match without testing the merge.
            Assert.True(shooter.MergedDraws < shooter.ApartDraws, $"{shooter.MergedDraws} draw calls merged, {shooter.ApartDraws} apart");
            var a = Rl.LoadImage(shooter.Merged);
            var b = Rl.LoadImage(shooter.Apart);
            try
            {
                int total = a.Width * a.Height, off = 0, car = 0;
                for (int y = 0; y < a.Height; y++)
                {
                    for (int x = 0; x < a.Width; x++)
                    {
                        var p = Rl.GetImageColor(a, x, y);
                        var q = Rl.GetImageColor(b, x, y);
                        // The largest difference over the three channels: 100,50,40 against
                        // 103,56,40 gives 6, which is over the tolerance of 4 and counts as
                        // differing.
                        int d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                        if (d > 4) off++;
                        // Counts pixels of the red paint, so that two blank pictures, which would
                        // also match, can't pass.
                        if (p.R > 120 && p.G < 70) car++;
                    }
                }
                Assert.True(car > total / 100, $"the painted body covers only {car} pixels");
                // Both limits scale with the picture: at 1280 by 720, or 921600 pixels, the paint
                // must cover more than 9216 and fewer than 921 may differ.
                Assert.True(off < total / 1000, $"{off} of {total} pixels differ between merged and apart");
            }
            finally
            {
                Rl.UnloadImage(a);
                Rl.UnloadImage(b);
            }
        }
        finally
        {
            try
            {
                // The folder holds the world's data and both pictures, so one recursive delete
                // removes them together.
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    [WindowFact]
    public void Cracks_and_dents_show_only_on_the_surfaces_that_have_them()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"wr-damage-{Guid.NewGuid():N}.png");
        using var host = DisplayGuard.Open(new RaylibHostOptions { Frames = 3, ScreenshotPath = shot, FixedDelta = 1f / 60f });
        var dir = Path.Combine(Path.GetTempPath(), "wr-damage-" + Guid.NewGuid().ToString("N"));
        try
        {
            Camera camera;
            using (var world = new World(new WorldOptions { DataDirectory = dir }))
            {
                host.Install(world);
                new GameObject("Sun").AddComponent<DirectionalLight>().Transform.EulerAngles = new Vector3(40f, -30f, 0f);
                var cam = new GameObject("Camera");
                // The camera is left unrotated and looks along +z, so the squares measured later
                // face it squarely.
                cam.Transform.Position = new Vector3(0f, 0f, -3f);
                camera = cam.AddComponent<Camera>();
                var backdrop = new GameObject("Backdrop");
                backdrop.Transform.Position = new Vector3(0f, 0f, 1f);
                backdrop.AddComponent<MeshRenderer>().Set(PrimitiveMeshes.Box(new Vector3(6f, 3f, 0.1f)), Material.CreateLit(new Color(0.1f, 0.1f, 0.12f)));
                // The copy at x -0.8 stays intact as the control, and the one at 0.8 gets the
                // cracks and dents; the rest of the setup is the same for both.
                foreach (float x in new[] { -0.8f, 0.8f })
                {
                    var pane = new Material(Shader.Glass);
                    if (x > 0f) pane.SetFloat(Surface.CracksProperty, 1f);
                    // The position is relative to the backdrop at z 1, so -0.5 means z 0.5 in the
                    // world. Half the thickness of 0.02 puts the front face at 0.49, and the
                    // checks measure at 0.48, just before it.
                    Part(backdrop, PrimitiveMeshes.Box(new Vector3(1.2f, 1.2f, 0.02f)), new Vector3(x, 0.6f, -0.5f), pane);
                    var panel = new Material(Shader.Vehicle);
                    panel.SetColor(Surface.PartColorProperty, new Color(0.5f, 0.5f, 0.5f));
                    if (x > 0f) panel.SetFloat(Surface.DeformProperty, 1f);
                    Part(backdrop, PrimitiveMeshes.Box(new Vector3(1.2f, 0.8f, 0.02f)), new Vector3(x, -0.7f, -0.5f), panel);
                }
                Assert.Equal(0, host.Run());
            }
            var image = Rl.LoadImage(shot);
            try
            {
                // The parts stand half a metre before the backdrop (z = 1). Crack lines are near white over
                // the dark backdrop; dents vary the grey panel's shading.
                int Cracks(float x) => Count(image, camera, new Vector3(x, 0.6f, 0.48f), 0.5f, c => c.R > 170 && c.G > 170 && c.B > 170);
                (int Min, int Max) Shades(float x)
                {
                    // Starting from opposite ends lets the first pixel visited set both values.
                    int min = 255, max = 0;
                    // Count serves here just to walk the pixels: the callback records the shades
                    // and returns false, and the count is ignored. Red alone is enough because the
                    // panel is grey.
                    Count(image, camera, new Vector3(x, -0.7f, 0.48f), 0.3f, c =>
                    {
                        min = Math.Min(min, c.R);
                        max = Math.Max(max, c.R);
                        return false;
                    });
                    return (min, max);
                }
                Assert.Equal(0, Cracks(-0.8f));
                Assert.True(Cracks(0.8f) > 100, $"{Cracks(0.8f)} crack pixels on the cracked pane");
                var smooth = Shades(-0.8f);
                var dented = Shades(0.8f);
                // The intact panel may vary by 3 for rounding and slight shading, while dents must
                // spread the shades by more than 10, which leaves a clear gap between the two
                // cases.
                Assert.True(smooth.Max - smooth.Min <= 3, $"the smooth panel's shades run {smooth}");
                Assert.True(dented.Max - dented.Min > 10, $"the dented panel's shades run {dented}");
            }
            finally
            {
                Rl.UnloadImage(image);
            }
        }
        finally
        {
            try
            {
                Directory.Delete(dir, recursive: true);
                File.Delete(shot);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Pixels in the square of half size <paramref name="half"/> (m, facing the camera) around a point that match.</summary>
    private static int Count(Raylib_cs.Image image, Camera camera, Vector3 centre, float half, Func<Raylib_cs.Color, bool> match)
    {
        // World y points up and screen y down, so adding half to y gives the top left corner and
        // subtracting it the bottom right. Callers pass a half size smaller than the part's own,
        // such as 0.5 for a pane of half size 0.6, to keep its edges out of the square.
        var a = camera.WorldToScreenPoint(centre + new Vector3(-half, half, 0f));
        var b = camera.WorldToScreenPoint(centre + new Vector3(half, -half, 0f));
        int n = 0;
        for (int y = (int)a.Y; y < (int)b.Y; y++)
        {
            for (int x = (int)a.X; x < (int)b.X; x++)
            {
                if (match(Rl.GetImageColor(image, x, y))) n++;
            }
        }
        return n;
    }

    /// <summary>
    /// Makes a new material on each call, so a caller can add a glow to one part without changing
    /// another.
    /// </summary>
    private static Material Lit(Color color, float gloss)
    {
        var m = Material.CreateLit(color);
        m.SetFloat(Surface.GlossinessProperty, gloss);
        return m;
    }

    /// <summary>
    /// Parents the part to the root and places it in the root's space, so it follows the root's
    /// rotation and belongs to the hierarchy under it. The object is returned for further changes,
    /// such as the mirrored scale.
    /// </summary>
    private static GameObject Part(GameObject root, Mesh mesh, Vector3 position, Material material)
    {
        var go = new GameObject("Part", root.Transform);
        go.Transform.LocalPosition = position;
        go.AddComponent<MeshRenderer>().Set(mesh, material);
        return go;
    }
}
