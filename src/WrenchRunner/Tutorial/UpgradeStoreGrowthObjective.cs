namespace WrenchRunner.Tutorial;

/// <summary>Done once the shop section owned is at least the target.</summary>
public sealed class UpgradeStoreGrowthObjective : BaseTutorialObjective
{
    internal int _targetStoreGrowthLevel;

    public override bool IsObjectiveDone() =>
        UnloadPartsFromTruckObjective.TryGetWarehouse(out var warehouse) && warehouse.CurrentShopSectionOwned >= _targetStoreGrowthLevel;

    public override string GetObjectiveDescription() => LocalizedDescription();
}
