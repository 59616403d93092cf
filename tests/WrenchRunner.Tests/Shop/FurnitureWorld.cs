using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Player;
using WrenchRunner.Shop;
using WrenchRunner.Tests.Foundation;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tests.Shop;

/// <summary>
/// A shop slice: a 20 x 20 m placeable floor (layer 8, top at y 0) with the shop's walkable surface at the
/// origin, the warehouse and registry, a catalogue of two furniture kinds (0 and 1) whose templates build a
/// <see cref="TestFurniture"/> (or a two-shelf cupboard, see <see cref="Cupboard"/>) and of one shop part
/// (id 1, 30 money, a shop template), the furniture and box managers, and the player body at (0, 1, 0) facing +z.
/// Stepped at 1/60 s; disposed with the test.
/// </summary>
internal sealed class FurnitureWorld : IDisposable
{
    public const int PlaceableLayer = 8;
    public const int ShelfPartId = 1;
    public const int ShelfPlaces = 3;
    public const string ShelvedTemplate = "test/shelved";
    public const float PlacingHeight = 0.08f;

    public FurnitureWorld(bool withSaveSystem = false)
    {
        W = new FoundationWorld();
        SynchronizationContext.SetSynchronizationContext(W.World.SyncContext);
        if (withSaveSystem) Save = W.AddSaveSystem(s => s._serializeToJSONOnAnotherThread = false);
        Resources = new GameObject(nameof(ResourcesSystem)).AddComponent<ResourcesSystem>();
        Resources._furnitureDatas =
        [
            new FurnitureDataSO { _furnitureId = 0, _furnitureType = FurnitureType.StandardCupboard, _furnitureTemplateReference = "test/cupboard0" },
            new FurnitureDataSO { _furnitureId = 1, _furnitureType = FurnitureType.WheelsCupboard, _furnitureTemplateReference = "test/cupboard1" },
        ];
        W.World.Templates.Register("test/cupboard0", () => TestFurniture.Build("Cupboard0"));
        W.World.Templates.Register("test/cupboard1", () => TestFurniture.Build("Cupboard1"));
        W.World.Templates.Register(ShelvedTemplate, BuildShelvedCupboard);
        Resources._vehiclePartDatas = [new VehiclePartDataSO { _partId = ShelfPartId, _partUnitValue = 30f, _partShopTemplateReference = "test/product" }];
        W.World.Templates.Register("test/product", () =>
        {
            var product = new GameObject("Product");
            product.AddComponent<ShopPartObject>();
            return product;
        });

        var floor = new GameObject("Floor") { Layer = PlaceableLayer };
        floor.Transform.Position = new Vector3(0f, -0.25f, 0f);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(20f, 0.5f, 20f));

        Environment = new GameObject(nameof(EnvironmentManager)).AddComponent<EnvironmentManager>();
        var shopSurface = new GameObject("ShopNavMesh");
        Surface = shopSurface.AddComponent<NavSurface>(s => s.BuildOnStart = false);
        Warehouse = new GameObject("Warehouse").AddComponent<PlayerWarehouse>(w => w._shopNavMesh = Surface);
        PreviewMaterial = Material.CreateLit(new Color(1f, 1f, 1f, 0.5f), "FurniturePreview");
        Furniture = new GameObject(nameof(FurnitureManager)).AddComponent<FurnitureManager>(m => m._furniturePlaceMaterial = PreviewMaterial);
        CardboxTemplates.Register(W.World);
        Boxes = new GameObject(nameof(CardboxManager)).AddComponent<CardboxManager>(m => m._furnitureCardboxTemplateReference = CardboxTemplates.FURNITURE);

        Body = PlayerBuilder.BuildBody();
        Body.Transform.Position = new Vector3(0f, 1f, 0f);
        Player = new GameObject(nameof(PlayerManager)).AddComponent<PlayerManager>(m => m._playerObject = Body);
        Step();
    }

    public FoundationWorld W { get; }

    public GameDataSystem? Save { get; }

    public ResourcesSystem Resources { get; }

    public EnvironmentManager Environment { get; }

    public NavSurface Surface { get; }

    public PlayerWarehouse Warehouse { get; }

    public Material PreviewMaterial { get; }

    public FurnitureManager Furniture { get; }

    public CardboxManager Boxes { get; }

    public PlayerObject Body { get; }

    public PlayerManager Player { get; }

    public InteractionHandler Interaction => Body.GetInteractionHandler();

    /// <summary>A standing piece of catalogue furniture 0, placed at the local position under the shop surface and registered.</summary>
    public TestFurniture Standing(Vector3 localPosition, float yaw = 0f)
    {
        var piece = Templates.Instantiate("test/cupboard0", Surface.Transform).GetComponent<TestFurniture>()!;
        piece.InitializeFurniture(Resources._furnitureDatas[0]);
        piece.Transform.LocalPosition = localPosition;
        piece.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, yaw, 0f);
        Furniture.RegisterFurnitureObject(piece);
        Step();
        return piece;
    }

    /// <summary>
    /// A standing cupboard of two shelves (three places of the 1x1x6 set each) made from the catalogue
    /// furniture's template, which is switched to the shelved cupboard, registered at the local position.
    /// </summary>
    public FurnitureCupboard Cupboard(Vector3 localPosition, int furnitureId = 0)
    {
        var data = Resources._furnitureDatas[furnitureId];
        data._furnitureTemplateReference = ShelvedTemplate;
        var cupboard = Templates.Instantiate(ShelvedTemplate, Surface.Transform).GetComponent<FurnitureCupboard>()!;
        cupboard.InitializeFurniture(data);
        cupboard.Transform.LocalPosition = localPosition;
        Furniture.RegisterFurnitureObject(cupboard);
        Step();
        return cupboard;
    }

    /// <summary>Puts <paramref name="count"/> Good products of the shelf part on shelf <paramref name="shelf"/>.</summary>
    public List<ShopPartObject> Stock(FurnitureCupboard cupboard, int shelf, int count)
    {
        var products = new List<ShopPartObject>();
        for (int i = 0; i < count; i++)
        {
            var product = new GameObject("Product").AddComponent<ShopPartObject>();
            product.InitializePartObject(ShelfPartId, PartCondition.Good);
            cupboard._cupboardShelves[shelf].PutItemOnShelf(product);
            products.Add(product);
        }
        Step();
        return products;
    }

    private static GameObject BuildShelvedCupboard()
    {
        var root = new GameObject("ShelvedCupboard");
        root.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(1f, 2f, 0.6f);
            c.Center = new Vector3(0f, 1f, 0f);
        });
        var shelves = new ProductShelf[2];
        for (int s = 0; s < shelves.Length; s++)
        {
            var shelf = new GameObject($"Shelf{s}", root.Transform);
            shelf.Transform.LocalPosition = new Vector3(0f, 0.6f + 0.7f * s, 0f);
            var places = Enumerable.Range(0, ShelfPlaces).Select(i =>
            {
                var place = new GameObject($"Place{i}", shelf.Transform);
                place.Transform.LocalPosition = new Vector3(-0.3f + 0.3f * i, 0f, 0f);
                return place.Transform;
            }).ToArray();
            shelves[s] = shelf.AddComponent<ProductShelf>(p => p._storageTypes = [new StorageTypeData { StorageType = ShelfStorageType.Storage_1x1x6, StoragePlacesTransforms = places }]);
        }
        var stand = new GameObject("NpcStandPoint", root.Transform);
        stand.Transform.LocalPosition = new Vector3(0f, 0f, 0.8f);
        root.AddComponent<FurnitureCupboard>(c =>
        {
            c._placeableLayer = LayerMask.FromLayers(PlaceableLayer);
            c._placeableTriggerSize = new Vector3(1f, 1.8f, 0.6f);
            c._furnitureFixedYPosWhenPlacing = PlacingHeight;
            c._cupboardShelves = shelves;
            c._cupboardNpcStandPoint = stand.Transform;
            c._interactionActions = ActionAssets.List(ActionAssets.GRAB, TestFurniture.PLACE, TestFurniture.ROTATE_LEFT, TestFurniture.ROTATE_RIGHT, TestFurniture.PACK);
        });
        return root;
    }

    /// <summary>A block on the default layer (an obstacle), with its centre and size.</summary>
    public GameObject Block(Vector3 centre, Vector3 size, int layer = LayerMask.DefaultLayer, bool trigger = false)
    {
        var block = new GameObject("Block") { Layer = layer };
        block.Transform.Position = centre;
        block.AddComponent<BoxCollider>(c =>
        {
            c.Size = size;
            c.IsTrigger = trigger;
        });
        return block;
    }

    public void Step(int frames = 1) => W.Step(frames);

    public void StepSeconds(float seconds) => W.StepSeconds(seconds);

    public void StepUntil(Func<bool> condition, int maxFrames = 600) => W.StepUntil(condition, maxFrames);

    public void Dispose()
    {
        SynchronizationContext.SetSynchronizationContext(null);
        W.Dispose();
    }
}

/// <summary>
/// A piece of furniture for the tests: a 1 x 2 x 0.6 m body collider and renderer, a shelf child with its own
/// collider and renderer, an inactive front arrow, the five furniture actions, placed from 2 m in front of
/// the player at 0.08 m, packable unless told otherwise.
/// </summary>
internal sealed class TestFurniture : FurnitureObject
{
    public const int PLACE = 13;
    public const int ROTATE_LEFT = 14;
    public const int ROTATE_RIGHT = 15;
    public const int PACK = 18;

    public bool Stocked { get; set; }

    public override bool CanBePacked() => !Stocked;

    public GameObject Shelf => Transform.Find("Shelf")!.GameObject;

    public static GameObject Build(string name)
    {
        var root = new GameObject(name);
        var body = root.AddComponent<MeshRenderer>(r => r.Set(PrimitiveMeshes.Box(new Vector3(1f, 2f, 0.6f)), Material.CreateLit(new Color(0.6f, 0.4f, 0.2f), "Wood")));
        root.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(1f, 2f, 0.6f);
            c.Center = new Vector3(0f, 1f, 0f);
        });
        var shelf = new GameObject("Shelf", root.Transform);
        shelf.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        shelf.AddComponent<MeshRenderer>(r => r.Set(PrimitiveMeshes.Box(new Vector3(0.9f, 0.05f, 0.5f)), Material.CreateLit(new Color(0.8f, 0.8f, 0.8f), "Shelf")));
        shelf.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.9f, 0.05f, 0.5f));
        var arrow = new GameObject("FrontArrow", root.Transform, active: false);
        root.AddComponent<TestFurniture>(f =>
        {
            f._placeableLayer = LayerMask.FromLayers(FurnitureWorld.PlaceableLayer);
            f._placeableTriggerSize = new Vector3(1f, 1.8f, 0.6f);
            f._distanceFromPlayerWhenPlacing = 2f;
            f._furnitureFixedYPosWhenPlacing = FurnitureWorld.PlacingHeight;
            f._frontArrow = arrow;
            f._furnitureRenderer = body;
            f._interactionActions = ActionAssets.List(ActionAssets.GRAB, PLACE, ROTATE_LEFT, ROTATE_RIGHT, PACK);
        });
        return root;
    }
}
