/*
 * Covers the data that decides how things look: material properties and copies, light colour, fog,
 * quality levels, line ribbons and particles. Some tests work on plain values; those that touch
 * components, render settings or quality levels open a TestWorld first. Several follow the same
 * pattern of changing one object and then checking that another one sharing its data did not
 * change.
 */
using System.Numerics;

namespace WrenchRunner.Engine.Tests.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void Properties_fall_back_to_shader_defaults_and_has_property_follows_the_shader()
    {
        var vehicle = new Material(Shader.Vehicle);
        Assert.True(vehicle.HasProperty("_VehiclePartColor"));
        Assert.False(new Material(Shader.Lit).HasProperty("_VehiclePartColor"));
        // Read before anything is set, so the value comes from the shader's default.
        Assert.Equal(0f, vehicle.GetFloat("_EnableDeformationNormal"));
        vehicle.SetFloat("_EnableDeformationNormal", 1);
        vehicle.SetColor("_VehiclePartColor", Color.Red);
        // The property was stored as a float, and GetInt reads the same value as a whole number.
        Assert.Equal(1, vehicle.GetInt("_EnableDeformationNormal"));
        Assert.Equal(Color.Red, vehicle.GetColor("_VehiclePartColor"));
        Assert.Equal(RenderMode.Transparent, new Material(Shader.Glass).RenderMode);
        // The copy takes over the values set so far, and from then on the two are independent in
        // what they store.
        var copy = new Material(vehicle);
        copy.SetColor("_VehiclePartColor", Color.Blue);
        Assert.Equal(Color.Red, vehicle.GetColor("_VehiclePartColor"));
        Assert.Equal(1f, copy.GetFloat("_EnableDeformationNormal"));
    }

    /// <summary>
    /// Follows one material through sharing and copying. Reading Materials gives the renderer its
    /// own copies, while SharedMaterials shows what it currently uses without copying, so the order
    /// of these reads matters.
    /// </summary>
    [Fact]
    public void Instance_materials_are_copies_and_an_instantiated_object_makes_its_own()
    {
        using var t = new TestWorld();
        var shared = Material.CreateLit(Color.White);
        var original = new GameObject("car");
        var renderer = original.AddComponent<MeshRenderer>();
        // The same material fills both slots, and neither slot's copy may write back to it.
        renderer.Set(PrimitiveMeshes.Box(1f), shared, shared);

        var mine = renderer.Materials;
        Assert.Equal(2, mine.Length);
        mine[0].Color = Color.Red;
        Assert.Equal(Color.White, shared.Color);
        Assert.Equal(Color.Red, renderer.SharedMaterials[0].Color);

        var copy = GameObject.Instantiate(original).GetComponent<MeshRenderer>()!;
        // Checked before copy.Materials is read, because that read replaces the shared material
        // with the copy's own.
        Assert.Same(renderer.SharedMaterials[0], copy.SharedMaterials[0]);
        copy.Materials[0].Color = Color.Green;
        Assert.Equal(Color.Red, renderer.Materials[0].Color);
        Assert.Equal(Color.Green, copy.Materials[0].Color);
    }

    /// <summary>
    /// Both sides are rounded to one decimal, so the rows fix the course of the curve from warm to
    /// cool and leave small differences open.
    /// </summary>
    [Theory]
    [InlineData(6600f, 1f, 1f, 1f)]
    [InlineData(2000f, 1f, 0.53f, 0.05f)]
    [InlineData(10000f, 0.79f, 0.85f, 1f)]
    public void Colour_temperature_runs_from_warm_to_cool(float kelvin, float r, float g, float b)
    {
        var c = ColorTemperature.ToColor(kelvin);
        Assert.Equal(r, c.R, 1);
        Assert.Equal(g, c.G, 1);
        Assert.Equal(b, c.B, 1);
    }

    [Fact]
    public void Directional_light_combines_colour_temperature_and_intensity()
    {
        using var t = new TestWorld();
        var light = new GameObject("sun").AddComponent<DirectionalLight>();
        light.ColorTemperature = 3000f;
        light.Intensity = 2f;
        var c = light.FinalColor;
        // At 3000 K red is still at its full 1, so an intensity of 2 gives exactly 2; the warm
        // tone shows as blue below half of red.
        Assert.Equal(2f, c.R, 2);
        Assert.True(c.B < c.R * 0.5f);
        Assert.Same(light, RenderWorld.Of(t.World).Sun);
        light.GameObject.SetActive(false);
        // Switching off the one light leaves the world without a sun, given as null.
        Assert.Null(RenderWorld.Of(t.World).Sun);
    }

    [Fact]
    public void Fog_follows_the_sky_horizon_through_the_night_unless_told_otherwise()
    {
        using var t = new TestWorld();
        var settings = RenderSettings.Current;
        // A copy of the sky material takes the changes, so the blend values written here don't
        // reach the material that was set before.
        var sky = new Material(settings.Sky!);
        settings.Sky = sky;
        // Compares the summed difference of red, green and blue with a small tolerance, since the
        // blend is computed; alpha is left out.
        static void Near(Color expected, Color actual) =>
            Assert.True(MathF.Abs(expected.R - actual.R) + MathF.Abs(expected.G - actual.G) + MathF.Abs(expected.B - actual.B) < 1e-5f, $"{expected} vs {actual}");
        sky.SetFloat("_BlendValue", 1f);
        Near(sky.GetColor("_NightHorizonColor"), settings.EffectiveFogColor);
        sky.SetFloat("_BlendValue", 0f);
        Near(sky.GetColor("_DayHorizonColor"), settings.EffectiveFogColor);
        // With this off, the fog colour set by hand is used unchanged, so an exact comparison is
        // possible.
        settings.FogColorFromSky = false;
        Assert.Equal(settings.FogColor, settings.EffectiveFogColor);
    }

    [Fact]
    public void Quality_levels_clamp_and_change_resolution_and_draw_distance()
    {
        using var t = new TestWorld();
        // Must come before the first SetLevel, as it checks the level a new world starts with.
        Assert.Equal(QualitySettings.DefaultLevel, QualitySettings.GetLevel());
        // Out-of-range levels go to the nearest end: 9 becomes 3 and -1 becomes 0.
        QualitySettings.SetLevel(9);
        Assert.Equal(3, QualitySettings.GetLevel());
        QualitySettings.SetLevel(-1);
        Assert.Equal(0, QualitySettings.GetLevel());
        var levels = QualitySettings.Levels;
        for (int i = 1; i < levels.Count; i++)
        {
            Assert.True(levels[i].ResolutionScale > levels[i - 1].ResolutionScale);
            Assert.True(levels[i].DrawDistance > levels[i - 1].DrawDistance);
        }
    }

    [Fact]
    public void Line_ribbon_is_as_wide_as_asked_and_turned_to_the_camera()
    {
        var vertices = new List<Vector3>();
        var colors = new List<Color>();
        // The second and third points coincide, and a segment without length has no direction. The
        // duplicate is dropped, so three points with two vertices each make the 6 expected below.
        var points = new[] { Vector3.Zero, new Vector3(0, 0, 5), new Vector3(0, 0, 5), new Vector3(0, 0, 10) };
        LineRibbon.Build(points, 0.2f, 0.6f, Color.White, Color.Red, new Vector3(0, 10, 5), vertices, colors);
        Assert.Equal(6, vertices.Count);
        Assert.Equal(0.2f, Vector3.Distance(vertices[0], vertices[1]), 4);
        Assert.Equal(0.6f, Vector3.Distance(vertices[4], vertices[5]), 4);
        // The camera is straight above the line, so a ribbon turned towards it lies flat and its
        // two edges have equal height.
        Assert.Equal(0f, (vertices[1] - vertices[0]).Y, 4);
        Assert.Equal(Color.Red, colors[5]);
    }

    /// <summary>
    /// The burst is checked shortly after the start, when the particles have moved along +Z and
    /// begun to fade, and again after their lifetime has passed.
    /// </summary>
    [Fact]
    public void Particles_burst_fly_and_die_after_their_lifetime()
    {
        using var t = new TestWorld();
        var ps = new GameObject("sparks").AddComponent<ParticleSystem>(p =>
        {
            p.BurstCount = 30;
            p.StartLifetime = 0.5f;
            p.Duration = 0.25f;
            p.StartSpeed = 4f;
            p.StartColor = Color.Yellow;
        });
        t.Step(2);
        Assert.Equal(30, ps.ParticleCount);
        Assert.All(ps.Particles.ToArray(), p => Assert.True(p.Position.Z > 0f));
        Assert.True(ps.Particles[0].Color.A < 1f);
        t.Step(30);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);

        ps.Looping = true;
        // Cycles of 0.25 s are shorter than the 0.5 s lifetime, so bursts overlap and the count
        // rises above the 30 of a single one.
        ps.Duration = 0.25f;
        ps.Play();
        t.Step(20);
        Assert.True(ps.ParticleCount > 30);
        // Effects never shift the game's seeded random sequence.
        Assert.Equal(new RandomSource(1234).Range(0, 1_000_000), t.World.Random.Range(0, 1_000_000));
    }
}
