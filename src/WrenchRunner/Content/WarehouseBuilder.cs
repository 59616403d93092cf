using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Vehicles;
using WrenchRunner.Warehouse;

namespace WrenchRunner.GameContent;

/// <summary>
/// The warehouse's working parts beside the garage: the parts-cleaning crate with its heap, belt, counter
/// and price, the speed-up tap and the box spawn point, and the box maker; wires them and the garage slots
/// into the <see cref="PlayerWarehouse"/>.
/// </summary>
internal static class WarehouseBuilder
{
    /// <summary>The crate's centre on the ground, east of the garage apron.</summary>
    internal static readonly Vector3 CrateCentre = new(28.5f, 0f, 3.2f);
    internal static readonly Vector3 CrateSize = new(2.4f, 1.1f, 1.8f);
    internal const float BELT_LENGTH = 4f;
    internal const float HEAP_MAX_Y = 0.75f;

    /// <summary>Where boxes taken out of storage appear: on the apron beside the garage door.</summary>
    internal static readonly Vector3 BoxSpawnPosition = new(26f, 0.8f, 6f);

    public static void Build(Transform town, PlayerWarehouse warehouse, GameObject garage)
    {
        new GameObject(nameof(CardboxManager)).AddComponent<CardboxManager>();
        warehouse._vehicleInteractionColliders = garage.GetComponentsInChildren<VehicleInteractionCollider>().ToArray();
        warehouse._partsCrate = BuildCrate(town);
        var spawn = new GameObject("StorageCardboxSpawnPoint", town);
        spawn.Transform.Position = BoxSpawnPosition;
        warehouse._storageCardboxSpawnPoint = spawn.Transform;
    }

    private static WarehousePartsCrate BuildCrate(Transform town)
    {
        var root = new GameObject("PartsCleaningCrate", town);
        root.Transform.Position = CrateCentre;
        var wood = Material.CreateLit(new Color(0.55f, 0.38f, 0.2f), "CrateWood");
        var dark = Material.CreateLit(new Color(0.2f, 0.2f, 0.22f), "BeltRubber");
        var steel = Material.CreateLit(new Color(0.65f, 0.67f, 0.7f), "BeltFrame");

        // An open-topped crate: floor and four walls of planks.
        var b = new MeshBuilder();
        float w = CrateSize.X, h = CrateSize.Y, d = CrateSize.Z, t = 0.08f;
        b.Append(PrimitiveMeshes.Box(new Vector3(w, t, d)), Matrix4x4.CreateTranslation(0f, t / 2f, 0f));
        for (int i = 0; i < 3; i++)
        {
            float y = t + (i + 0.5f) * (h - t) / 3f;
            float plank = (h - t) / 3f * 0.88f;
            b.Append(PrimitiveMeshes.Box(new Vector3(w, plank, t)), Matrix4x4.CreateTranslation(0f, y, d / 2f - t / 2f));
            b.Append(PrimitiveMeshes.Box(new Vector3(w, plank, t)), Matrix4x4.CreateTranslation(0f, y, -d / 2f + t / 2f));
            b.Append(PrimitiveMeshes.Box(new Vector3(t, plank, d)), Matrix4x4.CreateTranslation(w / 2f - t / 2f, y, 0f));
            b.Append(PrimitiveMeshes.Box(new Vector3(t, plank, d)), Matrix4x4.CreateTranslation(-w / 2f + t / 2f, y, 0f));
        }
        root.AddComponent<MeshRenderer>().Set(b.ToMesh("Crate"), wood);
        root.AddComponent<BoxCollider>(c =>
        {
            c.Size = CrateSize;
            c.Center = new Vector3(0f, h / 2f, 0f);
        });

        // The heap of dirty parts, rising with the fill.
        var heap = new GameObject("PartsHeap", root.Transform);
        heap.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        heap.AddComponent<MeshRenderer>().Set(PrimitiveMeshes.Box(new Vector3(w - 0.3f, 0.3f, d - 0.3f)), Material.CreateLit(new Color(0.36f, 0.3f, 0.24f), "DirtyParts"));

        // The belt runs north from the crate's side toward the warehouse wall.
        var belt = new GameObject("Belt", root.Transform);
        belt.Transform.LocalPosition = new Vector3(w / 2f + 0.6f, 0f, 0f);
        var bb = new MeshBuilder();
        bb.Append(PrimitiveMeshes.Box(new Vector3(0.8f, 0.06f, BELT_LENGTH)), Matrix4x4.CreateTranslation(0f, 0.9f, 0f));
        bb.UseSubMesh(1);
        foreach (float side in new[] { -0.45f, 0.45f })
        {
            bb.Append(PrimitiveMeshes.Box(new Vector3(0.08f, 0.14f, BELT_LENGTH)), Matrix4x4.CreateTranslation(side, 0.92f, 0f));
            foreach (float z in new[] { -BELT_LENGTH / 2f + 0.2f, BELT_LENGTH / 2f - 0.2f })
            {
                bb.Append(PrimitiveMeshes.Box(new Vector3(0.08f, 0.9f, 0.08f)), Matrix4x4.CreateTranslation(side, 0.45f, z));
            }
        }
        belt.AddComponent<MeshRenderer>().Set(bb.ToMesh("Belt"), dark, steel);
        var beltStart = new GameObject("BeltStart", belt.Transform);
        beltStart.Transform.LocalPosition = new Vector3(0f, 1.05f, -BELT_LENGTH / 2f + 0.3f);
        var beltEnd = new GameObject("BeltEnd", belt.Transform);
        beltEnd.Transform.LocalPosition = new Vector3(0f, 1.05f, BELT_LENGTH / 2f - 0.2f);

        var counter = Text(root.Transform, "TimeLeftText", new Vector3(0f, h + 0.9f, 0f), 0.45f, new Color(1f, 0.95f, 0.7f));
        counter.GameObject.SetActive(false);
        var price = Text(root.Transform, "SpeedUpCostText", new Vector3(-w / 2f - 0.1f, 1.75f, -d / 2f - 0.45f), 0.3f, new Color(0.55f, 0.9f, 1f));

        var crate = root.AddComponent<WarehousePartsCrate>(c =>
        {
            c._partsVisualElement = heap.Transform;
            c._partsVisualElementMaxYPos = HEAP_MAX_Y;
            c._partBeltStartPos = beltStart.Transform;
            c._partBeltEndPos = beltEnd.Transform;
            c._timeLeftText = counter;
            c._speedUpCostText = price;
        });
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
        b.Append(PrimitiveMeshes.Box(new Vector3(0.5f, 0.4f, 0.06f)), Matrix4x4.CreateTranslation(0f, 1.4f, 0f));
        tap.AddComponent<MeshRenderer>().Set(b.ToMesh("SpeedUpTap"), Material.CreateLit(new Color(0.3f, 0.3f, 0.32f), "TapPost"),
            Material.CreateLit(new Color(0.2f, 0.6f, 1f), "TapPlate"));
        tap.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(0.5f, 1.6f, 0.3f);
            c.Center = new Vector3(0f, 0.8f, 0f);
        });
        tap.AddComponent<PartsCrateSpeedUpButton>(s => s._speedUpAction = crate.HandlePartSpeedUp);
        price.Transform.SetParent(tap.Transform, worldPositionStays: true);
        tap.SetActive(false);
        crate._onPartsCleaningStarted = () => tap.SetActive(true);
        crate._onPartsCleaningFinished = () => tap.SetActive(false);
    }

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
