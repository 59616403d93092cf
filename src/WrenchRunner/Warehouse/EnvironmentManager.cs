using WrenchRunner.Engine;
using WrenchRunner.Foundation;

namespace WrenchRunner.Warehouse;

/// <summary>The registry through which the game reaches its buildings; buildings are never removed.</summary>
public sealed class EnvironmentManager : Singleton<EnvironmentManager>
{
    private readonly List<IBuilding> _buildings = new();

    public void RegisterBuilding(IBuilding building) => _buildings.Add(building);

    /// <summary>The first registered building whose run-time type is exactly <typeparamref name="T"/> (a derived type does not match).</summary>
    public bool TryGetBuilding<T>(out T building) where T : class, IBuilding
    {
        building = null!;
        foreach (var candidate in _buildings)
        {
            if (candidate is not null && candidate.GetType() == typeof(T))
            {
                building = (T)candidate;
                return true;
            }
        }
        return false;
    }

    /// <summary>The first registered building whose <see cref="IBuilding.GetBuildingType"/> matches.</summary>
    public bool TryGetBuildingByType(BuildingType buildingType, out IBuilding building)
    {
        building = null!;
        foreach (var candidate in _buildings)
        {
            if (candidate is not null && candidate.GetBuildingType() == buildingType)
            {
                building = candidate;
                return true;
            }
        }
        return false;
    }

    /// <summary>The player warehouse registered in <paramref name="world"/>'s registry; false without a live registry of that world or before the warehouse started.</summary>
    internal static bool TryGetWarehouse(World world, out PlayerWarehouse warehouse)
    {
        warehouse = null!;
        return Instance is { } env && env.IsAlive() && env.World == world && env.TryGetBuilding(out warehouse);
    }
}
