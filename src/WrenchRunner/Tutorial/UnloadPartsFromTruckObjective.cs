using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tutorial;

/// <summary>Done once the truck holds none of its stolen parts and the warehouse's cleaning crate holds some.</summary>
public sealed class UnloadPartsFromTruckObjective : BaseTutorialObjective
{
    public override bool IsObjectiveDone() =>
        TryGetWarehouse(out var warehouse) && StealAnyPartTutorialObjective.TruckPartsCount() == 0 && !warehouse.IsPartsCrateEmpty();

    public override string GetObjectiveDescription() => LocalizedDescription();

    internal static bool TryGetWarehouse(out PlayerWarehouse warehouse)
    {
        warehouse = null!;
        return EnvironmentManager.Instance is { } environment && environment.IsAlive() && environment.TryGetBuilding(out warehouse);
    }
}
