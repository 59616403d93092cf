using WrenchRunner.Engine;

namespace WrenchRunner.Foundation;

/// <summary>The colours a vehicle and its colourable parts take.</summary>
public struct VehicleLookData
{
    public bool IsUsingSeparatePartColor;
    public Color VehicleColor;
    public Color VehiclePartColor;
}
