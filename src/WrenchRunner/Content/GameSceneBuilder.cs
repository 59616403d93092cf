using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.RoadNetwork;
using WrenchRunner.Shop;
using WrenchRunner.Tutorial;
using WrenchRunner.Vehicles;
using WrenchRunner.Warehouse;

namespace WrenchRunner.GameContent;

/// <summary>
/// Builds the first game scene: the game-start object, the managers of the game scene and the town
/// (the warehouse with its shop, the bar, the police station with the jail, the junkyard, a block of
/// flats), its road network, the ground around a harbour basin with its water, the player,
/// lit by a sun the game clock moves and by street lamps and windows at night.
/// </summary>
internal static class GameSceneBuilder
{
    public const string SCENE_NAME = "GameScene";

    internal const float GROUND_SIZE = 400f;
    internal const float TOWN_CELL_SIZE = 50f;
    private static readonly Color Grass = new(0.36f, 0.47f, 0.3f);
    private static readonly Color Water = new(0.16f, 0.36f, 0.52f);

    public static void Build(Scene scene)
    {
        new GameObject(nameof(GameManager)).AddComponent<GameManager>();
        new GameObject(nameof(EnvironmentManager)).AddComponent<EnvironmentManager>();
        var tutorial = new GameObject(nameof(TutorialManager)).AddComponent<TutorialManager>();
        var vehicles = new GameObject(nameof(VehicleManager)).AddComponent<VehicleManager>();
        ShopManagersBuilder.Build();
        new GameObject(nameof(DevicePerformanceBenchmark)).AddComponent<DevicePerformanceBenchmark>(b => b._isEnabled = true);
        PlayerBuilder.BuildControls();

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(50f, -35f, 0f);
        // The clock drives the sun from 2.5 by day to 0.5 at night; the grey base colour keeps noon at the look of a plain 1.15.
        var sunLight = sun.AddComponent<DirectionalLight>(light =>
        {
            light.Color = new Color(0.46f, 0.46f, 0.46f);
            light.Intensity = 2.5f;
        });
        new GameObject(nameof(GameTimeManager)).AddComponent<GameTimeManager>(clock => clock._sceneLight = sunLight);

        // The town's fixed geometry draws as merged meshes, cell by cell so that culling still works.
        var town = new GameObject("Town");
        town.AddComponent<MeshBatch>(b => b.CellSize = TOWN_CELL_SIZE);
        WaterfrontBuilder.Build(town, GROUND_SIZE, Grass, Water);
        RoadNetworkBuilder.Build(scene)?.GameObject.AddComponent<MeshBatch>(b => b.CellSize = TOWN_CELL_SIZE);

        var warehouse = Block(town, "PlayerWarehouse", new Vector3(8f, 5f, 18f), new Vector3(34f, 10f, 22f), new Color(0.55f, 0.58f, 0.62f));
        warehouse.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
        var playerWarehouse = warehouse.AddComponent<PlayerWarehouse>();
        PlayerBuilder.AddRespawnPoint(playerWarehouse);
        AddVehicleRespawnPoint(playerWarehouse);
        Block(warehouse, "ShopFront", new Vector3(0f, -0.2f, -0.52f), new Vector3(0.45f, 0.55f, 0.05f), new Color(0.92f, 0.62f, 0.15f));
        var garage = GarageBuilder.Build(town.Transform, warehouse.Transform.LocalPosition.Z - warehouse.Transform.LocalScale.Z / 2f);
        WarehouseBuilder.Build(town.Transform, playerWarehouse, garage);
        WarehouseBuilder.BuildFronts(town.Transform, playerWarehouse, warehouse.Transform.LocalPosition.Z - warehouse.Transform.LocalScale.Z / 2f);
        BarBuilder.Build(town.Transform);
        var jail = Site(town, "Jail", TownBuildingsBuilder.JailCentre);
        TownBuildingsBuilder.BuildJail(jail);
        HeistContentBuilder.BuildJail(jail, town.Transform);
        TownBuildingsBuilder.BuildJunkyard(Site(town, "Junkyard", TownBuildingsBuilder.JunkyardCentre));
        TownBuildingsBuilder.BuildFlats(Site(town, "Flats", TownBuildingsBuilder.FlatsCentre));
        var player = PlayerBuilder.Build(out var vehicleCamera);
        MainRoadBuilder.Build(town.Transform, vehicles, vehicleCamera);
        TownCarsBuilder.Build(town.Transform);
        NightLightsBuilder.Build(town.Transform);
        var ui = HudScreensBuilder.Build();
        if (ui.Transform.Find("HudCanvas")?.GameObject.GetComponent<Engine.UI.RectTransform>() is { } hud)
        {
            HackScreensBuilder.Build(hud, player.GameObject.GetComponentInChildren<WrenchRunner.Player.HackTool>(includeInactive: true));
        }
        JunkyardBuilder.Build(town.Transform, ui);
        OrderBarBuilder.Build(ui);
        TopBarBuilder.Build(ui);
        ManagementScreenBuilder.Build(ui);
        PartsCleanerBuilder.Build(town.Transform, ui, playerWarehouse.GetPartsCrate());
        ShopBuilder.Build(town.Transform, warehouse, playerWarehouse, ui);
        if (playerWarehouse._shopNavMesh is { } shopSurface) ShopGrowthBuilder.Build(town.Transform, shopSurface, playerWarehouse);
        TutorialBuilder.Build(tutorial, town.Transform, ui, player, vehicles);
    }

    /// <summary>Where a drowned or fetched truck comes back: on the yard west of the warehouse front, facing the main road.</summary>
    internal static readonly Vector3 VehicleRespawnPosition = new(-14f, DrivableVehicleBuilder.ORIGIN_HEIGHT + 0.05f, 2f);

    private static void AddVehicleRespawnPoint(PlayerWarehouse warehouse)
    {
        var point = new GameObject("PlayerVehicleRespawnPoint", warehouse.Transform.Parent);
        point.Transform.Position = VehicleRespawnPosition;
        point.Transform.Rotation = MathUtil.FromEulerDegrees(0f, 180f, 0f);
        warehouse._playerVehicleRespawnPoint = point.Transform;
    }

    private static GameObject Site(GameObject parent, string name, Vector3 position)
    {
        var site = new GameObject(name, parent.Transform);
        site.Transform.LocalPosition = position;
        return site;
    }

    private static GameObject Block(GameObject parent, string name, Vector3 position, Vector3 size, Color color)
    {
        var block = new GameObject(name, parent.Transform);
        block.Transform.LocalPosition = position;
        block.Transform.LocalScale = size;
        block.AddComponent<MeshRenderer>(r => r.Set(PrimitiveMeshes.Box(1f), Material.CreateLit(color, name)));
        return block;
    }
}
