using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;

namespace WrenchRunner.Warehouse;

/// <summary>
/// Makes the cardboard boxes the storage hands out. Only the creation the storage needs for now: a plain
/// carton holding the product; the boxes' own look per part, the shop's box lists and their save come with
/// the boxes themselves. Game thread only.
/// </summary>
public sealed class CardboxManager : Singleton<CardboxManager>
{
    internal static readonly Vector3 BoxSize = new(0.5f, 0.4f, 0.5f);

    /// <summary>A box of <paramref name="count"/> pieces at the given pose, on a later frame; none when this manager is gone meanwhile.</summary>
    public async Task<CardboardBox?> CreateCardboxWithProduct(Vector3 position, Quaternion rotation, int partId, int count, PartCondition condition)
    {
        await GameTask.NextFrame();
        if (!this.IsAlive()) return null;
        var box = new GameObject("CardboardBox");
        box.Transform.Position = position;
        box.Transform.Rotation = rotation;
        box.AddComponent<MeshRenderer>().Set(PrimitiveMeshes.Box(BoxSize), Material.CreateLit(new Color(0.72f, 0.55f, 0.34f), "Cardboard"));
        box.AddComponent<BoxCollider>(c => c.Size = BoxSize);
        return box.AddComponent<CardboardBox>(b => b.Product = new StorageVehiclePart(partId, count, condition));
    }

    /// <summary>A plain carton standing in for the box of one piece of furniture, on a later frame.</summary>
    public async Task<CardboardBox?> CreateCardboxWithFurniture(Vector3 position, Quaternion rotation, int furnitureId)
    {
        await GameTask.NextFrame();
        if (!this.IsAlive()) return null;
        var box = new GameObject($"FurnitureCardboardBox_{furnitureId}");
        box.Transform.Position = position;
        box.Transform.Rotation = rotation;
        box.AddComponent<MeshRenderer>().Set(PrimitiveMeshes.Box(BoxSize), Material.CreateLit(new Color(0.72f, 0.55f, 0.34f), "Cardboard"));
        box.AddComponent<BoxCollider>(c => c.Size = BoxSize);
        return box.AddComponent<CardboardBox>();
    }
}
