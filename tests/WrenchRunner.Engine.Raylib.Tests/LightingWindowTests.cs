/*
 * Renders small scenes for three frames, saves a screenshot and checks its colours at points
 * projected from world space. Both tests take the same path: open the host, install a world, build
 * the scene, run, project the points, then dispose the world and load the picture from disk.
 * Projection needs the camera, so it happens inside the world's using block and the results are
 * kept in locals declared outside it. Loaded images are native memory and are unloaded by hand.
 */
using System.Numerics;
using Rl = Raylib_cs.Raylib;
using WrenchRunner.TestSupport;

namespace WrenchRunner.Engine.Raylib.Tests;

/// <summary>
/// Point lights and textures as they reach the picture: each quality level lights the floor with the
/// nearest lights it allows and no others, and textured and untextured surfaces keep their colours.
/// </summary>
public sealed class LightingWindowTests
{
    /// <summary>Three lights over a dark floor, nearest to the camera first.</summary>
    private static readonly Vector3[] s_lights = { new(0f, 1f, -4f), new(0f, 1f, 0f), new(0f, 1f, 4f) };

    /// <summary>
    /// Each row pairs a quality level with the number of lights expected. From the camera at (0,
    /// 12, -6) the lights are about 11.2, 12.5 and 14.9 away, in array order, so level 1 with 2
    /// expects the first two lit and the third dark.
    /// </summary>
    [WindowTheory]
    [InlineData(0, 0)]
    [InlineData(1, 2)]
    [InlineData(3, 3)]
    public void Each_quality_level_lights_the_floor_with_the_nearest_lights_it_allows(int level, int lit)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"wr-lights-{Guid.NewGuid():N}.png");
        using var host = DisplayGuard.Open(new RaylibHostOptions { Frames = 3, ScreenshotPath = shot });
        var data = Path.Combine(Path.GetTempPath(), "wr-lights-" + Guid.NewGuid().ToString("N"));
        try
        {
            var spots = new Vector3[s_lights.Length];
            int picked;
            using (var world = new World(new WorldOptions { DataDirectory = data }))
            {
                var renderer = host.Install(world);
                QualitySettings.SetLevel(level);
                var settings = RenderWorld.Of(world).Settings;
                // With no sky, no fog, hardly any ambient light and no sun, the floor's brightness
                // comes almost wholly from the lamps, which is what lets fixed brightness limits
                // tell lit from dark.
                settings.Sky = null;
                settings.Fog = false;
                settings.AmbientIntensity = 0.05f;
                var cam = new GameObject("Camera");
                cam.Transform.Position = new Vector3(0f, 12f, -6f);
                cam.Transform.LookAt(Vector3.Zero);
                var camera = cam.AddComponent<Camera>();
                var floor = new GameObject("Floor");
                floor.AddComponent<MeshRenderer>().Set(PrimitiveMeshes.Plane(30f), Material.CreateLit(new Color(0.7f, 0.7f, 0.7f)));
                foreach (var p in s_lights)
                {
                    var light = new GameObject("Lamp");
                    light.Transform.Position = p;
                    // At height 1 a range of 2 reaches about 1.7 along the floor. The lamps stand
                    // 4 apart, so their pools don't overlap and a dark spot can't be lit by its
                    // neighbour.
                    light.AddComponent<PointLight>(l => { l.Range = 2f; l.Intensity = 2f; l.Color = new Color(1f, 0.85f, 0.6f); });
                }
                Assert.Equal(0, host.Run());
                picked = renderer.LastFrame.PointLights;
                // Y is set to 0 to aim at the floor beneath the lamp instead of at the lamp
                // itself.
                for (int i = 0; i < s_lights.Length; i++) spots[i] = camera.WorldToScreenPoint(s_lights[i] with { Y = 0f });
            }
            Assert.Equal(lit, picked);
            var image = Rl.LoadImage(shot);
            try
            {
                for (int i = 0; i < spots.Length; i++)
                {
                    var c = Rl.GetImageColor(image, (int)spots[i].X, (int)spots[i].Y);
                    float brightness = (c.R + c.G + c.B) / 3f;
                    // Comparing the index with the count works because s_lights runs from nearest
                    // to farthest; reordering that array breaks this check. A mean between 25 and
                    // 60 fails either way.
                    if (i < lit) Assert.True(brightness > 60f, $"quality {level}: the floor under light {i} is dark ({brightness})");
                    else Assert.True(brightness < 25f, $"quality {level}: the floor under light {i} is lit ({brightness})");
                }
            }
            finally
            {
                Rl.UnloadImage(image);
            }
        }
        finally
        {
            Delete(data);
        }
    }

    [WindowFact]
    public void A_textured_surface_shows_its_texture_and_an_untextured_one_its_colour()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"wr-textured-{Guid.NewGuid():N}.png");
        using var host = DisplayGuard.Open(new RaylibHostOptions { Frames = 3, ScreenshotPath = shot });
        var data = Path.Combine(Path.GetTempPath(), "wr-textured-" + Guid.NewGuid().ToString("N"));
        try
        {
            Vector3 left, right;
            using (var world = new World(new WorldOptions { DataDirectory = data }))
            {
                host.Install(world);
                new GameObject("Sun").AddComponent<DirectionalLight>().Transform.EulerAngles = new Vector3(60f, 20f, 0f);
                var cam = new GameObject("Camera");
                cam.Transform.Position = new Vector3(0f, 1f, -5f);
                cam.Transform.LookAt(new Vector3(0f, 1f, 0f));
                var camera = cam.AddComponent<Camera>();
                var texture = Texture.Filled(4, 4, new Color(0.9f, 0.1f, 0.1f), "Red");
                texture.Apply();
                // The material's own colour is white, so red in the picture has to come from the
                // texture.
                var textured = Material.CreateLit(Color.White);
                textured.MainTexture = texture;
                Box(new Vector3(-1.2f, 1f, 0f), textured);
                Box(new Vector3(1.2f, 1f, 0f), Material.CreateLit(new Color(0.1f, 0.8f, 0.1f)));
                Assert.Equal(0, host.Run());
                // A unit box centred at z 0 has its front face at z -0.5, towards the camera at z
                // -5.
                left = camera.WorldToScreenPoint(new Vector3(-1.2f, 1f, -0.5f));
                right = camera.WorldToScreenPoint(new Vector3(1.2f, 1f, -0.5f));
            }
            var image = Rl.LoadImage(shot);
            try
            {
                var red = Rl.GetImageColor(image, (int)left.X, (int)left.Y);
                var green = Rl.GetImageColor(image, (int)right.X, (int)right.Y);
                // Ratios hold whatever the strength of the light: 200,40,40 passes because 200
                // exceeds 80, while a white or grey surface fails.
                Assert.True(red.R > 2 * red.G && red.R > 2 * red.B, $"textured box {red.R},{red.G},{red.B}");
                Assert.True(green.G > 2 * green.R && green.G > 2 * green.B, $"untextured box {green.R},{green.G},{green.B}");
            }
            finally
            {
                Rl.UnloadImage(image);
            }
        }
        finally
        {
            Delete(data);
        }
    }

    private static void Box(Vector3 position, Material material)
    {
        var go = new GameObject("Box");
        go.Transform.Position = position;
        go.AddComponent<MeshRenderer>().Set(PrimitiveMeshes.Box(1f), material);
    }

    /// <summary>
    /// A directory that is missing or still in use raises an IOException, which is swallowed so
    /// that cleanup can't fail a test; other exceptions still get through.
    /// </summary>
    private static void Delete(string path)
    {
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
