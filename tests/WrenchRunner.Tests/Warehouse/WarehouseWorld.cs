/*
 * Builds a small warehouse scene for tests without booting the whole game. The constructor fills
 * the catalogue and templates first, then adds the managers, then the building with its crate and
 * spawn point, and runs one frame before it sets the tutorial step. Tests then drive time through
 * Step and StepSeconds, which pass on to the wrapped FoundationWorld. Dispose must run on the
 * thread that built the world, because the synchronization context set here belongs to that
 * thread.
 */
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Player;
using WrenchRunner.Tests.Foundation;
using WrenchRunner.Tutorial;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tests.Warehouse;

/// <summary>
/// A world with the registry, a started warehouse and crate, a box maker with the game's box templates and
/// a small catalogue of three parts: id 1 cleans in 4 s and boxes 10 a carton, id 2 cleans in 10 s and
/// boxes 4, id 3 cleans in 4 s and boxes 2 (all in small cartons of 12 slots), and one furniture, id 0.
/// Stepped at 1/60 s; disposed with the test.
/// </summary>
internal sealed class WarehouseWorld : IDisposable
{
    public WarehouseWorld(int objective = TutorialManager.TUTORIAL_FINISHED_STEP_ID, bool withSaveSystem = false)
    {
        W = new FoundationWorld();
        // Serializing is kept off a second thread so that saves do not depend on thread timing.
        if (withSaveSystem) Save = W.AddSaveSystem(s => s._serializeToJSONOnAnotherThread = false);
        Resources = new GameObject(nameof(ResourcesSystem)).AddComponent<ResourcesSystem>();
        // Unit values and the cleaning times named above keep one ratio, 7.5 per second: 30 gives
        // 4 s and 75 gives 10 s. Changing a value here shifts the times tests count on.
        Resources._vehiclePartDatas =
        [
            Part(1, 30f, 10),
            Part(2, 75f, 4),
            Part(3, 30f, 2),
        ];
        Resources._furnitureDatas = [new FurnitureDataSO { _furnitureId = 0, _furnitureTemplateReference = FURNITURE_TEMPLATE, _furnitureType = FurnitureType.StandardCupboard }];
        W.World.Templates.Register(SHOP_PART_TEMPLATE, static () => new GameObject(SHOP_PART_TEMPLATE));
        CardboxTemplates.Register(W.World);
        new GameObject(nameof(LocalizationSystem)).AddComponent<LocalizationSystem>().InitializeLocalization(SystemLanguage.English);
        Tutorial = new GameObject(nameof(TutorialManager)).AddComponent<TutorialManager>();
        Player = new GameObject(nameof(PlayerManager)).AddComponent<PlayerManager>();
        Environment = new GameObject(nameof(EnvironmentManager)).AddComponent<EnvironmentManager>();
        Boxes = new GameObject(nameof(CardboxManager)).AddComponent<CardboxManager>(m =>
        {
            m._partsCardboxTemplate = CardboxTemplates.PARTS;
            m._furnitureCardboxTemplateReference = CardboxTemplates.FURNITURE;
        });
        var building = new GameObject("Warehouse");
        // The crate and the spawn point must exist before the warehouse component is added, since
        // its setup callback stores both.
        Crate = new GameObject("Crate", building.Transform).AddComponent<WarehousePartsCrate>();
        SpawnPoint = new GameObject("BoxSpawn", building.Transform).Transform;
        Warehouse = building.AddComponent<PlayerWarehouse>(w =>
        {
            w._partsCrate = Crate;
            w._storageCardboxSpawnPoint = SpawnPoint;
        });
        // The tutorial step is written after this first frame, so the requested objective replaces
        // whatever startup left there.
        Step();
        Tutorial._currentTutorialStepId = objective;
        // Code awaited on the test thread from here on posts its continuations to the world's
        // context instead of the thread pool.
        SynchronizationContext.SetSynchronizationContext(W.World.SyncContext);
    }

    internal const string SHOP_PART_TEMPLATE = "test/shop-part";
    internal const string FURNITURE_TEMPLATE = "test/furniture";

    public FoundationWorld W { get; }

    /// <summary>
    /// Null unless the world was built with withSaveSystem.
    /// </summary>
    public GameDataSystem? Save { get; }

    public ResourcesSystem Resources { get; }

    public TutorialManager Tutorial { get; }

    public PlayerManager Player { get; }

    public EnvironmentManager Environment { get; }

    public CardboxManager Boxes { get; }

    public PlayerWarehouse Warehouse { get; }

    public WarehousePartsCrate Crate { get; }

    public Transform SpawnPoint { get; }

    public WarehouseStorage Storage => Warehouse.GetWarehouseStorage();

    private static VehiclePartDataSO Part(int id, float value, int carton) => new()
    {
        _partId = id,
        _partUnitValue = value,
        _partCardboardMaxAmount = carton,
        _partCardboxReference = CardboxTemplates.SMALL,
        _partShopTemplateReference = SHOP_PART_TEMPLATE,
        _partShopLowerScale = 0.8f,
    };

    public void Step(int frames = 1) => W.Step(frames);

    public void StepSeconds(float seconds) => W.StepSeconds(seconds);

    public void Dispose()
    {
        // Cleared before the world goes, so later code on this thread does not post to a disposed
        // world.
        SynchronizationContext.SetSynchronizationContext(null);
        W.Dispose();
    }
}
