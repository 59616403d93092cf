using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Warehouse;

namespace WrenchRunner.GameContent;

/// <summary>
/// The shop's room to grow: behind the shop room's north wall the warehouse is hollow up to its back wall,
/// floored and lit like the shop, and the north wall is the movable growth wall. Each shop section bought
/// slides the wall one section further north (the catalogue holds its positions, in the wall's local
/// coordinates: metres north of the room's own north wall), so the shop's floor grows by a strip
/// of the room's width. The floor behind the wall belongs to the shop's walking surface, so a rebuild
/// after the move lets customers walk the new strip; the wall itself blocks the rest.
/// </summary>
internal static class ShopGrowthBuilder
{
    /// <summary>The inner face of the warehouse's back wall: the farthest the growth wall goes.</summary>
    internal const float BACK_WALL_Z = 28.8f;

    /// <summary>The shop sections of the catalogue; each one's floor is a strip of its own.</summary>
    internal const int SECTIONS = 4;

    /// <summary>Depth of one shop section: the sections take the wall from the room's north wall to the back wall.</summary>
    internal const float SECTION_DEPTH = (BACK_WALL_Z - ShopBuilder.ROOM_MAX_Z - WALL_THICKNESS) / SECTIONS;

    internal const float WALL_THICKNESS = 0.2f;

    internal static readonly Color WallColor = new(0.8f, 0.78f, 0.72f);
    internal static readonly Color TrimColor = new(0.45f, 0.3f, 0.18f);
    internal static readonly Color SeamColor = new(0.48f, 0.46f, 0.43f);

    /// <summary>
    /// Builds the floor behind the shop room and the growth wall on the shop's walking surface
    /// <paramref name="nav"/>, and hands the wall to <paramref name="warehouse"/>. The wall's origin is the
    /// middle of its south (shop-side) face on the floor.
    /// </summary>
    public static Transform Build(Transform town, NavSurface nav, PlayerWarehouse warehouse)
    {
        float width = ShopBuilder.ROOM_MAX_X - ShopBuilder.ROOM_MIN_X;
        float depth = BACK_WALL_Z - ShopBuilder.ROOM_MAX_Z;
        float centreX = (ShopBuilder.ROOM_MIN_X + ShopBuilder.ROOM_MAX_X) / 2f;

        // The growth floor is part of the shop's walking surface, one strip a section; a strip becomes
        // placeable shop floor when the wall has opened it (ShopGrowthFloor).
        var floor = new GameObject("ShopGrowthFloor", nav.Transform);
        floor.Transform.Position = new Vector3(centreX, 0f, ShopBuilder.ROOM_MAX_Z);
        var tileMaterial = Material.CreateLit(ShopBuilder.FloorColor, "ShopFloor");
        var seam = Material.CreateLit(SeamColor, "ShopSectionSeam");
        var strips = new GameObject[SECTIONS];
        var farEdges = new float[SECTIONS];
        for (int i = 0; i < SECTIONS; i++)
        {
            float from = i * SECTION_DEPTH;
            // The last strip runs on under the wall's last place, to the back wall.
            float to = i == SECTIONS - 1 ? depth : (i + 1) * SECTION_DEPTH;
            var strip = new GameObject($"SectionFloor{i}", floor.Transform);
            strip.Transform.LocalPosition = new Vector3(0f, -0.05f, (from + to) / 2f);
            strip.AddComponent<BoxCollider>(c => c.Size = new Vector3(width, 0.1f, to - from));
            var tiles = new GameObject("Tiles", strip.Transform);
            tiles.Transform.LocalPosition = new Vector3(0f, 0.055f, 0f);
            tiles.AddComponent<MeshRenderer>().Set(PrimitiveMeshes.Box(new Vector3(width, 0.01f, to - from)), tileMaterial);
            // A seam where each section begins, so the strip a purchase adds reads on the floor.
            var line = new GameObject("Seam", strip.Transform);
            line.Transform.LocalPosition = new Vector3(0f, 0.062f, (from - to) / 2f);
            line.AddComponent<MeshRenderer>().Set(PrimitiveMeshes.Box(new Vector3(width, 0.006f, 0.06f)), seam);
            strips[i] = strip;
            farEdges[i] = (i + 1) * SECTION_DEPTH;
        }
        BuildLamps(town, centreX);

        var origin = new GameObject("ShopGrowth", nav.Transform);
        origin.Transform.Position = new Vector3(centreX, 0f, ShopBuilder.ROOM_MAX_Z);
        var wall = new GameObject("ShopGrowthWall", origin.Transform);
        var mesh = new MeshBuilder();
        mesh.Append(PrimitiveMeshes.Box(new Vector3(width, ShopBuilder.ROOM_HEIGHT, WALL_THICKNESS)), Matrix4x4.CreateTranslation(0f, ShopBuilder.ROOM_HEIGHT / 2f, WALL_THICKNESS / 2f));
        mesh.UseSubMesh(1);
        // A skirting board and a rail on the shop side: the wall reads as a fitted partition, not a block.
        mesh.Append(PrimitiveMeshes.Box(new Vector3(width, 0.16f, 0.04f)), Matrix4x4.CreateTranslation(0f, 0.08f, -0.02f));
        mesh.Append(PrimitiveMeshes.Box(new Vector3(width, 0.08f, 0.04f)), Matrix4x4.CreateTranslation(0f, 1.1f, -0.02f));
        wall.AddComponent<MeshRenderer>().Set(mesh.ToMesh("ShopGrowthWall"), Material.CreateLit(WallColor, "ShopGrowthWall"), Material.CreateLit(TrimColor, "ShopGrowthTrim"));
        wall.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(width, ShopBuilder.ROOM_HEIGHT, WALL_THICKNESS);
            c.Center = new Vector3(0f, ShopBuilder.ROOM_HEIGHT / 2f, WALL_THICKNESS / 2f);
        });
        BuildWallLamps(wall.Transform);
        floor.AddComponent<ShopGrowthFloor>(f =>
        {
            f._growthWall = wall.Transform;
            f._strips = strips;
            f._stripFarEdges = farEdges;
            f._placeableLayer = CupboardTemplates.SHOP_FLOOR_LAYER;
        });
        warehouse._growthWall = wall.Transform;
        return wall.Transform;
    }

    /// <summary>
    /// Ceiling lamps over every section, drawn only: the light comes from two lamps on the wall's shop side,
    /// which move with it, so no light burns behind the wall and takes a place from the shop's own lamps.
    /// </summary>
    private static void BuildLamps(Transform town, float centreX)
    {
        var lamps = new GameObject("ShopGrowthLamps", town);
        var material = Material.CreateLit(new Color(1f, 0.98f, 0.9f), "ShopLamp");
        for (int i = 0; i < 4; i++)
        {
            foreach (float x in new[] { centreX - 4f, centreX, centreX + 4f })
            {
                var lamp = new GameObject("Lamp", lamps.Transform);
                lamp.Transform.Position = new Vector3(x, ShopBuilder.ROOM_HEIGHT - 0.08f, ShopBuilder.ROOM_MAX_Z + (i + 0.5f) * SECTION_DEPTH);
                lamp.AddComponent<MeshRenderer>().Set(PrimitiveMeshes.Box(new Vector3(1.2f, 0.06f, 0.3f)), material);
            }
        }
    }

    private static void BuildWallLamps(Transform wall)
    {
        var material = Material.CreateLit(new Color(1f, 0.98f, 0.9f), "ShopLamp");
        foreach (float x in new[] { -4f, 4f })
        {
            var lamp = new GameObject("WallLamp", wall);
            lamp.Transform.LocalPosition = new Vector3(x, 3.4f, -0.08f);
            lamp.AddComponent<MeshRenderer>().Set(PrimitiveMeshes.Box(new Vector3(0.7f, 0.14f, 0.16f)), material);
            var light = new GameObject("Light", lamp.Transform);
            light.Transform.LocalPosition = new Vector3(0f, 0f, -0.6f);
            light.AddComponent<PointLight>(l =>
            {
                l.Color = new Color(1f, 0.96f, 0.88f);
                l.Intensity = 0.35f;
                l.Range = 6f;
            });
        }
    }
}
