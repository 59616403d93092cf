namespace WrenchRunner.Warehouse;

/// <summary>The buildings registered with <see cref="EnvironmentManager"/>.</summary>
public enum BuildingType
{
    PlayerWarehouse = 0,
    Jail = 1,
    Bar = 2,
}
