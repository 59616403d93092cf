using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Shop;

/// <summary>
/// Owns the shop's placed furniture: the list of standing pieces (in registration order), the one piece
/// in placing mode, the unique ids of this run (from 0, in the order of placement), the preview material
/// and the default furniture of a new game. Saved as "FURNITURE_DATAS". Registers for saving when the
/// scene starts. Game thread only; the loads resume on it.
/// </summary>
public sealed class FurnitureManager : Singleton<FurnitureManager>, ISerializable
{
    public const string FURNITURE_DATAS_KEY = "FURNITURE_DATAS";

    /// <summary>A placed piece is let down this far onto the floor (local height), unless it already stands at 0 or below.</summary>
    internal const float PLACED_HEIGHT_DROP = 0.08f;
    internal const int FIRST_FURNITURE_ID = 0;
    internal static readonly Vector3 FirstFurnitureLocalPosition = new(-4.3f, -0.03f, 3.7f);

    /// <summary>A saved piece further than this from the shop (metres) is dropped on load; tuning value.</summary>
    internal float _maxLoadDistanceFromShop = 60f;

    internal readonly List<FurnitureObject> _furnitureObjects = new();
    internal int _currentIdAvaliable;

    /// <summary>The placement preview material; tuning value.</summary>
    internal Material? _furniturePlaceMaterial;

    /// <summary>The piece in placing mode, or null; it is not in the list meanwhile.</summary>
    public FurnitureObject? CurrentlyPlacedObject { get; private set; }

    /// <summary>The standing piece last lifted and the world pose it stood at.</summary>
    private (FurnitureObject Piece, Vector3 Position, Quaternion Rotation)? _liftedFrom;

    /// <summary>Whether a piece is in placing mode; the interaction ray stays idle meanwhile.</summary>
    public bool IsPlacingSomething() => CurrentlyPlacedObject is not null;

    /// <summary>Enters (true) or ends (false) placing mode for <paramref name="currentlyPlacedObject"/>.</summary>
    public void HandlePlacingMode(FurnitureObject currentlyPlacedObject, bool isPlacing)
    {
        CurrentlyPlacedObject = isPlacing ? currentlyPlacedObject : null;
        if (isPlacing) HandleFurniturePlacing(currentlyPlacedObject);
        else HandleFurniturePlaced(currentlyPlacedObject);
    }

    /// <summary>A lifted piece leaves the list and the shop's walkable surface is rebuilt without it; where it stood is kept for a save.</summary>
    public void HandleFurniturePlacing(FurnitureObject furnitureObject)
    {
        if (!_furnitureObjects.Remove(furnitureObject)) return;
        _liftedFrom = (furnitureObject, furnitureObject.Transform.Position, furnitureObject.Transform.Rotation);
        RebuildShopNavMesh();
    }

    /// <summary>Registers a piece just put down (a new unique id), rebuilds the walkable surface and lets the piece down onto the floor.</summary>
    public void HandleFurniturePlaced(FurnitureObject furnitureObject)
    {
        if (_liftedFrom?.Piece == furnitureObject) _liftedFrom = null;
        RegisterFurnitureObject(furnitureObject);
        RebuildShopNavMesh();
        var local = furnitureObject.Transform.LocalPosition;
        if (local.Y > 0f) furnitureObject.Transform.LocalPosition = local with { Y = local.Y - PLACED_HEIGHT_DROP };
    }

    /// <summary>Ends placing mode for a piece that leaves the shop (packed into a box): it is not registered.</summary>
    public void HandlePlacingCancelled(FurnitureObject furnitureObject)
    {
        if (ReferenceEquals(CurrentlyPlacedObject, furnitureObject)) CurrentlyPlacedObject = null;
        if (_liftedFrom?.Piece == furnitureObject) _liftedFrom = null;
        _furnitureObjects.Remove(furnitureObject);
        RebuildShopNavMesh();
    }

    /// <summary>Appends a piece not yet in the list and gives it the next unique id.</summary>
    public void RegisterFurnitureObject(FurnitureObject furnitureObject)
    {
        if (_furnitureObjects.Contains(furnitureObject)) return;
        _furnitureObjects.Add(furnitureObject);
        furnitureObject.SetUniqueId(_currentIdAvaliable);
        _currentIdAvaliable++;
    }

    /// <summary>The shop's walkable-surface object, which placed furniture is parented to; null without a warehouse.</summary>
    public Transform? GetFurnitureTargetParent() => Warehouse()?.GetShopNavMeshTransform();

    /// <summary>Whether a standing piece has the catalogue furniture id.</summary>
    public bool IsFurnitureWithIdPlaced(int targetFurnitureId)
    {
        foreach (var furniture in _furnitureObjects)
        {
            if (furniture.IsAlive() && furniture.GetFurnitureId() == targetFurnitureId) return true;
        }
        return false;
    }

    /// <summary>
    /// A standing cupboard, drawn at random, that holds a product no customer has picked (asking re-prices
    /// that product); null when there is none.
    /// </summary>
    public FurnitureCupboard? GetRandomCupboardWithProducts()
    {
        var stocked = new List<FurnitureCupboard>();
        foreach (var furniture in _furnitureObjects)
        {
            if (!furniture.IsAlive() || furniture is not FurnitureCupboard cupboard) continue;
            if (furniture.GetFurnitureData() is not { } data || data.GetFurnitureType() is not (FurnitureType.StandardCupboard or FurnitureType.WheelsCupboard)) continue;
            if (cupboard.GetRandomProductFromShelf(true) is not null) stocked.Add(cupboard);
        }
        if (stocked.Count == 0) return null;
        Utils.ShuffleList(stocked);
        return stocked[0];
    }

    public Material? GetFurniturePlaceMaterial() => _furniturePlaceMaterial;

    /// <summary>The pieces standing now, in registration order.</summary>
    public IReadOnlyList<FurnitureObject> GetPlacedFurniture() => _furnitureObjects.Where(f => f.IsAlive()).ToList();

    /// <summary>A new game's furniture: catalogue furniture 0 at its corner of the shop, unturned; completes on a later frame. Nothing without a shop.</summary>
    public async Task SpawnFirstFurniture()
    {
        if (GetFurnitureTargetParent() is null)
        {
            Log.Warning("There is no shop to furnish; the first furniture is not placed.");
            return;
        }
        var furniture = await CreateFurniture(FIRST_FURNITURE_ID);
        if (furniture is null) return;
        furniture.Transform.LocalPosition = FirstFurnitureLocalPosition;
        furniture.Transform.LocalRotation = Quaternion.Identity;
        HandleFurniturePlaced(furniture);
    }

    /// <summary>
    /// Whether the piece in placing mode is saved as standing furniture rather than as a furniture box: a
    /// piece lifted with products on its shelves, which a box could not hold. The box manager leaves it
    /// out of its boxes.
    /// </summary>
    public bool IsPlacedObjectSavedAsFurniture() =>
        CurrentlyPlacedObject is { } placed && placed.IsAlive() && _liftedFrom is { } lifted && ReferenceEquals(lifted.Piece, placed) && !placed.CanBePacked();

    /// <summary>
    /// Writes the records of the standing pieces, in list order, then the piece in placing mode when it
    /// carries products, at the pose it was lifted from, so a save during the move keeps its shelves.
    /// </summary>
    public void OnSaveGame(GameData data)
    {
        // Without a shop nothing could be placed or loaded; leaving the entry out keeps a new game's furniture for when there is one.
        if (GetFurnitureTargetParent() is null && _furnitureObjects.Count == 0 && CurrentlyPlacedObject is null) return;
        var records = new List<FurnitureSerializationData>();
        foreach (var furniture in _furnitureObjects)
        {
            if (furniture.IsAlive()) records.Add(furniture.GetFurnitureSerializationData());
        }
        if (IsPlacedObjectSavedAsFurniture() && _liftedFrom is { } lifted)
        {
            var record = lifted.Piece.GetFurnitureSerializationData();
            record.FurniturePos = new SerializableVector3(lifted.Position);
            record.FurnitureRotEuler = new SerializableVector3(MathUtil.ToEulerDegrees(lifted.Rotation));
            records.Add(record);
        }
        data.AddData(FURNITURE_DATAS_KEY, records);
    }

    /// <summary>Starts re-creating the saved furniture (or the default furniture of a new game) and returns at once.</summary>
    public void OnLoadGame(GameData data) => LoadFurniture(data).Forget("furniture load");

    protected override void OnStart() => GameDataSystem.Instance?.RegisterObjectToSerialize(this);

    /// <summary>
    /// One record after the other: the catalogue furniture, placed at its saved pose and registered with a
    /// fresh id, then its shelves. A saved pose is where the piece already stood after being let down, so
    /// it is not let down again. Records with an unknown furniture id or a pose that is not a number or lies
    /// far from the shop are dropped with a warning; a record that fails to build does not stop the rest.
    /// </summary>
    private async Task LoadFurniture(GameData data)
    {
        if (!data.HasData(FURNITURE_DATAS_KEY))
        {
            await SpawnFirstFurniture();
            return;
        }
        if (!data.TryGetData<List<FurnitureSerializationData>>(FURNITURE_DATAS_KEY, out var records) || records is null)
        {
            Log.Warning($"The saved furniture could not be read; the shop keeps none. ({FURNITURE_DATAS_KEY})");
            return;
        }
        foreach (var record in records)
        {
            if (!this.IsAlive()) return;
            if (DropReason(record) is { } reason)
            {
                Log.Warning($"Dropped the saved furniture {record.FurnitureId} at ({Describe(record.FurniturePos)}): {reason}.");
                continue;
            }
            try
            {
                await LoadOne(record);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                Log.Error($"Dropped the saved furniture {record.FurnitureId}: it could not be built. {e.Message}");
            }
        }
    }

    private async Task LoadOne(FurnitureSerializationData record)
    {
        var furniture = await CreateFurniture(record.FurnitureId);
        if (furniture is null) return;
        furniture.Transform.Position = record.FurniturePos.GetVector3();
        furniture.Transform.Rotation = MathUtil.FromEulerDegrees(record.FurnitureRotEuler.GetVector3());
        RegisterFurnitureObject(furniture);
        RebuildShopNavMesh();
        if (record.CupboardShelfSerializationData is { Count: > 0 } shelves && furniture is FurnitureCupboard cupboard) cupboard.LoadShelves(shelves);
    }

    /// <summary>A copy of the catalogue furniture's template under the shop, initialised; null (logged) when its template has no furniture or this manager went meanwhile.</summary>
    private async Task<FurnitureObject?> CreateFurniture(int furnitureId)
    {
        var data = ResourcesSystem.Instance.GetFurnitureDataById(furnitureId);
        if (data is null) return null;
        var template = await data.GetFurnitureTemplate();
        if (!this.IsAlive()) return null;
        var copy = Instantiate(template, GetFurnitureTargetParent());
        var furniture = copy.GetComponent<FurnitureObject>();
        if (furniture is null)
        {
            Log.Warning($"The template of furniture {furnitureId} carries no furniture; nothing was placed.");
            Destroy(copy);
            return null;
        }
        furniture.InitializeFurniture(data);
        return furniture;
    }

    private string? DropReason(FurnitureSerializationData record)
    {
        if (!ResourcesSystem.Instance.GetFurnitureDatas().Exists(d => d.GetFurnitureId() == record.FurnitureId)) return "no such furniture in the catalogue";
        var position = record.FurniturePos.GetVector3();
        if (!IsFinite(position) || !IsFinite(record.FurnitureRotEuler.GetVector3())) return "its position or rotation is not a number";
        var shop = GetFurnitureTargetParent()?.Position ?? Vector3.Zero;
        if (Vector3.Distance(position, shop) > _maxLoadDistanceFromShop) return "it lies far outside the shop";
        return null;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static string Describe(SerializableVector3 v) => FormattableString.Invariant($"{v.XValue}, {v.YValue}, {v.ZValue}");

    private void RebuildShopNavMesh() => Warehouse()?.UpdateShopNavMesh();

    private PlayerWarehouse? Warehouse() =>
        EnvironmentManager.TryGetWarehouse(World, out var warehouse) ? warehouse : null;
}
