using System.Globalization;
using WrenchRunner.Engine;

namespace WrenchRunner.Foundation;

/// <summary>
/// The catalogue: loads every designer record (but the action buttons) in its creation step, before
/// any start step, and answers lookups by id or kind. The records are this world's own (see Content). A lookup that
/// misses logs an error and returns the first record of its kind (nothing when the kind has none).
/// </summary>
public sealed class ResourcesSystem : Singleton<ResourcesSystem>
{
    public const string _VFX_EFFECTS_DATAS_PATH = "ScriptableObjects (Resources)/VfxEffectDatas";
    public const string _VEHICLE_PART_DATAS_PATH = "ScriptableObjects (Resources)/VehiclePartDatas";
    public const string _VEHICLE_DATAS_PATH = "ScriptableObjects (Resources)/VehicleDatas";
    public const string _AUDIO_DATAS_PATH = "ScriptableObjects (Resources)/AudioDatas";
    public const string _FURNITURE_DATAS_PATH = "ScriptableObjects (Resources)/FurnitureDatas";
    public const string _SHOP_GROWTH_DATAS = "ScriptableObjects (Resources)/ShopGrowthDatas";
    public const string _TOOL_DATAS = "ScriptableObjects (Resources)/ToolDatas";
    public const string _STEALABLE_ITEM_DATAS = "ScriptableObjects (Resources)/StealableItemDatas";

    internal List<VfxEffectDataSO> _vfxEffectsDatas = new();
    internal List<VehiclePartDataSO> _vehiclePartDatas = new();
    internal List<VehicleDataSO> _vehicleDatas = new();
    internal List<AudioDataSO> _audioDatas = new();
    internal List<FurnitureDataSO> _furnitureDatas = new();
    internal List<ShopGrowthDataSO> _shopGrowthDatas = new();
    internal List<ToolDataSO> _toolDatas = new();
    internal List<StealableItemDataSO> _stealableItemDatas = new();

    protected override void OnCreate()
    {
        base.OnCreate();
        _vfxEffectsDatas = new List<VfxEffectDataSO>(Content.LoadAll<VfxEffectDataSO>(_VFX_EFFECTS_DATAS_PATH));
        _vehiclePartDatas = new List<VehiclePartDataSO>(Content.LoadAll<VehiclePartDataSO>(_VEHICLE_PART_DATAS_PATH));
        _vehicleDatas = new List<VehicleDataSO>(Content.LoadAll<VehicleDataSO>(_VEHICLE_DATAS_PATH));
        _audioDatas = new List<AudioDataSO>(Content.LoadAll<AudioDataSO>(_AUDIO_DATAS_PATH));
        _furnitureDatas = new List<FurnitureDataSO>(Content.LoadAll<FurnitureDataSO>(_FURNITURE_DATAS_PATH));
        _shopGrowthDatas = new List<ShopGrowthDataSO>(Content.LoadAll<ShopGrowthDataSO>(_SHOP_GROWTH_DATAS));
        _toolDatas = new List<ToolDataSO>(Content.LoadAll<ToolDataSO>(_TOOL_DATAS));
        _stealableItemDatas = new List<StealableItemDataSO>(Content.LoadAll<StealableItemDataSO>(_STEALABLE_ITEM_DATAS));
    }

    public VehiclePartDataSO GetVehiclePartDataById(int partDataId) =>
        Find(_vehiclePartDatas, d => d._partId == partDataId, "Vehicle Part with id {0} not found!", partDataId);

    public VehicleDataSO GetVehicleData(int vehicleId) =>
        Find(_vehicleDatas, d => d._vehicleId == vehicleId, "Vehicle data with id {0} not found!", vehicleId);

    public FurnitureDataSO GetFurnitureDataById(int furnitureId) =>
        Find(_furnitureDatas, d => d._furnitureId == furnitureId, "Furniture data with id {0} not found!", furnitureId);

    public ShopGrowthDataSO GetShopGrowthDataById(int shopGrowthDataId) =>
        Find(_shopGrowthDatas, d => d._shopGrowthDataId == shopGrowthDataId, "Shop growth data with id {0} not found!", shopGrowthDataId);

    public ToolDataSO GetToolDataByType(ToolType toolType) =>
        Find(_toolDatas, d => d._toolType == toolType, "Tool data of type {0} not found!", toolType);

    public StealableItemDataSO GetStealableItemDataByType(StealableItemType itemType) =>
        Find(_stealableItemDatas, d => d._stealableItemType == itemType, "Stealable item data of type {0} not found!", itemType);

    public VfxEffectDataSO GetVfxEffectDataByType(VfxEffectType vfxEffectType) =>
        Find(_vfxEffectsDatas, d => d._vfxEffectType == vfxEffectType, "VFX Effect of type {0} not found!", vfxEffectType);

    public AudioDataSO GetAudioDataByType(SoundType soundType) =>
        Find(_audioDatas, d => d.SoundType == soundType, "Audio data of type {0} not found!", soundType);

    /// <summary>A new list of every part record in catalogue order; the caller may change it.</summary>
    public List<VehiclePartDataSO> GetVehiclePartDatas() => new(_vehiclePartDatas);

    /// <summary>A new list of every furniture record in catalogue order; the caller may change it.</summary>
    public List<FurnitureDataSO> GetFurnitureDatas() => new(_furnitureDatas);

    /// <summary>The registry's own list of growth steps: read it, don't change it.</summary>
    public List<ShopGrowthDataSO> GetShopGrowthDatas() => _shopGrowthDatas;

    /// <summary>
    /// A uniformly drawn model kept when its rarity wins a percentage draw; otherwise the first model
    /// (no second draw), so the first record also takes every failed draw.
    /// </summary>
    public VehicleDataSO GetRandomVehicleData()
    {
        var drawn = _vehicleDatas[GameRandom.Range(0, _vehicleDatas.Count)];
        return Utils.HandleRngDraw(drawn._vehicleRarityPercentage, 0) ? drawn : _vehicleDatas[0];
    }

    public StealableItemDataSO GetRandomStealableItemData() => _stealableItemDatas[GameRandom.Range(0, _stealableItemDatas.Count)];

    private static T Find<T>(List<T> list, Predicate<T> match, string missMessage, object key) where T : class
    {
        foreach (var item in list)
        {
            if (match(item)) return item;
        }
        Log.Error(string.Format(CultureInfo.InvariantCulture, missMessage, key));
        return list.Count > 0 ? list[0] : null!;
    }
}
