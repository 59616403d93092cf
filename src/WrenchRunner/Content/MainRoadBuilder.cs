using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Heist;
using WrenchRunner.Player;
using WrenchRunner.Vehicles;

namespace WrenchRunner.GameContent;

/// <summary>
/// The town's main road: the street with its first parking bays and spawn points, the player's truck
/// parked beside them, a drivable hatchback, the driving display, and the templates these need (the
/// vehicle models, the parts as they ride in the truck, the loose money, the impact and glass effects).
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

    /// <summary>Where the truck stands, in the bay behind the first parked vehicle (the tutorial's).</summary>
    internal static Vector3 TruckPosition => new(FIRST_BAY_X - BAY_LENGTH, STREET_TOP_Y, BAY_Z);

    /// <summary>Where the drivable hatchback waits: on the yard east of the cleaning crate, facing the warehouse side.</summary>
    internal static readonly Vector3 HatchbackPosition = new(36f, 0f, 1f);

    /// <summary>Spawning tuning: between <see cref="MIN_SPAWNED_VEHICLES"/> and one below <see cref="MAX_SPAWNED_VEHICLES"/> points are tried each day.</summary>
    internal const int MIN_SPAWNED_VEHICLES = 10;
    internal const int MAX_SPAWNED_VEHICLES = 21;
    internal const float VISIBILITY_DISTANCE = 130f;
    internal const float VISIBILITY_PASS_SECONDS = 1f;

    /// <summary>A spawn point is taken when a vehicle's solid collider lies within this radius of a point this high above it.</summary>
    internal const float SPAWN_CHECK_RADIUS = 1.6f;
    internal const float SPAWN_CHECK_HEIGHT = 0.9f;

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
        VehiclePartTemplates.Register(world);
        world.Templates.Register(MONEY_TEMPLATE_KEY, BuildMoney);
        foreach (var effect in Engine.Content.LoadAll<VfxEffectDataSO>(ResourcesSystem._VFX_EFFECTS_DATAS_PATH))
        {
            bool glass = effect.GetVfxEffectType() == VfxEffectType.GlassShardsEffect;
            world.Templates.Register(effect._effectTemplateReference, () => BuildEffect(glass));
        }
    }

    /// <summary>
    /// The street with its parking lane, the town's other parking lanes with the theft spawn points, the
    /// tutorial spawn point in the first bay, the player's truck in the bay behind it, a drivable
    /// hatchback by the warehouse, and the managers they talk to. <paramref name="vehicles"/> gets its
    /// spawn points, tuning, driving display and camera here.
    /// </summary>
    public static void Build(Transform town, VehicleManager vehicles, Camera vehicleCamera)
    {
        HeistContentBuilder.BuildManagers();
        new GameObject(nameof(VfxEffectsManager)).AddComponent<VfxEffectsManager>();
        new GameObject(nameof(MouseClickHandler)).AddComponent<MouseClickHandler>();
        var road = new GameObject("MainRoad", town);
        BuildStreet(road.Transform);
        var points = new GameObject("VehicleSpawnpoints", road.Transform);
        var tutorial = Spawnpoint(points.Transform, "TutorialSpawnpoint", BayPosition(0), 90f);
        var theft = new List<VehicleSpawnpoint>();
        for (int i = 1; i <= 4; i++) theft.Add(Spawnpoint(points.Transform, $"Spawnpoint_MainNorth_{i}", BayPosition(i), 90f));
        theft.AddRange(TownParkingBuilder.Build(town));
        DrivableVehicleBuilder.BuildTruck(road.Transform, TruckPosition, 90f);
        DrivableVehicleBuilder.BuildHatchback(town, HatchbackPosition, 0f);
        DrivingHudBuilder.Build(vehicles, vehicleCamera);
        vehicles._theftVehicleSpawnpoints = theft;
        vehicles._tutorialVehicleSpawnpoint = tutorial;
        vehicles._minSpawnedVehiclesAmount = MIN_SPAWNED_VEHICLES;
        vehicles._maxSpawnedVehiclesAmount = MAX_SPAWNED_VEHICLES;
        vehicles._spawnedVehiclesVisibilityDistance = VISIBILITY_DISTANCE;
        vehicles._spawnedVehiclesVisibilityReloadTimeout = VISIBILITY_PASS_SECONDS;
    }

    /// <summary>A spawn point on the ground at <paramref name="ground"/>, its vehicle facing <paramref name="yawDegrees"/>.</summary>
    internal static VehicleSpawnpoint Spawnpoint(Transform parent, string name, Vector3 ground, float yawDegrees)
    {
        var point = new GameObject(name, parent);
        point.Transform.Position = ground;
        point.Transform.Rotation = MathUtil.FromEulerDegrees(0f, yawDegrees, 0f);
        var check = new GameObject("CollisionCheck", point.Transform);
        check.Transform.LocalPosition = new Vector3(0f, SPAWN_CHECK_HEIGHT, 0f);
        return point.AddComponent<VehicleSpawnpoint>(p =>
        {
            p._collisionCheckTransform = check.Transform;
            p._collisionCheckSize = SPAWN_CHECK_RADIUS;
        });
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
