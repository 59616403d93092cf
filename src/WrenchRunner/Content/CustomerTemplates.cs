/*
 * Makes customers for the shop from simple shapes, one registered factory per build. Each call to
 * Build draws new colours, hangs pieces and limbs under a Body object, puts both payment items in
 * the right hand, and adds the clips, the agent and finally the ClientNpc that refers to them. The
 * clips from Clips find limbs by object name and the customer picks clips by index, so limb names,
 * clip order and the indexes set in Build must agree.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Shop;

namespace WrenchRunner.GameContent;

/// <summary>
/// The shop's customers ("customer/0" to "customer/3"): walking figures of four builds whose clothes,
/// skin and hair are drawn at random for every customer made, with walk, idle, grab and give clips, a
/// navigation agent and the card and cash they hold out at the checkout.
/// </summary>
internal static class CustomerTemplates
{
    internal const string PREFIX = "customer/";
    /// <summary>
    /// Must not exceed the number of entries in Builds, since each number below it is used as an
    /// index there.
    /// </summary>
    internal const int COUNT = 4;
    internal const float WALK_SPEED = 1.6f;

    internal static readonly Color[] Shirts = [new(0.2f, 0.35f, 0.7f), new(0.75f, 0.2f, 0.2f), new(0.25f, 0.55f, 0.3f), new(0.85f, 0.75f, 0.3f), new(0.5f, 0.3f, 0.6f), new(0.9f, 0.9f, 0.88f)];
    internal static readonly Color[] Trousers = [new(0.15f, 0.18f, 0.3f), new(0.25f, 0.25f, 0.27f), new(0.45f, 0.35f, 0.22f), new(0.1f, 0.1f, 0.1f)];
    internal static readonly Color[] Skins = [new(0.96f, 0.8f, 0.66f), new(0.8f, 0.6f, 0.45f), new(0.55f, 0.38f, 0.26f), new(0.36f, 0.25f, 0.18f)];
    internal static readonly Color[] Hair = [new(0.1f, 0.08f, 0.06f), new(0.45f, 0.3f, 0.15f), new(0.85f, 0.7f, 0.4f), new(0.6f, 0.6f, 0.6f)];

    /// <summary>Height and width of each build.</summary>
    internal static readonly (float Height, float Width)[] Builds = [(1f, 1f), (1.06f, 0.95f), (0.94f, 1.1f), (1.02f, 1.05f)];

    /// <summary>
    /// Gives the same keys that Register uses, in build order, so a caller can pick a customer
    /// without knowing how the keys are made.
    /// </summary>
    public static string[] References() => Enumerable.Range(0, COUNT).Select(i => PREFIX + i).ToArray();

    public static void Register(World world)
    {
        for (int i = 0; i < COUNT; i++)
        {
            // A for loop has one variable shared by all its lambdas. Without this copy each
            // factory would read i after the loop, 4, and fail on Builds[4].
            int build = i;
            world.Templates.Register(PREFIX + i, () => Build(build));
        }
    }

    /// <summary>
    /// Passes the length as the upper bound, so it relies on Range leaving that bound out; the last
    /// index is length - 1.
    /// </summary>
    private static T Pick<T>(T[] values) => values[GameRandom.Range(0, values.Length)];

    internal static GameObject Build(int build)
    {
        var (height, width) = Builds[build];
        var root = new GameObject("Customer");
        var body = new GameObject("Body", root.Transform);
        // Only the body is scaled, so the root that carries the agent keeps a scale of 1. For
        // build 1 the head's centre rises from 1.66 to about 1.76.
        body.Transform.LocalScale = new Vector3(width, height, width);
        var shirt = Material.CreateLit(Pick(Shirts), "Shirt");
        var trousers = Material.CreateLit(Pick(Trousers), "Trousers");
        var skin = Material.CreateLit(Pick(Skins), "Skin");
        var hair = Material.CreateLit(Pick(Hair), "Hair");

        Piece(body, "Torso", PrimitiveMeshes.Box(new Vector3(0.46f, 0.6f, 0.26f)), new Vector3(0f, 1.2f, 0f), shirt);
        // Kept in a variable because hair, nose and eyes hang from it and are placed relative to
        // its centre. The face looks along +z.
        var head = Piece(body, "Head", PrimitiveMeshes.Sphere(0.14f, 14, 10), new Vector3(0f, 1.66f, 0f), skin);
        Piece(head, "Hair", PrimitiveMeshes.Sphere(0.15f, 14, 10), new Vector3(0f, 0.04f, -0.02f), hair).Transform.LocalScale = new Vector3(1f, 0.7f, 1f);
        Piece(head, "Nose", PrimitiveMeshes.Box(new Vector3(0.04f, 0.05f, 0.05f)), new Vector3(0f, -0.01f, 0.14f), skin);
        var eyes = Material.CreateLit(new Color(0.08f, 0.08f, 0.1f), "Eyes");
        Piece(head, "EyeL", PrimitiveMeshes.Sphere(0.018f, 8, 6), new Vector3(-0.05f, 0.03f, 0.125f), eyes);
        Piece(head, "EyeR", PrimitiveMeshes.Sphere(0.018f, 8, 6), new Vector3(0.05f, 0.03f, 0.125f), eyes);
        // The hip is at 0.9 and the leg is 0.86 long, so the sole ends 0.04 above the root before
        // the body's scale.
        Limb(body, "LegL", new Vector3(-0.11f, 0.9f, 0f), new Vector3(0.17f, 0.86f, 0.2f), trousers);
        Limb(body, "LegR", new Vector3(0.11f, 0.9f, 0f), new Vector3(0.17f, 0.86f, 0.2f), trousers);
        Limb(body, "ArmL", new Vector3(-0.3f, 1.48f, 0f), new Vector3(0.12f, 0.6f, 0.13f), shirt);
        var armR = Limb(body, "ArmR", new Vector3(0.3f, 1.48f, 0f), new Vector3(0.12f, 0.6f, 0.13f), shirt);

        // The card and the cash sit in the right hand; their colliders are larger than they look, to be easy to tap.
        var card = Item(armR, "Card", new Vector3(0.12f, 0.08f, 0.01f), new Color(0.2f, 0.45f, 0.85f), CheckoutType.Card);
        var cash = Item(armR, "Cash", new Vector3(0.15f, 0.07f, 0.02f), new Color(0.45f, 0.7f, 0.4f), CheckoutType.Cash);

        // The animation sits on the body, whose direct children are the limb joints that the clips
        // name. It does not start by itself.
        var animation = body.AddComponent<ClipAnimation>(a => a.PlayAutomatically = false);
        foreach (var clip in Clips()) animation.AddClip(clip);
        root.AddComponent<NavAgent>(a =>
        {
            a.Speed = WALK_SPEED;
            a.AngularSpeed = 360f;
        });
        root.AddComponent<ClientNpc>(c =>
        {
            c._cardObject = card;
            c._moneyObject = cash;
            // These indexes are positions in the array from Clips, added in that order just above;
            // reordering one without the other plays the wrong clip.
            c._walkingAnimationId = 0;
            c._idleAnimationId = 1;
            c._grabAnimationId = 2;
            c._giveAnimationId = 3;
        });
        return root;
    }

    /// <summary>Walk, idle, grab and give, in that order (the customer's clip indexes).</summary>
    internal static AnimationClip[] Clips()
    {
        // Each arm swings against the leg on its own side. The last key repeats the first, so the
        // loop closes without a jump; one 0.8 second cycle at 1.6 per second covers 1.28.
        var walk = new AnimationClip("Walk", AnimationWrap.Loop)
            .Rotation("LegL", CurveInterpolation.Linear, (0f, new Vector3(25f, 0f, 0f)), (0.4f, new Vector3(-25f, 0f, 0f)), (0.8f, new Vector3(25f, 0f, 0f)))
            .Rotation("LegR", CurveInterpolation.Linear, (0f, new Vector3(-25f, 0f, 0f)), (0.4f, new Vector3(25f, 0f, 0f)), (0.8f, new Vector3(-25f, 0f, 0f)))
            .Rotation("ArmL", CurveInterpolation.Linear, (0f, new Vector3(-20f, 0f, 0f)), (0.4f, new Vector3(20f, 0f, 0f)), (0.8f, new Vector3(-20f, 0f, 0f)))
            .Rotation("ArmR", CurveInterpolation.Linear, (0f, new Vector3(20f, 0f, 0f)), (0.4f, new Vector3(-20f, 0f, 0f)), (0.8f, new Vector3(20f, 0f, 0f)));
        // The flat leg curves make this clip set the legs straight itself, instead of saying
        // nothing about a pose left by the walk. The arms mirror each other in a slow two second
        // sway.
        var idle = new AnimationClip("Idle", AnimationWrap.Loop)
            .Rotation("LegL", CurveInterpolation.Linear, (0f, Vector3.Zero), (2f, Vector3.Zero))
            .Rotation("LegR", CurveInterpolation.Linear, (0f, Vector3.Zero), (2f, Vector3.Zero))
            .Rotation("ArmL", CurveInterpolation.Linear, (0f, new Vector3(0f, 0f, -3f)), (1f, new Vector3(0f, 0f, -6f)), (2f, new Vector3(0f, 0f, -3f)))
            .Rotation("ArmR", CurveInterpolation.Linear, (0f, new Vector3(0f, 0f, 3f)), (1f, new Vector3(0f, 0f, 6f)), (2f, new Vector3(0f, 0f, 3f)));
        // The arm reaches forward by 0.4 seconds, holds until 0.9 and is back down at 1.4. Only
        // the right arm is keyed.
        var grab = new AnimationClip("Grab")
            .Rotation("ArmR", CurveInterpolation.Linear, (0f, Vector3.Zero), (0.4f, new Vector3(-80f, 0f, 0f)), (0.9f, new Vector3(-80f, 0f, 0f)), (1.4f, Vector3.Zero));
        // Ends with the arm still raised, unlike the grab, so the hand stays out with the item at
        // the clip's end.
        var give = new AnimationClip("Give")
            .Rotation("ArmR", CurveInterpolation.Linear, (0f, Vector3.Zero), (0.6f, new Vector3(-70f, 0f, 0f)), (2f, new Vector3(-70f, 0f, 0f)));
        return [walk, idle, grab, give];
    }

    private static GameObject Piece(GameObject parent, string name, Mesh mesh, Vector3 position, Material material)
    {
        var o = new GameObject(name, parent.Transform);
        o.Transform.LocalPosition = position;
        o.AddComponent<MeshRenderer>().Set(mesh, material);
        return o;
    }

    /// <summary>A limb hung from its joint at <paramref name="joint"/>, so turning the joint swings it.</summary>
    private static GameObject Limb(GameObject body, string name, Vector3 joint, Vector3 size, Material material)
    {
        var pivot = new GameObject(name, body.Transform);
        pivot.Transform.LocalPosition = joint;
        // The mesh is shifted down by half its length, so its top end lies on the joint. The Mesh
        // suffix leaves the plain name to the joint, the object that clips must turn.
        Piece(pivot, name + "Mesh", PrimitiveMeshes.Box(size), new Vector3(0f, -size.Y / 2f, 0f), material);
        return pivot;
    }

    /// <summary>
    /// Builds one payment item, inactive from the start, as a child of the arm joint so that it
    /// follows the grab and give clips. The checkout type is what tells the card from the cash.
    /// </summary>
    private static GameObject Item(GameObject arm, string name, Vector3 size, Color color, CheckoutType type)
    {
        var item = new GameObject(name, arm.Transform, active: false);
        // The arm is 0.6 long, so the item sits 0.02 beyond its end and a little forward.
        item.Transform.LocalPosition = new Vector3(0f, -0.62f, 0.08f);
        item.AddComponent<MeshRenderer>().Set(PrimitiveMeshes.Box(size), Material.CreateLit(color, name));
        item.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.3f, 0.3f, 0.3f));
        item.AddComponent<Outline>(o => o.OutlineColor = new Color(1f, 0.85f, 0.2f));
        item.AddComponent<NpcCheckoutItem>(i => i._checkoutType = type);
        return item;
    }
}
