using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Vehicles;
using WrenchRunner.Warehouse;

namespace WrenchRunner.GameContent;

/// <summary>
/// The warehouse garage's volumes until the garage itself is built with the warehouse: a concrete
/// apron before the garage door at the east end of the warehouse front, the garage area over it and
/// two marked parking slots, noses toward the door.
/// </summary>
internal static class GarageBuilder
{
    /// <summary>The apron's centre on the ground and its size (x across the front, z out from the door).</summary>
    internal static readonly Vector3 ApronCentre = new(20.5f, 0f, 2.6f);
    internal static readonly Vector2 ApronSize = new(9f, 8.6f);

    /// <summary>The garage area reaches this high above the apron (a truck with a tall load is inside).</summary>
    internal const float AREA_HEIGHT = 4f;

    /// <summary>Slot sizes: wide enough for the truck with a hand's breadth each side.</summary>
    internal const float SLOT_WIDTH = 3.4f;
    internal const float SLOT_LENGTH = 6.6f;
    internal const float SLOT_HEIGHT = 2.6f;
    internal const float LINE_WIDTH = 0.12f;

    /// <summary>The slots' centres on the ground, in order: the warehouse takes the first vehicle over them.</summary>
    internal static readonly Vector3[] SlotCentres = [new(18.6f, 0f, 2.9f), new(22.4f, 0f, 2.9f)];

    /// <summary>The door in the warehouse front: centre x, width and height.</summary>
    internal const float DOOR_X = 20.5f;
    internal const float DOOR_WIDTH = 8f;
    internal const float DOOR_HEIGHT = 4.2f;

    /// <summary>Builds the apron, the door, the area and the slots under <paramref name="town"/>; <paramref name="frontZ"/> is the warehouse front's z.</summary>
    public static GameObject Build(Transform town, float frontZ)
    {
        var garage = new GameObject("WarehouseGarage", town);
        var concrete = Material.CreateLit(new Color(0.6f, 0.6f, 0.58f), "GarageConcrete");
        var apron = new GameObject("Apron", garage.Transform);
        apron.Transform.LocalPosition = ApronCentre + new Vector3(0f, 0.02f, 0f);
        var apronSize = new Vector3(ApronSize.X, 0.04f, ApronSize.Y);
        apron.AddComponent<MeshRenderer>().Set(PrimitiveMeshes.Box(apronSize), concrete);
        apron.AddComponent<BoxCollider>(c => c.Size = apronSize);
        BuildDoor(garage.Transform, frontZ);

        var area = new GameObject("GarageArea", garage.Transform) { Layer = LayerMask.IgnoreRaycastLayer };
        area.Transform.LocalPosition = ApronCentre + new Vector3(0f, AREA_HEIGHT / 2f, 0f);
        area.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(ApronSize.X, AREA_HEIGHT, ApronSize.Y);
            c.IsTrigger = true;
        });
        area.AddComponent<PlayerInAreaChecker>(a => a._areaType = WorldAreaType.WarehouseGarage);

        var paint = Material.CreateLit(new Color(0.95f, 0.82f, 0.2f), "SlotPaint");
        for (int i = 0; i < SlotCentres.Length; i++) BuildSlot(garage.Transform, i, SlotCentres[i], paint);
        return garage;
    }

    /// <summary>
    /// A roller door of ribbed panels set into the front, with a dark frame and a dark doorway behind it. The
    /// leaf hangs from its top edge, so scaling its height rolls it up; a trigger before the door rolls it up
    /// for the player or a vehicle (<see cref="GarageDoors"/>).
    /// </summary>
    private static void BuildDoor(Transform garage, float frontZ)
    {
        var frame = new MeshBuilder();
        foreach (float side in new[] { -1f, 1f })
        {
            frame.Append(PrimitiveMeshes.Box(new Vector3(0.25f, DOOR_HEIGHT + 0.25f, 0.12f)), Matrix4x4.CreateTranslation(side * (DOOR_WIDTH / 2f + 0.125f), (DOOR_HEIGHT + 0.25f) / 2f, 0f));
        }
        frame.Append(PrimitiveMeshes.Box(new Vector3(DOOR_WIDTH + 0.5f, 0.25f, 0.12f)), Matrix4x4.CreateTranslation(0f, DOOR_HEIGHT + 0.125f, 0f));
        frame.UseSubMesh(1);
        frame.Append(PrimitiveMeshes.Box(new Vector3(DOOR_WIDTH, DOOR_HEIGHT, 0.02f)), Matrix4x4.CreateTranslation(0f, DOOR_HEIGHT / 2f, 0.03f));
        var door = new GameObject("GarageDoor", garage);
        door.Transform.LocalPosition = new Vector3(DOOR_X, 0f, frontZ - 0.05f);
        door.AddComponent<MeshRenderer>().Set(frame.ToMesh("GarageDoorFrame"),
            Material.CreateLit(new Color(0.22f, 0.23f, 0.25f), "DoorFrame"), Material.CreateLit(new Color(0.04f, 0.04f, 0.05f), "GarageDoorway"));

        var b = new MeshBuilder();
        const int ribs = 14;
        float ribHeight = DOOR_HEIGHT / ribs;
        for (int i = 0; i < ribs; i++)
        {
            b.Append(PrimitiveMeshes.Box(new Vector3(DOOR_WIDTH, ribHeight * 0.86f, 0.06f)), Matrix4x4.CreateTranslation(0f, -(i + 0.5f) * ribHeight, -0.02f));
        }
        var leaf = new GameObject("GarageDoorLeaf", door.Transform);
        leaf.Transform.LocalPosition = new Vector3(0f, DOOR_HEIGHT, 0f);
        leaf.AddComponent<MeshRenderer>().Set(b.ToMesh("GarageDoorLeaf"), Material.CreateLit(new Color(0.78f, 0.8f, 0.82f), "DoorPanels"));

        var trigger = new GameObject("GarageDoorTrigger", door.Transform) { Layer = LayerMask.IgnoreRaycastLayer };
        trigger.Transform.LocalPosition = new Vector3(0f, DoorTriggerSize.Y / 2f, -DoorTriggerSize.Z / 2f);
        trigger.AddComponent<BoxCollider>(c =>
        {
            c.Size = DoorTriggerSize;
            c.IsTrigger = true;
        });
        trigger.AddComponent<GarageDoors>(g => g._doorsTransform = leaf.Transform);
    }

    /// <summary>The volume before the garage door that rolls it up: the door's width, 4 m out from the front.</summary>
    internal static readonly Vector3 DoorTriggerSize = new(DOOR_WIDTH, 3f, 4f);

    /// <summary>One slot: its trigger volume and its painted outline, open toward the apron's edge.</summary>
    private static void BuildSlot(Transform garage, int index, Vector3 centre, Material paint)
    {
        var slot = new GameObject($"ParkingSlot_{index}", garage) { Layer = LayerMask.IgnoreRaycastLayer };
        slot.Transform.LocalPosition = centre + new Vector3(0f, SLOT_HEIGHT / 2f, 0f);
        var trigger = slot.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(SLOT_WIDTH, SLOT_HEIGHT, SLOT_LENGTH);
            c.IsTrigger = true;
        });
        var b = new MeshBuilder();
        float y = -SLOT_HEIGHT / 2f + 0.045f;
        void Line(Vector3 at, Vector3 size) => b.Append(PrimitiveMeshes.Box(size), Matrix4x4.CreateTranslation(at));
        Line(new Vector3(-SLOT_WIDTH / 2f, y, 0f), new Vector3(LINE_WIDTH, 0.01f, SLOT_LENGTH));
        Line(new Vector3(SLOT_WIDTH / 2f, y, 0f), new Vector3(LINE_WIDTH, 0.01f, SLOT_LENGTH));
        Line(new Vector3(0f, y, SLOT_LENGTH / 2f), new Vector3(SLOT_WIDTH + LINE_WIDTH, 0.01f, LINE_WIDTH));
        var marking = new GameObject("Marking", slot.Transform);
        var markingRenderer = marking.AddComponent<MeshRenderer>();
        markingRenderer.Set(b.ToMesh("SlotMarking"), paint);
        slot.AddComponent<VehicleInteractionCollider>(s =>
        {
            s._collider = trigger;
            s._colliderMesh = markingRenderer;
        });
    }
}
