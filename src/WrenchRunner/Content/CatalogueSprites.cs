/*
 * Gives SpriteLibrary a drawing function for the pictures that parts, vehicles, furniture and
 * action buttons refer to. Catalogue pictures are described by signed distance functions on a
 * square from -1 to 1 with y pointing up, where values below zero are inside the shape; Draw turns
 * such a function into a texture. Action buttons skip that path and use ready-made icons. Shapes
 * are combined with Min to join two of them and with Max of a negated one to cut a hole.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;

namespace WrenchRunner.GameContent;

/// <summary>
/// Registers a picture for every picture reference of the catalogue and the action buttons: a white
/// silhouette drawn from a distance function (a wheel for tyres and rims, a box for doors and panels,
/// an icon for action buttons), tinted by the screens that show it.
/// </summary>
internal static class CatalogueSprites
{
    /// <summary>
    /// Width and height in pixels of the catalogue pictures.
    /// </summary>
    private const int SIZE = 128;

    public static void Register()
    {
        foreach (var part in Engine.Content.LoadAll<VehiclePartDataSO>(ResourcesSystem._VEHICLE_PART_DATAS_PATH))
        {
            var shape = PartShape(part._partClassType);
            var key = part._partSpriteReference;
            // A record without a picture reference is skipped. The key and shape are locals of
            // this pass, so the function keeps the right pair when it runs later.
            if (key.Length > 0) SpriteLibrary.Register(key, () => Draw(key, shape));
        }
        foreach (var vehicle in Engine.Content.LoadAll<VehicleDataSO>(ResourcesSystem._VEHICLE_DATAS_PATH))
        {
            var key = vehicle._vehicleSpriteReference;
            if (key.Length > 0) SpriteLibrary.Register(key, () => Draw(key, Car));
        }
        foreach (var furniture in Engine.Content.LoadAll<FurnitureDataSO>(ResourcesSystem._FURNITURE_DATAS_PATH))
        {
            var key = furniture._furnitureSpriteReference;
            if (key.Length > 0) SpriteLibrary.Register(key, () => Draw(key, Shelves));
        }
        foreach (var action in Engine.Content.LoadAll<InteractionActionSO>("ScriptableObjects (Resources)/InteractionActions"))
        {
            var key = action._buttonIconReference;
            // The icon is chosen here, once, and the function only draws it.
            var icon = ActionIcon(action._interactionActionType);
            if (key.Length > 0) SpriteLibrary.Register(key, () => ProceduralSprites.Icon(icon));
        }
    }

    private static Sprite Draw(string key, Func<Vector2, float> shape)
    {
        float half = SIZE / 2f;
        // Maps a pixel to the unit square and flips y, because pixel rows run downwards: (0, 0)
        // becomes (-1, 1) and (64, 64) becomes (0, 0). Multiplying by half turns the result back
        // into pixels, so a distance of -0.1 becomes -6.4.
        var texture = ProceduralSprites.Rasterise(key, SIZE, SIZE, p => shape(new Vector2((p.X - half) / half, (half - p.Y) / half)) * half);
        return new Sprite(texture, name: key);
    }

    /// <summary>
    /// The absolute value of length minus radius makes a ring: the tyre runs from 0.52 to 0.88. The
    /// ellipse for lights and mirrors is exact only in its sign and on its outline; elsewhere it is
    /// not a true distance. Types without a case of their own get a rounded upright panel.
    /// </summary>
    private static Func<Vector2, float> PartShape(VehiclePartClassType type) => type switch
    {
        VehiclePartClassType.Tire => p => MathF.Abs(p.Length() - 0.7f) - 0.18f,
        VehiclePartClassType.Rim => p => MathF.Max(p.Length() - 0.8f, -(p.Length() - 0.25f)),
        VehiclePartClassType.BrakeDisc => p => MathF.Max(p.Length() - 0.75f, -(p.Length() - 0.15f)),
        VehiclePartClassType.SteeringWheel => p => MathF.Min(MathF.Abs(p.Length() - 0.7f) - 0.1f, Box(p, new Vector2(0.7f, 0.08f))),
        VehiclePartClassType.Light or VehiclePartClassType.Mirror => p => (p / new Vector2(0.85f, 0.55f)).Length() - 1f,
        VehiclePartClassType.Window => p => Box(p, new Vector2(0.8f, 0.5f), 0.2f),
        VehiclePartClassType.Engine or VehiclePartClassType.Battery or VehiclePartClassType.Radiator => p => MathF.Min(Box(p - new Vector2(0f, -0.1f), new Vector2(0.75f, 0.55f), 0.08f), Box(p - new Vector2(0f, 0.6f), new Vector2(0.3f, 0.12f))),
        VehiclePartClassType.Seat => p => MathF.Min(Box(p - new Vector2(-0.2f, 0.2f), new Vector2(0.2f, 0.65f), 0.1f), Box(p - new Vector2(0.2f, -0.45f), new Vector2(0.55f, 0.18f), 0.1f)),
        VehiclePartClassType.Plate => p => Box(p, new Vector2(0.85f, 0.3f), 0.06f),
        VehiclePartClassType.BrakePad => p => Box(p, new Vector2(0.6f, 0.3f), 0.25f),
        _ => p => Box(p, new Vector2(0.6f, 0.8f), 0.12f),
    };

    /// <summary>
    /// Joins a body, a cabin and two wheels. The cabin starts at y 0.1, below the body's top at
    /// 0.2, and the wheels reach up to -0.17, above its underside at -0.3, so no gaps show.
    /// </summary>
    private static float Car(Vector2 p) =>
        MathF.Min(MathF.Min(Box(p - new Vector2(0f, -0.05f), new Vector2(0.9f, 0.25f), 0.1f), Box(p - new Vector2(-0.05f, 0.3f), new Vector2(0.5f, 0.2f), 0.12f)),
            MathF.Min((p - new Vector2(-0.5f, -0.35f)).Length() - 0.18f, (p - new Vector2(0.5f, -0.35f)).Length() - 0.18f));

    private static float Shelves(Vector2 p)
    {
        // Cutting the smaller box out of the larger leaves posts 0.12 wide and a top and bottom
        // 0.1 high. The boards reach 0.6 sideways, slightly past the opening's 0.58, so they join
        // the posts.
        float frame = MathF.Max(Box(p, new Vector2(0.7f, 0.85f)), -Box(p, new Vector2(0.58f, 0.75f)));
        float boards = MathF.Min(Box(p - new Vector2(0f, 0.25f), new Vector2(0.6f, 0.05f)), Box(p - new Vector2(0f, -0.25f), new Vector2(0.6f, 0.05f)));
        return MathF.Min(frame, boards);
    }

    /// <summary>
    /// Several actions share an icon, and a type not listed here falls back to the wrench.
    /// </summary>
    private static SpriteIcon ActionIcon(InteractionActionType type) => type switch
    {
        InteractionActionType.Grab or InteractionActionType.Take or InteractionActionType.Put or InteractionActionType.Place => SpriteIcon.Hand,
        InteractionActionType.RotateLeft => SpriteIcon.ArrowLeft,
        InteractionActionType.RotateRight => SpriteIcon.ArrowRight,
        InteractionActionType.Throw or InteractionActionType.Drop => SpriteIcon.ArrowDown,
        InteractionActionType.Load => SpriteIcon.ArrowUp,
        InteractionActionType.Unload => SpriteIcon.ArrowDown,
        InteractionActionType.Lockpick or InteractionActionType.Open or InteractionActionType.Close => SpriteIcon.Lock,
        InteractionActionType.Destroy => SpriteIcon.Cross,
        InteractionActionType.EnterVehicle or InteractionActionType.Use or InteractionActionType.Talk => SpriteIcon.Play,
        InteractionActionType.Exit => SpriteIcon.ArrowLeft,
        InteractionActionType.Pack => SpriteIcon.Plus,
        InteractionActionType.Hack => SpriteIcon.Gear,
        _ => SpriteIcon.Wrench,
    };

    /// <summary>Signed distance to a box of half-size <paramref name="half"/> with corners rounded by <paramref name="radius"/>.</summary>
    private static float Box(Vector2 p, Vector2 half, float radius = 0f)
    {
        // The absolute value folds the four quadrants into one. The core is shrunk by the radius
        // here and grown again by the final subtraction, which rounds the corners while the
        // straight sides stay at half. With half (0.6, 0.8) and radius 0.12, the point (0.6, 0)
        // gives 0 and the corner (0.6, 0.8) gives about 0.05, outside. The radius must not exceed
        // the smaller half-size.
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        // The first term measures points outside the core, the second the depth of points inside
        // it; at least one of them is zero.
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }
}
