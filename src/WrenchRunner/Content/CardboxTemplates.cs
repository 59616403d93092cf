/*
 * Registers with a world the functions that build the boxes goods travel in: three product
 * cartons, a furniture box and a parts crate. The cartons and the furniture box share one builder,
 * which makes mesh, collider, body, flaps and slots first and adds the box component last, because
 * that component is handed references to them. The crate has a shorter builder of its own. Box
 * roots have their origin at the centre of the base, so heights run up from 0 and walls, colliders
 * and slots are offset from there.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Warehouse;

namespace WrenchRunner.GameContent;

/// <summary>
/// The box templates: three product cartons named by the catalogue ("cardbox/small", "cardbox/medium",
/// "cardbox/large"; their slots hold at least the largest carton amount of every part that uses them),
/// the furniture box and the parts crate. A carton is an open-topped shell of cardboard with four flaps
/// hinged on its rim, lying closed; its slots stand in a grid on its floor.
/// </summary>
internal static class CardboxTemplates
{
    internal const string SMALL = "cardbox/small";
    internal const string MEDIUM = "cardbox/medium";
    internal const string LARGE = "cardbox/large";
    internal const string FURNITURE = "cardbox/furniture";
    internal const string PARTS = "cardbox/parts";

    internal const float BOX_MASS = 2f;
    /// <summary>
    /// Board thickness of the cartons in metres; it also insets the slot grid and sets how far
    /// below the first flap pair the second one is hinged.
    /// </summary>
    private const float WALL = 0.015f;

    /// <summary>Carton kinds: outer size and the slot grid (columns along x, rows along z).</summary>
    internal static readonly (string Key, Vector3 Size, int Columns, int Rows)[] Cartons =
    [
        (SMALL, new Vector3(0.5f, 0.34f, 0.4f), 4, 3),
        (MEDIUM, new Vector3(0.7f, 0.42f, 0.55f), 3, 2),
        (LARGE, new Vector3(1.1f, 0.5f, 0.8f), 2, 1),
    ];

    internal static readonly Vector3 FurnitureBoxSize = new(1.1f, 0.8f, 0.7f);
    internal static readonly Vector3 PartsBoxSize = new(0.6f, 0.36f, 0.45f);

    private static readonly Color Cardboard = new(0.74f, 0.56f, 0.34f);
    private static readonly Color CardboardInside = new(0.6f, 0.44f, 0.26f);
    private static readonly Color Tape = new(0.86f, 0.8f, 0.64f);
    private static readonly Color FurnitureBoard = new(0.55f, 0.42f, 0.28f);

    /// <summary>
    /// Another key may be passed for the crate; it changes the key the crate is registered under,
    /// while the object built is still named PARTS.
    /// </summary>
    public static void Register(World world, string partsCardboxKey = PARTS)
    {
        // The loop variable is new on each pass, so each function keeps the size and grid of its
        // own carton.
        foreach (var carton in Cartons) world.Templates.Register(carton.Key, () => BuildCarton(carton.Key, carton.Size, carton.Columns, carton.Rows, furniture: false));
        // Zero columns and rows mean the grid loops never run, so the furniture box gets an empty
        // array of places.
        world.Templates.Register(FURNITURE, () => BuildCarton(FURNITURE, FurnitureBoxSize, 0, 0, furniture: true));
        world.Templates.Register(partsCardboxKey, BuildPartsCrate);
    }

    /// <summary>A carton with its flaps closed; slots sit on the floor in a grid, centred in their cells.</summary>
    private static GameObject BuildCarton(string name, Vector3 size, int columns, int rows, bool furniture)
    {
        var root = new GameObject(furniture ? nameof(FurnitureCardboardBox) : name);
        var outside = Material.CreateLit(furniture ? FurnitureBoard : Cardboard, furniture ? "FurnitureCardboard" : "Cardboard");
        var inside = Material.CreateLit(CardboardInside, "CardboardInside");
        var tape = Material.CreateLit(Tape, "PackingTape");
        var b = new MeshBuilder();
        float w = size.X, h = size.Y, d = size.Z;
        // Floor first, then the walls at +z, -z, +x and -x, each moved inwards by half its
        // thickness so that the outer faces match the given size. In the small carton the +x wall
        // is centred at 0.25 - 0.0075 = 0.2425.
        b.Append(PrimitiveMeshes.Box(new Vector3(w, WALL, d)), Matrix4x4.CreateTranslation(0f, WALL / 2f, 0f));
        b.Append(PrimitiveMeshes.Box(new Vector3(w, h, WALL)), Matrix4x4.CreateTranslation(0f, h / 2f, d / 2f - WALL / 2f));
        b.Append(PrimitiveMeshes.Box(new Vector3(w, h, WALL)), Matrix4x4.CreateTranslation(0f, h / 2f, -d / 2f + WALL / 2f));
        b.Append(PrimitiveMeshes.Box(new Vector3(WALL, h, d)), Matrix4x4.CreateTranslation(w / 2f - WALL / 2f, h / 2f, 0f));
        b.Append(PrimitiveMeshes.Box(new Vector3(WALL, h, d)), Matrix4x4.CreateTranslation(-w / 2f + WALL / 2f, h / 2f, 0f));
        // A 2 mm lining on top of the floor. Sub-mesh numbers have to follow the order of the
        // materials given to Set below: outside, inside, tape.
        b.UseSubMesh(1);
        b.Append(PrimitiveMeshes.Box(new Vector3(w - 2f * WALL - 0.002f, 0.002f, d - 2f * WALL - 0.002f)), Matrix4x4.CreateTranslation(0f, WALL + 0.001f, 0f));
        // Each strip is 4 mm thick and centred 2 mm beyond the wall, so it lies on the face and
        // sticks out past the collider.
        b.UseSubMesh(2);
        // A strip of tape down the front and the back.
        b.Append(PrimitiveMeshes.Box(new Vector3(w * 0.12f, h * 0.9f, 0.004f)), Matrix4x4.CreateTranslation(0f, h / 2f, d / 2f + 0.002f));
        b.Append(PrimitiveMeshes.Box(new Vector3(w * 0.12f, h * 0.9f, 0.004f)), Matrix4x4.CreateTranslation(0f, h / 2f, -d / 2f - 0.002f));
        root.AddComponent<MeshRenderer>().Set(b.ToMesh(name), outside, inside, tape);
        // One solid block fills the whole outer size, so for physics the carton is not hollow,
        // even with its flaps turned. The centre is raised by half the height because the origin
        // is at the base.
        var collider = root.AddComponent<BoxCollider>(c =>
        {
            c.Size = size;
            c.Center = new Vector3(0f, h / 2f, 0f);
        });
        var body = root.AddComponent<Rigidbody>(r =>
        {
            r.Mass = BOX_MASS;
            // Kinematic from the start, so gravity leaves a newly built box where it is placed
            // until the flag is cleared.
            r.IsKinematic = true;
        });
        root.AddComponent<Outline>();

        // Flaps 0 and 1 hang on the east and west rims and fold over the top along x; 2 and 3 on the south and north rims, along z.
        var flaps = new[]
        {
            Flap(root.Transform, "Flap0", new Vector3(w / 2f, h, 0f), new Vector3(WALL, w / 2f, d), outside),
            Flap(root.Transform, "Flap1", new Vector3(-w / 2f, h, 0f), new Vector3(WALL, w / 2f, d), outside),
            Flap(root.Transform, "Flap2", new Vector3(0f, h - WALL, -d / 2f), new Vector3(w, d / 2f, WALL), outside),
            Flap(root.Transform, "Flap3", new Vector3(0f, h - WALL, d / 2f), new Vector3(w, d / 2f, WALL), outside),
        };
        // The order of the flaps must match FlapClosed, which is read by the same index. Boards
        // are half the carton long, so a pair meets in the middle: 0.25 each for the small
        // carton's 0.5 width. Flaps 2 and 3 are hinged one board thickness lower, at 0.325 instead
        // of 0.34, so that they lie under the first pair without cutting through it.
        for (int i = 0; i < flaps.Length; i++) flaps[i].LocalRotation = MathUtil.FromEulerDegrees(CardboardBox.FlapClosed[i]);

        var places = new List<Transform>();
        var slots = new GameObject("ProductPlaces", root.Transform);
        for (int row = 0; row < rows; row++)
        {
            for (int column = 0; column < columns; column++)
            {
                // The name is taken before the place is added, so it equals the array index, row *
                // columns + column: Place_5 of the small carton is row 1, column 1.
                var place = new GameObject($"Place_{places.Count}", slots.Transform);
                // Takes the middle of the cell as a share of the inner width, then shifts it so
                // that 0 is the centre. Small carton: inner width 0.47, column 0 gives 0.125 *
                // 0.47 - 0.235 = -0.176, and column 3 gives +0.176. The height is the top of the
                // floor board.
                place.Transform.LocalPosition = new Vector3((column + 0.5f) / columns * (w - 2f * WALL) - (w / 2f - WALL), WALL, (row + 0.5f) / rows * (d - 2f * WALL) - (d / 2f - WALL));
                places.Add(place.Transform);
            }
        }

        // Shared by both box types, which works because a FurnitureCardboardBox is also a
        // CardboardBox. It copies the places into an array, so it must run after the grid is
        // filled.
        void Configure(CardboardBox box)
        {
            box._boxPartPlaces = places.ToArray();
            box._cardboardOpeners = flaps;
            box._rigidbody = body;
            box._objectCollider = collider;
            // Half the height and depth are added so that, whatever its size, the box has its
            // centre 0.3 below the holding point and its near face 0.45 in front of it. The small
            // carton gets y -0.47 and z 0.65.
            box._positionInHand = new Vector3(0f, -0.3f - h / 2f, 0.45f + d / 2f);
            box._interactionActions = ActionAssets.List(ActionAssets.GRAB, ActionAssets.DROP, ActionAssets.OPEN, ActionAssets.CLOSE);
        }
        if (furniture) root.AddComponent<FurnitureCardboardBox>(Configure);
        else root.AddComponent<CardboardBox>(Configure);
        return root;
    }

    /// <summary>A flap hinged at <paramref name="hinge"/>: its board rises from the hinge when unturned.</summary>
    private static Transform Flap(Transform box, string name, Vector3 hinge, Vector3 boardSize, Material material)
    {
        // The returned object is an empty pivot on the rim, with the board as a child raised by
        // half its length. Turning the pivot therefore swings the board about its lower edge
        // instead of its middle.
        var flap = new GameObject(name, box);
        flap.Transform.LocalPosition = hinge;
        var board = new GameObject("Board", flap.Transform);
        board.Transform.LocalPosition = new Vector3(0f, boardSize.Y / 2f, 0f);
        board.AddComponent<MeshRenderer>().Set(PrimitiveMeshes.Box(boardSize), material);
        return flap.Transform;
    }

    /// <summary>A blue plastic crate with a grey fill plane inside that rises with the stacks it holds.</summary>
    private static GameObject BuildPartsCrate()
    {
        var root = new GameObject(PARTS);
        var size = PartsBoxSize;
        var b = new MeshBuilder();
        const float t = 0.02f;
        b.Append(PrimitiveMeshes.Box(new Vector3(size.X, t, size.Z)), Matrix4x4.CreateTranslation(0f, t / 2f, 0f));
        b.Append(PrimitiveMeshes.Box(new Vector3(size.X, size.Y, t)), Matrix4x4.CreateTranslation(0f, size.Y / 2f, size.Z / 2f - t / 2f));
        b.Append(PrimitiveMeshes.Box(new Vector3(size.X, size.Y, t)), Matrix4x4.CreateTranslation(0f, size.Y / 2f, -size.Z / 2f + t / 2f));
        b.Append(PrimitiveMeshes.Box(new Vector3(t, size.Y, size.Z)), Matrix4x4.CreateTranslation(size.X / 2f - t / 2f, size.Y / 2f, 0f));
        b.Append(PrimitiveMeshes.Box(new Vector3(t, size.Y, size.Z)), Matrix4x4.CreateTranslation(-size.X / 2f + t / 2f, size.Y / 2f, 0f));
        root.AddComponent<MeshRenderer>().Set(b.ToMesh(PARTS), Material.CreateLit(new Color(0.16f, 0.4f, 0.75f), "PartsCrate"));
        var collider = root.AddComponent<BoxCollider>(c =>
        {
            c.Size = size;
            c.Center = new Vector3(0f, size.Y / 2f, 0f);
        });
        root.AddComponent<Rigidbody>(r =>
        {
            r.Mass = BOX_MASS;
            r.IsKinematic = true;
        });
        root.AddComponent<Outline>();
        // The fill plane fits between the walls and starts at floor height. It is 0.01 thick and
        // centred on its position, so at first its lower half is sunk in the floor.
        var plane = new GameObject("PartsPlane", root.Transform);
        plane.AddComponent<MeshRenderer>().Set(PrimitiveMeshes.Box(new Vector3(size.X - 2f * t, 0.01f, size.Z - 2f * t)), Material.CreateLit(new Color(0.42f, 0.43f, 0.45f), "PartsPile"));
        plane.Transform.LocalPosition = new Vector3(0f, t, 0f);
        root.AddComponent<PartsCardbox>(p =>
        {
            p._objectCollider = collider;
            p._partsPlaneObject = plane.Transform;
            // Highest position of the plane: 0.36 - 0.03 = 0.33, which keeps its top face at
            // 0.335, below the rim.
            p._partsPlaneObjectMaxYPos = size.Y - 0.03f;
            // The crate has no flaps, so opening and closing are left out.
            p._interactionActions = ActionAssets.List(ActionAssets.GRAB, ActionAssets.DROP);
        });
        return root;
    }
}
