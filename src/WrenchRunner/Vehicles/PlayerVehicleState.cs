namespace WrenchRunner.Vehicles;

/// <summary>What the player just did with a drivable vehicle.</summary>
public enum PlayerVehicleState
{
    EnteredVehicle = 0,
    ExitedVehicle = 1,
}
