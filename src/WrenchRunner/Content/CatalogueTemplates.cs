using WrenchRunner.Engine;
using WrenchRunner.Foundation;

namespace WrenchRunner.GameContent;

/// <summary>
/// Registers a template for every template reference the catalogue holds, so that each reference
/// resolves. A template registered here is a named, empty object; the builders of each area register
/// their real template under the same key afterwards, which replaces it.
/// </summary>
internal static class CatalogueTemplates
{
    public static void Register(World world)
    {
        foreach (var key in TemplateReferences()) world.Templates.Register(key, () => new GameObject(key));
    }

    /// <summary>Every template key the catalogue records name (pictures and sounds excluded).</summary>
    public static IEnumerable<string> TemplateReferences()
    {
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var part in Engine.Content.LoadAll<VehiclePartDataSO>(ResourcesSystem._VEHICLE_PART_DATAS_PATH))
        {
            keys.Add(part._partTemplateReference);
            keys.Add(part._partShopTemplateReference);
            keys.Add(part._partCardboxReference);
        }
        foreach (var vehicle in Engine.Content.LoadAll<VehicleDataSO>(ResourcesSystem._VEHICLE_DATAS_PATH)) keys.Add(vehicle._vehicleTemplateReference);
        foreach (var furniture in Engine.Content.LoadAll<FurnitureDataSO>(ResourcesSystem._FURNITURE_DATAS_PATH)) keys.Add(furniture._furnitureTemplateReference);
        foreach (var item in Engine.Content.LoadAll<StealableItemDataSO>(ResourcesSystem._STEALABLE_ITEM_DATAS)) keys.Add(item._stealableItemTemplateReference);
        foreach (var effect in Engine.Content.LoadAll<VfxEffectDataSO>(ResourcesSystem._VFX_EFFECTS_DATAS_PATH)) keys.Add(effect._effectTemplateReference);
        keys.Remove("");
        return keys;
    }
}
