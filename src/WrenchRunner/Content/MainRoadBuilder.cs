using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Heist;
using WrenchRunner.Player;
using WrenchRunner.Vehicles;

namespace WrenchRunner.GameContent;

/// <summary>
/// The town's main road: the street with its first parking spots, a parked vehicle of every kind in the
/// catalogue, the player's truck stand-in parked beside them, and the templates these need (the vehicle
/// models, the loose money, the impact and glass effects).
/// </summary>
internal static class MainRoadBuilder
{
    internal const string MONEY_TEMPLATE_KEY = "stealable/money";

    /// <summary>The bays are a parking lane along the north edge of the town's main road (which runs along x at z = -20, 8 m wide).</summary>
    internal const float STREET_NORTH_EDGE_Z = -13f;
    internal const float STREET_TOP_Y = 0.03f;
    internal const float ROAD_LENGTH = 60f;
    internal const float BAY_LENGTH = 7f;
    internal const float BAY_DEPTH = 2.8f;
    internal const float BAY_Z = STREET_NORTH_EDGE_Z - BAY_DEPTH / 2f - 0.2f;
    internal const float FIRST_BAY_X = 2f;

    /// <summary>Where the truck stands, in the bay behind the first parked vehicle.</summary>
    internal static Vector3 TruckPosition => new(FIRST_BAY_X - BAY_LENGTH, 0f, BAY_Z);

    internal static Vector3 BayPosition(int index) => new(FIRST_BAY_X + index * BAY_LENGTH, 0f, BAY_Z);

    /// <summary>Registers every vehicle model under its catalogue template key, and the item and effect templates.</summary>
    public static void RegisterTemplates(World world)
    {
        foreach (var data in Engine.Content.LoadAll<VehicleDataSO>(ResourcesSystem._VEHICLE_DATAS_PATH))
        {
            var shape = VehicleShape.For(data.GetVehicleType());
            int id = data.GetVehicleId();
            world.Templates.Register(data.GetVehicleTemplateReference(), () => VehicleModelBuilder.Build(shape, id));
        }
        world.Templates.Register(MONEY_TEMPLATE_KEY, BuildMoney);
        foreach (var effect in Engine.Content.LoadAll<VfxEffectDataSO>(ResourcesSystem._VFX_EFFECTS_DATAS_PATH))
        {
            bool glass = effect.GetVfxEffectType() == VfxEffectType.GlassShardsEffect;
            world.Templates.Register(effect._effectTemplateReference, () => BuildEffect(glass));
        }
    }

    /// <summary>The street, the bays with one vehicle of every kind, the truck, and the managers they talk to.</summary>
    public static void Build(Transform town)
    {
        HeistContentBuilder.BuildManagers();
        new GameObject(nameof(VfxEffectsManager)).AddComponent<VfxEffectsManager>();
        new GameObject(nameof(MouseClickHandler)).AddComponent<MouseClickHandler>();
        var road = new GameObject("MainRoad", town);
        BuildStreet(road.Transform);
        int kinds = Engine.Content.LoadAll<VehicleDataSO>(ResourcesSystem._VEHICLE_DATAS_PATH).Count;
        var spots = new GameObject("ParkingSpots", road.Transform);
        var places = new List<Transform>();
        for (int i = 0; i < kinds; i++)
        {
            var spot = new GameObject($"ParkingSpot_{i}", spots.Transform);
            spot.Transform.LocalPosition = BayPosition(i);
            spot.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, 90f, 0f);
            places.Add(spot.Transform);
        }
        spots.AddComponent<ParkedVehiclesSeeder>(s => s._parkingSpots = places);
        BuildTruck(road.Transform);
    }

    /// <summary>Bay markings on the street, a kerb and a pavement strip between the bays and the grass.</summary>
    private static void BuildStreet(Transform road)
    {
        var paint = Material.CreateLit(new Color(0.92f, 0.92f, 0.88f), "RoadPaint");
        var asphalt = Material.CreateLit(new Color(0.19f, 0.19f, 0.2f), "ParkingAsphalt");
        var kerb = Material.CreateLit(new Color(0.55f, 0.55f, 0.53f), "Kerb");
        var pavement = Material.CreateLit(new Color(0.64f, 0.62f, 0.58f), "Pavement");
        float centreX = FIRST_BAY_X + BAY_LENGTH;
        float y = STREET_TOP_Y + 0.005f;
        float bayOuter = BAY_Z - BAY_DEPTH / 2f;
        float laneDepth = STREET_NORTH_EDGE_Z - bayOuter + 0.1f;
        Slab(road, "ParkingLane", new Vector3(centreX, STREET_TOP_Y / 2f, (STREET_NORTH_EDGE_Z + bayOuter - 0.1f) / 2f), new Vector3(ROAD_LENGTH, STREET_TOP_Y, laneDepth), asphalt, collide: true);
        Slab(road, "BayLine", new Vector3(centreX, y, bayOuter), new Vector3(6f * BAY_LENGTH, 0.01f, 0.12f), paint, collide: false);
        for (int i = -1; i <= 5; i++)
        {
            float x = FIRST_BAY_X + i * BAY_LENGTH - BAY_LENGTH / 2f;
            Slab(road, "BayDivider", new Vector3(x, y, BAY_Z), new Vector3(0.12f, 0.01f, BAY_DEPTH), paint, collide: false);
        }
        Slab(road, "Kerb", new Vector3(centreX, 0.08f, STREET_NORTH_EDGE_Z + 0.15f), new Vector3(ROAD_LENGTH, 0.16f, 0.3f), kerb, collide: true);
        Slab(road, "Pavement", new Vector3(centreX, 0.07f, STREET_NORTH_EDGE_Z + 1.8f), new Vector3(ROAD_LENGTH, 0.14f, 3f), pavement, collide: true);
    }

    private static GameObject Slab(Transform parent, string name, Vector3 position, Vector3 size, Material material, bool collide)
    {
        var slab = new GameObject(name, parent);
        slab.Transform.LocalPosition = position;
        slab.AddComponent<MeshRenderer>().Set(PrimitiveMeshes.Box(size), material);
        if (collide) slab.AddComponent<BoxCollider>(c => c.Size = size);
        return slab;
    }

    /// <summary>The player's pickup (stand-in until the drivable truck exists): a cab and an open bed whose floor holds the load.</summary>
    private static void BuildTruck(Transform road)
    {
        var truck = new GameObject("PlayerTruck", road);
        truck.Transform.LocalPosition = TruckPosition;
        truck.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, 90f, 0f);
        var b = new MeshBuilder();
        void Box(Vector3 min, Vector3 max) => b.Append(PrimitiveMeshes.Box(max - min), Matrix4x4.CreateTranslation((min + max) / 2f));
        Box(new Vector3(-0.95f, 0.45f, -2.55f), new Vector3(0.95f, 0.95f, 2.55f));
        Box(new Vector3(-0.93f, 0.95f, 0.55f), new Vector3(0.93f, 1.85f, 1.75f));
        Box(new Vector3(-0.95f, 0.95f, 1.75f), new Vector3(0.95f, 1.2f, 2.55f));
        Box(new Vector3(-0.95f, 0.95f, -2.55f), new Vector3(-0.85f, 1.3f, 0.45f));
        Box(new Vector3(0.85f, 0.95f, -2.55f), new Vector3(0.95f, 1.3f, 0.45f));
        Box(new Vector3(-0.95f, 0.95f, -2.55f), new Vector3(0.95f, 1.3f, -2.45f));
        Box(new Vector3(-0.95f, 0.95f, 0.35f), new Vector3(0.95f, 1.45f, 0.45f));
        b.UseSubMesh(1);
        Box(new Vector3(-0.9f, 1.25f, 1.72f), new Vector3(0.9f, 1.8f, 1.8f));
        Box(new Vector3(-0.96f, 1.25f, 0.7f), new Vector3(0.96f, 1.75f, 1.6f));
        b.UseSubMesh(2);
        foreach (float z in new[] { 1.75f, -1.7f })
        {
            foreach (float x in new[] { -0.86f, 0.86f })
            {
                b.Append(PrimitiveMeshes.Cylinder(0.42f, 0.28f, 24), Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(x, 0.42f, z));
            }
        }
        var mesh = b.ToMesh("Truck");
        var body = new Material(Shader.Vehicle, "TruckPaint");
        body.SetColor(VehiclePartObject.PART_COLOR_PROPERTY, new Color(0.16f, 0.32f, 0.52f));
        truck.AddComponent<MeshRenderer>().Set(mesh, body, new Material(Shader.Glass, "TruckGlass"), Material.CreateLit(new Color(0.07f, 0.07f, 0.08f), "TruckTires"));
        truck.AddComponent<BoxCollider>(c =>
        {
            c.Center = new Vector3(0f, 0.95f, 0f);
            c.Size = new Vector3(1.9f, 1.0f, 5.1f);
        });
        truck.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        var load = new GameObject("PartsContainer", truck.Transform);
        load.Transform.LocalPosition = new Vector3(0f, 1.05f, -1.05f);
        load.Transform.LocalRotation = MathUtil.FromEulerDegrees(-90f, 0f, 0f);
        truck.AddComponent<TruckVehicle>(t =>
        {
            t._truckPartsContainerTransform = load.Transform;
            t._partsContainerRadius = 0.55f;
        });
    }

    private static GameObject BuildMoney()
    {
        var money = new GameObject("StealableMoney");
        var b = new MeshBuilder();
        for (int i = 0; i < 3; i++)
        {
            var turn = Matrix4x4.CreateFromQuaternion(MathUtil.FromEulerDegrees(0f, i * 14f - 12f, 0f));
            b.Append(PrimitiveMeshes.Box(new Vector3(0.16f, 0.025f, 0.07f)), turn * Matrix4x4.CreateTranslation(0f, 0.0125f + i * 0.026f, 0f));
        }
        var note = Material.CreateLit(new Color(0.35f, 0.62f, 0.33f), "Banknotes");
        note.SetColor("_EmissionColor", new Color(0.05f, 0.1f, 0.04f));
        money.AddComponent<MeshRenderer>().Set(b.ToMesh("Money"), note);
        money.AddComponent<BoxCollider>(c =>
        {
            c.Center = new Vector3(0f, 0.04f, 0f);
            c.Size = new Vector3(0.22f, 0.1f, 0.2f);
        });
        money.AddComponent<Outline>(o =>
        {
            o.OutlineColor = new Color(0.5f, 1f, 0.5f);
            o.OutlineWidth = 3f;
        });
        money.AddComponent<StealableItem>(s => s._interactionActions = [ActionAssets.Get(ActionAssets.GRAB)]);
        return money;
    }

    private static GameObject BuildEffect(bool glass)
    {
        var effect = new GameObject(glass ? "GlassShardsEffect" : "ImpactEffect");
        effect.AddComponent<ParticleSystem>(p =>
        {
            p.BurstCount = glass ? 40 : 18;
            p.StartLifetime = glass ? 1.2f : 0.6f;
            p.StartSpeed = glass ? 3f : 2.2f;
            p.StartSize = glass ? 0.05f : 0.08f;
            p.EndSizeMultiplier = 0.4f;
            p.StartColor = glass ? new Color(0.75f, 0.88f, 0.95f, 0.9f) : new Color(1f, 0.8f, 0.45f, 1f);
            p.GravityModifier = glass ? 1f : 0.3f;
            p.ConeAngle = 70f;
            p.Additive = !glass;
        });
        return effect;
    }
}
