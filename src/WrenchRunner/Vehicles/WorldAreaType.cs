namespace WrenchRunner.Vehicles;

/// <summary>A named area of the world that announces the player entering and leaving it.</summary>
public enum WorldAreaType
{
    WarehouseGarage = 0,
}
