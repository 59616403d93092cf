using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Vehicles;

namespace WrenchRunner.GameContent;

/// <summary>
/// The part templates of the catalogue ("part/{id}"): the part as it rides in the truck's load, cut out
/// of its vehicle's model (a shared part from the first model). A saved truck load is re-created from them.
/// </summary>
internal static class VehiclePartTemplates
{
    public static void Register(World world)
    {
        var vehicles = Engine.Content.LoadAll<VehicleDataSO>(ResourcesSystem._VEHICLE_DATAS_PATH);
        if (vehicles.Count == 0) return;
        foreach (var part in Engine.Content.LoadAll<VehiclePartDataSO>(ResourcesSystem._VEHICLE_PART_DATAS_PATH))
        {
            var owner = vehicles.FirstOrDefault(v => v.GetVehicleType() == part.GetPartVehicleType()) ?? vehicles[0];
            int partId = part.GetPartId();
            string key = part.GetPartTemplateReference(false);
            if (string.IsNullOrEmpty(key)) continue;
            world.Templates.Register(key, () => CutOut(owner, partId));
        }
    }

    /// <summary>Builds the owner's model under an inactive holder, takes the part out and throws the rest away.</summary>
    private static GameObject CutOut(VehicleDataSO owner, int partId)
    {
        var holder = new GameObject("PartTemplateSource", active: false);
        var model = VehicleModelBuilder.Build(VehicleShape.For(owner.GetVehicleType()), owner.GetVehicleId());
        model.Transform.SetParent(holder.Transform, worldPositionStays: false);
        var part = model.GetComponent<VehicleObject>()?.VehicleParts.FirstOrDefault(p => p.GetPartId() == partId);
        GameObject result;
        if (part is null)
        {
            result = new GameObject("part/" + partId);
        }
        else
        {
            part._objectsToDestroyAfterDismantle = Array.Empty<GameObject>();
            part._replacementObjectAfterDismantle = null;
            result = part.GameObject;
            result.Transform.SetParent(null, worldPositionStays: false);
            result.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            result.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        }
        GameObject.Destroy(holder);
        return result;
    }
}
