using System.Numerics;
using System.Text.Json;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Shop;

namespace WrenchRunner.Warehouse;

/// <summary>
/// Makes, lists and removes the cardboard boxes of the world (product boxes from their part's box
/// template, furniture boxes from one shared template) and the parts boxes; runs the two paid box
/// services and saves every box under "Cardboard_Boxes_Data". A box whose template is still loading is
/// already saved with what it will hold. Furniture boxes are never thrown away by the services. Game
/// thread only.
/// </summary>
public sealed class CardboxManager : Singleton<CardboxManager>, ISerializable
{
    public const string CARDBOARD_BOXES_DATA_KEY = "Cardboard_Boxes_Data";

    /// <summary>Template key of the parts box, copied as an ordinary object.</summary>
    internal string _partsCardboxTemplate = "";

    /// <summary>Template key of the furniture box.</summary>
    internal string _furnitureCardboxTemplateReference = "";

    private readonly List<CardboardBox> _spawnedCardboxes = new();
    private readonly List<PartsCardbox> _spawnedPartCardboxes = new();

    /// <summary>Boxes asked for whose templates have not arrived yet, as they will be saved.</summary>
    private readonly List<CardboardBoxSerializationData> _boxesBeingCreated = new();

    protected override void OnStart()
    {
        if (GameDataSystem.Instance.IsAlive()) GameDataSystem.Instance.RegisterObjectToSerialize(this);
    }

    /// <summary>A closed furniture box of <paramref name="furnitureId"/> at the pose; null when its template cannot be made or this manager is gone meanwhile.</summary>
    public async Task<CardboardBox?> CreateCardboxWithFurniture(Vector3 position, Quaternion rotation, int furnitureId)
    {
        var pending = Pending(position, rotation, true, false, furnitureId, 1);
        GameObject instance;
        try
        {
            instance = await Templates.InstantiateAsync(_furnitureCardboxTemplateReference, position, rotation);
        }
        catch (KeyNotFoundException e)
        {
            Log.Warning($"[CARDBOX MANAGER]: no furniture box for furniture {furnitureId}: {e.Message}");
            return null;
        }
        finally
        {
            _boxesBeingCreated.Remove(pending);
        }
        if (!this.IsAlive() || instance.GetComponent<FurnitureCardboardBox>() is not { } box)
        {
            Templates.Release(instance);
            return null;
        }
        _spawnedCardboxes.Add(box);
        box.PrepareFurnitureCardbox(furnitureId);
        return box;
    }

    /// <summary>
    /// A box of the part's own kind at the pose, being filled with <paramref name="partCount"/> products (the
    /// filling goes on after the box is handed back). An unknown part id gets the catalogue's fallback part; null
    /// when the box template cannot be made or this manager is gone meanwhile.
    /// </summary>
    public async Task<CardboardBox?> CreateCardboxWithProduct(Vector3 position, Quaternion rotation, int partId, int partCount, PartCondition partCondition)
    {
        if (!ResourcesSystem.Instance.IsAlive() || ResourcesSystem.Instance.GetVehiclePartDataById(partId) is not { } data) return null;
        var pending = Pending(position, rotation, false, partCondition == PartCondition.Poor, data.GetPartId(), Math.Max(0, partCount));
        GameObject instance;
        try
        {
            instance = await Templates.InstantiateAsync(data.GetPartCardboxReference(), position, rotation);
        }
        catch (KeyNotFoundException e)
        {
            Log.Warning($"[CARDBOX MANAGER]: no box for part {partId}: {e.Message}");
            return null;
        }
        finally
        {
            _boxesBeingCreated.Remove(pending);
        }
        if (!this.IsAlive() || instance.GetComponent<CardboardBox>() is not { } box || box is FurnitureCardboardBox)
        {
            Templates.Release(instance);
            return null;
        }
        _spawnedCardboxes.Add(box);
        box.PopulateWithProduct(data, partCount, partCondition).Forget("cardbox filling");
        return box;
    }

    /// <summary>Takes the box off the list and out of the world; a second call does nothing.</summary>
    public void ClearCardbox(CardboardBox cardbox)
    {
        _spawnedCardboxes.Remove(cardbox);
        if (cardbox is null || !cardbox.IsAlive()) return;
        cardbox.IsLeaving = true;
        Templates.Release(cardbox.GameObject);
    }

    public int GetCardboxesCount() => _spawnedCardboxes.Count;

    /// <summary>The boxes in the world, in creation order (read only for callers).</summary>
    public IReadOnlyList<CardboardBox> GetSpawnedCardboxes() => _spawnedCardboxes;

    /// <summary>The first product box, in list order, whose part is of that class; furniture boxes never match.</summary>
    public CardboardBox? GetCardboxWithProductOfType(VehiclePartClassType partClassType)
    {
        if (!ResourcesSystem.Instance.IsAlive()) return null;
        foreach (var box in LiveBoxes())
        {
            if (box is FurnitureCardboardBox || box.GetCardboxProductId() < 0) continue;
            var data = ResourcesSystem.Instance.GetVehiclePartDataById(box.GetCardboxProductId());
            if (data is not null && data.GetPartId() == box.GetCardboxProductId() && data.GetPartClassType() == partClassType) return box;
        }
        return null;
    }

    /// <summary>The first furniture box, in list order, whose furniture is of that type.</summary>
    public CardboardBox? GetCardboxWithFurnitureOfType(FurnitureType furnitureType)
    {
        if (!ResourcesSystem.Instance.IsAlive()) return null;
        foreach (var box in LiveBoxes())
        {
            if (box is not FurnitureCardboardBox) continue;
            var data = ResourcesSystem.Instance.GetFurnitureDataById(box.GetCardboxProductId());
            if (data is not null && data.GetFurnitureId() == box.GetCardboxProductId() && data.GetFurnitureType() == furnitureType) return box;
        }
        return null;
    }

    /// <summary>The paid service: every empty product box not in the player's hands is removed. Furniture boxes hold bought furniture and stay.</summary>
    public void ClearEmptyCardboxes()
    {
        foreach (var box in LiveBoxes())
        {
            if (box is FurnitureCardboardBox || box.IsLeaving || box.IsHeldByPlayer() || box.GetProductCountInCardboard() > 0) continue;
            ClearCardbox(box);
        }
    }

    /// <summary>The paid service: every box with products, not in the player's hands, is booked into the warehouse stock and removed. Nothing without a warehouse.</summary>
    public void MoveFullCardboxesToStorage()
    {
        if (!EnvironmentManager.TryGetWarehouse(World, out var warehouse)) return;
        foreach (var box in LiveBoxes())
        {
            if (box.IsLeaving || box.IsHeldByPlayer()) continue;
            if (!box.TryGetPartsFromCardbox(out var parts)) continue;
            warehouse.GetWarehouseStorage().AddPartToStorage(new StorageVehiclePart(parts[0].GetPartObjectId(), parts.Count, parts[0].GetPartCondition()));
            ClearCardbox(box);
        }
    }

    /// <summary>A new parts box from its template, added to the parts-box list; null without a template.</summary>
    public PartsCardbox? GetPartsCardbox()
    {
        if (!World.Templates.Contains(_partsCardboxTemplate)) return null;
        var instance = Templates.Instantiate(_partsCardboxTemplate);
        if (instance.GetComponent<PartsCardbox>() is not { } box)
        {
            Templates.Release(instance);
            return null;
        }
        _spawnedPartCardboxes.Add(box);
        return box;
    }

    public int GetPartsCardboxesCount() => _spawnedPartCardboxes.Count;

    public void RemovePartsCardbox(PartsCardbox partsCardbox)
    {
        _spawnedPartCardboxes.Remove(partsCardbox);
        if (partsCardbox.IsAlive()) Destroy(partsCardbox.GameObject);
    }

    /// <summary>
    /// The furniture being placed first, as a closed furniture box where it is (so a piece carried during a
    /// save comes back boxed), then every box in list order, then the boxes whose templates are still loading.
    /// A piece the furniture manager saves standing (lifted with products) is not boxed as well, or it would
    /// come back twice.
    /// </summary>
    public void OnSaveGame(GameData data)
    {
        var records = new List<CardboardBoxSerializationData>();
        if (FurnitureManager.Instance is { } furniture && furniture.IsAlive() && !furniture.IsPlacedObjectSavedAsFurniture()
            && furniture.CurrentlyPlacedObject is { } placed && placed.IsAlive())
        {
            records.Add(new CardboardBoxSerializationData
            {
                CardboxPos = new SerializableVector3(placed.Transform.Position),
                CardboxRotEuler = new SerializableVector3(Vector3.Zero),
                IsFurnitureCardbox = true,
                IsProductInPoorCondiction = false,
                CardboxProductId = placed.GetFurnitureId(),
                CardboxProductCount = 1,
            });
        }
        foreach (var box in LiveBoxes())
        {
            if (!box.IsLeaving) records.Add(box.GetCardboxSerializationData());
        }
        records.AddRange(_boxesBeingCreated);
        data.AddData(CARDBOARD_BOXES_DATA_KEY, records);
    }

    /// <summary>
    /// Re-creates the saved boxes, all started at once. A record that cannot be read, or names a part or
    /// furniture the catalogue lacks, a negative count or an impossible pose, is logged and left out; the
    /// rest loads.
    /// </summary>
    public void OnLoadGame(GameData data)
    {
        if (!data.TryGetData<List<JsonElement>>(CARDBOARD_BOXES_DATA_KEY, out var saved) || saved is null) return;
        for (int i = 0; i < saved.Count; i++)
        {
            if (!TryReadRecord(saved[i], i, out var record)) continue;
            var rotation = MathUtil.FromEulerDegrees(record.CardboxRotEuler.GetVector3());
            if (record.IsFurnitureCardbox)
            {
                CreateCardboxWithFurniture(record.CardboxPos.GetVector3(), rotation, record.CardboxProductId).Forget("cardbox load");
            }
            else
            {
                CreateCardboxWithProduct(record.CardboxPos.GetVector3(), rotation, record.CardboxProductId, record.CardboxProductCount,
                    record.IsProductInPoorCondiction ? PartCondition.Poor : PartCondition.Good).Forget("cardbox load");
            }
        }
    }

    private static bool TryReadRecord(JsonElement element, int index, out CardboardBoxSerializationData record)
    {
        record = default;
        try
        {
            record = element.Deserialize<CardboardBoxSerializationData>(GameJson.Options);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException or FormatException)
        {
            Log.Warning($"[{CARDBOARD_BOXES_DATA_KEY}]: dropped saved box {index}: it cannot be read ({e.Message}).");
            return false;
        }
        string? fault = null;
        if (!IsFinite(record.CardboxPos.GetVector3()) || !IsFinite(record.CardboxRotEuler.GetVector3())) fault = "its pose is not a number";
        else if (record.CardboxProductCount < 0) fault = $"it holds {record.CardboxProductCount} products";
        else if (record.IsFurnitureCardbox && !IsKnownFurniture(record.CardboxProductId)) fault = $"there is no furniture {record.CardboxProductId}";
        else if (!record.IsFurnitureCardbox && !IsKnownPart(record.CardboxProductId)) fault = $"there is no part {record.CardboxProductId}";
        if (fault is null) return true;
        Log.Warning($"[{CARDBOARD_BOXES_DATA_KEY}]: dropped saved box {index}: {fault}.");
        return false;
    }

    private static bool IsKnownPart(int partId) =>
        ResourcesSystem.Instance.IsAlive() && ResourcesSystem.Instance._vehiclePartDatas.Exists(d => d.GetPartId() == partId);

    private static bool IsKnownFurniture(int furnitureId) =>
        ResourcesSystem.Instance.IsAlive() && ResourcesSystem.Instance.GetFurnitureDatas().Exists(d => d.GetFurnitureId() == furnitureId);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private CardboardBoxSerializationData Pending(Vector3 position, Quaternion rotation, bool furniture, bool poor, int id, int count)
    {
        var euler = MathUtil.ToEulerDegrees(rotation);
        var record = new CardboardBoxSerializationData
        {
            CardboxPos = new SerializableVector3(position),
            CardboxRotEuler = new SerializableVector3(new Vector3(MathUtil.Wrap360(euler.X), MathUtil.Wrap360(euler.Y), MathUtil.Wrap360(euler.Z))),
            IsFurnitureCardbox = furniture,
            IsProductInPoorCondiction = poor,
            CardboxProductId = id,
            CardboxProductCount = count,
        };
        _boxesBeingCreated.Add(record);
        return record;
    }

    /// <summary>A copy of the list without boxes whose objects are gone, so callers may clear while they walk.</summary>
    private List<CardboardBox> LiveBoxes() => _spawnedCardboxes.FindAll(b => b.IsAlive());
}
