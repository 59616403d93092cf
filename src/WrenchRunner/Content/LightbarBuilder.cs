/*
 * Builds a police light bar under a given roof transform and hands its moving parts to a
 * LightbarDemo. The fixed frame is merged into one mesh, then a loop makes the red and the blue
 * side, nesting housing, rotor, lamp and beam so that turning a rotor carries its lamp and light
 * along. The rotors and lamps are collected in two lists in the same order, red first, which the
 * component receives together with the initial switch state.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Heist;

namespace WrenchRunner.GameContent;

/// <summary>
/// A police light bar for a car roof: a black bar with a red housing on the left and a blue one on
/// the right. In each housing a mirrored reflector spins about the vertical; its lamp (a bright bulb,
/// a flare thrown forward by the reflector and a coloured light that sweeps the street) turns with it.
/// </summary>
internal static class LightbarBuilder
{
    internal const float HALF_LENGTH = 0.62f;
    /// <summary>
    /// The housing spans x 0.16 to 0.60: it starts where the frame's centre block ends and runs 1
    /// cm into the end cap, which begins at 0.59. Change these three constants together to keep
    /// gaps from opening.
    /// </summary>
    internal const float HOUSING_X = 0.38f;
    internal const float HOUSING_WIDTH = 0.44f;

    internal static readonly Color Red = new(1f, 0.12f, 0.1f);
    internal static readonly Color Blue = new(0.15f, 0.35f, 1f);

    /// <summary>The bar on <paramref name="roof"/> (its origin under the bar's centre), switched as given.</summary>
    public static LightbarDemo Build(Transform roof, bool switchedOn)
    {
        var bar = new GameObject("PoliceLightbar", roof);
        var b = new MeshBuilder();
        // Takes two opposite corners, and min must be the smaller on each axis or the size turns
        // negative. The loop below keeps to this by mirroring the centre with side and then adding
        // the unmirrored half width.
        void Box(Vector3 min, Vector3 max) => b.Append(PrimitiveMeshes.Box(max - min), Matrix4x4.CreateTranslation((min + max) / 2f));
        Box(new Vector3(-HALF_LENGTH, 0f, -0.15f), new Vector3(HALF_LENGTH, 0.06f, 0.15f));
        Box(new Vector3(-0.16f, 0.06f, -0.13f), new Vector3(0.16f, 0.17f, 0.13f));
        foreach (float side in new[] { -1f, 1f })
        {
            Box(new Vector3(side * HALF_LENGTH - 0.03f, 0.06f, -0.14f), new Vector3(side * HALF_LENGTH + 0.03f, 0.21f, 0.14f));
            Box(new Vector3(side * 0.5f - 0.04f, -0.04f, -0.1f), new Vector3(side * 0.5f + 0.04f, 0f, 0.1f));
        }
        bar.AddComponent<MeshRenderer>().Set(b.ToMesh("LightbarFrame"), Material.CreateLit(new Color(0.06f, 0.06f, 0.07f), "LightbarFrame"));

        var rotors = new List<Transform>();
        var lights = new List<GameObject>();
        foreach (var (side, color) in new[] { (-1f, Red), (1f, Blue) })
        {
            var housing = new GameObject(side < 0 ? "RedHousing" : "BlueHousing", bar.Transform);
            // With a height of 0.15 the lens reaches from y 0.06, the top of the bar, to 0.21,
            // level with the end caps.
            housing.Transform.LocalPosition = new Vector3(side * HOUSING_X, 0.135f, 0f);
            var lens = new Material(Shader.Glass, "LightbarLens");
            lens.Color = new Color(color.R * 0.8f, color.G * 0.8f, color.B * 0.8f, 0.55f);
            housing.AddComponent<MeshRenderer>().Set(PrimitiveMeshes.Box(new Vector3(HOUSING_WIDTH, 0.15f, 0.27f)), lens);

            var rotor = new GameObject("Rotor", housing.Transform);
            // The blue rotor starts half a turn from the red one, so the two beams begin by
            // pointing opposite ways.
            rotor.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, side < 0 ? 0f : 180f, 0f);
            var reflector = new MeshBuilder();
            reflector.Append(PrimitiveMeshes.Box(new Vector3(0.13f, 0.1f, 0.012f)), Matrix4x4.CreateTranslation(0f, 0f, -0.045f));
            foreach (float wing in new[] { -1f, 1f })
            {
                reflector.Append(PrimitiveMeshes.Box(new Vector3(0.05f, 0.1f, 0.012f)), Matrix4x4.CreateRotationY(wing * 0.7f) * Matrix4x4.CreateTranslation(wing * 0.078f, 0f, -0.028f));
            }
            reflector.Append(PrimitiveMeshes.Cylinder(0.012f, 0.06f, 8), Matrix4x4.CreateTranslation(0f, -0.04f, 0f));
            var mirror = Material.CreateLit(new Color(0.85f, 0.86f, 0.88f), "Reflector");
            mirror.SetFloat("_Glossiness", 0.95f);
            rotor.AddComponent<MeshRenderer>().Set(reflector.ToMesh("Reflector"), mirror);
            rotors.Add(rotor.Transform);

            var lamp = new GameObject("Lamp", rotor.Transform);
            var glow = new MeshBuilder();
            glow.Append(PrimitiveMeshes.Sphere(0.028f, 10, 6), Matrix4x4.Identity);
            // The flare's far corners lie about 0.12 from the spin axis and the lens is 0.135 deep
            // on each side, so it clears the glass as it turns. A larger flare would cut through.
            glow.Append(PrimitiveMeshes.Box(new Vector3(0.1f, 0.07f, 0.1f)), Matrix4x4.CreateTranslation(0f, 0f, 0.06f));
            var bright = Material.CreateLit(color, "LightbarLamp");
            bright.SetColor("_EmissionColor", color);
            lamp.AddComponent<MeshRenderer>().Set(glow.ToMesh("LampGlow"), bright);
            var beam = new GameObject("Beam", lamp.Transform);
            // Placed 0.6 off the axis, well outside the housing, so the light travels round a
            // circle as the rotor spins; on the axis a point light would not appear to sweep at
            // all.
            beam.Transform.LocalPosition = new Vector3(0f, 0f, 0.6f);
            beam.AddComponent<PointLight>(l =>
            {
                l.Color = color;
                l.Intensity = 2.2f;
                l.Range = 7f;
            });
            // The lamp object, not the light component, is listed: bulb, flare and beam all hang
            // on it, while the reflector stays separate.
            lights.Add(lamp);
        }
        return bar.AddComponent<LightbarDemo>(l =>
        {
            l.rotor = rotors;
            l.lights = lights;
            l.Lightbar = switchedOn;
        });
    }
}
