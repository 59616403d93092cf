using WrenchRunner.Foundation;

namespace WrenchRunner.Vehicles;

/// <summary>Owns the vehicles of the town and knows which one the player drives. Game thread only.</summary>
public sealed class VehicleManager : Singleton<VehicleManager>
{
    /// <summary>The vehicle the player is driving; null while on foot.</summary>
    public DriveableVehicle? CurrentVehicle { get; internal set; }

    /// <summary>The player's truck, registered by the truck when the scene starts; stolen parts ride in its load.</summary>
    public TruckVehicle? PlayerTruckVehicle { get; private set; }

    public void RegisterPlayerTruckVehicle(TruckVehicle truckVehicle) => PlayerTruckVehicle = truckVehicle;
}
