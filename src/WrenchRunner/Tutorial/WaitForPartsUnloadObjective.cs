namespace WrenchRunner.Tutorial;

/// <summary>Done once the warehouse's cleaning crate is empty (its parts cleaned into the storage).</summary>
public sealed class WaitForPartsUnloadObjective : BaseTutorialObjective
{
    public override bool IsObjectiveDone() => UnloadPartsFromTruckObjective.TryGetWarehouse(out var warehouse) && warehouse.IsPartsCrateEmpty();

    public override string GetObjectiveDescription() => LocalizedDescription();
}
