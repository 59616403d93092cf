using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Heist;
using WrenchRunner.Vehicles;

namespace WrenchRunner.GameContent;

/// <summary>
/// The town's parked traffic: saloon cars that nobody steals from, each painted a random colour when
/// it is placed, on a parking strip south of the main road and in the bar's car park; and a police car
/// before the jail with its light bar spinning. The cars are solid (a static box) and draw as one
/// renderer each.
/// </summary>
internal static class TownCarsBuilder
{
    internal const int PAINT_MATERIAL_INDEX = 0;

    /// <summary>The saloon's outer size (m): width, height, length.</summary>
    internal static readonly Vector3 CarSize = new(1.84f, 1.4f, 4.6f);

    /// <summary>Colours a traffic car's paint is drawn from: the ordinary colours of a street.</summary>
    internal static readonly Color[] TrafficColors =
    [
        new(0.72f, 0.73f, 0.75f), new(0.93f, 0.93f, 0.92f), new(0.09f, 0.09f, 0.1f), new(0.13f, 0.2f, 0.42f),
        new(0.62f, 0.1f, 0.09f), new(0.17f, 0.33f, 0.22f), new(0.76f, 0.69f, 0.55f), new(0.3f, 0.31f, 0.33f),
        new(0.45f, 0.62f, 0.78f), new(0.38f, 0.1f, 0.14f),
    ];

    /// <summary>Parking strip south of the main road (the road's south edge is z = -24): cars parallel, heading east.</summary>
    internal const float STRIP_Z = -25.45f;
    internal const float STRIP_MIN_X = 12f;
    internal const float STRIP_MAX_X = 44f;
    internal static readonly float[] StripCarsX = [15f, 21.5f, 34f, 40.5f];

    /// <summary>The bar's car park before its front (z = 23), cars nose in.</summary>
    internal static readonly Vector3 BarParkCentre = new(-60f, 0f, 17f);
    internal static readonly float[] BarCarsX = [-66.75f, -64f, -58.5f, -53f];

    /// <summary>Where the police car stands before the jail front (z = -46), heading east.</summary>
    internal static readonly Vector3 PolicePosition = new(56f, 0f, -41.6f);
    internal const float POLICE_YAW = 90f;

    public static void Build(Transform town)
    {
        var cars = new GameObject("TownCars", town);
        var asphalt = Material.CreateLit(new Color(0.2f, 0.2f, 0.21f), "CarParkAsphalt");
        var paint = Material.CreateLit(new Color(0.92f, 0.92f, 0.88f), "CarParkPaint");

        var strip = new GameObject("RoadsideParking", cars.Transform);
        Slab(strip.Transform, "Asphalt", new Vector3((STRIP_MIN_X + STRIP_MAX_X) / 2f, 0f, STRIP_Z), new Vector3(STRIP_MAX_X - STRIP_MIN_X, 0.03f, 2.6f), asphalt);
        for (int i = 0; i < StripCarsX.Length; i++) TrafficCar(strip.Transform, $"TrafficCar_{i}", new Vector3(StripCarsX[i], 0.03f, STRIP_Z), 90f);

        var park = new GameObject("BarCarPark", cars.Transform);
        Slab(park.Transform, "Asphalt", BarParkCentre, new Vector3(18f, 0.03f, 9f), asphalt);
        for (int bay = 0; bay <= 6; bay++)
        {
            float x = BarParkCentre.X - 8.125f + bay * 2.75f;
            Slab(park.Transform, "BayLine", new Vector3(x, 0.031f, BarParkCentre.Z + 1.5f), new Vector3(0.12f, 0.01f, 5f), paint, collide: false);
        }
        for (int i = 0; i < BarCarsX.Length; i++) TrafficCar(park.Transform, $"TrafficCar_Bar_{i}", new Vector3(BarCarsX[i], 0.03f, BarParkCentre.Z + 1.5f), 0f);

        var jail = new GameObject("JailForecourt", cars.Transform);
        Slab(jail.Transform, "Asphalt", new Vector3(60f, 0f, -42f), new Vector3(22f, 0.03f, 7f), asphalt);
        PoliceCar(jail.Transform, PolicePosition + new Vector3(0f, 0.03f, 0f), POLICE_YAW, lightbarOn: true);
    }

    /// <summary>A saloon painted at random from <see cref="TrafficColors"/> when it is created.</summary>
    internal static GameObject TrafficCar(Transform parent, string name, Vector3 position, float yaw)
    {
        var car = CarBody(parent, name, position, yaw, police: false, out var renderer);
        car.AddComponent<TrafficCarColorRandomizer>(r =>
        {
            r._vehicleMesh = renderer;
            r._bodyMaterialIndex = PAINT_MATERIAL_INDEX;
            r._avaliableColors = TrafficColors;
        });
        return car;
    }

    /// <summary>A white saloon with black doors and a light bar on its roof.</summary>
    internal static LightbarDemo PoliceCar(Transform parent, Vector3 position, float yaw, bool lightbarOn)
    {
        var car = CarBody(parent, "PoliceCar", position, yaw, police: true, out var renderer);
        var materials = renderer.SharedMaterials;
        materials[PAINT_MATERIAL_INDEX].Color = new Color(0.95f, 0.95f, 0.96f);
        renderer.SharedMaterials = materials;
        var bar = LightbarBuilder.Build(car.Transform, lightbarOn);
        bar.Transform.LocalPosition = new Vector3(0f, CarSize.Y, -0.1f);
        return bar;
    }

    /// <summary>
    /// The saloon: paint (material 0), glass, tyres, trim, head lamps, tail lamps and, for the police,
    /// the black door panels. Length along z, nose toward +z, wheels on the ground at y = 0.
    /// </summary>
    private static GameObject CarBody(Transform parent, string name, Vector3 position, float yaw, bool police, out MeshRenderer renderer)
    {
        var b = new MeshBuilder();
        void Box(Vector3 min, Vector3 max) => b.Append(PrimitiveMeshes.Box(max - min), Matrix4x4.CreateTranslation((min + max) / 2f));
        void Wedge(Vector3 centre, Vector3 size, float turn) =>
            b.Append(PrimitiveMeshes.Wedge(size), Matrix4x4.CreateRotationY(turn) * Matrix4x4.CreateTranslation(centre));
        float hw = CarSize.X / 2f, hl = CarSize.Z / 2f, roof = CarSize.Y, belt = 0.88f;

        // Paint: the lower body with a lower bonnet and boot, the cabin, and the sloped front and rear below the glass.
        Box(new Vector3(-hw, 0.32f, -hl + 0.1f), new Vector3(hw, belt, hl - 0.1f));
        Box(new Vector3(-hw + 0.02f, 0.34f, hl - 0.1f), new Vector3(hw - 0.02f, belt - 0.1f, hl));
        Box(new Vector3(-hw + 0.02f, 0.34f, -hl), new Vector3(hw - 0.02f, belt - 0.06f, -hl + 0.1f));
        Box(new Vector3(-hw + 0.06f, belt, -1.0f), new Vector3(hw - 0.06f, roof, 0.72f));

        b.UseSubMesh(1);
        Wedge(new Vector3(0f, (belt + roof) / 2f, 1.0f), new Vector3(CarSize.X - 0.16f, roof - belt, 0.56f), 0f);
        Wedge(new Vector3(0f, (belt + roof) / 2f, -1.2f), new Vector3(CarSize.X - 0.16f, roof - belt, 0.4f), MathF.PI);
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * (hw - 0.05f);
            Box(new Vector3(x - 0.012f, belt + 0.05f, -0.92f), new Vector3(x + 0.012f, roof - 0.06f, -0.16f));
            Box(new Vector3(x - 0.012f, belt + 0.05f, -0.06f), new Vector3(x + 0.012f, roof - 0.06f, 0.64f));
        }

        foreach (float z in new[] { 1.42f, -1.4f })
        {
            foreach (float side in new[] { -1f, 1f })
            {
                b.UseSubMesh(2);
                b.Append(PrimitiveMeshes.Cylinder(0.34f, 0.24f, 20), Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(side * (hw - 0.1f), 0.34f, z));
                b.UseSubMesh(3);
                b.Append(PrimitiveMeshes.Cylinder(0.19f, 0.25f, 16), Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(side * (hw - 0.1f), 0.34f, z));
            }
        }
        Box(new Vector3(-hw - 0.02f, 0.3f, hl - 0.02f), new Vector3(hw + 0.02f, 0.48f, hl + 0.08f));
        Box(new Vector3(-hw - 0.02f, 0.3f, -hl - 0.08f), new Vector3(hw + 0.02f, 0.48f, -hl + 0.02f));
        Box(new Vector3(-0.3f, 0.52f, hl - 0.005f), new Vector3(0.3f, 0.66f, hl + 0.015f));

        b.UseSubMesh(4);
        foreach (float side in new[] { -1f, 1f }) Box(new Vector3(side * 0.62f - 0.18f, 0.6f, hl - 0.01f), new Vector3(side * 0.62f + 0.18f, 0.72f, hl + 0.02f));
        b.UseSubMesh(5);
        foreach (float side in new[] { -1f, 1f }) Box(new Vector3(side * 0.66f - 0.16f, 0.64f, -hl - 0.02f), new Vector3(side * 0.66f + 0.16f, 0.76f, -hl + 0.01f));

        var materials = new List<Material>
        {
            new(Shader.Vehicle, "CarPaint"),
            new(Shader.Glass, "CarGlass"),
            Lit(new Color(0.06f, 0.06f, 0.07f), 0.1f, "CarTyres"),
            Lit(new Color(0.55f, 0.57f, 0.6f), 0.6f, "CarTrim"),
            Lamp(new Color(0.95f, 0.95f, 0.85f), new Color(0.35f, 0.35f, 0.3f), "HeadLamps"),
            Lamp(new Color(0.75f, 0.08f, 0.06f), new Color(0.25f, 0.02f, 0.01f), "TailLamps"),
        };
        if (police)
        {
            b.UseSubMesh(6);
            foreach (float side in new[] { -1f, 1f })
            {
                float x = side * (hw + 0.004f);
                Box(new Vector3(x - 0.006f, 0.42f, -1.05f), new Vector3(x + 0.006f, belt - 0.04f, 0.85f));
            }
            Box(new Vector3(-hw + 0.02f, belt - 0.099f, hl - 0.1f), new Vector3(hw - 0.02f, belt - 0.095f, hl));
            materials.Add(Lit(new Color(0.05f, 0.05f, 0.07f), 0.5f, "PoliceDoors"));
        }

        var car = new GameObject(name, parent);
        car.Transform.LocalPosition = position;
        car.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, yaw, 0f);
        renderer = car.AddComponent<MeshRenderer>();
        renderer.Set(b.ToMesh(police ? "PoliceCar" : "Saloon"), materials.ToArray());
        car.AddComponent<BoxCollider>(c =>
        {
            c.Center = new Vector3(0f, 0.8f, 0f);
            c.Size = new Vector3(CarSize.X, 1.0f, CarSize.Z);
        });
        return car;
    }

    private static void Slab(Transform parent, string name, Vector3 centreOnGround, Vector3 size, Material material, bool collide = true)
    {
        var slab = new GameObject(name, parent);
        slab.Transform.LocalPosition = centreOnGround + new Vector3(0f, size.Y / 2f, 0f);
        slab.AddComponent<MeshRenderer>().Set(PrimitiveMeshes.Box(size), material);
        if (collide) slab.AddComponent<BoxCollider>(c => c.Size = size);
    }

    private static Material Lit(Color color, float gloss, string name)
    {
        var m = Material.CreateLit(color, name);
        m.SetFloat("_Glossiness", gloss);
        return m;
    }

    private static Material Lamp(Color color, Color emission, string name)
    {
        var m = Material.CreateLit(color, name);
        m.SetColor("_EmissionColor", emission);
        return m;
    }
}
