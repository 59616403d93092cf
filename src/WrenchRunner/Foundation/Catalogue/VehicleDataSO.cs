using System.Text.Json.Serialization;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Vehicles;

namespace WrenchRunner.Foundation;

/// <summary>One vehicle model (designer data, read only).</summary>
public sealed class VehicleDataSO
{
    [JsonInclude] internal string _vehicleTemplateReference = "";
    [JsonInclude] internal VehicleType _vehicleType;
    [JsonInclude] internal int _vehicleId;
    [JsonInclude] internal float _vehicleRarityPercentage = 100f;
    [JsonInclude] internal string _vehicleSpriteReference = "";
    [JsonInclude] internal VehicleLookData _vehicleLookData;

    public string GetVehicleTemplateReference() => _vehicleTemplateReference;

    public int GetVehicleId() => _vehicleId;

    /// <summary>Chance (0 to 100) that a random draw keeps this model.</summary>
    public float GetRarityPercentage() => _vehicleRarityPercentage;

    public VehicleLookData GetVehicleLookData() => _vehicleLookData;

    public VehicleType GetVehicleType() => _vehicleType;

    /// <summary>The model's member name with "_" read as " " (not localised).</summary>
    public string GetVehicleName() => _vehicleType.ToString().Replace('_', ' ');

    /// <summary>
    /// Loads the vehicle template and gives its <see cref="VehicleObject"/> (of the shared prototype, not a
    /// copy; null when the template carries none); completes on the game thread on a later frame.
    /// </summary>
    public async Task<VehicleObject?> GetVehicleTemplate()
    {
        var template = await Templates.LoadAsync(_vehicleTemplateReference);
        return template.GetComponent<VehicleObject>();
    }

    /// <summary>Loads the model's picture; null when the record has no reference.</summary>
    public async Task<Sprite?> GetVehicleSprite()
    {
        if (string.IsNullOrEmpty(_vehicleSpriteReference)) return null;
        return await SpriteLibrary.LoadAsync(_vehicleSpriteReference);
    }
}
