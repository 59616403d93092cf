using WrenchRunner.Engine;

namespace WrenchRunner.Vehicles;

/// <summary>A blinking alarm light and the part that carries it; the light goes dark when that part is taken or damaged.</summary>
public sealed record AlarmLight(VehiclePartObject LightPartObject, GameObject PartLight);
