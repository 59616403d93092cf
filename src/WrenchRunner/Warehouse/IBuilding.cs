namespace WrenchRunner.Warehouse;

/// <summary>A building registered with <see cref="EnvironmentManager"/>.</summary>
public interface IBuilding
{
    BuildingType GetBuildingType();
}
