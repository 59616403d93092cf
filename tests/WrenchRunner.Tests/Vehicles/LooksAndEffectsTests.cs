/*
 * Checks looks and effects by stepping a simulated world and reading back objects, materials and
 * angles, not pictures. xUnit creates a new instance of the class for each test case, so every
 * case works in its own world and Dispose releases it. Tests enter the game context before they
 * create objects; the Character and Lightbar helpers do so for their callers. Where a result hangs
 * on chance, a FixedRandom is placed in the world before the randomiser runs, so the expected
 * picks can be worked out by hand.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Heist;
using WrenchRunner.Vehicles;

namespace WrenchRunner.Tests.Vehicles;

/// <summary>Timed effects, the preview material swap, the character and traffic-car looks, and the police light bar.</summary>
public sealed class LooksAndEffectsTests : IDisposable
{
    private readonly MainRoadWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>Live, active objects of that name (template prototypes are inactive).</summary>
    private List<GameObject> Named(string name) => _w.W.World.Objects.Where(o => o.IsAlive() && o.ActiveInHierarchy && o.Name == name).ToList();

    [Theory]
    [InlineData(VfxEffectType.ImpactEffect, "ImpactEffect")]
    [InlineData(VfxEffectType.GlassShardsEffect, "GlassShardsEffect")]
    public void An_effect_appears_where_asked_and_is_gone_after_its_duration(VfxEffectType type, string name)
    {
        _w.EnterGameContext();
        var manager = new GameObject(nameof(VfxEffectsManager)).AddComponent<VfxEffectsManager>();
        // Read from the effect's own record, so the timing checks below keep up when the data
        // changes.
        float duration = _w.Resources.GetVfxEffectDataByType(type)!.GetEffectDuration();
        var at = new Vector3(3f, 1f, -2f);
        manager.SpawnEffectAtPosition(type, at, Quaternion.Identity);
        _w.EnterGameContext();
        _w.W.StepUntil(() => Named(name).Count > 0, maxFrames: 30);
        var effect = Assert.Single(Named(name));
        Assert.Equal(at, effect.Transform.Position);
        _w.Step(2);
        Assert.True(effect.GetComponent<ParticleSystem>()!.ParticleCount > 0, "the burst did not play");
        // The two checks bracket the end of the effect's life. With a duration of 1 s it must
        // still be there about 0.85 s after it was found, plus the two frames already stepped, and
        // be gone 0.2 s later. A duration has to be longer than 0.15 s for the first check to mean
        // anything.
        _w.StepSeconds(duration - 0.15f);
        Assert.Single(Named(name));
        _w.StepSeconds(0.2f);
        Assert.Empty(Named(name));
    }

    [Fact]
    public void Without_effect_records_a_blow_shows_nothing()
    {
        _w.EnterGameContext();
        _w.Resources._vfxEffectsDatas.Clear();
        var manager = new GameObject(nameof(VfxEffectsManager)).AddComponent<VfxEffectsManager>();
        // Looks for particle systems instead of a name, so a burst under an unexpected name would
        // be caught too.
        List<GameObject> Bursts() => _w.W.World.Objects.Where(o => o.IsAlive() && o.ActiveInHierarchy && o.GetComponent<ParticleSystem>() is not null).ToList();
        // The world may already hold active particle systems, so the result is compared with this
        // list and not with an empty one.
        var before = Bursts();
        manager.SpawnEffectAtPosition(VfxEffectType.ImpactEffect, Vector3.Zero, Quaternion.Identity);
        _w.Step(10);
        Assert.Equal(before, Bursts());
    }

    /// <summary>
    /// The case with two overrides matters most: the second call finds Preview0 on the renderer,
    /// and an overrider that saved the current materials on every call would restore those instead
    /// of Own0 and Own1.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Removing_the_overrider_restores_exactly_the_renderers_own_materials(int overrides)
    {
        _w.EnterGameContext();
        var own = new[] { Material.CreateLit(Color.Red, "Own0"), Material.CreateLit(Color.Blue, "Own1") };
        var furniture = new GameObject("Furniture");
        var renderer = furniture.AddComponent<MeshRenderer>();
        renderer.Set(PrimitiveMeshes.Box(1f), own);
        var overrider = furniture.AddComponent<MaterialOverrider>();
        for (int i = 0; i < overrides; i++)
        {
            var preview = new[] { Material.CreateLit(Color.Green, $"Preview{i}"), Material.CreateLit(Color.Green, $"Preview{i}") };
            overrider.OverrideMaterials(preview);
            Assert.Equal(preview, renderer.SharedMaterials);
        }
        Component.Destroy(overrider);
        _w.Step();
        Assert.Equal(own, renderer.SharedMaterials);
    }

    /// <summary>
    /// With no renderer there is nothing to swap or restore, so the test runs both paths,
    /// overriding and destruction, and then asks only that the component is gone.
    /// </summary>
    [Fact]
    public void An_overrider_without_a_renderer_does_nothing()
    {
        _w.EnterGameContext();
        var bare = new GameObject("Bare").AddComponent<MaterialOverrider>();
        bare.OverrideMaterials([Material.CreateLit(Color.Green)]);
        Component.Destroy(bare);
        _w.Step();
        Assert.False(bare.IsAlive());
    }

    /// <summary>A character with three faces, two hairs and two meshes (one inside a face preset).</summary>
    private (NpcRandomizer Randomizer, GameObject[] Faces, GameObject[] Hairs, SkinnedMeshRenderer Body, Material Skin) Character(Texture[] textures, bool outline)
    {
        _w.EnterGameContext();
        // The root stays inactive until the randomiser's fields are filled and the presets exist,
        // so the component is not started with half its data; SetActive below sets it going.
        var root = new GameObject("Character", active: false);
        GameObject Preset(string name)
        {
            // Presets start inactive, so one that is active afterwards must have been switched on
            // by the randomiser.
            var preset = new GameObject(name, root.Transform, active: false);
            preset.AddComponent<SkinnedMeshRenderer>(r => r.SharedMaterials = [Material.CreateLit(Color.White, name)]);
            return preset;
        }
        var faces = new[] { Preset("Face0"), Preset("Face1"), Preset("Face2") };
        var hairs = new[] { Preset("Hair0"), Preset("Hair1") };
        var skin = Material.CreateLit(Color.White, "Skin");
        var body = new GameObject("Body", root.Transform).AddComponent<SkinnedMeshRenderer>(r => r.SharedMaterials = [skin]);
        var randomizer = root.AddComponent<NpcRandomizer>(n =>
        {
            n._npcFacePresets = faces;
            n._npcHairPresets = hairs;
            n._npcSpecialTextures = textures;
            n._addOutlineAfterRandomize = outline;
            n._outlineColor = Color.Yellow;
            n._outlineWidth = 5f;
        });
        root.SetActive(true);
        return (randomizer, faces, hairs, body, skin);
    }

    [Fact]
    public void A_character_keeps_one_drawn_face_and_hair_gets_drawn_textures_and_a_hidden_outline_then_the_randomiser_leaves()
    {
        // The values are used up in order: 2 keeps Face2, 0 keeps Hair0, and 0, 0, 1 choose
        // textures for the three remaining meshes. The body comes last and so gets Shirt1, while
        // the face gets Shirt0.
        var random = new FixedRandom(2, 0, 0, 0, 1);
        _w.W.World.Random = random;
        var textures = new[] { Texture.Filled(2, 2, Color.Red, "Shirt0"), Texture.Filled(2, 2, Color.Blue, "Shirt1") };
        var (randomizer, faces, hairs, body, skin) = Character(textures, outline: true);
        _w.Step(2);

        Assert.Equal([false, false, true], faces.Select(f => f.IsAlive()));
        Assert.True(faces[2].ActiveSelf);
        Assert.Equal([true, false], hairs.Select(h => h.IsAlive()));
        Assert.True(hairs[0].ActiveSelf);
        // One draw for the face (of 3), one for the hair (of 2), then one texture draw per mesh still on the character.
        Assert.Equal([(0, 3), (0, 2), (0, 2), (0, 2), (0, 2)], random.IntRanges.Take(5));
        Assert.Same(textures[0], faces[2].GetComponent<SkinnedMeshRenderer>()!.SharedMaterial!.MainTexture);
        Assert.Same(textures[1], body.SharedMaterial!.MainTexture);
        // The texture must go onto a separate material. Writing it to the shared skin would change
        // everything else that uses that material.
        Assert.NotSame(skin, body.SharedMaterial);
        Assert.Null(skin.MainTexture);
        var outline = randomizer.GetComponent<Outline>()!;
        Assert.False(outline.Enabled);
        Assert.Equal((OutlineMode.OutlineAll, Color.Yellow, 5f), (outline.Mode, outline.OutlineColor, outline.OutlineWidth));

        _w.StepSeconds(NpcRandomizer.SELF_DESTROY_DELAY_SECONDS + 0.05f);
        Assert.False(randomizer.IsAlive());
    }

    [Fact]
    public void A_character_without_presets_or_textures_keeps_its_look()
    {
        _w.EnterGameContext();
        var root = new GameObject("Plain");
        var face = new GameObject("Face", root.Transform);
        var skin = Material.CreateLit(Color.White, "Skin");
        var mesh = face.AddComponent<SkinnedMeshRenderer>(r => r.SharedMaterials = [skin]);
        // All fields keep their defaults here, which also shows that no outline is added unless it
        // is asked for.
        root.AddComponent<NpcRandomizer>();
        _w.Step(2);
        Assert.True(face.IsAlive() && face.ActiveSelf);
        Assert.Same(skin, mesh.SharedMaterial);
        Assert.Null(root.GetComponent<Outline>());
    }

    [Fact]
    public void A_traffic_car_is_painted_from_its_list_and_the_randomiser_leaves()
    {
        // The one fixed draw is used as an index, so the car must wear entry 3 of TrafficColors.
        _w.W.World.Random = new FixedRandom(3);
        _w.EnterGameContext();
        var town = new GameObject("Town");
        var car = TownCarsBuilder.TrafficCar(town.Transform, "Car", Vector3.Zero, 0f);
        _w.Step();
        var paint = car.GetComponent<MeshRenderer>()!.SharedMaterials[TownCarsBuilder.PAINT_MATERIAL_INDEX];
        Assert.Equal(TownCarsBuilder.TrafficColors[3], paint.Color);
        Assert.Null(car.GetComponent<TrafficCarColorRandomizer>());
    }

    [Fact]
    public void The_towns_parked_cars_share_no_paint_and_wear_more_than_one_colour()
    {
        _w.EnterGameContext();
        TownCarsBuilder.Build(new GameObject("Town").Transform);
        _w.Step();
        var paints = _w.W.World.Objects.Where(o => o.IsAlive() && o.Name.StartsWith("TrafficCar", StringComparison.Ordinal))
            .Select(o => o.GetComponent<MeshRenderer>()!.SharedMaterials[TownCarsBuilder.PAINT_MATERIAL_INDEX]).ToList();
        // Guards the checks below, since Assert.All and the count comparison would both pass on an
        // empty list.
        Assert.True(paints.Count >= 6);
        // Compares materials, not colours: two cars may wear the same colour, but repainting one
        // must not repaint the other.
        Assert.Equal(paints.Count, paints.Distinct().Count());
        Assert.All(paints, p => Assert.Contains(p.Color, TownCarsBuilder.TrafficColors));
        Assert.True(paints.Select(p => p.Color).Distinct().Count() > 1);
    }

    [Fact]
    public void A_traffic_car_with_a_wrong_body_index_keeps_its_paint()
    {
        _w.EnterGameContext();
        var car = new GameObject("Car", active: false);
        var renderer = car.AddComponent<MeshRenderer>();
        var paint = Material.CreateLit(Color.White, "Paint");
        renderer.Set(PrimitiveMeshes.Box(1f), paint);
        car.AddComponent<TrafficCarColorRandomizer>(r =>
        {
            r._vehicleMesh = renderer;
            // The renderer has a single material, so index 4 is out of range. Red is the only
            // colour on offer, so any painting at all would show against the white.
            r._bodyMaterialIndex = 4;
            r._avaliableColors = [Color.Red];
        });
        car.SetActive(true);
        _w.Step();
        Assert.Equal(Color.White, renderer.SharedMaterial!.Color);
        Assert.Null(car.GetComponent<TrafficCarColorRandomizer>());
    }

    private LightbarDemo Lightbar(bool on, int speed = 2, bool withLights = true)
    {
        _w.EnterGameContext();
        var bar = LightbarBuilder.Build(new GameObject("Roof").Transform, on);
        bar.speed = speed;
        // Swapped for an empty list before the helper's caller takes its first step.
        if (!withLights) bar.lights = new();
        return bar;
    }

    private static float Yaw(Transform t) => t.LocalEulerAngles.Y;

    [Theory]
    [InlineData(2, 90f)]
    [InlineData(1, 45f)]
    [InlineData(0, 0f)]
    public void A_switched_on_bar_lights_its_lamps_and_spins_its_rotors_at_45_degrees_per_speed_unit(int speed, float degreesPerSecond)
    {
        var bar = Lightbar(on: true, speed);
        _w.Step();
        var before = bar.rotor.Select(Yaw).ToList();
        _w.StepSeconds(0.5f);
        Assert.True(bar.lightOn);
        Assert.All(bar.lights, l => Assert.True(l.ActiveSelf));
        for (int i = 0; i < bar.rotor.Count; i++)
        {
            // Yaw wraps at 360, so the difference is brought into the range 0 to 360. Going from
            // 350 to 35 gives -315, then 45 after adding 360, which is what speed 2 should turn in
            // half a second. A rotor spinning backwards would read 315 and fail.
            float turned = ((Yaw(bar.rotor[i]) - before[i]) % 360f + 360f) % 360f;
            Assert.Equal(degreesPerSecond * 0.5f, turned, 1f);
        }
    }

    [Fact]
    public void Switching_the_bar_off_darkens_its_lamps_and_stops_the_rotors()
    {
        var bar = Lightbar(on: false);
        _w.Step(2);
        Assert.False(bar.lightOn);
        Assert.All(bar.lights, l => Assert.False(l.ActiveSelf));

        // The switch is set here but the lamps are checked only after a step, because the bar is
        // given a frame to act on it.
        bar.Lightbar = true;
        _w.Step();
        Assert.All(bar.lights, l => Assert.True(l.ActiveSelf));
        bar.Lightbar = false;
        _w.Step();
        // Taken after the frame that handles the switch, so a last turn within that frame does not
        // count; from then on the angles must match exactly.
        var still = bar.rotor.Select(Yaw).ToList();
        _w.StepSeconds(0.5f);
        Assert.False(bar.lightOn);
        Assert.All(bar.lights, l => Assert.False(l.ActiveSelf));
        Assert.Equal(still, bar.rotor.Select(Yaw));
    }

    [Fact]
    public void A_bar_without_lights_stays_unlit_and_still_spins()
    {
        var bar = Lightbar(on: true, withLights: false);
        _w.Step();
        var before = Yaw(bar.rotor[0]);
        _w.StepSeconds(0.5f);
        // The bar was asked to be on, yet lightOn stays false without lamps. The rotors do not
        // depend on it: at the default speed of 2 they turn about 45 degrees here, far beyond the
        // tolerance of 1.
        Assert.False(bar.lightOn);
        Assert.NotEqual(before, Yaw(bar.rotor[0]), 1f);
    }
}
