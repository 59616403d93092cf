/*
 * Builds a fixed scene that brings lit, vehicle and glass materials, a line, world text,
 * particles, a vignette and screen text into one picture, and hands back the camera that views it.
 * Objects are created without naming a world, so they land in the one the engine's static facade
 * points at; that has to be the world passed in before Build is called. Spawn makes the mesh
 * objects, while the rest are set up in place. The screen text is a callback that runs later, when
 * the renderer draws its overlays.
 */
using System.Numerics;

namespace WrenchRunner.Engine.Raylib.Tests;

/// <summary>A small lit scene: a ground, boxes, a ramp, a line, world text, sparks, a lamp and screen text.</summary>
internal static class DemoScene
{
    public static Camera Build(World world, RaylibRenderer renderer)
    {
        var settings = RenderWorld.Of(world).Settings;
        // The crate is about 9 units from the camera, well short of the fog start at 30, so the
        // objects keep their own colours.
        settings.FogStart = 30f;
        settings.FogEnd = 90f;

        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        sun.AddComponent<DirectionalLight>(l =>
        {
            l.ColorTemperature = 5600f;
            l.Intensity = 1.1f;
        });

        var cameraObject = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(-4.5f, 4f, -8f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0.8f, 1f));
        var camera = cameraObject.AddComponent<Camera>();

        Spawn("Ground", PrimitiveMeshes.Plane(40f, 4), Material.CreateLit(new Color(0.36f, 0.40f, 0.34f)), Vector3.Zero);
        var white = Material.CreateLit(new Color(0.85f, 0.85f, 0.85f));
        // A centred shape rests on the ground at y 0 when its y is half its height: 0.75 for this
        // 1.5 box, 0.55 for the 1.1 barrel.
        Spawn("Crate", PrimitiveMeshes.Box(1.5f), white, new Vector3(-1.8f, 0.75f, 0f));
        var paint = new Material(Shader.Vehicle, "Paint");
        paint.SetColor("_VehiclePartColor", new Color(0.8f, 0.15f, 0.1f));
        var car = Spawn("Car body", PrimitiveMeshes.Box(new Vector3(1.8f, 1f, 3.6f)), paint, new Vector3(1.8f, 0.5f, 1.5f));
        car.Transform.EulerAngles = new Vector3(0, 25, 0);
        car.AddComponent<Outline>(o =>
        {
            o.OutlineColor = new Color(0.16f, 0.51f, 1f);
            o.OutlineWidth = 4f;
        });
        var glass = new Material(Shader.Glass, "Glass");
        glass.SetFloat("_EnableCracks", 1f);
        var window = Spawn("Window", PrimitiveMeshes.Quad(1.2f), glass, new Vector3(0f, 1.6f, -0.6f));
        window.Transform.EulerAngles = new Vector3(0, 0, 0);
        Spawn("Ramp", PrimitiveMeshes.Wedge(new Vector3(1.5f, 0.8f, 2f)), Material.CreateLit(new Color(0.9f, 0.75f, 0.2f)), new Vector3(-4f, 0.4f, 2.5f));
        Spawn("Barrel", PrimitiveMeshes.Cylinder(0.4f, 1.1f), Material.CreateLit(new Color(0.2f, 0.45f, 0.8f)), new Vector3(0.2f, 0.55f, 3.5f));
        Spawn("Ball", PrimitiveMeshes.Sphere(0.5f), Material.CreateLit(new Color(0.9f, 0.9f, 0.95f)), new Vector3(-0.5f, 0.5f, -2f));

        var lamp = new GameObject("Lamp");
        // About 2.1 units from the crate's centre, within the range of 4, so the warm light
        // reaches the crate.
        lamp.Transform.Position = new Vector3(-1.8f, 2.2f, -1.5f);
        lamp.AddComponent<PointLight>(p =>
        {
            p.Color = new Color(1f, 0.6f, 0.2f);
            p.Intensity = 1.5f;
            p.Range = 4f;
        });

        var line = new GameObject("Route").AddComponent<LineRenderer>();
        // Raised 0.05 above the ground, as a line at y 0 would fight the ground for the same
        // depth.
        line.SetPositions(new[] { new Vector3(-5, 0.05f, -4), new Vector3(-1, 0.05f, -3), new Vector3(2, 0.05f, -4.5f), new Vector3(5, 0.05f, -2) });
        line.StartColor = new Color(0.1f, 0.9f, 1f);
        line.EndColor = new Color(1f, 0.2f, 0.8f);
        line.Width = 0.25f;

        var label = new GameObject("Price");
        label.Transform.Position = new Vector3(-1.8f, 2.0f, 0f);
        label.AddComponent<WorldText>(t =>
        {
            t.Text = "$120\nЦена Τιμή";
            t.FontSize = 0.35f;
            t.Color = Color.Yellow;
            t.FaceCamera = true;
            t.Bold = true;
        });

        var sparks = new GameObject("Sparks");
        sparks.Transform.Position = new Vector3(1.5f, 1.2f, -1f);
        // A pitch of -90 turns the forward axis straight up; the sun's positive pitch tilts it
        // down.
        sparks.Transform.EulerAngles = new Vector3(-90f, 0, 0);
        sparks.AddComponent<ParticleSystem>(p =>
        {
            p.Looping = true;
            p.Duration = 0.5f;
            p.BurstCount = 30;
            // Longer than the 0.5 cycle, so sparks of earlier cycles are still alive when the next
            // one starts.
            p.StartLifetime = 1.2f;
            p.StartSpeed = 3f;
            p.ConeAngle = 35f;
            p.GravityModifier = 0.6f;
            p.StartSize = 0.12f;
            p.StartColor = new Color(1f, 0.8f, 0.3f);
            p.Additive = true;
        });

        new GameObject("Vignette").AddComponent<Vignette>(v => v.Intensity = 0.35f);

        // The callback captures the renderer and outlives this method; calling Build again on the
        // same renderer registers a second one.
        renderer.AddOverlay(() =>
        {
            renderer.Fonts.Draw("Wrench Runner — demo", new Vector2(24, 20), 32f, Color.White, bold: true);
            renderer.Fonts.Draw("Привет, Καλημέρα, Grüße, Żółć", new Vector2(24, 60), 22f, new Color(0.9f, 0.9f, 0.9f));
        });
        return camera;
    }

    private static GameObject Spawn(string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<MeshRenderer>().Set(mesh, material);
        return go;
    }
}
