/*
 * Registers a factory for each furniture record that has a template key and builds a fresh
 * cupboard whenever a factory is called. Register ties the key to Build with that record's
 * furniture type. Build picks board heights and layouts from the type, draws the frame as one
 * mesh, and hands the space above each board to BuildShelf, which calls Places once per layout.
 * The FurnitureCupboard component comes last because it takes the finished shelves, stand point
 * and arrow. Positions are measured from a root at floor level in the middle of the footprint.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Shop;

namespace WrenchRunner.GameContent;

/// <summary>
/// The shop's two cupboards, as the catalogue's furniture templates: a standard cupboard of three
/// shelves with a place set for every layout its parts take, and a wheels cupboard of two tall shelves
/// for tyres. A cupboard's open front faces its -z (into the shop as the first piece stands); each
/// shelf has its price label on its front edge, and the customer stands before the middle.
/// The cupboards stand on the shop floor's layer.
/// </summary>
internal static class CupboardTemplates
{
    /// <summary>The layer of the shop floor: furniture may stand only there.</summary>
    internal const int SHOP_FLOOR_LAYER = 8;

    internal const float WIDTH = 2f;
    internal const float DEPTH = 0.6f;
    /// <summary>
    /// Thickness of boards, sides, top and back alike. The shelf heights, the inner width and the
    /// label's drop are worked out from it, so they move together when it changes.
    /// </summary>
    internal const float BOARD = 0.04f;
    internal const float PLACING_HEIGHT = 0.08f;
    internal const float PLACING_DISTANCE = 2.4f;

    /// <summary>
    /// These numbers go to ActionAssets.List beside its own named actions, so they must stay in
    /// step with the numbering used there.
    /// </summary>
    private const int PUT = 16;
    private const int TAKE = 17;
    private const int PLACE = 13;
    private const int ROTATE_LEFT = 14;
    private const int ROTATE_RIGHT = 15;
    private const int PACK = 18;

    internal static readonly Color Wood = new(0.62f, 0.46f, 0.3f);
    internal static readonly Color Steel = new(0.38f, 0.42f, 0.48f);

    /// <summary>Places per layout: a row when there are few, two rows when there are many.</summary>
    internal static readonly Dictionary<ShelfStorageType, int> PlaceCounts = new()
    {
        [ShelfStorageType.Storage_1x1x6] = 6,
        [ShelfStorageType.Storage_2x2x6] = 6,
        [ShelfStorageType.Storage_1x1x8] = 8,
        [ShelfStorageType.Storage_2x1x8] = 8,
        [ShelfStorageType.Storage_1x1x2] = 2,
        [ShelfStorageType.Storage_1x1x3] = 3,
    };

    public static void Register(World world)
    {
        LayerMask.SetLayerName(SHOP_FLOOR_LAYER, "ShopFloor");
        foreach (var furniture in Engine.Content.LoadAll<FurnitureDataSO>(ResourcesSystem._FURNITURE_DATAS_PATH))
        {
            var type = furniture.GetFurnitureType();
            string key = furniture._furnitureTemplateReference;
            // A record with no template key has nothing to be registered under, so it is passed
            // over.
            if (string.IsNullOrEmpty(key)) continue;
            // The type is declared inside the loop, so each factory keeps its own value; Build
            // runs only when the factory is called.
            world.Templates.Register(key, () => Build(type));
        }
    }

    /// <summary>
    /// Any type other than WheelsCupboard gives the standard cupboard, so a new furniture type with
    /// a template key would come out as one too.
    /// </summary>
    internal static GameObject Build(FurnitureType type)
    {
        bool wheels = type == FurnitureType.WheelsCupboard;
        // Heights of the boards' top faces, lowest first; the order matters because each shelf's
        // ceiling is taken from the next entry.
        float[] boards = wheels ? [0.25f, 1.05f] : [0.25f, 0.83f, 1.41f];
        float height = wheels ? 1.9f : 1.95f;
        // The standard cupboard takes every value of the enum, so a new layout needs an entry in
        // PlaceCounts or building a shelf throws on the lookup.
        var layouts = wheels
            ? new[] { ShelfStorageType.Storage_1x1x6 }
            : Enum.GetValues<ShelfStorageType>();
        var frameMaterial = Material.CreateLit(wheels ? Steel : Wood, wheels ? "WheelsCupboard" : "StandardCupboard");
        var root = new GameObject(wheels ? "WheelsCupboard" : "StandardCupboard");

        // The back panel is the piece's own collider; sides, top and boards are drawn with it.
        var frame = new MeshBuilder();
        frame.Append(PrimitiveMeshes.Box(new Vector3(WIDTH, height, BOARD)), Matrix4x4.CreateTranslation(0f, height / 2f, DEPTH / 2f - BOARD / 2f));
        frame.Append(PrimitiveMeshes.Box(new Vector3(BOARD, height, DEPTH)), Matrix4x4.CreateTranslation(-WIDTH / 2f + BOARD / 2f, height / 2f, 0f));
        frame.Append(PrimitiveMeshes.Box(new Vector3(BOARD, height, DEPTH)), Matrix4x4.CreateTranslation(WIDTH / 2f - BOARD / 2f, height / 2f, 0f));
        frame.Append(PrimitiveMeshes.Box(new Vector3(WIDTH, BOARD, DEPTH)), Matrix4x4.CreateTranslation(0f, height - BOARD / 2f, 0f));
        // The box is centred half a thickness below y, which leaves the board's top face exactly
        // at y, where products stand.
        foreach (float y in boards) frame.Append(PrimitiveMeshes.Box(new Vector3(WIDTH - 2f * BOARD, BOARD, DEPTH)), Matrix4x4.CreateTranslation(0f, y - BOARD / 2f, 0f));
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Set(frame.ToMesh("CupboardFrame"), frameMaterial);
        root.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(WIDTH, height, BOARD);
            c.Center = new Vector3(0f, height / 2f, DEPTH / 2f - BOARD / 2f);
        });
        root.AddComponent<Outline>();

        var shelves = new ProductShelf[boards.Length];
        for (int i = 0; i < boards.Length; i++)
        {
            float bottom = boards[i];
            // The space ends at the underside of the next board, or of the top panel for the last
            // shelf. Standard cupboard: shelf 0 runs from 0.25 to 0.83 - 0.04 = 0.79, and shelf 2
            // from 1.41 to 1.95 - 0.04 = 1.91.
            float top = i + 1 < boards.Length ? boards[i + 1] - BOARD : height - BOARD;
            shelves[i] = BuildShelf(root, i, bottom, top, layouts);
        }

        var stand = new GameObject("NpcStandPoint", root.Transform);
        // With a depth of 0.6 this is z = -1, so 0.7 in front of the open side.
        stand.Transform.LocalPosition = new Vector3(0f, 0f, -(DEPTH / 2f + 0.7f));
        var arrow = new GameObject("FrontArrow", root.Transform, active: false);
        arrow.Transform.LocalPosition = new Vector3(0f, 0.05f, -(DEPTH / 2f + 0.45f));
        var arrowMesh = new MeshBuilder();
        arrowMesh.Append(PrimitiveMeshes.Box(new Vector3(0.12f, 0.02f, 0.5f)), Matrix4x4.Identity);
        // The two short bars are turned about 45 degrees (0.785 radians) in opposite directions
        // and meet at the -z end of the shaft, so the arrow points out of the open front. The turn
        // comes before the shift; the other way round, the bars would swing about the arrow's
        // middle.
        arrowMesh.Append(PrimitiveMeshes.Box(new Vector3(0.35f, 0.02f, 0.12f)), Matrix4x4.CreateRotationY(0.785f) * Matrix4x4.CreateTranslation(-0.1f, 0f, -0.2f));
        arrowMesh.Append(PrimitiveMeshes.Box(new Vector3(0.35f, 0.02f, 0.12f)), Matrix4x4.CreateRotationY(-0.785f) * Matrix4x4.CreateTranslation(0.1f, 0f, -0.2f));
        arrow.AddComponent<MeshRenderer>().Set(arrowMesh.ToMesh("FrontArrow"), Material.CreateLit(new Color(1f, 0.85f, 0.2f), "FrontArrow"));

        root.AddComponent<FurnitureCupboard>(c =>
        {
            c._cupboardShelves = shelves;
            c._cupboardNpcStandPoint = stand.Transform;
            c._placeableLayer = LayerMask.FromLayers(SHOP_FLOOR_LAYER);
            // Slightly smaller than the piece, 0.025 less on each side, and capped at 1.9 high, so
            // both cupboards get the same trigger: 1.95 by 1.9 by 0.55.
            c._placeableTriggerSize = new Vector3(WIDTH - 0.05f, MathF.Min(height, 1.9f), DEPTH - 0.05f);
            c._distanceFromPlayerWhenPlacing = PLACING_DISTANCE;
            c._furnitureFixedYPosWhenPlacing = PLACING_HEIGHT;
            c._interactionActions = ActionAssets.List(ActionAssets.GRAB, PLACE, ROTATE_LEFT, ROTATE_RIGHT, PACK);
            c._frontArrow = arrow;
            c._furnitureRenderer = renderer;
        });
        return root;
    }

    /// <summary>
    /// Builds one shelf whose origin lies on its board's top face, so places at y = 0 rest on the
    /// board. The bottom and top are heights in the cupboard's space, and only their difference is
    /// used for the collider.
    /// </summary>
    private static ProductShelf BuildShelf(GameObject root, int index, float bottom, float top, ShelfStorageType[] layouts)
    {
        var shelf = new GameObject($"Shelf{index}", root.Transform);
        shelf.Transform.LocalPosition = new Vector3(0f, bottom, 0f);
        float inner = WIDTH - 2f * BOARD;
        float room = top - bottom;
        // The shelf's own collider fills the space above its board, short of the front edge where the label hangs.
        shelf.AddComponent<BoxCollider>(c =>
        {
            // The depth of 0.5 centred at z = 0.05 spans -0.2 to 0.3: flush with the back of the
            // cupboard and 0.1 short of the front edge at -0.3.
            c.Size = new Vector3(inner, room, DEPTH - 0.1f);
            c.Center = new Vector3(0f, room / 2f, 0.05f);
        });
        shelf.AddComponent<Outline>();
        // Places creates objects as it runs, so ToArray is needed to run it once per layout; a
        // lazy sequence would make new places each time it was read.
        var sets = layouts.Select(layout => new StorageTypeData { StorageType = layout, StoragePlacesTransforms = Places(shelf, layout, inner) }).ToArray();

        var labelObject = new GameObject("PriceLabel", shelf.Transform);
        // Centred 0.07 below the board's top face and 0.01 ahead of the front edge, so the label
        // covers the lower part of the board's edge and hangs below it.
        labelObject.Transform.LocalPosition = new Vector3(0f, -BOARD - 0.03f, -(DEPTH / 2f + 0.01f));
        labelObject.AddComponent<MeshRenderer>().Set(PrimitiveMeshes.Box(new Vector3(0.3f, 0.1f, 0.02f)), Material.CreateLit(new Color(0.97f, 0.95f, 0.6f), "PriceLabel"));
        labelObject.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.34f, 0.12f, 0.04f));
        labelObject.AddComponent<Outline>();
        var text = new GameObject("PriceText", labelObject.Transform);
        // The label is 0.02 thick, so its face is at -0.01 and the text floats 0.002 in front of
        // it instead of being buried.
        text.Transform.LocalPosition = new Vector3(0f, 0f, -0.012f);
        var priceText = text.AddComponent<WorldText>(t =>
        {
            t.FontSize = 0.06f;
            t.Color = new Color(0.1f, 0.1f, 0.1f);
            t.Bold = true;
        });
        var label = labelObject.AddComponent<PriceLabel>(l =>
        {
            l._priceText = priceText;
            l._interactionActions = ActionAssets.List(ActionAssets.USE);
        });
        // The label starts hidden, and its text, being a child, is hidden with it.
        labelObject.SetActive(false);
        var product = shelf.AddComponent<ProductShelf>(s =>
        {
            s._storageTypes = sets;
            s._priceLabel = label;
            s._interactionActions = ActionAssets.List(PUT, TAKE, ActionAssets.GRAB);
        });
        // Shelf and label refer to each other, so one link has to wait until both exist.
        label._targetShelf = product;
        return product;
    }

    /// <summary>The places of one layout, spread over the shelf: one row of up to four, else two rows, the back row first.</summary>
    private static Transform[] Places(GameObject shelf, ShelfStorageType layout, float inner)
    {
        int count = PlaceCounts[layout];
        int rows = count > 4 ? 2 : 1;
        // Rounds up, so an odd count would put the spare place in the back row. Six places give (6
        // + 1) / 2 = 3 per row, eight give 4, and three stay in a single row of 3.
        int perRow = (count + rows - 1) / rows;
        var set = new GameObject(layout.ToString(), shelf.Transform);
        var places = new Transform[count];
        for (int i = 0; i < count; i++)
        {
            int row = i / perRow;
            int column = i % perRow;
            var place = new GameObject($"Place{i}", set.Transform);
            // Centres each place in an equal slice of the inner width. With 1.92 inside and 3 per
            // row the slices are 0.64 wide, giving x = -0.64, 0 and 0.64.
            float x = -inner / 2f + (column + 0.5f) * inner / perRow;
            // The back is at +z, so row 0 gets the positive offset and the array lists the rear
            // places first.
            float z = rows == 1 ? 0f : (row == 0 ? 0.12f : -0.12f);
            place.Transform.LocalPosition = new Vector3(x, 0f, z);
            places[i] = place.Transform;
        }
        return places;
    }
}
