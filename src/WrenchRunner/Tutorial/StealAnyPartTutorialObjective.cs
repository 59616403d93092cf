using WrenchRunner.Engine;
using WrenchRunner.Vehicles;

namespace WrenchRunner.Tutorial;

/// <summary>Done once the truck's load holds more stolen parts (task parts aside) than when the objective started.</summary>
public sealed class StealAnyPartTutorialObjective : BaseTutorialObjective
{
    internal int _basePartsCount = 1;

    public override void StartObjective()
    {
        _basePartsCount = TruckPartsCount();
        base.StartObjective();
    }

    public override bool IsObjectiveDone() => TruckPartsCount() > _basePartsCount;

    public override string GetObjectiveDescription() => LocalizedDescription();

    internal static int TruckPartsCount() =>
        VehicleManager.Instance.IsAlive() && VehicleManager.Instance.PlayerTruckVehicle is { } truck && truck.IsAlive() ? truck.GetPartsContainerParts().Count : 0;
}
