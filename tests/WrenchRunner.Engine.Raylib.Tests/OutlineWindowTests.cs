/*
 * Renders two outlined shapes behind a low wall, then counts outline-coloured pixels in the part
 * of the screenshot that the wall covers. The blue outline must show there and the yellow one must
 * not. Spawn builds each part. The wall's screen rectangle is taken from the camera while the
 * world is alive, and the saved picture is read back once the world is disposed.
 */
using System.Numerics;
using Rl = Raylib_cs.Raylib;
using WrenchRunner.TestSupport;

namespace WrenchRunner.Engine.Raylib.Tests;

public sealed class OutlineWindowTests
{
    private static readonly Color s_blue = new(0.16f, 0.51f, 1f);

    [WindowFact]
    public void Outline_all_shows_through_a_wall_and_outline_visible_does_not()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"wr-outline-{Guid.NewGuid():N}.png");
        using var host = DisplayGuard.Open(new RaylibHostOptions { Frames = 3, ScreenshotPath = shot });
        var data = Path.Combine(Path.GetTempPath(), "wr-outline-" + Guid.NewGuid().ToString("N"));
        try
        {
            Vector3 wallMin, wallMax;
            using (var world = new World(new WorldOptions { DataDirectory = data }))
            {
                host.Install(world);
                new GameObject("Sun").AddComponent<DirectionalLight>().Transform.EulerAngles = new Vector3(50f, 30f, 0f);
                var cam = new GameObject("Camera");
                cam.Transform.Position = new Vector3(0f, 2f, -7f);
                cam.Transform.LookAt(new Vector3(0f, 0.8f, 0f));
                var camera = cam.AddComponent<Camera>();
                // The wall spans heights 0 to 1.2 with its front face at z = -2 - 0.1 = -2.1,
                // between the camera at z = -7 and the shapes at z = 0.
                Spawn(PrimitiveMeshes.Box(new Vector3(6f, 1.2f, 0.2f)), new Vector3(0, 0.6f, -2f), new Color(0.6f, 0.5f, 0.4f));
                Spawn(PrimitiveMeshes.Box(1.6f), new Vector3(-1.5f, 0.8f, 0), new Color(0.8f, 0.2f, 0.2f))
                    .AddComponent<Outline>(o => { o.OutlineColor = s_blue; o.OutlineWidth = 5f; });
                Spawn(PrimitiveMeshes.Sphere(1f), new Vector3(1.5f, 0.8f, 0), new Color(0.2f, 0.8f, 0.2f))
                    .AddComponent<Outline>(o => { o.OutlineColor = Color.Yellow; o.OutlineWidth = 5f; o.Mode = OutlineMode.OutlineVisible; });
                Assert.Equal(0, host.Run());
                // The wall's front face on screen, shrunk so its edges are left out.
                wallMin = camera.WorldToScreenPoint(new Vector3(-2.9f, 1.1f, -2.1f));
                // Screen y grows downwards, so the upper-left world corner (height 1.1) gives the
                // minimum and the lower-right one (height 0.1) the maximum.
                wallMax = camera.WorldToScreenPoint(new Vector3(2.9f, 0.1f, -2.1f));
            }
            var image = Rl.LoadImage(shot);
            try
            {
                int blue = 0, yellow = 0;
                for (int y = (int)wallMin.Y + 4; y < (int)wallMax.Y - 4; y++)
                {
                    for (int x = (int)wallMin.X + 4; x < (int)wallMax.X - 4; x++)
                    {
                        var c = Rl.GetImageColor(image, x, y);
                        // In bytes s_blue is about (41, 130, 255) and passes; the wall's own
                        // colour, about (153, 128, 102), passes neither test.
                        if (c.B > 200 && c.R < 90) blue++;
                        if (c.R > 200 && c.G > 200 && c.B < 80) yellow++;
                    }
                }
                Assert.True(blue > 200, $"{blue} outline pixels over the wall");
                Assert.Equal(0, yellow);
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
                // The world is disposed by now; a directory that cannot be removed must not fail
                // the test.
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static GameObject Spawn(Mesh mesh, Vector3 position, Color color)
    {
        var go = new GameObject("Part");
        go.Transform.Position = position;
        go.AddComponent<MeshRenderer>().Set(mesh, Material.CreateLit(color));
        return go;
    }
}
