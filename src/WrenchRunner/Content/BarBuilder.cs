/*
 * Builds the bar in code: the house from boxes and merged meshes, the seats, the character
 * templates and the tasks manager. Build is the entry point; it registers the templates first,
 * then makes the house, the seats, the character manager and the tasks manager. The Seats table
 * ties two parts together, since BuildHouse places stools and chairs from the same positions that
 * Build turns into spawn points. Characters are not made here but registered as factories, which
 * the character manager refers to by key. House parts are given relative to Centre, with the front
 * towards -z, while seats and lay-bys are in world coordinates.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Npc;
using WrenchRunner.Shop;
using WrenchRunner.Tasks;
using WrenchRunner.Vehicles;

namespace WrenchRunner.GameContent;

/// <summary>
/// The bar north of its car park: a brick house with a door in its front, a red awning and a lit BAR
/// sign over the door; inside a counter with stools, two tables with chairs and a bottle shelf. Its eight
/// seats hold the task-giving characters, who come from four templates (work clothes of four colours,
/// each with a random face and hair). Also the tasks manager with its arrow and the four lay-bys where
/// task vehicles stand. docs/town.md lists where everything lies.
/// </summary>
internal static class BarBuilder
{
    /// <summary>The bar's footprint centre on the ground; 18 x 14 m, front face at z = 23.</summary>
    internal static readonly Vector3 Centre = new(-60f, 0f, 30f);

    /// <summary>
    /// Full extents. Centre lies on the ground, so the walls rise from y = 0 to 7.
    /// </summary>
    internal static readonly Vector3 Size = new(18f, 7f, 14f);

    /// <summary>The door's centre in the front wall: the free bay of the car park lies before it.</summary>
    internal const float DOOR_X = -61.25f;

    /// <summary>
    /// Width and height of the opening. The front wall pieces, frame, door leaf and awning are
    /// derived from these two and DOOR_X, so the door can be moved or resized here; the front
    /// windows have fixed positions and must be kept clear of it by hand.
    /// </summary>
    internal const float DOOR_WIDTH = 2.4f;
    internal const float DOOR_HEIGHT = 2.7f;
    /// <summary>
    /// Thickness of the outer walls, which lie inside the footprint: the room measures 17.4 x 13.4
    /// m.
    /// </summary>
    internal const float WALL = 0.3f;
    /// <summary>
    /// Underside of the ceiling. The walls go on up to 7 m, so the space above it is closed off
    /// from view inside.
    /// </summary>
    internal const float CEILING_Y = 3.6f;

    /// <summary>
    /// The placeholder is the index into Outfits.
    /// </summary>
    internal const string NPC_TEMPLATE_KEY_FORMAT = "npc/bar/{0}";

    /// <summary>The clothes of the four bar character templates, in template order (the save refers to it).</summary>
    internal static readonly Color[] Outfits =
    [
        new(0.2f, 0.32f, 0.55f),
        new(0.55f, 0.2f, 0.2f),
        new(0.28f, 0.42f, 0.26f),
        new(0.38f, 0.36f, 0.34f),
    ];

    /// <summary>The seats: position on the floor, the way the sitter faces (yaw), in id order. Seat 6 is the far table's second chair.</summary>
    internal static readonly (Vector3 Position, float Yaw)[] Seats =
    [
        (new Vector3(-64.5f, 0f, 33.9f), 0f),
        (new Vector3(-62.5f, 0f, 33.9f), 0f),
        (new Vector3(-60.5f, 0f, 33.9f), 0f),
        (new Vector3(-58.5f, 0f, 33.9f), 0f),
        (new Vector3(-66.9f, 0f, 27.0f), 90f),
        (new Vector3(-53.1f, 0f, 27.0f), 270f),
        (new Vector3(-53.1f, 0f, 30.6f), 270f),
        (new Vector3(-66.9f, 0f, 30.6f), 90f),
    ];

    /// <summary>The task vehicles' lay-bys (ground, heading yaw); the first is the one the tutorial uses.</summary>
    internal static readonly (Vector3 Position, float Yaw)[] TaskSpawnpoints =
    [
        (new Vector3(-30.75f, 0f, 45f), 0f),
        (new Vector3(-30.75f, 0f, 70f), 0f),
        (new Vector3(-70f, 0f, 89.25f), 90f),
        (new Vector3(-115.75f, 0f, 35f), 0f),
    ];

    private static readonly Color Brick = new(0.55f, 0.27f, 0.2f);
    private static readonly Color Trim = new(0.22f, 0.16f, 0.13f);
    private static readonly Color Wood = new(0.45f, 0.3f, 0.18f);
    private static readonly Color DarkWood = new(0.3f, 0.19f, 0.11f);
    private static readonly Color Floor = new(0.36f, 0.25f, 0.17f);
    private static readonly Color Plaster = new(0.8f, 0.72f, 0.6f);
    private static readonly Color Awning = new(0.72f, 0.12f, 0.14f);
    private static readonly Color Neon = new(1f, 0.35f, 0.55f);
    /// <summary>
    /// Skin is what Preset falls back on when it gets no main colour.
    /// </summary>
    private static readonly Color Skin = new(0.86f, 0.68f, 0.55f);
    private static readonly Color DarkSkin = new(0.55f, 0.38f, 0.27f);
    /// <summary>
    /// Used for the beard as well as for the short hair.
    /// </summary>
    private static readonly Color Hair = new(0.2f, 0.14f, 0.09f);
    private static readonly Color Trousers = new(0.16f, 0.17f, 0.2f);

    /// <summary>The bar with its seats and characters, the character manager, the tasks manager with the arrow and the lay-bys.</summary>
    public static BarBuilding Build(Transform town)
    {
        // Templates come first, because the character manager made below refers to them by key.
        RegisterTemplates(World.RequireCurrent());
        BuildHouse(town);
        var root = new GameObject("Bar");
        var seats = new List<TaskNpcSpawnpoint>();
        for (int i = 0; i < Seats.Length; i++)
        {
            // The index becomes both the object's name and the spawn point's id, so reordering
            // Seats changes which id belongs to which place.
            var seat = new GameObject($"Seat_{i}", root.Transform);
            seat.Transform.Position = Seats[i].Position;
            seat.Transform.Rotation = MathUtil.FromEulerDegrees(0f, Seats[i].Yaw, 0f);
            seats.Add(new TaskNpcSpawnpoint(seat.Transform, i));
        }
        var bar = root.AddComponent<BarBuilding>(b => b._taskNpcsSpawnpoints = seats);
        BuildNpcManager();
        BuildTasksManager(town);
        return bar;
    }

    /// <summary>The four character templates of this world.</summary>
    internal static void RegisterTemplates(World world)
    {
        for (int i = 0; i < Outfits.Length; i++)
        {
            // The factory needs its own copy of the colour. If it read Outfits[i] itself, it would
            // share the loop variable, which is 4 once the loop has ended and out of range.
            var outfit = Outfits[i];
            world.Templates.Register(NpcTemplateKey(i), () => BuildCharacter(outfit));
        }
    }

    /// <summary>
    /// Index 0 gives "npc/bar/0". Registration and the manager's references both go through here,
    /// so the two cannot drift apart.
    /// </summary>
    internal static string NpcTemplateKey(int index) => string.Format(System.Globalization.CultureInfo.InvariantCulture, NPC_TEMPLATE_KEY_FORMAT, index);

    /// <summary>The character manager of this world (made when the scene has none yet) with the bar templates.</summary>
    internal static NpcManager BuildNpcManager()
    {
        // One key for each outfit, in the order of Outfits.
        var references = Enumerable.Range(0, Outfits.Length).Select(NpcTemplateKey).ToArray();
        // The static instance may be destroyed or belong to another world, so it is reused just
        // when it is alive and in the current one. Then its references are replaced and the rest
        // of its state stays.
        if (NpcManager.Instance is { } existing && existing.IsAlive() && existing.World == World.Current)
        {
            existing._barTaskNpcReferences = references;
            return existing;
        }
        return new GameObject(nameof(NpcManager)).AddComponent<NpcManager>(m => m._barTaskNpcReferences = references);
    }

    /// <summary>The tasks manager with its hidden arrow and the lay-bys as its spawn points.</summary>
    internal static TasksManager BuildTasksManager(Transform? town)
    {
        // The manager object stays at the origin and carries the spawn points and the arrow as
        // children.
        var managerObject = new GameObject(nameof(TasksManager));
        var points = new List<Transform>();
        var asphalt = Material.CreateLit(new Color(0.19f, 0.19f, 0.2f), "TaskLaybyAsphalt");
        var paint = Material.CreateLit(new Color(0.95f, 0.78f, 0.15f), "TaskLaybyPaint");
        for (int i = 0; i < TaskSpawnpoints.Length; i++)
        {
            var (position, yaw) = TaskSpawnpoints[i];
            var point = new GameObject($"TaskVehicleSpawnpoint_{i}", managerObject.Transform);
            point.Transform.Position = position;
            point.Transform.Rotation = MathUtil.FromEulerDegrees(0f, yaw, 0f);
            points.Add(point.Transform);
            // Without a town the spawn points still exist, but no asphalt or paint is laid.
            if (town is null) continue;
            var layby = new GameObject($"TaskLayby_{i}", town);
            layby.Transform.Position = position;
            layby.Transform.Rotation = point.Transform.Rotation;
            // Centred at half its height, the slab reaches from the ground up to the street's
            // surface and can be driven on, since it collides.
            Box(layby.Transform, "Asphalt", new Vector3(0f, MainRoadBuilder.STREET_TOP_Y / 2f, 0f), new Vector3(3.1f, MainRoadBuilder.STREET_TOP_Y, 7f), asphalt, collide: true);
            // The paint is 0.01 thick, so raising its centre by half of that rests it on the
            // asphalt instead of flickering within the same plane.
            float y = MainRoadBuilder.STREET_TOP_Y + 0.005f;
            // The lines lie 3.4 m either side of the middle; with half their depth they end at
            // 3.475, just inside the slab's 3.5.
            Box(layby.Transform, "LineFront", new Vector3(0f, y, 3.4f), new Vector3(2.8f, 0.01f, 0.15f), paint, collide: false);
            Box(layby.Transform, "LineBack", new Vector3(0f, y, -3.4f), new Vector3(2.8f, 0.01f, 0.15f), paint, collide: false);
        }
        // Made before the manager component, whose setup takes the arrow and the finished list of
        // points.
        var arrow = BuildArrow(managerObject.Transform);
        return managerObject.AddComponent<TasksManager>(m =>
        {
            m._taskVehiclesSpawnpoints = points;
            m._taskArrowPointer = arrow;
        });
    }

    /// <summary>A small orange arrow pointing along +z with the distance under it; hidden until a task runs.</summary>
    private static TaskArrowPointer BuildArrow(Transform parent)
    {
        // The pointer is the object that gets switched on and off. The tilted arrow and the
        // upright text are separate children, so the arrow's tilt does not move the text.
        var pointer = new GameObject("TaskArrowPointer", parent);
        var arrowObject = new GameObject("Arrow", pointer.Transform);
        // Nose up: seen from the eye just below it, a flat arrow would show only its edge.
        arrowObject.Transform.LocalRotation = MathUtil.FromEulerDegrees(-50f, 0f, 0f);
        // The shaft runs from z = -0.10 to 0.02, where the head's base begins.
        var mesh = new MeshBuilder();
        mesh.Append(PrimitiveMeshes.Box(new Vector3(0.05f, 0.02f, 0.12f)), Matrix4x4.CreateTranslation(0f, 0f, -0.04f));
        // The head: a flat triangle with its tip along +z.
        const float t = 0.01f;
        // Three corners of the head in the middle plane; adding and subtracting up gives it a
        // thickness of 0.02, the same as the shaft.
        Vector3 left = new(-0.075f, 0f, 0.02f), right = new(0.075f, 0f, 0.02f), tip = new(0f, 0f, 0.13f);
        var up = new Vector3(0f, t, 0f);
        mesh.AddFlatTriangle(left + up, right + up, tip + up, Vector3.UnitY);
        mesh.AddFlatTriangle(left - up, right - up, tip - up, -Vector3.UnitY);
        // The closing faces: first the base, then the two slanted sides.
        mesh.AddQuad(left - up, right - up, right + up, left + up, -Vector3.UnitZ);
        // The side's outward normal is its edge turned by a right angle: from left to tip is
        // (0.075, 0.11) in x and z, so the normal is (-0.11, 0.075). Moving the corners means
        // working this out again here and for the other side.
        mesh.AddQuad(left - up, tip - up, tip + up, left + up, Vector3.Normalize(new Vector3(-0.11f, 0f, 0.075f)));
        mesh.AddQuad(right - up, tip - up, tip + up, right + up, Vector3.Normalize(new Vector3(0.11f, 0f, 0.075f)));
        var orange = Material.CreateLit(new Color(1f, 0.55f, 0.1f), "TaskArrow");
        orange.SetColor("_EmissionColor", new Color(0.45f, 0.22f, 0.02f));
        arrowObject.AddComponent<MeshRenderer>(r => r.Set(mesh.ToMesh("TaskArrow"), orange));
        // The text is left unset here; the pointer component receives it as its distance label.
        var textObject = new GameObject("Distance", pointer.Transform);
        textObject.Transform.LocalPosition = new Vector3(0f, -0.12f, 0f);
        var text = textObject.AddComponent<WorldText>(t =>
        {
            t.FontSize = 0.06f;
            t.Bold = true;
            t.Color = Color.White;
            t.FaceCamera = true;
        });
        var arrow = pointer.AddComponent<TaskArrowPointer>(a =>
        {
            a._arrowObject = arrowObject;
            a._distanceText = text;
        });
        // Switched off after both children and the component are in place; the returned reference
        // lets the tasks manager reach it while it is inactive.
        pointer.SetActive(false);
        return arrow;
    }

    // ---------------- the house ----------------

    private static void BuildHouse(Transform town)
    {
        // The house is moved to Centre but not turned, so a local position is a world position
        // minus Centre, and yaws are the same in both.
        var house = new GameObject("BarHouse", town);
        house.Transform.Position = Centre;
        var brick = Material.CreateLit(Brick, "BarBrick");
        var trim = Material.CreateLit(Trim, "BarTrim");
        var plaster = Material.CreateLit(Plaster, "BarPlaster");
        // The sun does not reach under the ceiling: its own warm glow stands for the lamps' light on it.
        var ceiling = Material.CreateLit(Plaster, "BarCeiling");
        ceiling.SetColor("_EmissionColor", new Color(0.42f, 0.36f, 0.28f));
        var floor = Material.CreateLit(Floor, "BarFloor");
        var wood = Material.CreateLit(Wood, "BarWood");
        var darkWood = Material.CreateLit(DarkWood, "BarDarkWood");
        // Half extents: 9, 3.5 and 7. The outer faces lie at x = -9 and 9, the front at z = -7 and
        // the back at z = 7.
        var h = Size / 2f;
        // -61.25 minus -60 puts the door 1.25 m west of the middle.
        float doorLocalX = DOOR_X - Centre.X;

        // Outer walls; the front is split round the door.
        Box(house.Transform, "BackWall", new Vector3(0f, h.Y, h.Z - WALL / 2f), new Vector3(Size.X, Size.Y, WALL), brick);
        Box(house.Transform, "WestWall", new Vector3(-h.X + WALL / 2f, h.Y, 0f), new Vector3(WALL, Size.Y, Size.Z), brick);
        Box(house.Transform, "EastWall", new Vector3(h.X - WALL / 2f, h.Y, 0f), new Vector3(WALL, Size.Y, Size.Z), brick);
        // The opening runs from x = -2.45 to -0.05.
        float doorWest = doorLocalX - DOOR_WIDTH / 2f, doorEast = doorLocalX + DOOR_WIDTH / 2f;
        float frontZ = -h.Z + WALL / 2f;
        // Each piece is centred between a corner of the house and an edge of the door: this one
        // spans -9 to -2.45 (6.55 wide), the next -0.05 to 9 (9.05 wide). Together with the 2.4 m
        // door they make up the full 18 m.
        Box(house.Transform, "FrontWallWest", new Vector3((-h.X + doorWest) / 2f, h.Y, frontZ), new Vector3(doorWest + h.X, Size.Y, WALL), brick);
        Box(house.Transform, "FrontWallEast", new Vector3((h.X + doorEast) / 2f, h.Y, frontZ), new Vector3(h.X - doorEast, Size.Y, WALL), brick);
        // Fills the front from the top of the door at 2.7 up to 7.
        Box(house.Transform, "FrontWallOverDoor", new Vector3(doorLocalX, (DOOR_HEIGHT + Size.Y) / 2f, frontZ), new Vector3(DOOR_WIDTH, Size.Y - DOOR_HEIGHT, WALL), brick);
        // Rests on the walls and sticks out 0.2 m on each side.
        Box(house.Transform, "Roof", new Vector3(0f, Size.Y + 0.1f, 0f), new Vector3(Size.X + 0.4f, 0.2f, Size.Z + 0.4f), trim);
        Box(house.Transform, "Cornice", new Vector3(0f, Size.Y - 0.15f, -h.Z - 0.05f), new Vector3(Size.X + 0.2f, 0.3f, 0.12f), trim);

        // Door frame, an open door leaf against the wall inside, the awning and the sign.
        Box(house.Transform, "DoorFrameWest", new Vector3(doorWest - 0.06f, DOOR_HEIGHT / 2f, -h.Z - 0.03f), new Vector3(0.12f, DOOR_HEIGHT, 0.1f), darkWood, collide: false);
        Box(house.Transform, "DoorFrameEast", new Vector3(doorEast + 0.06f, DOOR_HEIGHT / 2f, -h.Z - 0.03f), new Vector3(0.12f, DOOR_HEIGHT, 0.1f), darkWood, collide: false);
        Box(house.Transform, "DoorFrameTop", new Vector3(doorLocalX, DOOR_HEIGHT + 0.06f, -h.Z - 0.03f), new Vector3(DOOR_WIDTH + 0.24f, 0.12f, 0.1f), darkWood, collide: false);
        // Stands at right angles to the front wall, starting at its inner face and reaching 1.1 m
        // into the room along the door's west edge. Unlike the frame, it collides.
        Box(house.Transform, "DoorLeaf", new Vector3(doorWest + 0.05f, DOOR_HEIGHT / 2f - 0.05f, -h.Z + WALL + 0.55f), new Vector3(0.06f, DOOR_HEIGHT - 0.1f, 1.1f), darkWood);
        var awning = new GameObject("Awning", house.Transform);
        // With a depth of 1.4, a centre 0.7 m before the front puts the awning's back edge on the
        // wall.
        awning.Transform.LocalPosition = new Vector3(doorLocalX, DOOR_HEIGHT + 0.55f, -h.Z - 0.7f);
        awning.AddComponent<MeshRenderer>(r => r.Set(PrimitiveMeshes.Wedge(new Vector3(DOOR_WIDTH + 1.2f, 0.6f, 1.4f)), Material.CreateLit(Awning, "BarAwning")));
        // The wedge is tall at its -z end: turned round, it is tall against the wall and slopes away over the door.
        awning.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, 180f, 0f);
        Box(house.Transform, "SignBoard", new Vector3(doorLocalX, 4.6f, -h.Z - 0.12f), new Vector3(3.6f, 1.1f, 0.12f), Material.CreateLit(new Color(0.08f, 0.08f, 0.1f), "BarSignBoard"), collide: false);
        var sign = new GameObject("BarSign", house.Transform);
        // The board's face is at 0.18 m before the wall, so the letters float 0.02 m in front of
        // it and are not hidden inside.
        sign.Transform.LocalPosition = new Vector3(doorLocalX, 4.6f, -h.Z - 0.2f);
        sign.AddComponent<WorldText>(t =>
        {
            t.Text = "BAR";
            t.FontSize = 0.85f;
            t.Bold = true;
            t.Color = Neon;
        });
        var lamp = Material.CreateLit(new Color(1f, 0.85f, 0.55f), "BarLamp");
        lamp.SetColor("_EmissionColor", new Color(0.9f, 0.75f, 0.45f));
        Box(house.Transform, "DoorLamp", new Vector3(doorEast + 0.45f, DOOR_HEIGHT + 0.2f, -h.Z - 0.12f), new Vector3(0.2f, 0.3f, 0.2f), lamp, collide: false);

        // Ground-floor windows either side of the door.
        // The bar's lights are on whenever it is open: the ground-floor windows glow by night as by day.
        var glass = Material.CreateLit(new Color(0.3f, 0.24f, 0.15f), "BarWindowGlow");
        glass.SetColor("_EmissionColor", new Color(0.62f, 0.46f, 0.22f));
        // These are glowing panels laid on the solid wall, not openings. The positions leave the
        // door free: the nearest window on the west ends at x = -3.2, the nearest on the east
        // starts at 1.7.
        foreach (float x in new[] { -6.5f, -4f, 2.5f, 5f, 7.5f })
        {
            Box(house.Transform, "FrontWindow", new Vector3(x, 1.7f, -h.Z - 0.02f), new Vector3(1.6f, 1.2f, 0.04f), glass, collide: false);
            Box(house.Transform, "FrontWindowSill", new Vector3(x, 1.05f, -h.Z - 0.06f), new Vector3(1.8f, 0.08f, 0.14f), trim, collide: false);
        }

        // Inside: floor, ceiling, plaster lining, the counter with its stools, the shelf, two tables.
        Box(house.Transform, "Floor", new Vector3(0f, 0.025f, 0f), new Vector3(Size.X - 2f * WALL, 0.05f, Size.Z - 2f * WALL), floor);
        // Centred 0.1 above CEILING_Y so that its underside lies exactly at that height.
        Box(house.Transform, "Ceiling", new Vector3(0f, CEILING_Y + 0.1f, 0f), new Vector3(Size.X - 2f * WALL, 0.2f, Size.Z - 2f * WALL), ceiling, collide: false);
        // A thin sheet on the wall's inner face, up to the ceiling, that covers the brick inside;
        // the back, west and east walls get one.
        Box(house.Transform, "BackLining", new Vector3(0f, CEILING_Y / 2f, h.Z - WALL - 0.01f), new Vector3(Size.X - 2f * WALL, CEILING_Y, 0.02f), plaster, collide: false);
        Box(house.Transform, "WestLining", new Vector3(-h.X + WALL + 0.01f, CEILING_Y / 2f, 0f), new Vector3(0.02f, CEILING_Y, Size.Z - 2f * WALL), plaster, collide: false);
        Box(house.Transform, "EastLining", new Vector3(h.X - WALL - 0.01f, CEILING_Y / 2f, 0f), new Vector3(0.02f, CEILING_Y, Size.Z - 2f * WALL), plaster, collide: false);
        // Set slightly further into the room than the plaster, so that its front shows before the
        // lining.
        Box(house.Transform, "Wainscot", new Vector3(0f, 0.5f, h.Z - WALL - 0.03f), new Vector3(Size.X - 2f * WALL, 1f, 0.03f), darkWood, collide: false);

        // Runs from x = -6 to 3. The stools stand at z = 3.9 before it, and the shelves hang on
        // the wall behind.
        var counterCentre = new Vector3(-1.5f, 0f, 5.1f);
        Box(house.Transform, "Counter", counterCentre + new Vector3(0f, 0.55f, 0f), new Vector3(9f, 1.1f, 0.7f), darkWood);
        // Shifted 0.05 towards the stools and deeper than the counter, so it overhangs by 0.15 m
        // on the guests' side.
        Box(house.Transform, "CounterTop", counterCentre + new Vector3(0f, 1.13f, -0.05f), new Vector3(9.3f, 0.06f, 0.9f), wood, collide: false);
        Box(house.Transform, "Shelf", new Vector3(-1.5f, 1.9f, h.Z - WALL - 0.2f), new Vector3(7f, 0.06f, 0.35f), wood, collide: false);
        Box(house.Transform, "ShelfHigh", new Vector3(-1.5f, 2.5f, h.Z - WALL - 0.2f), new Vector3(7f, 0.06f, 0.35f), wood, collide: false);
        // Two rows of 14 bottles go into one mesh, which makes them a single object with a single
        // material.
        var bottles = new MeshBuilder();
        var bottleColours = new[] { new Color(0.15f, 0.45f, 0.2f), new Color(0.55f, 0.3f, 0.1f), new Color(0.75f, 0.75f, 0.7f) };
        for (int row = 0; row < 2; row++)
        {
            for (int i = 0; i < 14; i++)
            {
                float x = -4.7f + i * 0.48f;
                // Half the bottle's height above the shelf's surface: 1.93 + 0.15 = 2.08. The
                // second row is 0.6 higher, as is the upper shelf, so moving a shelf means
                // changing this too.
                bottles.Append(PrimitiveMeshes.Cylinder(0.05f, 0.3f, 8), Matrix4x4.CreateTranslation(x, 2.08f + row * 0.6f, h.Z - WALL - 0.2f));
            }
        }
        var bottleObject = new GameObject("Bottles", house.Transform);
        bottleObject.AddComponent<MeshRenderer>(r => r.Set(bottles.ToMesh("BarBottles"), Material.CreateLit(bottleColours[0], "BarBottles")));

        var metal = Material.CreateLit(new Color(0.5f, 0.52f, 0.55f), "BarStoolMetal");
        var cushion = Material.CreateLit(new Color(0.6f, 0.12f, 0.12f), "BarStoolCushion");
        // The first four seats are the ones at the counter and get stools; the loop for chairs
        // starts at index 4. New seats must keep this order.
        for (int i = 0; i < 4; i++)
        {
            var at = Seats[i].Position - Centre;
            Box(house.Transform, "StoolLeg", at + new Vector3(0f, 0.22f, 0f), new Vector3(0.08f, 0.44f, 0.08f), metal, collide: false);
            Box(house.Transform, "StoolFoot", at + new Vector3(0f, 0.02f, 0f), new Vector3(0.36f, 0.04f, 0.36f), metal, collide: false);
            // The top of the cushion is at 0.48, the same as that of the chairs, so one seated
            // figure fits both.
            Box(house.Transform, "StoolSeat", at + new Vector3(0f, 0.445f, 0f), new Vector3(0.42f, 0.07f, 0.42f), cushion, collide: false);
        }
        foreach (float x in new[] { -5f, 5f })
        {
            // The table tops reach from z = -2.4 to 0, with a chair of the Seats table near either
            // end on the outer side.
            var table = new Vector3(x, 0f, -1.2f);
            Box(house.Transform, "TableTop", table + new Vector3(0f, 0.74f, 0f), new Vector3(1.3f, 0.05f, 2.4f), wood);
            Box(house.Transform, "TableLeg", table + new Vector3(0f, 0.36f, 0f), new Vector3(0.12f, 0.72f, 0.12f), darkWood, collide: false);
            Box(house.Transform, "TableFoot", table + new Vector3(0f, 0.03f, 0f), new Vector3(0.7f, 0.06f, 0.7f), darkWood, collide: false);
        }
        for (int i = 4; i < Seats.Length; i++)
        {
            var at = Seats[i].Position - Centre;
            var chair = new GameObject("Chair", house.Transform);
            chair.Transform.LocalPosition = at;
            // Turned like the seat's spawn point, so that the backrest, at the chair's local -z,
            // is behind the sitter.
            chair.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, Seats[i].Yaw, 0f);
            Box(chair.Transform, "ChairSeat", new Vector3(0f, 0.45f, 0f), new Vector3(0.46f, 0.06f, 0.46f), wood, collide: false);
            Box(chair.Transform, "ChairBack", new Vector3(0f, 0.78f, -0.22f), new Vector3(0.46f, 0.6f, 0.05f), wood, collide: false);
            Box(chair.Transform, "ChairLegs", new Vector3(0f, 0.21f, 0f), new Vector3(0.4f, 0.42f, 0.4f), darkWood, collide: false);
        }
        var ceilingLamp = Material.CreateLit(new Color(1f, 0.9f, 0.65f), "BarCeilingLamp");
        ceilingLamp.SetColor("_EmissionColor", new Color(0.9f, 0.8f, 0.55f));
        foreach (var x in new[] { -5f, 0f, 5f })
        {
            // Hangs just clear of the ceiling, with its top 0.04 m below it.
            Box(house.Transform, "CeilingLamp", new Vector3(x, CEILING_Y - 0.1f, 1.5f), new Vector3(0.5f, 0.12f, 0.5f), ceilingLamp, collide: false);
        }
    }

    // ---------------- the characters ----------------

    /// <summary>
    /// A seated character facing +z from the seat's point: trousers, a shirt of <paramref name="outfit"/>,
    /// one of three faces and one of four heads of hair (chosen when it starts), a collider to talk to it.
    /// </summary>
    internal static GameObject BuildCharacter(Color outfit)
    {
        // The root is the seat's point on the floor. Collider, outline and behaviour sit on it,
        // while the visible parts go under Figure, which the character component gets separately.
        var root = new GameObject("BarTaskNpc");
        var figure = new GameObject("Figure", root.Transform);
        var legs = new MeshBuilder();
        // Thighs forward on the seat, shins down to the floor.
        legs.Append(PrimitiveMeshes.Box(new Vector3(0.17f, 0.16f, 0.46f)), Matrix4x4.CreateTranslation(-0.11f, 0.55f, 0.14f));
        legs.Append(PrimitiveMeshes.Box(new Vector3(0.17f, 0.16f, 0.46f)), Matrix4x4.CreateTranslation(0.11f, 0.55f, 0.14f));
        legs.Append(PrimitiveMeshes.Box(new Vector3(0.15f, 0.5f, 0.16f)), Matrix4x4.CreateTranslation(-0.11f, 0.27f, 0.34f));
        legs.Append(PrimitiveMeshes.Box(new Vector3(0.15f, 0.5f, 0.16f)), Matrix4x4.CreateTranslation(0.11f, 0.27f, 0.34f));
        // The shoes, with their soles at y = 0.
        legs.Append(PrimitiveMeshes.Box(new Vector3(0.19f, 0.08f, 0.28f)), Matrix4x4.CreateTranslation(-0.11f, 0.04f, 0.4f));
        legs.Append(PrimitiveMeshes.Box(new Vector3(0.19f, 0.08f, 0.28f)), Matrix4x4.CreateTranslation(0.11f, 0.04f, 0.4f));
        Part(figure, "Trousers", legs, Trousers);
        var shirt = new MeshBuilder();
        // The torso, followed by the two upper arms and the two forearms, which reach forward to z
        // = 0.35.
        shirt.Append(PrimitiveMeshes.Box(new Vector3(0.5f, 0.6f, 0.28f)), Matrix4x4.CreateTranslation(0f, 0.95f, -0.02f));
        shirt.Append(PrimitiveMeshes.Box(new Vector3(0.12f, 0.42f, 0.13f)), Matrix4x4.CreateTranslation(-0.31f, 0.98f, 0.02f));
        shirt.Append(PrimitiveMeshes.Box(new Vector3(0.12f, 0.42f, 0.13f)), Matrix4x4.CreateTranslation(0.31f, 0.98f, 0.02f));
        shirt.Append(PrimitiveMeshes.Box(new Vector3(0.12f, 0.12f, 0.3f)), Matrix4x4.CreateTranslation(-0.31f, 0.8f, 0.2f));
        shirt.Append(PrimitiveMeshes.Box(new Vector3(0.12f, 0.12f, 0.3f)), Matrix4x4.CreateTranslation(0.31f, 0.8f, 0.2f));
        Part(figure, "Shirt", shirt, outfit);

        // Faces: plain, bearded, dark-skinned with glasses; each preset carries its own head.
        var faces = new List<GameObject?>
        {
            Preset(figure, "FacePlain", Head(), null, default),
            Preset(figure, "FaceBeard", Head(), Beard(), Hair),
            Preset(figure, "FaceGlasses", Head(), Glasses(), new Color(0.1f, 0.1f, 0.12f), DarkSkin),
        };
        var hairs = new List<GameObject?>
        {
            Preset(figure, "HairShort", ShortHair(), null, default, Hair),
            Preset(figure, "HairCap", Cap(), null, default, new Color(0.95f, 0.75f, 0.2f)),
            Preset(figure, "HairBeanie", Beanie(), null, default, new Color(0.15f, 0.3f, 0.5f)),
            Preset(figure, "HairGrey", ShortHair(), null, default, new Color(0.7f, 0.7f, 0.7f)),
        };
        // Reaches from the floor to 1.6 m, the top of the skull, and is shifted forward to take in
        // the knees.
        root.AddComponent<CapsuleCollider>(c =>
        {
            c.Center = new Vector3(0f, 0.8f, 0.1f);
            c.Radius = 0.38f;
            c.Height = 1.6f;
        });
        root.AddComponent<Outline>(o =>
        {
            o.OutlineColor = HudScreensBuilder.AccentColor;
            o.OutlineWidth = 3f;
        });
        root.AddComponent<NpcRandomizer>(r =>
        {
            r._npcFacePresets = faces.ToArray();
            r._npcHairPresets = hairs.ToArray();
        });
        root.AddComponent<BarTaskNpc>(n =>
        {
            // The lookup throws when the talk record is missing, so the character cannot be built
            // without it.
            n._interactionActions = ActionAssets.List(ActionAssets.TALK);
            n._figure = figure.Transform;
        });
        return root;
    }

    /// <summary>
    /// Neck, skull and both hands. The hands are part of the head mesh because they share its skin
    /// colour, which changes with the face; they sit at the ends of the shirt's forearms.
    /// </summary>
    private static MeshBuilder Head()
    {
        var head = new MeshBuilder();
        head.Append(PrimitiveMeshes.Box(new Vector3(0.12f, 0.08f, 0.12f)), Matrix4x4.CreateTranslation(0f, 1.28f, -0.01f));
        head.Append(PrimitiveMeshes.Sphere(0.15f, 16, 12), Matrix4x4.CreateTranslation(0f, 1.45f, 0f));
        head.Append(PrimitiveMeshes.Sphere(0.055f, 8, 6), Matrix4x4.CreateTranslation(-0.31f, 0.8f, 0.38f));
        head.Append(PrimitiveMeshes.Sphere(0.055f, 8, 6), Matrix4x4.CreateTranslation(0.31f, 0.8f, 0.38f));
        return head;
    }

    /// <summary>
    /// Covers the lower face, from y = 1.28 to 1.42, and comes out as far as the front of the
    /// skull.
    /// </summary>
    private static MeshBuilder Beard()
    {
        var beard = new MeshBuilder();
        beard.Append(PrimitiveMeshes.Box(new Vector3(0.24f, 0.14f, 0.1f)), Matrix4x4.CreateTranslation(0f, 1.35f, 0.1f));
        return beard;
    }

    /// <summary>
    /// Two lenses and a bar across them. At the lenses' height and offset the skull's surface is
    /// near z = 0.134, so their backs at 0.135 just clear it.
    /// </summary>
    private static MeshBuilder Glasses()
    {
        var glasses = new MeshBuilder();
        glasses.Append(PrimitiveMeshes.Box(new Vector3(0.09f, 0.05f, 0.02f)), Matrix4x4.CreateTranslation(-0.06f, 1.48f, 0.145f));
        glasses.Append(PrimitiveMeshes.Box(new Vector3(0.09f, 0.05f, 0.02f)), Matrix4x4.CreateTranslation(0.06f, 1.48f, 0.145f));
        glasses.Append(PrimitiveMeshes.Box(new Vector3(0.28f, 0.015f, 0.015f)), Matrix4x4.CreateTranslation(0f, 1.49f, 0.14f));
        return glasses;
    }

    /// <summary>
    /// A flattened sphere slightly wider than the skull; its top at about 1.63 covers the skull's
    /// 1.60. The caller picks the colour, which is how two presets share this shape.
    /// </summary>
    private static MeshBuilder ShortHair()
    {
        var hair = new MeshBuilder();
        // Scale comes before translation. The other way round the offset would be scaled too, and
        // the hair would end up at 1.53 x 0.6 = 0.92, inside the chest.
        hair.Append(PrimitiveMeshes.Sphere(0.16f, 16, 12), Matrix4x4.CreateScale(1f, 0.6f, 1.05f) * Matrix4x4.CreateTranslation(0f, 1.53f, -0.02f));
        return hair;
    }

    /// <summary>
    /// A flat cylinder over the top of the skull, and a peak that sticks out towards +z, the way
    /// the face looks.
    /// </summary>
    private static MeshBuilder Cap()
    {
        var cap = new MeshBuilder();
        cap.Append(PrimitiveMeshes.Cylinder(0.16f, 0.1f, 16), Matrix4x4.CreateTranslation(0f, 1.57f, 0f));
        cap.Append(PrimitiveMeshes.Box(new Vector3(0.24f, 0.025f, 0.14f)), Matrix4x4.CreateTranslation(0f, 1.53f, 0.17f));
        return cap;
    }

    /// <summary>
    /// A taller dome than the short hair, with a small bobble whose centre sits just above its top
    /// at 1.68.
    /// </summary>
    private static MeshBuilder Beanie()
    {
        var beanie = new MeshBuilder();
        beanie.Append(PrimitiveMeshes.Sphere(0.165f, 16, 12), Matrix4x4.CreateScale(1f, 0.85f, 1f) * Matrix4x4.CreateTranslation(0f, 1.54f, 0f));
        beanie.Append(PrimitiveMeshes.Sphere(0.04f, 8, 6), Matrix4x4.CreateTranslation(0f, 1.69f, 0f));
        return beanie;
    }

    /// <summary>An inactive preset object: its main mesh, and an optional second mesh of another colour.</summary>
    private static GameObject Preset(GameObject figure, string name, MeshBuilder main, MeshBuilder? extra, Color extraColor, Color? mainColor = null)
    {
        var preset = new GameObject(name, figure.Transform, active: false);
        var color = mainColor ?? Skin;
        preset.AddComponent<MeshRenderer>(r => r.Set(main.ToMesh(name), Material.CreateLit(color, name)));
        // With no second mesh extraColor is not read, so callers pass default for it.
        if (extra is not null)
        {
            // A child of the preset, so it is shown and hidden together with it.
            var child = new GameObject(name + "Extra", preset.Transform);
            child.AddComponent<MeshRenderer>(r => r.Set(extra.ToMesh(name + "Extra"), Material.CreateLit(extraColor, name + "Extra")));
        }
        return preset;
    }

    /// <summary>
    /// Unlike a preset, a part is active from the start, since trousers and shirt belong to each
    /// figure. Its mesh is already laid out in the figure's coordinates.
    /// </summary>
    private static void Part(GameObject figure, string name, MeshBuilder mesh, Color color)
    {
        var part = new GameObject(name, figure.Transform);
        part.AddComponent<MeshRenderer>(r => r.Set(mesh.ToMesh(name), Material.CreateLit(color, name)));
    }

    /// <summary>
    /// localPosition is the centre of the box, not its base, so callers add half the height to
    /// stand it on something. Boxes collide unless told otherwise; thin trim and small furniture
    /// parts pass false.
    /// </summary>
    private static void Box(Transform parent, string name, Vector3 localPosition, Vector3 size, Material material, bool collide = true)
    {
        var box = new GameObject(name, parent);
        box.Transform.LocalPosition = localPosition;
        box.AddComponent<MeshRenderer>(r => r.Set(PrimitiveMeshes.Box(size), material));
        // Takes the same size as the mesh, so what is solid matches what is seen.
        if (collide) box.AddComponent<BoxCollider>(c => c.Size = size);
    }
}
