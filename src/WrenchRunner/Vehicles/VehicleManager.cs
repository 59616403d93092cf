using WrenchRunner.Foundation;

namespace WrenchRunner.Vehicles;

/// <summary>Owns the vehicles of the town and knows which one the player drives. Game thread only.</summary>
public sealed class VehicleManager : Singleton<VehicleManager>
{
    /// <summary>The vehicle the player is driving; null while on foot.</summary>
    public DriveableVehicle? CurrentVehicle { get; internal set; }
}
