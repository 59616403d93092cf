/*
 * Builds scene objects from primitive boxes and hands references to them, plus callbacks, to the
 * gameplay components that animate or react to them. There are two entry points: one sets up box
 * handling and the parts crate and fills in the warehouse's fields, the other dresses the building
 * front with signs, doors and the laptop. Each piece follows the same pattern: an empty object is
 * positioned, a mesh with one or two materials is added, then a collider, then the behaviour
 * component. Parts that share a spot are placed by small z offsets, where smaller z is nearer the
 * viewer standing before the front. State after building lives in the components, since the class
 * itself holds only constants.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.UI;
using WrenchRunner.Vehicles;
using WrenchRunner.Warehouse;

namespace WrenchRunner.GameContent;

/// <summary>
/// The warehouse's working parts beside the garage: the parts-cleaning crate with its heap, belt, counter
/// and price, the speed-up tap and the box spawn point, the box templates and the box maker, the trash bin
/// and the catch volume for lost boxes; wires them and the garage slots
/// into the <see cref="PlayerWarehouse"/>.
/// </summary>
internal static class WarehouseBuilder
{
    /// <summary>The crate's centre on the ground, east of the garage apron.</summary>
    internal static readonly Vector3 CrateCentre = new(28.5f, 0f, 3.2f);
    /// <summary>
    /// Outer size, with y as the full height. The planks, the collider, the heap's footprint, the
    /// belt and the tap are all derived from it, so changing it moves them together.
    /// </summary>
    internal static readonly Vector3 CrateSize = new(2.4f, 1.1f, 1.8f);
    /// <summary>
    /// Spans the whole belt along z, centred on the crate, so the belt ends at -2 and +2 and the
    /// travel points are inset from those ends.
    /// </summary>
    internal const float BELT_LENGTH = 4f;
    /// <summary>
    /// The upper limit handed to the crate for the heap's y. The heap box is 0.3 tall around its
    /// centre, so at a local y of 0.75 its top is at 0.9, below the 1.1 rim.
    /// </summary>
    internal const float HEAP_MAX_Y = 0.75f;

    /// <summary>Where boxes taken out of storage appear: before the storage doors.</summary>
    internal static readonly Vector3 BoxSpawnPosition = new(STORAGE_DOORS_X, 0.8f, 5f);

    /// <summary>The storage doors' centre x in the warehouse front, west of the shop.</summary>
    internal const float STORAGE_DOORS_X = -4.5f;
    internal const float STORAGE_DOORS_WIDTH = 3f;
    internal const float STORAGE_DOORS_HEIGHT = 2.8f;

    /// <summary>
    /// Fills the warehouse's collider, crate and spawn point fields. The garage must already be
    /// built with its interaction colliders in place, because they are collected here once.
    /// </summary>
    public static void Build(Transform town, PlayerWarehouse warehouse, GameObject garage)
    {
        // The templates are registered before the manager that refers to them is created, and a
        // current world must exist by then.
        CardboxTemplates.Register(World.RequireCurrent());
        new GameObject(nameof(CardboxManager)).AddComponent<CardboxManager>(m =>
        {
            m._partsCardboxTemplate = CardboxTemplates.PARTS;
            m._furnitureCardboxTemplateReference = CardboxTemplates.FURNITURE;
        });
        // ToArray takes a snapshot, so a vehicle collider added to the garage after this call is
        // not in the warehouse's list.
        warehouse._vehicleInteractionColliders = garage.GetComponentsInChildren<VehicleInteractionCollider>().ToArray();
        warehouse._partsCrate = BuildCrate(town);
        // The one spawn transform serves two users: storage places boxes by it, and the lost-box
        // catcher below receives it too, so it has to exist before that call.
        var spawn = new GameObject("StorageCardboxSpawnPoint", town);
        spawn.Transform.Position = BoxSpawnPosition;
        warehouse._storageCardboxSpawnPoint = spawn.Transform;
        BoxDisposalBuilder.BuildTrashBin(town);
        BoxDisposalBuilder.BuildLostBoxCatcher(town, spawn.Transform, GameSceneBuilder.GROUND_SIZE);
    }

    /// <summary>
    /// Children are placed in local space around the crate's ground centre. The visuals are made
    /// first because the crate component takes references to them, and the tap comes last because
    /// it needs the finished component.
    /// </summary>
    private static WarehousePartsCrate BuildCrate(Transform town)
    {
        var root = new GameObject("PartsCleaningCrate", town);
        root.Transform.Position = CrateCentre;
        var wood = Material.CreateLit(new Color(0.55f, 0.38f, 0.2f), "CrateWood");
        var dark = Material.CreateLit(new Color(0.2f, 0.2f, 0.22f), "BeltRubber");
        var steel = Material.CreateLit(new Color(0.65f, 0.67f, 0.7f), "BeltFrame");

        // An open-topped crate: floor and four walls of planks.
        var b = new MeshBuilder();
        // The short names are width, height, depth and plank thickness. The thickness also serves
        // as the floor's height, from which the walls start.
        float w = CrateSize.X, h = CrateSize.Y, d = CrateSize.Z, t = 0.08f;
        b.Append(PrimitiveMeshes.Box(new Vector3(w, t, d)), Matrix4x4.CreateTranslation(0f, t / 2f, 0f));
        for (int i = 0; i < 3; i++)
        {
            // Splits the wall above the floor into three equal bands and centres a plank in each.
            // With h = 1.1 and t = 0.08 a band is 0.34 high, giving centres at 0.25, 0.59 and
            // 0.93.
            float y = t + (i + 0.5f) * (h - t) / 3f;
            // A plank fills 88% of its band, about 0.3 of 0.34, which leaves gaps of roughly 4 cm
            // between planks.
            float plank = (h - t) / 3f * 0.88f;
            // Each wall is moved in by half its thickness so that its outer face lies exactly on
            // the CrateSize footprint, matching the collider.
            b.Append(PrimitiveMeshes.Box(new Vector3(w, plank, t)), Matrix4x4.CreateTranslation(0f, y, d / 2f - t / 2f));
            b.Append(PrimitiveMeshes.Box(new Vector3(w, plank, t)), Matrix4x4.CreateTranslation(0f, y, -d / 2f + t / 2f));
            b.Append(PrimitiveMeshes.Box(new Vector3(t, plank, d)), Matrix4x4.CreateTranslation(w / 2f - t / 2f, y, 0f));
            b.Append(PrimitiveMeshes.Box(new Vector3(t, plank, d)), Matrix4x4.CreateTranslation(-w / 2f + t / 2f, y, 0f));
        }
        root.AddComponent<MeshRenderer>().Set(b.ToMesh("Crate"), wood);
        root.AddComponent<BoxCollider>(c =>
        {
            // The collider is one solid block over the full crate size, so the crate is open only
            // to the eye: nothing physical can drop into it.
            c.Size = CrateSize;
            c.Center = new Vector3(0f, h / 2f, 0f);
        });

        // The heap of dirty parts, rising with the fill.
        var heap = new GameObject("PartsHeap", root.Transform);
        // At this starting height the 0.3 tall box reaches only to 0.2, a thin layer over the
        // floor, whose top is at 0.08.
        heap.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        // The footprint is 0.3 smaller than the crate each way, which keeps the heap clear of the
        // 0.08 thick walls as it moves up and down.
        heap.AddComponent<MeshRenderer>().Set(PrimitiveMeshes.Box(new Vector3(w - 0.3f, 0.3f, d - 0.3f)), Material.CreateLit(new Color(0.36f, 0.3f, 0.24f), "DirtyParts"));

        // The belt runs north from the crate's side toward the warehouse wall.
        var belt = new GameObject("Belt", root.Transform);
        // The belt's centre line is 0.6 beyond the crate's east side. Its frame reaches 0.49 out
        // from that line, so about 0.11 stays free between the two.
        belt.Transform.LocalPosition = new Vector3(w / 2f + 0.6f, 0f, 0f);
        var bb = new MeshBuilder();
        bb.Append(PrimitiveMeshes.Box(new Vector3(0.8f, 0.06f, BELT_LENGTH)), Matrix4x4.CreateTranslation(0f, 0.9f, 0f));
        // Boxes appended from here on go to the second submesh and take the second material passed
        // to Set, so the rubber must be appended before this call and the steel after it.
        bb.UseSubMesh(1);
        foreach (float side in new[] { -0.45f, 0.45f })
        {
            // The rails run from 0.85 to 0.99 and the rubber's top is at 0.93, so they stand 6 cm
            // proud of it as a lip on either side.
            bb.Append(PrimitiveMeshes.Box(new Vector3(0.08f, 0.14f, BELT_LENGTH)), Matrix4x4.CreateTranslation(side, 0.92f, 0f));
            foreach (float z in new[] { -BELT_LENGTH / 2f + 0.2f, BELT_LENGTH / 2f - 0.2f })
            {
                bb.Append(PrimitiveMeshes.Box(new Vector3(0.08f, 0.9f, 0.08f)), Matrix4x4.CreateTranslation(side, 0.45f, z));
            }
        }
        belt.AddComponent<MeshRenderer>().Set(bb.ToMesh("Belt"), dark, steel);
        var beltStart = new GameObject("BeltStart", belt.Transform);
        // Both travel points lie 0.12 above the rubber's top, so a part centred there rides on the
        // belt rather than in it. The run goes from z = -1.7 to 1.8, just inside the belt's ends.
        beltStart.Transform.LocalPosition = new Vector3(0f, 1.05f, -BELT_LENGTH / 2f + 0.3f);
        var beltEnd = new GameObject("BeltEnd", belt.Transform);
        beltEnd.Transform.LocalPosition = new Vector3(0f, 1.05f, BELT_LENGTH / 2f - 0.2f);

        var counter = Text(root.Transform, "TimeLeftText", new Vector3(0f, h + 0.9f, 0f), 0.45f, new Color(1f, 0.95f, 0.7f));
        // Hidden from the start; the crate holds the reference through _timeLeftText.
        counter.GameObject.SetActive(false);
        // Given in crate space to match the tap built below: same x, the height of the plate's
        // centre, and 0.07 nearer the viewer than the tap, which puts the text 0.04 in front of
        // the plate's face.
        var price = Text(root.Transform, "SpeedUpCostText", new Vector3(-w / 2f - 0.1f, 1.4f, -d / 2f - 0.52f), 0.3f, Color.White);

        var crate = root.AddComponent<WarehousePartsCrate>(c =>
        {
            c._partsVisualElement = heap.Transform;
            c._partsVisualElementMaxYPos = HEAP_MAX_Y;
            c._partBeltStartPos = beltStart.Transform;
            c._partBeltEndPos = beltEnd.Transform;
            c._timeLeftText = counter;
            c._speedUpCostText = price;
        });
        // Must follow the creation of the crate component, since the tap binds to that instance's
        // method and sets its callbacks.
        BuildSpeedUpTap(root.Transform, crate, price.GameObject, new Vector3(-w / 2f - 0.1f, 0f, -d / 2f - 0.45f));
        return crate;
    }

    /// <summary>A tappable post with a lightning plate before the crate; shown only while cleaning runs.</summary>
    private static void BuildSpeedUpTap(Transform crateRoot, WarehousePartsCrate crate, GameObject price, Vector3 at)
    {
        var tap = new GameObject("SpeedUpTap", crateRoot);
        tap.Transform.LocalPosition = at;
        var b = new MeshBuilder();
        b.Append(PrimitiveMeshes.Box(new Vector3(0.1f, 1.2f, 0.1f)), Matrix4x4.CreateTranslation(0f, 0.6f, 0f));
        b.UseSubMesh(1);
        // The plate spans 1.2 to 1.6 in height, resting on top of the 1.2 post. The collider below
        // covers both, from the ground to 1.6.
        b.Append(PrimitiveMeshes.Box(new Vector3(0.5f, 0.4f, 0.06f)), Matrix4x4.CreateTranslation(0f, 1.4f, 0f));
        tap.AddComponent<MeshRenderer>().Set(b.ToMesh("SpeedUpTap"), Material.CreateLit(new Color(0.3f, 0.3f, 0.32f), "TapPost"),
            Material.CreateLit(new Color(0.2f, 0.6f, 1f), "TapPlate"));
        tap.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(0.5f, 1.6f, 0.3f);
            c.Center = new Vector3(0f, 0.8f, 0f);
        });
        tap.AddComponent<PartsCrateSpeedUpButton>(s => s._speedUpAction = crate.HandlePartSpeedUp);
        // The price was placed relative to the crate, so its world position is kept while it
        // changes parent. As a child of the tap it is then shown and hidden along with it.
        price.Transform.SetParent(tap.Transform, worldPositionStays: true);
        tap.SetActive(false);
        // The crate calls these, not the tap, so they can wake the tap while it is inactive. Plain
        // assignment replaces whatever handler was set before.
        crate._onPartsCleaningStarted = () => tap.SetActive(true);
        crate._onPartsCleaningFinished = () => tap.SetActive(false);
    }

    /// <summary>The warehouse front: the signs over the garage and the shop, the shop's door with its dark doorway, the open/closed sign beside it and the office laptop on a desk by the door.</summary>
    public static void BuildFronts(Transform town, PlayerWarehouse warehouse, float frontZ)
    {
        var fronts = new GameObject("WarehouseFronts", town);
        // The shop's panel stands forward of the wall, so its sign, door, open/closed sign and
        // laptop are measured from shopZ, while the garage and storage pieces use frontZ.
        float shopZ = frontZ - SHOP_FRONT_DEPTH;
        var board = Material.CreateLit(new Color(0.14f, 0.15f, 0.18f), "SignBoard");
        SignBoard(fronts.Transform, "GarageSign", new Vector3(GarageBuilder.DOOR_X, GarageBuilder.DOOR_HEIGHT + 1.1f, frontZ - 0.12f), new Vector2(7.5f, 1.3f), board, "WAREHOUSE", new Color(0.96f, 0.62f, 0.12f));
        SignBoard(fronts.Transform, "ShopSign", new Vector3(SHOP_DOOR_X, 4.6f, shopZ - 0.08f), new Vector2(8f, 1.5f), board, "PARTS SHOP", Color.White);
        BuildShopDoor(fronts.Transform, shopZ);
        BuildOpenClosedSign(fronts.Transform, shopZ);
        BuildLaptop(fronts.Transform, shopZ);
        SignBoard(fronts.Transform, "StorageSign", new Vector3(STORAGE_DOORS_X, STORAGE_DOORS_HEIGHT + 0.7f, frontZ - 0.08f), new Vector2(3.6f, 0.8f), board, "STORAGE", new Color(0.96f, 0.62f, 0.12f));
        // The storage screen is created here, once per call, and passed to the doors that will
        // open it.
        BuildStorageDoors(fronts.Transform, frontZ, StorageScreenBuilder.Build());
    }

    /// <summary>Double doors of green steel in the front; opening them shows the storage screen.</summary>
    private static void BuildStorageDoors(Transform parent, float frontZ, StorageScreenUI screen)
    {
        var doors = new GameObject("StorageDoors", parent);
        doors.Transform.Position = new Vector3(STORAGE_DOORS_X, 0f, frontZ - 0.06f);
        var b = new MeshBuilder();
        foreach (float side in new[] { -1f, 1f })
        {
            // Each leaf is centred a quarter of the full width from the middle. For a width of 3
            // the centres are at ±0.75 and the leaves 1.46 wide, which leaves a 4 cm seam between
            // them.
            b.Append(PrimitiveMeshes.Box(new Vector3(STORAGE_DOORS_WIDTH / 2f - 0.04f, STORAGE_DOORS_HEIGHT, 0.08f)), Matrix4x4.CreateTranslation(side * STORAGE_DOORS_WIDTH / 4f, STORAGE_DOORS_HEIGHT / 2f, 0f));
        }
        b.UseSubMesh(1);
        foreach (float side in new[] { -1f, 1f })
        {
            // The handles sit near the seam and reach from z = -0.10 to -0.04, so they start at
            // the panels' front face and stick out toward the player.
            b.Append(PrimitiveMeshes.Box(new Vector3(0.06f, 0.5f, 0.06f)), Matrix4x4.CreateTranslation(side * 0.15f, 1.15f, -0.07f));
        }
        doors.AddComponent<MeshRenderer>().Set(b.ToMesh("StorageDoors"), Material.CreateLit(new Color(0.2f, 0.42f, 0.3f), "StorageDoorPanels"),
            Material.CreateLit(new Color(0.75f, 0.76f, 0.78f), "StorageDoorHandles"));
        doors.AddComponent<BoxCollider>(c =>
        {
            // One collider covers both leaves and the seam, so the pair is a single target for
            // interaction. The leaves are one mesh and cannot swing separately.
            c.Size = new Vector3(STORAGE_DOORS_WIDTH, STORAGE_DOORS_HEIGHT, 0.12f);
            c.Center = new Vector3(0f, STORAGE_DOORS_HEIGHT / 2f, 0f);
        });
        doors.AddComponent<Outline>();
        doors.AddComponent<StorageDoors>(d =>
        {
            d._interactionActions = ActionAssets.List(ActionAssets.OPEN);
            // Bound to this particular screen instance, so the screen has to be built before the
            // doors.
            d._onStorageOpened = screen.EnableStorageScreen;
        });
    }

    /// <summary>How far the shop's front panel stands out of the warehouse wall.</summary>
    internal const float SHOP_FRONT_DEPTH = 1.12f;
    /// <summary>
    /// The centre of the door. The hinge, the shop sign, the open/closed sign and the desk all
    /// derive their x from it, so they move together when it changes.
    /// </summary>
    internal const float SHOP_DOOR_X = 8f;
    internal const float SHOP_DOOR_WIDTH = 1.6f;
    internal const float SHOP_DOOR_HEIGHT = 2.4f;

    /// <summary>
    /// Position is in world space and is the board's centre. The board's text is a child, so it
    /// follows the board.
    /// </summary>
    private static void SignBoard(Transform parent, string name, Vector3 at, Vector2 size, Material board, string text, Color color)
    {
        var sign = new GameObject(name, parent);
        sign.Transform.Position = at;
        sign.AddComponent<MeshRenderer>().Set(PrimitiveMeshes.Box(new Vector3(size.X, size.Y, 0.12f)), board);
        var label = new GameObject("Text", sign.Transform);
        // The board is 0.12 thick, so its face is at -0.06 and the text floats 2 cm before it; at
        // the face itself the two would fight for the same depth.
        label.Transform.LocalPosition = new Vector3(0f, 0f, -0.08f);
        label.AddComponent<WorldText>(t =>
        {
            t.Text = text;
            // Text size follows the board's height: the 1.3 high garage sign gets 0.78 and the 0.8
            // high storage sign 0.48. Width is not considered, so a longer text needs a wider
            // board.
            t.FontSize = size.Y * 0.6f;
            t.Color = color;
            t.Bold = true;
        });
    }

    /// <summary>A glazed door on a hinge at its west edge, opening outward, before a dark doorway.</summary>
    private static void BuildShopDoor(Transform parent, float frontZ)
    {
        var doorway = new GameObject("ShopDoorway", parent);
        // The dark panel's front face is at frontZ - 0.05, exactly where the back of the closed
        // door begins, so it shows only once the door swings away.
        doorway.Transform.Position = new Vector3(SHOP_DOOR_X, SHOP_DOOR_HEIGHT / 2f, frontZ - 0.03f);
        doorway.AddComponent<MeshRenderer>().Set(PrimitiveMeshes.Box(new Vector3(SHOP_DOOR_WIDTH, SHOP_DOOR_HEIGHT, 0.04f)), Material.CreateLit(new Color(0.05f, 0.05f, 0.06f), "Doorway"));
        var hinge = new GameObject("ShopDoor", parent);
        // The object's origin is the hinge line at the door's west edge, x = 7.2, so that rotating
        // the object swings the leaf instead of spinning it about its middle.
        hinge.Transform.Position = new Vector3(SHOP_DOOR_X - SHOP_DOOR_WIDTH / 2f, 0f, frontZ - 0.08f);
        var b = new MeshBuilder();
        // Shifted by half the width so that the leaf extends east from the hinge. The glass and
        // the collider use the same shift and must keep it to turn with the leaf.
        b.Append(PrimitiveMeshes.Box(new Vector3(SHOP_DOOR_WIDTH, SHOP_DOOR_HEIGHT, 0.06f)), Matrix4x4.CreateTranslation(SHOP_DOOR_WIDTH / 2f, SHOP_DOOR_HEIGHT / 2f, 0f));
        b.UseSubMesh(1);
        // The glass is 0.08 thick against the frame's 0.06, so it stands out 1 cm on each side and
        // is visible although the frame is a solid box behind it.
        b.Append(PrimitiveMeshes.Box(new Vector3(SHOP_DOOR_WIDTH - 0.4f, SHOP_DOOR_HEIGHT - 0.9f, 0.08f)), Matrix4x4.CreateTranslation(SHOP_DOOR_WIDTH / 2f, SHOP_DOOR_HEIGHT / 2f + 0.2f, 0f));
        hinge.AddComponent<MeshRenderer>().Set(b.ToMesh("ShopDoor"), Material.CreateLit(new Color(0.85f, 0.45f, 0.1f), "ShopDoorFrame"),
            Material.CreateLit(new Color(0.55f, 0.75f, 0.85f), "ShopDoorGlass"));
        hinge.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(SHOP_DOOR_WIDTH, SHOP_DOOR_HEIGHT, 0.1f);
            c.Center = new Vector3(SHOP_DOOR_WIDTH / 2f, SHOP_DOOR_HEIGHT / 2f, 0f);
        });
        // The closed door bars the customers' way in and out as it bars the player's.
        hinge.AddComponent<NavObstacle>();
        hinge.AddComponent<Outline>();
        hinge.AddComponent<Doors>(d =>
        {
            d._interactionActions = ActionAssets.List(ActionAssets.OPEN, ActionAssets.CLOSE);
            // A turn about y carries the leaf from +x toward -z, out from the front. At 100
            // degrees it goes past square, leaving the free edge about 0.28 west of the hinge.
            d._openedDoorsRotation = new Vector3(0f, 100f, 0f);
        });
    }

    /// <summary>A post beside the shop door with a board whose green OPEN and red CLOSED faces swap by scale.</summary>
    private static void BuildOpenClosedSign(Transform parent, float frontZ)
    {
        var post = new GameObject("OpenClosedSign", parent);
        post.Transform.Position = new Vector3(SHOP_DOOR_X + SHOP_DOOR_WIDTH / 2f + 0.7f, 0f, frontZ - 0.3f);
        var pole = new MeshBuilder();
        pole.Append(PrimitiveMeshes.Box(new Vector3(0.08f, 1.45f, 0.08f)), Matrix4x4.CreateTranslation(0f, 0.725f, 0f));
        post.AddComponent<MeshRenderer>().Set(pole.ToMesh("SignPost"), Material.CreateLit(new Color(0.3f, 0.3f, 0.32f), "SignPost"));
        post.AddComponent<BoxCollider>(c =>
        {
            // Slightly wider than the 0.8 board and reaching from 0.1 to 2.0, so aiming at the
            // board or the post hits the same collider.
            c.Size = new Vector3(0.9f, 1.9f, 0.2f);
            c.Center = new Vector3(0f, 1.05f, 0f);
        });
        post.AddComponent<Outline>();
        // Makes one face with its label as a child, so scaling the face to zero hides the text as
        // well. Both faces are centred at 1.65, which rests the 0.4 high board on the 1.45 pole.
        GameObject Face(string name, string text, Color color)
        {
            var face = new GameObject(name, post.Transform);
            face.Transform.LocalPosition = new Vector3(0f, 1.65f, 0f);
            face.AddComponent<MeshRenderer>().Set(PrimitiveMeshes.Box(new Vector3(0.8f, 0.4f, 0.05f)), Material.CreateLit(color, name));
            var label = new GameObject("Text", face.Transform);
            label.Transform.LocalPosition = new Vector3(0f, 0f, -0.04f);
                label.AddComponent<WorldText>(t =>
            {
                t.Text = text;
                t.FontSize = 0.24f;
                t.Bold = true;
            });
            return face;
        }
        var open = Face("OpenFace", "OPEN", new Color(0.15f, 0.6f, 0.25f));
        var closed = Face("ClosedFace", "CLOSED", new Color(0.7f, 0.15f, 0.12f));
        // The two faces occupy the same place, so just one may have a visible scale at a time.
        // Starting with the open face at zero makes the sign begin as CLOSED.
        open.Transform.LocalScale = Vector3.Zero;
        post.AddComponent<OpenClosedSign>(s =>
        {
            s._openSign = open;
            s._closedSign = closed;
            s._interactionActions = ActionAssets.List(ActionAssets.OPEN, ActionAssets.CLOSE);
        });
    }

    /// <summary>The office desk's top (x along the front, z out from it) and how far its centre stands west of the shop door's hinge.</summary>
    internal static readonly Vector2 DeskSize = new(1.2f, 0.7f);
    internal const float DESK_WEST_OF_HINGE = 2.1f;

    /// <summary>
    /// The office laptop on a small desk west of the shop door; Use opens the management screen. The door's
    /// leaf swings out to the west, so the desk stands far enough along the front for the player to pass
    /// between it and the open leaf.
    /// </summary>
    private static void BuildLaptop(Transform parent, float frontZ)
    {
        var desk = new GameObject("OfficeDesk", parent);
        // Works out to x = 5.1, so the desk's east edge is at 5.7. The fully open leaf's free edge
        // comes to about 6.92, leaving roughly 1.2 to walk through.
        desk.Transform.Position = new Vector3(SHOP_DOOR_X - SHOP_DOOR_WIDTH / 2f - DESK_WEST_OF_HINGE, 0f, frontZ - 0.5f);
        var b = new MeshBuilder();
        b.Append(PrimitiveMeshes.Box(new Vector3(DeskSize.X, 0.05f, DeskSize.Y)), Matrix4x4.CreateTranslation(0f, 0.75f, 0f));
        // The leg positions are fixed numbers chosen to lie just inside the 1.2 by 0.7 top, so
        // they need changing along with DeskSize.
        foreach (float x in new[] { -0.55f, 0.55f })
        {
            foreach (float z in new[] { -0.3f, 0.3f }) b.Append(PrimitiveMeshes.Box(new Vector3(0.05f, 0.75f, 0.05f)), Matrix4x4.CreateTranslation(x, 0.375f, z));
        }
        desk.AddComponent<MeshRenderer>().Set(b.ToMesh("OfficeDesk"), Material.CreateLit(new Color(0.45f, 0.32f, 0.2f), "Desk"));
        var laptop = new GameObject("OfficeLaptop", desk.Transform);
        // The desk top's upper face is at 0.775, so the laptop rests a few millimetres above it.
        laptop.Transform.LocalPosition = new Vector3(0f, 0.78f, 0f);
        var lb = new MeshBuilder();
        lb.Append(PrimitiveMeshes.Box(new Vector3(0.4f, 0.02f, 0.28f)), Matrix4x4.CreateTranslation(0f, 0.01f, 0f));
        // The rotation comes first in the product, so the lid tilts about its own centre and is
        // only then moved to the rear of the base. Reversing the order would swing it around the
        // laptop's origin.
        lb.Append(PrimitiveMeshes.Box(new Vector3(0.4f, 0.27f, 0.015f)), Matrix4x4.CreateRotationX(-0.25f) * Matrix4x4.CreateTranslation(0f, 0.15f, 0.15f));
        lb.UseSubMesh(1);
        // Uses the lid's tilt so the two stay parallel, and sits 1 cm nearer in z so that the
        // screen shows in front of the lid.
        lb.Append(PrimitiveMeshes.Box(new Vector3(0.36f, 0.23f, 0.005f)), Matrix4x4.CreateRotationX(-0.25f) * Matrix4x4.CreateTranslation(0f, 0.15f, 0.14f));
        laptop.AddComponent<MeshRenderer>().Set(lb.ToMesh("Laptop"), Material.CreateLit(new Color(0.2f, 0.21f, 0.24f), "LaptopBody"),
            Material.CreateLit(new Color(0.35f, 0.7f, 1f), "LaptopScreen"));
        laptop.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(0.45f, 0.32f, 0.35f);
            c.Center = new Vector3(0f, 0.16f, 0f);
        });
        laptop.AddComponent<Outline>();
        laptop.AddComponent<OfficeLaptop>(l =>
        {
            l._interactionActions = ActionAssets.List(ActionAssets.USE);
            // The manager is looked up at the moment of use, so the screen need not exist yet when
            // the laptop is built. If the manager or its screen is missing, using the laptop does
            // nothing.
            l._actionAfterInteraction = static () => UiManager.Instance?._mainManagementScreen?.HandleManagementScreen(true);
        });
    }

    /// <summary>
    /// Makes a label that turns to the camera, unlike the fixed sign texts. The string is left
    /// unset here, and the position is local to the parent.
    /// </summary>
    private static WorldText Text(Transform parent, string name, Vector3 at, float size, Color color)
    {
        var o = new GameObject(name, parent);
        o.Transform.LocalPosition = at;
        return o.AddComponent<WorldText>(t =>
        {
            t.FontSize = size;
            t.Color = color;
            t.Bold = true;
            t.FaceCamera = true;
        });
    }
}
