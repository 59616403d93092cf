using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Shop;
using WrenchRunner.UI;
using WrenchRunner.Warehouse;

namespace WrenchRunner.GameContent;

/// <summary>
/// The shop room behind the orange shop front: the warehouse block is opened up into a room of 15.2 x 12 m
/// with a tiled floor under the shop's navigation surface, the doorway through the front, ceiling lamps,
/// the counter with the cash register, its queue, counter and checkout places and cash tray, the customers'
/// walk in from the street and their arrival and leaving point there, the customer manager with its templates and the checkout
/// views on the heads-up canvas, and the cupboard templates. Wires the register, the surface and the points
/// into the warehouse.
/// </summary>
internal static class ShopBuilder
{
    internal const float ROOM_MIN_X = 0.4f;
    internal const float ROOM_MAX_X = 15.6f;
    internal const float ROOM_MIN_Z = 7f;
    internal const float ROOM_MAX_Z = 19f;
    internal const float ROOM_HEIGHT = 4.5f;
    internal const int MAX_CUSTOMERS = 4;
    private const int EXIT = 20;

    /// <summary>The shop's navigation surface sits in the room's middle; furniture is placed relative to it.</summary>
    internal static readonly Vector3 NavCentre = new((ROOM_MIN_X + ROOM_MAX_X) / 2f, 0f, (ROOM_MIN_Z + ROOM_MAX_Z) / 2f);

    internal static readonly Vector3 CounterCentre = new(13f, 0.5f, 11f);
    internal static readonly Vector3 CounterSize = new(2.4f, 1f, 1f);

    /// <summary>Where the player stands behind the counter, facing north across it.</summary>
    internal static readonly Vector3 PlayerStandPosition = new(13.2f, 0f, 9.7f);

    /// <summary>Queue place 0 stands north-west of the counter (a customer there turns south-east to it); the rest line up behind to the north.</summary>
    internal static readonly Vector3[] QueuePositions = [new(12.2f, 0f, 12.3f), new(12.2f, 0f, 13.5f), new(12.2f, 0f, 14.7f), new(12.2f, 0f, 15.9f)];

    /// <summary>Customers arrive from the street and leave for it here, at the street's edge straight before the shop door.</summary>
    internal static readonly Vector3 ClientStreetPosition = new(WarehouseBuilder.SHOP_DOOR_X, 0f, MainRoadBuilder.STREET_NORTH_EDGE_Z + 0.8f);

    /// <summary>
    /// The customers' walk between the street and the room: 0.9 m wide, so with the agents' 0.3 m radius they
    /// pass the 1.6 m doorway in its middle, clear of the open door leaf.
    /// </summary>
    internal const float ENTRANCE_WALK_WIDTH = 0.9f;

    internal static readonly float[] Denominations = [0.01f, 0.05f, 0.1f, 0.25f, 1f, 5f, 10f, 20f, 50f, 100f];

    internal static readonly Color WallColor = new(0.86f, 0.85f, 0.8f);
    internal static readonly Color FloorColor = new(0.62f, 0.6f, 0.56f);
    internal static readonly Color CounterColor = new(0.45f, 0.3f, 0.18f);

    public static void Build(Transform town, GameObject warehouseBlock, PlayerWarehouse warehouse, UiManager ui)
    {
        // A warehouse still drawn as one solid block gets its shop room here; a warehouse built as a hall
        // already has the room, its lamps and the shop's walkable surface, and the shop only furnishes it.
        if (warehouseBlock.GetComponent<MeshRenderer>() is not null)
        {
            OpenUpWarehouse(town, warehouseBlock);
            BuildLamps(town);
        }
        var nav = warehouse._shopNavMesh ?? BuildFloor(town);
        warehouse._shopNavMesh = nav;
        warehouse._shopCashRegister = BuildRegister(nav.Transform);
        BuildEntranceWalk(nav.Transform);
        var street = new GameObject("ClientStreetPoint", town);
        street.Transform.Position = ClientStreetPosition;
        warehouse._clientSpawnPoint = street.Transform;
        warehouse._clientDespawnPoint = street.Transform;

        CustomerTemplates.Register(World.RequireCurrent());
        ShopPartTemplates.Register(World.RequireCurrent());
        CupboardTemplates.Register(World.RequireCurrent());
        BuildNpcManager();
        if (ui.Transform.Find("HudCanvas")?.GameObject.GetComponent<Canvas>() is { } hud) ShopScreensBuilder.BuildCheckoutViews(hud.RectTransform, Denominations);
    }

    /// <summary>
    /// The character manager of this world (made when the scene has none yet, such as the bar's) with the
    /// customer templates and cap. A manager built earlier in the scene may not be the instance yet, so the
    /// scene's objects are searched too: a second one would be removed as a duplicate, templates and all.
    /// </summary>
    private static void BuildNpcManager()
    {
        var world = World.RequireCurrent();
        var existing = NpcManager.Instance is { } instance && instance.IsAlive() && instance.World == world
            ? instance
            : world.Objects.Select(o => o.GetComponent<NpcManager>()).FirstOrDefault(m => m is not null && m.IsAlive());
        if (existing is not null)
        {
            existing._clientNpcReferences = CustomerTemplates.References();
            existing._maxAmountOfNpcSpawned = MAX_CUSTOMERS;
            return;
        }
        new GameObject(nameof(NpcManager)).AddComponent<NpcManager>(m =>
        {
            m._clientNpcReferences = CustomerTemplates.References();
            m._maxAmountOfNpcSpawned = MAX_CUSTOMERS;
        });
    }

    /// <summary>
    /// The block stays the warehouse's object but no longer draws or collides as one: the rest of the
    /// building around the shop room is made of solid pieces, the orange front keeps a doorway, and the
    /// painted doorway goes.
    /// </summary>
    private static void OpenUpWarehouse(Transform town, GameObject block)
    {
        if (block.GetComponent<MeshRenderer>() is { } renderer) renderer.Enabled = false;
        if (block.GetComponent<BoxCollider>() is { } collider) collider.Enabled = false;
        var centre = block.Transform.LocalPosition;
        var size = block.Transform.LocalScale;
        float minX = centre.X - size.X / 2f, maxX = centre.X + size.X / 2f;
        float minZ = centre.Z - size.Z / 2f, maxZ = centre.Z + size.Z / 2f;
        float top = centre.Y + size.Y / 2f;
        var material = block.GetComponent<MeshRenderer>()?.SharedMaterial ?? Material.CreateLit(new Color(0.55f, 0.58f, 0.62f), "Warehouse");
        var shell = new GameObject("WarehouseShell", town);
        // The building is hollow behind the room up to its back wall, where the shop grows; the movable
        // growth wall (ShopGrowthBuilder) closes the room off at ROOM_MAX_Z until sections are bought.
        const float backZ = ShopGrowthBuilder.BACK_WALL_Z;
        Solid(shell, "West", new Vector3(minX, 0f, minZ), new Vector3(ROOM_MIN_X, top, maxZ), material);
        Solid(shell, "East", new Vector3(ROOM_MAX_X, 0f, minZ), new Vector3(maxX, top, maxZ), material);
        Solid(shell, "North", new Vector3(ROOM_MIN_X, 0f, backZ), new Vector3(ROOM_MAX_X, top, maxZ), material);
        Solid(shell, "Roof", new Vector3(ROOM_MIN_X, ROOM_HEIGHT, ROOM_MIN_Z), new Vector3(ROOM_MAX_X, top, backZ), material);
        var inner = Material.CreateLit(WallColor, "ShopWalls");
        // The room's own wall faces, a finger's breadth inside the building's pieces.
        const float skin = 0.02f;
        Plate(shell, "WallWest", new Vector3(ROOM_MIN_X, 0f, ROOM_MIN_Z), new Vector3(ROOM_MIN_X + skin, ROOM_HEIGHT, backZ), inner);
        Plate(shell, "WallEast", new Vector3(ROOM_MAX_X - skin, 0f, ROOM_MIN_Z), new Vector3(ROOM_MAX_X, ROOM_HEIGHT, backZ), inner);
        Plate(shell, "WallNorth", new Vector3(ROOM_MIN_X, 0f, backZ - skin), new Vector3(ROOM_MAX_X, ROOM_HEIGHT, backZ), inner);
        Plate(shell, "Ceiling", new Vector3(ROOM_MIN_X, ROOM_HEIGHT - skin, ROOM_MIN_Z), new Vector3(ROOM_MAX_X, ROOM_HEIGHT, backZ), Material.CreateLit(new Color(0.93f, 0.93f, 0.92f), "ShopCeiling"));

        if (block.Transform.Find("ShopFront")?.GameObject is { } front)
        {
            var frontMaterial = front.GetComponent<MeshRenderer>()?.SharedMaterial ?? Material.CreateLit(new Color(0.92f, 0.62f, 0.15f), "ShopFront");
            var frontCentre = front.Transform.Position;
            var frontSize = front.Transform.LossyScale;
            front.SetActive(false);
            float fMinX = frontCentre.X - frontSize.X / 2f, fMaxX = frontCentre.X + frontSize.X / 2f;
            float fMinZ = frontCentre.Z - frontSize.Z / 2f, fMaxZ = frontCentre.Z + frontSize.Z / 2f;
            float fTop = frontCentre.Y + frontSize.Y / 2f;
            float doorMin = WarehouseBuilder.SHOP_DOOR_X - WarehouseBuilder.SHOP_DOOR_WIDTH / 2f;
            float doorMax = WarehouseBuilder.SHOP_DOOR_X + WarehouseBuilder.SHOP_DOOR_WIDTH / 2f;
            var fronts = new GameObject("ShopFrontPieces", town);
            Solid(fronts, "FrontWest", new Vector3(fMinX, 0f, fMinZ), new Vector3(doorMin, fTop, fMaxZ), frontMaterial);
            Solid(fronts, "FrontEast", new Vector3(doorMax, 0f, fMinZ), new Vector3(fMaxX, fTop, fMaxZ), frontMaterial);
            Solid(fronts, "FrontLintel", new Vector3(doorMin, WarehouseBuilder.SHOP_DOOR_HEIGHT, fMinZ), new Vector3(doorMax, fTop, fMaxZ), frontMaterial);
            Plate(fronts, "FrontInside", new Vector3(ROOM_MIN_X, 0f, fMaxZ), new Vector3(doorMin, ROOM_HEIGHT, fMaxZ + skin), inner);
            Plate(fronts, "FrontInsideEast", new Vector3(doorMax, 0f, fMaxZ), new Vector3(ROOM_MAX_X, ROOM_HEIGHT, fMaxZ + skin), inner);
            Plate(fronts, "FrontInsideLintel", new Vector3(doorMin, WarehouseBuilder.SHOP_DOOR_HEIGHT, fMaxZ), new Vector3(doorMax, ROOM_HEIGHT, fMaxZ + skin), inner);
        }
        FindNamed(town, "ShopDoorway")?.SetActive(false);
    }

    private static NavSurface BuildFloor(Transform town)
    {
        var navObject = new GameObject("ShopNavMesh", town);
        navObject.Transform.Position = NavCentre;
        var floor = new GameObject("ShopFloor", navObject.Transform) { Layer = CupboardTemplates.SHOP_FLOOR_LAYER };
        float width = ROOM_MAX_X - ROOM_MIN_X, depth = ROOM_MAX_Z - ROOM_MIN_Z;
        floor.Transform.LocalPosition = new Vector3(0f, -0.05f, 0f);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(width, 0.1f, depth));
        var tiles = new GameObject("Tiles", navObject.Transform);
        tiles.Transform.LocalPosition = new Vector3(0f, 0.005f, 0f);
        tiles.AddComponent<MeshRenderer>().Set(PrimitiveMeshes.Box(new Vector3(width, 0.01f, depth)), Material.CreateLit(FloorColor, "ShopFloor"));
        // The doorway's floor, so the way in is walkable.
        var sill = new GameObject("DoorSill", town);
        sill.Transform.Position = new Vector3(WarehouseBuilder.SHOP_DOOR_X, 0.005f, ROOM_MIN_Z - 0.56f);
        sill.AddComponent<MeshRenderer>().Set(PrimitiveMeshes.Box(new Vector3(WarehouseBuilder.SHOP_DOOR_WIDTH, 0.01f, 1.12f)), Material.CreateLit(FloorColor, "ShopSill"));
        return navObject.AddComponent<NavSurface>(s =>
        {
            s.AgentRadius = 0.3f;
            s.CellSize = 0.25f;
        });
    }

    /// <summary>
    /// The walkable strip from the street through the doorway into the room, part of the shop's navigation
    /// surface. Its top lies just below the ground so that nothing but the surface's own ray ever meets it,
    /// and it is not shop floor, so no furniture stands on it.
    /// </summary>
    private static void BuildEntranceWalk(Transform nav)
    {
        const float top = -0.002f, thickness = 0.1f;
        float fromZ = ClientStreetPosition.Z - 0.5f, toZ = ROOM_MIN_Z + 0.3f;
        var walk = new GameObject("EntranceWalk", nav);
        walk.Transform.Position = new Vector3(WarehouseBuilder.SHOP_DOOR_X, top - thickness / 2f, (fromZ + toZ) / 2f);
        walk.AddComponent<BoxCollider>(c => c.Size = new Vector3(ENTRANCE_WALK_WIDTH, thickness, toZ - fromZ));
    }

    private static void BuildLamps(Transform town)
    {
        var lamps = new GameObject("ShopLamps", town);
        foreach (var x in new[] { 4f, 8f, 12f })
        {
            foreach (var z in new[] { 10f, 16f })
            {
                var lamp = new GameObject("Lamp", lamps.Transform);
                lamp.Transform.Position = new Vector3(x, ROOM_HEIGHT - 0.08f, z);
                lamp.AddComponent<MeshRenderer>().Set(PrimitiveMeshes.Box(new Vector3(1.2f, 0.06f, 0.3f)), Material.CreateLit(new Color(1f, 0.98f, 0.9f), "ShopLamp"));
                lamp.AddComponent<PointLight>(l =>
                {
                    l.Color = new Color(1f, 0.96f, 0.88f);
                    l.Intensity = 0.35f;
                    l.Range = 6f;
                });
            }
        }
    }

    private static ShopCashRegister BuildRegister(Transform nav)
    {
        var counter = new GameObject("ShopCounter", nav);
        counter.Transform.Position = CounterCentre;
        counter.AddComponent<MeshRenderer>().Set(PrimitiveMeshes.Box(CounterSize), Material.CreateLit(CounterColor, "Counter"));
        var top = new GameObject("CounterTop", counter.Transform);
        top.Transform.LocalPosition = new Vector3(0f, CounterSize.Y / 2f + 0.02f, 0f);
        top.AddComponent<MeshRenderer>().Set(PrimitiveMeshes.Box(new Vector3(CounterSize.X + 0.1f, 0.04f, CounterSize.Z + 0.1f)), Material.CreateLit(new Color(0.2f, 0.2f, 0.22f), "CounterTop"));
        counter.AddComponent<BoxCollider>(c => c.Size = CounterSize);
        float surface = CounterSize.Y + 0.04f;

        // The register device on the counter's east end, its screen facing the player.
        var device = new GameObject("CashRegister", nav);
        device.Transform.Position = new Vector3(CounterCentre.X + 0.75f, surface, CounterCentre.Z - 0.1f);
        var body = new MeshBuilder();
        body.Append(PrimitiveMeshes.Box(new Vector3(0.6f, 0.18f, 0.5f)), Matrix4x4.CreateTranslation(0f, 0.09f, 0f));
        body.Append(PrimitiveMeshes.Box(new Vector3(0.5f, 0.34f, 0.06f)), Matrix4x4.CreateRotationX(-0.35f) * Matrix4x4.CreateTranslation(0f, 0.36f, 0.12f));
        device.AddComponent<MeshRenderer>().Set(body.ToMesh("Register"), Material.CreateLit(new Color(0.15f, 0.16f, 0.18f), "RegisterBody"));
        device.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(0.7f, 0.6f, 0.6f);
            c.Center = new Vector3(0f, 0.3f, 0f);
        });
        device.AddComponent<Outline>();

        var screen = new GameObject("Screen", device.Transform);
        screen.Transform.LocalPosition = new Vector3(0f, 0.37f, 0.05f);
        screen.Transform.LocalRotation = MathUtil.FromEulerDegrees(-20f, 0f, 0f);
        var checkoutGroup = new GameObject("CheckoutGroup", screen.Transform);
        var cashGroup = new GameObject("CashPaymentGroup", screen.Transform, active: false);
        var cardGroup = new GameObject("CardPaymentGroup", screen.Transform, active: false);
        var total = ScreenText(checkoutGroup, "Total", new Vector3(0f, 0f, 0f), 0.09f, new Color(0.5f, 1f, 0.55f));
        total.Text = ShopCashRegister.FormatMoney(0m);
        var cashTotal = ScreenText(cashGroup, "CashTotal", new Vector3(0f, 0.09f, 0f), 0.07f, new Color(0.5f, 1f, 0.55f));
        var changeDue = ScreenText(cashGroup, "ChangeDue", new Vector3(0f, 0f, 0f), 0.05f, Color.White);
        var counted = ScreenText(cashGroup, "Counted", new Vector3(0f, -0.08f, 0f), 0.05f, new Color(1f, 0f, 0f));
        var cardTotal = ScreenText(cardGroup, "CardTotal", Vector3.Zero, 0.09f, new Color(0.55f, 0.8f, 1f));

        var tray = new GameObject("CashTray", nav);
        tray.Transform.Position = new Vector3(CounterCentre.X - 0.7f, surface, CounterCentre.Z - 0.25f);
        tray.AddComponent<MeshRenderer>().Set(PrimitiveMeshes.Box(new Vector3(0.4f, 0.01f, 0.3f)), Material.CreateLit(new Color(0.3f, 0.3f, 0.32f), "CashTray"));
        var cashSpawn = new GameObject("CashSpawn", nav);
        cashSpawn.Transform.Position = tray.Transform.Position + new Vector3(0f, 0.25f, -0.2f);

        var counterPlaces = Enumerable.Range(0, 3).Select(i =>
        {
            var place = new GameObject($"CounterPlace{i}", nav);
            place.Transform.Position = new Vector3(CounterCentre.X - 0.75f + 0.5f * i, surface, CounterCentre.Z + 0.25f);
            return place.Transform;
        }).ToArray();
        var checkout = new GameObject("CheckoutPlace", nav);
        checkout.Transform.Position = device.Transform.Position + new Vector3(-0.45f, 0.05f, -0.1f);
        var stand = new GameObject("CounterPlayerStandPoint", nav);
        // The player body is placed by its centre.
        stand.Transform.Position = PlayerStandPosition with { Y = PlayerBuilder.StartPosition.Y };
        var queue = QueuePositions.Select((p, i) =>
        {
            var point = new GameObject($"QueuePlace{i}", nav);
            point.Transform.Position = p;
            return new QueuePlace { _queuePlaceId = i, _nextQueuePlaceId = i - 1, _queuePlacePosition = point.Transform };
        }).ToArray();

        return device.AddComponent<ShopCashRegister>(r =>
        {
            r._queuePlaces = queue;
            r._counterPartsPlaces = counterPlaces;
            r._partCheckoutPlace = checkout.Transform;
            r._counterPlayerStandPoint = stand.Transform;
            r._interactionActions = ActionAssets.List(ActionAssets.USE, EXIT);
            r._cashChangeDatas = Denominations.Select(v => new CashChangeData { CashValue = v, CashTemplate = CashPiece(v) }).ToArray();
            r._cashTemplateSpawnPos = cashSpawn.Transform;
            r._cashChangePosition = tray.Transform;
            r._cashRegisterCheckoutGroup = checkoutGroup;
            r._cashRegisterCashPaymentGroup = cashGroup;
            r._cashRegisterCardPaymentGroup = cardGroup;
            r._checkoutValueText = total;
            r._cashPaymentValueText = cashTotal;
            r._cashChangeValueText = changeDue;
            r._cashCurrentChangeValueText = counted;
            r._cardPaymentValueText = cardTotal;
        });
    }

    /// <summary>A note (from 1) or a coin (below 1), kept inactive as the thing the register copies onto its tray.</summary>
    private static GameObject CashPiece(float value)
    {
        var piece = new GameObject("Cash" + value, active: false);
        if (value >= 1f)
        {
            piece.AddComponent<MeshRenderer>().Set(PrimitiveMeshes.Box(new Vector3(0.15f, 0.004f, 0.07f)), Material.CreateLit(new Color(0.45f, 0.68f, 0.42f), "Note"));
        }
        else
        {
            piece.AddComponent<MeshRenderer>().Set(PrimitiveMeshes.Cylinder(0.013f, 0.003f, 12), Material.CreateLit(new Color(0.8f, 0.7f, 0.35f), "Coin"));
        }
        return piece;
    }

    private static WorldText ScreenText(GameObject group, string name, Vector3 position, float size, Color color)
    {
        var o = new GameObject(name, group.Transform);
        o.Transform.LocalPosition = position;
        return o.AddComponent<WorldText>(t =>
        {
            t.FontSize = size;
            t.Color = color;
            t.Bold = true;
        });
    }

    private static GameObject? FindNamed(Transform parent, string name)
    {
        foreach (var child in parent.Children)
        {
            if (child.GameObject.Name == name) return child.GameObject;
            if (FindNamed(child, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>A solid box between two corners, drawn and colliding.</summary>
    private static void Solid(GameObject parent, string name, Vector3 min, Vector3 max, Material material)
    {
        var o = Plate(parent, name, min, max, material);
        o.AddComponent<BoxCollider>(c => c.Size = max - min);
    }

    /// <summary>A box between two corners that only draws.</summary>
    private static GameObject Plate(GameObject parent, string name, Vector3 min, Vector3 max, Material material)
    {
        var o = new GameObject(name, parent.Transform);
        o.Transform.Position = (min + max) / 2f;
        o.AddComponent<MeshRenderer>().Set(PrimitiveMeshes.Box(max - min), material);
        return o;
    }
}
