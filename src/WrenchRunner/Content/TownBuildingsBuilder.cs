using System.Numerics;
using WrenchRunner.Engine;

namespace WrenchRunner.GameContent;

/// <summary>
/// The town's other buildings, each with a front a player knows from the road: the police station
/// (the jail) with its entrance, canopy and POLICE signs; the junkyard, a yard fenced with corrugated
/// sheet round stacks of crushed cars and tyres, its gate on the south road under a JUNKYARD sign; and
/// a block of flats in the north-east. Walls and stacks are solid; everything else is dressing.
/// </summary>
internal static class TownBuildingsBuilder
{
    /// <summary>The police station's body: centre of its footprint on the ground, and size (its front, north, at z = -46).</summary>
    internal static readonly Vector3 JailCentre = new(60f, 0f, -55f);
    internal static readonly Vector3 JailSize = new(24f, 12f, 18f);

    /// <summary>The station's door, in the front behind the point where a jailed player wakes.</summary>
    internal const float JAIL_DOOR_X = 61.5f;

    /// <summary>The junkyard's fenced yard: centre and size on the ground; the gate opens its south side.</summary>
    internal static readonly Vector3 JunkyardCentre = new(-75f, 0f, -60f);
    internal static readonly Vector3 JunkyardSize = new(30f, 2.6f, 26f);
    internal const float JUNKYARD_GATE_WIDTH = 8f;

    /// <summary>The block of flats: centre of its footprint and size.</summary>
    internal static readonly Vector3 FlatsCentre = new(45f, 0f, 50f);
    internal static readonly Vector3 FlatsSize = new(12f, 6f, 10f);

    private static readonly Color Concrete = new(0.8f, 0.79f, 0.75f);
    private static readonly Color PoliceBlue = new(0.1f, 0.22f, 0.5f);
    private static readonly Color DarkGlass = new(0.12f, 0.16f, 0.2f);
    private static readonly Color Steel = new(0.35f, 0.37f, 0.4f);

    /// <summary>
    /// The police station under <paramref name="jail"/> (an object on the ground at <see cref="JailCentre"/>).
    /// Its front faces north, over its forecourt to the main road.
    /// </summary>
    public static void BuildJail(GameObject jail)
    {
        // Built in a frame turned to face north: there the front is at -z and east is -x.
        var t = new GameObject("Station", jail.Transform).Transform;
        t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var h = JailSize / 2f;
        float front = -h.Z;
        float door = JailCentre.X - JAIL_DOOR_X;
        var wall = Material.CreateLit(Concrete, "PoliceWall");
        var blue = Material.CreateLit(PoliceBlue, "PoliceBlue");
        var glass = Material.CreateLit(DarkGlass, "PoliceGlass");
        glass.SetFloat("_Glossiness", 0.85f);
        var steel = Material.CreateLit(Steel, "PoliceSteel");
        var board = Material.CreateLit(new Color(0.08f, 0.14f, 0.32f), "PoliceSignBoard");

        Box(t, "Body", new Vector3(0f, h.Y, 0f), JailSize, wall, collide: true);
        Box(t, "Roof", new Vector3(0f, JailSize.Y + 0.15f, 0f), new Vector3(JailSize.X + 0.3f, 0.3f, JailSize.Z + 0.3f), steel);
        // The plinth runs along the front either side of the door.
        float doorWest = door - 1.32f, doorEast = door + 1.32f;
        Box(t, "PlinthWest", new Vector3((-h.X - 0.05f + doorWest) / 2f, 0.3f, front - 0.04f), new Vector3(doorWest + h.X + 0.05f, 0.6f, 0.1f), blue);
        Box(t, "PlinthEast", new Vector3((h.X + 0.05f + doorEast) / 2f, 0.3f, front - 0.04f), new Vector3(h.X + 0.05f - doorEast, 0.6f, 0.1f), blue);
        // The blue band between the floors, round the front and the two sides.
        Box(t, "BandFront", new Vector3(0f, 6.3f, front - 0.05f), new Vector3(JailSize.X + 0.12f, 0.55f, 0.12f), blue);
        Box(t, "BandWest", new Vector3(-h.X - 0.05f, 6.3f, 0f), new Vector3(0.12f, 0.55f, JailSize.Z), blue);
        Box(t, "BandEast", new Vector3(h.X + 0.05f, 6.3f, 0f), new Vector3(0.12f, 0.55f, JailSize.Z), blue);

        // Ground-floor windows either side of the entrance (the lit rows above are the night lights').
        foreach (float x in new[] { -9f, -6f, 3f, 6f, 9f })
        {
            Box(t, "Window", new Vector3(x, 1.7f, front - 0.03f), new Vector3(1.6f, 1.3f, 0.06f), glass);
            Box(t, "WindowSill", new Vector3(x, 0.98f, front - 0.08f), new Vector3(1.8f, 0.08f, 0.16f), steel);
        }

        // The entrance: glass double door in a steel frame, a step, a canopy on two posts and its sign.
        Box(t, "DoorGlass", new Vector3(door, 1.3f, front - 0.03f), new Vector3(2.4f, 2.6f, 0.06f), glass);
        Box(t, "DoorMullion", new Vector3(door, 1.3f, front - 0.07f), new Vector3(0.08f, 2.6f, 0.04f), steel);
        Box(t, "DoorFrameTop", new Vector3(door, 2.66f, front - 0.07f), new Vector3(2.6f, 0.12f, 0.08f), steel);
        Box(t, "DoorFrameWest", new Vector3(door - 1.26f, 1.3f, front - 0.07f), new Vector3(0.12f, 2.6f, 0.08f), steel);
        Box(t, "DoorFrameEast", new Vector3(door + 1.26f, 1.3f, front - 0.07f), new Vector3(0.12f, 2.6f, 0.08f), steel);
        Box(t, "Step", new Vector3(door, 0.06f, front - 0.9f), new Vector3(4.4f, 0.12f, 1.8f), wall);
        Box(t, "Canopy", new Vector3(door, 3.1f, front - 1.0f), new Vector3(4.6f, 0.22f, 2f), wall);
        Box(t, "CanopyPostWest", new Vector3(door - 2.1f, 1.5f, front - 1.8f), new Vector3(0.14f, 3f, 0.14f), steel);
        Box(t, "CanopyPostEast", new Vector3(door + 2.1f, 1.5f, front - 1.8f), new Vector3(0.14f, 3f, 0.14f), steel);
        Sign(t, "EntranceSign", new Vector3(door, 3.42f, front - 1.9f), new Vector2(3.4f, 0.42f), board, "POLICE", Color.White);
        var lamp = Material.CreateLit(new Color(0.45f, 0.65f, 1f), "PoliceLamp");
        lamp.SetColor("_EmissionColor", new Color(0.3f, 0.5f, 0.95f));
        Box(t, "EntranceLamp", new Vector3(door + 1.9f, 3.45f, front - 1.9f), new Vector3(0.28f, 0.28f, 0.28f), lamp);

        // The station's name high on the front, read from the main road.
        Sign(t, "FrontSign", new Vector3(0f, 10.7f, front - 0.08f), new Vector2(9f, 1.4f), board, "POLICE", Color.White);
    }

    /// <summary>The junkyard under <paramref name="junkyard"/> (an object on the ground at <see cref="JunkyardCentre"/>).</summary>
    public static void BuildJunkyard(GameObject junkyard)
    {
        var t = junkyard.Transform;
        var h = JunkyardSize / 2f;
        var sheet = Material.CreateLit(new Color(0.5f, 0.47f, 0.42f), "JunkyardFence");
        var post = Material.CreateLit(new Color(0.28f, 0.26f, 0.24f), "JunkyardPost");
        var gravel = Material.CreateLit(new Color(0.44f, 0.4f, 0.35f), "JunkyardGround");
        var board = Material.CreateLit(new Color(0.12f, 0.1f, 0.08f), "JunkyardSignBoard");

        Box(t, "Ground", new Vector3(0f, 0.015f, 0f), new Vector3(JunkyardSize.X - 0.2f, 0.03f, JunkyardSize.Z - 0.2f), gravel);

        // The fence: corrugated sheet in panels on posts, the south side split by the gate.
        float gate = JUNKYARD_GATE_WIDTH / 2f;
        Fence(t, new Vector3(-h.X, 0f, h.Z), new Vector3(h.X, 0f, h.Z), sheet, post);
        Fence(t, new Vector3(-h.X, 0f, -h.Z), new Vector3(-h.X, 0f, h.Z), sheet, post);
        Fence(t, new Vector3(h.X, 0f, -h.Z), new Vector3(h.X, 0f, h.Z), sheet, post);
        Fence(t, new Vector3(-h.X, 0f, -h.Z), new Vector3(-gate, 0f, -h.Z), sheet, post);
        Fence(t, new Vector3(gate, 0f, -h.Z), new Vector3(h.X, 0f, -h.Z), sheet, post);

        // The gate: an open frame of two tall posts and a beam carrying the sign, the leaves swung back inside.
        Box(t, "GatePostWest", new Vector3(-gate - 0.15f, 2.4f, -h.Z), new Vector3(0.3f, 4.8f, 0.3f), post, collide: true);
        Box(t, "GatePostEast", new Vector3(gate + 0.15f, 2.4f, -h.Z), new Vector3(0.3f, 4.8f, 0.3f), post, collide: true);
        Box(t, "GateBeam", new Vector3(0f, 4.65f, -h.Z), new Vector3(JUNKYARD_GATE_WIDTH + 0.6f, 0.3f, 0.3f), post);
        Sign(t, "GateSign", new Vector3(0f, 3.95f, -h.Z - 0.1f), new Vector2(6.4f, 1.05f), board, "JUNKYARD", new Color(0.98f, 0.72f, 0.16f));
        Box(t, "GateLeafWest", new Vector3(-gate + 0.1f, 1.2f, -h.Z + 2f), new Vector3(0.08f, 2.2f, 3.8f), sheet, collide: true);
        Box(t, "GateLeafEast", new Vector3(gate - 0.1f, 1.2f, -h.Z + 2f), new Vector3(0.08f, 2.2f, 3.8f), sheet, collide: true);

        // Stacks of crushed cars along the back and the sides, a few hulks and piles of tyres.
        var rust = new[]
        {
            Material.CreateLit(new Color(0.45f, 0.24f, 0.14f), "JunkRust"),
            Material.CreateLit(new Color(0.3f, 0.36f, 0.42f), "JunkFadedBlue"),
            Material.CreateLit(new Color(0.55f, 0.5f, 0.38f), "JunkFadedBeige"),
            Material.CreateLit(new Color(0.42f, 0.16f, 0.14f), "JunkFadedRed"),
            Material.CreateLit(new Color(0.3f, 0.34f, 0.27f), "JunkFadedGreen"),
        };
        var random = new Random(7);
        for (int stack = 0; stack < 6; stack++)
        {
            var at = new Vector3(-11.5f + stack * 4.6f, 0f, h.Z - 3f);
            CrushedStack(t, at, 2 + stack % 3, random, rust);
        }
        foreach (float z in new[] { -4f, 1f, 6f })
        {
            CrushedStack(t, new Vector3(-h.X + 3f, 0f, z), 2 + (int)MathF.Abs(z) % 2, random, rust, turned: true);
            CrushedStack(t, new Vector3(h.X - 3f, 0f, z + 1.5f), 1 + (int)MathF.Abs(z) % 3, random, rust, turned: true);
        }
        Hulk(t, new Vector3(-5.5f, 0f, -2f), 25f, rust[1]);
        Hulk(t, new Vector3(6f, 0f, 0.5f), -70f, rust[3]);
        Hulk(t, new Vector3(1f, 0f, 5.5f), 95f, rust[2]);
        var rubber = Material.CreateLit(new Color(0.07f, 0.07f, 0.08f), "JunkTyre");
        var tyre = PrimitiveMeshes.Cylinder(0.34f, 0.24f, 14);
        foreach (var (pile, count) in new[] { (new Vector3(-8f, 0f, -8.5f), 5), (new Vector3(9f, 0f, -8f), 4), (new Vector3(-10.5f, 0f, -7f), 3) })
        {
            var tyres = new GameObject("Tyres", t);
            tyres.Transform.LocalPosition = pile;
            for (int i = 0; i < count; i++)
            {
                var o = new GameObject("Tyre", tyres.Transform);
                o.Transform.LocalPosition = new Vector3(0.04f * (i % 2), 0.12f + i * 0.25f, 0.03f * (i % 3));
                o.AddComponent<MeshRenderer>(r => r.Set(tyre, rubber));
            }
            tyres.AddComponent<BoxCollider>(c =>
            {
                c.Center = new Vector3(0f, count * 0.125f, 0f);
                c.Size = new Vector3(0.72f, count * 0.25f, 0.72f);
            });
        }
    }

    /// <summary>The block of flats under <paramref name="flats"/> (an object on the ground at <see cref="FlatsCentre"/>).</summary>
    public static void BuildFlats(GameObject flats)
    {
        var t = flats.Transform;
        var h = FlatsSize / 2f;
        var render = Material.CreateLit(new Color(0.86f, 0.78f, 0.62f), "FlatsRender");
        var trim = Material.CreateLit(new Color(0.42f, 0.3f, 0.24f), "FlatsTrim");
        var door = Material.CreateLit(new Color(0.22f, 0.32f, 0.28f), "FlatsDoor");
        var glass = Material.CreateLit(DarkGlass, "FlatsGlass");
        glass.SetFloat("_Glossiness", 0.85f);

        Box(t, "Body", new Vector3(0f, h.Y, 0f), FlatsSize, render, collide: true);
        Box(t, "Roof", new Vector3(0f, FlatsSize.Y + 0.12f, 0f), new Vector3(FlatsSize.X + 0.5f, 0.24f, FlatsSize.Z + 0.5f), trim);
        const float doorX = 1.5f, doorWidth = 1.2f;
        float doorWest = doorX - doorWidth / 2f, doorEast = doorX + doorWidth / 2f;
        Box(t, "PlinthWest", new Vector3((-h.X - 0.03f + doorWest) / 2f, 0.25f, -h.Z - 0.03f), new Vector3(doorWest + h.X + 0.03f, 0.5f, 0.06f), trim);
        Box(t, "PlinthEast", new Vector3((h.X + 0.03f + doorEast) / 2f, 0.25f, -h.Z - 0.03f), new Vector3(h.X + 0.03f - doorEast, 0.5f, 0.06f), trim);
        // The ground floor's windows and the entrance on the south front (the upper row is the night lights').
        foreach (float x in new[] { -4.5f, -1.5f, 4.5f })
        {
            Box(t, "Window", new Vector3(x, 1.6f, -h.Z - 0.03f), new Vector3(1.4f, 1.2f, 0.06f), glass);
            Box(t, "WindowSill", new Vector3(x, 0.95f, -h.Z - 0.08f), new Vector3(1.6f, 0.08f, 0.16f), trim);
        }
        Box(t, "Door", new Vector3(doorX, 1.1f, -h.Z - 0.03f), new Vector3(doorWidth, 2.2f, 0.06f), door);
        Box(t, "DoorCanopy", new Vector3(doorX, 2.45f, -h.Z - 0.5f), new Vector3(1.9f, 0.12f, 1f), trim);
        Box(t, "DoorStep", new Vector3(doorX, 0.07f, -h.Z - 0.51f), new Vector3(1.8f, 0.14f, 0.9f), trim);
    }

    /// <summary>A straight run of fence from <paramref name="a"/> to <paramref name="b"/>: sheet panels 2.4 m wide between posts, one collider.</summary>
    private static void Fence(Transform parent, Vector3 a, Vector3 b, Material sheet, Material post)
    {
        var run = b - a;
        float length = run.Length();
        var along = run / length;
        float yaw = MathF.Atan2(along.X, along.Z);
        var fence = new GameObject("Fence", parent);
        fence.Transform.LocalPosition = (a + b) / 2f;
        fence.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        int panels = Math.Max(1, (int)MathF.Round(length / 2.4f));
        float panel = length / panels;
        var sheets = new MeshBuilder();
        var posts = new MeshBuilder();
        for (int i = 0; i < panels; i++)
        {
            float z = -length / 2f + (i + 0.5f) * panel;
            // Alternate panels stand a hand's breadth apart, so the run reads as sheets, not one wall.
            sheets.Append(PrimitiveMeshes.Box(new Vector3(0.05f, JunkyardSize.Y - (i % 3 == 1 ? 0.2f : 0f), panel - 0.04f)),
                Matrix4x4.CreateTranslation(i % 2 == 0 ? 0f : 0.04f, (JunkyardSize.Y - (i % 3 == 1 ? 0.2f : 0f)) / 2f, z));
        }
        for (int i = 0; i <= panels; i++)
        {
            posts.Append(PrimitiveMeshes.Box(new Vector3(0.12f, JunkyardSize.Y + 0.2f, 0.12f)), Matrix4x4.CreateTranslation(0.08f, (JunkyardSize.Y + 0.2f) / 2f, -length / 2f + i * panel));
        }
        var sheetObject = new GameObject("Sheets", fence.Transform);
        sheetObject.AddComponent<MeshRenderer>(r => r.Set(sheets.ToMesh("JunkyardFenceSheets"), sheet));
        var postObject = new GameObject("Posts", fence.Transform);
        postObject.AddComponent<MeshRenderer>(r => r.Set(posts.ToMesh("JunkyardFencePosts"), post));
        fence.AddComponent<BoxCollider>(c =>
        {
            c.Center = new Vector3(0.04f, JunkyardSize.Y / 2f, 0f);
            c.Size = new Vector3(0.2f, JunkyardSize.Y, length);
        });
    }

    /// <summary><paramref name="count"/> crushed cars one on another, each a little askew, and one collider round them.</summary>
    private static void CrushedStack(Transform parent, Vector3 at, int count, Random random, Material[] paints, bool turned = false)
    {
        var stack = new GameObject("CrushedStack", parent);
        stack.Transform.LocalPosition = at;
        stack.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turned ? 0f : MathF.PI / 2f);
        var size = new Vector3(1.8f, 0.55f, 4f);
        for (int i = 0; i < count; i++)
        {
            var car = new GameObject("CrushedCar", stack.Transform);
            car.Transform.LocalPosition = new Vector3((float)(random.NextDouble() - 0.5) * 0.3f, size.Y * (i + 0.5f), (float)(random.NextDouble() - 0.5) * 0.4f);
            car.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)(random.NextDouble() - 0.5) * 0.25f);
            var paint = paints[random.Next(paints.Length)];
            car.AddComponent<MeshRenderer>(r => r.Set(PrimitiveMeshes.Box(size - new Vector3(0f, (float)random.NextDouble() * 0.12f, 0f)), paint));
        }
        stack.AddComponent<BoxCollider>(c =>
        {
            c.Center = new Vector3(0f, size.Y * count / 2f, 0f);
            c.Size = new Vector3(size.X + 0.3f, size.Y * count, size.Z + 0.4f);
        });
    }

    /// <summary>A wheelless car body left on the gravel: a lower body, a cabin with dark windows, its doors long gone.</summary>
    private static void Hulk(Transform parent, Vector3 at, float yaw, Material paint)
    {
        var hulk = new GameObject("Hulk", parent);
        hulk.Transform.LocalPosition = at;
        hulk.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, yaw, 0f);
        var body = new MeshBuilder();
        body.Append(PrimitiveMeshes.Box(new Vector3(1.8f, 0.7f, 4.3f)), Matrix4x4.CreateTranslation(0f, 0.35f, 0f));
        body.Append(PrimitiveMeshes.Box(new Vector3(1.6f, 0.55f, 2f)), Matrix4x4.CreateTranslation(0f, 0.97f, -0.2f));
        body.UseSubMesh(1);
        body.Append(PrimitiveMeshes.Box(new Vector3(1.64f, 0.4f, 1.7f)), Matrix4x4.CreateTranslation(0f, 1.0f, -0.2f));
        var glass = Material.CreateLit(new Color(0.06f, 0.07f, 0.08f), "HulkWindows");
        hulk.AddComponent<MeshRenderer>(r => r.Set(body.ToMesh("Hulk"), paint, glass));
        hulk.AddComponent<BoxCollider>(c =>
        {
            c.Center = new Vector3(0f, 0.62f, 0f);
            c.Size = new Vector3(1.8f, 1.25f, 4.3f);
        });
    }

    private static void Sign(Transform parent, string name, Vector3 at, Vector2 size, Material board, string text, Color color)
    {
        var sign = Box(parent, name, at, new Vector3(size.X, size.Y, 0.1f), board);
        var label = new GameObject("Text", sign.Transform);
        label.Transform.LocalPosition = new Vector3(0f, 0f, -0.07f);
        label.AddComponent<WorldText>(w =>
        {
            w.Text = text;
            w.FontSize = size.Y * 0.62f;
            w.Color = color;
            w.Bold = true;
        });
    }

    private static GameObject Box(Transform parent, string name, Vector3 localPosition, Vector3 size, Material material, bool collide = false)
    {
        var box = new GameObject(name, parent);
        box.Transform.LocalPosition = localPosition;
        box.AddComponent<MeshRenderer>(r => r.Set(PrimitiveMeshes.Box(size), material));
        if (collide) box.AddComponent<BoxCollider>(c => c.Size = size);
        return box;
    }
}
